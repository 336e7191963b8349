using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Ferngate.Engine;
// Switched-off colliders and bodies: kept aside with their shapes, so that a pooled object taken again builds nothing.
internal sealed partial class PhysicsWorld
{
    /// <summary>Off now, but switched on in the activation under way: its object is active again and it is enabled.</summary>
    private static bool ComingOn(Behaviour b) => b.EnabledField && !b.IsDestroyed && b.IsAttached && b.GameObject.ActiveInHierarchy;

    /// <summary>
    /// A collider switched off keeps its host and shapes when it is a static's own, or when its body goes off with
    /// it (the body's object is being deactivated). A collider leaving a body that stays on is taken out instead.
    /// </summary>
    private bool Park(Collider c)
    {
        var host = c.Host;
        if (host is null || !host.IsValid)
        {
            return false;
        }
        if (host.StaticOwner == c)
        {
            TakeShapesOut(c, host);
            // It comes back resting, as a new static would; were it moving, it would start moving again.
            if (host.Native.MotionType != MotionType.Static)
            {
                host.Native.MotionType = MotionType.Static;
            }
            host.Driven = false;
            host.StaticMoving = false;
            host.Parked = true;
            statics.Remove(host);
            movingStatics.Remove(host);
        }
        else if (host.Component is not { } rb || rb.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        c.Parked = true;
        return true;
    }

    /// <summary>A rigid body whose object is being deactivated: out of the step with its shapes, the library's body left behind empty.</summary>
    private void Park(Rigidbody rb, PhysicsBody body)
    {
        rb.Velocity = body.Native.Velocity.ToV();
        rb.AngularVelocity = body.Native.AngularVelocity.ToV();
        foreach (var joint in joints)
        {
            joint.Suspend(body);
        }
        foreach (var c in body.Colliders)
        {
            TakeShapesOut(c, body);
        }
        body.ClearMotion();
        body.Parked = true;
        rb.ParkedBody = body;
        bodies.Remove(body);
        body.Native.MotionType = MotionType.Static;
        jointsDirty = true;
        RebuildJointPairs();
    }

    private void TakeShapesOut(Collider c, PhysicsBody host)
    {
        if (host.Native.MotionType == MotionType.Static)
        {
            StaticShapesVersion++;
        }
        foreach (var s in c.Shapes)
        {
            host.Native.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
    }

    private void PutShapesIn(Collider c, PhysicsBody host)
    {
        var resting = host.Native.MotionType == MotionType.Static;
        if (resting)
        {
            StaticShapesVersion++;
        }
        foreach (var s in c.Shapes)
        {
            host.Native.AddShape(s, MassInertiaUpdateMode.Preserve);
            if (resting)
            {
                Native.DynamicTree.DeactivateProxy(s);
            }
        }
    }

    /// <summary>A kept collider switched on again; false when it cannot go back where it was (and has been let go of).</summary>
    private bool TakeBack(Collider c)
    {
        if (c.Generation != Generation || c.Host is not { } host || !host.IsValid)
        {
            // Kept from a world that has been emptied since.
            c.Parked = false;
            c.ParkedShapesStale = false;
            c.Host = null;
            c.Shapes.Clear();
            return false;
        }
        var body = FindBody(c);
        if (host.StaticOwner == c)
        {
            if (body is not null)
            {
                DropParked(c);
                return false;
            }
            TakeBackStatic(c, host);
        }
        else if (body != host)
        {
            DropParked(c);
            return false;
        }
        // On a body still kept aside, its shapes go back with the body; on one already back, they are in.
        c.Parked = false;
        c.Registered = true;
        SyncTriggerMembership(c);
        return true;
    }

    private void TakeBackStatic(Collider c, PhysicsBody host)
    {
        var t = c.Transform;
        host.Parked = false;
        host.Native.Position = t.Position.ToJ();
        host.Native.Orientation = t.Rotation.ToJ();
        host.SyncedMatrix = t.LocalToWorldMatrix;
        var scale = t.LossyScale;
        if (c.ParkedShapesStale || scale != c.BuiltScale)
        {
            ForgetShapes(c);
            BuildShapes(c, host, new ShapeFrame(Vector3.Zero, Quaternion.Identity, scale, false));
        }
        else
        {
            PutShapesIn(c, host);
        }
        c.ParkedShapesStale = false;
        statics.Add(host);
    }

    /// <summary>
    /// A kept body switched on again: where its transform is now, with the velocity it left with. Its colliders that
    /// are on, or come on in this activation, go back as they were; any other change since builds it anew.
    /// </summary>
    private void TakeBack(Rigidbody rb, PhysicsBody body)
    {
        var t = rb.Transform;
        rb.Body = body;
        body.Parked = false;
        body.Depth = DepthOf(t);
        var at = bodies.Count;
        while (at > 0 && bodies[at - 1].Depth > body.Depth)
        {
            at--;
        }
        bodies.Insert(at, body);
        body.Native.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.ApplySettings();

        var rebuild = body.BuiltKinematic != rb.IsKinematic;
        for (var i = body.Colliders.Count - 1; i >= 0; i--)
        {
            var c = body.Colliders[i];
            var stays = (c.Registered || (c.Parked && ComingOn(c))) && FindBody(c) == body;
            if (!stays)
            {
                ForgetShapes(c);
                c.Host = null;
                c.Parked = false;
                c.ParkedShapesStale = false;
                body.Colliders.RemoveAt(i);
                rebuild = true;
            }
            else if (c.ParkedShapesStale || c.BuiltScale != c.Transform.LossyScale || Moved(c, t))
            {
                c.ParkedShapesStale = false;
                rebuild = true;
            }
        }
        rebuild |= AdoptSubtree(body);
        // A kinematic body keeps the centre of mass it was built with when colliders leave it (see Detach).
        rebuild |= !(rb.IsKinematic && body.BuiltKinematic) && CentreOfMass(body, rb) != body.Com;
        if (rebuild)
        {
            RemakeJointsOf(body);
            RebuildBody(body);
        }
        else
        {
            var rotation = t.Rotation;
            body.Native.Orientation = rotation.ToJ();
            body.Native.Position = (t.Position + Vector3.Transform(body.Com, rotation)).ToJ();
            foreach (var c in body.Colliders)
            {
                PutShapesIn(c, body);
            }
            body.WrittenPosition = t.Position;
            body.WrittenRotation = rotation;
            UpdateMass(body, rb);
        }
        if (!rb.IsKinematic)
        {
            body.Native.Velocity = rb.StoredVelocity.ToJ();
            body.Native.AngularVelocity = rb.StoredAngularVelocity.ToJ();
            body.Native.SetActivationState(true);
        }
        jointsDirty = true;
    }

    /// <summary>
    /// A switched-off collider of its own (no rigid body above it) that was never on gets its host and shapes now,
    /// kept aside as a collider switched off is, so that switching it on in play builds nothing.
    /// </summary>
    public void Prebuild(Collider c)
    {
        if (c.Registered || c.Parked || c is WheelCollider || !c.IsAttached || !c.GameObject.ActiveInHierarchy || FindBody(c) is not null)
        {
            return;
        }
        AddCollider(c);
        RemoveCollider(c);
    }

    /// <summary>Lets go of what a switched-off collider kept (it is destroyed, or goes elsewhere).</summary>
    public void DropParked(Collider c)
    {
        var host = c.Host;
        c.Parked = false;
        c.ParkedShapesStale = false;
        c.Host = null;
        if (host is null || c.Generation != Generation || !host.IsValid)
        {
            c.Shapes.Clear();
            return;
        }
        if (host.StaticOwner == c)
        {
            ForgetShapes(c);
            movingStatics.Remove(host);
            Native.Remove(host.Native);
            return;
        }
        if (host.Parked)
        {
            ForgetShapes(c);
            host.Colliders.Remove(c);
            return;
        }
        RemoveShapes(c, host);
        host.Colliders.Remove(c);
        RebuildBody(host);
    }

    /// <summary>Lets go of a switched-off rigid body (it is destroyed): its colliders forget it, the library's body leaves.</summary>
    public void DropParked(Rigidbody rb)
    {
        var body = rb.ParkedBody!;
        rb.ParkedBody = null;
        if (!body.Parked || !body.IsValid)
        {
            return;
        }
        body.Parked = false;
        for (var i = body.Colliders.Count - 1; i >= 0; i--)
        {
            var c = body.Colliders[i];
            ForgetShapes(c);
            c.Host = null;
            c.Parked = false;
            if (c.Registered)
            {
                // On already in an activation that the body will not see: it stands on its own.
                Attach(c);
            }
        }
        body.Colliders.Clear();
        BodyLeaves(body);
        Native.Remove(body.Native);
    }
}
