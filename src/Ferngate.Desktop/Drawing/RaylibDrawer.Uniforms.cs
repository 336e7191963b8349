/*
 * Passes values to shader uniforms in two ways. The setters that take a name go through Loc, which
 * remembers each location per shader, and suit occasional use. The setters that take a location
 * skip that lookup and go with a LitLocations, which reads its locations from one shader when it
 * is built.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Ferngate.Engine;
using Raylib_cs;
using EColor = Ferngate.Engine.Color;
using RColor = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;

namespace Ferngate.Desktop;
// Shader uniforms: their locations, looked up once, and the setters the passes use.
public sealed partial class RaylibDrawer
{
    // The drawer's own: a shader id is the window's, and another window may give the same id to another shader.
    private readonly Dictionary<(uint Shader, string Name), int> locations = [];

    // Looked up once per shader and name: the lookup marshals a string.
    private int Loc(Shader s, string name)
    {
        if (!locations.TryGetValue((s.Id, name), out var loc))
        {
            // A uniform the shader lacks gives -1. That is remembered like any other location, so
            // it is not asked for again, and setting a value at -1 has no effect.
            loc = Raylib.GetShaderLocation(s, name);
            locations[(s.Id, name)] = loc;
        }
        return loc;
    }

    /// <summary>
    /// The type named in the last argument must match the uniform's type in the shader, here and in
    /// the setters below.
    /// </summary>
    private void SetVec2(Shader s, string name, Vector2 v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec2);

    private void SetVec4(Shader s, string name, Vector4 v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec4);

    private void SetVec3(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec3);

    private void SetFloat(Shader s, string name, float v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Float);

    /// <summary>
    /// For callers that already hold the location, which must come from the same shader s.
    /// </summary>
    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    private static void SetVec4(Shader s, int loc, Vector4 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4);

    /// <summary>
    /// The initialisers run once, in the constructor, so an instance fits only the shader it was
    /// built from; another shader needs its own. The names must match the shader source letter for
    /// letter, as a misspelt one gives -1 and its value is silently dropped.
    /// </summary>
    private sealed class LitLocations(Shader s)
    {
        public int ViewPos { get; } = Raylib.GetShaderLocation(s, "viewPos");
        public int Ambient { get; } = Raylib.GetShaderLocation(s, "ambient");
        public int SunDir { get; } = Raylib.GetShaderLocation(s, "sunDir");
        public int SunColor { get; } = Raylib.GetShaderLocation(s, "sunColor");
        public int LightPos { get; } = Raylib.GetShaderLocation(s, "lightPos");
        public int LightColor { get; } = Raylib.GetShaderLocation(s, "lightColor");
        public int LightDir { get; } = Raylib.GetShaderLocation(s, "lightDir");
        public int LightCount { get; } = Raylib.GetShaderLocation(s, "lightCount");
        public int FogMode { get; } = Raylib.GetShaderLocation(s, "fogMode");
        public int FogParams { get; } = Raylib.GetShaderLocation(s, "fogParams");
        public int FogColor { get; } = Raylib.GetShaderLocation(s, "fogColor");
        public int TexST { get; } = Raylib.GetShaderLocation(s, "texST");
        public int Emission { get; } = Raylib.GetShaderLocation(s, "emission");
        public int Lit { get; } = Raylib.GetShaderLocation(s, "lit");
        public int Additive { get; } = Raylib.GetShaderLocation(s, "additive");

        public int Textured { get; } = Raylib.GetShaderLocation(s, "textured");
    }
}
