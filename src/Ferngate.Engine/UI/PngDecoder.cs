using StbImageSharp;

namespace Ferngate.Engine.UI;

/// <summary>Reads PNG files of every kind (any bit depth, palette, interlaced) into RGBA textures.</summary>
public static class PngDecoder
{
    private const int MaxSide = 8192;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static Texture2D Decode(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }
        ImageResult image;
        try
        {
            // The header's size is checked before any pixel memory is taken for it.
            var info = ImageInfo.FromStream(new MemoryStream(file, writable: false))
                ?? throw new InvalidDataException("unreadable PNG header");
            if (info.Width is <= 0 or > MaxSide || info.Height is <= 0 or > MaxSide)
            {
                throw new InvalidDataException("bad image size");
            }
            image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            // The decoder reports a damaged file with a plain exception; callers expect bad data to say so.
            throw new InvalidDataException($"damaged PNG file ({e.Message})", e);
        }
        var width = image.Width;
        var height = image.Height;
        var tex = new Texture2D(width, height);
        var stride = width * 4;
        for (var y = 0; y < height; y++)
        {
            // Files store the top row first; textures keep the bottom row first.
            image.Data.AsSpan(y * stride, stride).CopyTo(tex.Pixels.AsSpan((height - 1 - y) * stride, stride));
        }
        return tex;
    }
}
