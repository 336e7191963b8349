/*
 * Answers ray, sphere-cast and overlap questions by walking the physics world's tree and turning
 * the shapes it meets into colliders. A query first passes its settings to Begin, and the Accept
 * filters then read them from fields while the tree runs. Raycast and SphereCast let the tree find
 * the nearest hit, while the all-hit and overlap forms send candidates through a sink into a list
 * that holds one entry per collider, sorted before it is copied out. Filters, ray state and lists
 * belong to the instance, so one query must end before the next begins, and LastHits or
 * LastOverlaps must be read before another query refills its list.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ferngate.Engine;

/// <summary>
/// Ray, sphere-cast and overlap queries against the world's tree. Nothing is allocated per call: filters are
/// made once and read the current query's settings from fields, and results go through reused lists.
/// </summary>
internal sealed class PhysicsQueries
{
    // Sweeps and all-hit rays without an end stop this far out.
    private const float FarAway = 100_000f;

    private readonly PhysicsWorld world;
    // Room from the start for a wide query in a busy level: a first search for cover meets hundreds of colliders.
    private readonly List<RaycastHit> hits = new(256);
    /// <summary>
    /// Kept after the query, so that LastOverlaps can return what did not fit in the caller's span.
    /// </summary>
    private readonly List<(Collider Collider, float Distance)> overlaps = new(2048);
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;

    /// <summary>
    /// Begin sets these three together for the query about to run; a filter called without it would
    /// judge by the previous query's settings.
    /// </summary>
    private int mask;
    private bool hitTriggers;
    private PhysicsBody? ignoredHost;

    // The nearest triangle on the current ray, found by our own test (see RayTriangle).
    private JVector rayOrigin;
    private JVector rayDirection;
    /// <summary>
    /// Triangles never reach the tree's own distance check, because AcceptRay turns them away, so
    /// the limit has to be applied to them here.
    /// </summary>
    private float rayLimit;
    /// <summary>
    /// Raycast starts this at infinity, so the first triangle hit within the limit is taken and
    /// later ones must be nearer.
    /// </summary>
    private float triangleLambda;
    private JVector triangleNormal;
    private TriangleShape? triangleHit;

    public PhysicsQueries(PhysicsWorld world)
    {
        this.world = world;
        rayPre = AcceptRay;
        // A hit at lambda 0 is dropped, as RaySink and SweepSink do with their own lambda > 0f
        // test.
        rayPost = static r => r.Lambda > 0f;
        sweepPre = Accept;
        sweepPost = static r => r.Lambda > 0f;
    }

    /// <summary>
    /// The ignored body falls back to null when a query names none, which clears one left by an
    /// earlier ray.
    /// </summary>
    private void Begin(int layerMask, QueryTriggerInteraction triggers, PhysicsBody? ignore = null)
    {
        mask = layerMask;
        hitTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => world.QueriesHitTriggers,
        };
        ignoredHost = ignore;
    }

    private bool Accept(IDynamicTreeProxy proxy) => world.TryGetOwner(proxy, out var c) && Accept(c);

    /// <summary>
    /// The shape and collider may be read only when this returns true; on false either can be null.
    /// </summary>
    private bool Accept(IDynamicTreeProxy proxy, out RigidBodyShape shape, out Collider c)
    {
        shape = (proxy as RigidBodyShape)!;
        c = null!;
        return shape is not null && world.TryGetOwner(proxy, out c) && Accept(c);
    }

    // Each shape is tested as the tree hands it over, in the tree's order, and none is kept: a ray along the ground or
    // a sweep without an end meets the terrain's triangles by the ten thousand.
    private readonly struct RaySink(PhysicsQueries queries, Vector3 origin, Vector3 direction, float maxDistance)
        : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        /// <summary>
        /// Direction has unit length here, so lambda is the distance itself: lambda 4 puts the
        /// point four units along the ray.
        /// </summary>
        public void Add(in IDynamicTreeProxy item)
        {
            if (!queries.Accept(item, out var shape, out var c))
            {
                return;
            }
            var o = origin.ToJ();
            var d = direction.ToJ();
            if (RayShape(shape, in o, in d, out var normal, out var lambda) && lambda > 0f && lambda <= maxDistance)
            {
                queries.KeepNearest(new RaycastHit { Point = origin + (direction * lambda), Normal = normal.ToV(), Distance = lambda, Collider = c });
            }
        }
    }

    private readonly struct SweepSink<T>(PhysicsQueries queries, T sphere, JVector position, JVector direction, float maxDistance)
        : Jitter2.DataStructures.ISink<IDynamicTreeProxy> where T : struct, ISupportMappable
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (!queries.Accept(item, out var shape, out var c))
            {
                return;
            }
            // A sphere looks the same however it is turned, so identity serves as its orientation.
            var identity = JQuaternion.Identity;
            if (shape.Sweep(in sphere, in identity, in position, in direction, out _, out var onHit, out var normal, out var lambda)
                && lambda > 0f && lambda <= maxDistance)
            {
                queries.KeepNearest(new RaycastHit { Point = onHit.ToV(), Normal = -normal.ToV(), Distance = lambda, Collider = c });
            }
        }
    }

    private readonly struct OverlapSink<T>(PhysicsQueries queries, T support, JQuaternion orientation, JVector at)
        : Jitter2.DataStructures.ISink<IDynamicTreeProxy> where T : struct, ISupportMappable
    {
        public void Add(in IDynamicTreeProxy item)
        {
            // The host's native body supplies the pose that places the shape in the world, so a
            // collider without a host cannot be tested and is passed over.
            if (!queries.Accept(item, out var shape, out var c) || c.Host is not { } host)
            {
                return;
            }
            var bodyOrientation = host.Native.Orientation;
            var bodyPosition = host.Native.Position;
            // The tree only compares bounding boxes, so a shape whose box is touched can still
            // miss the volume; this is the exact test.
            if (!NarrowPhase.Overlap(in support, in shape, in orientation, in bodyOrientation, in at, in bodyPosition))
            {
                return;
            }
            // Nearest first: the distance from the centre to the shape, 0 when the centre is inside.
            var point = SupportPrimitives.CreatePoint();
            var identity = JQuaternion.Identity;
            // Distance returns false when the point and the shape overlap, which is how a centre
            // inside the shape comes out as 0.
            var distance = NarrowPhase.Distance(in point, in shape, in identity, in bodyOrientation, in at, in bodyPosition,
                out _, out _, out _, out var d) ? d : 0f;
            queries.KeepNearest(c, distance);
        }
    }

    /// <summary>
    /// Tests triangles inside the filter and always answers false for them, so the tree goes on to
    /// its own ray test only for other shapes. The nearest triangle stays in the fields, and
    /// Raycast compares it with the tree's result afterwards.
    /// </summary>
    private bool AcceptRay(IDynamicTreeProxy proxy)
    {
        if (!Accept(proxy))
        {
            return false;
        }
        if (proxy is not TriangleShape triangle)
        {
            return true;
        }
        if (RayTriangle(triangle, in rayOrigin, in rayDirection, out var lambda, out var normal) && lambda < rayLimit && lambda < triangleLambda)
        {
            triangleLambda = lambda;
            triangleNormal = normal;
            triangleHit = triangle;
        }
        return false;
    }

    /// <summary>
    /// Ray against the front of a triangle, edges and corners included, so that a ray down a shared edge of two
    /// triangles (a grid line of a terrain) still hits.
    /// </summary>
    internal static bool RayTriangle(TriangleShape triangle, in JVector origin, in JVector direction, out float lambda, out JVector normal)
    {
        // The tolerance is a fraction of the triangle's sides, not a length: along a side of 10
        // units it lets a ray pass about 0.0001 units outside.
        const float edge = 1e-5f;
        lambda = 0f;
        triangle.GetWorldVertices(out var a, out var b, out var c);
        var ab = (b - a).ToV();
        var ac = (c - a).ToV();
        var d = direction.ToV();
        var n = Vector3.Cross(ab, ac);
        normal = JVector.Zero;
        // The front is the side that the cross product of ab and ac points to. With a = (0,0,0), b
        // = (0,0,1) and c = (1,0,0) it is (0,1,0), so a ray going down gives -1 and passes, while
        // one going up or along the plane is refused.
        if (Vector3.Dot(n, d) >= 0f)
        {
            return false;
        }
        var p = Vector3.Cross(d, ac);
        var det = Vector3.Dot(ab, p);
        // This equals minus the dot product of n and d, so it nears zero for a sliver of a
        // triangle or a ray almost in its plane, where the division below would blow up.
        if (Math.Abs(det) < 1e-12f)
        {
            return false;
        }
        var inverse = 1f / det;
        var s = (origin - a).ToV();
        // u and v are the shares of ab and ac that lead from a to the hit. For the triangle above
        // and a ray down from (0.25, 2, 0.25), det is 1, u and v are both 0.25 and lambda comes
        // out as 2.
        var u = Vector3.Dot(s, p) * inverse;
        if (u < -edge || u > 1f + edge)
        {
            return false;
        }
        var q = Vector3.Cross(s, ab);
        var v = Vector3.Dot(d, q) * inverse;
        // Limiting the sum as well as each share keeps the hit on the near side of the edge from b
        // to c.
        if (v < -edge || u + v > 1f + edge)
        {
            return false;
        }
        // Measured in lengths of direction, so it is a distance only for a unit vector. It is
        // negative when the triangle lies behind the origin, and the out values are then filled
        // although the result is false.
        lambda = Vector3.Dot(ac, q) * inverse;
        normal = Vector3.Normalize(n).ToJ();
        return lambda > 0f;
    }

    /// <summary>The exact ray test of one shape; triangles go through our own test.</summary>
    internal static bool RayShape(RigidBodyShape shape, in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        shape is TriangleShape triangle
            ? RayTriangle(triangle, in origin, in direction, out lambda, out normal)
            : shape.RayCast(in origin, in direction, out normal, out lambda);

    /// <summary>
    /// The layer is tested as one bit, so a mask of 256 (1 &lt;&lt; 8) accepts layer 8 alone. The
    /// null check on ignoredHost comes first because a collider without a host would otherwise
    /// equal "nothing ignored" and be refused.
    /// </summary>
    private bool Accept(Collider c) =>
        c.Registered && (mask & (1 << c.GameObject.Layer)) != 0 && (hitTriggers || !c.IsTrigger) && (ignoredHost is null || c.Host != ignoredHost);

    /// <summary>
    /// Normalizes the direction in place, which is what lets the callers treat lambda as a
    /// distance.
    /// </summary>
    private static bool Usable(ref Vector3 direction, float maxDistance)
    {
        // Written as a negated comparison so that NaN fails too; an infinite distance passes and
        // means no end. Directions shorter than about 1e-10 are refused, since normalizing them
        // would give no dependable result.
        if (!(maxDistance > 0f) || direction.LengthSquared() < 1e-20f || !float.IsFinite(direction.LengthSquared()))
        {
            return false;
        }
        direction = Vector3.Normalize(direction);
        return true;
    }

    /// <summary>
    /// Finds the nearest hit from two sources: the tree's answer for other shapes and the triangle
    /// that AcceptRay kept on the way. The triangle fields must be reset before the tree runs, or a
    /// hit from an earlier ray could win.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, PhysicsBody? ignore = null)
    {
        hit = default;
        if (!Usable(ref direction, maxDistance))
        {
            return false;
        }
        Begin(layerMask, triggers, ignore);
        rayOrigin = origin.ToJ();
        rayDirection = direction.ToJ();
        rayLimit = maxDistance;
        triangleLambda = float.PositiveInfinity;
        triangleHit = null;
        var tree = world.Native.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(rayOrigin, rayDirection, rayPre, rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(rayOrigin, rayDirection, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        // The tree's lambda counts only when it found something, so a triangle wins outright
        // without a tree hit and otherwise only when strictly nearer.
        if (triangleHit is not null && (!found || triangleLambda < lambda))
        {
            found = true;
            proxy = triangleHit;
            lambda = triangleLambda;
            normal = triangleNormal;
        }
        // Lets go of the shape, so that this object does not keep it alive after it has left the
        // world.
        triangleHit = null;
        if (!found || proxy is null || !world.TryGetOwner(proxy, out var c))
        {
            return false;
        }
        hit = new RaycastHit { Point = origin + (direction * lambda), Normal = normal.ToV(), Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>Every collider on the ray (its nearest hit each), nearest first; the count written to <paramref name="results"/>.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers)
    {
        // Cleared before the input check, so that LastHits is empty after a refused query and does
        // not repeat the previous one.
        hits.Clear();
        if (!Usable(ref direction, maxDistance))
        {
            return 0;
        }
        Begin(layerMask, triggers);
        var o = origin.ToJ();
        var d = direction.ToJ();
        var sink = new RaySink(this, origin, direction, maxDistance);
        // The tree is given the ray without its length; RaySink drops what lies beyond
        // maxDistance.
        world.Native.DynamicTree.Query(ref sink, in o, in d);
        return CopyHits(results);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!Usable(ref direction, maxDistance) || !(radius > 0f))
        {
            // A radius of exactly 0 becomes a plain ray, which checks the direction and distance
            // again; a negative or NaN radius finds nothing.
            return radius == 0f && Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        }
        Begin(layerMask, triggers);
        var position = origin.ToJ();
        var d = direction.ToJ();
        var tree = world.Native.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector onHit;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, in position, in d, sweepPre, sweepPost, out proxy, out _, out onHit, out normal, out lambda)
            : tree.SweepCastSphere(radius, in position, in d, maxDistance, sweepPre, sweepPost, out proxy, out _, out onHit, out normal, out lambda);
        if (!found || proxy is null || !world.TryGetOwner(proxy, out var c))
        {
            return false;
        }
        // The sweep's normal points from the sphere into the surface; a hit normal faces the caster.
        hit = new RaycastHit { Point = onHit.ToV(), Normal = -normal.ToV(), Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>
    /// Gathers candidates from one box around the whole sweep, then sweeps the sphere against each
    /// in SweepSink. A long diagonal sweep has a large box, so many candidates may be tested and
    /// dropped.
    /// </summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance,
        int layerMask, QueryTriggerInteraction triggers)
    {
        hits.Clear();
        if (!Usable(ref direction, maxDistance) || !(radius >= 0f))
        {
            return 0;
        }
        Begin(layerMask, triggers);
        // An endless sweep still needs a finite box: infinity times a zero direction component
        // would be NaN. Only the search box is capped, while the sink compares hits with the
        // caller's maxDistance.
        var reach = Math.Min(maxDistance, FarAway);
        var end = origin + (direction * reach);
        var pad = new Vector3(radius);
        var box = JitterConvert.ToJBox(Vector3.Min(origin, end) - pad, Vector3.Max(origin, end) + pad);
        // A zero radius is allowed here and swept as a tiny sphere, where SphereCast turns to a
        // ray.
        var sink = new SweepSink<SupportPrimitives.Sphere>(this, SupportPrimitives.CreateSphere(Math.Max(radius, 1e-5f)),
            origin.ToJ(), direction.ToJ(), maxDistance);
        world.Native.DynamicTree.Query(ref sink, in box);
        return CopyHits(results);
    }

    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        // The lower bound keeps the shape from having no size, so a radius of 0 asks what lies at
        // the point.
        var sphere = SupportPrimitives.CreateSphere(Math.Max(radius, 1e-5f));
        var pad = new Vector3(radius);
        return Overlap(ref sphere, center, Quaternion.Identity, center - pad, center + pad, results, layerMask, triggers);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Span<Collider> results, int layerMask,
        QueryTriggerInteraction triggers)
    {
        var box = SupportPrimitives.CreateBox(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f)).ToJ());
        // The turned box fits in the box of its corners.
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var e = Vector3.Abs(halfExtents);
        // The matrix rows are the box's turned axes, and adding their absolute parts gives its
        // reach along each world axis. Half extents (2, 1, 3) turned 90 degrees about Y reach (3,
        // 1, 2).
        var reach = (Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * e.X)
            + (Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * e.Y)
            + (Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * e.Z);
        return Overlap(ref box, center, orientation, center - reach, center + reach, results, layerMask, triggers);
    }

    /// <summary>
    /// Shared by the overlap forms: min and max bound the search in the tree, and the support shape
    /// decides in OverlapSink. The result is the number written, which is less than the number
    /// found when the span is short.
    /// </summary>
    private int Overlap<T>(ref T support, Vector3 center, Quaternion orientation, Vector3 min, Vector3 max, Span<Collider> results,
        int layerMask, QueryTriggerInteraction triggers) where T : struct, ISupportMappable
    {
        overlaps.Clear();
        Begin(layerMask, triggers);
        var box = JitterConvert.ToJBox(min, max);
        var sink = new OverlapSink<T>(this, support, orientation.ToJ(), center.ToJ());
        world.Native.DynamicTree.Query(ref sink, in box);
        overlaps.Sort(static (x, y) =>
        {
            // Equal distances are common, as each shape around the centre gives 0. The id settles
            // them, because List.Sort does not keep the order of equal items.
            var byDistance = x.Distance.CompareTo(y.Distance);
            return byDistance != 0 ? byDistance : x.Collider.InstanceId.CompareTo(y.Collider.InstanceId);
        });
        var n = Math.Min(results.Length, overlaps.Count);
        for (var i = 0; i < n; i++)
        {
            results[i] = overlaps[i].Collider;
        }
        return n;
    }

    /// <summary>
    /// A collider can own many shapes, as a terrain does with its triangles, and each arrives on
    /// its own. The list holds a collider once, so the search can stop at the first match.
    /// </summary>
    private void KeepNearest(Collider c, float distance)
    {
        for (var i = 0; i < overlaps.Count; i++)
        {
            if (overlaps[i].Collider == c)
            {
                if (distance < overlaps[i].Distance)
                {
                    overlaps[i] = (c, distance);
                }
                return;
            }
        }
        overlaps.Add((c, distance));
    }

    /// <summary>
    /// Replaces the whole hit, not just its distance, so that point and normal stay those of the
    /// nearest shape.
    /// </summary>
    private void KeepNearest(in RaycastHit hit)
    {
        for (var i = 0; i < hits.Count; i++)
        {
            if (hits[i].Collider == hit.Collider)
            {
                if (hit.Distance < hits[i].Distance)
                {
                    hits[i] = hit;
                }
                return;
            }
        }
        hits.Add(hit);
    }

    /// <summary>
    /// Sorts before cutting to the span, so a short span gets the nearest hits: with five found and
    /// room for three, it returns 3 and LastHits still has five.
    /// </summary>
    private int CopyHits(Span<RaycastHit> results)
    {
        hits.Sort(static (x, y) =>
        {
            var byDistance = x.Distance.CompareTo(y.Distance);
            return byDistance != 0 ? byDistance : x.Collider!.InstanceId.CompareTo(y.Collider!.InstanceId);
        });
        var n = Math.Min(results.Length, hits.Count);
        for (var i = 0; i < n; i++)
        {
            results[i] = hits[i];
        }
        return n;
    }

    /// <summary>Every hit of the last all-hits query, for the forms that return a new array.</summary>
    public RaycastHit[] LastHits() => [.. hits];

    /// <summary>Every collider of the last overlap query, in order.</summary>
    public Collider[] LastOverlaps()
    {
        // Copies from the sorted list and leaves it as it is, so repeated calls give equal arrays
        // until the next overlap query.
        var all = new Collider[overlaps.Count];
        for (var i = 0; i < all.Length; i++)
        {
            all[i] = overlaps[i].Collider;
        }
        return all;
    }
}
