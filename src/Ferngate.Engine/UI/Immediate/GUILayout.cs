/*
 * Computes rectangles for the GUI controls from a stack of open areas, rows and columns. Place
 * takes the next rectangle at the top group's cursor and moves the cursor on, and the control is
 * then drawn by GUI. When a row or column closes, Pop stores its measured size under a key given
 * in call order, and the next pass reads it to size the same line and its flexible spaces. Begin
 * and End calls must therefore be nested properly and come in the same order from frame to frame
 * for the sizes to fit.
 */
using System.Numerics;

namespace Ferngate.Engine.UI;

/// <summary>
/// Immediate-mode controls placed one after another in areas, rows and columns. Sizes of rows, columns and
/// flexible spaces come from what the previous frame's pass measured, so a layout settles in one frame.
/// </summary>
public static class GUILayout
{
    /// <summary>
    /// Added after each placed control or line; Pop takes the trailing one off again.
    /// </summary>
    private const float Gap = 4f;

    /// <summary>
    /// An open area, row or column. "Main" is the direction in which it places things, "cross" the
    /// other one.
    /// </summary>
    private sealed class Group
    {
        public bool Horizontal;
        public Rect Rect;
        /// <summary>
        /// Where the next rectangle starts; only its main coordinate moves.
        /// </summary>
        public Vector2 Cursor;
        /// <summary>
        /// Positive for rows and columns, which are measured, and -1 for areas, which are not.
        /// </summary>
        public int Key;
        /// <summary>
        /// Sum of fixed sizes and gaps along the main direction, without flexible space.
        /// </summary>
        public float FixedMain;
        public int Flexible;
        /// <summary>
        /// Largest extent across the main direction so far; it becomes the line's thickness in the
        /// next pass.
        /// </summary>
        public float Cross;
        public bool Area;
    }

    private static readonly Stack<Group> Groups = new();
    /// <summary>
    /// Closed groups kept for reuse. Push sets each field again, so nothing carries over from the
    /// earlier use.
    /// </summary>
    private static readonly Stack<Group> Spare = new();
    /// <summary>
    /// Measurements of the previous pass, read while this pass fills current.
    /// </summary>
    private static Dictionary<int, (float FixedMain, int Flexible, float Cross)> last = [];
    private static Dictionary<int, (float FixedMain, int Flexible, float Cross)> current = [];
    /// <summary>
    /// Counts rows and columns in this pass. Adding a row shifts the keys after it, so those lines
    /// use another line's measurements for one frame.
    /// </summary>
    private static int keys;

    internal static void ResetState()
    {
        Groups.Clear();
        last.Clear();
        current.Clear();
        keys = 0;
    }

    internal static void BeginPass()
    {
        (last, current) = (current, last);
        // After the swap this holds the measurements from two passes ago, which are dropped while
        // the dictionary is reused.
        current.Clear();
        // Groups left open in the last frame do not leak into this one.
        Groups.Clear();
        keys = 0;
    }

    public static GUILayoutOption Width(float width) => new(GUILayoutOption.Kind.Width, width);

    public static GUILayoutOption Height(float height) => new(GUILayoutOption.Kind.Height, height);

    public static GUILayoutOption MinWidth(float width) => new(GUILayoutOption.Kind.MinWidth, width);

    public static GUILayoutOption MinHeight(float height) => new(GUILayoutOption.Kind.MinHeight, height);

    public static GUILayoutOption ExpandWidth(bool expand) => new(GUILayoutOption.Kind.ExpandWidth, expand ? 1f : 0f);

    public static GUILayoutOption ExpandHeight(bool expand) => new(GUILayoutOption.Kind.ExpandHeight, expand ? 1f : 0f);

    public static void BeginArea(Rect rect)
    {
        ImmediateGui.EnsurePass();
        GUI.BeginGroup(rect);
        // The GUI group already moves the origin to the area's corner, so the layout rectangle
        // starts at 0, 0.
        Push(horizontal: false, new Rect(0f, 0f, rect.Width, rect.Height), area: true);
    }

    public static void EndArea()
    {
        // Also closes rows and columns still open inside the area.
        while (Groups.Count > 0)
        {
            var g = Pop();
            if (g.Area)
            {
                break;
            }
        }
        GUI.EndGroup();
    }

    public static void BeginHorizontal(params GUILayoutOption[] options) => BeginLine(horizontal: true, options);

    public static void EndHorizontal() => EndLine();

    public static void BeginVertical(params GUILayoutOption[] options) => BeginLine(horizontal: false, options);

    public static void EndVertical() => EndLine();

    public static void Space(float pixels)
    {
        var g = Top();
        // Counts as fixed size but gets no gap of its own.
        Advance(g, pixels, fixedSize: true);
    }

    /// <summary>Takes up the room left in the row or column (shared between the flexible spaces in it).</summary>
    public static void FlexibleSpace()
    {
        var g = Top();
        g.Flexible++;
        var room = g.Horizontal ? g.Rect.Width : g.Rect.Height;
        // Shares what the fixed content left over last pass: a row 300 wide with 200 fixed and two
        // flexible spaces gives each 50. A line not measured yet gives 0, and overfull content is
        // held at 0 instead of moving the cursor back.
        var size = last.TryGetValue(g.Key, out var m) && m.Flexible > 0 ? Math.Max(0f, (room - m.FixedMain) / m.Flexible) : 0f;
        Advance(g, size, fixedSize: false);
    }

    public static void Label(string text, params GUILayoutOption[] options) => Label(text, GUI.Skin.label, options);

    public static void Label(string text, GUIStyle style, params GUILayoutOption[] options)
    {
        // The shared content is still intact when drawn because neither CalcSize nor Place calls
        // Temp.
        var content = GUI.Temp(text);
        GUI.Label(Place(style.CalcSize(content), style, options), content, style);
    }

    public static void Box(string text, params GUILayoutOption[] options)
    {
        var content = GUI.Temp(text);
        GUI.Box(Place(GUI.Skin.box.CalcSize(content), GUI.Skin.box, options), content, GUI.Skin.box);
    }

    public static bool Button(string text, params GUILayoutOption[] options) => Button(text, GUI.Skin.button, options);

    public static bool Button(string text, GUIStyle style, params GUILayoutOption[] options)
    {
        var content = GUI.Temp(text);
        return GUI.Button(Place(style.CalcSize(content), style, options), content, style);
    }

    public static bool Toggle(bool value, string text, params GUILayoutOption[] options)
    {
        var content = GUI.Temp(text);
        // The extra 24 matches the 18 pixel box and 6 pixels of spacing that GUI.Toggle takes from
        // the text.
        var size = GUI.Skin.toggle.CalcSize(content) + new Vector2(24f, 0f);
        return GUI.Toggle(Place(size, GUI.Skin.toggle, options), value, content, GUI.Skin.toggle);
    }

    public static float HorizontalSlider(float value, float left, float right, params GUILayoutOption[] options) =>
        GUI.HorizontalSlider(Place(new Vector2(100f, 18f), GUI.Skin.horizontalSlider, options), value, left, right);

    public static string TextField(string text, params GUILayoutOption[] options)
    {
        var size = GUI.Skin.textField.CalcSize(GUI.Temp(string.IsNullOrEmpty(text) ? " " : text));
        return GUI.TextField(Place(new Vector2(Math.Max(size.X, 60f), size.Y), GUI.Skin.textField, options), text, GUI.Skin.textField);
    }

    /// <summary>
    /// A line's rectangle is needed before its contents are known, so the measured size comes from
    /// the last pass. Across its parent's direction a row takes the full width and a column the
    /// full height; an unmeasured line starts at 20 high or 100 wide.
    /// </summary>
    private static void BeginLine(bool horizontal, GUILayoutOption[] options)
    {
        var parent = Top();
        var key = ++keys;
        var known = last.TryGetValue(key, out var m);
        var size = horizontal
            ? new Vector2(parent.Horizontal ? m.FixedMain : parent.Rect.Width, known ? m.Cross : 20f)
            : new Vector2(known ? m.Cross : 100f, parent.Horizontal ? parent.Rect.Height : m.FixedMain);
        // Must run before Push, because it places the line in its parent, which is still on top.
        // Default stretching is off since GUIStyle.None has stretchWidth set.
        var rect = Place(size, GUIStyle.None, options, expandDefault: false);
        var g = Push(horizontal, rect, area: false);
        // Set after Push, which resets the key to 0.
        g.Key = key;
    }

    private static void EndLine()
    {
        // An unmatched End call finds an area on top and leaves it open.
        if (Groups.Count > 0 && !Groups.Peek().Area)
        {
            Pop();
        }
    }

    private static Group Top()
    {
        ImmediateGui.EnsurePass();
        if (Groups.Count == 0)
        {
            // Layout calls outside an area go into an implicit column covering the screen, which
            // stays open for the rest of the pass unless EndArea closes it.
            Push(horizontal: false, new Rect(0f, 0f, Screen.Width, Screen.Height), area: true);
        }
        return Groups.Peek();
    }

    private static Group Push(bool horizontal, Rect rect, bool area)
    {
        var g = Spare.Count > 0 ? Spare.Pop() : new Group();
        g.Horizontal = horizontal;
        g.Rect = rect;
        g.Cursor = rect.Position;
        g.FixedMain = 0f;
        g.Flexible = 0;
        g.Cross = 0f;
        g.Area = area;
        g.Key = area ? -1 : 0;
        Groups.Push(g);
        return g;
    }

    private static Group Pop()
    {
        var g = Groups.Pop();
        if (g.Key > 0)
        {
            // Takes off the gap after the last item: two buttons 50 wide add up to 108 and are
            // stored as 104. An empty line would give -4, hence the floor at 0.
            current[g.Key] = (Math.Max(0f, g.FixedMain - Gap), g.Flexible, g.Cross);
        }
        // The caller may still read the returned group, but only until the next Push reuses it.
        Spare.Push(g);
        if (Groups.Count > 0)
        {
            var parent = Groups.Peek();
            parent.Cross = Math.Max(parent.Cross, parent.Horizontal ? g.Rect.Height : g.Rect.Width);
        }
        return g;
    }

    private static void Advance(Group g, float size, bool fixedSize)
    {
        if (g.Horizontal)
        {
            g.Cursor.X += size;
        }
        else
        {
            g.Cursor.Y += size;
        }
        // Flexible room stays out of the sum; if it were counted, the next pass would find no room
        // left to share.
        if (fixedSize)
        {
            g.FixedMain += size;
        }
    }

    /// <summary>The next rectangle in the current row or column for content of <paramref name="size"/>.</summary>
    private static Rect Place(Vector2 size, GUIStyle style, GUILayoutOption[] options, bool expandDefault = true)
    {
        var g = Top();
        // By default a style stretches only across the line: width in a column, height in a row.
        var expandWidth = expandDefault && style.stretchWidth && !g.Horizontal;
        var expandHeight = expandDefault && style.stretchHeight && g.Horizontal;
        // Options apply in order and later ones win: Width(80) then ExpandWidth(true) fills a
        // column, while the reverse order gives 80.
        foreach (var o in options)
        {
            switch (o.Type)
            {
                case GUILayoutOption.Kind.Width:
                    size.X = o.Value;
                    expandWidth = false;
                    break;
                case GUILayoutOption.Kind.Height:
                    size.Y = o.Value;
                    expandHeight = false;
                    break;
                case GUILayoutOption.Kind.MinWidth:
                    size.X = Math.Max(size.X, o.Value);
                    break;
                case GUILayoutOption.Kind.MinHeight:
                    size.Y = Math.Max(size.Y, o.Value);
                    break;
                case GUILayoutOption.Kind.ExpandWidth:
                    expandWidth = o.Value > 0f;
                    break;
                case GUILayoutOption.Kind.ExpandHeight:
                    expandHeight = o.Value > 0f;
                    break;
            }
        }
        Rect rect;
        if (g.Horizontal)
        {
            rect = new Rect(g.Cursor.X, g.Rect.Y, size.X, expandHeight ? g.Rect.Height : size.Y);
            Advance(g, size.X + Gap, fixedSize: true);
            // The tallest item sets the row's height for the next pass.
            g.Cross = Math.Max(g.Cross, rect.Height);
        }
        else
        {
            rect = new Rect(g.Rect.X, g.Cursor.Y, expandWidth ? g.Rect.Width : size.X, size.Y);
            Advance(g, size.Y + Gap, fixedSize: true);
            g.Cross = Math.Max(g.Cross, rect.Width);
        }
        return rect;
    }
}
