/*
 * Turns triangle sources into a walkable grid, or returns a cached mesh when the same inputs were
 * baked before. Bake checks the settings, tries the cache, and otherwise runs one Raster and
 * stores what it made. Raster's constructor fixes the grid size, Build clips the triangles into
 * per-column span lists, and Surfaces then merges the lists and calls Link, Erode and Compact in
 * that order, each needing the result of the one before. The span lists live in the Raster's
 * fields and only grow, so an instance serves a single Build.
 */
using System.Diagnostics;
using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// Bakes sources into a <see cref="NavMeshData"/>: triangles are rasterised into solid spans per grid column,
/// the tops of solids with a gentle enough slope and room for the agent above become walkable surfaces,
/// neighbours within a step are linked, and the walkable area is eroded by the agent radius.
/// </summary>
public static class NavMeshBuilder
{
    // Triangles whose top is too steep, and sources that block outright.
    private const int Steep = -1;
    /// <summary>
    /// Both markers are negative, so the Area &gt;= 0 test in Surfaces rejects them. They differ
    /// when solids merge: a walkable top within a step replaces Steep, while Blocked overrides the
    /// walkable one.
    /// </summary>
    private const int Blocked = -2;
    /// <summary>
    /// A 4000 by 4000 grid just fits. The limit also keeps width * depth within an int wherever it
    /// is computed later.
    /// </summary>
    private const int MaxColumns = 16_000_000;

    public static NavMeshData Bake(NavMeshBuildSettings settings, IEnumerable<NavMeshSource> sources)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.CellSize <= 0f || settings.AgentHeight <= 0f || settings.AgentRadius < 0f || settings.StepHeight < 0f)
        {
            throw new ArgumentException("Cell size and agent height must be positive; radius and step height not negative.", nameof(settings));
        }
        var clock = Stopwatch.StartNew();
        // The key, the bounds search and the rasterising each enumerate the sources, so a lazy
        // sequence is copied to a list first and runs once.
        var list = sources as IReadOnlyCollection<NavMeshSource> ?? [.. sources];
        var key = NavMeshBakeCache.Key(settings, list);
        if (NavMeshBakeCache.TryGet(key, settings) is { } cached)
        {
            // On a hit this is the time of the lookup, not of the bake that first made the mesh.
            cached.BakeMilliseconds = clock.Elapsed.TotalMilliseconds;
            return cached;
        }
        var raster = new Raster(settings, list);
        var data = raster.Build();
        NavMeshBakeCache.Store(key, data);
        // Read after Store, so the time includes writing the cache file.
        data.BakeMilliseconds = clock.Elapsed.TotalMilliseconds;
        return data;
    }

    private sealed class Raster
    {
        private readonly NavMeshBuildSettings settings;
        private readonly float cs;
        private readonly float minX;
        private readonly float minZ;
        private readonly float minY;
        private readonly float maxY;
        private readonly int width;
        private readonly int depth;
        /// <summary>
        /// Smallest upward share of a unit normal that still counts as walkable.
        /// </summary>
        private readonly float walkableNormalY;
        /// <summary>
        /// Index of the newest span in each column, or -1 for an empty column. The rest of the
        /// column follows through spanNext, and a span's index is the same in all the span arrays.
        /// </summary>
        private readonly int[] head;
        private float[] spanMin = new float[1024];
        private float[] spanMax = new float[1024];
        private int[] spanArea = new int[1024];
        private float[] spanSurface = new float[1024];
        private int[] spanNext = new int[1024];
        private int spanCount;
        private readonly IReadOnlyCollection<NavMeshSource> sources;

        public Raster(NavMeshBuildSettings settings, IReadOnlyCollection<NavMeshSource> sources)
        {
            this.settings = settings;
            this.sources = sources;
            cs = settings.CellSize;
            // The small subtraction lets a face tilted exactly by MaxSlope pass despite rounding.
            // A limit of 60 degrees gives about 0.49999 instead of 0.5.
            walkableNormalY = MathF.Cos(Math.Clamp(settings.MaxSlope, 0f, 90f) * Mathf.Deg2Rad) - 1e-5f;
            Vector3 lo, hi;
            if (settings.Bounds is { } b)
            {
                // Sorting the corners per axis accepts bounds given with minimum and maximum
                // swapped.
                lo = Vector3.Min(b.Min, b.Max);
                hi = Vector3.Max(b.Min, b.Max);
            }
            else
            {
                lo = new Vector3(float.MaxValue);
                hi = new Vector3(float.MinValue);
                foreach (var s in sources)
                {
                    s.ForEachTriangle((a, bb, c) =>
                    {
                        lo = Vector3.Min(lo, Vector3.Min(a, Vector3.Min(bb, c)));
                        hi = Vector3.Max(hi, Vector3.Max(a, Vector3.Max(bb, c)));
                    });
                }
            }
            // Still inverted when no triangle widened the start values. The grid then collapses to
            // a single cell at the origin instead of getting a nonsensical size.
            if (lo.X > hi.X)
            {
                lo = hi = Vector3.Zero;
            }
            minX = lo.X;
            minZ = lo.Z;
            minY = lo.Y - 1f;
            // The agent's height is added so that a ceiling just above the bounds still limits the
            // headroom below it. With a top of 10 and a height of 2, pieces that start above 13
            // are skipped.
            maxY = hi.Y + settings.AgentHeight + 1f;
            // Rounded up so a partly filled last cell is covered: an extent of 10.1 with cells of
            // 0.5 gives 21 columns. A flat extent still gets one.
            width = Math.Max(1, (int)MathF.Ceiling((hi.X - lo.X) / cs));
            depth = Math.Max(1, (int)MathF.Ceiling((hi.Z - lo.Z) / cs));
            // Multiplied as long, since two large int sides could wrap round and slip under the
            // limit.
            if ((long)width * depth > MaxColumns)
            {
                throw new ArgumentException($"A {width}×{depth} grid is too large to bake; use a larger cell size or smaller bounds.", nameof(settings));
            }
            head = new int[width * depth];
            Array.Fill(head, -1);
        }

        public NavMeshData Build()
        {
            foreach (var s in sources)
            {
                // Areas are held to 0 to 31 because NavMeshData.Allowed tests them as one bit of
                // an int mask.
                var area = s.Area == NavMesh.NotWalkableArea ? Blocked : Math.Clamp(s.Area, 0, 31);
                s.ForEachTriangle((a, b, c) => Rasterize(a, b, c, area));
            }
            return Surfaces();
        }

        /// <summary>
        /// Cuts the triangle into strips along z, then each strip into cells along x, and records
        /// the height range of every piece as a span of that column.
        /// </summary>
        private void Rasterize(Vector3 a, Vector3 b, Vector3 c, int area)
        {
            var normal = Vector3.Cross(b - a, c - a);
            var length = normal.Length();
            // A triangle without area has no usable normal, and dividing by its length would spoil
            // the slope test.
            if (length < 1e-12f)
            {
                return;
            }
            // The absolute value makes the winding irrelevant: a face counts the same whether its
            // normal points up or down.
            var ny = MathF.Abs(normal.Y / length);
            var triArea = area == Blocked ? Blocked : ny >= walkableNormalY ? area : Steep;
            // Within about half a degree of upright. Such a wall has no area from above, so Sliver
            // needs to know it from a mere edge contact.
            var vertical = ny < 0.01f;
            // Clamping to the grid leaves an empty range for a triangle wholly beside it: x cells
            // -3 to -1 become 0 to -1, and the check below returns.
            var x0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.X, MathF.Min(b.X, c.X)) - minX) / cs));
            var x1 = Math.Min(width - 1, (int)MathF.Floor((MathF.Max(a.X, MathF.Max(b.X, c.X)) - minX) / cs));
            var z0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - minZ) / cs));
            var z1 = Math.Min(depth - 1, (int)MathF.Floor((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - minZ) / cs));
            if (x0 > x1 || z0 > z1)
            {
                return;
            }
            Span<Vector3> tri = [a, b, c];
            // Clipping a convex polygon by a plane adds at most one corner, so a triangle cut by
            // four planes has at most seven and fits in twelve.
            Span<Vector3> row = stackalloc Vector3[12];
            Span<Vector3> tmp = stackalloc Vector3[12];
            Span<Vector3> cell = stackalloc Vector3[12];
            for (var z = z0; z <= z1; z++)
            {
                var zLo = minZ + (z * cs);
                var n = Clip(tri, tmp, 2, zLo, keepAbove: true);
                n = Clip(tmp[..n], row, 2, zLo + cs, keepAbove: false);
                if (n < 3)
                {
                    continue;
                }
                // The strip's own x extent is often much narrower than the triangle's, so a long
                // diagonal triangle visits just the cells it crosses in this row.
                var rx0 = float.MaxValue;
                var rx1 = float.MinValue;
                for (var i = 0; i < n; i++)
                {
                    rx0 = MathF.Min(rx0, row[i].X);
                    rx1 = MathF.Max(rx1, row[i].X);
                }
                var cx0 = Math.Max(x0, (int)MathF.Floor((rx0 - minX) / cs));
                var cx1 = Math.Min(x1, (int)MathF.Floor((rx1 - minX) / cs));
                for (var x = cx0; x <= cx1; x++)
                {
                    var xLo = minX + (x * cs);
                    var m = Clip(row[..n], tmp, 0, xLo, keepAbove: true);
                    m = Clip(tmp[..m], cell, 0, xLo + cs, keepAbove: false);
                    // Fewer than three corners is no polygon. This test comes before Sliver and
                    // before the height range is taken from the corners.
                    if (m < 3 || Sliver(cell[..m], xLo, zLo, vertical))
                    {
                        continue;
                    }
                    var yMin = float.MaxValue;
                    var yMax = float.MinValue;
                    for (var i = 0; i < m; i++)
                    {
                        yMin = MathF.Min(yMin, cell[i].Y);
                        yMax = MathF.Max(yMax, cell[i].Y);
                    }
                    if (yMax < minY || yMin > maxY)
                    {
                        continue;
                    }
                    AddSpan((z * width) + x, yMin, yMax, triArea);
                }
            }
        }

        // A clipped piece with no area seen from above only touches the cell's edge. A sloped triangle adds
        // nothing there (the neighbour has it); a wall standing on the edge belongs to the cell it starts.
        private bool Sliver(ReadOnlySpan<Vector3> poly, float xLo, float zLo, bool vertical)
        {
            // The loop sums the shoelace formula, which gives twice the signed area seen from
            // above; the sign depends on winding and is dropped in the test.
            var area = 0f;
            float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
            for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            {
                area += (poly[j].X * poly[i].Z) - (poly[i].X * poly[j].Z);
                x0 = MathF.Min(x0, poly[i].X);
                x1 = MathF.Max(x1, poly[i].X);
                z0 = MathF.Min(z0, poly[i].Z);
                z1 = MathF.Max(z1, poly[i].Z);
            }
            // Tolerances scale with the cell, so the result does not change with the unit of the
            // grid.
            var eps = cs * 1e-4f;
            if (MathF.Abs(area) > cs * cs * 1e-6f)
            {
                return false;
            }
            if (!vertical)
            {
                return true;
            }
            // A wall at x = 1.0 with cells of 0.5 lies on the upper edge of the cell starting at
            // 0.5, which drops it, and on the lower edge of the one starting at 1.0, which keeps
            // it. That way it is not recorded twice.
            var onUpperX = x1 - x0 <= eps && MathF.Abs(x0 - (xLo + cs)) <= eps;
            var onUpperZ = z1 - z0 <= eps && MathF.Abs(z0 - (zLo + cs)) <= eps;
            return onUpperX || onUpperZ;
        }

        // Keeps the part of a polygon on one side of an axis plane (axis 0 = x, 2 = z).
        private static int Clip(ReadOnlySpan<Vector3> input, Span<Vector3> output, int axis, float value, bool keepAbove)
        {
            // Walks the edges from corner j to corner i, writing the crossing point first and then
            // the end corner if it is inside, which keeps the corners in order. Returns how many
            // were written, 0 for empty input.
            var n = 0;
            for (int i = 0, j = input.Length - 1; i < input.Length; j = i++)
            {
                var a = input[j];
                var b = input[i];
                var da = (axis == 0 ? a.X : a.Z) - value;
                var db = (axis == 0 ? b.X : b.Z) - value;
                // Flipping the signs lets one set of tests serve both sides. A corner exactly on
                // the plane is inside either way, so neighbouring cells both receive it and Sliver
                // sorts out the leftovers.
                if (!keepAbove)
                {
                    da = -da;
                    db = -db;
                }
                var aIn = da >= 0f;
                var bIn = db >= 0f;
                if (aIn != bIn && n < output.Length)
                {
                    // One distance is negative and the other is not, so the divisor cannot be
                    // zero. With da = 3 and db = -1 the crossing lies 3/4 of the way from a to b.
                    output[n++] = a + ((b - a) * (da / (da - db)));
                }
                if (bIn && n < output.Length)
                {
                    output[n++] = b;
                }
            }
            return n;
        }

        private void AddSpan(int column, float yMin, float yMax, int area)
        {
            // The five arrays grow together, since one index addresses them all; doubling keeps
            // the copying rare.
            if (spanCount == spanMin.Length)
            {
                var size = spanMin.Length * 2;
                Array.Resize(ref spanMin, size);
                Array.Resize(ref spanMax, size);
                Array.Resize(ref spanArea, size);
                Array.Resize(ref spanSurface, size);
                Array.Resize(ref spanNext, size);
            }
            spanMin[spanCount] = yMin;
            spanMax[spanCount] = yMax;
            spanArea[spanCount] = area;
            // Where an agent stands: mid-height of a walkable piece (its centre on a slope), else its top.
            spanSurface[spanCount] = area >= 0 ? (yMin + yMax) * 0.5f : yMax;
            // Pushed at the front of the column's list, so the list runs from newest to oldest.
            // Surfaces sorts it by height before use.
            spanNext[spanCount] = head[column];
            head[column] = spanCount++;
        }

        private NavMeshData Surfaces()
        {
            var step = settings.StepHeight;
            var height = settings.AgentHeight;
            var columns = width * depth;
            // Column c owns the surfaces from start[c] up to, but not including, start[c + 1].
            // Columns with 2, 0 and 1 surfaces give 0, 2, 2, 3.
            var start = new int[columns + 1];
            var ys = new List<float>(columns);
            var ceilings = new List<float>(columns);
            var areas = new List<byte>(columns);
            var solids = new List<(float Min, float Max, int Area, float Surface)>(8);
            for (var c = 0; c < columns; c++)
            {
                start[c] = ys.Count;
                solids.Clear();
                for (var s = head[c]; s >= 0; s = spanNext[s])
                {
                    solids.Add((spanMin[s], spanMax[s], spanArea[s], spanSurface[s]));
                }
                if (solids.Count == 0)
                {
                    continue;
                }
                // Rising lower ends let a single sweep merge everything, since each solid need
                // only be compared with the last merged one.
                solids.Sort(static (a, b) => a.Min.CompareTo(b.Min));
                // Merge overlapping solids; the top decides walkability, a blocker within a step of it wins.
                var w = 0;
                for (var i = 1; i < solids.Count; i++)
                {
                    var last = solids[w];
                    var cur = solids[i];
                    // Gaps of up to 0.01 count as contact, so pieces that meet with a rounding
                    // error become one solid.
                    if (cur.Min <= last.Max + 0.01f)
                    {
                        int area;
                        // With a step of 0.4, a walkable top at 1.0 and a steep piece reaching 1.2
                        // stay walkable. If the steep piece reaches 2.0 it alone decides, and the
                        // solid gets no surface.
                        if (MathF.Abs(cur.Max - last.Max) <= step)
                        {
                            area = last.Area == Blocked || cur.Area == Blocked ? Blocked
                                : last.Area < 0 ? cur.Area
                                : cur.Area < 0 ? last.Area
                                : cur.Max >= last.Max ? cur.Area : last.Area;
                        }
                        else
                        {
                            area = cur.Max > last.Max ? cur.Area : last.Area;
                        }
                        // The standing height follows whichever solid has the higher top; on equal
                        // tops the higher standing height is taken.
                        var surface = cur.Max > last.Max || (cur.Max == last.Max && cur.Surface > last.Surface) ? cur.Surface : last.Surface;
                        solids[w] = (last.Min, MathF.Max(last.Max, cur.Max), area, surface);
                    }
                    else
                    {
                        solids[++w] = cur;
                    }
                }
                for (var i = 0; i <= w; i++)
                {
                    var top = solids[i].Max;
                    // The next solid's underside is the ceiling, and the topmost solid has open
                    // sky. With an agent height of 2, a top at 0 under a solid starting at 1.8
                    // yields no surface.
                    var ceiling = i < w ? solids[i + 1].Min : float.PositiveInfinity;
                    if (solids[i].Area >= 0 && ceiling - top >= height)
                    {
                        ys.Add(MathF.Min(top, solids[i].Surface));
                        ceilings.Add(ceiling);
                        areas.Add((byte)solids[i].Area);
                    }
                }
            }
            start[columns] = ys.Count;
            var y = ys.ToArray();
            var ceil = ceilings.ToArray();
            // Linking runs on all surfaces before any are removed, because Erode finds the border
            // by its missing links.
            var links = Link(start, y, ceil, step, height);
            var keep = Erode(start, links, y.Length);
            return Compact(start, y, areas.ToArray(), links, keep);
        }

        /// <summary>
        /// Gives each surface, per direction, the surface closest in height in the adjoining
        /// column, or -1 if none can be stepped to.
        /// </summary>
        private int[] Link(int[] start, float[] y, float[] ceil, float step, float height)
        {
            var links = new int[y.Length * 4];
            Array.Fill(links, -1);
            for (var z = 0; z < depth; z++)
            {
                for (var x = 0; x < width; x++)
                {
                    var c = (z * width) + x;
                    for (var s = start[c]; s < start[c + 1]; s++)
                    {
                        for (var d = 0; d < 4; d++)
                        {
                            var nx = x + NavMeshData.Dx[d];
                            var nz = z + NavMeshData.Dz[d];
                            // Links beyond the grid stay at -1, so the grid's rim counts as an
                            // edge when eroding.
                            if (nx < 0 || nz < 0 || nx >= width || nz >= depth)
                            {
                                continue;
                            }
                            var nc = (nz * width) + nx;
                            var best = -1;
                            var bestDy = float.MaxValue;
                            for (var t = start[nc]; t < start[nc + 1]; t++)
                            {
                                var dy = MathF.Abs(y[t] - y[s]);
                                // The opening must suit the agent on both sides at once. Heights 0
                                // and 0.3 under ceilings of 2.2 and 3 leave 1.9, too little for an
                                // agent of 2.
                                var room = MathF.Min(ceil[s], ceil[t]) - MathF.Max(y[s], y[t]);
                                if (dy <= step && room >= height && dy < bestDy)
                                {
                                    bestDy = dy;
                                    best = t;
                                }
                            }
                            links[(s * 4) + d] = best;
                        }
                    }
                }
            }
            return links;
        }

        // Chamfer distance (2 per straight step, 3 per diagonal) from the edge of the walkable area.
        private bool[] Erode(int[] start, int[] links, int count)
        {
            var keep = new bool[count];
            // The radius in whole cells, rounded up, times the cost of a straight step: radius 0.5
            // with cells of 0.3 gives 2 cells and a threshold of 4.
            var threshold = (int)MathF.Ceiling(settings.AgentRadius / cs) * 2;
            // A radius of zero removes nothing, not even the border surfaces.
            if (threshold == 0)
            {
                Array.Fill(keep, true);
                return keep;
            }
            var dist = new int[count];
            for (var s = 0; s < count; s++)
            {
                var edge = false;
                for (var d = 0; d < 4; d++)
                {
                    edge |= links[(s * 4) + d] < 0;
                }
                // Interior surfaces start far away, yet low enough that adding 2 or 3 in Relax
                // cannot overflow.
                dist[s] = edge ? 0 : int.MaxValue / 4;
            }
            var columns = width * depth;
            // Rising columns pull distances from the -X and -Z sides, which this pass has already
            // settled; the falling pass below does the same for +X and +Z. Reversing either loop
            // would read neighbours not yet updated.
            for (var c = 0; c < columns; c++)
            {
                for (var s = start[c]; s < start[c + 1]; s++)
                {
                    Relax(s, 2, 3);
                    Relax(s, 3, 0);
                }
            }
            for (var c = columns - 1; c >= 0; c--)
            {
                for (var s = start[c + 1] - 1; s >= start[c]; s--)
                {
                    Relax(s, 0, 1);
                    Relax(s, 1, 2);
                }
            }
            for (var s = 0; s < count; s++)
            {
                // Across a long corridor five cells wide the distances are 0, 2, 4, 2, 0. A
                // threshold of 2 keeps the middle three and 4 keeps just the centre.
                keep[s] = dist[s] >= threshold;
            }
            return keep;

            void Relax(int s, int dir, int diagonalDir)
            {
                var n = links[(s * 4) + dir];
                if (n < 0)
                {
                    return;
                }
                dist[s] = Math.Min(dist[s], dist[n] + 2);
                // The diagonal is reached through the straight neighbour's own link, so distance
                // spreads only where surfaces connect and not between floors that merely overlap.
                var nn = links[(n * 4) + diagonalDir];
                if (nn >= 0)
                {
                    dist[s] = Math.Min(dist[s], dist[nn] + 3);
                }
            }
        }

        private NavMeshData Compact(int[] start, float[] y, byte[] area, int[] links, bool[] keep)
        {
            // Old index to new index, or -1 for a dropped surface: keeping the first and third of
            // three gives 0, -1, 1. It must be complete before links are rewritten, as they also
            // point to later surfaces.
            var map = new int[y.Length];
            var count = 0;
            for (var s = 0; s < y.Length; s++)
            {
                map[s] = keep[s] ? count++ : -1;
            }
            var columns = width * depth;
            var newStart = new int[columns + 1];
            var newY = new float[count];
            var newArea = new byte[count];
            var newLinks = new int[count * 4];
            for (var c = 0; c < columns; c++)
            {
                newStart[c] = -1;
            }
            var k = 0;
            for (var c = 0; c < columns; c++)
            {
                // Set even when the column loses all its surfaces, so its range is empty and the
                // next column starts at the same index.
                newStart[c] = k;
                for (var s = start[c]; s < start[c + 1]; s++)
                {
                    if (!keep[s])
                    {
                        continue;
                    }
                    newY[k] = y[s];
                    newArea[k] = area[s];
                    for (var d = 0; d < 4; d++)
                    {
                        var n = links[(s * 4) + d];
                        // A link to an eroded surface becomes -1, so the kept area ends there.
                        newLinks[(k * 4) + d] = n >= 0 ? map[n] : -1;
                    }
                    // Surfaces are visited in the same order as when map was numbered, so k
                    // matches map[s] for each one kept.
                    k++;
                }
            }
            newStart[columns] = k;
            return new NavMeshData(settings, new Vector3(minX, 0f, minZ), width, depth, newStart, newY, newArea, newLinks);
        }
    }
}
