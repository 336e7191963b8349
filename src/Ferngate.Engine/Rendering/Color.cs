/*
 * Represents colours as four unclamped floats and converts them to and from bytes, hex text and
 * names. Arithmetic and unclamped interpolation may leave 0..1; the range is enforced only when a
 * channel becomes a byte. Text enters through TryParseHtmlString, which looks up names itself and
 * hands '#'-led strings to TryParseHex, where digits become bytes and then floats. Both parsers
 * report failure through their return value and set the output to opaque black.
 */
using System.Globalization;
using System.Numerics;

namespace Ferngate.Engine;

/// <summary>A colour of four floats, normally 0..1; alpha 1 is opaque.</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    /// <summary>
    /// Not pure yellow: the channels equal bytes 255, 235 and 4, so this differs from the parsed
    /// name "yellow", which is (1, 1, 0).
    /// </summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Grey => Gray;
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Perceived brightness, 0..1.</summary>
    public readonly float Grayscale => (0.299f * R) + (0.587f * G) + (0.114f * B);

    public readonly float MaxColorComponent => MathF.Max(R, MathF.Max(G, B));

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0 to 1 at t = 1.5 a channel becomes 1.5. Alpha is
    /// interpolated like the other channels.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>
    /// Dividing by 255 maps the full byte range onto 0..1, and ToByte recovers the same byte: 128
    /// becomes about 0.502 and rounds back to 128.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The channel as a byte, clamped.</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    /// <summary>
    /// Reads "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the '#' may be left out). On failure
    /// <paramref name="color"/> is black and the caller's own colour should stay as it was.
    /// </summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Set before any check so that each early return leaves opaque black; the parsed colour is
        // assigned only once all channels have been read.
        color = Black;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        var s = text.AsSpan().Trim();
        // The blank check above guarantees at least one character after trimming, so this index is
        // valid. A lone "#" becomes empty here and fails the length test.
        if (s[0] == '#')
        {
            s = s[1..];
        }
        if (s.Length is not (3 or 4 or 6 or 8))
        {
            return false;
        }
        // Alpha starts at 255, so the three-channel forms come out opaque.
        Span<byte> channels = [0, 0, 0, 255];
        var digits = s.Length is 3 or 4 ? 1 : 2;
        for (var i = 0; i < s.Length / digits; i++)
        {
            // This number style accepts hex digits only, so a sign or inner space makes the whole
            // parse fail.
            if (!byte.TryParse(s.Slice(i * digits, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            {
                return false;
            }
            // Multiplying by 17 repeats a single digit: 8 becomes 136 (hex 88) and F becomes 255,
            // so "#F80" equals "#FF8800".
            channels[i] = digits == 1 ? (byte)(value * 17) : value;
        }
        color = FromBytes(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>"RRGGBB" without '#'.</summary>
    public readonly string ToHexRgb() => $"{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}";

    /// <summary>"RRGGBBAA" without '#'.</summary>
    public readonly string ToHexRgba() => ToHexRgb() + ToByte(A).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// The operators treat alpha like any other channel and do not clamp: adding two opaque colours
    /// gives alpha 2.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too, so halving opaque white gives alpha 0.5; use WithAlpha afterwards to
    /// keep the opacity.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);

    public static Color operator *(float f, Color a) => a * f;

    public static Color operator /(Color a, float f) => new(a.R / f, a.G / f, a.B / f, a.A / f);

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Exact float comparison without tolerance: FromBytes(128, 128, 128) is not equal to Gray,
    /// although both print as "808080".
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}

/// <summary>Colour strings as scene data and game code write them.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Lookup ignores case. Some names differ from the Color properties: "green" is half-bright,
    /// while "lime" gives Color.Green.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.Red,
        ["cyan"] = Color.Cyan,
        ["blue"] = Color.Blue,
        ["darkblue"] = new(0f, 0f, 0.627f),
        ["lightblue"] = new(0.678f, 0.847f, 0.902f),
        ["purple"] = new(0.502f, 0f, 0.502f),
        ["yellow"] = new(1f, 1f, 0f),
        ["lime"] = Color.Green,
        ["fuchsia"] = Color.Magenta,
        ["magenta"] = Color.Magenta,
        ["white"] = Color.White,
        ["silver"] = new(0.753f, 0.753f, 0.753f),
        ["grey"] = new(0.502f, 0.502f, 0.502f),
        ["gray"] = new(0.502f, 0.502f, 0.502f),
        ["black"] = Color.Black,
        ["orange"] = new(1f, 0.647f, 0f),
        ["brown"] = new(0.647f, 0.165f, 0.165f),
        ["maroon"] = new(0.502f, 0f, 0f),
        ["green"] = new(0f, 0.502f, 0f),
        ["olive"] = new(0.502f, 0.502f, 0f),
        ["navy"] = new(0f, 0f, 0.502f),
        ["teal"] = new(0f, 0.502f, 0.502f),
        ["aqua"] = Color.Cyan,
    };

    /// <summary>A '#'-led hex colour or a colour name; anything else fails and leaves the caller's colour alone.</summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // Null passes on to TryParseHex, which rejects it. Hex digits without '#' are treated as a
        // name here, so "FF0000" fails although TryParseHex alone would accept it.
        if (text is not null && !text.StartsWith('#'))
        {
            if (Named.TryGetValue(text.Trim(), out color))
            {
                return true;
            }
            // A failed lookup leaves the default value, whose alpha is 0; this replaces it with
            // opaque black to match TryParseHex.
            color = Color.Black;
            return false;
        }
        return Color.TryParseHex(text, out color);
    }

    public static string ToHtmlStringRGB(Color color) => color.ToHexRgb();

    public static string ToHtmlStringRGBA(Color color) => color.ToHexRgba();
}
