using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Desktop.Tests;

/// <summary>What the drawer leaves out or draws coarser, checked without a window.</summary>
public sealed class DrawCullingTests : IDisposable
{
    public DrawCullingTests()
    {
        Runtime.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    public void Dispose()
    {
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }

    private static Camera Cam(float depth, CameraClearFlags clear, Rect? rect = null)
    {
        var camera = new GameObject("Camera " + depth).AddComponent<Camera>();
        camera.Depth = depth;
        camera.ClearFlags = clear;
        camera.Rect = rect ?? new Rect(0f, 0f, 1f, 1f);
        return camera;
    }

    [Theory]
    // A later camera that clears the colour over the whole screen hides the one below.
    [InlineData(CameraClearFlags.Skybox, 0f, 0f, 1f, 1f, true)]
    [InlineData(CameraClearFlags.SolidColor, 0f, 0f, 1f, 1f, true)]
    // Clearing only the depth, or nothing, draws over it and leaves it showing.
    [InlineData(CameraClearFlags.Depth, 0f, 0f, 1f, 1f, false)]
    [InlineData(CameraClearFlags.Nothing, 0f, 0f, 1f, 1f, false)]
    // A picture-in-picture view covers only its corner.
    [InlineData(CameraClearFlags.Skybox, 0.7f, 0.7f, 0.3f, 0.3f, false)]
    [InlineData(CameraClearFlags.Skybox, 0f, 0f, 0f, 0f, false)]
    public void ACameraIsLeftOutOnlyWhenALaterOneClearsOverAllOfIt(CameraClearFlags clear, float x, float y, float w, float h, bool covered)
    {
        Cam(0f, CameraClearFlags.Skybox);
        Cam(8f, clear, new Rect(x, y, w, h));

        var cameras = RenderWorld.Current.Cameras;
        Assert.Equal(0f, cameras[0].Depth);
        Assert.Equal(covered, DrawCulling.Covered(cameras, 0));
        Assert.False(DrawCulling.Covered(cameras, 1));
    }

    [Fact]
    public void ASmallViewBelowAWideOneIsCoveredButNotTheOtherWayRound()
    {
        Cam(0f, CameraClearFlags.SolidColor, new Rect(0.1f, 0.1f, 0.3f, 0.3f));
        Cam(1f, CameraClearFlags.Skybox);
        Cam(2f, CameraClearFlags.Skybox, new Rect(0.5f, 0.5f, 0.5f, 0.5f));

        var cameras = RenderWorld.Current.Cameras;
        Assert.True(DrawCulling.Covered(cameras, 0));
        Assert.False(DrawCulling.Covered(cameras, 1));
        cameras[1].Enabled = false;
        Assert.False(DrawCulling.Covered(RenderWorld.Current.Cameras, 0));
    }

    [Fact]
    public void NearPiecesGoFirstAndTheGroundUnderTheEyeLast()
    {
        var eye = new Vector3(0f, 2f, 0f);
        var ground = new Bounds(new Vector3(0f, -1f, 0f), new Vector3(400f, 10f, 400f));
        var near = new Bounds(new Vector3(5f, 1f, 0f), Vector3.One * 2f);
        var far = new Bounds(new Vector3(60f, 1f, 0f), Vector3.One * 2f);

        float[] order = [DrawCulling.DrawOrder(far, eye), DrawCulling.DrawOrder(ground, eye), DrawCulling.DrawOrder(near, eye)];

        Assert.Equal([2, 0, 1], order.Select((o, i) => (o, i)).OrderBy(x => x.o).Select(x => x.i));
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere, 121, 46, 16)]
    [InlineData(PrimitiveType.Cylinder, 66, 34, 26)]
    [InlineData(PrimitiveType.Cube, 24, 24, 24)]
    public void RoundShapesThinOutTwiceWithDistanceAndTheChainEndsWhereItEnds(PrimitiveType type, int near, int low, int coarse)
    {
        var mesh = Primitives.GetMesh(type);
        var at = new DetailDistances(20f * 20f, 80f * 80f);

        int VerticesAt(float distance) => DrawCulling.Pick(mesh, DrawCulling.DetailLevel(distance * distance, at)).VertexCount;

        Assert.Equal((near, low, coarse), (VerticesAt(10f), VerticesAt(50f), VerticesAt(200f)));
        Assert.Same(mesh, DrawCulling.Pick(mesh, 0));
    }

    [Theory]
    // Medium (bias 0.7): the low stand-in at every distance, the coarse one beyond 70 m.
    [InlineData(2, 5f, 1)]
    [InlineData(2, 69f, 1)]
    [InlineData(2, 71f, 2)]
    // The default level (bias 1): full detail within 25 m.
    [InlineData(3, 5f, 0)]
    [InlineData(3, 30f, 1)]
    [InlineData(3, 101f, 2)]
    // The highest (bias 2) keeps the full mesh to 50 m and the low one to 200 m.
    [InlineData(5, 45f, 0)]
    [InlineData(5, 150f, 1)]
    public void EachQualityLevelThinsOutAtItsOwnDistances(int quality, float distance, int level)
    {
        QualitySettings.SetQualityLevel(quality);
        Assert.Equal(level, DrawCulling.DetailLevel(distance * distance, DrawCulling.Distances()));
    }
}
