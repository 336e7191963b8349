/*
 * Checks RaylibSpace on plain numbers: ToDevice must put points where the engine's camera puts
 * them, and FrontFaceOrder must reorder triangles so that visible ones wind counter-clockwise. The
 * tests build their camera with MakeCamera in a Runtime that is reset before and after each case,
 * so no scene objects carry over.
 */
using System.Numerics;
using Ferngate.Engine;


namespace Ferngate.Desktop.Tests;

/// <summary>The mirror into the graphics library's space, checked without a window.</summary>
public class RaylibSpaceTests : IDisposable
{
    public RaylibSpaceTests() => Runtime.Reset();

    public void Dispose()
    {
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }

    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var go = new GameObject("Cam");
        go.Transform.SetPositionAndRotation(position, Quat.Euler(euler));
        var cam = go.AddComponent<Camera>();
        cam.FarClipPlane = 500f;
        return cam;
    }

    [Fact]
    public void RightOfTheCameraIsRightOnScreen()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(RaylibSpace.ToDevice(cam, new Vector3(2f, 0f, 5f)).X > 0.1f);
        Assert.True(RaylibSpace.ToDevice(cam, new Vector3(-2f, 0f, 5f)).X < -0.1f);
        Assert.True(RaylibSpace.ToDevice(cam, new Vector3(0f, 2f, 5f)).Y > 0.1f);
        var near = RaylibSpace.ToDevice(cam, new Vector3(0f, 0f, cam.NearClipPlane));
        var far = RaylibSpace.ToDevice(cam, new Vector3(0f, 0f, cam.FarClipPlane));
        // Depth runs from -1 at the near plane to 1 at the far plane, so both ends of the range
        // are pinned.
        Assert.Equal(-1f, near.Z, 3);
        Assert.Equal(1f, far.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LibraryProjectionAgreesWithTheEngineCamera(bool orthographic)
    {
        var cam = MakeCamera(new Vector3(3f, 2f, -7f), new Vector3(12f, -35f, 4f));
        cam.Orthographic = orthographic;
        foreach (var p in new[] { new Vector3(0f, 0f, 0f), new Vector3(-4f, 1f, 9f), new Vector3(10f, -2f, 30f) })
        {
            var viewport = cam.WorldToViewportPoint(p);
            var device = RaylibSpace.ToDevice(cam, p);
            // Viewport coordinates run from 0 to 1 and device ones from -1 to 1, so 0.5 maps to 0
            // and 0.75 to 0.5.
            Assert.Equal((viewport.X * 2f) - 1f, device.X, 3);
            Assert.Equal((viewport.Y * 2f) - 1f, device.Y, 3);
        }
    }

    [Fact]
    public void FacesTowardsTheCameraAreCounterClockwiseOnScreenOnceReordered()
    {
        // The library keeps counter-clockwise faces; every face of a cube that faces the camera must be kept.
        var cam = MakeCamera(new Vector3(1.5f, 2f, -4f), new Vector3(20f, -15f, 0f));
        var mesh = Primitives.GetMesh(PrimitiveType.Cube);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var kept = 0;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cube's vertices serve as world positions. The cross product in the mesh's own
            // order points out of the cube, so a positive dot product with the direction to the
            // camera marks a visible face.
            var normal = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var facing = Vector3.Dot(normal, cam.Transform.Position - v[t[i]]) > 0f;
            RaylibSpace.FrontFaceOrder(t[i], t[i + 1], t[i + 2], out var a, out var b, out var c);
            var pa = RaylibSpace.ToDevice(cam, v[a]);
            var pb = RaylibSpace.ToDevice(cam, v[b]);
            var pc = RaylibSpace.ToDevice(cam, v[c]);
            // Twice the signed area on screen, with Y up: positive means counter-clockwise. It
            // must agree with the facing test for hidden triangles too, which come out clockwise.
            var area = ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pc.X - pa.X) * (pb.Y - pa.Y));
            Assert.Equal(facing, area > 0f);
            kept += facing ? 1 : 0;
        }
        // From (1.5, 2, -4) the camera sees the +X, +Y and -Z faces, and three faces of two
        // triangles make six.
        Assert.Equal(6, kept);
    }
}
