/*
 * Loads small JSON scenes through SceneData and checks how meshes, materials, physic materials and
 * plain fields turn into component values. Each test passes only the component part to Load, which
 * wraps it in a scene with one object, and then reads the result from that object. Bad input is
 * expected to throw a SceneDataException whose message names the offending field. Kinded, at the
 * end, is a component with a field called "type", the same word that scene data uses to name the
 * component itself.
 */
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Engine.Tests;

/// <summary>Meshes, materials and physic materials written in scene files.</summary>
public sealed class SceneDataFormsTests : EngineTest
{
    /// <summary>
    /// The two dollar signs make single braces literal JSON, so only {{components}} is filled in.
    /// Several components can be passed at once, separated by commas.
    /// </summary>
    private static GameObject Load(string components) =>
        SceneData.LoadInto($$"""{ "objects": [ { "name": "Thing", "components": [ {{components}} ] } ] }""", "forms.scene.json")[0];

    [Fact]
    public void APrimitiveMeshAndAColourMaterialDrawAShape()
    {
        var go = Load("""{ "type": "MeshFilter", "mesh": "Cube" }, { "type": "MeshRenderer", "materials": [ "#FF0000" ] }""");

        Assert.Same(Primitives.GetMesh(PrimitiveType.Cube), go.GetComponent<MeshFilter>()!.SharedMesh);
        var material = go.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal((ShaderKind.Lit, 1f, 0f), (material.Kind, material.Color.R, material.Color.G));
    }

    [Fact]
    public void AMaterialObjectNamesItsShader()
    {
        var go = Load("""{ "type": "MeshRenderer", "materials": [ { "shader": "Unlit", "color": "#00FF00", "name": "Glow" } ] }""");

        var material = go.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal((ShaderKind.Unlit, "Glow", 1f), (material.Kind, material.Name, material.Color.G));
    }

    [Fact]
    public void APhysicMaterialTakesItsValues()
    {
        var go = Load("""{ "type": "BoxCollider", "material": { "dynamicFriction": 0, "staticFriction": 0.1, "frictionCombine": "Minimum" } }""");

        var material = go.GetComponent<BoxCollider>()!.SharedMaterial!;
        Assert.Equal((0f, 0.1f, PhysicMaterialCombine.Minimum), (material.DynamicFriction, material.StaticFriction, material.FrictionCombine));
    }

    [Fact]
    public void AFieldNamedTypeGoesInFields()
    {
        TypeRegistry.RegisterAssembly(typeof(Kinded).Assembly);

        // The outer "type" picks the component class, so the field of the same name can only be
        // set through "fields".
        var kinded = Load("""{ "type": "Kinded", "fields": { "type": "Wide", "width": 2 } }""").GetComponent<Kinded>()!;

        Assert.Equal((Kinded.Kind.Wide, 2f), (kinded.type, kinded.width));
        var e = Assert.Throws<SceneDataException>(() => Load("""{ "type": "Kinded", "fields": { "typo": 1 } }"""));
        Assert.Contains("typo", e.Message);
    }

    [Fact]
    public void ATextureFieldTakesTheNamedSpritesTexture()
    {
        TypeRegistry.RegisterAssembly(typeof(Kinded).Assembly);

        var kinded = Load("""{ "type": "Kinded", "picture": "ui/ring" }""").GetComponent<Kinded>()!;

        Assert.Same(SpriteLibrary.Get("ui/ring")!.Texture, kinded.picture);
    }

    /// <summary>
    /// Two kinds of mistake are covered: a known field with an unusable value is named in single
    /// quotes, as 'mesh' for "Teapot", while an unknown key is named in double quotes, as "colour".
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "MeshFilter", "mesh": "Teapot" }""", "'mesh'")]
    [InlineData("""{ "type": "MeshRenderer", "materials": [ { "colour": "#FF0000" } ] }""", "\"colour\"")]
    [InlineData("""{ "type": "BoxCollider", "material": { "friction": 1 } }""", "\"friction\"")]
    [InlineData("""{ "type": "BoxCollider", "material": "ice" }""", "'material'")]
    public void ABadFormNamesTheField(string components, string named)
    {
        var e = Assert.Throws<SceneDataException>(() => Load(components));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }
}

public sealed class Kinded : Behaviour
{
    public enum Kind
    {
        Narrow,
        Wide,
    }

    public Kind type;
    public float width;
    public Texture2D? picture;
}
