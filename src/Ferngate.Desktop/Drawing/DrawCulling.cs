using System.Numerics;
using Ferngate.Engine;
using EMesh = Ferngate.Engine.Mesh;

namespace Ferngate.Desktop;

/// <summary>What a frame can leave out or draw coarser without the player seeing a difference.</summary>
internal static class DrawCulling
{
    /// <summary>
    /// True when a camera drawn later clears the colour over the whole of this one's viewport: nothing this
    /// one draws would be left on screen (a cut-scene camera over the player's, for one).
    /// </summary>
    public static bool Covered(IReadOnlyList<Engine.Camera> cameras, int index)
    {
        var (x, y, w, h) = Pixels(cameras[index]);
        for (var j = index + 1; j < cameras.Count; j++)
        {
            var c = cameras[j];
            if (c.ClearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor))
            {
                continue;
            }
            var (cx, cy, cw, ch) = Pixels(c);
            if (cw > 0 && ch > 0 && cx <= x && cy <= y && cx + cw >= x + w && cy + ch >= y + h)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The viewport as the drawer sets it, in whole pixels.</summary>
    public static (int X, int Y, int Width, int Height) Pixels(Engine.Camera camera)
    {
        var r = camera.PixelRect;
        return ((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));
    }

    /// <summary>
    /// The order key of an opaque piece, nearest first so that what stands behind fails the depth test before it
    /// is shaded. Ground-sized pieces go last: the eye is over them, so by distance they would come first, and
    /// every pixel of ground behind a tree or a wall would be shaded as well.
    /// </summary>
    public static float DrawOrder(Bounds bounds, Vector3 eye)
    {
        var e = bounds.Extents;
        return e.X > GroundSize || e.Z > GroundSize ? float.MaxValue : bounds.SqrDistance(eye);
    }

    private const float GroundSize = 40f;

    /// <summary>How far down a mesh's chain of stand-ins to go at a squared distance: 0 the mesh itself.</summary>
    public static int DetailLevel(float sqrDistance, in DetailDistances at) =>
        sqrDistance > at.CoarseSqr ? 2 : sqrDistance > at.LowSqr ? 1 : 0;

    /// <summary>The mesh drawn at a detail level: its stand-in, that one's own, as far as the chain goes.</summary>
    public static EMesh Pick(EMesh mesh, int level)
    {
        for (; level > 0 && mesh.LowDetail is { } low; level--)
        {
            mesh = low;
        }
        return mesh;
    }

    /// <summary>The detail distances of the current quality level, squared.</summary>
    public static DetailDistances Distances()
    {
        var low = QualitySettings.LowDetailDistance;
        var coarse = QualitySettings.CoarseDetailDistance;
        // Below the full-detail quality levels round shapes keep their fewer segments at every distance.
        return new DetailDistances(QualitySettings.LodBias < 1f ? -1f : low * low, coarse * coarse);
    }
}

/// <summary>Squared distances beyond which the first and the second stand-in of a mesh are drawn.</summary>
internal readonly record struct DetailDistances(float LowSqr, float CoarseSqr);
