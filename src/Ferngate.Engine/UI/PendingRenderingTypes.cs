// Stand-ins for the drawing types that Rendering/ provides; the lead deletes this file at merge.
// Only the members listed in the UI report are used, so the swap is clean.
using System.Globalization;
using System.Numerics;

namespace Ferngate.Engine;

public struct Color(float r, float g, float b, float a = 1f)
{
    public float R = r;
    public float G = g;
    public float B = b;
    public float A = a;

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static bool TryParseHex(string text, out Color color)
    {
        color = White;
        var s = text.StartsWith('#') ? text[1..] : text;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }
        if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}

public enum FilterMode
{
    Point,
    Bilinear,
}

public class Texture2D : EngineObject
{
    public Texture2D(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA, 4 bytes a pixel, rows from the top.</summary>
    public byte[] Pixels { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
}

public class Sprite : EngineObject
{
    public Texture2D Texture { get; private set; } = null!;

    /// <summary>The sprite's area of the texture in pixels, y from the bottom of the texture.</summary>
    public Rect Rect { get; private set; }

    /// <summary>Normalized pivot within <see cref="Rect"/>.</summary>
    public Vector2 Pivot { get; private set; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot) =>
        new() { Texture = texture, Rect = rect, Pivot = pivot, Name = texture.Name };
}
