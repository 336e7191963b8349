using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ferngate.Engine;
// The trigger pass: which shapes overlap each trigger this step.
internal sealed partial class ContactTracker
{
    // Static shapes near a trigger are looked up in the tree once, over a box this much larger, and reused while
    // the trigger stays inside it and no resting static changes; what moves is tested against the trigger directly.
    // Both are kept by collider, so a pair already met, or one that may not meet, is passed over in one step.
    private const float StaticMargin = 4f;

    // Moving shapes wider than this are few (sight spheres and the like) and tried against every trigger; the rest
    // are sorted along x so a trigger only looks at those whose span can reach its own.
    private const float WideShape = 8f;

    /// <summary>A shape with its box copied beside it, so a scan over many reads one array and no shape object.</summary>
    private struct ShapeEntry
    {
        public JBoundingBox Box;
        public Collider Owner;
        public RigidBodyShape Shape;

        /// <summary>Moving shapes: where the owner stands among the moving colliders, the order pairs are met in.</summary>
        public int Order;
    }

    // A run of neighbours of one owner, boxed as a whole, so a trigger passes over the terrain's triangles a run at a time.
    private const int RunLength = 16;

    private struct Run
    {
        public JBoundingBox Box;
        public int Start;
        public int End;
    }

    private sealed class StaticNeighbours
    {
        public readonly List<ShapeEntry> Shapes = [];
        public readonly List<Run> Runs = [];
        public JBoundingBox Box;
        public int Version = -1;
        public Collider? Trigger;
    }

    private static readonly Comparison<ShapeEntry> ByOwnerAlongX = static (x, y) =>
    {
        var byOwner = x.Owner.InstanceId.CompareTo(y.Owner.InstanceId);
        return byOwner != 0 ? byOwner : x.Box.Min.X.CompareTo(y.Box.Min.X);
    };

    // By trigger and shape index: a trigger's shapes are made anew when its body is rebuilt, its neighbours stay.
    private readonly Dictionary<(int Trigger, int Shape), StaticNeighbours> staticNeighbours = [];
    // Room from the start for a busy level's moving shapes: a pack woken at the intro's end, with its bones, grows nothing.
    private const int MovingShapes = 1024;
    private readonly List<Collider> movingColliders = new(MovingShapes);
    private readonly List<ShapeEntry> narrowMovers = new(MovingShapes);
    private readonly List<ShapeEntry> wideMovers = new(MovingShapes / 8);
    private readonly List<float> narrowMoverKeys = new(MovingShapes);
    private readonly List<int> moverHits = new(MovingShapes / 4);
    private readonly List<(int Trigger, int Shape)> staleTriggerShapes = new(256);
    private float narrowMoverWidth;

    private void GatherTriggers()
    {
        var triggers = world.Triggers;
        if (triggers.Count == 0)
        {
            // Those of switched-off triggers stay for when they come back.
            ForgetOldTriggerShapes();
            return;
        }
        GatherMovingColliders();
        var version = world.StaticShapesVersion;
        for (var ti = 0; ti < triggers.Count; ti++)
        {
            var trigger = triggers[ti];
            var host = trigger.Host;
            if (host is null)
            {
                continue;
            }
            var hostStatic = host.Native.MotionType == MotionType.Static;
            for (var si = 0; si < trigger.Shapes.Count; si++)
            {
                var shape = trigger.Shapes[si];
                var box = shape.WorldBoundingBox;
                var sphere = SphereOf(shape, in box);
                var neighbours = Neighbours(trigger, si, in box, version, hostStatic);
                // Two colliders that can never move raise nothing, so a resting trigger only meets what moves.
                if (!hostStatic)
                {
                    TouchStatics(trigger, shape, in box, in sphere, neighbours);
                }
                TouchMovers(trigger, shape, in box, in sphere);
            }
        }
        ForgetOldTriggerShapes();
    }

    private void TouchStatics(Collider trigger, RigidBodyShape shape, in JBoundingBox box, in Vector4 sphere, StaticNeighbours neighbours)
    {
        var near = CollectionsMarshal.AsSpan(neighbours.Shapes);
        var runs = CollectionsMarshal.AsSpan(neighbours.Runs);
        var r = 0;
        while (r < runs.Length)
        {
            var owner = near[runs[r].Start].Owner;
            var end = r + 1;
            while (end < runs.Length && near[runs[end].Start].Owner == owner)
            {
                end++;
            }
            var met = false;
            var asked = false;
            for (var k = r; k < end && !met; k++)
            {
                ref var run = ref runs[k];
                if (!MayTouch(in box, in sphere, in run.Box))
                {
                    continue;
                }
                for (var e = run.Start; e < run.End; e++)
                {
                    if (!MayTouch(in box, in sphere, in near[e].Box))
                    {
                        continue;
                    }
                    if (!asked)
                    {
                        asked = true;
                        if (!MayMeet(trigger, owner))
                        {
                            k = end;
                            break;
                        }
                    }
                    if (Overlaps(trigger, shape, in box, near[e].Shape, owner))
                    {
                        Touch(trigger, owner, trigger: true);
                        met = true;
                        break;
                    }
                }
            }
            r = end;
        }
    }

    private void TouchMovers(Collider trigger, RigidBodyShape shape, in JBoundingBox box, in Vector4 sphere)
    {
        moverHits.Clear();
        var narrow = CollectionsMarshal.AsSpan(narrowMovers);
        var keys = CollectionsMarshal.AsSpan(narrowMoverKeys);
        var from = box.Min.X - narrowMoverWidth;
        int lo = 0, hi = keys.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (keys[mid] < from)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        for (var k = lo; k < keys.Length && keys[k] <= box.Max.X; k++)
        {
            if (MayTouch(in box, in sphere, in narrow[k].Box))
            {
                moverHits.Add(narrow[k].Order);
            }
        }
        foreach (ref var e in CollectionsMarshal.AsSpan(wideMovers))
        {
            if (MayTouch(in box, in sphere, in e.Box))
            {
                moverHits.Add(e.Order);
            }
        }
        if (moverHits.Count == 0)
        {
            return;
        }
        // Met in the moving colliders' own order, as a plain walk over them would.
        var hits = CollectionsMarshal.AsSpan(moverHits);
        hits.Sort();
        var previous = -1;
        foreach (var order in hits)
        {
            if (order == previous)
            {
                continue;
            }
            previous = order;
            var other = movingColliders[order];
            if (!MayMeet(trigger, other))
            {
                continue;
            }
            foreach (var b in other.Shapes)
            {
                if (Overlaps(trigger, shape, in box, b, other))
                {
                    Touch(trigger, other, trigger: true);
                    break;
                }
            }
        }
        moverHits.Clear();
    }

    /// <summary>A sphere trigger's centre and radius (w), or a zero radius for any other shape.</summary>
    private static Vector4 SphereOf(RigidBodyShape shape, in JBoundingBox box)
    {
        var radius = shape switch
        {
            SphereShape s => s.Radius,
            TransformedShape { OriginalShape: SphereShape s } => s.Radius,
            _ => 0f,
        };
        if (radius <= 0f)
        {
            return Vector4.Zero;
        }
        var centre = (box.Min.ToV() + box.Max.ToV()) * 0.5f;
        return new Vector4(centre, radius);
    }

    /// <summary>
    /// Whether a shape inside <paramref name="other"/> can touch the trigger at all: the boxes meet and, for a sphere,
    /// the box comes within its radius (with a millimetre to spare, so the exact test has the last word).
    /// </summary>
    private static bool MayTouch(in JBoundingBox box, in Vector4 sphere, in JBoundingBox other)
    {
        if (JBoundingBox.Disjoint(in box, in other))
        {
            return false;
        }
        if (sphere.W <= 0f)
        {
            return true;
        }
        var centre = new Vector3(sphere.X, sphere.Y, sphere.Z);
        var closest = Vector3.Clamp(centre, other.Min.ToV(), other.Max.ToV());
        var reach = sphere.W + 1e-3f;
        return Vector3.DistanceSquared(centre, closest) <= reach * reach;
    }

    /// <summary>Every collider of a body that is not resting: rigid bodies and statics that have started to move.</summary>
    private void GatherMovingColliders()
    {
        movingColliders.Clear();
        var bodies = world.RigidBodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Native.IsValid)
            {
                movingColliders.AddRange(bodies[i].Colliders);
            }
        }
        var statics = world.MovingStaticHosts;
        for (var i = 0; i < statics.Count; i++)
        {
            if (statics[i].Native.IsValid && statics[i].Native.MotionType != MotionType.Static)
            {
                movingColliders.AddRange(statics[i].Colliders);
            }
        }
        narrowMovers.Clear();
        narrowMoverKeys.Clear();
        wideMovers.Clear();
        narrowMoverWidth = 0f;
        for (var i = 0; i < movingColliders.Count; i++)
        {
            var c = movingColliders[i];
            foreach (var s in c.Shapes)
            {
                var e = new ShapeEntry { Box = s.WorldBoundingBox, Owner = c, Shape = s, Order = i };
                var width = e.Box.Max.X - e.Box.Min.X;
                if (width > WideShape || !(width >= 0f))
                {
                    wideMovers.Add(e);
                }
                else
                {
                    narrowMovers.Add(e);
                    narrowMoverKeys.Add(e.Box.Min.X);
                    narrowMoverWidth = Math.Max(narrowMoverWidth, width);
                }
            }
        }
        CollectionsMarshal.AsSpan(narrowMoverKeys).Sort(CollectionsMarshal.AsSpan(narrowMovers));
    }

    /// <summary>
    /// The static shapes around a trigger's shape, looked up again only when needed. The first time a trigger is
    /// met its list is filled and given room to spare, even while it rests (it may start to move later), so that
    /// play does not grow it.
    /// </summary>
    private StaticNeighbours Neighbours(Collider trigger, int shapeIndex, in JBoundingBox box, int version, bool resting)
    {
        var key = (trigger.InstanceId, shapeIndex);
        var fresh = !staticNeighbours.TryGetValue(key, out var near);
        if (fresh)
        {
            near = new StaticNeighbours { Trigger = trigger };
            staticNeighbours[key] = near;
        }
        if (!fresh && (resting || (near!.Version == version && JBoundingBox.Contains(in near.Box, in box))))
        {
            return near!;
        }
        Fill(near!, in box, resting ? -1 : version);
        if (fresh)
        {
            // A moving trigger meets denser ground than where it was first seen (a fresh raptor's zones: 15
            // shapes at its spawn, 50 on the slope it chases over); growing the lists then would allocate.
            near!.Shapes.EnsureCapacity(Math.Max(128, near.Shapes.Count * 4));
            near.Runs.EnsureCapacity(Math.Max(16, near.Runs.Count * 4));
        }
        return near!;
    }

    private void Fill(StaticNeighbours near, in JBoundingBox box, int version)
    {
        var margin = new JVector(StaticMargin, StaticMargin, StaticMargin);
        candidates.EnsureCapacity(4096);
        near.Box = new JBoundingBox(box.Min - margin, box.Max + margin);
        near.Version = version;
        near.Shapes.Clear();
        candidates.Clear();
        var sink = new ProxySink(candidates);
        world.Native.DynamicTree.Query(ref sink, in near.Box);
        foreach (var proxy in candidates)
        {
            if (proxy is RigidBodyShape s && world.TryGetOwner(proxy, out var owner) && owner.Host is { } h && h.Native.MotionType == MotionType.Static)
            {
                near.Shapes.Add(new ShapeEntry { Box = s.WorldBoundingBox, Owner = owner, Shape = s });
            }
        }
        candidates.Clear();
        var shapes = CollectionsMarshal.AsSpan(near.Shapes);
        shapes.Sort(ByOwnerAlongX);
        near.Runs.Clear();
        var i = 0;
        while (i < shapes.Length)
        {
            var run = new Run { Box = shapes[i].Box, Start = i, End = i + 1 };
            while (run.End < shapes.Length && run.End - run.Start < RunLength && shapes[run.End].Owner == shapes[i].Owner)
            {
                JBoundingBox.CreateMerged(in run.Box, in shapes[run.End].Box, out run.Box);
                run.End++;
            }
            near.Runs.Add(run);
            i = run.End;
        }
    }

    /// <summary>Whether a trigger and a collider may raise a trigger pair this step at all (before any shape is looked at).</summary>
    private bool MayMeet(Collider trigger, Collider other)
    {
        if (other == trigger || other.Host is null)
        {
            return false;
        }
        if (other.IsTrigger && other.InstanceId < trigger.InstanceId)
        {
            // The other trigger's own pass looks at this pair.
            return false;
        }
        if (byKey.TryGetValue(PhysicsWorld.PairKey(trigger.InstanceId, other.InstanceId), out var known) && known.Stamp == stamp)
        {
            return false;
        }
        return world.MayInteract(trigger, other);
    }

    private static bool Overlaps(Collider trigger, RigidBodyShape shape, in JBoundingBox box, RigidBodyShape b, Collider other)
    {
        var bBox = b.WorldBoundingBox;
        if (JBoundingBox.Disjoint(in box, in bBox))
        {
            return false;
        }
        var host = trigger.Host!.Native;
        var otherHost = other.Host!.Native;
        var orientation = host.Orientation;
        var position = host.Position;
        var otherOrientation = otherHost.Orientation;
        var otherPosition = otherHost.Position;
        return NarrowPhase.Overlap(in shape, in b, in orientation, in otherOrientation, in position, in otherPosition);
    }

    /// <summary>
    /// A trigger switched off with its object keeps its neighbours, looked up now if it never had any: a pooled
    /// object made at load and switched on in play (a wave's soldier and his sight) then finds them made.
    /// </summary>
    public void KeepNeighbours(Collider trigger)
    {
        if (trigger.Host is not { } host || !host.IsValid)
        {
            return;
        }
        var resting = host.Native.MotionType == MotionType.Static;
        for (var si = 0; si < trigger.Shapes.Count; si++)
        {
            var box = trigger.Shapes[si].WorldBoundingBox;
            Neighbours(trigger, si, in box, world.StaticShapesVersion, resting);
        }
    }

    /// <summary>Drops, now and then, the lookups of triggers that have left the world (a switched-off one is kept).</summary>
    private void ForgetOldTriggerShapes()
    {
        if (stamp % 600 != 0)
        {
            return;
        }
        staleTriggerShapes.Clear();
        foreach (var (key, near) in staticNeighbours)
        {
            if (near.Trigger is not { } t || !(t.Registered || t.Parked) || !t.IsTrigger || t.Generation != world.Generation || key.Shape >= t.Shapes.Count)
            {
                staleTriggerShapes.Add(key);
            }
        }
        foreach (var key in staleTriggerShapes)
        {
            staticNeighbours.Remove(key);
        }
        staleTriggerShapes.Clear();
    }
}
