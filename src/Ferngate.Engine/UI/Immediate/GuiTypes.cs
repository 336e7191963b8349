using System.Numerics;

namespace Ferngate.Engine.UI;

public enum EventType
{
    MouseDown,
    MouseUp,
    MouseDrag,
    MouseMove,
    KeyDown,
    KeyUp,
    ScrollWheel,
    Repaint,
    Layout,
    Used,
}

/// <summary>
/// The input event of the current immediate-mode pass. There is one pass a frame, so one event: the first key
/// pressed this frame, else a mouse press, release, drag or wheel, else a repaint. Positions have the origin at
/// the top-left of the screen and y down, as immediate-mode rectangles do.
/// </summary>
public sealed class Event
{
    private static readonly Event Instance = new();

    /// <summary>The event of this frame's pass (refreshed at the first GUI call of a frame).</summary>
    public static Event Current
    {
        get
        {
            ImmediateGui.EnsurePass();
            return Instance;
        }
    }

    internal static Event Raw => Instance;

    public EventType Type { get; internal set; } = EventType.Repaint;

    public Vector2 MousePosition { get; internal set; }

    public Vector2 Delta { get; internal set; }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public int Button { get; internal set; }

    public KeyCode KeyCode { get; internal set; }

    public char Character { get; internal set; }

    public bool Shift { get; internal set; }

    public bool Control { get; internal set; }

    public bool Alt { get; internal set; }

    public bool IsKey => Type is EventType.KeyDown or EventType.KeyUp;

    public bool IsMouse => Type is EventType.MouseDown or EventType.MouseUp or EventType.MouseDrag or EventType.MouseMove or EventType.ScrollWheel;

    /// <summary>Marks the event as taken: controls after this one see <see cref="EventType.Used"/>.</summary>
    public void Use()
    {
        if (Type is not (EventType.Repaint or EventType.Layout))
        {
            Type = EventType.Used;
        }
    }
}

/// <summary>The look of a style in one state: a background (texture, else colour) and the text colour.</summary>
[Serializable]
public sealed class GUIStyleState
{
    public Texture2D? background;
    public Color backgroundColor = Color.Clear;
    public Color textColor = Color.White;

    public GUIStyleState Copy() => new() { background = background, backgroundColor = backgroundColor, textColor = textColor };
}

/// <summary>How an immediate-mode control looks: state colours, padding, font and alignment.</summary>
[Serializable]
public sealed class GUIStyle
{
    public string name = "";
    public GUIStyleState normal = new();
    public GUIStyleState hover = new();
    public GUIStyleState active = new();
    public GUIStyleState onNormal = new();
    public GUIStyleState onHover = new();
    public GUIStyleState onActive = new();
    public GUIStyleState focused = new();
    public RectOffset padding = new(6, 6, 3, 3);
    public RectOffset margin = new(4, 4, 2, 2);
    public string font = "";
    public int fontSize = 14;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.MiddleLeft;
    public bool wordWrap;
    public bool clipping = true;
    public Vector2 contentOffset;
    public float fixedWidth;
    public float fixedHeight;
    public bool stretchWidth = true;
    public bool stretchHeight;

    public GUIStyle()
    {
    }

    public GUIStyle(GUIStyle other)
    {
        name = other.name;
        normal = other.normal.Copy();
        hover = other.hover.Copy();
        active = other.active.Copy();
        onNormal = other.onNormal.Copy();
        onHover = other.onHover.Copy();
        onActive = other.onActive.Copy();
        focused = other.focused.Copy();
        padding = new RectOffset(other.padding.left, other.padding.right, other.padding.top, other.padding.bottom);
        margin = new RectOffset(other.margin.left, other.margin.right, other.margin.top, other.margin.bottom);
        font = other.font;
        fontSize = other.fontSize;
        fontStyle = other.fontStyle;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        clipping = other.clipping;
        contentOffset = other.contentOffset;
        fixedWidth = other.fixedWidth;
        fixedHeight = other.fixedHeight;
        stretchWidth = other.stretchWidth;
        stretchHeight = other.stretchHeight;
    }

    public static GUIStyle None => new() { padding = new RectOffset(), margin = new RectOffset() };

    /// <summary>The size of the content on one line, padding included (fixed sizes win).</summary>
    public Vector2 CalcSize(GUIContent content)
    {
        var text = ImmediateGui.Measure(content.text, this);
        if (content.image is { } img)
        {
            text.X += img.Width + (text.X > 0f ? 4f : 0f);
            text.Y = Math.Max(text.Y, img.Height);
        }
        var size = new Vector2(text.X + padding.Horizontal, text.Y + padding.Vertical);
        return new Vector2(fixedWidth > 0f ? fixedWidth : size.X, fixedHeight > 0f ? fixedHeight : size.Y);
    }

    /// <summary>The height of the content wrapped to <paramref name="width"/>.</summary>
    public float CalcHeight(GUIContent content, float width)
    {
        if (fixedHeight > 0f)
        {
            return fixedHeight;
        }
        var s = ImmediateGui.Settings(this, wordWrap);
        var result = new TextLayoutResult();
        TextLayout.Layout(TextLayout.Prepare(content.text), s, new Rect(0f, 0f, Math.Max(1f, width - padding.Horizontal), 0f), TextLayout.Measurer, result);
        return result.Extent.Y + padding.Vertical;
    }
}

/// <summary>What a control shows: a text, an image or both, and a tooltip.</summary>
public sealed class GUIContent
{
    public static readonly GUIContent None = new();

    public string text = "";
    public Texture2D? image;
    public string tooltip = "";

    public GUIContent()
    {
    }

    public GUIContent(string text) => this.text = text ?? "";

    public GUIContent(Texture2D? image) => this.image = image;

    public GUIContent(string text, Texture2D? image)
    {
        this.text = text ?? "";
        this.image = image;
    }

    public GUIContent(string text, string tooltip)
    {
        this.text = text ?? "";
        this.tooltip = tooltip ?? "";
    }

    public GUIContent(GUIContent other)
    {
        text = other.text;
        image = other.image;
        tooltip = other.tooltip;
    }
}

/// <summary>The styles the controls use when none is given.</summary>
[Serializable]
public sealed class GUISkin
{
    public GUIStyle box = Make("box", new Color(0.1f, 0.1f, 0.12f, 0.75f), TextAnchor.UpperCenter);
    public GUIStyle label = new() { name = "label", padding = new RectOffset(2, 2, 2, 2), stretchWidth = true };
    public GUIStyle button = Make("button", new Color(0.28f, 0.3f, 0.34f, 0.95f), TextAnchor.MiddleCenter);
    public GUIStyle toggle = Make("toggle", Color.Clear, TextAnchor.MiddleLeft);
    public GUIStyle textField = Make("textfield", new Color(0.08f, 0.08f, 0.08f, 0.95f), TextAnchor.MiddleLeft);
    public GUIStyle horizontalSlider = Make("horizontalslider", new Color(0.15f, 0.15f, 0.17f, 0.95f), TextAnchor.MiddleLeft);
    public GUIStyle horizontalSliderThumb = Make("horizontalsliderthumb", new Color(0.75f, 0.77f, 0.8f, 1f), TextAnchor.MiddleCenter);
    public GUIStyle window = Make("window", new Color(0.12f, 0.12f, 0.14f, 0.92f), TextAnchor.UpperCenter);

    private static GUIStyle Make(string name, Color background, TextAnchor alignment)
    {
        var s = new GUIStyle { name = name, alignment = alignment };
        s.normal.backgroundColor = background;
        s.hover.backgroundColor = Lighter(background, 0.12f);
        s.active.backgroundColor = Lighter(background, -0.08f);
        s.onNormal.backgroundColor = Lighter(background, 0.2f);
        s.onHover.backgroundColor = Lighter(background, 0.28f);
        s.onActive.backgroundColor = Lighter(background, 0.1f);
        s.focused.backgroundColor = Lighter(background, 0.06f);
        s.hover.textColor = new Color(1f, 1f, 0.85f);
        return s;
    }

    private static Color Lighter(Color c, float by) =>
        c.A <= 0f ? c : new Color(Math.Clamp(c.R + by, 0f, 1f), Math.Clamp(c.G + by, 0f, 1f), Math.Clamp(c.B + by, 0f, 1f), c.A);
}

/// <summary>A size rule for an automatically laid out control.</summary>
public readonly record struct GUILayoutOption(GUILayoutOption.Kind Type, float Value)
{
    public enum Kind
    {
        Width,
        Height,
        MinWidth,
        MinHeight,
        ExpandWidth,
        ExpandHeight,
    }
}

public enum ScaleMode
{
    StretchToFill,
    ScaleAndCrop,
    ScaleToFit,
}
