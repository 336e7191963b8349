using System.Numerics;

namespace Ferngate.Engine.UI;

/// <summary>A text on a canvas.</summary>
public class Label : Graphic
{
    [SerializeField] private string text = "";
    [SerializeField] private string font = "";
    [SerializeField] private int fontSize = 14;
    [SerializeField] private FontStyle fontStyle;
    [SerializeField] private TextAnchor alignment;
    [SerializeField] private float lineSpacing = 1f;
    [SerializeField] private HorizontalWrapMode horizontalOverflow;
    [SerializeField] private VerticalWrapMode verticalOverflow;
    [SerializeField] private bool resizeTextForBestFit;
    [SerializeField] private int resizeTextMinSize = 10;
    [SerializeField] private int resizeTextMaxSize = 40;

    [NonSerialized] private readonly TextLayoutResult layout = new();
    [NonSerialized] private string? preparedFor;
    [NonSerialized] private string prepared = "";
    [NonSerialized] private int layoutKey;
    [NonSerialized] private bool laidOut;

    // Text given as characters (a counter's digits) is kept in this buffer; a string is made of it only when read.
    [NonSerialized] private char[]? chars;
    [NonSerialized] private int charCount = -1;

    public string Text
    {
        get
        {
            if (charCount >= 0)
            {
                text = new string(chars!, 0, charCount);
                charCount = -1;
            }
            return text;
        }
        set
        {
            text = value ?? "";
            charCount = -1;
        }
    }

    /// <summary>
    /// Shows <paramref name="value"/> without making a string of it (a counter written at every shot): the characters
    /// are copied into a buffer the label keeps, and <see cref="Text"/> makes the string only when it is read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Shown))
        {
            return;
        }
        if (chars is null || chars.Length < value.Length)
        {
            chars = new char[Math.Max(16, value.Length * 2)];
        }
        value.CopyTo(chars);
        charCount = value.Length;
    }

    internal override void OnBeforeCopy() => _ = Text;

    private ReadOnlySpan<char> Shown => charCount >= 0 ? chars.AsSpan(0, charCount) : text.AsSpan();

    /// <summary>A font family name; empty is the game's default font. The backend resolves it on the system.</summary>
    public string Font
    {
        get => font;
        set => font = value ?? "";
    }

    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(0, value);
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => fontStyle = value;
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = value;
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => horizontalOverflow = value;
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => verticalOverflow = value;
    }

    public bool ResizeTextForBestFit
    {
        get => resizeTextForBestFit;
        set => resizeTextForBestFit = value;
    }

    public int ResizeTextMinSize
    {
        get => resizeTextMinSize;
        set => resizeTextMinSize = value;
    }

    public int ResizeTextMaxSize
    {
        get => resizeTextMaxSize;
        set => resizeTextMaxSize = value;
    }

    /// <summary>Width and height of the text on unwrapped lines at <see cref="FontSize"/>.</summary>
    public Vector2 PreferredSize => TextLayout.Measure(Prepared(), Settings(), TextLayout.Measurer);

    /// <summary>The glyphs as laid out in the current rectangle (local space).</summary>
    public TextLayoutResult Layout
    {
        get
        {
            EnsureLayout(LayoutRect(), Settings());
            return layout;
        }
    }

    internal TextSettings Settings() => new()
    {
        Font = font,
        Style = fontStyle,
        Size = fontSize,
        Alignment = alignment,
        LineSpacing = lineSpacing,
        HorizontalOverflow = horizontalOverflow,
        VerticalOverflow = verticalOverflow,
        BestFit = resizeTextForBestFit,
        MinSize = resizeTextMinSize,
        MaxSize = resizeTextMaxSize,
    };

    /// <summary>The rectangle the text is laid out in, in local space.</summary>
    protected virtual Rect LayoutRect() => RectTransform.Rect;

    protected internal override void PopulateMesh(UiMeshBuilder mesh)
    {
        EnsureLayout(LayoutRect(), Settings());
        var c = Color;
        foreach (var g in layout.Glyphs)
        {
            mesh.AddGlyph(g.Codepoint, g.Position, layout.FontSize, c, font, fontStyle);
        }
    }

    private ReadOnlySpan<char> Prepared()
    {
        if (charCount >= 0 && !TextLayout.NeedsPreparing(chars.AsSpan(0, charCount)))
        {
            return chars.AsSpan(0, charCount);
        }
        var current = Text;
        if (!ReferenceEquals(preparedFor, current))
        {
            prepared = TextLayout.Prepare(current);
            preparedFor = current;
        }
        return prepared;
    }

    /// <summary>Lays the text out with other settings (world-space text at its on-screen size).</summary>
    internal TextLayoutResult LayoutWith(in TextSettings s, Rect rect)
    {
        EnsureLayout(rect, s);
        return layout;
    }

    private void EnsureLayout(Rect rect, in TextSettings s)
    {
        var source = Prepared();
        var key = HashCode.Combine(HashCode.Combine(string.GetHashCode(source), rect, s.Font, s.Style, s.Size, s.Alignment, s.LineSpacing),
            HashCode.Combine(s.HorizontalOverflow, s.VerticalOverflow, s.BestFit, s.MinSize, s.MaxSize, TextLayout.Measurer, TextLayout.MetricsVersion));
        if (laidOut && key == layoutKey)
        {
            return;
        }
        TextLayout.Layout(source, s, rect, TextLayout.Measurer, layout);
        layoutKey = key;
        laidOut = true;
    }
}

/// <summary>
/// A text label that also works outside canvases: in a canvas it is drawn like <see cref="Label"/>; elsewhere it
/// stands in the 3D world at its object's position, facing the screen, <see cref="CharacterSize"/> scaling it.
/// </summary>
public sealed class TextMesh : Label
{
    [SerializeField] private float characterSize = 1f;
    [SerializeField] private TextAnchor anchor = TextAnchor.MiddleCenter;

    public float CharacterSize
    {
        get => characterSize;
        set => characterSize = value;
    }

    /// <summary>Where the world-space text sits around its object's position.</summary>
    public TextAnchor Anchor
    {
        get => anchor;
        set => anchor = value;
    }

    /// <summary>A world-space text line's height in world units.</summary>
    public float WorldLineHeight => FontSize * characterSize * 0.1f;

    internal bool InCanvas => GetComponent<RectTransform>() is not null && Canvas is not null;

    protected internal override void Awake()
    {
        // A 3D text needs no rectangle; one under a canvas gets its rect transform from the scene or from the UI code.
        if (Transform.Parent?.GameObject.GetComponent<RectTransform>() is not null)
        {
            base.Awake();
        }
    }

    protected internal override void OnEnable() => UiModule.Current.WorldTexts.Add(this);

    protected internal override void OnDisable() => UiModule.Current.WorldTexts.Remove(this);

    protected override Rect LayoutRect() => GetComponent<RectTransform>()?.Rect ?? default;

    /// <summary>Lays the text out around a point for world-space drawing: the alignment follows <see cref="Anchor"/>.</summary>
    internal TextSettings WorldSettings()
    {
        var s = Settings();
        s.Alignment = anchor;
        s.HorizontalOverflow = HorizontalWrapMode.Overflow;
        s.VerticalOverflow = VerticalWrapMode.Overflow;
        s.BestFit = false;
        return s;
    }
}
