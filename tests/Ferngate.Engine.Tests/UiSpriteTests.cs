/*
 * Checks where sprites come from: PNG files, text recipes and built-ins, reached through
 * SpriteLibrary, Resources or scene data. Tests write files into a temporary directory and point
 * Application.DataPath at it before the first lookup. The PNG images are assembled in memory by
 * Png and Chunk, so a test controls the exact row filters, depth and size the decoder meets.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Ferngate.Engine.UI;

namespace Ferngate.Engine.Tests;

public sealed class UiSpriteTests : EngineTest, IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so tests do not see each other's files.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("ferngate-sprites-").FullName;

    /// <summary>
    /// This hides the base method, and listing IDisposable again on the class makes the interface
    /// call land here. The base must therefore be called by hand, or its clean-up would be skipped.
    /// </summary>
    public new void Dispose()
    {
        Directory.Delete(dir, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void SpritesComeFromPngFilesThenRecipesThenBuiltIns()
    {
        Directory.CreateDirectory(Path.Combine(dir, "sprites", "ui"));
        Application.DataPath = dir;
        // A 2×2 RGBA image, rows filtered with "sub" and "up".
        File.WriteAllBytes(Path.Combine(dir, "sprites", "ui", "tiny.png"), Png(2, 2, [1, 255, 0, 0, 255, 1, 1, 1, 0, 2, 0, 0, 255, 0, 0, 255, 0, 0]));
        // Of the three recipes, one is valid, one has a word where its width belongs, and one is
        // wider than the limit.
        File.WriteAllText(Path.Combine(dir, "sprites", "recipes.txt"), "# comment\nui/pill bar 40 10 fill=#00FF00\nui/bad rounded wide 10\nui/huge bar 4096 10\n");

        var tiny = SpriteLibrary.Get("ui/tiny")!;
        // Textures keep the bottom row first: the file's second row comes first.
        Assert.Equal([255, 0, 0, 255, 0, 1, 1, 255], tiny.Texture.Pixels[8..]);
        // The "up" row adds the pixels above: 0, 0, 255, 0 on 255, 0, 0, 255 gives 255, 0, 255,
        // 255.
        Assert.Equal([255, 0, 255, 255, 0, 0, 1, 255], tiny.Texture.Pixels[..8]);

        var pill = SpriteLibrary.Get("ui/pill")!;
        Assert.Equal((40, 10), (pill.Texture.Width, pill.Texture.Height));
        Assert.Equal(5f, pill.Border.X);
        // Row 5, column 20, four bytes a pixel: byte 880.
        var centre = (5 * 40 + 20) * 4;
        Assert.Equal([0, 255, 0, 255], pill.Texture.Pixels[centre..(centre + 4)]);
        Assert.Equal(0, pill.Texture.Pixels[3]);   // the rounded corner is clear

        Assert.Null(SpriteLibrary.Get("ui/bad"));
        Assert.Contains(Warnings, w => w.Contains("ui/bad", StringComparison.Ordinal));
        Assert.Null(SpriteLibrary.Get("ui/huge"));
        Assert.Contains(Warnings, w => w.Contains("ui/huge", StringComparison.Ordinal) && w.Contains($"1 to {SpriteRecipes.MaxRecipeSize} pixels", StringComparison.Ordinal));
        // No file or recipe here has this name, so the sprite is a built-in.
        Assert.NotNull(SpriteLibrary.Get("ui/knob"));
        Assert.Null(SpriteLibrary.Get("ui/none"));
    }

    [Fact]
    public void ABrokenPngFallsBackWithAWarningNamingTheFile()
    {
        Directory.CreateDirectory(Path.Combine(dir, "sprites"));
        Application.DataPath = dir;
        // The PNG signature followed by two bytes, too few even for a chunk's four-byte length.
        File.WriteAllBytes(Path.Combine(dir, "sprites", "broken.png"), [137, 80, 78, 71, 13, 10, 26, 10, 0, 0]);
        Assert.NotNull(SpriteLibrary.Get("broken"));
        Assert.Contains(Warnings, w => w.Contains("broken.png", StringComparison.Ordinal));
    }

    [Fact]
    public void ScenesNameSpritesAndResourcesReadPngFilesAnywhere()
    {
        Directory.CreateDirectory(Path.Combine(dir, "localization", "UI", "French"));
        Application.DataPath = dir;
        File.WriteAllBytes(Path.Combine(dir, "localization", "UI", "French", "flag.png"), Png(1, 1, [0, 9, 8, 7, 255]));

        var flag = Resources.Load<Sprite>("localization/UI/French/flag")!;
        Assert.Equal([9, 8, 7, 255], flag.Texture.Pixels);
        Assert.Null(Resources.Load<Sprite>("localization/UI/German/flag"));

        var holder = SceneData.LoadInto("""{ "objects": [ { "name": "Icon", "components": [ { "type": "Image", "sprite": "ui/knob" } ] } ] }""", "icon.scene.json")[0];
        // Scene and library share one sprite instance for a name.
        Assert.Same(SpriteLibrary.Get("ui/knob"), holder.GetComponent<Image>()!.Sprite);
        var bad = Assert.Throws<SceneDataException>(() =>
            SceneData.LoadInto("""{ "objects": [ { "name": "Icon", "components": [ { "type": "Image", "sprite": "ui/none" } ] } ] }""", "bad.scene.json"));
        Assert.Contains("bad.scene.json", bad.Message, StringComparison.Ordinal);
        Assert.Contains("'ui/none'", bad.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void PngFilesOfOtherDepthsAreReadAndOversizedOnesRefused()
    {
        // A 2×1 image of 16-bit grey samples: white on the left, black on the right.
        var deep = PngDecoder.Decode(Png(2, 1, [0, 255, 255, 0, 0], depth: 16, colour: 0));
        Assert.Equal([255, 255, 255, 255, 0, 0, 0, 255], deep.Pixels);

        // The data holds one byte, so checking the message for "size" tells a refusal of the
        // dimensions from a failure over missing pixels.
        var huge = Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(Png(9000, 1, [0], depth: 8, colour: 6)));
        Assert.Contains("size", huge.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode([1, 2, 3]));
    }

    /// <summary>
    /// The caller supplies the filter byte of each row; depth and colour only go into the header
    /// and do not convert the data.
    /// </summary>
    private static byte[] Png(int w, int h, byte[] filteredRows, byte depth = 8, byte colour = 6)
    {
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = depth;
        header[9] = colour;
        Chunk(ms, "IHDR", header);
        using (var z = new MemoryStream())
        {
            // The compressor must be closed before z is read, since closing writes out the end of
            // the zlib stream.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
            {
                zs.Write(filteredRows);
            }
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, without the type or the checksum.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]);   // the reader does not check CRCs
    }
}
