using Raylib_cs;

namespace Ferngate.Desktop;

/// <summary>Image files decoded by the library into engine textures (raw RGBA, row 0 at the bottom).</summary>
public static class RaylibTextures
{
    public static IReadOnlyList<string> Extensions { get; } = [".png"];

    /// <summary>Decodes a PNG; a bad file is logged with its path and gives null. Works without a window.</summary>
    public static unsafe Engine.Texture2D? LoadPng(string fullPath, string resourcePath)
    {
        if (!File.Exists(fullPath))
        {
            Engine.Debug.LogError($"{fullPath}: no such image.");
            return null;
        }
        var image = Raylib.LoadImage(fullPath);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Engine.Debug.LogError($"{fullPath}: not a PNG image this game can read.");
            return null;
        }
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Files store the top row first; textures keep the bottom row first.
            Raylib.ImageFlipVertical(ref image);
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var name = Path.GetFileNameWithoutExtension(resourcePath);
            return new Engine.Texture2D(image.Width, image.Height, bytes) { Name = name };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
