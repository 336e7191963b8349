using System.Numerics;
using System.Runtime.InteropServices;

namespace Ferngate.Engine.UI;

/// <summary>One corner of a UI triangle, in screen pixels (bottom-left origin). The UV's v runs up the texture.</summary>
public struct UiVertex(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color Color = color;
}

/// <summary>
/// One glyph to draw: <see cref="Position"/> is the left end of its baseline in screen pixels (bottom-left origin),
/// <see cref="Size"/> the font size in pixels, <see cref="Rotation"/> degrees counter-clockwise.
/// </summary>
public struct UiGlyph
{
    public int Codepoint;
    public Vector2 Position;
    public float Size;
    public float Rotation;
    public Color Color;
    public string Font;
    public FontStyle Style;
}

public enum UiDrawKind
{
    Triangles,
    Glyphs,
}

/// <summary>
/// A run of the draw list: <see cref="Count"/> indices (triangles) or glyphs from <see cref="Start"/>,
/// textured with <see cref="Texture"/> (none is plain colour), clipped to <see cref="Clip"/> (screen pixels) when set.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Texture2D? Texture;
    public int Start;
    public int Count;
    public Rect? Clip;
}

/// <summary>What one canvas draws this frame, in order; built by <see cref="UiFrame"/> and read by the drawing backend.</summary>
public sealed class UiDrawList
{
    internal readonly List<UiVertex> VertexList = new(256);
    internal readonly List<int> IndexList = new(512);
    internal readonly List<UiGlyph> GlyphList = new(256);
    internal readonly List<UiDrawCommand> CommandList = new(32);

    public Canvas? Canvas { get; internal set; }

    public ReadOnlySpan<UiVertex> Vertices => CollectionsMarshal.AsSpan(VertexList);

    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(IndexList);

    public ReadOnlySpan<UiGlyph> Glyphs => CollectionsMarshal.AsSpan(GlyphList);

    public ReadOnlySpan<UiDrawCommand> Commands => CollectionsMarshal.AsSpan(CommandList);

    internal void Clear()
    {
        VertexList.Clear();
        IndexList.Clear();
        GlyphList.Clear();
        CommandList.Clear();
        Canvas = null;
    }

    /// <summary>Total area covered by the triangles, in square pixels; a check for tests and tools.</summary>
    public float TriangleArea()
    {
        var area = 0f;
        var v = Vertices;
        var ix = Indices;
        for (var i = 0; i + 2 < ix.Length; i += 3)
        {
            var a = v[ix[i]].Position;
            var b = v[ix[i + 1]].Position;
            var c = v[ix[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }
}

/// <summary>
/// Builds a graphic's triangles and glyphs in its local space; vertices are turned into screen pixels
/// and coloured by the graphic's tint and its canvas groups as they are added.
/// </summary>
public sealed class UiMeshBuilder
{
    private UiDrawList list = null!;
    private Matrix4x4 matrix;
    private Color tint;
    private Rect? clip;
    private int commandIndex = -1;
    private Func<Vector3, Vector2?>? project;

    internal void Begin(UiDrawList target, Matrix4x4 localToScreen, Color multiply, Rect? clipRect, Func<Vector3, Vector2?>? worldToScreen = null)
    {
        project = worldToScreen;
        list = target;
        matrix = localToScreen;
        tint = multiply;
        clip = clipRect;
        commandIndex = -1;
    }

    /// <summary>The tint every colour is multiplied by: the graphic's state tint and its groups' alpha.</summary>
    public Color Tint => tint;

    /// <summary>Starts or continues a triangle run with this texture (none: plain colour).</summary>
    public void UseTexture(Texture2D? texture) => Open(UiDrawKind.Triangles, texture);

    /// <summary>Adds a vertex (local position) and returns its index for <see cref="AddTriangle"/>.</summary>
    public int AddVertex(Vector2 local, Vector2 uv, Color color)
    {
        if (commandIndex < 0 || list.CommandList[commandIndex].Kind != UiDrawKind.Triangles)
        {
            Open(UiDrawKind.Triangles, null);
        }
        list.VertexList.Add(new UiVertex(ToScreen(Vector3.Transform(new Vector3(local, 0f), matrix)), uv, Multiply(color, tint)));
        return list.VertexList.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        list.IndexList.Add(a);
        list.IndexList.Add(b);
        list.IndexList.Add(c);
        Grow(3);
    }

    /// <summary>An axis-aligned quad in local space with the UV corners given (v up).</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y)
        {
            return;
        }
        var a = AddVertex(min, uvMin, color);
        var b = AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        var c = AddVertex(max, uvMax, color);
        var d = AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A polygon that is star-shaped about its first vertex, as a fan.</summary>
    public void AddFan(ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> uv, Color color)
    {
        if (local.Length < 3)
        {
            return;
        }
        var first = AddVertex(local[0], uv[0], color);
        for (var i = 1; i < local.Length; i++)
        {
            AddVertex(local[i], uv[i], color);
        }
        for (var i = 1; i + 1 < local.Length; i++)
        {
            AddTriangle(first, first + i, first + i + 1);
        }
    }

    /// <summary>A glyph at a local baseline point; its size and angle follow the element's scale and rotation.</summary>
    public void AddGlyph(int codepoint, Vector2 local, float size, Color color, string font, FontStyle style)
    {
        if (commandIndex < 0 || list.CommandList[commandIndex].Kind != UiDrawKind.Glyphs)
        {
            Open(UiDrawKind.Glyphs, null);
        }
        var world = Vector3.Transform(new Vector3(local, 0f), matrix);
        var p = ToScreen(world);
        var right = ToScreen(Vector3.Transform(new Vector3(local.X + 1f, local.Y, 0f), matrix)) - p;
        var up = ToScreen(Vector3.Transform(new Vector3(local.X, local.Y + 1f, 0f), matrix)) - p;
        list.GlyphList.Add(new UiGlyph
        {
            Codepoint = codepoint,
            Position = p,
            Size = size * MathF.Max(right.Length(), up.Length()),
            Rotation = MathF.Atan2(right.Y, right.X) * (180f / MathF.PI),
            Color = Multiply(color, tint),
            Font = font,
            Style = style,
        });
        Grow(1);
    }

    // Screen-space canvases have screen pixels as world units; world-space ones go through the camera.
    private Vector2 ToScreen(Vector3 world) =>
        project is null ? new Vector2(world.X, world.Y) : project(world) ?? new Vector2(-1e6f, -1e6f);

    private void Open(UiDrawKind kind, Texture2D? texture)
    {
        if (commandIndex >= 0)
        {
            var current = list.CommandList[commandIndex];
            if (current.Kind == kind && ReferenceEquals(current.Texture, texture))
            {
                return;
            }
        }
        // Runs that join the previous one of the same kind, texture and clip keep one command.
        var commands = list.CommandList;
        if (commands.Count > 0)
        {
            var last = commands[^1];
            if (last.Kind == kind && ReferenceEquals(last.Texture, texture) && last.Clip == clip)
            {
                commandIndex = commands.Count - 1;
                return;
            }
        }
        commands.Add(new UiDrawCommand
        {
            Kind = kind,
            Texture = texture,
            Start = kind == UiDrawKind.Triangles ? list.IndexList.Count : list.GlyphList.Count,
            Count = 0,
            Clip = clip,
        });
        commandIndex = commands.Count - 1;
    }

    private void Grow(int count)
    {
        var c = list.CommandList[commandIndex];
        c.Count += count;
        list.CommandList[commandIndex] = c;
    }

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
