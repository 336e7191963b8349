using System.Numerics;

namespace Ferngate.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time.</summary>
    Normal,

    /// <summary>Real frame time: keeps playing at time scale 0.</summary>
    UnscaledTime,
}

/// <summary>
/// Runs an animator controller on the bones under its object: parameters, layers of state machines,
/// blending, events, state behaviours, root motion and the IK pass. Animators step in the animation stage
/// of the frame (after frame hooks, delayed calls and routines), or by hand through <see cref="Update(float)"/>.
/// </summary>
public sealed partial class Animator : Behaviour
{
    [SerializeField]
    private RuntimeAnimatorController? controller;

    [SerializeField]
    private Avatar? avatar;

    [SerializeField]
    private bool applyRootMotion;

    [SerializeField]
    private AnimatorUpdateMode updateMode;

    [SerializeField]
    private bool keepAnimatorStateOnDisable;

    private readonly HashSet<string> warned = [];
    private float speed = 1f;

    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => controller;
        set
        {
            if (controller == value)
            {
                return;
            }
            controller = value;
            // The new controller's rest pose is the rig's, not wherever the old one left it.
            runtime?.Pose.RestorePose();
            Unbind();
            if (IsAttached)
            {
                EnsureBound();
            }
        }
    }

    /// <summary>The bone map; setting it finds the humanoid bones again under this object.</summary>
    public Avatar? Avatar
    {
        get => avatar;
        set
        {
            avatar = value;
            if (IsAttached)
            {
                BindHumanBones();
            }
        }
    }

    public bool IsHuman => avatar is { IsHuman: true };

    public bool HasBoundPlayables => runtime is not null;

    public bool ApplyRootMotion
    {
        get => applyRootMotion;
        set => applyRootMotion = value;
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => updateMode;
        set => updateMode = value;
    }

    /// <summary>When false (the default), re-enabling the animator starts its state machines and parameters afresh.</summary>
    public bool KeepAnimatorStateOnDisable
    {
        get => keepAnimatorStateOnDisable;
        set => keepAnimatorStateOnDisable = value;
    }

    /// <summary>Multiplies the frame time of every layer.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public int LayerCount => runtime?.Layers.Length ?? 0;

    public int ParameterCount => runtime?.Controller.Parameters.Count ?? 0;

    public IReadOnlyList<AnimatorControllerParameter> Parameters =>
        runtime?.Controller.Parameters ?? (IReadOnlyList<AnimatorControllerParameter>)[];

    /// <summary>Root motion of the last step, in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }

    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Velocity of the last step's root motion.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>A stable hash of a parameter, state or tag name, for the hash overloads.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over UTF-16 code units: fast, stable across runs and platforms.
        var h = 2166136261u;
        foreach (var c in name)
        {
            h = (h ^ c) * 16777619u;
        }
        return (int)h;
    }

    // Parameters -----------------------------------------------------------------------------------------

    public float GetFloat(string name) => Get(Find(name, AnimatorControllerParameterType.Float));

    public float GetFloat(int id) => Get(Find(id, AnimatorControllerParameterType.Float));

    public void SetFloat(string name, float value) => Set(Find(name, AnimatorControllerParameterType.Float), value);

    public void SetFloat(int id, float value) => Set(Find(id, AnimatorControllerParameterType.Float), value);

    /// <summary>Moves the float towards <paramref name="value"/> as a damped spring taking about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        Damp(Find(name, AnimatorControllerParameterType.Float), value, dampTime, deltaTime);

    public void SetFloat(int id, float value, float dampTime, float deltaTime) =>
        Damp(Find(id, AnimatorControllerParameterType.Float), value, dampTime, deltaTime);

    public int GetInteger(string name) => (int)Get(Find(name, AnimatorControllerParameterType.Int));

    public int GetInteger(int id) => (int)Get(Find(id, AnimatorControllerParameterType.Int));

    public void SetInteger(string name, int value) => Set(Find(name, AnimatorControllerParameterType.Int), value);

    public void SetInteger(int id, int value) => Set(Find(id, AnimatorControllerParameterType.Int), value);

    public bool GetBool(string name) => Get(Find(name, AnimatorControllerParameterType.Bool)) != 0f;

    public bool GetBool(int id) => Get(Find(id, AnimatorControllerParameterType.Bool)) != 0f;

    public void SetBool(string name, bool value) => Set(Find(name, AnimatorControllerParameterType.Bool), value ? 1f : 0f);

    public void SetBool(int id, bool value) => Set(Find(id, AnimatorControllerParameterType.Bool), value ? 1f : 0f);

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => Set(Find(name, AnimatorControllerParameterType.Trigger), 1f);

    public void SetTrigger(int id) => Set(Find(id, AnimatorControllerParameterType.Trigger), 1f);

    public void ResetTrigger(string name) => Set(Find(name, AnimatorControllerParameterType.Trigger), 0f);

    public void ResetTrigger(int id) => Set(Find(id, AnimatorControllerParameterType.Trigger), 0f);

    /// <summary>Whether the controller declares a parameter with that hash.</summary>
    public bool HasParameter(int id) => runtime is not null && runtime.Controller.ParameterByHash.ContainsKey(id);

    // States --------------------------------------------------------------------------------------------

    /// <summary>
    /// Switches to a state at once (on the next animation step). <paramref name="layer"/> -1 takes the first layer
    /// that has the state. With the default <paramref name="normalizedTime"/> a state that is already current goes
    /// on; another starts from 0; a given time restarts it there.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(StringToHash(stateName), stateName, layer, normalizedTime, -1f, false);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(stateNameHash, null, layer, normalizedTime, -1f, false);

    /// <summary>Blends into a state over <paramref name="normalizedTransitionDuration"/> of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(StringToHash(stateName), stateName, layer, normalizedTimeOffset, Math.Max(0f, normalizedTransitionDuration), false);

    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(stateNameHash, null, layer, normalizedTimeOffset, Math.Max(0f, normalizedTransitionDuration), false);

    /// <summary>Blends into a state over <paramref name="fixedTransitionDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = float.NegativeInfinity) =>
        Request(StringToHash(stateName), stateName, layer, fixedTimeOffset, Math.Max(0f, fixedTransitionDuration), true);

    public void CrossFadeInFixedTime(int stateNameHash, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = float.NegativeInfinity) =>
        Request(stateNameHash, null, layer, fixedTimeOffset, Math.Max(0f, fixedTransitionDuration), true);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        Layer(layerIndex) is { } l ? runtime!.Info(l, l.Current, l.CurrentTime) : default;

    /// <summary>The destination of the running transition; default when the layer is not in transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        Layer(layerIndex) is { Next: >= 0 } l ? runtime!.Info(l, l.Next, l.NextTime) : default;

    public bool IsInTransition(int layerIndex) => Layer(layerIndex) is { Next: >= 0 };

    public bool HasState(int layerIndex, int stateId) => Layer(layerIndex) is { } l && l.Definition.StateByHash.ContainsKey(stateId);

    // Layers --------------------------------------------------------------------------------------------

    public float GetLayerWeight(int layerIndex) => Layer(layerIndex)?.Weight ?? 0f;

    /// <summary>Weights of layers above the first; the first layer always counts fully.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (Layer(layerIndex) is { } l && layerIndex > 0)
        {
            l.Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    public string GetLayerName(int layerIndex) => Layer(layerIndex)?.Definition.Name ?? "";

    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        if (runtime is null)
        {
            return -1;
        }
        for (var i = 0; i < runtime.Layers.Length; i++)
        {
            if (runtime.Layers[i].Definition.Name == layerName)
            {
                return i;
            }
        }
        return -1;
    }

    // State behaviours -----------------------------------------------------------------------------------

    /// <summary>This animator's first state behaviour instance of type T.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        EnsureBound();
        return runtime?.FindBehaviour<T>();
    }

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        EnsureBound();
        return runtime?.FindBehaviours<T>() ?? [];
    }

    // Bones ---------------------------------------------------------------------------------------------

    /// <summary>The object playing a humanoid bone, or null (no humanoid avatar, bone not mapped or not found).</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        EnsureHumanBones();
        var t = (uint)bone < (uint)humanBones.Length ? humanBones[(int)bone] : null;
        return t.IsAlive() ? t : null;
    }

    /// <summary>Puts the bones back in their rest pose, finds them again and restarts the state machines.</summary>
    public void Rebind()
    {
        runtime?.Pose.RestorePose();
        Unbind();
        EnsureBound();
        BindHumanBones();
    }

    /// <summary>Steps this animator by hand by <paramref name="deltaTime"/> seconds (before the animator's speed).</summary>
    public void Update(float deltaTime)
    {
        EnsureBound();
        Step(deltaTime);
    }

    // Lifecycle -----------------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        EnsureBound();
        if (runtime is not null && reenabled && !keepAnimatorStateOnDisable)
        {
            runtime.ResetState(this);
        }
        reenabled = false;
        AnimationModule.Current.Add(this);
    }

    protected internal override void OnDisable()
    {
        reenabled = true;
        AnimationModule.Current.Remove(this);
    }

    private bool reenabled;

    internal void StepFromModule(float scaledDeltaTime)
    {
        var dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : scaledDeltaTime;
        Step(dt);
    }

    private void Warn(string key, string message)
    {
        if (warned.Add(key))
        {
            Debug.LogWarning($"Animator on '{(IsAttached ? GameObject.Path : "(detached)")}': {message}");
        }
    }

    private int Find(string name, AnimatorControllerParameterType type)
    {
        EnsureBound();
        if (runtime is null)
        {
            Warn("\nnocontroller", "has no controller; parameter calls do nothing.");
            return -1;
        }
        if (!runtime.Controller.ParameterByName.TryGetValue(name, out var i))
        {
            Warn(name, $"parameter '{name}' does not exist in controller '{runtime.Controller.Name}'.");
            return -1;
        }
        return Check(i, type, name);
    }

    private int Find(int id, AnimatorControllerParameterType type)
    {
        EnsureBound();
        if (runtime is null)
        {
            Warn("\nnocontroller", "has no controller; parameter calls do nothing.");
            return -1;
        }
        if (!runtime.Controller.ParameterByHash.TryGetValue(id, out var i))
        {
            Warn("#" + id, $"no parameter with hash {id} in controller '{runtime.Controller.Name}'.");
            return -1;
        }
        return Check(i, type, runtime.Controller.Parameters[i].Name);
    }

    private int Check(int index, AnimatorControllerParameterType type, string name)
    {
        var actual = runtime!.Controller.Parameters[index].Type;
        // A trigger reads and writes as a bool.
        var boolish = actual is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger
            && type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        if (actual != type && !boolish)
        {
            Warn(name + "\ntype", $"parameter '{name}' is a {actual}, not a {type}.");
            return -1;
        }
        return index;
    }

    private float Get(int index) => index < 0 ? 0f : runtime!.Values[index];

    private void Set(int index, float value)
    {
        if (index >= 0)
        {
            runtime!.Values[index] = value;
        }
    }

    private void Damp(int index, float target, float dampTime, float deltaTime)
    {
        if (index < 0)
        {
            return;
        }
        var values = runtime!.Values;
        if (dampTime <= 0f)
        {
            values[index] = target;
            runtime.DampVelocity[index] = 0f;
            return;
        }
        values[index] = Mathf.SmoothDamp(values[index], target, ref runtime.DampVelocity[index], dampTime, float.PositiveInfinity, deltaTime);
    }

    private LayerRuntime? Layer(int index)
    {
        EnsureBound();
        return runtime is not null && (uint)index < (uint)runtime.Layers.Length ? runtime.Layers[index] : null;
    }

    private void Request(int hash, string? name, int layer, float time, float duration, bool fixedDuration)
    {
        EnsureBound();
        if (runtime is null)
        {
            Warn("\nnocontroller", "has no controller; Play and CrossFade do nothing.");
            return;
        }
        var layers = runtime.Layers;
        for (var i = 0; i < layers.Length; i++)
        {
            if ((layer < 0 || layer == i) && layers[i].Definition.StateByHash.TryGetValue(hash, out var state))
            {
                layers[i].Pending = new PendingPlay(state, time, duration, fixedDuration);
                return;
            }
        }
        Warn("state\n" + (name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)) + "\n" + layer,
            $"no state '{name ?? "#" + hash}' in {(layer < 0 ? "any layer" : $"layer {layer}")} of controller '{runtime.Controller.Name}'.");
    }
}
