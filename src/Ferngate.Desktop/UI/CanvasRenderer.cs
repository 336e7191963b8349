using Ferngate.Engine;
using Ferngate.Engine.UI;
using RL = Raylib_cs;

namespace Ferngate.Desktop.UI;

/// <summary>
/// Draws the UI with Raylib after the 3D pass: the canvases (triangles for images and fills, glyphs from the
/// system fonts, scissor rectangles for masks), then runs the immediate-mode pass and draws what it made.
/// The window must be open. Call <see cref="DrawAll"/> once a frame between BeginDrawing and EndDrawing,
/// after the 3D views, in place of <see cref="Runtime.RunGuiPass"/>.
/// </summary>
public static class CanvasRenderer
{
    // Indices per rlgl batch run (a multiple of 3); the default batch holds 8192 quads.
    private const int BatchVertices = 6000;

    // OpenGL blend factors and equation.
    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    private static readonly Dictionary<Texture2D, RL.Texture2D> Textures = new(ReferenceEqualityComparer.Instance);
    private static FontLibrary? fonts;
    private static int fontsVersion = -1;

    /// <summary>The font files in use by script, after the first draw (for the log and tests).</summary>
    public static IReadOnlyDictionary<string, string> FontFiles =>
        fonts?.Files ?? new Dictionary<string, string>();

    public static void DrawAll()
    {
        EnsureFonts();
        var height = Screen.Height;
        // Colours blend over what is below; the target's own alpha only grows, so a see-through panel drawn
        // into the frame image never makes that image itself see-through when it is shown or saved.
        RL.Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        RL.Raylib.BeginBlendMode(RL.BlendMode.CustomSeparate);
        var lists = UiFrame.Build();
        // The glyphs that laying out asked for load before anything is drawn, so that no text shows
        // missing-glyph boxes for a frame; new glyphs change the metrics, so the frame is laid out again.
        for (var pass = 0; pass < 3 && fonts!.Refresh(); pass++)
        {
            lists = UiFrame.Build();
        }
        // By index: a foreach over the interface would box its enumerator every frame.
        for (var i = 0; i < lists.Count; i++)
        {
            Draw(lists[i], height);
        }
        Runtime.RunGuiPass();
        if (ImmediateGui.PassFrame == Time.FrameCount)
        {
            Draw(ImmediateGui.DrawList, height);
        }
        RL.Raylib.EndBlendMode();
        fonts!.Refresh();
    }

    /// <summary>Makes the fonts ready and loads the glyphs of these texts (the localisation tables) before they are drawn.</summary>
    public static void Preload(IEnumerable<string> texts)
    {
        EnsureFonts();
        fonts!.Preload(texts);
        fonts.Refresh();
    }

    /// <summary>Uploads a texture again after its pixels changed.</summary>
    public static void Invalidate(Texture2D texture)
    {
        if (Textures.Remove(texture, out var old))
        {
            RL.Raylib.UnloadTexture(old);
        }
    }

    /// <summary>Lets go of the fonts and textures (before the window closes).</summary>
    public static void Shutdown()
    {
        foreach (var t in Textures.Values)
        {
            RL.Raylib.UnloadTexture(t);
        }
        Textures.Clear();
        fonts?.Dispose();
        fonts = null;
        TextLayout.Measurer = FixedTextMeasurer.Instance;
    }

    private static void EnsureFonts()
    {
        if (fonts is not null)
        {
            return;
        }
        fonts = new FontLibrary();
        TextLayout.Measurer = fonts;
        var tables = Path.Combine(Application.DataPath, "localization");
        if (Directory.Exists(tables))
        {
            var texts = new List<string>();
            foreach (var file in Directory.EnumerateFiles(tables, "*.txt"))
            {
                texts.AddRange(GlyphSet.TableValues(File.ReadAllText(file)));
            }
            fonts.Preload(texts);
        }
        fonts.Refresh();
        foreach (var (script, file) in fonts.Files)
        {
            Debug.Log($"UI fonts: {script} from {file}");
        }
    }

    private static void Draw(UiDrawList list, int height)
    {
        if (list.Commands.Length == 0)
        {
            return;
        }
        RL.Rlgl.DisableBackfaceCulling();
        Rect? scissor = null;
        foreach (var cmd in list.Commands)
        {
            if (cmd.Clip != scissor)
            {
                if (scissor is not null)
                {
                    RL.Raylib.EndScissorMode();
                }
                scissor = cmd.Clip;
                if (scissor is { } c)
                {
                    RL.Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(height - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                }
            }
            if (cmd.Kind == UiDrawKind.Triangles)
            {
                DrawTriangles(list, cmd, height);
            }
            else
            {
                DrawGlyphs(list, cmd, height);
            }
        }
        if (scissor is not null)
        {
            RL.Raylib.EndScissorMode();
        }
        // The quads wind the other way once flipped to the window's rows: send them while culling is still off.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private static void DrawTriangles(UiDrawList list, UiDrawCommand cmd, int height)
    {
        var id = cmd.Texture is null ? RL.Rlgl.GetTextureIdDefault() : Upload(cmd.Texture).Id;
        var vertices = list.Vertices;
        var indices = list.Indices;
        var end = cmd.Start + cmd.Count;
        // Each triangle goes as a quad with its last corner twice: the batch keeps one mode (quads) for
        // everything, as the library's own shapes do, so textures and draw calls never get out of step.
        for (var start = cmd.Start; start < end; start += BatchVertices)
        {
            var stop = Math.Min(end, start + BatchVertices);
            RL.Rlgl.CheckRenderBatchLimit((stop - start) / 3 * 4);
            RL.Rlgl.SetTexture(id);
            RL.Rlgl.Begin(RL.DrawMode.Quads);
            for (var i = start; i + 2 < stop; i += 3)
            {
                Vertex(vertices[indices[i]], height);
                Vertex(vertices[indices[i + 1]], height);
                Vertex(vertices[indices[i + 2]], height);
                Vertex(vertices[indices[i + 2]], height);
            }
            RL.Rlgl.End();
            RL.Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(in UiVertex v, int height)
    {
        RL.Rlgl.Color4ub(Byte(v.Color.R), Byte(v.Color.G), Byte(v.Color.B), Byte(v.Color.A));
        RL.Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        RL.Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
    }

    private static unsafe void DrawGlyphs(UiDrawList list, UiDrawCommand cmd, int height)
    {
        var glyphs = list.Glyphs;
        var version = Fonts.Version;
        for (var i = cmd.Start; i < cmd.Start + cmd.Count; i++)
        {
            var g = glyphs[i];
            var (font, index, file) = fonts!.Glyph(g.Font ?? "", g.Style, g.Codepoint);
            if (font.GlyphCount <= 0 || index < 0 || index >= font.GlyphCount)
            {
                continue;
            }
            if (file is not null && version != fontsVersion)
            {
                file.ApplyFilter(Fonts.GetFilterMode(g.Font ?? ""));
            }
            var rec = font.Recs[index];
            var info = font.Glyphs[index];
            float pad = font.GlyphPadding;
            var pixels = file?.PixelsPerEm(g.Size) ?? g.Size;
            var s = pixels / Math.Max(1, font.BaseSize);
            var ascent = (file?.AscentPerEm ?? 0.8f) * g.Size;
            var qx = (info.OffsetX - pad) * s;
            var qy = -ascent + (info.OffsetY - pad) * s;
            var src = new RL.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            var dst = new RL.Rectangle(g.Position.X, height - g.Position.Y, src.Width * s, src.Height * s);
            var color = new RL.Color(Byte(g.Color.R), Byte(g.Color.G), Byte(g.Color.B), Byte(g.Color.A));
            RL.Raylib.DrawTexturePro(font.Texture, src, dst, new System.Numerics.Vector2(-qx, -qy), -g.Rotation, color);
        }
        fontsVersion = version;
    }

    private static unsafe RL.Texture2D Upload(Texture2D texture)
    {
        if (Textures.TryGetValue(texture, out var t))
        {
            return t;
        }
        fixed (byte* p = texture.Pixels)
        {
            var image = new RL.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            t = RL.Raylib.LoadTextureFromImage(image);
        }
        RL.Raylib.SetTextureFilter(t, texture.FilterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        Textures[texture] = t;
        return t;
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
