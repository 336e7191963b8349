/*
 * Exercises cameras, fog and colours, quality levels, meshes, particle systems and the list of
 * renderers through the engine's public objects. Time moves when a test calls Runtime.Step or
 * StepSeconds, so particle counts follow from rates, lifetimes and the steps taken. Tests that
 * demand zero allocation share one pattern: run the same kind of work once to warm up, read the
 * thread's allocation counter around the measured part, and assert only afterwards, because the
 * assertions may allocate themselves.
 */
using System.Numerics;

namespace Ferngate.Engine.Tests;

public class CameraProjectionTests : EngineTest
{
    /// <summary>
    /// The default tag makes the result a candidate for Camera.Main; pass another tag to keep it
    /// out.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Cam") { Tag = tag };
        go.Transform.SetPositionAndRotation(position, Quat.Euler(euler));
        return go.AddComponent<Camera>();
    }

    [Theory]
    // Looking along +Z from the origin: +X is right, +Y is up, z is the distance ahead.
    [InlineData(0f, 0f, 5f, 0.5f, 0.5f, 5f)]
    [InlineData(2f, 0f, 5f, 0.7f, 0.5f, 5f)]
    [InlineData(-2f, 0f, 5f, 0.3f, 0.5f, 5f)]
    [InlineData(0f, 1f, 5f, 0.5f, 0.6f, 5f)]
    [InlineData(0f, -1f, 10f, 0.5f, 0.45f, 10f)]
    public void WorldToViewportPutsRightOnTheRightAndUpAtTheTop(float x, float y, float z, float vx, float vy, float vz)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // At 90 degrees and aspect 1 the half extent of the view equals the depth, so a viewport
        // coordinate is 0.5 + offset / (2 * depth): x 2 at depth 5 gives 0.7, y -1 at depth 10
        // gives 0.45.
        cam.FieldOfView = 90f;
        cam.Aspect = 1f;
        var p = cam.WorldToViewportPoint(new Vector3(x, y, z));
        Assert.Equal(vx, p.X, 3);
        Assert.Equal(vy, p.Y, 3);
        Assert.Equal(vz, p.Z, 4);
    }

    [Fact]
    public void TurnedCameraSeesWhatItFacesAndRoundTrips()
    {
        // A positive turn about +Y takes forward to +X: the camera now looks along +X, and +Z lies on its left.
        var cam = MakeCamera(new Vector3(1f, 2f, 3f), new Vector3(10f, 90f, 0f));
        // Z is signed depth along the view, so a point behind the camera comes out negative rather
        // than being mirrored to the front.
        Assert.True(cam.WorldToViewportPoint(new Vector3(20f, 2f, 3f)).Z > 0f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(20f, 2f, 8f)).X < 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(-20f, 2f, 3f)).Z < 0f);

        // The points lie in front of the camera at different depths; the Z of the projected point
        // carries the depth that the way back needs.
        foreach (var world in new[] { new Vector3(9f, -1f, 5f), new Vector3(30f, 4f, -6f), new Vector3(4f, 2.5f, 3.1f) })
        {
            var back = cam.ViewportToWorldPoint(cam.WorldToViewportPoint(world));
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
            var screen = cam.WorldToScreenPoint(world);
            Assert.True(Vector3.Distance(world, cam.ScreenToWorldPoint(screen)) < 1e-3f);
        }
    }

    [Fact]
    public void ScreenPointRaysStartOnTheNearPlaneAndPassThroughWhatIsSeenThere()
    {
        var cam = MakeCamera(new Vector3(0f, 1f, -4f), new Vector3(15f, -20f, 0f));
        var center = cam.ScreenPointToRay(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f));
        Assert.True(Vector3.Distance(cam.Transform.Forward, center.Direction) < 1e-4f);
        // The offset from camera to ray origin, measured along forward, must be the near plane
        // distance.
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(center.Origin - cam.Transform.Position, cam.Transform.Forward), 4);

        var target = new Vector3(-3f, 0.2f, 6f);
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(target));
        // Projecting the target onto the ray gives the distance to the nearest point on it,
        // provided the direction has unit length; that point must be the target itself.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);
    }

    [Fact]
    public void ViewportRectangleMapsScreenPixelsIntoTheCamerasPart()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The right half of the screen. The aspect follows the part's own pixels, and the middle
        // of the view lands at 0.5 + 0.5 / 2 = 0.75 of the screen width.
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(Screen.Width * 0.5f / Screen.Height, cam.Aspect, 4);
        var p = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(Screen.Width * 0.75f, p.X, 2);
        var ray = cam.ScreenPointToRay(new Vector2(Screen.Width * 0.75f, Screen.Height * 0.5f));
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.Direction) < 1e-4f);
    }

    [Fact]
    public void OrthographicViewportPointsAreFlat()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.Orthographic = true;
        // The size is half the visible height, so y 2 touches the top edge at viewport 1 even at
        // depth 50. Rays are parallel, so an off-centre point still looks along +Z.
        cam.OrthographicSize = 2f;
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(0f, 2f, 50f)).Y, 4);
        Assert.Equal(Vector3.UnitZ, cam.ViewportPointToRay(new Vector3(0.1f, 0.9f, 0f)).Direction);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        var other = MakeCamera(Vector3.Zero, Vector3.Zero, "Untagged");
        // An untagged camera is not used as a fallback, so the answer is null while no tagged one
        // is available.
        Assert.Null(Camera.Main);
        var main = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        main.Enabled = true;
        // Enabled is true again here, so it is the inactive object alone that takes the camera out
        // of Main.
        main.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Single(Camera.AllCameras, other);
    }

    [Fact]
    public void CamerasComeInDepthOrder()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The camera made first gets the greater depth, so an order by creation would fail: -1
        // comes before 5.
        a.Depth = 5f;
        b.Depth = -1f;
        Assert.Equal([b, a], Camera.AllCameras);
    }
}

public class RenderSettingsTests : EngineTest
{
    /// <summary>
    /// Linear fog gives (170 - 50) / (170 - 10) = 0.75 at distance 50 and is clamped to 1 before
    /// the start and 0 past the end. With density 0.006 at distance 100 the exponential mode gives
    /// e^-0.6 and the squared mode e^-0.36.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 50f, 0.75f)]
    [InlineData(FogMode.Linear, 250f, 0f)]
    [InlineData(FogMode.Linear, 5f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.5488116f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.6976763f)]
    public void FogVisibilityFollowsTheMode(FogMode mode, float distance, float expected)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = mode;
        RenderSettings.FogDensity = 0.006f;
        RenderSettings.FogStartDistance = 10f;
        RenderSettings.FogEndDistance = 170f;
        Assert.Equal(expected, RenderSettings.FogVisibility(distance), 4);
    }

    [Fact]
    public void NoFogLeavesColoursAloneAndResetTurnsItOff()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Color.Red;
        RenderSettings.FogDensity = 1f;
        // Far out the fog colour replaces blue completely, but the alpha of 0.5 stays that of the
        // surface.
        Assert.Equal(Color.Red.WithAlpha(0.5f), RenderSettings.ApplyFog(Color.Blue.WithAlpha(0.5f), 1000f));
        // Reset must switch the static fog setting off, after which the same distance leaves the
        // colour unchanged.
        Runtime.Reset();
        Assert.False(RenderSettings.Fog);
        Assert.Equal(Color.Blue, RenderSettings.ApplyFog(Color.Blue, 1000f));
    }

    /// <summary>
    /// The hash is optional and a missing alpha means 255. Short forms double each digit, so 0f08
    /// reads as 00 ff 00 88 and its alpha is 136.
    /// </summary>
    [Theory]
    [InlineData("#8E8888", 142, 136, 136, 255)]
    [InlineData("8e8888", 142, 136, 136, 255)]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("#fff", 255, 255, 255, 255)]
    [InlineData("#0f08", 0, 255, 0, 136)]
    public void HexColoursParse(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(new[] { r, g, b, a }, new int[] { Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A) });
        // Writing the colour out and reading it back must lose nothing, which holds because the
        // channels came from whole bytes.
        Assert.True(Color.TryParseHex(c.ToHexRgba(), out var again));
        Assert.Equal(c, again);
    }

    /// <summary>
    /// Null and empty text return false instead of throwing. Five digits match no accepted length,
    /// and a colour name is not hex; names are left to ColorUtility.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("red")]
    public void BadHexColoursFail(string? text) => Assert.False(Color.TryParseHex(text, out _));

    [Fact]
    public void HtmlStringsAlsoTakeNames()
    {
        Assert.True(ColorUtility.TryParseHtmlString("red", out var red));
        Assert.Equal(Color.Red, red);
        Assert.True(ColorUtility.TryParseHtmlString("#8E8888", out _));
        // A name has to match as a whole; starting with "red" is not enough.
        Assert.False(ColorUtility.TryParseHtmlString("reddish", out _));
    }
}

public class QualitySettingsTests : EngineTest
{
    /// <summary>
    /// The high particle limit and long lifetime keep the system's own cap and ageing out of the
    /// count, and stopping it leaves Emit as the way in for particles.
    /// </summary>
    private static ParticleSystem QuietSystem()
    {
        var ps = new GameObject("P").AddComponent<ParticleSystem>();
        ps.Main.MaxParticles = 100000;
        ps.Main.StartLifetime = 10f;
        ps.Stop();
        return ps;
    }

    [Fact]
    public void LevelsAreNamedAndAnUnknownIndexIsRefused()
    {
        Assert.Equal(["Very Low", "Low", "Medium", "High", "Very High", "Ultra"], QualitySettings.Names);
        QualitySettings.SetQualityLevel(5, true);
        Assert.Equal(5, QualitySettings.GetQualityLevel());
        // Valid indices here run from 0 to 5. An index past the end keeps the current level and
        // logs a warning; it is neither clamped nor thrown on.
        QualitySettings.SetQualityLevel(6, true);
        Assert.Equal(5, QualitySettings.GetQualityLevel());
        Assert.Contains(Warnings, w => w.Contains("Quality level 6"));
        Runtime.Reset();
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void ParticleBudgetCapsEveryLiveParticle()
    {
        QualitySettings.SetQualityLevel(0);
        var a = QuietSystem();
        var b = QuietSystem();
        a.Emit(200);
        b.Emit(200);
        // The budget is shared between systems: 400 are asked for, and the two together hold only
        // what the level allows.
        Assert.Equal(QualitySettings.ParticleBudget, a.ParticleCount + b.ParticleCount);

        QualitySettings.SetQualityLevel(5);
        b.Emit(1000);
        // The higher level admits all 1000 new particles: b's 1100 are the 100 that fitted before
        // plus these, beside a's 200.
        Assert.Equal(200 + 1100, a.ParticleCount + b.ParticleCount);
    }

    [Fact]
    public void DrawDistanceShrinksWithTheLevel()
    {
        var cam = new GameObject("C").AddComponent<Camera>();
        cam.FarClipPlane = 200f;
        // The box is inside the far plane of 200 at both levels, so the differing answers come
        // from the quality level and not from the camera's own setting.
        var far = new Bounds(new Vector3(0f, 0f, 150f), Vector3.One);
        QualitySettings.SetQualityLevel(0);
        Assert.False(cam.InDrawDistance(far));
        QualitySettings.SetQualityLevel(5);
        Assert.True(cam.InDrawDistance(far));
        Assert.True(QualitySettings.All[0].PixelLightCount < QualitySettings.All[5].PixelLightCount);
    }
}

public class MeshTests : EngineTest
{
    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    public void ClosedPrimitivesFaceOutwards(PrimitiveType type)
    {
        var mesh = Primitives.GetMesh(type);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.NotEmpty(t);
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product takes its direction from the winding order of the indices, so this
            // tests the triangles themselves and not the stored normals.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // Measured from the nearest point of the shape's middle, because on a long shape the
            // direction from the centre says little about which side is out.
            var outward = centroid - Core(type, centroid, n);
            Assert.True(Vector3.Dot(n, outward) > 0f, $"{type} triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere, false)]
    [InlineData(PrimitiveType.Sphere, true)]
    [InlineData(PrimitiveType.Capsule, false)]
    [InlineData(PrimitiveType.Capsule, true)]
    [InlineData(PrimitiveType.Cylinder, false)]
    [InlineData(PrimitiveType.Cylinder, true)]
    public void RoundPrimitivesKeepNoSpareVerticesAndLieOnTheirSurface(PrimitiveType type, bool low)
    {
        var full = Primitives.GetMesh(type);
        var mesh = low ? full.LowDetail! : full;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uv;
        var used = new HashSet<int>(mesh.Triangles);
        // Equal counts mean that each vertex is used by some triangle.
        Assert.Equal(v.Length, used.Count);
        for (var i = 0; i < v.Length; i++)
        {
            // The normal tells a cap from the side: rim points of both share positions, but a
            // cap's normal points along Y.
            if (type == PrimitiveType.Cylinder && MathF.Abs(n[i].Y) > 0.5f)
            {
                // A cap: flat at the end, inside the rim.
                Assert.Equal(1f, MathF.Abs(v[i].Y), 3);
                Assert.InRange(new Vector2(v[i].X, v[i].Z).Length(), 0f, 0.5001f);
            }
            else
            {
                // Spheres, capsules and cylinder sides all have radius 0.5 around their centre or
                // axis.
                Assert.Equal(0.5f, Vector3.Distance(v[i], Core(type, v[i], n[i])), 3);
            }
            // Compares each pair once. Vertices that share a position but differ in normal, as at
            // a cylinder's rim, are allowed because the hard edge needs both.
            for (var j = i + 1; j < v.Length; j++)
            {
                // A copy is only worth its cost where the texture wraps round (u 0 and u 1).
                if (Vector3.DistanceSquared(v[i], v[j]) < 1e-8f && Vector3.DistanceSquared(n[i], n[j]) < 1e-8f)
                {
                    Assert.True(MathF.Abs(uv[i].X - uv[j].X) > 0.99f, $"{type} vertices {i} and {j} are the same point");
                }
            }
        }
        if (low)
        {
            Assert.True(mesh.VertexCount < full.VertexCount);
        }
    }

    /// <summary>The nearest point of the shape's middle: its centre, or its axis for the sides of a capsule or cylinder.</summary>
    private static Vector3 Core(PrimitiveType type, Vector3 p, Vector3 faceNormal) => type switch
    {
        PrimitiveType.Capsule => new Vector3(0f, Math.Clamp(p.Y, -0.5f, 0.5f), 0f),
        PrimitiveType.Cylinder when MathF.Abs(faceNormal.Y) < 0.99f * faceNormal.Length() => new Vector3(0f, p.Y, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>
    /// The capsule is 2 high because its axis runs from -0.5 to 0.5 and a cap of radius 0.5 sits on
    /// each end. Plane and quad are flat, so one of their sizes is 0.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void PrimitivesHaveTheUsualSizes(PrimitiveType type, float x, float y, float z)
    {
        var size = Primitives.GetMesh(type).Bounds.Size;
        // Rounding to three decimals removes float noise, so the vectors can be compared exactly.
        Assert.Equal(new Vector3(x, y, z), new Vector3(MathF.Round(size.X, 3), MathF.Round(size.Y, 3), MathF.Round(size.Z, 3)));
    }

    [Fact]
    public void PlaneAndQuadFaceUpAndTowardsMinusZ()
    {
        Assert.All(Primitives.GetMesh(PrimitiveType.Plane).Normals, n => Assert.Equal(Vector3.UnitY, n));
        var quad = Primitives.GetMesh(PrimitiveType.Quad);
        var v = quad.Vertices;
        var t = quad.Triangles;
        // The winding of the first triangle gives a normal towards -Z, so the quad faces a viewer
        // who looks along +Z.
        Assert.True(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]).Z < 0f);
    }

    [Fact]
    public void RuntimeMeshesCheckTheirIndicesAndComputeNormals()
    {
        // No normals are passed in: they come from the winding, and Y cross X is -Z.
        var mesh = Mesh.Create("Tri", [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], [0, 1, 2]);
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), mesh.Bounds.Center);
        var version = mesh.Version;
        // Three vertices allow indices 0 to 2, and the message must name the bad one. The next
        // check refuses a count that is not a multiple of three.
        var ex = Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Contains("index 3", ex.Message);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        mesh.Vertices = [Vector3.Zero, Vector3.UnitY, new Vector3(2f, 0f, 0f)];
        // A greater version is how a holder of the mesh can tell that its data changed.
        Assert.True(mesh.Version > version);
    }

    [Fact]
    public void HeightFieldSamplesBetweenItsPoints()
    {
        // Three points over 10 units lie 5 apart, in rows along X. Index 4 is the middle, 1 * 4 =
        // 4 high, and index 7 is the next point along Z at 2, so halfway between them the height
        // is 3.
        var field = new HeightFieldMesh(3, new Vector3(10f, 4f, 10f), [0f, 0f, 0f, 0f, 1f, 0f, 0f, 0.5f, 0f]);
        Assert.Equal(4f, field.SampleHeight(5f, 5f), 4);
        Assert.Equal(2f, field.SampleHeight(2.5f, 5f), 4);
        Assert.Equal(3f, field.SampleHeight(5f, 7.5f), 4);
        // A point far outside the field still gets an answer, here the 0 of the nearest corner.
        Assert.Equal(0f, field.SampleHeight(-50f, 0f), 4);
        Assert.Equal(9, field.Mesh.VertexCount);
        Assert.All(field.Mesh.Normals, n => Assert.True(n.Y > 0f));
        var noise = HeightFieldMesh.FromNoise(33, new Vector3(100f, 10f, 100f), 7);
        // Equal arguments must build the same terrain, compared exactly and without a tolerance.
        Assert.Equal(noise.SampleHeight(40f, 60f), HeightFieldMesh.FromNoise(33, new Vector3(100f, 10f, 100f), 7).SampleHeight(40f, 60f));
    }

    [Fact]
    public void RendererMaterialIsItsOwnCopyAndTintIsDoubled()
    {
        var shared = new Material(ShaderKind.Lit) { Color = Color.Green };
        var a = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives this renderer a copy of its own, so the change reaches neither
        // the shared material nor b. Later reads return that same copy, otherwise changes would be
        // lost.
        a.Material.Color = Color.Red;
        Assert.Equal(Color.Green, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Red, a.DrawMaterial.Color);
        Assert.Same(a.Material, a.Material);

        var flash = new Material(ShaderKind.Additive);
        Assert.True(flash.HasProperty("_TintColor"));
        Assert.False(new Material(ShaderKind.Unlit).HasProperty("_TintColor"));
        flash.SetColor("_TintColor", new Color(0.5f, 0.25f, 0.5f, 0.25f));
        // An additive material draws with twice its tint, so 0.5 means full strength and 0.25
        // becomes 0.5, alpha included.
        Assert.Equal(new Color(1f, 0.5f, 1f, 0.5f), flash.DrawColor);
    }
}

public class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// A new system plays as soon as it is added, so it is stopped and cleared before being set up;
    /// tests start it themselves.
    /// </summary>
    private static ParticleSystem System(bool loop, float rate, float duration = 1f, float lifetime = 0.5f)
    {
        var go = new GameObject("P");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.Main.Loop = loop;
        ps.Main.Duration = duration;
        ps.Main.StartLifetime = lifetime;
        ps.Emission.RateOverTime = rate;
        return ps;
    }

    [Fact]
    public void PlaysOnAwakeAndEmitsAtItsRateInScaledTime()
    {
        var ps = new GameObject("P").AddComponent<ParticleSystem>();
        Assert.True(ps.IsPlaying);
        ps.Main.StartLifetime = 10f;
        // The long lifetime keeps particles from dying, so the count is the number emitted. The
        // range of 9 to 10 allows for rounding at the last step.
        Runtime.Step(60);
        Assert.InRange(ps.ParticleCount, 9, 10);
        // Particles follow scaled time: at scale 0 further steps neither emit nor age anything.
        Time.TimeScale = 0f;
        Runtime.Step(60);
        Assert.InRange(ps.ParticleCount, 9, 10);
    }

    [Fact]
    public void AClonedEffectPlaysItsFirstSecondsWithoutGrowingItsBuffer()
    {
        var template = System(true, 80f, lifetime: 1.2f);
        template.Main.PlayOnAwake = false;
        template.Emission.SetBursts([new Burst(0f, 30), new Burst(0.2f, 5, cycleCount: 0, repeatInterval: 0.25f)]);
        // Clones of an inactive template stay inactive until a test shows them, which keeps them
        // from starting early.
        template.GameObject.SetActive(false);
        // One effect played first, so that what any first emission makes once is made.
        var first = EngineObject.Instantiate(template.GameObject);
        first.SetActive(true);
        first.GetComponent<ParticleSystem>()!.Play();
        Runtime.StepSeconds(0.5f);
        // Cloned and shown before the counter is read, so the cost of making the effect stays
        // outside the measurement.
        var effect = EngineObject.Instantiate(template.GameObject).GetComponent<ParticleSystem>()!;
        effect.GameObject.SetActive(true);

        var before = GC.GetAllocatedBytesForCurrentThread();
        effect.Play();
        Runtime.StepSeconds(3f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // About 80 * 1.2 = 96 come from the rate and 30 from the latest cycle's burst, with the
        // repeating burst on top. This also proves that the zero was not measured on an idle
        // effect.
        Assert.InRange(effect.ParticleCount, 120, 180);
    }

    [Fact]
    public void NonLoopingSystemStopsWhenItsLastParticleDies()
    {
        var ps = System(false, 100f);
        ps.Play();
        // Emission ends at 1 second, but the last particles live 0.5 seconds longer, so the system
        // still counts as playing. At 1.7 seconds they are gone.
        Runtime.StepSeconds(1.1f);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Runtime.StepSeconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.Destroy, true)]
    [InlineData(ParticleSystemStopAction.None, false)]
    public void AOneShotSystemMayDestroyItsObjectOnceItsLastParticleDies(ParticleSystemStopAction action, bool destroyed)
    {
        // At 0.6 seconds the duration of 0.5 is over but the burst lives until 0.8, so the stop
        // action must still wait; at 1.1 seconds it has run.
        var ps = System(false, 0f, duration: 0.5f, lifetime: 0.8f);
        ps.Main.StopAction = action;
        ps.Emission.SetBursts([new Burst(0f, 10)]);
        ps.Play();
        Runtime.StepSeconds(0.6f);
        Assert.False(ps.GameObject.IsDestroyed);
        Assert.True(ps.ParticleCount > 0 || ps.IsPlaying);
        Runtime.StepSeconds(0.5f);
        Assert.Equal(destroyed, ps.GameObject.IsDestroyed);
    }

    [Fact]
    public void AOneShotSystemThatDisablesItsObjectPlaysAgainWhenTheObjectIsShownAgain()
    {
        var ps = System(false, 0f, duration: 0.5f, lifetime: 0.8f);
        ps.Main.StopAction = ParticleSystemStopAction.Disable;
        ps.Main.PlayOnAwake = true;
        ps.Emission.SetBursts([new Burst(0f, 10)]);
        ps.Play();
        Runtime.StepSeconds(0.6f);
        Assert.True(ps.GameObject.ActiveSelf);
        Runtime.StepSeconds(0.5f);
        Assert.False(ps.GameObject.ActiveSelf);
        Assert.False(ps.GameObject.IsDestroyed);
        // A hidden system must also leave the render world's list.
        Assert.DoesNotContain(ps, RenderWorld.Current.ParticleSystems);

        // Showing the object starts the system afresh through PlayOnAwake: the burst of 10 fires
        // again, and once it has died the object is disabled a second time.
        ps.GameObject.SetActive(true);
        Runtime.Step(1);
        Assert.Equal(10, ps.ParticleCount);
        Runtime.StepSeconds(1.2f);
        Assert.False(ps.GameObject.ActiveSelf);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void BurstsFireOncePerCycle()
    {
        var ps = System(true, 0f, duration: 0.5f, lifetime: 0.2f);
        ps.Emission.SetBursts([new Burst(0f, 30)]);
        ps.Play();
        Runtime.Step(1);
        Assert.Equal(30, ps.ParticleCount);
        // The first 30 live only 0.2 seconds and are gone by now, so these 30 belong to the next
        // cycle. One more step must not fire that burst twice.
        Runtime.Step(29);
        Assert.Equal(30, ps.ParticleCount);
        Runtime.Step(1);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesCanBeReadChangedAndWrittenBack()
    {
        var ps = System(false, 0f, lifetime: 2f);
        ps.Main.GravityModifier = 1f;
        // Without start speed or shape the particles begin at rest at the same point, so later
        // movement comes from gravity or from the written velocity.
        ps.Main.StartSpeed = 0f;
        ps.Shape.Enabled = false;
        ps.Emit(5);
        var buffer = new Particle[10];
        Assert.Equal(5, ps.GetParticles(buffer));
        buffer[4].Velocity = new Vector3(0f, 0f, 60f);
        // A particle written back with no lifetime left is dropped. The rest close up in order, so
        // the fast one moves from index 4 to 3, and index 0 now holds a falling one.
        buffer[0].RemainingLifetime = 0f;
        ps.SetParticles(buffer, 5);
        Assert.Equal(4, ps.ParticleCount);
        Runtime.Step(1);
        ps.GetParticles(buffer);
        Assert.True(buffer[3].Position.Z > 0.9f);
        Assert.True(buffer[0].Position.Y < 0f);
    }

    [Fact]
    public void CopiesTakeTheSettingsButNotTheParticles()
    {
        var ps = System(true, 33f);
        ps.Emission.SetBursts([new Burst(0.5f, 7)]);
        ps.Emit(5);
        var copy = EngineObject.Instantiate(ps);
        Assert.Equal(33f, copy.Emission.RateOverTime.Constant);
        Assert.Equal(7, copy.Emission.GetBurst(0).MinCount);
        Assert.Equal(0, copy.ParticleCount);
        // Emission settings must not be shared: changing the copy leaves the source at 33.
        copy.Emission.RateOverTime = 1f;
        Assert.Equal(33f, ps.Emission.RateOverTime.Constant);
    }

    [Fact]
    public void StopAndClearActOnChildrenToo()
    {
        var parent = System(true, 50f);
        var child = new GameObject("C").AddComponent<ParticleSystem>();
        child.Transform.SetParent(parent.Transform);
        parent.Play();
        Runtime.Step(10);
        // A plain stop ends emission in the children too but lets living particles go on; Clear is
        // what removes them.
        parent.Stop();
        Assert.False(child.IsPlaying);
        Assert.True(child.ParticleCount > 0);
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
    }

    [Theory]
    [InlineData(18f, 1.6f, 0)]
    [InlineData(0f, 0.8f, 40)]
    public void ASystemHasRoomForItsPeakOnceItPlaysAndGrowsNothingWhileItBurns(float rate, float lifetime, int burst)
    {
        ParticleSystem Fire()
        {
            var fire = System(true, rate, duration: 1f, lifetime: lifetime);
            fire.Emission.SetBursts(burst > 0 ? [new Burst(0f, burst)] : []);
            return fire;
        }
        // The same kind burnt once first, so that only the new system's own buffer is in question.
        Fire().Play();
        Runtime.StepSeconds(2f);
        var fire = Fire();
        fire.Play();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.StepSeconds(2.5f);
        var burning = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against measuring a system that emits nothing. The bounds are half of the
        // expected peak: 14 for rate 18 and lifetime 1.6, and 20 for the burst of 40.
        Assert.True(fire.ParticleCount >= (burst / 2) + (int)(rate * lifetime * 0.5f), $"{fire.ParticleCount} alive");
        Assert.Equal(0, burning);
    }

    [Fact]
    public void AFlashPlayedWithEveryShotReachesItsActiveChildrenAndCostsNoGarbage()
    {
        var flash = System(false, 0f, duration: 0.1f, lifetime: 0.05f);
        flash.Emission.SetBursts([new Burst(0f, 3)]);
        var spark = new GameObject("Spark").AddComponent<ParticleSystem>();
        spark.Transform.SetParent(flash.Transform);
        var smoke = new GameObject("Smoke").AddComponent<ParticleSystem>();
        smoke.Transform.SetParent(spark.Transform);
        var hidden = new GameObject("Hidden").AddComponent<ParticleSystem>();
        hidden.Transform.SetParent(flash.Transform);
        // The children began playing when they were added. Stopping the tree while hidden is still
        // active makes a later IsPlaying the result of Play alone.
        flash.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        hidden.GameObject.SetActive(false);
        // One shot takes in play, pause, resume, stop and clear, so walking the children is
        // measured for each of these calls.
        void Shot()
        {
            flash.Play();
            Runtime.Step(2);
            flash.Pause();
            flash.Play();
            Runtime.Step(1);
            flash.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            flash.Clear();
        }
        Shot();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Shot();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shot ends with everything stopped, so one more Play is needed to see which systems it
        // reaches: child and grandchild, but not the inactive one.
        flash.Play();

        Assert.Equal(0, allocated);
        Assert.True(spark.IsPlaying);
        Assert.True(smoke.IsPlaying);
        Assert.False(hidden.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASystemsFirstBurstInPlayMakesNothingOnceItHasLoaded(bool setUpAfterItIsMade)
    {
        // A rig built in code sets the flash up after adding it; a scene's systems come with theirs.
        var go = new GameObject("Muzzle");
        // When true, the system wakes with default settings and is changed afterwards; when false,
        // it is set up while inactive and wakes with its final settings.
        go.SetActive(setUpAfterItIsMade);
        var flash = go.AddComponent<ParticleSystem>();
        flash.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        flash.Main.PlayOnAwake = false;
        flash.Main.Loop = false;
        flash.Main.MaxParticles = 40;
        flash.Main.Duration = 0.1f;
        flash.Emission.RateOverTime = 0f;
        flash.Emission.SetBursts([new Burst(0f, setUpAfterItIsMade ? 4 : 24)]);
        go.SetActive(true);
        // Whatever the system prepares for its settings must be done within these steps, before
        // the first Play is measured.
        Runtime.Step(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        flash.Play();
        Runtime.Step(1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(setUpAfterItIsMade ? 4 : 24, flash.ParticleCount);
    }
}

public class RenderWorldTests : EngineTest
{
    [Fact]
    public void Renderers_that_leave_and_come_back_keep_the_others_in_the_order_they_joined()
    {
        var objects = Enumerable.Range(0, 6).Select(i =>
        {
            var go = new GameObject($"R{i}");
            go.AddComponent<MeshRenderer>();
            return go;
        }).ToArray();
        string Names() => string.Join(",", RenderWorld.Current.Renderers.Select(r => r.Name));
        Assert.Equal("R0,R1,R2,R3,R4,R5", Names());

        objects[4].SetActive(false);
        objects[1].SetActive(false);
        var version = RenderWorld.Current.RenderersVersion;
        Assert.Equal("R0,R2,R3,R5", Names());
        // A renderer that returns joins at the end, after R5, and does not get its old place back.
        // R4 stays hidden and R0 is destroyed, which leaves four.
        objects[1].SetActive(true);
        EngineObject.DestroyImmediate(objects[0]);
        Assert.Equal("R2,R3,R5,R1", Names());
        Assert.True(RenderWorld.Current.RenderersVersion > version);
        Assert.Equal(4, RenderWorld.Current.Renderers.Count);
    }
}
