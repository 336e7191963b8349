using System.Numerics;

namespace Ferngate.Engine.UI;

public enum RenderMode
{
    ScreenSpaceOverlay,
    /// <summary>Drawn like an overlay; kept so scene data can name it.</summary>
    ScreenSpaceCamera,
    WorldSpace,
}

/// <summary>
/// The root of a tree of UI elements. A screen-space canvas covers the screen: its world units are screen
/// pixels (bottom-left origin), scaled by its <see cref="CanvasScaler"/>. Canvases draw in order of
/// <see cref="SortingOrder"/> (higher on top); a nested canvas is part of its parent unless it overrides sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    [SerializeField] private RenderMode renderMode;
    [SerializeField] private int sortingOrder;
    [SerializeField] private bool overrideSorting;

    [NonSerialized] private RectTransform? rect;
    [NonSerialized] internal int RegistrationOrder;

    // Its own list of elements, made with the canvas as its scene loads: a panel first shown in play lists them without garbage.
    [NonSerialized] internal readonly CanvasFrame Frame = new();

    /// <summary>
    /// Turns a world point into a screen point (pixels, bottom-left) for world-space canvases and 3D text;
    /// the drawing backend sets it from the main camera. Without it, those are not drawn or hit.
    /// </summary>
    public static Func<Vector3, Vector2?>? WorldToScreen { get; set; }

    /// <summary>
    /// A screen canvas on a new root object that scales a layout made for <paramref name="referenceResolution"/>
    /// to any screen (width and height weighed equally), for panels built in code.
    /// </summary>
    public static Canvas CreateScaled(string name, int sortingOrder, Vector2 referenceResolution)
    {
        var root = new GameObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = referenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    public RenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    public bool OverrideSorting
    {
        get => overrideSorting;
        set => overrideSorting = value;
    }

    /// <summary>Canvas units to screen pixels, from the canvas scaler (1 without one).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => rect ??= RectTransform.Ensure(this);

    /// <summary>True when no canvas above it takes it in (it is a root, or it overrides sorting).</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The canvas that draws this one: itself for a root.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p && !c.overrideSorting)
            {
                c = p.RootCanvas;
            }
            return c;
        }
    }

    internal Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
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

    /// <summary>A canvas that draws and sorts on its own: a root, or a nested one that overrides sorting.</summary>
    internal bool DrawsItself => ParentCanvas is null || overrideSorting;

    internal bool IsScreenSpace => renderMode != RenderMode.WorldSpace;

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => UiModule.Current.Register(this);

    protected internal override void OnDisable() => UiModule.Current.Unregister(this);

    /// <summary>Sizes and places a screen-space root canvas over the screen.</summary>
    internal void PlaceOnScreen(int width, int height)
    {
        var rt = RectTransform;
        if (!IsScreenSpace || ParentCanvas is not null)
        {
            rt.DrivenSize = null;
            ScaleFactor = ParentCanvas?.ScaleFactor ?? 1f;
            return;
        }
        var scaler = GetComponent<CanvasScaler>();
        ScaleFactor = scaler is not null && scaler.Enabled ? scaler.ComputeScale(width, height) : 1f;
        rt.DrivenSize = new Vector2(width, height) / ScaleFactor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        Transform.Rotation = Quaternion.Identity;
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        Transform.LocalScale = new Vector3(ScaleFactor / parentScale.X, ScaleFactor / parentScale.Y, ScaleFactor / parentScale.Z);
        Transform.Position = new Vector3(width * 0.5f, height * 0.5f, 0f);
    }
}

public enum CanvasScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    MatchWidthOrHeight,
    Expand,
    Shrink,
}

/// <summary>Scales a screen-space canvas so that a layout made for one resolution fits others.</summary>
public sealed class CanvasScaler : Behaviour
{
    [SerializeField] private CanvasScaleMode uiScaleMode;
    [SerializeField] private float scaleFactor = 1f;
    [SerializeField] private Vector2 referenceResolution = new(800f, 600f);
    [SerializeField] private ScreenMatchMode screenMatchMode;
    [SerializeField] private float matchWidthOrHeight;

    public CanvasScaleMode UiScaleMode
    {
        get => uiScaleMode;
        set => uiScaleMode = value;
    }

    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = Math.Max(0.01f, value);
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => screenMatchMode;
        set => screenMatchMode = value;
    }

    /// <summary>0 follows the width, 1 the height, between blends the two (on a log scale).</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    public float ComputeScale(int width, int height)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
        {
            return Math.Max(0.01f, scaleFactor);
        }
        var sx = width / referenceResolution.X;
        var sy = height / referenceResolution.Y;
        var scale = screenMatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(sx, sy),
            ScreenMatchMode.Shrink => Math.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
        return Math.Max(0.01f, scale);
    }
}

/// <summary>Lets pointers hit the graphics of its canvas. A canvas without one is hit as if it had one; disabling it makes the canvas inert.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    [SerializeField] private bool ignoreReversedGraphics = true;

    public bool IgnoreReversedGraphics
    {
        get => ignoreReversedGraphics;
        set => ignoreReversedGraphics = value;
    }
}

/// <summary>Fades and locks a branch of the UI: alpha multiplies the graphics below, and pointers and controls can be switched off.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float alpha = 1f;
    [SerializeField] private bool interactable = true;
    [SerializeField] private bool blocksRaycasts = true;
    [SerializeField] private bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => ignoreParentGroups = value;
    }

    /// <summary>The groups above and on an object, combined: alpha multiplied, flags all true.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Combined(GameObject go)
    {
        float a = 1f;
        bool i = true, b = true;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled)
            {
                continue;
            }
            a *= g.alpha;
            i &= g.interactable;
            b &= g.blocksRaycasts;
            if (g.ignoreParentGroups)
            {
                break;
            }
        }
        return (a, i, b);
    }
}

/// <summary>Clips the elements below it to its rectangle; the graphic on the same object is drawn when <see cref="ShowMaskGraphic"/>.</summary>
public sealed class Mask : Behaviour
{
    [SerializeField] private bool showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set => showMaskGraphic = value;
    }
}

/// <summary>Clips the elements below it to its rectangle, without a graphic of its own.</summary>
public sealed class RectMask2D : Behaviour;
