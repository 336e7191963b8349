/*
 * Tests how scenes and materials are loaded from content files, and what the screen reports as its
 * resolution. Each test gets its own temporary data folder, which the constructor creates and
 * makes the engine's data path; materials written there are then found by asset name. Bad
 * materials are logged and load as null, whereas a bad shape name in a scene throws.
 */
namespace Ferngate.Engine.Tests;

/// <summary>Scenes built from primitives: meshes by shape name, materials from files, and the display's resolution.</summary>
public sealed class ContentAssetTests : EngineTest, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ferngate-assets-").FullName;

    public ContentAssetTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "materials"));
        // Set before any test body runs, since asset names such as materials/gun are resolved
        // against this path.
        Application.DataPath = dir;
    }

    /// <summary>
    /// The class lists IDisposable again so that a call through the interface lands here rather
    /// than in the base class. The inner Dispose() call reaches the inherited method, not this one,
    /// because an explicit implementation cannot be called by its plain name.
    /// </summary>
    void IDisposable.Dispose()
    {
        Directory.Delete(dir, recursive: true);
        Dispose();
    }

    [Fact]
    public void APrimitiveSceneObjectSharesTheShapeMeshAndItsMaterialFile()
    {
        // The trailing comma before the closing brace is deliberate input: material files are read
        // leniently on this point.
        File.WriteAllText(Path.Combine(dir, "materials", "gun.material.json"),
            """{ "shader": "Unlit", "color": "#336699", "floats": { "_Brightness": 0.5 }, "colors": { "_EmissionColor": "#FF0000" }, }""");
        var roots = SceneData.LoadInto("""
            { "objects": [
              { "name": "A", "components": [ { "type": "MeshFilter", "mesh": "Cylinder" }, { "type": "MeshRenderer", "materials": [ { "asset": "materials/gun" } ] } ] },
              { "name": "B", "components": [ { "type": "MeshFilter", "mesh": "Cube" }, { "type": "MeshRenderer", "materials": [ { "asset": "materials/gun" } ] } ] }
            ] }
            """, "guns.scene.json");

        Assert.Same(Primitives.GetMesh(PrimitiveType.Cylinder), roots[0].GetComponent<MeshFilter>()!.SharedMesh);
        var material = roots[0].GetComponent<MeshRenderer>()!.SharedMaterial!;
        // Both renderers name the same file and must get one shared Material object, so a change
        // to it shows on both.
        Assert.Same(material, roots[1].GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(ShaderKind.Unlit, material.Kind);
        Assert.Equal(0.5f, material.GetFloat("_Brightness"));
        // Each hex pair is divided by 255: 33 is 51 / 255 = 0.2, 66 is 0.4 and 99 is 0.6.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), material.Color);
        Assert.Equal(Color.Red, material.GetColor("_EmissionColor"));
    }

    [Theory]
    [InlineData("""{ "colour": "#FFFFFF" }""", "unknown field 'colour'")]
    [InlineData("""{ "color": "white-ish" }""", "field 'color'")]
    [InlineData("""{ "floats": { "_Glossiness": "high" } }""", "field 'floats._Glossiness'")]
    public void ABadMaterialFileIsAnErrorNamingTheFileAndField(string json, string expected)
    {
        File.WriteAllText(Path.Combine(dir, "materials", "bad.material.json"), json);
        Assert.Null(Resources.Load<Material>("materials/bad"));
        // Exactly one error is allowed, so a single bad field must not set off a chain of
        // messages.
        var error = Assert.Single(Logs, l => l.Level == LogLevel.Error).Message;
        Assert.Contains("bad.material.json", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnknownShapeNameFailsTheLoad()
    {
        var e = Assert.Throws<SceneDataException>(() => SceneData.LoadInto(
            """{ "objects": [ { "name": "A", "components": [ { "type": "MeshFilter", "mesh": "Teapot" } ] } ] }""", "shapes.scene.json"));
        Assert.Contains("Teapot", e.Message, StringComparison.Ordinal);
        // Besides the wrong name, the message has to offer valid shape names, with Cube as the
        // sample.
        Assert.Contains("Cube", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheDisplayResolutionIsTheWindowUntilABackendSaysOtherwise()
    {
        Screen.SetResolution(800, 600, false);
        Assert.Equal(new Resolution(800, 600), Screen.CurrentResolution);
        // Once assigned, this value takes precedence over the window size. Reset drops it, and the
        // resolution is again that of the default 1280 × 720 window.
        Screen.CurrentResolution = new Resolution(2560, 1440);
        Assert.Equal(new Resolution(2560, 1440), Screen.CurrentResolution);
        Runtime.Reset();
        Assert.Equal(new Resolution(1280, 720), Screen.CurrentResolution);
    }
}
