namespace Ferngate.Engine;

public enum LightType
{
    Spot,
    Directional,
    Point,
}

public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>A light: directional along the object's forward, or a point or spot at its position.</summary>
public sealed class Light : Behaviour
{
    [SerializeField] private LightType type = LightType.Point;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private float intensity = 1f;
    [SerializeField] private float range = 10f;
    [SerializeField] private float spotAngle = 30f;
    [SerializeField] private LightShadows shadows = LightShadows.None;

    public LightType Type
    {
        get => type;
        set => type = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Intensity
    {
        get => intensity;
        set => intensity = MathF.Max(0f, value);
    }

    public float Range
    {
        get => range;
        set => range = MathF.Max(0f, value);
    }

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set => spotAngle = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Kept for scene data; the drawing uses the quality level's shadow stand-in instead.</summary>
    public LightShadows Shadows
    {
        get => shadows;
        set => shadows = value;
    }

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
}
