/*
 * Finds a route between two spans of a baked mesh and writes it as corner points, each paired with
 * the off-mesh link that leaves it, or null. Find runs the stages in a fixed order: size the
 * buffers, check which islands the links reach, search the grid, walk back along the parents,
 * straighten the result into corners. The stages hand much of their work on through instance
 * fields, so one instance can serve one search at a time. An unreachable goal is swapped for a
 * nearer one and the path is marked partial.
 */
using System.Numerics;

namespace Ferngate.Engine;

/// <summary>An off-mesh link as the path finder sees it: spans at both ends and what crossing costs.</summary>
internal readonly record struct LinkEdge(int From, int To, Vector3 Start, Vector3 End, float Cost, OffMeshLink Link);

/// <summary>
/// A* over the spans (eight neighbours, no corner cutting, off-mesh links as extra edges), then string pulling
/// by line of sight along the mesh. Buffers are kept between searches, so finding a path does not allocate.
/// </summary>
internal sealed class NavMeshPathfinder
{
    private const float Diagonal = 1.41421356f;

    // Over the true distance: the search heads for the goal instead of fanning out over open ground, and a
    // path may come out up to a fifth longer than the best before string pulling straightens it.
    private const float HeuristicWeight = 1.2f;

    private NavMeshData? data;
    /// <summary>
    /// The per-span arrays are indexed by span. An entry of g, parent or viaLink means something
    /// only where seen holds the current generation.
    /// </summary>
    private float[] g = [];
    private int[] parent = [];
    private int[] viaLink = [];
    private int[] seen = [];
    private int[] closed = [];
    /// <summary>
    /// Raised at the start of each search, which makes older marks in seen and closed stale without
    /// clearing arrays as long as the mesh.
    /// </summary>
    private int generation;
    private int[] heapNode = new int[256];
    private float[] heapKey = new float[256];
    private int heapCount;
    private bool[] regionReach = [];
    private int[] regionQueue = [];
    /// <summary>
    /// These three lists run in parallel: entry i is a span of the route, the link index it was
    /// reached by (-1 for a plain step) and its point.
    /// </summary>
    private readonly List<int> spans = new(2048);
    private readonly List<int> arrivedBy = new(2048);
    private readonly List<Vector3> points = new(2048);

    /// <summary>
    /// Both spans must be valid indices into the mesh. An edge is followed from From to To, so a
    /// link usable both ways needs two edges. False comes back when no allowed span lies on a
    /// reachable island, and the old corners are gone by then.
    /// </summary>
    public bool Find(NavMeshData mesh, Vector3 start, int startSpan, Vector3 goal, int goalSpan, int areaMask,
        float[] areaCosts, IReadOnlyList<LinkEdge> links, Dictionary<int, int> firstLink, int[] nextLink, NavMeshPath result)
    {
        Prepare(mesh);
        result.ClearCorners();
        var status = NavMeshPathStatus.PathComplete;
        // Comparing islands first avoids flooding the whole start island for a goal it cannot
        // reach. The check ignores areaMask, so the search below can still fail.
        if (!Reachable(mesh, startSpan, goalSpan, links))
        {
            // The destination's island cannot be reached: head for the nearest point that can.
            var alt = mesh.Nearest(goal, float.MaxValue, areaMask, out var altPoint, regionReach);
            if (alt < 0)
            {
                return false;
            }
            goalSpan = alt;
            goal = altPoint;
            status = NavMeshPathStatus.PathPartial;
        }
        var minCost = float.MaxValue;
        for (var a = 0; a < 32; a++)
        {
            if ((areaMask & (1 << a)) != 0)
            {
                minCost = MathF.Min(minCost, areaCosts[a]);
            }
        }
        // The heuristic is scaled by the cheapest allowed area, so cheap ground does not make it
        // overestimate by more than the weight. With costs 0.5 and 3 the scale is 0.5; with 2 and
        // 3 it is capped at 1.
        minCost = MathF.Max(0f, MathF.Min(minCost, 1f));
        var reached = Search(mesh, startSpan, goalSpan, areaMask, areaCosts, minCost, links, firstLink, nextLink, out var best);
        if (!reached)
        {
            // Areas the mask leaves out cut the way: go as near as the search got.
            goalSpan = best;
            goal = mesh.Center(best);
            status = NavMeshPathStatus.PathPartial;
        }
        Trace(goalSpan);
        BuildCorners(mesh, start, goal, areaMask, links, result);
        result.Status = status;
        return true;
    }

    /// <summary>Sizes the buffers for a mesh; done when the mesh is set, so that the first search does not allocate.</summary>
    public void Prepare(NavMeshData mesh)
    {
        if (data == mesh)
        {
            return;
        }
        data = mesh;
        var n = mesh.SpanCount;
        g = new float[n];
        parent = new int[n];
        viaLink = new int[n];
        seen = new int[n];
        closed = new int[n];
        // The new arrays are all zero and the first search uses generation 1, so no span starts
        // out as seen or closed.
        generation = 0;
        heapNode = new int[Math.Max(256, n / 4)];
        heapKey = new float[heapNode.Length];
        regionReach = new bool[mesh.RegionCount];
        regionQueue = new int[Math.Max(1, mesh.RegionCount)];
    }

    // Which islands the start reaches through off-mesh links; fills regionReach.
    private bool Reachable(NavMeshData mesh, int startSpan, int goalSpan, IReadOnlyList<LinkEdge> links)
    {
        Array.Clear(regionReach);
        var startRegion = mesh.Region[startSpan];
        regionReach[startRegion] = true;
        if (links.Count > 0)
        {
            int head = 0, tail = 0;
            regionQueue[tail++] = startRegion;
            while (head < tail)
            {
                var r = regionQueue[head++];
                foreach (var e in links)
                {
                    if (mesh.Region[e.From] == r && !regionReach[mesh.Region[e.To]])
                    {
                        regionReach[mesh.Region[e.To]] = true;
                        // A region is marked before it is queued and so enters once, which is why
                        // RegionCount slots are enough.
                        regionQueue[tail++] = mesh.Region[e.To];
                    }
                }
            }
        }
        return regionReach[mesh.Region[goalSpan]];
    }

    private bool Search(NavMeshData mesh, int start, int goal, int areaMask, float[] costs, float minCost,
        IReadOnlyList<LinkEdge> links, Dictionary<int, int> firstLink, int[] nextLink, out int best)
    {
        generation++;
        heapCount = 0;
        var cs = mesh.CellSize;
        var width = mesh.Width;
        var gc = mesh.SpanColumn[goal];
        var gx = gc % width;
        var gz = gc / width;
        g[start] = 0f;
        seen[start] = generation;
        parent[start] = -1;
        viaLink[start] = -1;
        best = start;
        var bestH = float.MaxValue;
        Push(start, 0f);
        while (heapCount > 0)
        {
            var n = Pop();
            // A span is pushed again whenever its cost drops, so outdated entries stay in the heap
            // and are dropped here.
            if (closed[n] == generation)
            {
                continue;
            }
            closed[n] = generation;
            if (n == goal)
            {
                best = goal;
                return true;
            }
            var h = Heuristic(n);
            // Remembers the expanded span closest to the goal by heuristic, which becomes the end
            // of a partial path.
            if (h < bestH)
            {
                bestH = h;
                best = n;
            }
            for (var d = 0; d < 4; d++)
            {
                var m = mesh.Link(n, d);
                if (m >= 0 && mesh.Allowed(m, areaMask))
                {
                    Relax(n, m, cs * costs[mesh.Area[m]], -1);
                }
            }
            for (var d = 0; d < 4; d++)
            {
                var d2 = (d + 1) & 3;
                var a = mesh.Link(n, d);
                var b = mesh.Link(n, d2);
                if (a < 0 || b < 0 || !mesh.Allowed(a, areaMask) || !mesh.Allowed(b, areaMask))
                {
                    continue;
                }
                // Both ways round the corner must be allowed and meet in the same span. That stops
                // diagonals from clipping a blocked cell or joining two different levels.
                var m = mesh.Link(a, d2);
                if (m >= 0 && m == mesh.Link(b, d) && mesh.Allowed(m, areaMask))
                {
                    Relax(n, m, cs * Diagonal * costs[mesh.Area[m]], -1);
                }
            }
            if (firstLink.TryGetValue(n, out var e))
            {
                // Links leaving the same span form a chain through nextLink, ended by a negative
                // index. Their cost is used as given, without an area factor.
                for (; e >= 0; e = nextLink[e])
                {
                    var edge = links[e];
                    if (mesh.Allowed(edge.To, areaMask))
                    {
                        Relax(n, edge.To, edge.Cost, e);
                    }
                }
            }
        }
        return false;

        float Heuristic(int s)
        {
            var c = mesh.SpanColumn[s];
            var dx = Math.Abs((c % width) - gx);
            var dz = Math.Abs((c / width) - gz);
            // Octile distance: for 5 cells by 2 it is 5 + 0.414 × 2, about 5.83 cells, before the
            // scaling.
            return (Math.Max(dx, dz) + ((Diagonal - 1f) * Math.Min(dx, dz))) * cs * minCost * HeuristicWeight;
        }

        void Relax(int from, int to, float cost, int link)
        {
            var ng = g[from] + cost;
            // An equal cost does not replace the earlier parent. A closed span can still take a
            // cheaper parent, which Trace will follow, but it is not expanded again.
            if (seen[to] == generation && ng >= g[to])
            {
                return;
            }
            seen[to] = generation;
            g[to] = ng;
            parent[to] = from;
            viaLink[to] = link;
            Push(to, ng + Heuristic(to));
        }
    }

    private void Trace(int goal)
    {
        spans.Clear();
        arrivedBy.Clear();
        // The start's parent is -1, which ends the walk; the lists come out goal first and are
        // then reversed.
        for (var s = goal; s >= 0; s = parent[s])
        {
            spans.Add(s);
            arrivedBy.Add(viaLink[s]);
        }
        spans.Reverse();
        arrivedBy.Reverse();
    }

    private void BuildCorners(NavMeshData mesh, Vector3 start, Vector3 goal, int areaMask, IReadOnlyList<LinkEdge> links, NavMeshPath result)
    {
        points.Clear();
        var n = spans.Count;
        if (n == 1)
        {
            Add(result, start);
            Add(result, goal);
            return;
        }
        for (var i = 0; i < n; i++)
        {
            points.Add(i == 0 ? start : i == n - 1 ? goal : mesh.Center(spans[i]));
        }
        for (var i = 1; i < n; i++)
        {
            if (arrivedBy[i] >= 0)
            {
                var link = links[arrivedBy[i]];
                // The ends of a link replace the cell centres so that the agent walks exactly to
                // where the crossing begins.
                points[i - 1] = link.Start;
                points[i] = link.End;
            }
        }
        var sectionStart = 0;
        // Runs one step past the last span to flush the final section. With 6 spans and a link
        // arriving at 3, the sections are 0 to 2 and 3 to 5.
        for (var i = 1; i <= n; i++)
        {
            if (i < n && arrivedBy[i] < 0)
            {
                continue;
            }
            // Section [sectionStart, i - 1] is walked on the mesh; a link (if any) leads from i - 1 to i.
            Pull(mesh, sectionStart, i - 1, areaMask, result);
            if (i < n)
            {
                // Pull has just added the section's last point, so the newest corner is where the
                // link is taken.
                result.links[^1] = links[arrivedBy[i]].Link;
            }
            sectionStart = i;
        }
        // A goal reached over a link lies beside the link's end.
        Add(result, goal);
    }

    private void Pull(NavMeshData mesh, int from, int to, int areaMask, NavMeshPath result)
    {
        Add(result, points[from]);
        var anchor = from;
        var i = from + 1;
        while (i <= to)
        {
            if (i == to)
            {
                Add(result, points[to]);
                break;
            }
            // Point i is dropped while the anchor can walk straight to the point after it. For
            // points 0 to 4, if 0 sees 2 but not 3, and 2 sees 4, the corners are 0, 2 and 4.
            if (mesh.Walk(spans[anchor], points[anchor], points[i + 1], areaMask, out _, out _, out _))
            {
                i++;
                continue;
            }
            Add(result, points[i]);
            anchor = i;
            i++;
        }
    }

    private static void Add(NavMeshPath path, Vector3 p)
    {
        // Points within 0.1 mm of the last corner are merged, so a goal already added by Pull is
        // not repeated. Corners and links must grow together to stay paired.
        if (path.corners.Count > 0 && Vector3.DistanceSquared(path.corners[^1], p) < 1e-8f)
        {
            return;
        }
        path.corners.Add(p);
        path.links.Add(null);
    }

    private void Push(int node, float key)
    {
        // Repeated pushes can outgrow the initial size; the larger arrays are kept for later
        // searches.
        if (heapCount == heapNode.Length)
        {
            Array.Resize(ref heapNode, heapCount * 2);
            Array.Resize(ref heapKey, heapCount * 2);
        }
        var i = heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (heapKey[p] <= key)
            {
                break;
            }
            heapNode[i] = heapNode[p];
            heapKey[i] = heapKey[p];
            i = p;
        }
        heapNode[i] = node;
        heapKey[i] = key;
    }

    /// <summary>
    /// The heap must not be empty. The last entry fills the gap at the root, and smaller children
    /// move up until it fits.
    /// </summary>
    private int Pop()
    {
        var top = heapNode[0];
        var lastNode = heapNode[--heapCount];
        var lastKey = heapKey[heapCount];
        var i = 0;
        while (true)
        {
            var c = (2 * i) + 1;
            if (c >= heapCount)
            {
                break;
            }
            if (c + 1 < heapCount && heapKey[c + 1] < heapKey[c])
            {
                c++;
            }
            if (heapKey[c] >= lastKey)
            {
                break;
            }
            heapNode[i] = heapNode[c];
            heapKey[i] = heapKey[c];
            i = c;
        }
        heapNode[i] = lastNode;
        heapKey[i] = lastKey;
        return top;
    }
}
