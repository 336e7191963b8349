using System.Numerics;

namespace Ferngate.Engine.UI;

/// <summary>One drawn or hit element of a canvas, in drawing order, with what its groups and masks make of it.</summary>
internal struct UiNode
{
    public Graphic Graphic;
    public float Alpha;
    public bool BlocksRaycasts;
    public bool Draw;
    public Rect? Clip;
}

/// <summary>A canvas that draws on its own, and its elements of this frame in drawing order.</summary>
internal sealed class CanvasFrame
{
    public Canvas Canvas = null!;
    public readonly List<UiNode> Nodes = new(64);
}

/// <summary>
/// The UI's part of the frame. Right after input (<see cref="BeginFrame"/>) it lays the canvases out and sends
/// pointer events, so that clicks are handled before the frame hooks; tweens run after the frame hooks and
/// routines (<see cref="AnimationStep"/>, after animators); drawing lays out again (see <see cref="UiFrame"/>).
/// </summary>
public sealed class UiModule : EngineModule
{
    // Room for a level's panels from the start: one first shown in play registers without growing the list.
    private readonly List<Canvas> canvases = new(64);
    private readonly List<CanvasFrame> frames = [];
    private readonly List<Graphic> fading = new(32);
    private int registrations;
    private bool sorted;

    internal readonly List<TextMesh> WorldTexts = [];
    internal readonly PointerInput Pointers = new();
    internal readonly TweenRunner Tweens = new();

    public static UiModule Current => Runtime.GetModule<UiModule>() ?? Register();

    /// <summary>Runs after the animators, so a tween wins over an animated value of the same frame.</summary>
    public override int Order => 100;

    private static UiModule Register()
    {
        var module = Runtime.RegisterModule(new UiModule());
        ScriptedInput.ResolveUiPoint ??= ResolvePoint;
        return module;
    }

    /// <summary>The centre of a UI object's rectangle on the screen (bottom-left pixels), found by name or path.</summary>
    public static Vector2? ResolvePoint(string nameOrPath)
    {
        var go = GameObject.Find(nameOrPath);
        var rt = go?.GetComponent<RectTransform>();
        if (rt is null)
        {
            return null;
        }
        Current.Layout();
        return rt.ScreenRect.Center;
    }

    internal List<CanvasFrame> Frames => frames;

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.RegistrationOrder = registrations++;
            canvases.Add(canvas);
            sorted = false;
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    protected internal override void Reset()
    {
        // A reset run may have pointed scripted input elsewhere; named UI targets resolve here again.
        ScriptedInput.ResolveUiPoint ??= ResolvePoint;
        canvases.Clear();
        frames.Clear();
        foreach (var g in fading)
        {
            g.Fading = false;
        }
        fading.Clear();
        WorldTexts.Clear();
        Pointers.Reset();
        Tweens.Reset();
        PersistentCalls.Reset();
        ImmediateGui.Reset();
        Fonts.Reset();
        SpriteLibrary.Clear();
        registrations = 0;
    }

    protected internal override void BeginFrame()
    {
        if (canvases.Count == 0 && !Pointers.Active)
        {
            return;
        }
        Layout();
        Pointers.Process(this);
    }

    protected internal override void AnimationStep(float deltaTime)
    {
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        for (var i = fading.Count - 1; i >= 0; i--)
        {
            var g = fading[i];
            if (!g.AdvanceFade(Time.DeltaTime, Time.UnscaledDeltaTime))
            {
                g.Fading = false;
                fading[i] = fading[^1];
                fading.RemoveAt(fading.Count - 1);
            }
        }
    }

    internal void StartFade(Graphic g)
    {
        if (!g.Fading)
        {
            g.Fading = true;
            fading.Add(g);
        }
    }

    /// <summary>Lays every canvas out for the current screen and lists its elements in drawing order.</summary>
    public void Layout()
    {
        frames.Clear();
        if (!sorted)
        {
            canvases.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder));
        }
        foreach (var canvas in canvases)
        {
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled || !canvas.DrawsItself)
            {
                continue;
            }
            canvas.PlaceOnScreen(Screen.Width, Screen.Height);
            var frame = canvas.Frame;
            frame.Canvas = canvas;
            frame.Nodes.Clear();
            var (alpha, _, blocks) = CanvasGroup.Combined(canvas.GameObject);
            Walk(canvas.Transform, frame, alpha, blocks, null, isRoot: true);
            frames.Add(frame);
        }
        // Sort orders can change at any time; keep the list sorted for the next frame.
        sorted = IsSorted();
    }

    private bool IsSorted()
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            if (canvases[i - 1].SortingOrder > canvases[i].SortingOrder)
            {
                return false;
            }
        }
        return true;
    }

    private static void Walk(Transform t, CanvasFrame frame, float alpha, bool blocks, Rect? clip, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        Graphic? graphic = null;
        RectTransform? rt = null;
        var masks = false;
        var showMask = true;
        LayoutGroup? group = null;
        foreach (var c in go.components)
        {
            switch (c)
            {
                case RectTransform r:
                    rt = r;
                    break;
                case Canvas nested when !isRoot && nested.IsActiveAndEnabled && nested.OverrideSorting:
                    return;
                case CanvasGroup g when !isRoot && g.IsActiveAndEnabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case Graphic gr when graphic is null && gr.IsActiveAndEnabled:
                    graphic = gr;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    masks = true;
                    showMask = m.ShowMaskGraphic;
                    break;
                case RectMask2D m2 when m2.IsActiveAndEnabled:
                    masks = true;
                    break;
                case LayoutGroup lg when lg.IsActiveAndEnabled:
                    group = lg;
                    break;
            }
        }
        rt?.Sync();
        if (graphic is not null && rt is not null && !(graphic is TextMesh tm && !tm.InCanvas))
        {
            frame.Nodes.Add(new UiNode { Graphic = graphic, Alpha = alpha, BlocksRaycasts = blocks, Draw = showMask, Clip = clip });
        }
        if (masks && rt is not null)
        {
            var own = rt.ScreenRect;
            clip = clip is { } outer ? outer.Intersect(own) : own;
        }
        group?.Arrange();
        var children = t.children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], frame, alpha, blocks, clip, isRoot: false);
        }
    }

    /// <summary>The topmost graphic under a screen point that takes pointers, or none.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        for (var f = frames.Count - 1; f >= 0; f--)
        {
            var frame = frames[f];
            var canvas = frame.Canvas;
            if (!canvas.IsAlive() || !canvas.IsScreenSpace || canvas.GetComponent<GraphicRaycaster>() is { Enabled: false })
            {
                continue;
            }
            var nodes = frame.Nodes;
            for (var i = nodes.Count - 1; i >= 0; i--)
            {
                var n = nodes[i];
                var g = n.Graphic;
                if (!n.BlocksRaycasts || !g.RaycastTarget || !g.IsAlive() || !g.IsActiveAndEnabled)
                {
                    continue;
                }
                if (n.Clip is { } clip && !clip.Contains(screenPoint))
                {
                    continue;
                }
                if (g.RectTransform.ContainsScreenPoint(screenPoint) && g.IsRaycastLocationValid(screenPoint))
                {
                    return new RaycastResult { GameObject = g.GameObject, Graphic = g, ScreenPosition = screenPoint, SortingOrder = canvas.SortingOrder };
                }
            }
        }
        return default;
    }
}
