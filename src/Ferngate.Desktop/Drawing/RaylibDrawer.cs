/*
 * Each Draw refreshes the static batches, reserves mesh cache room, then runs DrawCamera per
 * camera. That method culls and sorts visible work into the batched, opaque and transparent lists,
 * and the passes after it consume them in a fixed order, since depth and blending depend on it.
 * Those lists, the light arrays, the frustum planes and the tally are fields reused between
 * cameras and frames, so drawing is not re-entrant. The plain and the instanced lit shader keep
 * separate uniforms: SetFrameUniforms must run on both for each camera, and SetSurface before each
 * mesh draw or instanced group.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Ferngate.Engine;
using Raylib_cs;
using EColor = Ferngate.Engine.Color;
using RColor = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;

namespace Ferngate.Desktop;

/// <summary>
/// Draws a frame through Raylib: every enabled camera in depth order into its viewport (sky or clear,
/// lit and fogged opaque objects, blob shadows, far-to-near transparent ones, lines, trails and
/// particles, then bloom when the camera carries it), then the overlays and the immediate-mode pass,
/// all into an off-screen image that is shown on the window and kept for <see cref="SaveScreenshot"/>.
/// </summary>
public sealed partial class RaylibDrawer : IFrameDrawer, IDisposable
{
    private readonly GpuCache cache = new();
    private readonly StaticBatches statics = new();
    private readonly Billboards billboards;
    private readonly Shader lit;
    private readonly Shader litInstanced;
    private readonly Shader sky;
    private readonly Shader bright;
    private readonly Shader blur;
    private readonly Shader composite;
    private readonly Shader smooth;
    private readonly Raylib_cs.Material material;
    private readonly Raylib_cs.Material instancedMaterial;
    private readonly Raylib_cs.Texture2D white;
    /// <summary>
    /// Uniform locations belong to one shader program, so locs goes only with lit and instancedLocs
    /// only with litInstanced.
    /// </summary>
    private readonly LitLocations locs;
    private readonly LitLocations instancedLocs;
    /// <summary>
    /// Holds the material's instance id, not the material, so grouping compares plain integers; the
    /// renderer supplies the material and transform at draw time.
    /// </summary>
    private readonly List<(Engine.Mesh Mesh, int Material, MeshRenderer Renderer)> opaque = [];
    /// <summary>
    /// Scratch space for one instanced group. It only grows, and entries past the current group's
    /// count are leftovers.
    /// </summary>
    private Matrix4x4[] instances = new Matrix4x4[256];
    private readonly List<(Renderer Renderer, float Distance)> transparent = [];
    /// <summary>
    /// Distance holds the result of DrawCulling.DrawOrder; float.MaxValue there marks a batch for
    /// the ground pass.
    /// </summary>
    private readonly List<(StaticBatches.Batch Batch, int Level, float Distance)> batched = [];
    private static readonly Comparison<(StaticBatches.Batch Batch, int Level, float Distance)> NearFirst = static (x, y) => x.Distance.CompareTo(y.Distance);
    // Cached delegates: sorting through a comparer object would make a new delegate every frame.
    private static readonly Comparison<(Renderer Renderer, float Distance)> FarFirst = static (x, y) => y.Distance.CompareTo(x.Distance);
    /// <summary>
    /// Puts equal mesh and material pairs next to each other, which the run scan in DrawOpaque
    /// relies on to find its groups.
    /// </summary>
    private static readonly Comparison<(Engine.Mesh Mesh, int Material, MeshRenderer Renderer)> ByBatch =
        static (x, y) => x.Mesh.InstanceId != y.Mesh.InstanceId ? x.Mesh.InstanceId.CompareTo(y.Mesh.InstanceId) : x.Material.CompareTo(y.Material);
    /// <summary>
    /// Index k in these four arrays describes the same light: position with range, colour times
    /// intensity, direction with cone cosine, and the score PickLights ranks by. The score stays on
    /// the CPU.
    /// </summary>
    private readonly Vector4[] lightPos = new Vector4[Shaders.MaxPointLights];
    private readonly Vector4[] lightColor = new Vector4[Shaders.MaxPointLights];
    private readonly Vector4[] lightDir = new Vector4[Shaders.MaxPointLights];
    private readonly float[] lightScore = new float[Shaders.MaxPointLights];
    /// <summary>
    /// Plane normals point inward and are not unit length, so InFrustum scales its radius by the
    /// normal's length.
    /// </summary>
    private readonly Vector4[] frustum = new Vector4[6];
    /// <summary>
    /// An Id of 0 means the three targets have not been created yet; they are created and released
    /// together.
    /// </summary>
    private RenderTexture2D frame;
    private RenderTexture2D halfA;
    private RenderTexture2D halfB;
    private bool hasFrame;
    /// <summary>
    /// Set by Clear and read after the opaque passes, because the sky is drawn later than the clear
    /// that asks for it.
    /// </summary>
    private bool skyPending;
    /// <summary>
    /// A 1920 by 1080 window gives bloom targets of 480 by 270.
    /// </summary>
    private const int BloomDivisor = 4;

    /// <summary>
    /// Needs an open Raylib window, because shaders and materials are loaded into its graphics
    /// context.
    /// </summary>
    public RaylibDrawer()
    {
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        litInstanced = Raylib.LoadShaderFromMemory(Shaders.LitInstancedVertex, Shaders.LitFragment);
        unsafe
        {
            // The library hands each instance's matrix to the attribute at the model-matrix slot.
            litInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(litInstanced, "instanceTransform");
        }
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        bright = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.BrightFragment);
        blur = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.BlurFragment);
        composite = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.CompositeFragment);
        smooth = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.SmoothFragment);
        locs = new LitLocations(lit);
        instancedLocs = new LitLocations(litInstanced);
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = litInstanced;
        // Wraps the library's own default texture by id. It is borrowed, so Dispose does not
        // unload it.
        white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        billboards = new Billboards(cache, white);
    }

    /// <summary>Drawn after the cameras and before the immediate-mode pass, in screen pixels (top-left origin): the canvases go here.</summary>
    public static List<Action> Overlays { get; } = [];

    /// <summary>
    /// The ground height below a point, or null when there is none: where blob shadows lie. Without it
    /// a blob lies at the bottom of its object (right for objects standing on the ground).
    /// </summary>
    public static Func<Vector3, float?>? ShadowGround { get; set; }

    /// <summary>Objects drawn in the last frame (meshes, line strips and particle systems).</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Draws and vertices the last frame handed to the renderer, by pass.</summary>
    public DrawTally LastTally => tally;

    /// <summary>
    /// Reset at the start of Draw and filled by the passes; Quads is copied in only at the end of
    /// the frame.
    /// </summary>
    private DrawTally tally;

    /// <summary>Bytes the last <see cref="Draw"/> allocated on this thread, the canvases and the immediate-mode pass included.</summary>
    public long LastAllocatedBytes { get; private set; }

    public void Draw()
    {
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        // At least one pixel each way, since a window reporting zero would give empty render
        // targets and a division by zero in the texel size below.
        var width = Math.Max(1, Raylib.GetScreenWidth());
        var height = Math.Max(1, Raylib.GetScreenHeight());
        Screen.Width = width;
        Screen.Height = height;
        EnsureTargets(width, height);
        LastDrawCount = 0;
        tally = default;
        billboards.QuadCount = 0;
        // Must come before the Reserve call, which sizes the cache from the piece count.
        statics.Update(RenderWorld.Current);
        cache.Reserve(RenderWorld.Current.Renderers.Count, statics.PieceCount);

        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(frame);
        Raylib.ClearBackground(RColor.Black);
        var cameras = RenderWorld.Current.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (!DrawCulling.Covered(cameras, i))
            {
                DrawCamera(cameras[i], width, height);
            }
        }
        // Raylib queues quads and lines, so they are flushed while the old viewport still applies;
        // otherwise they would land in the full-window one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        foreach (var overlay in Overlays)
        {
            // Caught per overlay, so one that throws neither stops the rest nor leaves the frame's
            // texture mode and drawing open.
            try
            {
                overlay();
            }
            catch (Exception e)
            {
                Engine.Debug.LogException(e, "overlay drawer");
            }
        }
        // Canvases, then the immediate-mode pass (which the canvas drawer runs itself).
        UI.CanvasRenderer.DrawAll();
        Raylib.EndTextureMode();

        Raylib.ClearBackground(RColor.Black);
        var aa = QualitySettings.AntiAliasing;
        // Zero shows the image unfiltered, 1 to 3 smooth at strength 0.5, and 4 or more at 0.8.
        if (aa > 0)
        {
            Raylib.BeginShaderMode(smooth);
            SetVec2(smooth, "texel", new Vector2(1f / width, 1f / height));
            SetFloat(smooth, "strength", aa >= 4 ? 0.8f : 0.5f);
        }
        // Render textures are stored bottom row first, so the negative source height turns the
        // picture upright.
        Raylib.DrawTexturePro(frame.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RColor.White);
        if (aa > 0)
        {
            Raylib.EndShaderMode();
        }
        Raylib.EndDrawing();
        // Runs after EndDrawing, when the queued draws that may use cached resources have been
        // submitted.
        cache.EndFrame();
        billboards.EndFrame();
        tally.Quads = billboards.QuadCount;
        hasFrame = true;
        LastAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    /// <summary>Writes the last drawn frame (with overlays) as PNG; false when nothing was drawn yet or writing failed.</summary>
    public bool SaveScreenshot(string pngPath)
    {
        // Also false right after a resize, because EnsureTargets replaces the image and clears the
        // flag until the next Draw completes.
        if (!hasFrame)
        {
            return false;
        }
        // Copies the pixels back from the GPU, bottom row first, hence the flip. The image is
        // unmanaged memory and must be unloaded below.
        var image = Raylib.LoadImageFromTexture(frame.Texture);
        Raylib.ImageFlipVertical(ref image);
        var full = Path.GetFullPath(pngPath);
        var dir = Path.GetDirectoryName(full);
        // The directory is created if needed; an existing one is left as it is.
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return ok;
    }

    /// <summary>
    /// Call while the window is still open, since these resources are released through its graphics
    /// context.
    /// </summary>
    public void Dispose()
    {
        // No targets exist if Draw never ran; testing one Id is enough because EnsureTargets makes
        // all three together.
        if (frame.Id != 0)
        {
            Raylib.UnloadRenderTexture(frame);
            Raylib.UnloadRenderTexture(halfA);
            Raylib.UnloadRenderTexture(halfB);
        }
        cache.Dispose();
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(litInstanced);
        Raylib.UnloadShader(sky);
        Raylib.UnloadShader(bright);
        Raylib.UnloadShader(blur);
        Raylib.UnloadShader(composite);
        Raylib.UnloadShader(smooth);
    }

    /// <summary>
    /// Keeps the targets while the window size is unchanged and rebuilds all three when it differs.
    /// It must run before the frame's texture mode begins, as it may unload the texture being drawn
    /// to.
    /// </summary>
    private void EnsureTargets(int width, int height)
    {
        if (frame.Id != 0 && frame.Texture.Width == width && frame.Texture.Height == height)
        {
            return;
        }
        if (frame.Id != 0)
        {
            Raylib.UnloadRenderTexture(frame);
            Raylib.UnloadRenderTexture(halfA);
            Raylib.UnloadRenderTexture(halfB);
        }
        frame = Raylib.LoadRenderTexture(width, height);
        // Bloom is a wide blur: a quarter of the size each way looks the same and shades a sixteenth of the pixels.
        halfA = Raylib.LoadRenderTexture(Math.Max(1, width / BloomDivisor), Math.Max(1, height / BloomDivisor));
        // The floor of 1 matters for tiny windows: a width of 3 divided by 4 is 0 in integers.
        halfB = Raylib.LoadRenderTexture(Math.Max(1, width / BloomDivisor), Math.Max(1, height / BloomDivisor));
        // Bilinear filtering softens the enlarged bloom image and lets blur taps fall between
        // texels.
        Raylib.SetTextureFilter(halfA.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(halfB.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
        // The new image has nothing drawn in it, so a screenshot must wait for the next full
        // frame.
        hasFrame = false;
    }

    /// <summary>
    /// Culls, sorts and draws one camera into the frame target, which must be bound on entry and is
    /// still bound on return. The viewport is set back to the full window at the end.
    /// </summary>
    private void DrawCamera(Engine.Camera camera, int width, int height)
    {
        var r = camera.PixelRect;
        var vx = (int)MathF.Round(r.X);
        var vy = (int)MathF.Round(r.Y);
        var vw = (int)MathF.Round(r.Width);
        var vh = (int)MathF.Round(r.Height);
        if (vw <= 0 || vh <= 0)
        {
            return;
        }
        // Flushes what the previous camera queued before the viewport moves.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        // Reset here because Clear returns early for CameraClearFlags.Nothing, which would leave
        // the previous camera's request standing.
        skyPending = false;
        Clear(camera, vx, vy, vw, vh);

        var t = camera.Transform;
        var eye = t.Position;
        var far = camera.FarClipPlane;
        // View times projection, in the row-vector order of System.Numerics, takes world points to
        // clip space, so the planes come out in world space.
        BuildFrustum(camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        var drawDistance = camera.DrawDistance;

        // This camera only serves to enter 3D mode with its depth test; its view and projection
        // are replaced by the next two lines.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibSpace.ForLibrary(RaylibSpace.Projection(camera, far)));
        Rlgl.SetMatrixModelView(RaylibSpace.ForLibrary(RaylibSpace.View(camera)));
        SetFrameUniforms(lit, locs, eye);
        SetFrameUniforms(litInstanced, instancedLocs, eye);
        Rlgl.EnableBackfaceCulling();

        transparent.Clear();
        opaque.Clear();
        var renderers = RenderWorld.Current.Renderers;
        var mask = camera.CullingMask;
        var detail = DrawCulling.Distances();
        batched.Clear();
        var all = statics.All;
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            // Skips a batch as a whole by emptiness, layer, distance and frustum. The mask has one
            // bit per layer: layer 5 is tested with 1 << 5, which is 32.
            if (b.Members.Count == 0 || (mask & (1 << b.Layer)) == 0 || !camera.InDrawDistance(b.Bounds) || !InFrustum(b.Bounds))
            {
                continue;
            }
            // A verified batch is drawn from its merged pieces. Otherwise its members are
            // collected without culling of their own, as the batch's bounds already passed.
            if (statics.Verify(b))
            {
                // Low detail by the distance to the batch's centre, as single objects go by theirs.
                var d = DrawCulling.DrawOrder(b.Bounds, eye);
                batched.Add((b, DrawCulling.DetailLevel(Vector3.DistanceSquared(b.Bounds.Center, eye), detail), d));
                continue;
            }
            // Changed this frame: what is left of it is drawn one by one until it is merged again.
            foreach (var e in b.Members)
            {
                Collect(e.Renderer, eye, detail);
            }
        }
        var loose = statics.Loose;
        for (var i = 0; i < loose.Count; i++)
        {
            var mr = loose[i].Renderer;
            // The layer test comes first so that bounds are not fetched for objects this camera
            // ignores.
            if ((mask & (1 << mr.GameObject.Layer)) == 0)
            {
                continue;
            }
            var bounds = mr.Bounds;
            if (!camera.InDrawDistance(bounds) || !InFrustum(bounds))
            {
                continue;
            }
            Collect(mr, eye, detail, bounds);
        }
        // Near batches go first so their depth can reject hidden pixels of what follows.
        // Ground-sized batches wait until after the single objects, since much of them is likely
        // to be covered by then.
        DrawBatches(ground: false);
        DrawOpaque();
        DrawBatches(ground: true);
        if (skyPending && RenderSettings.Skybox is { } skybox)
        {
            DrawSky(camera, skybox, vx, vy, vw, vh);
        }

        // From here on depth is tested but not written: opaque objects still hide shadows,
        // transparent meshes, lines and particles, but these do not cut holes in one another.
        Rlgl.DisableDepthMask();
        if (QualitySettings.Shadows != ShadowQuality.Disable)
        {
            billboards.BlobShadows(renderers, eye, QualitySettings.ShadowDistance, mask);
        }
        // Alpha blending needs what lies behind to be drawn already. The order is per object, by
        // the distance to its bounds' centre.
        CollectionsMarshal.AsSpan(transparent).Sort(FarFirst);
        foreach (var (renderer, _) in transparent)
        {
            var m = renderer.DrawMaterial;
            Rlgl.SetBlendMode(m.Kind == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
            // The cast holds because Collect is what fills this list, and it takes only
            // MeshRenderers.
            DrawMesh((MeshRenderer)renderer, m);
        }
        // The last transparent mesh may have left additive blending on.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        LastDrawCount += billboards.Lines(renderers, camera, mask, drawDistance);
        LastDrawCount += billboards.Particles(RenderWorld.Current.ParticleSystems, camera, mask, drawDistance);
        // Depth writes must be back on before the next camera clears, as a depth clear has no
        // effect while they are off.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();

        // Needs an active component, the quality setting and a positive intensity. It runs after
        // EndMode3D because it works on the finished 2D image.
        if (camera.TryGetComponent<BloomEffect>(out var bloom) && bloom.IsActiveAndEnabled && QualitySettings.Current.Bloom && bloom.Intensity > 0f)
        {
            Bloom(bloom, width, height, vx, vy, vw, vh);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>
    /// Clears only this camera's rectangle. A clear ignores the viewport, so the scissor is what
    /// protects the pictures of other cameras.
    /// </summary>
    private void Clear(Engine.Camera camera, int vx, int vy, int vw, int vh)
    {
        var flags = camera.ClearFlags;
        var skybox = RenderSettings.Skybox;
        if (flags == CameraClearFlags.Nothing)
        {
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        if (flags == CameraClearFlags.Depth)
        {
            // When a depth-only clear is not available, colour is cleared along with depth, so the
            // picture beneath this camera is lost within its rectangle.
            if (!GlNative.ClearDepth())
            {
                ClearColor(camera.BackgroundColor);
            }
        }
        else
        {
            ClearColor(camera.BackgroundColor);
            // The background colour is laid down first either way and stays visible when the
            // skybox is missing or of another kind.
            skyPending = flags == CameraClearFlags.Skybox && skybox is not null && skybox.Kind == ShaderKind.Skybox;
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// ClearScreenBuffers clears depth together with colour. Alpha is forced to 255 whatever the
    /// colour's own alpha.
    /// </summary>
    private static void ClearColor(EColor c)
    {
        Rlgl.ClearColor(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Draws one quad over the whole viewport with corners from -1 to 1; the camera axes, lens and
    /// viewport are passed so that the shader can work out a view direction per pixel.
    /// </summary>
    private void DrawSky(Engine.Camera camera, Engine.Material skybox, int vx, int vy, int vw, int vh)
    {
        var t = camera.Transform;
        // Half the vertical view angle as a slope: 60 degrees gives tan 30, about 0.577. Times an
        // aspect of 16:9 it is about 1.03 sideways.
        var tan = MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f);
        Raylib.BeginShaderMode(sky);
        SetVec4(sky, "viewport", new Vector4(vx, vy, vw, vh));
        SetVec3(sky, "camRight", t.Right);
        SetVec3(sky, "camUp", t.Up);
        SetVec3(sky, "camForward", t.Forward);
        SetVec2(sky, "lens", new Vector2(tan * camera.Aspect, tan));
        SetVec3(sky, "topColor", Rgb(skybox.GetColor("_TopColor")));
        SetVec3(sky, "horizonColor", Rgb(skybox.GetColor("_HorizonColor")));
        SetVec3(sky, "bottomColor", Rgb(skybox.GetColor("_BottomColor")));
        SetFloat(sky, "exponent", MathF.Max(0.05f, skybox.GetFloat("_Exponent")));
        var sun = FindSun();
        // Without a sun the direction is straight down and the colour black.
        SetVec3(sky, "sunDir", sun?.Transform.Forward ?? -Vector3.UnitY);
        SetVec3(sky, "sunColor", sun is null ? Vector3.Zero : Rgb(sun.Color) * MathF.Min(sun.Intensity, 1.5f));
        // Earlier queued geometry has to go out before depth writes and culling change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex2f(-1f, -1f);
        Rlgl.Vertex2f(1f, -1f);
        Rlgl.Vertex2f(1f, 1f);
        Rlgl.Vertex2f(-1f, 1f);
        Rlgl.End();
        // Flushes the quad while the sky shader and these states are still in force; left queued,
        // it would be drawn under the restored ones.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Sets what is constant for one camera: eye, ambient, sun, picked lights and fog. The values
    /// stay in the shader program until the next camera overwrites them.
    /// </summary>
    private void SetFrameUniforms(Shader shader, LitLocations at, Vector3 eye)
    {
        SetVec3(shader, at.ViewPos, eye);
        SetVec3(shader, at.Ambient, Rgb(RenderSettings.AmbientLight) * RenderSettings.AmbientIntensity);
        var sun = FindSun();
        SetVec3(shader, at.SunDir, sun?.Transform.Forward ?? -Vector3.UnitY);
        SetVec3(shader, at.SunColor, sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity);

        // Capped by the array size as well as the quality setting. The second call per camera
        // picks the same lights again, as the eye is the same.
        var count = PickLights(eye, Math.Min(QualitySettings.PixelLightCount, Shaders.MaxPointLights));
        Raylib.SetShaderValue(shader, at.LightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(shader, at.LightPos, lightPos, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(shader, at.LightColor, lightColor, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(shader, at.LightDir, lightDir, ShaderUniformDataType.Vec4, count);
        }

        // Mode 0 stands for no fog; otherwise the FogMode value itself is passed.
        var mode = RenderSettings.Fog ? (int)RenderSettings.FogMode : 0;
        Raylib.SetShaderValue(shader, at.FogMode, mode, ShaderUniformDataType.Int);
        SetVec3(shader, at.FogParams, new Vector3(RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
        SetVec3(shader, at.FogColor, Rgb(RenderSettings.FogColor));
    }

    private void Collect(MeshRenderer mr, Vector3 eye, in DetailDistances detail) => Collect(mr, eye, detail, mr.Bounds);

    /// <summary>
    /// Sorts one renderer into the transparent or the opaque list. Opaque ones get their detail
    /// mesh here, so copies of an object at different levels fall into different groups in
    /// DrawOpaque.
    /// </summary>
    private void Collect(MeshRenderer mr, Vector3 eye, in DetailDistances detail, Bounds bounds)
    {
        var m = mr.DrawMaterial;
        if (m.IsTransparentQueue)
        {
            // True distance, used only for sorting; the detail level below is chosen from the
            // squared distance.
            transparent.Add((mr, Vector3.Distance(bounds.Center, eye)));
            return;
        }
        if (mr.Filter?.SharedMesh is { } mesh)
        {
            var chosen = DrawCulling.Pick(mesh, DrawCulling.DetailLevel(Vector3.DistanceSquared(bounds.Center, eye), detail));
            opaque.Add((chosen, m.InstanceId, mr));
        }
    }

    /// <summary>Merged still objects: one draw per piece of each batch in view; the ground-sized ones when asked (see <see cref="DrawCulling.DrawOrder"/>).</summary>
    private void DrawBatches(bool ground)
    {
        if (!ground)
        {
            CollectionsMarshal.AsSpan(batched).Sort(NearFirst);
        }
        foreach (var (b, level, order) in batched)
        {
            // Each batch passes in exactly one of the two calls, since its order value either is
            // float.MaxValue or is not.
            if ((order == float.MaxValue) != ground)
            {
                continue;
            }
            SetSurface(lit, locs, material, b.Material);
            var pieces = b.Levels[level];
            foreach (var piece in pieces)
            {
                if (cache.TryGetMesh(piece, out var gpu))
                {
                    // Identity, because the merged vertices already stand at their world
                    // positions.
                    Raylib.DrawMesh(gpu, material, Matrix4x4.Identity);
                    tally.MergedDraws++;
                    tally.MergedVertices += piece.VertexCount;
                }
            }
            // Counts the objects merged into the batch, not the draws made, so the figure stays
            // comparable with objects drawn singly.
            LastDrawCount += b.Members.Count;
        }
    }

    /// <summary>Opaque objects grouped by mesh and material; a group of several is one instanced draw.</summary>
    private void DrawOpaque()
    {
        // Groups of one or two are drawn singly, three or more as one instanced draw.
        const int instanceFrom = 3;
        CollectionsMarshal.AsSpan(opaque).Sort(ByBatch);
        var i = 0;
        while (i < opaque.Count)
        {
            // j ends one past the run. With sorted keys A A B B B, the first run is 0 to 2 and
            // drawn singly, the next 2 to 5 and instanced.
            var j = i + 1;
            while (j < opaque.Count && ReferenceEquals(opaque[j].Mesh, opaque[i].Mesh) && opaque[j].Material == opaque[i].Material)
            {
                j++;
            }
            var first = opaque[i].Renderer;
            if (j - i < instanceFrom)
            {
                for (var k = i; k < j; k++)
                {
                    DrawMesh(opaque[k].Mesh, opaque[k].Renderer, opaque[k].Renderer.DrawMaterial);
                }
            }
            else if (cache.TryGetMesh(opaque[i].Mesh, out var gpu))
            {
                // Grows at least twofold to avoid repeated resizing: a group of 300 takes the
                // array from 256 to 512.
                if (instances.Length < j - i)
                {
                    Array.Resize(ref instances, Math.Max(j - i, instances.Length * 2));
                }
                for (var k = i; k < j; k++)
                {
                    instances[k - i] = RaylibSpace.ForLibrary(opaque[k].Renderer.Transform.LocalToWorldMatrix);
                }
                // One surface serves the whole group, because its members share the material id.
                SetSurface(litInstanced, instancedLocs, instancedMaterial, first.DrawMaterial);
                Raylib.DrawMeshInstanced(gpu, instancedMaterial, instances, j - i);
                tally.InstancedDraws++;
                tally.InstancedVertices += opaque[i].Mesh.VertexCount * (j - i);
                LastDrawCount += j - i;
            }
            // Moves on even when the cache had no mesh for the group, which is then skipped.
            i = j;
        }
    }

    /// <summary>The nearest point and spot lights to the eye, by distance over range.</summary>
    private int PickLights(Vector3 eye, int max)
    {
        var count = 0;
        var lights = RenderWorld.Current.Lights;
        for (var i = 0; i < lights.Count && max > 0; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || l.Intensity <= 0f || l.Range <= 0f)
            {
                continue;
            }
            var p = l.Transform.Position;
            // Lower is better, and a long range helps: 10 away with range 20 scores 0.5, while 5
            // away with range 4 scores 1.25.
            var score = Vector3.Distance(p, eye) / l.Range;
            // Free slots are taken first; after that a light must beat the worst one kept. With
            // max 2 and scores 0.5, 2, 1 and 1.5, the third replaces the second and the fourth is
            // dropped.
            var slot = count < max ? count++ : -1;
            if (slot < 0)
            {
                var worst = 0;
                for (var k = 1; k < count; k++)
                {
                    if (lightScore[k] > lightScore[worst])
                    {
                        worst = k;
                    }
                }
                if (lightScore[worst] <= score)
                {
                    continue;
                }
                slot = worst;
            }
            lightScore[slot] = score;
            lightPos[slot] = new Vector4(p, l.Range);
            lightColor[slot] = new Vector4(Rgb(l.Color) * l.Intensity, 1f);
            // A spot stores the cosine of half its angle, so 60 degrees gives about 0.866. Point
            // lights store -2, which no cosine can equal.
            lightDir[slot] = l.Type == LightType.Spot
                ? new Vector4(l.Transform.Forward, MathF.Cos(l.SpotAngle * 0.5f * Mathf.Deg2Rad))
                : new Vector4(0f, 0f, 0f, -2f);
        }
        return count;
    }

    /// <summary>
    /// The sun named in the settings wins if it is alive and active, even when others are brighter.
    /// Otherwise the most intense directional light is used, the earlier on a tie, or null when
    /// there is none.
    /// </summary>
    private static Light? FindSun()
    {
        var sun = RenderSettings.Sun;
        if (sun.IsAlive() && sun.IsActiveAndEnabled)
        {
            return sun;
        }
        Light? best = null;
        var lights = RenderWorld.Current.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity))
            {
                best = l;
            }
        }
        return best;
    }

    /// <summary>
    /// Used for the transparent pass, which draws the filter's own mesh without choosing a detail
    /// level.
    /// </summary>
    private void DrawMesh(MeshRenderer renderer, Engine.Material m)
    {
        if (renderer.Filter?.SharedMesh is { } mesh)
        {
            DrawMesh(mesh, renderer, m);
        }
    }

    private void DrawMesh(Engine.Mesh mesh, MeshRenderer renderer, Engine.Material m)
    {
        // A mesh the cache cannot supply is skipped and not counted.
        if (!cache.TryGetMesh(mesh, out var gpu))
        {
            return;
        }
        SetSurface(lit, locs, material, m);
        Raylib.DrawMesh(gpu, material, RaylibSpace.ForLibrary(renderer.Transform.LocalToWorldMatrix));
        LastDrawCount++;
        if (m.IsTransparentQueue)
        {
            tally.TransparentDraws++;
            tally.TransparentVertices += mesh.VertexCount;
        }
        else
        {
            tally.SingleDraws++;
            tally.SingleVertices += mesh.VertexCount;
        }
    }

    /// <summary>
    /// Loads one material's look into the shader and the library material. target is a struct
    /// passed by value, but its Maps is a pointer, so the writes reach the shared maps. target must
    /// be the material that carries this shader, and each call replaces the previous surface.
    /// </summary>
    private unsafe void SetSurface(Shader shader, LitLocations at, Raylib_cs.Material target, Engine.Material m)
    {
        var c = m.DrawColor;
        target.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A));
        var texture = m.MainTexture;
        // Untextured materials get the white texture, so no texture from the previous surface
        // stays bound.
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = texture is null ? white : cache.GetTexture(texture);
        Raylib.SetShaderValue(shader, at.Textured, texture is null ? 0 : 1, ShaderUniformDataType.Int);
        var offset = m.MainTextureOffset;
        var scale = m.MainTextureScale;
        SetVec4(shader, at.TexST, new Vector4(offset.X, offset.Y, scale.X, scale.Y));
        var emissive = m.Kind == ShaderKind.Lit ? Rgb(m.GetColor(Engine.Material.EmissionColorProperty)) : Vector3.Zero;
        SetVec3(shader, at.Emission, emissive);
        // Transparent materials are lit too, yet emission above is taken from the Lit kind alone.
        Raylib.SetShaderValue(shader, at.Lit, m.Kind is ShaderKind.Lit or ShaderKind.Transparent ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, at.Additive, m.Kind == ShaderKind.Additive ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Extracts bright parts of the frame into a small target, blurs them and adds them back. It
    /// expects the frame target bound and leaves it bound, so the caller can go on drawing.
    /// </summary>
    private void Bloom(BloomEffect bloom, int width, int height, int vx, int vy, int vw, int vh)
    {
        Rlgl.DrawRenderBatchActive();
        // The frame is about to be read as a texture, so it must stop being the render target
        // first.
        Raylib.EndTextureMode();
        var hw = halfA.Texture.Width;
        var hh = halfA.Texture.Height;
        Raylib.BeginTextureMode(halfA);
        Raylib.ClearBackground(RColor.Black);
        Raylib.BeginShaderMode(bright);
        SetFloat(bright, "threshold", bloom.Threshold);
        Raylib.DrawTexturePro(frame.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, hw, hh), Vector2.Zero, 0f, RColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        // The radius was tuned on half-size targets; the taps are spread to cover the same part of the screen.
        var spread = MathF.Max(0.5f, bloom.Radius / 3f) * 2f / BloomDivisor;
        // Each round blurs sideways into halfB and then vertically back into halfA, so the result
        // always ends in halfA, which the composite reads.
        for (var pass = 0; pass < 2; pass++)
        {
            Blur(halfA, halfB, new Vector2(spread / hw, 0f));
            Blur(halfB, halfA, new Vector2(0f, spread / hh));
        }
        Raylib.BeginTextureMode(frame);
        Rlgl.EnableScissorTest();
        // The whole frame was blurred, but the glow is added only inside this camera's rectangle.
        Rlgl.Scissor(vx, vy, vw, vh);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.BeginShaderMode(composite);
        SetFloat(composite, "intensity", bloom.Intensity);
        Raylib.DrawTexturePro(halfA.Texture, new Rectangle(0, 0, hw, -hh), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RColor.White);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        // The added quad must be flushed before the scissor is lifted, or it could spill over
        // other viewports.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// One blur along step, given in texture coordinates. from and to must be different targets,
    /// since a texture cannot be read while it is drawn to.
    /// </summary>
    private void Blur(RenderTexture2D from, RenderTexture2D to, Vector2 step)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(blur);
        SetVec2(blur, "step", step);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height), new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, RColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Takes the six planes from the columns of a row-vector matrix, where a point's dot product
    /// with c1 to c4 gives clip x, y, z and w. Inside means x and y within -w to w and z within 0
    /// to w, which is why the near plane is c3 alone.
    /// </summary>
    private void BuildFrustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        frustum[0] = c4 + c1;
        frustum[1] = c4 - c1;
        frustum[2] = c4 + c2;
        frustum[3] = c4 - c2;
        frustum[4] = c3;
        frustum[5] = c4 - c3;
    }

    /// <summary>
    /// Tests the sphere around the box: extents (3, 4, 0) give radius 5. It can keep a box that is
    /// just out of view, which costs only a needless draw.
    /// </summary>
    private bool InFrustum(Bounds b)
    {
        var radius = b.Extents.Length();
        foreach (var p in frustum)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            if (Vector3.Dot(n, b.Center) + p.W < -radius * n.Length())
            {
                return false;
            }
        }
        return true;
    }

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);
}
