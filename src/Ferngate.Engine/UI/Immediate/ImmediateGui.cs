/*
 * Holds the shared state behind GUI and GUILayout and turns their rectangles into quads and
 * glyphs. EnsurePass runs at the first call in a frame, clears the last frame's output and reads
 * one event; later calls in that frame return at once. Groups push an origin and a clip, which
 * apply to the mouse, the records and the drawing until popped. Controls work in top-left
 * coordinates with y down, and ScreenQuad and ToScreenClip flip them to the draw list's
 * bottom-left pixels.
 */
using System.Numerics;

namespace Ferngate.Engine.UI;

/// <summary>What one immediate-mode control drew this pass; for tests and tools.</summary>
public readonly record struct GuiRecord(string Kind, Rect Rect, string Text);

/// <summary>
/// The state of the immediate-mode pass: it starts at the first GUI call of a frame (reading that frame's event),
/// collects what the controls draw into <see cref="DrawList"/> and remembers which control holds the mouse or
/// the keyboard across frames. The drawing backend draws <see cref="DrawList"/> when <see cref="PassFrame"/> is
/// the current frame.
/// </summary>
public static class ImmediateGui
{
    private static readonly UiDrawList List = new();
    private static readonly UiMeshBuilder Builder = new();
    private static readonly List<GuiRecord> RecordList = [];
    /// <summary>
    /// Absolute group origins in top-left coordinates. Pushed and popped together with Clips, so
    /// both have the same depth.
    /// </summary>
    private static readonly Stack<Vector2> Offsets = new();
    /// <summary>
    /// Clips in bottom-left screen pixels, each already cut to the groups around it, so the top one
    /// is enough.
    /// </summary>
    private static readonly Stack<Rect?> Clips = new();
    /// <summary>
    /// Layout result reused by each DrawText call, valid only until the next one.
    /// </summary>
    private static readonly TextLayoutResult Scratch = new();
    /// <summary>
    /// Cached to avoid building the array each frame. Its order decides which key becomes the event
    /// when several go down together.
    /// </summary>
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();
    /// <summary>
    /// -1 means that no pass has run since the start or the last Reset.
    /// </summary>
    private static int passFrame = -1;
    /// <summary>
    /// Incremented before use, so ids start at 1 and 0 can mean "no control".
    /// </summary>
    private static int nextId;

    public static UiDrawList DrawList => List;

    public static IReadOnlyList<GuiRecord> Records => RecordList;

    /// <summary>The frame whose pass <see cref="DrawList"/> holds.</summary>
    public static int PassFrame => passFrame;

    /// <summary>
    /// Id of the control holding the mouse, or 0. It outlives the pass, because press and release
    /// come in different frames.
    /// </summary>
    internal static int HotControl { get; set; }

    internal static int KeyboardControl { get; set; }

    internal static Vector2 Offset => Offsets.Count > 0 ? Offsets.Peek() : Vector2.Zero;

    /// <summary>
    /// Forgetting the frame number lets the next GUI call start a new pass even within the same
    /// frame.
    /// </summary>
    internal static void Reset()
    {
        passFrame = -1;
        HotControl = 0;
        KeyboardControl = 0;
        List.Clear();
        RecordList.Clear();
        Offsets.Clear();
        Clips.Clear();
        GUI.ResetState();
        GUILayout.ResetState();
    }

    /// <summary>Starts this frame's pass if it has not started.</summary>
    internal static void EnsurePass()
    {
        if (passFrame == Time.FrameCount)
        {
            return;
        }
        // Set before the work below, so a nested call to EnsurePass returns at once.
        passFrame = Time.FrameCount;
        nextId = 0;
        List.Clear();
        RecordList.Clear();
        // Groups left open in the last frame are dropped, so a missing EndGroup affects only its
        // own frame.
        Offsets.Clear();
        Clips.Clear();
        GUILayout.BeginPass();
        // Uses Raw because Current would call EnsurePass again.
        ReadEvent(Event.Raw);
    }

    internal static int NextId()
    {
        EnsurePass();
        return ++nextId;
    }

    /// <summary>The mouse in GUI coordinates (top-left origin, y down) relative to the current group.</summary>
    internal static Vector2 Mouse
    {
        get
        {
            var m = Input.MousePosition;
            // On a screen 720 high, a mouse at y 700 from the bottom is at 20 from the top, and at
            // 10 inside a group that starts at y 10.
            return new Vector2(m.X, Screen.Height - m.Y) - Offset;
        }
    }

    /// <summary>
    /// Picks one event, the first match winning: key, press, release, wheel, then drag or repaint.
    /// Modifiers and position are filled in whichever it is.
    /// </summary>
    private static void ReadEvent(Event e)
    {
        var m = Input.MousePosition;
        e.MousePosition = new Vector2(m.X, Screen.Height - m.Y);
        e.Delta = Vector2.Zero;
        e.Shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        e.Control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        e.Alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        e.KeyCode = KeyCode.None;
        e.Character = '\0';
        e.Button = 0;
        foreach (var key in AllKeys)
        {
            // Mouse buttons are key codes too; they are skipped so that a click is reported as
            // MouseDown and not as a key.
            if (key is KeyCode.None or >= KeyCode.Mouse0 and <= KeyCode.Mouse2)
            {
                continue;
            }
            if (Input.GetKeyDown(key))
            {
                e.Type = EventType.KeyDown;
                e.KeyCode = key;
                var typed = Input.InputString;
                e.Character = typed.Length > 0 ? typed[0] : '\0';
                return;
            }
        }
        for (var b = 0; b < 3; b++)
        {
            if (Input.GetMouseButtonDown(b))
            {
                e.Type = EventType.MouseDown;
                e.Button = b;
                return;
            }
        }
        for (var b = 0; b < 3; b++)
        {
            if (Input.GetMouseButtonUp(b))
            {
                e.Type = EventType.MouseUp;
                e.Button = b;
                return;
            }
        }
        if (Input.MouseScrollDelta != Vector2.Zero)
        {
            e.Type = EventType.ScrollWheel;
            // The vertical part is negated to match y pointing down.
            e.Delta = new Vector2(Input.MouseScrollDelta.X, -Input.MouseScrollDelta.Y);
            return;
        }
        // A held left button counts as a drag even when the mouse stays still.
        e.Type = Input.GetMouseButton(0) ? EventType.MouseDrag : EventType.Repaint;
    }

    internal static void PushGroup(Rect rect)
    {
        EnsurePass();
        // Origins add up: a group at (100, 50) inside one at (20, 30) starts at (120, 80).
        var origin = Offset + rect.Position;
        var clip = ToScreenClip(new Rect(origin, rect.Size));
        var outer = Clips.Count > 0 ? Clips.Peek() : null;
        Offsets.Push(origin);
        // Cutting to the outer clip keeps a nested group from drawing outside its parent.
        Clips.Push(outer is { } o ? o.Intersect(clip) : clip);
    }

    internal static void PopGroup()
    {
        // A surplus EndGroup does nothing instead of throwing on the empty stack.
        if (Offsets.Count > 0)
        {
            Offsets.Pop();
            Clips.Pop();
        }
    }

    /// <summary>
    /// The GUI bottom edge becomes the screen's lower y: with a height of 720, a rectangle from y
    /// 10 to 110 gets y 610.
    /// </summary>
    private static Rect ToScreenClip(Rect gui) => new(gui.X, Screen.Height - gui.YMax, gui.Width, gui.Height);

    private static Rect? CurrentClip => Clips.Count > 0 ? Clips.Peek() : null;

    /// <summary>
    /// Stores the rectangle with the group offset added, so records from different groups can be
    /// compared.
    /// </summary>
    internal static void Record(string kind, Rect rect, string text) => RecordList.Add(new GuiRecord(kind, new Rect(rect.Position + Offset, rect.Size), text));

    /// <summary>Draws a style's background for a state over a GUI rectangle.</summary>
    internal static void DrawBackground(Rect rect, GUIStyleState state, Color tint)
    {
        // With no texture and a transparent colour there is nothing to see, so no quad is added.
        if (state.background is null && state.backgroundColor.A <= 0f)
        {
            return;
        }
        Begin(tint);
        Builder.UseTexture(state.background);
        // backgroundColor is only the fallback; a texture is coloured by the tint alone.
        var c = state.background is null ? state.backgroundColor : Color.White;
        var (min, max) = ScreenQuad(rect);
        Builder.AddQuad(min, max, Vector2.Zero, Vector2.One, c);
    }

    internal static void DrawTexture(Rect rect, Texture2D texture, Color tint, ScaleMode mode)
    {
        var r = rect;
        // The size check avoids dividing by a zero height; such a texture fills the rectangle
        // unfitted.
        if (mode == ScaleMode.ScaleToFit && texture.Width > 0 && texture.Height > 0)
        {
            var min = Graphic.FitAspect(rect, (float)texture.Width / texture.Height, new Vector2(0.5f, 0.5f), out var max);
            r = Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
        Begin(tint);
        Builder.UseTexture(texture);
        var (a, b) = ScreenQuad(r);
        Builder.AddQuad(a, b, Vector2.Zero, Vector2.One, Color.White);
    }

    /// <summary>Lays a text out inside a GUI rectangle with the style's padding and alignment.</summary>
    internal static void DrawText(Rect rect, string text, GUIStyle style, Color textColor, Color tint)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        var inner = new Rect(rect.X + style.padding.left + style.contentOffset.X, rect.Y + style.padding.top + style.contentOffset.Y,
            Math.Max(0f, rect.Width - style.padding.Horizontal), Math.Max(0f, rect.Height - style.padding.Vertical));
        // Converted before layout, so the glyph positions come out in screen pixels and need no
        // further flip.
        var (min, max) = ScreenQuad(inner);
        var s = Settings(style, style.wordWrap);
        TextLayout.Layout(TextLayout.Prepare(text), s, Rect.MinMax(min.X, min.Y, max.X, max.Y), TextLayout.Measurer, Scratch);
        // A clipping style cuts the text to its padded rectangle as well as to the group;
        // otherwise only the group's clip applies.
        Begin(tint, style.clipping ? Intersect(CurrentClip, Rect.MinMax(min.X, min.Y, max.X, max.Y)) : CurrentClip);
        foreach (var g in Scratch.Glyphs)
        {
            Builder.AddGlyph(g.Codepoint, g.Position, Scratch.FontSize, textColor, style.font, style.fontStyle);
        }
    }

    /// <summary>
    /// Used for both measuring and drawing, so the two agree on font and size. A size of zero or
    /// less becomes 14.
    /// </summary>
    internal static TextSettings Settings(GUIStyle style, bool wrap) => new()
    {
        Font = style.font,
        Style = style.fontStyle,
        Size = style.fontSize > 0 ? style.fontSize : 14,
        Alignment = style.alignment,
        LineSpacing = 1f,
        HorizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
        VerticalOverflow = VerticalWrapMode.Overflow,
    };

    /// <summary>
    /// Empty text has no width but keeps one line's height, so a control with no text does not
    /// collapse. Wrapping is off, which gives the one-line size.
    /// </summary>
    internal static Vector2 Measure(string text, GUIStyle style) =>
        string.IsNullOrEmpty(text) ? new Vector2(0f, TextLayout.Measurer.LineHeight(style.font, style.fontSize > 0 ? style.fontSize : 14))
            : TextLayout.Measure(TextLayout.Prepare(text), Settings(style, false), TextLayout.Measurer);

    /// <summary>
    /// A null clip means unclipped, so the result is then just b.
    /// </summary>
    private static Rect? Intersect(Rect? a, Rect b) => a is { } r ? r.Intersect(b) : b;

    private static void Begin(Color tint) => Begin(tint, CurrentClip);

    private static void Begin(Color tint, Rect? clip) => Builder.Begin(List, Matrix4x4.Identity, tint, clip);

    // GUI rectangles are top-left, y down, relative to the group; the draw list is screen pixels, bottom-left.
    private static (Vector2 Min, Vector2 Max) ScreenQuad(Rect gui)
    {
        var o = Offset;
        var h = Screen.Height;
        // The y edges swap roles: at height 720 with a group offset of 100, a rectangle from y 10
        // to 40 runs from 580 to 610.
        return (new Vector2(gui.X + o.X, h - (gui.YMax + o.Y)), new Vector2(gui.XMax + o.X, h - (gui.Y + o.Y)));
    }
}
