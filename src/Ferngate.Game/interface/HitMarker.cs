namespace Ferngate.Game;

/// <summary>
/// The mark on the crosshair that says a shot struck something alive: its child shows for a moment after
/// each such hit (real time, so slow time does not stretch it).
/// </summary>
public sealed class HitMarker : Behaviour
{
    public static HitMarker? Instance;

    /// <summary>Seconds the mark stays up.</summary>
    public float showFor = 0.15f;

    [NonSerialized]
    private float hideAt = float.NegativeInfinity;

    /// <summary>Whether the mark is up now.</summary>
    public bool Shown => Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.ActiveSelf;

    protected override void Awake()
    {
        Instance = this;
        Mark(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>A shot hit <paramref name="hit"/>: the mark shows, and the target flinches, when it was a living body.</summary>
    public static void Confirm(GameObject hit)
    {
        if (HitReaction.LivingBody(hit) is not { } body)
        {
            return;
        }
        HitReaction.On(body);
        if (Instance is { } marker && marker.IsAlive())
        {
            marker.hideAt = Time.UnscaledTime + marker.showFor;
            marker.Mark(true);
        }
    }

    protected override void Update()
    {
        if (Time.UnscaledTime >= hideAt && Shown)
        {
            Mark(false);
        }
    }

    private void Mark(bool on)
    {
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).GameObject.SetActive(on);
        }
    }
}
