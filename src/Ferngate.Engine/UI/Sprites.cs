/*
 * Turns a sprite name into a sprite, drawing the picture in code when no image file supplies it.
 * SpriteLibrary.Get answers from its cache or calls Load, which tries a PNG, then the recipe
 * table, then the built-in names. Recipe lines and built-in names both end in SpriteRecipes, where
 * a shape gives each pixel a signed distance to its edge, Shade turns that into a colour and Paint
 * writes the bytes. Fonts stands apart: it keeps glyph filter modes and a version number that
 * rises with each change.
 */
using System.Globalization;
using System.Numerics;

namespace Ferngate.Engine.UI;

/// <summary>
/// Sprites by name: <c>data/sprites/NAME.png</c> when the file exists, else a recipe line of
/// <c>data/sprites/recipes.txt</c> (<c>name kind width height [key=value…]</c>), else a built-in recipe.
/// Kinds: <c>rounded</c> (radius, border, fill, line), <c>circle</c> (fill, line, border), <c>ring</c> (width),
/// <c>arrow</c>, <c>check</c>, <c>bar</c>. Colours are hex (#RRGGBB or #RRGGBBAA). Sprites are made once and kept.
/// </summary>
public static class SpriteLibrary
{
    /// <summary>
    /// Keys compare by ordinal, so "ui/Panel" and "ui/panel" are separate entries.
    /// </summary>
    private static readonly Dictionary<string, Sprite?> Cache = new(StringComparer.Ordinal);
    private static Dictionary<string, string>? recipes;
    /// <summary>
    /// The directory that the recipe table was read from; a different one makes Recipes read again.
    /// </summary>
    private static string? recipesFrom;

    public static Sprite? Get(string name)
    {
        // An entry counts only while its sprite is alive; a destroyed one is loaded again and
        // replaced under the same key.
        if (Cache.TryGetValue(name, out var cached) && cached.IsAlive())
        {
            return cached;
        }
        var sprite = Load(name);
        Cache[name] = sprite;
        return sprite;
    }

    /// <summary>
    /// Empties the sprite cache only. The parsed recipe table stays, so the next Get draws from the
    /// lines already read.
    /// </summary>
    public static void Clear() => Cache.Clear();

    private static Sprite? Load(string name)
    {
        var dir = Path.Combine(Application.DataPath, "sprites");
        var png = Path.Combine(dir, name + ".png");
        if (File.Exists(png))
        {
            try
            {
                var tex = PngDecoder.Decode(File.ReadAllBytes(png));
                tex.Name = name;
                return Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f));
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                // An unreadable PNG does not fall through to the recipes: the name gets an 8 × 8
                // white square, which Get then caches like any other sprite. Other exception types
                // pass to the caller.
                Debug.LogWarning($"Sprite '{png}': {e.Message}; using a plain sprite instead.");
                return SpriteRecipes.Rounded(8, 8, 0, Color.White, Color.Clear, 0);
            }
        }
        var table = Recipes(dir);
        // The table comes before the built-in names, so a recipe line called "ui/panel" replaces
        // the built-in panel. A line that FromLine rejects gives null, not the built-in sprite.
        if (table.TryGetValue(name, out var line))
        {
            return SpriteRecipes.FromLine(line, $"{Path.Combine(dir, "recipes.txt")} ({name})");
        }
        return name switch
        {
            "ui/panel" => SpriteRecipes.Rounded(64, 64, 16, Color.White, Color.Clear, 0),
            "ui/button" => SpriteRecipes.Rounded(48, 48, 12, Color.White, new Color(0, 0, 0, 0.35f), 2),
            "ui/circle" => SpriteRecipes.Circle(64, Color.White, Color.Clear, 0),
            "ui/knob" => SpriteRecipes.Circle(64, Color.White, new Color(0, 0, 0, 0.4f), 3),
            "ui/ring" => SpriteRecipes.Ring(128, 10, Color.White),
            "ui/arrow" => SpriteRecipes.Arrow(64, Color.White),
            "ui/check" => SpriteRecipes.Check(48, Color.White),
            "ui/bar" => SpriteRecipes.Rounded(64, 16, 8, Color.White, Color.Clear, 0),
            _ => null,
        };
    }

    private static Dictionary<string, string> Recipes(string dir)
    {
        if (recipes is not null && recipesFrom == dir)
        {
            return recipes;
        }
        recipesFrom = dir;
        recipes = new Dictionary<string, string>(StringComparer.Ordinal);
        var file = Path.Combine(dir, "recipes.txt");
        if (!File.Exists(file))
        {
            // With no recipe file the empty table is kept, so the disk is not checked again for
            // this directory.
            return recipes;
        }
        foreach (var raw in File.ReadAllLines(file))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            // The name ends at the first space: "ui/tag rounded 32 16" is stored as "ui/tag" with
            // "rounded 32 16". A line without a space is skipped, and a repeated name keeps its
            // last line.
            var cut = line.IndexOf(' ', StringComparison.Ordinal);
            if (cut > 0)
            {
                recipes[line[..cut]] = line[(cut + 1)..].Trim();
            }
        }
        return recipes;
    }
}

/// <summary>Sprites drawn in code: rounded panels (nine-sliced), circles, rings, arrows, check marks.</summary>
public static class SpriteRecipes
{
    /// <summary>The largest side, in pixels, of a sprite drawn from a recipe.</summary>
    public const int MaxRecipeSize = 2048;

    /// <summary>Makes a sprite from a recipe line without its name: <c>kind width height [key=value…]</c>.</summary>
    public static Sprite? FromLine(string line, string where)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[2], CultureInfo.InvariantCulture, out var h))
        {
            Debug.LogWarning($"Sprite recipe {where}: expected 'kind width height', got '{line}'.");
            return null;
        }
        // Checked before anything is allocated: at four bytes a pixel, the largest recipe takes
        // 2048 × 2048 × 4 = 16,777,216 bytes.
        if (w is < 1 or > MaxRecipeSize || h is < 1 or > MaxRecipeSize)
        {
            Debug.LogWarning($"Sprite recipe {where}: {w} × {h} pixels is outside the 1 to {MaxRecipeSize} pixels a side a recipe may draw, in '{line}'.");
            return null;
        }
        var args = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in parts.Skip(3))
        {
            // Parts without a key before '=' are dropped, and a repeated key keeps its last value.
            // Keys that the chosen kind does not read have no effect.
            var eq = p.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                args[p[..eq]] = p[(eq + 1)..];
            }
        }
        // A number that does not parse gives the fallback without a message, whereas Col logs a
        // warning for a bad colour.
        int Int(string key, int fallback) => args.TryGetValue(key, out var v) && int.TryParse(v, CultureInfo.InvariantCulture, out var n) ? n : fallback;
        Color Col(string key, Color fallback)
        {
            if (!args.TryGetValue(key, out var v))
            {
                return fallback;
            }
            if (Color.TryParseHex(v, out var c))
            {
                return c;
            }
            Debug.LogWarning($"Sprite recipe {where}: field '{key}' is not a colour: '{v}'.");
            return fallback;
        }
        var fill = Col("fill", Color.White);
        var stroke = Col("line", Color.Clear);
        switch (parts[0])
        {
            case "rounded":
                return Rounded(w, h, Int("radius", Math.Min(w, h) / 4), fill, stroke, Int("border", 0));
            case "bar":
                // Half the shorter side as radius makes the ends full half circles: 64 × 16 gives
                // 8.
                return Rounded(w, h, Math.Min(w, h) / 2, fill, stroke, Int("border", 0));
            case "circle":
                // Circles, rings, arrows and checks are square and take the shorter side, so
                // "circle 64 32" makes a 32 × 32 sprite.
                return Circle(Math.Min(w, h), fill, stroke, Int("border", 0));
            case "ring":
                // The default band is a tenth of the side but at least 1, since integer division
                // would give 0 for sides below 10.
                return Ring(Math.Min(w, h), Int("width", Math.Max(1, Math.Min(w, h) / 10)), fill);
            case "arrow":
                return Arrow(Math.Min(w, h), fill);
            case "check":
                return Check(Math.Min(w, h), fill);
            default:
                Debug.LogWarning($"Sprite recipe {where}: unknown kind '{parts[0]}'.");
                return null;
        }
    }

    /// <summary>A rounded rectangle whose corners are the nine-slice borders, so it stretches to any size.</summary>
    public static Sprite Rounded(int w, int h, int radius, Color fill, Color line, int lineWidth)
    {
        // A radius above half the shorter side would make opposite corners overlap; 20 on a 48 ×
        // 16 panel becomes 8.
        radius = Math.Clamp(radius, 0, Math.Min(w, h) / 2);
        var tex = Paint(w, h, (x, y) =>
        {
            var d = RoundedDistance(x, y, w, h, radius);
            return Shade(d, fill, line, lineWidth);
        });
        var s = Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f));
        // The borders must cover both the corner and the outline, or stretching the middle would
        // distort them. Radius 12 with a line of 2 gives 12.
        var b = Math.Max(radius, lineWidth);
        s.Border = new Vector4(b, b, b, b);
        return s;
    }

    public static Sprite Circle(int size, Color fill, Color line, int lineWidth)
    {
        var r = size / 2f;
        var tex = Paint(size, size, (x, y) => Shade(MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r)) - r, fill, line, lineWidth));
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    public static Sprite Ring(int size, int width, Color color)
    {
        var r = size / 2f;
        var tex = Paint(size, size, (x, y) =>
        {
            // Distance to the band's centre line, less half its width. For size 128 and width 10
            // that line has radius 59, so the band runs from 54 to 64 and touches the sprite's
            // edge.
            var d = MathF.Abs(MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r)) - (r - width / 2f)) - width / 2f;
            return Shade(d, color, Color.Clear, 0);
        });
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A triangle pointing up.</summary>
    public static Sprite Arrow(int size, Color color)
    {
        var tex = Paint(size, size, (x, y) =>
        {
            // Rows from the top: the tip is at the top centre.
            var half = (y / size) * size * 0.45f;
            // The largest of the three distances keeps only what lies inside both slanted sides
            // and between the top and bottom cuts. At size 64 the top cut is at y = 5.12, where
            // the half width is 2.3, so the tip is slightly blunt.
            var d = Math.Max(MathF.Abs(x - size / 2f) - half, Math.Max(size * 0.08f - y, y - size * 0.92f));
            return Shade(d, color, Color.Clear, 0);
        });
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    public static Sprite Check(int size, Color color)
    {
        var a = new Vector2(size * 0.18f, size * 0.52f);
        var b = new Vector2(size * 0.42f, size * 0.76f);
        var c = new Vector2(size * 0.84f, size * 0.26f);
        // Used as a distance from the centre of the stroke, so the drawn stroke is twice this:
        // 8.64 pixels at size 48.
        var width = size * 0.09f;
        var tex = Paint(size, size, (x, y) =>
        {
            var p = new Vector2(x, y);
            return Shade(Math.Min(Segment(p, a, b), Segment(p, b, c)) - width, color, Color.Clear, 0);
        });
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t to 0..1 measures from the nearer end beyond the segment, which rounds the
        // stroke's ends and its joint. The two ends must differ, as their squared distance is the
        // divisor.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Negative inside, zero on the edge. For a 64 × 64 panel with radius 16, the centre gives -16
    /// - 16 = -32, and the outer corner gives 22.6 - 16 = 6.6, so it stays clear.
    /// </summary>
    private static float RoundedDistance(float x, float y, int w, int h, int r)
    {
        var qx = MathF.Abs(x - w / 2f) - (w / 2f - r);
        var qy = MathF.Abs(y - h / 2f) - (h / 2f - r);
        var outside = new Vector2(Math.Max(qx, 0f), Math.Max(qy, 0f)).Length();
        return outside + Math.Min(Math.Max(qx, qy), 0f) - r;
    }

    // Signed distance (negative inside) to colour, with a soft one-pixel edge and an optional outline.
    private static Color Shade(float d, Color fill, Color line, int lineWidth)
    {
        // Coverage falls from 1 at d = -0.5 through 0.5 on the edge to 0 at d = 0.5.
        var inside = Math.Clamp(0.5f - d, 0f, 1f);
        if (inside <= 0f)
        {
            return Color.Clear;
        }
        var c = fill;
        if (lineWidth > 0 && line.A > 0f)
        {
            // The outline lies inside the edge, so it does not enlarge the shape. With a width of
            // 2 the blend goes from fill at d = -2.5 to line at d = -1.5.
            var onLine = Math.Clamp(d + lineWidth + 0.5f, 0f, 1f);
            c = Color.Lerp(fill, line, onLine);
        }
        // Only alpha is scaled by coverage; the colour channels stay unmultiplied.
        return new Color(c.R, c.G, c.B, c.A * inside);
    }

    private static Texture2D Paint(int w, int h, Func<float, float, Color> shade)
    {
        var tex = new Texture2D(w, h);
        var px = tex.Pixels;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Shades are drawn with y from the top; textures keep the bottom row first.
                var c = shade(x + 0.5f, y + 0.5f);
                // Four bytes a pixel, with rows flipped: in a texture 4 high, y = 0 lands in row
                // 3.
                var i = ((h - 1 - y) * w + x) * 4;
                // Adding 0.5 before the cast rounds to the nearest byte, as the cast alone
                // truncates: 0.5 becomes 128.
                px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f);
                px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f);
                px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f);
                px[i + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f);
            }
        }
        return tex;
    }
}

/// <summary>Per-font drawing settings that the game changes (the texture filtering of a font's glyphs).</summary>
public static class Fonts
{
    private static readonly Dictionary<string, FilterMode> Filters = new(StringComparer.Ordinal);

    /// <summary>Bumped on every change, so a backend can re-apply settings.</summary>
    public static int Version { get; private set; }

    /// <summary>The filtering of a font's glyphs ("" is the default font); bilinear unless set.</summary>
    public static FilterMode GetFilterMode(string font) => Filters.TryGetValue(font ?? "", out var m) ? m : FilterMode.Bilinear;

    internal static void Reset()
    {
        Filters.Clear();
        // The version goes up here too instead of returning to zero, so a backend comparing
        // numbers notices the reset.
        Version++;
    }

    public static void SetFilterMode(string font, FilterMode mode)
    {
        // Null is stored under "", the same key GetFilterMode uses for it. The version rises even
        // when the mode is unchanged.
        Filters[font ?? ""] = mode;
        Version++;
    }
}
