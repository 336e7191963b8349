/*
 * Each interactive control asks ImmediateGui.NextId for an id, which also starts the frame's pass,
 * then reacts to the event, records itself and draws. Ids are numbered in call order, so a press
 * is matched to its release in a later frame only if the same controls are called in the same
 * order in both. HotControl holds the id that has the mouse and KeyboardControl the one that has
 * the keyboard. Controls keep no values: callers pass the current value in and store the one
 * returned.
 */
using System.Numerics;

namespace Ferngate.Engine.UI;

/// <summary>
/// Immediate-mode controls, called from <c>OnGUI</c>. Rectangles are screen pixels from the top-left, y down,
/// relative to the current group or area. A control reacts to this frame's <see cref="Event"/> and draws itself.
/// </summary>
public static class GUI
{
    /// <summary>
    /// Never null, because the setter swaps null for a fresh default skin. Its styles are mutable,
    /// so edits made through Skin last until the skin is replaced or reset.
    /// </summary>
    private static GUISkin skin = new();

    // Controls never keep their content, so the string overloads share one (no garbage per call).
    private static readonly GUIContent Scratch = new();

    /// <summary>Multiplies everything drawn.</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>Multiplies backgrounds.</summary>
    public static Color BackgroundColor { get; set; } = Color.White;

    /// <summary>Multiplies texts.</summary>
    public static Color ContentColor { get; set; } = Color.White;

    /// <summary>False makes controls draw faded and ignore input.</summary>
    public static bool Enabled { get; set; } = true;

    public static GUISkin Skin
    {
        get => skin;
        set => skin = value ?? new GUISkin();
    }

    /// <summary>
    /// Called from ImmediateGui.Reset, not at the start of a pass, so a colour or Enabled = false
    /// left set in one frame still applies in the next.
    /// </summary>
    internal static void ResetState()
    {
        Color = Color.White;
        BackgroundColor = Color.White;
        ContentColor = Color.White;
        Enabled = true;
        skin = new GUISkin();
    }

    public static void Label(Rect rect, string text) => Label(rect, Temp(text), skin.label);

    public static void Label(Rect rect, string text, GUIStyle style) => Label(rect, Temp(text), style);

    public static void Label(Rect rect, GUIContent content) => Label(rect, content, skin.label);

    public static void Label(Rect rect, GUIContent content, GUIStyle style) => Show("label", rect, content, style);

    public static void Box(Rect rect, string text) => Box(rect, Temp(text), skin.box);

    public static void Box(Rect rect, string text, GUIStyle style) => Box(rect, Temp(text), style);

    public static void Box(Rect rect, GUIContent content) => Box(rect, content, skin.box);

    public static void Box(Rect rect, GUIContent content, GUIStyle style) => Show("box", rect, content, style);

    /// <summary>
    /// Takes no id, so labels and boxes can come and go without shifting the ids of the interactive
    /// controls after them.
    /// </summary>
    private static void Show(string kind, Rect rect, GUIContent content, GUIStyle style)
    {
        // With no NextId call here, the pass must be started explicitly; otherwise the record and
        // drawing would go into the previous frame's lists and be cleared by the next pass.
        ImmediateGui.EnsurePass();
        ImmediateGui.Record(kind, rect, content.text);
        DrawContent(rect, content, style, style.normal);
    }

    public static void DrawTexture(Rect rect, Texture2D? texture, ScaleMode mode = ScaleMode.StretchToFill)
    {
        ImmediateGui.EnsurePass();
        if (texture is null)
        {
            return;
        }
        ImmediateGui.Record("texture", rect, texture.Name);
        // Only Color and Enabled affect the texture; BackgroundColor and ContentColor are not
        // applied.
        ImmediateGui.DrawTexture(rect, texture, Tint(Color.White), mode);
    }

    public static bool Button(Rect rect, string text) => Button(rect, Temp(text), skin.button);

    public static bool Button(Rect rect, string text, GUIStyle style) => Button(rect, Temp(text), style);

    public static bool Button(Rect rect, GUIContent content) => Button(rect, content, skin.button);

    /// <summary>True in the frame the mouse is released over the button after being pressed on it.</summary>
    public static bool Button(Rect rect, GUIContent content, GUIStyle style)
    {
        // Taken even when the button is disabled, so toggling Enabled does not renumber later
        // controls.
        var id = ImmediateGui.NextId();
        // Runs before StateOf so the drawing already reflects this frame's press or release.
        var clicked = PressRelease(id, rect);
        ImmediateGui.Record("button", rect, content.text);
        DrawContent(rect, content, style, StateOf(id, rect, style, on: false));
        return clicked;
    }

    public static bool Toggle(Rect rect, bool value, string text) => Toggle(rect, value, Temp(text), skin.toggle);

    public static bool Toggle(Rect rect, bool value, string text, GUIStyle style) => Toggle(rect, value, Temp(text), style);

    public static bool Toggle(Rect rect, bool value, GUIContent content, GUIStyle style)
    {
        var id = ImmediateGui.NextId();
        if (PressRelease(id, rect))
        {
            // Flipped before drawing, so the new state shows in the frame of the click.
            value = !value;
        }
        ImmediateGui.Record("toggle", rect, content.text);
        // A box for the check, the text beside it.
        var boxSize = Math.Min(rect.Height, 18f);
        // Centred vertically: in a rectangle 24 high the box is 18 and starts 3 below the top.
        var check = new Rect(rect.X + 2f, rect.Y + (rect.Height - boxSize) * 0.5f, boxSize, boxSize);
        var state = StateOf(id, rect, style, on: value);
        ImmediateGui.DrawBackground(check, skin.textField.normal, Tint(BackgroundColor));
        if (value)
        {
            // The mark is inset 4 pixels on each side, so an 18 pixel box holds a 10 pixel mark.
            ImmediateGui.DrawBackground(new Rect(check.X + 4f, check.Y + 4f, boxSize - 8f, boxSize - 8f), skin.horizontalSliderThumb.normal, Tint(BackgroundColor));
        }
        // The box starts 2 pixels in, so an offset of its size plus 6 leaves 4 pixels before the
        // text area. A rectangle 100 wide leaves 76 for the text.
        var textRect = new Rect(rect.X + boxSize + 6f, rect.Y, Math.Max(0f, rect.Width - boxSize - 6f), rect.Height);
        DrawContent(textRect, content, style, state);
        return value;
    }

    /// <summary>A slider between <paramref name="left"/> and <paramref name="right"/>; pressing or dragging in it sets the value.</summary>
    public static float HorizontalSlider(Rect rect, float value, float left, float right) =>
        HorizontalSlider(rect, value, left, right, skin.horizontalSlider, skin.horizontalSliderThumb);

    /// <summary>
    /// Returns the value unchanged unless this slider holds the mouse, apart from clamping it into
    /// the range.
    /// </summary>
    public static float HorizontalSlider(Rect rect, float value, float left, float right, GUIStyle slider, GUIStyle thumb)
    {
        var id = ImmediateGui.NextId();
        var e = Event.Current;
        var mouse = ImmediateGui.Mouse;
        var thumbWidth = Math.Min(12f, rect.Width);
        var over = Enabled && rect.Contains(mouse);
        if (Enabled && e.Type == EventType.MouseDown && e.Button == 0 && over)
        {
            // Holding the mouse by id lets the drag go on when the pointer leaves the rectangle.
            ImmediateGui.HotControl = id;
            e.Use();
        }
        if (ImmediateGui.HotControl == id)
        {
            // Looks at the button itself because a key press can be this frame's event while the
            // drag continues. Used covers the press just taken above.
            if (Input.GetMouseButton(0) || e.Type is EventType.MouseDown or EventType.Used)
            {
                // Puts the thumb's centre under the mouse: at width 112 with a 12 pixel thumb, a
                // mouse 56 from the left gives (56 - 6) / 100 = 0.5. A rectangle no wider than the
                // thumb has no travel, so t is 0 instead of a division by zero.
                var t = rect.Width > thumbWidth ? (mouse.X - rect.X - thumbWidth * 0.5f) / (rect.Width - thumbWidth) : 0f;
                value = float.Lerp(left, right, Math.Clamp(t, 0f, 1f));
            }
            if (e.Type == EventType.MouseUp)
            {
                ImmediateGui.HotControl = 0;
                e.Use();
            }
        }
        // left may be greater than right for a reversed slider, but Math.Clamp throws when its
        // minimum exceeds its maximum.
        var lo = Math.Min(left, right);
        var hi = Math.Max(left, right);
        // Math.Clamp would let NaN through, so it is replaced by the lower end first.
        value = Math.Clamp(float.IsNaN(value) ? lo : value, lo, hi);
        ImmediateGui.Record("slider", rect, "");
        var track = new Rect(rect.X, rect.Y + rect.Height * 0.35f, rect.Width, rect.Height * 0.3f);
        ImmediateGui.DrawBackground(track, slider.normal, Tint(BackgroundColor));
        // Also works reversed: left 10, right 0 and value 7.5 give 0.25. Equal ends would divide
        // by zero, so the thumb stays at the left.
        var norm = right != left ? (value - left) / (right - left) : 0f;
        var thumbRect = new Rect(rect.X + norm * (rect.Width - thumbWidth), rect.Y, thumbWidth, rect.Height);
        // Stays active while held even with the mouse outside, unlike StateOf.
        var state = ImmediateGui.HotControl == id ? thumb.active : over ? thumb.hover : thumb.normal;
        ImmediateGui.DrawBackground(thumbRect, state, Tint(BackgroundColor));
        return value;
    }

    /// <summary>A one-line text field: a click gives it the keyboard; typed characters go in, backspace removes, return lets go.</summary>
    public static string TextField(Rect rect, string text) => TextField(rect, text, skin.textField);

    /// <summary>
    /// The edited text exists only in the return value; a caller that does not pass it back next
    /// frame loses the typing.
    /// </summary>
    public static string TextField(Rect rect, string text, GUIStyle style)
    {
        text ??= "";
        var id = ImmediateGui.NextId();
        var e = Event.Current;
        var over = Enabled && rect.Contains(ImmediateGui.Mouse);
        // A press elsewhere drops the focus only if this field has it. When another field is
        // pressed, the focus ends up there whichever of the two is called first, since a field
        // clears only its own id.
        if (e.Type == EventType.MouseDown && e.Button == 0)
        {
            if (over)
            {
                ImmediateGui.KeyboardControl = id;
                e.Use();
            }
            else if (ImmediateGui.KeyboardControl == id)
            {
                ImmediateGui.KeyboardControl = 0;
            }
        }
        var focused = ImmediateGui.KeyboardControl == id && Enabled;
        if (focused)
        {
            // Reads the whole input string because several characters can arrive in one frame:
            // "ab" and a backspace typed after "x" give "xa".
            foreach (var c in Input.InputString)
            {
                if (c == '\b')
                {
                    if (text.Length > 0)
                    {
                        text = text[..^1];
                    }
                }
                else if (c is '\n' or '\r')
                {
                    // Characters after the return in the same frame are dropped.
                    ImmediateGui.KeyboardControl = 0;
                    break;
                }
                else if (!char.IsControl(c))
                {
                    text += c;
                }
            }
            // Takes the key so later controls do not react to it, but leaves Escape for them.
            // focused was computed before the loop, so the return that ends editing is taken too.
            if (e.IsKey && e.KeyCode is not KeyCode.Escape)
            {
                e.Use();
            }
        }
        ImmediateGui.Record("textfield", rect, text);
        // The caret is on for half a second and off for the next: 3.2 s gives 6, shown, and 3.7 s
        // gives 7, hidden. It goes only into the drawn text, not into the record or the result.
        var shown = focused && (int)(Time.RealtimeSinceStartup * 2f) % 2 == 0 ? text + "|" : text;
        DrawContent(rect, Temp(shown), style, focused ? style.focused : over ? style.hover : style.normal);
        return text;
    }

    /// <summary>Starts a group: later rectangles are relative to it, and drawing is clipped to it.</summary>
    public static void BeginGroup(Rect rect) => ImmediateGui.PushGroup(rect);

    public static void EndGroup() => ImmediateGui.PopGroup();

    /// <summary>A window: a titled box whose contents <paramref name="draw"/> lays out relative to it.</summary>
    public static Rect Window(int id, Rect rect, Action<int> draw, string title) => Window(id, rect, draw, title, skin.window);

    public static Rect Window(int id, Rect rect, Action<int> draw, string title, GUIStyle style)
    {
        ImmediateGui.EnsurePass();
        ImmediateGui.Record("window", rect, title);
        DrawContent(rect, Temp(title), style, style.normal);
        BeginGroup(rect);
        // The group is closed even if draw throws, so later rectangles are not left relative to
        // this window.
        try
        {
            draw(id);
        }
        finally
        {
            EndGroup();
        }
        return rect;
    }

    /// <summary>
    /// Returns the one shared instance, valid only until the next call, so use it before making
    /// another. Null text becomes empty, which lets the drawing code read its length.
    /// </summary>
    internal static GUIContent Temp(string? text)
    {
        Scratch.text = text ?? "";
        Scratch.image = null;
        Scratch.tooltip = "";
        return Scratch;
    }

    /// <summary>
    /// Shared click logic of Button and Toggle. The press stores the id in HotControl, and only a
    /// release with that id still held and the mouse over the rectangle returns true.
    /// </summary>
    private static bool PressRelease(int id, Rect rect)
    {
        var e = Event.Current;
        if (!Enabled)
        {
            return false;
        }
        var over = rect.Contains(ImmediateGui.Mouse);
        switch (e.Type)
        {
            case EventType.MouseDown when e.Button == 0 && over:
                ImmediateGui.HotControl = id;
                // Using up the press means that of overlapping controls the one called first gets
                // it.
                e.Use();
                return false;
            case EventType.MouseUp when ImmediateGui.HotControl == id:
                ImmediateGui.HotControl = 0;
                e.Use();
                // A release outside still frees the mouse but does not count as a click.
                return over;
        }
        return false;
    }

    private static GUIStyleState StateOf(int id, Rect rect, GUIStyle style, bool on)
    {
        var over = Enabled && rect.Contains(ImmediateGui.Mouse);
        // A held control with the mouse dragged off it falls through to its normal look, matching
        // that a release there does nothing.
        if (ImmediateGui.HotControl == id && over)
        {
            return on ? style.onActive : style.active;
        }
        if (over)
        {
            return on ? style.onHover : style.hover;
        }
        return on ? style.onNormal : style.normal;
    }

    /// <summary>
    /// Draws background, image and text in that order, so the text lies on top.
    /// </summary>
    private static void DrawContent(Rect rect, GUIContent content, GUIStyle style, GUIStyleState state)
    {
        ImmediateGui.DrawBackground(rect, state, Tint(BackgroundColor));
        var textRect = rect;
        if (content.image is { } image)
        {
            // Images shrink to the padded height but are never enlarged: with height 40 and
            // padding 3 + 3, a 64 by 32 image keeps its size, as 32 is less than 34.
            var size = Math.Min(rect.Height - style.padding.Vertical, image.Height);
            var imageRect = new Rect(rect.X + style.padding.left, rect.Y + (rect.Height - size) * 0.5f, size * image.Width / Math.Max(1, image.Height), size);
            ImmediateGui.DrawTexture(imageRect, image, Tint(Color.White), ScaleMode.ScaleToFit);
            if (content.text.Length > 0)
            {
                // The left padding is subtracted because DrawText adds it again, so the text
                // starts 4 pixels after the image.
                textRect = new Rect(imageRect.XMax + 4f - style.padding.left, rect.Y, Math.Max(0f, rect.XMax - imageRect.XMax - 4f + style.padding.left), rect.Height);
            }
        }
        var tc = state.textColor;
        var c = ContentColor;
        // ContentColor is multiplied into the text colour here, while Color and the disabled fade
        // come in through the tint.
        ImmediateGui.DrawText(textRect, content.text, style, new Color(tc.R * c.R, tc.G * c.G, tc.B * c.B, tc.A * c.A), Tint(Color.White));
    }

    private static Color Tint(Color extra)
    {
        var c = Color;
        // Disabled controls get half the alpha, so 0.8 is drawn as 0.4.
        var a = Enabled ? 1f : 0.5f;
        return new Color(c.R * extra.R, c.G * extra.G, c.B * extra.B, c.A * extra.A * a);
    }
}
