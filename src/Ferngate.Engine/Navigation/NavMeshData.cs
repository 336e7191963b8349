using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// A baked navigation mesh: a grid of columns, each holding the walkable surfaces ("spans") found there, with
/// links to the neighbouring span an agent can step to in each of the four directions. The walkable area is
/// already shrunk by the agent radius, so an agent's centre may go wherever a span is.
/// </summary>
public sealed class NavMeshData
{
    internal static readonly int[] Dx = [1, 0, -1, 0];
    internal static readonly int[] Dz = [0, 1, 0, -1];

    internal NavMeshData(NavMeshBuildSettings settings, Vector3 origin, int width, int depth, int[] columnStart, float[] y, byte[] area, int[] links)
    {
        Settings = settings;
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = settings.CellSize;
        ColumnStart = columnStart;
        Y = y;
        Area = area;
        Links = links;
        SpanColumn = new int[y.Length];
        for (var c = 0; c < width * depth; c++)
        {
            for (var s = columnStart[c]; s < columnStart[c + 1]; s++)
            {
                SpanColumn[s] = c;
            }
        }
        Region = new int[y.Length];
        RegionCount = FloodRegions();
    }

    public NavMeshBuildSettings Settings { get; }

    /// <summary>World position of the grid's minimum corner (x, z; y unused).</summary>
    public Vector3 Origin { get; }

    public int Width { get; }

    public int Depth { get; }

    public float CellSize { get; }

    public int SpanCount => Y.Length;

    /// <summary>Separate walkable islands (not counting off-mesh links).</summary>
    public int RegionCount { get; }

    /// <summary>True when this mesh came from the bake cache rather than a bake of its own.</summary>
    public bool FromCache { get; internal init; }

    /// <summary>How long the bake took.</summary>
    public double BakeMilliseconds { get; internal set; }

    internal int[] ColumnStart { get; }

    internal float[] Y { get; }

    internal byte[] Area { get; }

    /// <summary>Four per span (+X, +Z, −X, −Z): the neighbour span index or −1.</summary>
    internal int[] Links { get; }

    internal int[] SpanColumn { get; }

    internal int[] Region { get; }

    internal int Link(int span, int dir) => Links[(span * 4) + dir];

    internal bool Allowed(int span, int areaMask) => (areaMask & (1 << Area[span])) != 0;

    internal Vector3 Center(int span)
    {
        var c = SpanColumn[span];
        return new Vector3(Origin.X + (((c % Width) + 0.5f) * CellSize), Y[span], Origin.Z + (((c / Width) + 0.5f) * CellSize));
    }

    internal bool ColumnOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - Origin.X) / CellSize);
        cz = (int)MathF.Floor((z - Origin.Z) / CellSize);
        return cx >= 0 && cz >= 0 && cx < Width && cz < Depth;
    }

    /// <summary>The span in the column under <paramref name="p"/> closest in height, within the given reach.</summary>
    internal int FindSpan(Vector3 p, float maxUp, float maxDown, int areaMask)
    {
        if (!ColumnOf(p.X, p.Z, out var cx, out var cz))
        {
            return -1;
        }
        var c = (cz * Width) + cx;
        var best = -1;
        var bestD = float.MaxValue;
        for (var s = ColumnStart[c]; s < ColumnStart[c + 1]; s++)
        {
            var dy = Y[s] - p.Y;
            if (dy > maxUp || -dy > maxDown || !Allowed(s, areaMask))
            {
                continue;
            }
            if (MathF.Abs(dy) < bestD)
            {
                bestD = MathF.Abs(dy);
                best = s;
            }
        }
        return best;
    }

    /// <summary>The nearest point on walkable spans within <paramref name="maxDistance"/>, searching outwards ring by ring.</summary>
    internal int Nearest(Vector3 p, float maxDistance, int areaMask, out Vector3 point, bool[]? regions = null)
    {
        point = p;
        var gx = (p.X - Origin.X) / CellSize;
        var gz = (p.Z - Origin.Z) / CellSize;
        var cx = (int)MathF.Floor(gx);
        var cz = (int)MathF.Floor(gz);
        // A point far off the grid needs rings until it reaches the grid; beyond that nothing is gained.
        var limit = Math.Max(Width, Depth) + Math.Max(Math.Abs(cx), Math.Abs(cz)) + 1;
        var maxRing = (int)MathF.Min(MathF.Ceiling(maxDistance / CellSize) + 1f, limit);
        var best = -1;
        var bestD2 = maxDistance >= float.MaxValue ? float.MaxValue : maxDistance * maxDistance;
        for (var ring = 0; ring <= maxRing; ring++)
        {
            var ringDistance = (ring - 1) * CellSize;
            if (ring > 1 && best >= 0 && ringDistance * ringDistance > bestD2)
            {
                break;
            }
            for (var dz = -ring; dz <= ring; dz++)
            {
                var z = cz + dz;
                if (z < 0 || z >= Depth)
                {
                    continue;
                }
                var edge = dz == -ring || dz == ring;
                for (var dx = -ring; dx <= ring; dx += edge ? 1 : 2 * ring)
                {
                    var x = cx + dx;
                    if (x >= 0 && x < Width)
                    {
                        var c = (z * Width) + x;
                        var qx = Math.Clamp(p.X, Origin.X + (x * CellSize), Origin.X + ((x + 1) * CellSize));
                        var qz = Math.Clamp(p.Z, Origin.Z + (z * CellSize), Origin.Z + ((z + 1) * CellSize));
                        for (var s = ColumnStart[c]; s < ColumnStart[c + 1]; s++)
                        {
                            if (!Allowed(s, areaMask) || (regions is not null && !regions[Region[s]]))
                            {
                                continue;
                            }
                            var q = new Vector3(qx, Height(s, qx, qz), qz);
                            var d2 = Vector3.DistanceSquared(q, p);
                            if (d2 <= bestD2)
                            {
                                bestD2 = d2;
                                best = s;
                                point = q;
                            }
                        }
                    }
                    if (ring == 0)
                    {
                        break;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>Surface height at (x, z) near a span, blended with its linked neighbours.</summary>
    internal float Height(int span, float x, float z)
    {
        var c = SpanColumn[span];
        var fx = ((x - Origin.X) / CellSize) - (c % Width) - 0.5f;
        var fz = ((z - Origin.Z) / CellSize) - (c / Width) - 0.5f;
        var dirX = fx >= 0f ? 0 : 2;
        var dirZ = fz >= 0f ? 1 : 3;
        var h = Y[span];
        var sx = Link(span, dirX);
        var sz = Link(span, dirZ);
        var hx = sx >= 0 ? Y[sx] : h;
        var hz = sz >= 0 ? Y[sz] : h;
        var sxz = sx >= 0 ? Link(sx, dirZ) : sz >= 0 ? Link(sz, dirX) : -1;
        var hxz = sxz >= 0 ? Y[sxz] : hx + hz - h;
        var u = Math.Min(MathF.Abs(fx), 1f);
        var v = Math.Min(MathF.Abs(fz), 1f);
        var a = h + ((hx - h) * u);
        var b = hz + ((hxz - hz) * u);
        return a + ((b - a) * v);
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the spans, starting on
    /// <paramref name="span"/>. Returns false when an edge stops it: <paramref name="t"/> is then how far along it
    /// got and <paramref name="blockedAxis"/> which grid axis the edge crosses (0 x, 1 z, 2 both).
    /// </summary>
    internal bool Walk(int span, Vector3 from, Vector3 to, int areaMask, out float t, out int endSpan, out int blockedAxis)
    {
        endSpan = span;
        t = 1f;
        blockedAxis = -1;
        var gx0 = (from.X - Origin.X) / CellSize;
        var gz0 = (from.Z - Origin.Z) / CellSize;
        var dx = (to.X - from.X) / CellSize;
        var dz = (to.Z - from.Z) / CellSize;
        var c = SpanColumn[span];
        var cx = c % Width;
        var cz = c / Width;
        var endX = (int)MathF.Floor(gx0 + dx);
        var endZ = (int)MathF.Floor(gz0 + dz);
        var stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        var stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        var dirX = stepX > 0 ? 0 : 2;
        var dirZ = stepZ > 0 ? 1 : 3;
        var tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (cx + 1 - gx0) / dx : stepX < 0 ? (gx0 - cx) / -dx : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (cz + 1 - gz0) / dz : stepZ < 0 ? (gz0 - cz) / -dz : float.PositiveInfinity;
        var guard = Math.Abs(endX - cx) + Math.Abs(endZ - cz) + 2;
        while ((cx != endX || cz != endZ) && guard-- > 0)
        {
            var next = -1;
            float tHit;
            int axis;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                tHit = tMaxX;
                axis = 2;
                if (tHit > 1f)
                {
                    break;
                }
                // Through a corner: both ways round must be open and meet.
                var a = Link(span, dirX);
                var b = Link(span, dirZ);
                var ab = a >= 0 ? Link(a, dirZ) : -1;
                var ba = b >= 0 ? Link(b, dirX) : -1;
                if (a >= 0 && b >= 0 && ab >= 0 && ab == ba && Allowed(a, areaMask) && Allowed(b, areaMask))
                {
                    next = ab;
                }
                cx += stepX;
                cz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                tHit = tMaxX;
                axis = 0;
                if (tHit > 1f)
                {
                    break;
                }
                next = Link(span, dirX);
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                tHit = tMaxZ;
                axis = 1;
                if (tHit > 1f)
                {
                    break;
                }
                next = Link(span, dirZ);
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (next < 0 || !Allowed(next, areaMask))
            {
                t = MathF.Max(0f, tHit);
                blockedAxis = axis;
                return false;
            }
            span = next;
        }
        endSpan = span;
        return true;
    }

    private int FloodRegions()
    {
        Array.Fill(Region, -1);
        var queue = new int[Math.Max(1, Y.Length)];
        var regions = 0;
        for (var s = 0; s < Y.Length; s++)
        {
            if (Region[s] >= 0)
            {
                continue;
            }
            int head = 0, tail = 0;
            queue[tail++] = s;
            Region[s] = regions;
            while (head < tail)
            {
                var cur = queue[head++];
                for (var d = 0; d < 4; d++)
                {
                    var n = Link(cur, d);
                    if (n >= 0 && Region[n] < 0)
                    {
                        Region[n] = regions;
                        queue[tail++] = n;
                    }
                }
            }
            regions++;
        }
        return regions;
    }
}
