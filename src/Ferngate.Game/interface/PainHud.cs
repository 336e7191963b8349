/*
 * Start publishes the marker as Instance and paints it hidden. Update does nothing until a living
 * target is set, then turns the marker towards it every frame. The first such frame also clears
 * OnlyOnce, paints the marker shown and schedules InVisible; setting OnlyOnce again allows another
 * flash.
 */
namespace Ferngate.Game;

/// <summary>A world-space damage marker that turns towards its target and flashes once, for a second.</summary>
public sealed class PainHud : Behaviour
{
    public static PainHud? Instance;

    public Transform? targetTransform;
    public float speed = 15f;

    /// <summary>Objects whose renderers' material colour shows or hides the marker.</summary>
    public GameObject[] Child = [];

    public bool OnlyOnce = true;

    private static readonly Color Hidden = new(0f, 0f, 0f, 0f);
    private static readonly Color Shown = new(0f, 0f, 0f, 1f);

    protected override void Start()
    {
        Instance = this;
        Paint(Hidden);
    }

    protected override void Update()
    {
        if (!targetTransform.IsAlive())
        {
            return;
        }
        var to = targetTransform.Position - Transform.Position;
        // Closer than 0.0001 units there is no usable direction, so the rotation stays.
        if (to.LengthSquared() > 1e-8f)
        {
            // Speed is in radians per second: 15 over a 0.02 s frame allows about 17 degrees.
            var turned = Quat.RotateTowards(Transform.Rotation, Quat.LookRotation(to), speed * Time.DeltaTime * Mathf.Rad2Deg);
            var e = Quat.ToEuler(turned);
            // Roll is dropped so the marker stays upright.
            Transform.Rotation = Quat.Euler(e.X, e.Y, 0f);
        }
        if (OnlyOnce)
        {
            OnlyOnce = false;
            Paint(Shown);
            Invoke(nameof(InVisible), 1f);
        }
    }

    public void InVisible() => Paint(Hidden);

    private void Paint(Color color)
    {
        foreach (var child in Child)
        {
            if (!child.IsAlive())
            {
                continue;
            }
            foreach (var renderer in child.GetComponentsInChildren<Renderer>(true))
            {
                renderer.Material.Color = color;
            }
        }
    }
}
