/*
 * Streams textured quads to rlgl, four vertices at a time. Particles, Lines and BlobShadows each
 * walk a list, skip what the layer mask, distance or state rules out, and send the rest between
 * Begin and End. Begin sets blend mode, culling and texture, and End flushes before putting them
 * back, so vertices may only be sent between the two. Textures come from the shared GpuCache,
 * which uploads them on demand. EndFrame passes the end of the frame on to the ground cache that
 * BlobShadows asks.
 */
using System.Numerics;
using Ferngate.Engine;
using Raylib_cs;
using EColor = Ferngate.Engine.Color;

namespace Ferngate.Desktop;

/// <summary>
/// Camera-facing quads through the library's immediate mode: particles, line and trail ribbons and
/// blob shadows. Fog is applied to their colours here, as the immediate mode has no fog.
/// </summary>
internal sealed class Billboards(GpuCache cache, Raylib_cs.Texture2D white)
{
    /// <summary>
    /// The mode given to Rlgl.Begin: four vertices make one quad, so Quad and Ribbon must each send
    /// exactly four.
    /// </summary>
    private const int Quads = 7;

    /// <summary>
    /// Held for the life of the object because GpuCache finds textures by reference: a new disc
    /// each frame would be a new upload each frame.
    /// </summary>
    private readonly Engine.Texture2D softDisc = Engine.Texture2D.SoftDisc(32);
    private readonly Engine.Material defaultParticle = new(ShaderKind.Additive) { Name = "Default-Particle" };
    private readonly ShadowGroundCache grounds = new();

    /// <summary>Quads handed over since the drawer last cleared it.</summary>
    public int QuadCount { get; set; }

    /// <summary>
    /// Returns the number of systems drawn, not particles; a system counts even when all its
    /// particles fall behind the near plane. The mask has one bit per layer, so layer 3 is tested
    /// with 8.
    /// </summary>
    public int Particles(IReadOnlyList<ParticleSystem> systems, Engine.Camera camera, int mask, float drawDistance)
    {
        var drawn = 0;
        var t = camera.Transform;
        var eye = t.Position;
        var right = t.Right;
        var up = t.Up;
        var forward = t.Forward;
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.ParticleCount == 0 || (mask & (1 << ps.GameObject.Layer)) == 0)
            {
                continue;
            }
            // A system without a renderer is still drawn, with the default material; only a
            // renderer that is present and inactive hides it.
            var renderer = ps.Renderer;
            if (renderer is not null && !renderer.IsActiveAndEnabled)
            {
                continue;
            }
            // The distance is to the system's origin, while its particles may be nearer, hence the
            // slack: with a draw distance of 200, an origin at 240 is drawn and one at 260 is not.
            if (Vector3.Distance(ps.Transform.Position, eye) > drawDistance + 50f)
            {
                continue;
            }
            var m = renderer?.SharedMaterial ?? defaultParticle;
            var additive = m.Kind == ShaderKind.Additive;
            Begin(m.MainTexture ?? softDisc, additive ? BlendMode.Additive : BlendMode.Alpha);
            var tint = m.DrawColor;
            foreach (ref readonly var p in ps.Particles)
            {
                var center = ps.WorldPosition(p);
                // Depth is measured along the view direction at the particle's centre, so a
                // particle is kept or dropped whole.
                if (Vector3.Dot(center - eye, forward) < camera.NearClipPlane)
                {
                    continue;
                }
                var half = ps.CurrentSize(p) * 0.5f;
                var color = Fog(ps.CurrentColor(p) * tint, Vector3.Distance(center, eye), additive);
                var angle = p.Rotation * Mathf.Deg2Rad;
                var (sin, cos) = MathF.SinCos(angle);
                // Turns the camera's right and up axes by the particle's angle, within the screen
                // plane. At 0 degrees r is right and u is up; at 90 degrees r is up and u is left,
                // both scaled to half the size.
                var r = ((right * cos) + (up * sin)) * half;
                var u = ((up * cos) - (right * sin)) * half;
                Quad(center - r - u, center - r + u, center + r + u, center + r - u, color);
            }
            End();
            drawn++;
        }
        return drawn;
    }

    /// <summary>
    /// Returns how many lines and trails were drawn. Both need at least two points, and only lines
    /// are tested against the draw distance.
    /// </summary>
    public int Lines(IReadOnlyList<Renderer> renderers, Engine.Camera camera, int mask, float drawDistance)
    {
        var drawn = 0;
        var eye = camera.Transform.Position;
        var now = Engine.Time.GameTime;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((mask & (1 << r.GameObject.Layer)) == 0)
            {
                continue;
            }
            if (r is LineRenderer line && line.PositionCount >= 2)
            {
                if (MathF.Sqrt(line.Bounds.SqrDistance(eye)) > drawDistance)
                {
                    continue;
                }
                var m = line.DrawMaterial;
                Begin(m.MainTexture, BlendFor(m));
                var n = line.PositionCount;
                // A loop has one more segment, from the last point back to the first. With four
                // points an open line has 3 segments and a loop 4, where k = 3 joins point 3 to
                // point (3 + 1) % 4 = 0.
                var segments = line.Loop ? n : n - 1;
                for (var k = 0; k < segments; k++)
                {
                    var a = line.WorldPosition(k);
                    var b = line.WorldPosition((k + 1) % n);
                    // Width and colour are sampled by point number, not by length: in an open line
                    // of four points the middle segment runs from 1/3 to 2/3 however long it is.
                    var ta = segments == 0 ? 0f : k / (float)segments;
                    var tb = segments == 0 ? 1f : (k + 1) / (float)segments;
                    Ribbon(a, b, line.WidthAt(ta), line.WidthAt(tb), line.ColorAt(ta) * m.DrawColor, line.ColorAt(tb) * m.DrawColor, eye, m.Kind == ShaderKind.Additive);
                }
                End();
                drawn++;
            }
            else if (r is TrailRenderer trail && trail.PositionCount >= 2)
            {
                var m = trail.DrawMaterial;
                Begin(m.MainTexture, BlendFor(m));
                // Oldest first; the head end is the newest point.
                for (var k = 0; k + 1 < trail.PositionCount; k++)
                {
                    var ta = trail.AgeFraction(k, now);
                    var tb = trail.AgeFraction(k + 1, now);
                    Ribbon(trail.GetPosition(k), trail.GetPosition(k + 1), trail.WidthAt(ta), trail.WidthAt(tb), trail.ColorAt(ta) * m.DrawColor, trail.ColorAt(tb) * m.DrawColor, eye, m.Kind == ShaderKind.Additive);
                }
                End();
                drawn++;
            }
        }
        return drawn;
    }

    /// <summary>The shadow stand-in: a soft dark disc under each small opaque object that casts shadows.</summary>
    public void BlobShadows(IReadOnlyList<Renderer> renderers, Vector3 eye, float distance, int mask)
    {
        Begin(softDisc, BlendMode.Alpha);
        grounds.Reserve(renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || r.ShadowCastingMode == ShadowCastingMode.Off || (mask & (1 << r.GameObject.Layer)) == 0
                || r.DrawMaterial.IsTransparentQueue)
            {
                continue;
            }
            var b = r.Bounds;
            var e = b.Extents;
            // Extents are half sizes, so anything wider than 6 units in X or Z gets no blob, nor
            // does anything flatter than 0.1.
            if (e.X > 3f || e.Z > 3f || e.Y < 0.05f || Vector3.DistanceSquared(b.Center, eye) > distance * distance)
            {
                continue;
            }
            var size = MathF.Max(e.X, e.Z) * 1.3f;
            var cast = RaylibDrawer.ShadowGround;
            // The probe starts just above the underside, at the middle of the bounds. Without a
            // ground function, below stays null and the disc lies at the object's own underside,
            // with height 0.
            var below = cast is null ? null : grounds.Below(r, new Vector3(b.Center.X, b.Min.Y + 0.05f, b.Center.Z), cast);
            if (cast is not null && below is null)
            {
                // Nothing below to lie on: no blob hanging in the air.
                continue;
            }
            var ground = below ?? b.Min.Y;
            var height = b.Min.Y - ground;
            if (height > 4f)
            {
                continue;
            }
            // Fainter and wider the higher the object stands above the ground.
            size *= 1f + (MathF.Max(0f, height) * 0.25f);
            var c = new Vector3(b.Center.X, ground + 0.02f, b.Center.Z);
            // At height 2 the disc is 1.5 times as wide and its alpha is 0.225 instead of 0.45. At
            // 4 the alpha reaches 0, which is where the height test above stops. Ground found
            // above the underside gives a negative height, which counts as 0.
            var shade = Fog(new EColor(0f, 0f, 0f, 0.45f * (1f - (MathF.Max(0f, height) / 4f))), Vector3.Distance(c, eye), false);
            Quad(c + new Vector3(-size, 0f, -size), c + new Vector3(-size, 0f, size), c + new Vector3(size, 0f, size), c + new Vector3(size, 0f, -size), shade);
        }
        End();
    }

    /// <summary>Once a frame, after drawing.</summary>
    public void EndFrame() => grounds.EndFrame();

    private static BlendMode BlendFor(Engine.Material m) => m.Kind == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha;

    /// <summary>
    /// Sends one segment as a quad turned to face the eye, with its own width and colour at each
    /// end. It counts the quad itself, since Quad takes a single colour.
    /// </summary>
    private void Ribbon(Vector3 a, Vector3 b, float wa, float wb, EColor ca, EColor cb, Vector3 eye, bool additive)
    {
        var along = b - a;
        var mid = (a + b) * 0.5f;
        // Perpendicular to both the segment and the line of sight. It vanishes when the ends
        // coincide or the eye looks straight along the segment; there is no width to show then, so
        // nothing is sent or counted.
        var side = Vec3.Normalized(Vector3.Cross(along, mid - eye));
        if (side == Vector3.Zero)
        {
            return;
        }
        var fa = Fog(ca, Vector3.Distance(a, eye), additive);
        var fb = Fog(cb, Vector3.Distance(b, eye), additive);
        var sa = side * (wa * 0.5f);
        var sb = side * (wb * 0.5f);
        QuadCount++;
        Vertex(a - sa, 0f, 0f, fa);
        Vertex(a + sa, 0f, 1f, fa);
        Vertex(b + sb, 1f, 1f, fb);
        Vertex(b - sb, 1f, 0f, fb);
    }

    private static EColor Fog(EColor color, float distance, bool additive)
    {
        if (!RenderSettings.Fog)
        {
            return color;
        }
        // Additive light must fade towards black, as mixing in the fog colour would brighten what
        // lies behind. At visibility 0.25 a colour of (0.8, 0.4, 0) becomes (0.2, 0.1, 0), with
        // its alpha kept.
        if (additive)
        {
            var v = RenderSettings.FogVisibility(distance);
            return new EColor(color.R * v, color.G * v, color.B * v, color.A);
        }
        return RenderSettings.ApplyFog(color, distance);
    }

    private void Begin(Engine.Texture2D? texture, BlendMode blend)
    {
        // Sends whatever was batched before under the old state, which would otherwise be drawn
        // with the blending and culling set here.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(blend);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture is null ? white.Id : cache.GetTexture(texture).Id);
        Rlgl.Begin(Quads);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The batch is drawn only here, so this has to come before blending and culling are
        // restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, EColor color)
    {
        QuadCount++;
        Vertex(a, 0f, 0f, color);
        Vertex(b, 0f, 1f, color);
        Vertex(c, 1f, 1f, color);
        Vertex(d, 1f, 0f, color);
    }

    private static void Vertex(Vector3 p, float u, float v, EColor c)
    {
        // Colour and texture coordinate come first because Vertex3f stores the current ones with
        // the vertex.
        Rlgl.Color4ub(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
