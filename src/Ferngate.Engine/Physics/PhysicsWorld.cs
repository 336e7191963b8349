using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ferngate.Engine;

/// <summary>
/// The physics world of the running game: keeps the library's bodies in step with colliders, rigid bodies
/// and their transforms, runs the step, and holds the layer and pair filters.
/// </summary>
internal sealed partial class PhysicsWorld : IBroadPhaseFilter, INarrowPhaseFilter
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    // A kinematic or moved static body that jumps further than this in one step is placed, not driven.
    private const float TeleportDistance = 2f;
    private const float TeleportAngle = MathF.PI / 2f;

    private static PhysicsModule? module;

    private readonly Dictionary<ulong, Collider> owners = [];
    private readonly List<PhysicsBody> statics = [];

    // The statics that have started to move (kinematic from then on), in the order of the statics list.
    private readonly List<PhysicsBody> movingStatics = [];
    private readonly List<PhysicsBody> bodies = [];
    private readonly List<Collider> triggers = [];
    private readonly List<WheelCollider> wheels = [];
    private readonly List<Joint> joints = [];

    // Joints switched off with their objects whose constraints wait, switched off, in the world.
    private readonly List<Joint> keptJoints = [];
    private readonly uint[] layerCollisions = new uint[32];
    private readonly HashSet<long> ignoredPairs = [];
    private readonly Dictionary<int, List<Collider>> ignoredPartners = [];
    // Room for every casing of a long burst out at once, so that the pool of lists does not grow mid-fight.
    private readonly Stack<List<Collider>> spareLists = new(64);
    private readonly HashSet<long> jointPairs = [];
    private readonly TriangleEdgeCollisionFilter edgeFilter = new();
    private readonly List<RigidBodyShape> shapeScratch = [];
    private readonly List<Collider> subtreeScratch = [];
    private readonly List<(ulong, ulong)> purgeScratch = [];
    private int materialVersion = -1;
    private bool jointsDirty;

    public PhysicsWorld()
    {
        Native = NewNative();
        Contacts = new ContactTracker(this);
        Queries = new PhysicsQueries(this);
        ResetSettings();
    }

    public static PhysicsWorld Current =>
        (module ??= Runtime.GetModule<PhysicsModule>() ?? Runtime.RegisterModule(new PhysicsModule())).World;

    public World Native { get; private set; }

    public ContactTracker Contacts { get; }

    public PhysicsQueries Queries { get; }

    /// <summary>Goes up on every reset; bodies and colliders from before are ignored.</summary>
    public int Generation { get; private set; }

    public bool QueriesHitTriggers { get; set; } = true;

    public Vector3 Gravity
    {
        get => Native.Gravity.ToV();
        set => Native.Gravity = value.ToJ();
    }

    public IReadOnlyList<Collider> Triggers => triggers;

    public IReadOnlyList<PhysicsBody> RigidBodies => bodies;

    public int StaticCount => statics.Count;

    /// <summary>The hosts of colliders without a rigid body (some of them move, and are kinematic then).</summary>
    public IReadOnlyList<PhysicsBody> StaticHosts => statics;

    public IReadOnlyList<PhysicsBody> MovingStaticHosts => movingStatics;

    /// <summary>Goes up whenever a shape of a resting static is made, dropped or placed elsewhere, so caches of them know when to look again.</summary>
    public int StaticShapesVersion { get; private set; }

    public bool TryGetOwner(IDynamicTreeProxy proxy, out Collider collider)
    {
        if (proxy is RigidBodyShape shape && owners.TryGetValue(shape.ShapeId, out var c))
        {
            collider = c;
            return true;
        }
        collider = null!;
        return false;
    }

    public bool TryGetOwner(ulong shapeId, out Collider collider) => owners.TryGetValue(shapeId, out collider!);

    public void Reset()
    {
        Empty();
        materialVersion = -1;
        ResetSettings();
    }

    /// <summary>
    /// Before a scene is torn down: when everything in the world belongs to it, the world is emptied at once
    /// (as a reset does, settings kept), so its colliders leave without being taken out one shape at a time.
    /// </summary>
    public void ReleaseScene(Scene scene)
    {
        if (!OnlyIn(scene))
        {
            return;
        }
        foreach (var joint in joints)
        {
            joint.DestroyNative();
        }
        DropKeptJoints();
        // Nothing may reach into the old world once it is gone: bodies keep their velocities, colliders forget their hosts.
        foreach (var body in bodies)
        {
            var rb = body.Component!;
            rb.Body = null;
            rb.Velocity = body.Native.Velocity.ToV();
            rb.AngularVelocity = body.Native.AngularVelocity.ToV();
            foreach (var c in body.Colliders)
            {
                Forget(c);
            }
        }
        foreach (var host in statics)
        {
            Forget(host.StaticOwner!);
        }
        foreach (var wheel in wheels)
        {
            wheel.Host = null;
        }
        // A fresh world is far cheaper than emptying this one, which takes every shape out of its tree one by one.
        var old = Native;
        Native = NewNative();
        Native.Gravity = old.Gravity;
        Native.SolverIterations = old.SolverIterations;
        Native.SubstepCount = old.SubstepCount;
        Native.AllowDeactivation = old.AllowDeactivation;
        old.Dispose();
        Empty();
    }

    private static void Forget(Collider c)
    {
        c.Host = null;
        c.Shapes.Clear();
        c.TriggerIndex = -1;
    }

    private World NewNative()
    {
        var world = new World { BroadPhaseFilter = this, NarrowPhaseFilter = this };
        world.DynamicTree.Filter = KeepsPair;
        return world;
    }

    private void Empty()
    {
        Native.Clear();
        owners.Clear();
        statics.Clear();
        movingStatics.Clear();
        bodies.Clear();
        triggers.Clear();
        wheels.Clear();
        joints.Clear();
        foreach (var joint in keptJoints)
        {
            joint.ForgetNative();
        }
        keptJoints.Clear();
        ignoredPairs.Clear();
        ignoredPartners.Clear();
        jointPairs.Clear();
        Contacts.Reset();
        reservedBodies = 0;
        Generation++;
        StaticShapesVersion++;
    }

    private bool OnlyIn(Scene scene)
    {
        foreach (var host in statics)
        {
            if (host.StaticOwner is not { } c || c.GameObject.Scene != scene)
            {
                return false;
            }
        }
        foreach (var body in bodies)
        {
            if (body.Component is not { } rb || rb.GameObject.Scene != scene)
            {
                return false;
            }
        }
        foreach (var wheel in wheels)
        {
            if (wheel.GameObject.Scene != scene)
            {
                return false;
            }
        }
        foreach (var joint in joints)
        {
            if (joint.GameObject.Scene != scene)
            {
                return false;
            }
        }
        return true;
    }

    private void ResetSettings()
    {
        Native.Gravity = DefaultGravity.ToJ();
        Array.Fill(layerCollisions, uint.MaxValue);
        QueriesHitTriggers = true;
    }

    // ---------------------------------------------------------------- layers and pair filters

    private List<Collider> Partners(Collider c)
    {
        if (!ignoredPartners.TryGetValue(c.InstanceId, out var list))
        {
            list = spareLists.Count > 0 ? spareLists.Pop() : [];
            ignoredPartners[c.InstanceId] = list;
        }
        return list;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        TryGetOwner(proxyA, out var a) && TryGetOwner(proxyB, out var b) && Collides(a, b);

    /// <summary>
    /// Which overlapping boxes the library keeps as pairs for its step. Two shapes of one body, two bodies neither
    /// of which is simulated (statics, kinematic bodies) and any pair with a trigger never make a contact (the
    /// trigger pass finds its own overlaps); kept, a sight sphere over the terrain alone would bring a thousand
    /// pairs for every step to walk past. A body that turns simulated is rebuilt, and its pairs are looked for then.
    /// </summary>
    private bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA == bodyB || (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic))
        {
            return false;
        }
        return !(owners.TryGetValue(a.ShapeId, out var ca) && ca.IsTrigger) && !(owners.TryGetValue(b.ShapeId, out var cb) && cb.IsTrigger);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        if (!owners.TryGetValue(shapeA.ShapeId, out var a) || !owners.TryGetValue(shapeB.ShapeId, out var b) || !Collides(a, b))
        {
            return false;
        }
        // The library mixes the two bodies' values when it creates the contact; giving both the combined
        // value makes the contact carry exactly our combination of the two colliders' materials.
        var (friction, bounce) = Combine(a, b);
        shapeA.RigidBody.Friction = friction;
        shapeB.RigidBody.Friction = friction;
        shapeA.RigidBody.Restitution = bounce;
        shapeB.RigidBody.Restitution = bounce;
        if (shapeA is TriangleShape || shapeB is TriangleShape)
        {
            return ((INarrowPhaseFilter)edgeFilter).Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
        return true;
    }

    // ---------------------------------------------------------------- colliders

    public void AddCollider(Collider c)
    {
        if (c.Registered)
        {
            return;
        }
        if (c.Parked && TakeBack(c))
        {
            return;
        }
        c.Registered = true;
        c.Generation = Generation;
        if (c is WheelCollider wheel)
        {
            wheels.Add(wheel);
            AttachWheel(wheel);
            return;
        }
        Attach(c);
        SyncTriggerMembership(c);
    }

    public void RemoveCollider(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }
        c.Registered = false;
        if (c.Generation != Generation)
        {
            c.Host = null;
            c.Shapes.Clear();
            c.TriggerIndex = -1;
            return;
        }
        Contacts.Drop(c);
        DropIgnores(c);
        RemoveTrigger(c);
        if (c is WheelCollider wheel)
        {
            wheels.Remove(wheel);
            wheel.Host?.Wheels.Remove(wheel);
            wheel.Host = null;
            return;
        }
        if (Park(c))
        {
            if (c.IsTrigger)
            {
                Contacts.KeepNeighbours(c);
            }
            return;
        }
        // Its body goes in the same destruction: rebuilding the body's shapes for what remains would be wasted.
        Detach(c, rebuild: !(c.Host?.Component is { } rb && Lifecycle.GoingWithDestroy(rb.Transform)));
    }

    /// <summary>A collider's size, kind or trigger flag changed.</summary>
    public void RebuildCollider(Collider c)
    {
        if (!c.Registered || c.Generation != Generation || c is WheelCollider || c.Host is null)
        {
            return;
        }
        if ((c.TriggerIndex >= 0) != c.IsTrigger)
        {
            // A collider that turns into a trigger (or back) starts its pairs afresh.
            Contacts.Drop(c);
        }
        SyncTriggerMembership(c);
        var host = c.Host;
        if (host.StaticOwner == c)
        {
            RemoveShapes(c);
            BuildShapes(c, host, new ShapeFrame(Vector3.Zero, Quaternion.Identity, c.Transform.LossyScale, false));
        }
        else
        {
            RebuildBody(host);
        }
    }

    private void SyncTriggerMembership(Collider c)
    {
        if (c.IsTrigger && c.TriggerIndex < 0)
        {
            c.TriggerIndex = triggers.Count;
            triggers.Add(c);
        }
        else if (!c.IsTrigger)
        {
            RemoveTrigger(c);
        }
    }

    private void RemoveTrigger(Collider c)
    {
        var i = c.TriggerIndex;
        if (i < 0)
        {
            return;
        }
        var last = triggers[^1];
        triggers[i] = last;
        last.TriggerIndex = i;
        triggers.RemoveAt(triggers.Count - 1);
        c.TriggerIndex = -1;
    }

    private void DropIgnores(Collider c)
    {
        if (!ignoredPartners.Remove(c.InstanceId, out var partners))
        {
            return;
        }
        foreach (var other in partners)
        {
            ignoredPairs.Remove(PairKey(c.InstanceId, other.InstanceId));
            if (ignoredPartners.TryGetValue(other.InstanceId, out var back))
            {
                back.Remove(c);
            }
        }
        // A pooled casing is told to ignore its shooter at every shot and forgets it when it goes back.
        partners.Clear();
        spareLists.Push(partners);
    }

    /// <summary>
    /// The nearest live rigid body at or above the collider's object; one kept aside counts when it comes on in the
    /// activation under way (its object is active again and it is enabled), whichever of the two is switched on first.
    /// </summary>
    private static PhysicsBody? FindBody(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb?.Body is { } body && body.IsValid)
            {
                return body;
            }
            if (rb?.ParkedBody is { Parked: true } parked && parked.IsValid && ComingOn(rb))
            {
                return parked;
            }
        }
        return null;
    }

    /// <summary>Puts a collider on the rigid body found for it, or on a static host of its own.</summary>
    private void Attach(Collider c)
    {
        if (FindBody(c) is { } body)
        {
            body.Colliders.Add(c);
            c.Host = body;
            RebuildBody(body);
        }
        else
        {
            CreateStaticHost(c);
        }
    }

    private void CreateStaticHost(Collider c)
    {
        var t = c.Transform;
        var native = Native.CreateRigidBody();
        native.Position = t.Position.ToJ();
        native.Orientation = t.Rotation.ToJ();
        var host = new PhysicsBody(this, native, null, c) { SyncedMatrix = t.LocalToWorldMatrix, SyncedVersion = t.WorldVersion };
        c.Host = host;
        host.Colliders.Add(c);
        native.MotionType = MotionType.Static;
        BuildShapes(c, host, new ShapeFrame(Vector3.Zero, Quaternion.Identity, t.LossyScale, false));
        statics.Add(host);
    }

    private void Detach(Collider c, bool rebuild)
    {
        var host = c.Host;
        c.Host = null;
        if (host is null)
        {
            return;
        }
        if (host.StaticOwner == c)
        {
            ForgetShapes(c);
            statics.Remove(host);
            movingStatics.Remove(host);
            if (host.Native.IsValid)
            {
                Native.Remove(host.Native);
            }
            return;
        }
        RemoveShapes(c, host);
        host.Colliders.Remove(c);
        if (!rebuild || !host.IsValid)
        {
            return;
        }
        if (host.Component is { IsKinematic: true } rb && host.BuiltKinematic && !Jointed(host))
        {
            // As when its colliders move, a kinematic body keeps its centre of mass and the shapes it has: a soldier
            // falling out of a nest leaves the nest's walls where they are. A jointed one (a limb) is rebuilt, so
            // that its joints find it as before.
            UpdateMass(host, rb);
        }
        else
        {
            RebuildBody(host);
        }
    }

    private void BuildShapes(Collider c, PhysicsBody host, in ShapeFrame frame)
    {
        shapeScratch.Clear();
        if (c.SpareShapes.Count > 0 && c.SpareVersion == c.ShapeVersion && c.SpareGeneration == Generation && c.SpareFrame == frame)
        {
            shapeScratch.AddRange(c.SpareShapes);
        }
        else
        {
            try
            {
                c.BuildShapes(frame, shapeScratch);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                // Bad geometry (a flat hull, a mesh of degenerate triangles): the collider stays without a shape.
                shapeScratch.Clear();
                Debug.LogError($"{c.GetType().Name} on '{c.GameObject.Path}' has no usable shape: {e.Message}");
            }
        }
        c.SpareShapes.Clear();
        c.BuiltScale = frame.Scale;
        c.BuiltFrame = frame;
        c.BuiltVersion = c.ShapeVersion;
        var resting = host.Native.MotionType == MotionType.Static;
        if (resting)
        {
            StaticShapesVersion++;
        }
        foreach (var s in shapeScratch)
        {
            owners[s.ShapeId] = c;
            c.Shapes.Add(s);
            host.Native.AddShape(s, MassInertiaUpdateMode.Preserve);
            if (resting)
            {
                // The library keeps every new proxy in its moving set, so a terrain of thousands of triangles would
                // have each box refreshed every step; a placed static's boxes follow its new pose when it is set.
                Native.DynamicTree.DeactivateProxy(s);
            }
        }
        shapeScratch.Clear();
    }

    private void RemoveShapes(Collider c, PhysicsBody? host = null)
    {
        host ??= c.Host;
        if (host is null || host.Native.MotionType == MotionType.Static)
        {
            StaticShapesVersion++;
        }
        var spare = c.Shapes.Count > 0 && c.KeepsSpareShapes && host is not null && host.Native.IsValid;
        if (spare)
        {
            c.SpareShapes.Clear();
        }
        foreach (var s in c.Shapes)
        {
            owners.Remove(s.ShapeId);
            if (host is not null && host.Native.IsValid)
            {
                host.Native.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            if (spare)
            {
                c.SpareShapes.Add(s);
            }
        }
        if (spare)
        {
            c.SpareFrame = c.BuiltFrame;
            c.SpareVersion = c.BuiltVersion;
            c.SpareGeneration = Generation;
        }
        c.Shapes.Clear();
    }

    private void ForgetShapes(Collider c)
    {
        StaticShapesVersion++;
        c.SpareShapes.Clear();
        foreach (var s in c.Shapes)
        {
            owners.Remove(s.ShapeId);
        }
        c.Shapes.Clear();
    }

    // ---------------------------------------------------------------- joints

    public void AddJoint(Joint joint)
    {
        keptJoints.Remove(joint);
        if (!joints.Contains(joint))
        {
            joints.Add(joint);
        }
        jointsDirty = true;
    }

    public void RemoveJoint(Joint joint)
    {
        joints.Remove(joint);
        if (joint.Suspended && !joint.GameObject.ActiveInHierarchy && !joint.IsDestroyed)
        {
            keptJoints.Add(joint);
        }
        else
        {
            joint.DestroyNative();
        }
        RebuildJointPairs();
    }

    /// <summary>A kept joint destroyed while switched off takes its constraints out of the world.</summary>
    public void DropKept(Joint joint)
    {
        if (keptJoints.Remove(joint))
        {
            joint.DestroyNative();
        }
    }

    private void DropKeptJoints()
    {
        foreach (var joint in keptJoints)
        {
            joint.DestroyNative();
        }
        keptJoints.Clear();
    }

    /// <summary>A body leaves the library's world, and its constraints with it: every joint on it forgets them.</summary>
    private void BodyLeaves(PhysicsBody body)
    {
        foreach (var joint in joints)
        {
            joint.BodyRemoved(body);
        }
        for (var i = keptJoints.Count - 1; i >= 0; i--)
        {
            keptJoints[i].BodyRemoved(body);
            if (!keptJoints[i].Built)
            {
                keptJoints.RemoveAt(i);
            }
        }
    }

    /// <summary>A kept body comes back built anew: constraints made against its old shape are made again.</summary>
    private void RemakeJointsOf(PhysicsBody body)
    {
        foreach (var joint in joints)
        {
            if (joint.LinkedBodies(out var a, out var b) && (a == body || b == body))
            {
                joint.DestroyNative();
            }
        }
        for (var i = keptJoints.Count - 1; i >= 0; i--)
        {
            if (keptJoints[i].LinkedBodies(out var a, out var b) && (a == body || b == body))
            {
                keptJoints[i].DestroyNative();
                keptJoints.RemoveAt(i);
            }
        }
    }

    public void MarkJointsDirty() => jointsDirty = true;

    private void BuildJoints()
    {
        if (!jointsDirty)
        {
            return;
        }
        jointsDirty = false;
        foreach (var joint in joints)
        {
            joint.EnsureNative(this);
        }
        RebuildJointPairs();
    }

    // Joints switched off with their limb count too: they come back to the body as it is now.
    private bool Jointed(PhysicsBody body) => Jointed(joints, body) || Jointed(keptJoints, body);

    private static bool Jointed(List<Joint> list, PhysicsBody body)
    {
        foreach (var joint in list)
        {
            if (joint.BodyA == body || joint.BodyB == body || joint.GetComponent<Rigidbody>()?.Body == body || joint.ConnectedBody?.Body == body)
            {
                return true;
            }
        }
        return false;
    }

    private void RebuildJointPairs()
    {
        jointPairs.Clear();
        foreach (var joint in joints)
        {
            if (joint.LinkedBodies(out var a, out var b) && !joint.EnableCollision)
            {
                jointPairs.Add(PairKey(a.Id, b?.Id ?? 0));
            }
        }
    }

    // ---------------------------------------------------------------- the step

}
