using System.Buffers.Binary;
using System.Diagnostics;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using RL = Raylib_cs;

namespace Ferngate.Desktop.UI;

/// <summary>Which font file draws which script.</summary>
internal enum Script
{
    Latin,
    Arabic,
    Cjk,
    Symbols,
}

/// <summary>
/// The system fonts the UI draws with, found through fontconfig (or known paths under /usr/share/fonts):
/// Noto Sans for Latin, Cyrillic, Greek and Vietnamese, Noto Sans Arabic, Noto Sans CJK for Japanese and
/// Chinese, DejaVu Sans for symbols and as the fallback. Each font is loaded with only the code points the
/// texts use; a new code point reloads that font before the next frame. With no font file at all the
/// library's built-in font is used, with a warning.
/// </summary>
internal sealed class FontLibrary : ITextMeasurer, IDisposable
{
    public const int BaseSize = 48;

    private const string Noto = "/usr/share/fonts/truetype/noto/";

    private static readonly (Script Script, FontStyle Style, string Pattern, string[] Known)[] Wanted =
    [
        (Script.Latin, FontStyle.Normal, "Noto Sans", [Noto + "NotoSans-Regular.ttf"]),
        (Script.Latin, FontStyle.Bold, "Noto Sans:bold", [Noto + "NotoSans-Bold.ttf"]),
        (Script.Latin, FontStyle.Italic, "Noto Sans:italic", [Noto + "NotoSans-Italic.ttf"]),
        (Script.Latin, FontStyle.BoldAndItalic, "Noto Sans:bold:italic", [Noto + "NotoSans-BoldItalic.ttf"]),
        (Script.Arabic, FontStyle.Normal, "Noto Sans Arabic", [Noto + "NotoSansArabic-Regular.ttf"]),
        (Script.Arabic, FontStyle.Bold, "Noto Sans Arabic:bold", [Noto + "NotoSansArabic-Bold.ttf"]),
        (Script.Cjk, FontStyle.Normal, "Noto Sans CJK JP", ["/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", Noto + "NotoSansCJK-Regular.ttc"]),
        (Script.Symbols, FontStyle.Normal, "DejaVu Sans", ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"]),
    ];

    private readonly Dictionary<(Script, FontStyle), FontFile> fonts = [];
    private readonly Dictionary<(string, FontStyle), FontFile?> named = [];
    private bool warnedBuiltin;

    public FontLibrary()
    {
        foreach (var (script, style, pattern, known) in Wanted)
        {
            var path = Find(pattern, known);
            // A style fontconfig answers with the plain face is left to the plain entry.
            if (path is not null && (style == FontStyle.Normal || !fonts.Values.Any(f => f.Path == path)))
            {
                fonts[(script, style)] = new FontFile(path);
            }
        }
        if (fonts.Count == 0)
        {
            Debug.LogWarning("UI fonts: no Noto or DejaVu font was found (install fonts-noto-core and fonts-noto-cjk); using the built-in font, which shows Latin letters only.");
            warnedBuiltin = true;
        }
    }

    /// <summary>The font file that draws each script, for the log and for tests.</summary>
    public IReadOnlyDictionary<string, string> Files => fonts.ToDictionary(static p => p.Key.Item2 == FontStyle.Normal ? p.Key.Item1.ToString() : $"{p.Key.Item1} {p.Key.Item2}", static p => p.Value.Path);

    /// <summary>Adds the code points of texts (the localisation tables) before they are first drawn.</summary>
    public void Preload(IEnumerable<string> texts)
    {
        var set = GlyphSet.Collect(texts);
        foreach (var cp in set)
        {
            FileFor("", FontStyle.Normal, cp)?.Want(cp);
        }
    }

    /// <summary>Loads what was asked for since the last call; true when any font changed.</summary>
    public bool Refresh()
    {
        var changed = false;
        foreach (var f in fonts.Values)
        {
            changed |= f.Refresh();
        }
        foreach (var f in named.Values)
        {
            changed |= f?.Refresh() ?? false;
        }
        if (changed)
        {
            TextLayout.MetricsVersion++;
        }
        return changed;
    }

    /// <summary>The loaded font and glyph index that draw a code point, asking for it when it is not loaded yet.</summary>
    public (RL.Font Font, int Index, FontFile? File) Glyph(string fontName, FontStyle style, int codepoint)
    {
        var file = FileFor(fontName, style, codepoint);
        if (file is not null)
        {
            file.Want(codepoint);
            if (file.Loaded is { } font && file.Has(codepoint))
            {
                return (font, RL.Raylib.GetGlyphIndex(font, codepoint), file);
            }
        }
        var builtin = RL.Raylib.GetFontDefault();
        return (builtin, RL.Raylib.GetGlyphIndex(builtin, codepoint), null);
    }

    public unsafe float Advance(string font, FontStyle style, int codepoint, float size)
    {
        if (TextLayout.IsCombiningMark(codepoint))
        {
            return 0f;
        }
        var file = FileFor(font, style, codepoint);
        if (file?.Loaded is { } f && file.Has(codepoint))
        {
            var index = RL.Raylib.GetGlyphIndex(f, codepoint);
            var g = f.Glyphs[index];
            var advance = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[index].Width;
            return advance * file.PixelsPerEm(size) / f.BaseSize;
        }
        file?.Want(codepoint);
        return TextLayout.IsWide(codepoint) ? size : size * 0.55f;
    }

    public float LineHeight(string font, float size) => (Primary(font)?.LineHeightPerEm ?? 1.3f) * size;

    public float Ascent(string font, float size) => (Primary(font)?.AscentPerEm ?? 1f) * size;

    private FontFile? Primary(string font) => FileFor(font, FontStyle.Normal, 'A');

    internal FontFile? FileFor(string fontName, FontStyle style, int codepoint)
    {
        var script = ScriptOf(codepoint);
        if (fontName.Length > 0 && script == Script.Latin)
        {
            if (!named.TryGetValue((fontName, style), out var own))
            {
                // A named family draws Latin text; other scripts keep the game's fonts.
                var pattern = style switch
                {
                    FontStyle.Bold => fontName + ":bold",
                    FontStyle.Italic => fontName + ":italic",
                    FontStyle.BoldAndItalic => fontName + ":bold:italic",
                    _ => fontName,
                };
                var path = Find(pattern, []);
                own = path is not null && !fonts.Values.Any(f => f.Path == path) ? new FontFile(path) : null;
                named[(fontName, style)] = own;
            }
            if (own is not null)
            {
                return own;
            }
        }
        if (fonts.TryGetValue((script, style), out var file) || fonts.TryGetValue((script, FontStyle.Normal), out file)
            || fonts.TryGetValue((Script.Latin, FontStyle.Normal), out file) || fonts.TryGetValue((Script.Symbols, FontStyle.Normal), out file))
        {
            return file;
        }
        if (!warnedBuiltin)
        {
            warnedBuiltin = true;
            Debug.LogWarning("UI fonts: no font file; using the built-in font.");
        }
        return null;
    }

    internal static Script ScriptOf(int c)
    {
        if (Bidi.IsRightToLeft(c))
        {
            return Script.Arabic;
        }
        if (TextLayout.IsWide(c) || c is >= 0x3000 and <= 0x30FF)
        {
            return Script.Cjk;
        }
        if (c is >= 0x2190 and <= 0x2BFF)
        {
            return Script.Symbols;
        }
        return Script.Latin;
    }

    /// <summary>A font file by family through fontconfig (fixed arguments, no shell), else a known path.</summary>
    private static string? Find(string family, string[] known)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{family}\n%{file}");
            info.ArgumentList.Add(family);
            using var p = Process.Start(info);
            if (p is not null)
            {
                var output = p.StandardOutput.ReadToEnd();
                p.WaitForExit(5000);
                var lines = output.Split('\n');
                // fc-match always answers; take it only when the family it found is the one asked for.
                var name = family.Split(':')[0];
                if (lines.Length >= 2 && File.Exists(lines[1]) && lines[0].Split(',').Any(f => f.Trim().Equals(name, StringComparison.OrdinalIgnoreCase)))
                {
                    return lines[1];
                }
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: the known paths below.
        }
        return known.FirstOrDefault(File.Exists);
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values)
        {
            f.Dispose();
        }
        foreach (var f in named.Values)
        {
            f?.Dispose();
        }
        fonts.Clear();
        named.Clear();
    }
}

/// <summary>One font file, loaded at <see cref="FontLibrary.BaseSize"/> pixels with the code points asked for.</summary>
internal sealed class FontFile(string path) : IDisposable
{
    private readonly SortedSet<int> wanted = [.. Enumerable.Range(0x20, 0x5F)];
    private readonly HashSet<int> loadedSet = [];
    private bool dirty = true;
    private (float Ascent, float Descent, float Gap, float UnitsPerEm)? metrics;

    public string Path { get; } = path;

    public RL.Font? Loaded { get; private set; }

    public FilterMode Filter { get; private set; } = FilterMode.Bilinear;

    public bool Has(int codepoint) => loadedSet.Contains(codepoint);

    public void Want(int codepoint)
    {
        if (!loadedSet.Contains(codepoint) && wanted.Add(codepoint))
        {
            dirty = true;
        }
    }

    /// <summary>Raylib sizes a font by ascent minus descent; the UI sizes it by the em, as font sizes usually are.</summary>
    public float PixelsPerEm(float size)
    {
        var m = Metrics();
        return size * (m.Ascent - m.Descent) / m.UnitsPerEm;
    }

    public float AscentPerEm => Metrics().Ascent / Metrics().UnitsPerEm;

    public float LineHeightPerEm
    {
        get
        {
            var m = Metrics();
            return (m.Ascent - m.Descent + m.Gap) / m.UnitsPerEm;
        }
    }

    public void ApplyFilter(FilterMode mode)
    {
        if (Loaded is { } f && mode != Filter)
        {
            RL.Raylib.SetTextureFilter(f.Texture, mode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
            Filter = mode;
        }
    }

    public bool Refresh()
    {
        if (!dirty || !RL.Raylib.IsWindowReady())
        {
            return false;
        }
        dirty = false;
        var codepoints = wanted.ToArray();
        var font = LoadFont(codepoints);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            Debug.LogWarning($"UI fonts: '{Path}' could not be loaded; its texts use the built-in font.");
            return false;
        }
        if (Loaded is { } old)
        {
            RL.Raylib.UnloadFont(old);
        }
        RL.Raylib.SetTextureFilter(font.Texture, Filter == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        Loaded = font;
        loadedSet.Clear();
        loadedSet.UnionWith(codepoints);
        return true;
    }

    private byte[]? faceData;

    // The window library reads single fonts only; the first face of a collection is pulled out into a font of its own.
    private RL.Font LoadFont(int[] codepoints)
    {
        if (!Path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
        {
            return RL.Raylib.LoadFontEx(Path, FontLibrary.BaseSize, codepoints, codepoints.Length);
        }
        try
        {
            faceData ??= FirstFace(File.ReadAllBytes(Path));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"UI fonts: cannot read the collection '{Path}': {e.Message}");
            return default;
        }
        var type = BinaryPrimitives.ReadUInt32BigEndian(faceData) == 0x4F54544F ? ".otf" : ".ttf";
        return RL.Raylib.LoadFontFromMemory(type, faceData, FontLibrary.BaseSize, codepoints, codepoints.Length);
    }

    /// <summary>Copies the first face of a font collection into a standalone font file image.</summary>
    internal static byte[] FirstFace(byte[] ttc)
    {
        if (ttc.Length < 16 || !ttc.AsSpan(0, 4).SequenceEqual("ttcf"u8))
        {
            throw new InvalidDataException("not a font collection");
        }
        var face = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(12));
        var count = BinaryPrimitives.ReadUInt16BigEndian(ttc.AsSpan(face + 4));
        var headerSize = 12 + count * 16;
        var size = headerSize;
        for (var i = 0; i < count; i++)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(face + 12 + i * 16 + 12));
            size += (length + 3) & ~3;
        }
        var output = new byte[size];
        ttc.AsSpan(face, 12).CopyTo(output);
        var at = headerSize;
        for (var i = 0; i < count; i++)
        {
            var record = face + 12 + i * 16;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(record + 12));
            if (offset < 0 || length < 0 || offset + length > ttc.Length)
            {
                throw new InvalidDataException("table outside the file");
            }
            ttc.AsSpan(record, 16).CopyTo(output.AsSpan(12 + i * 16));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + i * 16 + 8), (uint)at);
            ttc.AsSpan(offset, length).CopyTo(output.AsSpan(at));
            at += (length + 3) & ~3;
        }
        return output;
    }

    private (float Ascent, float Descent, float Gap, float UnitsPerEm) Metrics() => metrics ??= ReadMetrics(Path);

    /// <summary>Ascent, descent and line gap from the font's 'hhea' table and units per em from 'head' (first face of a collection).</summary>
    private static (float, float, float, float) ReadMetrics(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            var head = new byte[12];
            stream.ReadExactly(head);
            long offset = 0;
            if (head.AsSpan(0, 4).SequenceEqual("ttcf"u8))
            {
                var first = new byte[4];
                stream.ReadExactly(first);
                offset = BinaryPrimitives.ReadUInt32BigEndian(first);
                stream.Position = offset;
                stream.ReadExactly(head);
            }
            var tables = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(4));
            var dir = new byte[tables * 16];
            stream.ReadExactly(dir);
            float ascent = 0, descent = 0, gap = 0, upm = 0;
            for (var i = 0; i < tables; i++)
            {
                var tag = System.Text.Encoding.ASCII.GetString(dir, i * 16, 4);
                var at = BinaryPrimitives.ReadUInt32BigEndian(dir.AsSpan(i * 16 + 8));
                var buffer = new byte[20];
                if (tag == "hhea")
                {
                    stream.Position = at;
                    stream.ReadExactly(buffer);
                    ascent = BinaryPrimitives.ReadInt16BigEndian(buffer.AsSpan(4));
                    descent = BinaryPrimitives.ReadInt16BigEndian(buffer.AsSpan(6));
                    gap = BinaryPrimitives.ReadInt16BigEndian(buffer.AsSpan(8));
                }
                else if (tag == "head")
                {
                    stream.Position = at;
                    stream.ReadExactly(buffer);
                    upm = BinaryPrimitives.ReadUInt16BigEndian(buffer.AsSpan(18));
                }
            }
            if (upm > 0 && ascent > descent)
            {
                return (ascent, descent, gap, upm);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogWarning($"UI fonts: cannot read the metrics of '{path}': {e.Message}");
        }
        return (800f, -200f, 0f, 1000f);
    }

    public void Dispose()
    {
        if (Loaded is { } f && RL.Raylib.IsWindowReady())
        {
            RL.Raylib.UnloadFont(f);
        }
        Loaded = null;
    }
}
