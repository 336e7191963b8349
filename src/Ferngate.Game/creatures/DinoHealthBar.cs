namespace Ferngate.Game;

/// <summary>
/// A health bar floating over a dinosaur's head, built from two thin boxes and turned to face the main
/// camera. It reads like a slider: <see cref="Value"/> out of <see cref="MaxValue"/>. It keeps one small size
/// on screen whatever the distance (<see cref="screenWidth"/> of the screen's height), so a dinosaur at arm's
/// length never hides the crosshair behind it. It has no collider and no canvas: it takes no pointer or shot.
/// </summary>
public sealed class DinoHealthBar : Behaviour
{
    public float MaxValue = 100f;

    public float Value = 100f;

    public float width = 1.6f;

    public float height = 0.16f;

    /// <summary>The bar's width on screen, as a share of the screen's height.</summary>
    public float screenWidth = 0.07f;

    public Color fillColor = new(0.85f, 0.15f, 0.1f);

    public Color backColor = new(0.08f, 0.08f, 0.08f);

    [NonSerialized]
    private Transform? fill;

    /// <summary>The shown share of the bar, 0..1.</summary>
    public float Fraction => MaxValue > 0f ? Math.Clamp(Value / MaxValue, 0f, 1f) : 0f;

    protected override void Awake()
    {
        if (Transform.Find("Fill") is { } existing)
        {
            fill = existing;
            return;
        }
        Bar("Back", new Vector3(width + 0.06f, height + 0.06f, 0.02f), Vector3.Zero, backColor);
        fill = Bar("Fill", new Vector3(width, height, 0.02f), new Vector3(0f, 0f, -0.02f), fillColor);
    }

    protected override void LateUpdate()
    {
        if (Camera.Main is { } view)
        {
            Transform.Rotation = view.Transform.Rotation;
            KeepScreenSize(view);
        }
        if (fill is null)
        {
            return;
        }
        var share = Fraction;
        fill.LocalScale = new Vector3(MathF.Max(width * share, 1e-4f), height, 0.02f);
        fill.LocalPosition = new Vector3(-0.5f * width * (1f - share), 0f, -0.02f);
    }

    private void KeepScreenSize(Camera view)
    {
        if (width <= 0f)
        {
            return;
        }
        var depth = Vector3.Dot(Transform.Position - view.Transform.Position, view.Transform.Forward);
        if (depth <= 0.05f)
        {
            return;
        }
        // World metres per screen height at this depth, times the share wanted, over the bar's own width.
        var span = 2f * depth * MathF.Tan(view.FieldOfView * 0.5f * Mathf.Deg2Rad);
        var scale = screenWidth * span / width;
        var parent = Transform.Parent is { } p ? p.LossyScale.X : 1f;
        Transform.LocalScale = Vector3.One * (scale / (MathF.Abs(parent) > 1e-4f ? parent : 1f));
    }

    private Transform Bar(string name, Vector3 size, Vector3 position, Color color)
    {
        var bar = Primitives.Create(PrimitiveType.Cube, name, withCollider: false);
        bar.Layer = GameObject.Layer;
        bar.Transform.SetParent(Transform, worldPositionStays: false);
        bar.Transform.LocalPosition = position;
        bar.Transform.LocalScale = size;
        bar.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(ShaderKind.Unlit) { Color = color };
        return bar.Transform;
    }
}
