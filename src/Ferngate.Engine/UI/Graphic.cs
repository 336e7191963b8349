using System.Numerics;

namespace Ferngate.Engine.UI;

/// <summary>Something a canvas draws: it has a colour and may be hit by pointers.</summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;

    [NonSerialized] private RectTransform? rect;
    // A state fade runs here rather than as a tween, so that pressing a button allocates nothing.
    [NonSerialized] private Color fadeFrom;
    [NonSerialized] private Color fadeTo;
    [NonSerialized] private float fadeElapsed;
    [NonSerialized] private float fadeDuration;
    [NonSerialized] private bool fadeUnscaled;
    [NonSerialized] internal bool Fading;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether pointers stop at this graphic; when false they pass through to what lies below.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The tint of a control's state (normal, highlighted, pressed, disabled), multiplied into the colour when drawn.</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => rect ??= RectTransform.Ensure(this);

    /// <summary>The nearest active canvas above (or on) this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>Fades <see cref="StateTint"/> to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var from = StateTint;
        var to = useAlpha ? target : new Color(target.R, target.G, target.B, from.A);
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            fadeDuration = 0f;
            StateTint = to;
            return;
        }
        fadeFrom = from;
        fadeTo = to;
        fadeElapsed = 0f;
        fadeDuration = duration;
        fadeUnscaled = ignoreTimeScale;
        UiModule.Current.StartFade(this);
    }

    /// <summary>One frame of the state fade, linear; false once it is over (or its graphic is gone).</summary>
    internal bool AdvanceFade(float deltaTime, float unscaledDeltaTime)
    {
        if (IsDestroyed || fadeDuration <= 0f)
        {
            return false;
        }
        fadeElapsed += fadeUnscaled ? unscaledDeltaTime : deltaTime;
        var t = Math.Min(1f, fadeElapsed / fadeDuration);
        StateTint = new Color(fadeFrom.R + (fadeTo.R - fadeFrom.R) * t, fadeFrom.G + (fadeTo.G - fadeFrom.G) * t,
            fadeFrom.B + (fadeTo.B - fadeFrom.B) * t, fadeFrom.A + (fadeTo.A - fadeFrom.A) * t);
        if (t < 1f)
        {
            return true;
        }
        fadeDuration = 0f;
        return false;
    }

    /// <summary>Fades the alpha of <see cref="StateTint"/>.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var t = StateTint;
        CrossFadeColor(new Color(t.R, t.G, t.B, alpha), duration, ignoreTimeScale, useAlpha: true);
    }

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Adds this graphic's triangles or glyphs in local space.</summary>
    protected internal abstract void PopulateMesh(UiMeshBuilder mesh);

    /// <summary>Further test after the rectangle was hit (e.g. a filled image's shape); true by default.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    internal static Vector2 FitAspect(Rect r, float aspect, Vector2 pivot, out Vector2 max)
    {
        var size = r.Size;
        if (aspect <= 0f || size.X <= 0f || size.Y <= 0f)
        {
            max = r.Max;
            return r.Min;
        }
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        var min = r.Min + (size - fitted) * pivot;
        max = min + fitted;
        return min;
    }
}

public enum ImageType
{
    Simple,
    Sliced,
    /// <summary>Drawn as <see cref="Simple"/>.</summary>
    Tiled,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>Fill origins by method: horizontal Left/Right; vertical Bottom/Top; radial 90 by corner; radial 180 and 360 by edge.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;
    public const int Radial180Bottom = 0, Radial180Left = 1, Radial180Top = 2, Radial180Right = 3;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}

/// <summary>A sprite (or plain colour) drawn whole, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private ImageType type;
    [SerializeField] private FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField] private int fillOrigin;
    [SerializeField] private bool fillClockwise = true;
    [SerializeField] private float fillAmount = 1f;
    [SerializeField] private bool fillCenter = true;
    [SerializeField] private bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public ImageType ImageType
    {
        get => type;
        set => type = value;
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>Where the fill starts; see <see cref="UI.FillOrigin"/>.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }

    /// <summary>How much of a filled image shows, kept within 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool FillCenter
    {
        get => fillCenter;
        set => fillCenter = value;
    }

    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null)
        {
            RectTransform.SizeDelta = sprite.Rect.Size;
        }
    }

    protected internal override void OnAfterDeserialize() => FillAmount = fillAmount;

    protected internal override void PopulateMesh(UiMeshBuilder mesh)
    {
        var r = RectTransform.Rect;
        var (uvMin, uvMax) = SpriteUv(sprite);
        mesh.UseTexture(sprite?.Texture);
        var c = Color;
        switch (type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                AddSliced(mesh, r, uvMin, uvMax, c);
                break;
            case ImageType.Filled:
                AddFilled(mesh, Fitted(r), uvMin, uvMax, c);
                break;
            default:
                var fitted = Fitted(r);
                mesh.AddQuad(fitted.Min, fitted.Max, uvMin, uvMax, c);
                break;
        }
    }

    private Rect Fitted(Rect r)
    {
        if (!preserveAspect || sprite is null || sprite.Rect.Height <= 0f)
        {
            return r;
        }
        var min = FitAspect(r, sprite.Rect.Width / sprite.Rect.Height, RectTransform.Pivot, out var max);
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    internal static (Vector2 Min, Vector2 Max) SpriteUv(Sprite? s)
    {
        if (s?.Texture is not { Width: > 0, Height: > 0 } tex)
        {
            return (Vector2.Zero, Vector2.One);
        }
        var size = new Vector2(tex.Width, tex.Height);
        return (s.Rect.Min / size, s.Rect.Max / size);
    }

    private void AddSliced(UiMeshBuilder mesh, Rect r, Vector2 uvMin, Vector2 uvMax, Color c)
    {
        var s = sprite!;
        var b = s.Border;
        // Borders shrink together when the rectangle is smaller than they are.
        var sx = b.X + b.Z > r.Width && b.X + b.Z > 0f ? r.Width / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > r.Height && b.Y + b.W > 0f ? r.Height / (b.Y + b.W) : 1f;
        Span<float> xs = [r.XMin, r.XMin + b.X * sx, r.XMax - b.Z * sx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y * sy, r.YMax - b.W * sy, r.YMax];
        var texel = (uvMax - uvMin) / s.Rect.Size;
        Span<float> us = [uvMin.X, uvMin.X + b.X * texel.X, uvMax.X - b.Z * texel.X, uvMax.X];
        Span<float> vs = [uvMin.Y, uvMin.Y + b.Y * texel.Y, uvMax.Y - b.W * texel.Y, uvMax.Y];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter)
                {
                    continue;
                }
                mesh.AddQuad(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                    new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), c);
            }
        }
    }

    private void AddFilled(UiMeshBuilder mesh, Rect r, Vector2 uvMin, Vector2 uvMax, Color c)
    {
        Span<Vector2> shape = stackalloc Vector2[FillShape.MaxPoints];
        var n = FillShape.Build(fillMethod, fillOrigin, fillClockwise, fillAmount, shape);
        if (n < 3)
        {
            return;
        }
        Span<Vector2> pos = stackalloc Vector2[n];
        Span<Vector2> uv = stackalloc Vector2[n];
        for (var i = 0; i < n; i++)
        {
            pos[i] = r.Min + shape[i] * r.Size;
            uv[i] = uvMin + shape[i] * (uvMax - uvMin);
        }
        mesh.AddFan(pos, uv, c);
    }

    /// <summary>A filled image is hit only where it is filled.</summary>
    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (type != ImageType.Filled)
        {
            return true;
        }
        var r = Fitted(RectTransform.Rect);
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return false;
        }
        var local = RectTransform.ScreenToLocal(screenPoint);
        return FillShape.Contains(fillMethod, fillOrigin, fillClockwise, fillAmount, (local - r.Min) / r.Size);
    }
}

/// <summary>A texture drawn with a chosen part of it (no sprite).</summary>
public sealed class RawImage : Graphic
{
    [SerializeField] private Texture2D? texture;
    [SerializeField] private Rect uvRect = new(0f, 0f, 1f, 1f);

    public Texture2D? Texture
    {
        get => texture;
        set => texture = value;
    }

    public Rect UvRect
    {
        get => uvRect;
        set => uvRect = value;
    }

    protected internal override void PopulateMesh(UiMeshBuilder mesh)
    {
        var r = RectTransform.Rect;
        mesh.UseTexture(texture);
        mesh.AddQuad(r.Min, r.Max, uvRect.Min, uvRect.Max, Color);
    }
}
