/*
 * Collects the UI into draw lists through one shared mesh builder. Build takes the lists of the
 * previous build back into a pool, runs the layout, then fills one list with world texts and one
 * per canvas frame. The lists are static and reused, so a caller must be done with them before the
 * next Build, and For runs a full Build itself. World-space content needs the Canvas.WorldToScreen
 * function; while that is null, only screen-space canvases are drawn.
 */
using System.Numerics;

namespace Ferngate.Engine.UI;

/// <summary>
/// What the UI draws this frame: one draw list per canvas that draws on its own, bottom first, after a list of
/// the world-space 3D texts. The drawing backend calls <see cref="Build"/> after the 3D pass and draws the lists.
/// </summary>
public static class UiFrame
{
    private static readonly List<UiDrawList> Lists = [];
    private static readonly List<UiDrawList> Pool = [];
    private static readonly UiMeshBuilder Builder = new();

    public static IReadOnlyList<UiDrawList> Build()
    {
        foreach (var l in Lists)
        {
            l.Clear();
            Pool.Add(l);
        }
        Lists.Clear();
        var ui = UiModule.Current;
        ui.Layout();
        var project = Canvas.WorldToScreen;
        if (project is not null && ui.WorldTexts.Count > 0)
        {
            var world = Take();
            foreach (var tm in ui.WorldTexts)
            {
                AddWorldText(world, tm, project);
            }
            Lists.Add(world);
        }
        foreach (var frame in ui.Frames)
        {
            var canvas = frame.Canvas;
            if (!canvas.IsScreenSpace && project is null)
            {
                continue;
            }
            var list = Take();
            list.Canvas = canvas;
            foreach (var n in frame.Nodes)
            {
                if (!n.Draw || !n.Graphic.IsAlive())
                {
                    continue;
                }
                var g = n.Graphic;
                var tint = g.StateTint;
                // The node's alpha multiplies the tint's: 0.8 with 0.5 gives 0.4. Only world-space
                // canvases get the projection.
                Builder.Begin(list, g.Transform.LocalToWorldMatrix, new Color(tint.R, tint.G, tint.B, tint.A * n.Alpha), n.Clip,
                    canvas.IsScreenSpace ? null : project);
                g.PopulateMesh(Builder);
                // Comes after PopulateMesh so that the band is added behind the image's own mesh
                // in the list and draws over it.
                if (g is Image && g.GetComponent<ShineEffect>() is { } shine && shine.IsActiveAndEnabled)
                {
                    shine.AddBand(Builder, g.RectTransform.Rect);
                }
            }
            Lists.Add(list);
        }
        return Lists;
    }

    /// <summary>The list of one canvas as last built, for tests and tools.</summary>
    public static UiDrawList? For(Canvas canvas)
    {
        foreach (var l in Build())
        {
            if (ReferenceEquals(l.Canvas, canvas))
            {
                return l;
            }
        }
        return null;
    }

    private static UiDrawList Take()
    {
        if (Pool.Count == 0)
        {
            return new UiDrawList();
        }
        var l = Pool[^1];
        Pool.RemoveAt(Pool.Count - 1);
        return l;
    }

    private static void AddWorldText(UiDrawList list, TextMesh tm, Func<Vector3, Vector2?> project)
    {
        if (!tm.IsAlive() || !tm.IsActiveAndEnabled || tm.InCanvas)
        {
            return;
        }
        var t = tm.Transform;
        // The text's origin and a point one line height above it are both projected, and their
        // distance on screen becomes the font size in pixels. With the points at (400, 300) and
        // (400, 276) the size is 24. If either has no screen position, the text is skipped.
        if (project(t.Position) is not { } centre || project(t.Position + t.Up * tm.WorldLineHeight) is not { } top)
        {
            return;
        }
        var pixels = (top - centre).Length();
        if (pixels < 1f || pixels > 4096f)
        {
            return;
        }
        var s = tm.WorldSettings();
        s.Size = (int)MathF.Round(pixels);
        var layout = tm.LayoutWith(s, default);
        // The matrix only moves the glyphs, so the text stays upright on the screen however its
        // object is turned.
        Builder.Begin(list, Matrix4x4.CreateTranslation(centre.X, centre.Y, 0f), tm.StateTint, null);
        foreach (var g in layout.Glyphs)
        {
            Builder.AddGlyph(g.Codepoint, g.Position, layout.FontSize, tm.Color, tm.Font, tm.FontStyle);
        }
    }
}
