using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Desktop;

/// <summary>
/// The one place where the world's left-handed space meets the graphics library's right-handed one:
/// the view matrix mirrors Z after the world-to-camera transform, so that the library's camera looks
/// down its −Z while everything else (models, lights, fog, particles) stays in world coordinates.
/// Matrices here are for row vectors (System.Numerics); <see cref="ForLibrary"/> turns them into the
/// library's column-vector layout.
/// </summary>
public static class RaylibSpace
{
    /// <summary>Flips Z: left-handed camera space to right-handed.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to the library's eye space (right-handed, looking down −Z).</summary>
    public static Matrix4x4 View(Camera camera) => camera.WorldToCameraMatrix * MirrorZ;

    /// <summary>The library's clip space (depth −1..1) from its right-handed eye space.</summary>
    public static Matrix4x4 Projection(Camera camera, float far)
    {
        var near = camera.NearClipPlane;
        var aspect = camera.Aspect;
        var m = default(Matrix4x4);
        if (camera.Orthographic)
        {
            var size = camera.OrthographicSize;
            m.M11 = 1f / (size * aspect);
            m.M22 = 1f / size;
            m.M33 = -2f / (far - near);
            m.M43 = -(far + near) / (far - near);
            m.M44 = 1f;
            return m;
        }
        var f = 1f / MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>A row-vector matrix in the library's layout (its matrices are the transpose).</summary>
    public static Matrix4x4 ForLibrary(Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);

    /// <summary>
    /// Where a world point lands in normalised device coordinates (x right, y up, −1..1) through the
    /// library's matrices; used to check that both spaces agree.
    /// </summary>
    public static Vector3 ToDevice(Camera camera, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), View(camera) * Projection(camera, camera.FarClipPlane));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>
    /// Engine meshes wind their front faces clockwise; after the mirror and projection the library culls
    /// clockwise faces, so triangles are handed over with two corners swapped.
    /// </summary>
    public static void FrontFaceOrder(int a, int b, int c, out int first, out int second, out int third)
    {
        first = a;
        second = c;
        third = b;
    }
}
