namespace Ferngate.Game;

/// <summary>
/// A health bar floating over a dinosaur's head, built from two thin boxes and turned to face the main
/// camera. It reads like a slider: <see cref="Value"/> out of <see cref="MaxValue"/>.
/// </summary>
public sealed class DinoHealthBar : Behaviour
{
    public float MaxValue = 100f;

    public float Value = 100f;

    public float width = 1.6f;

    public float height = 0.16f;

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
        }
        if (fill is null)
        {
            return;
        }
        var share = Fraction;
        fill.LocalScale = new Vector3(MathF.Max(width * share, 1e-4f), height, 0.02f);
        fill.LocalPosition = new Vector3(-0.5f * width * (1f - share), 0f, -0.02f);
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
