using System.Collections;

namespace Ferngate.Engine;

/// <summary>
/// A component with an enabled flag and engine hooks. Override only the hooks you need: the engine
/// keeps one list per per-frame hook, so a hook that is not overridden costs nothing.
/// </summary>
public abstract partial class Behaviour : Component
{
    [SerializeField]
    private bool enabled = true;

    internal Dictionary<string, Action>? invokeDelegates;
    internal int runningRoutines;

    // Which hooks the type has is found when the first of it is made, as its scene or prefab loads, rather than when
    // a level root full of them is switched on in play.
    protected Behaviour() => HookTable.Prime(GetType());

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => EnabledActive;

    /// <summary>The creation hook has run.</summary>
    internal bool Awoken { get; set; }

    /// <summary>The enable hook has run and the disable hook has not since: the behaviour is live.</summary>
    internal bool EnabledActive { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool EnabledField
    {
        get => enabled;
        set => enabled = value;
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>The immediate-mode GUI pass; may run more than once a frame (layout, then input and drawing).</summary>
    protected internal virtual void OnGUI()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Calls this object's own parameterless method by name after <paramref name="time"/> scaled seconds.</summary>
    public void Invoke(string methodName, float time) => DelayedCalls.Schedule(this, methodName, time, -1f);

    /// <summary>
    /// Finds the named methods now (at start), so that the first <see cref="Invoke"/> of each in play makes nothing;
    /// a name without a parameterless method is warned about as an <see cref="Invoke"/> of it would be.
    /// </summary>
    public void PrepareInvoke(params string[] methodNames)
    {
        foreach (var name in methodNames)
        {
            DelayedCalls.Prepare(this, name);
        }
    }

    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        DelayedCalls.Schedule(this, methodName, time, Math.Max(repeatRate, 0f));

    public void CancelInvoke() => DelayedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking() => DelayedCalls.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => DelayedCalls.IsInvoking(this, methodName);

    public Coroutine StartCoroutine(IEnumerator routine) => Routines.Start(this, routine, null);

    /// <summary>Starts this object's own routine method (returning IEnumerator, no parameters) by name.</summary>
    public Coroutine StartCoroutine(string methodName) => Routines.StartByName(this, methodName);

    public void StopCoroutine(Coroutine? routine) => Routines.Stop(routine);

    public void StopCoroutine(IEnumerator? routine) => Routines.Stop(this, routine);

    public void StopCoroutine(string methodName) => Routines.Stop(this, methodName);

    public void StopAllCoroutines() => Routines.StopAll(this);
}
