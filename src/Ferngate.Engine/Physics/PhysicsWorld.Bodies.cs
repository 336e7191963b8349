using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ferngate.Engine;
// Rigid bodies: adding and removing them, and rebuilding their shapes and mass.
internal sealed partial class PhysicsWorld
{
    public void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body is { } existing && existing.IsValid)
        {
            return;
        }
        if (rb.ParkedBody is { } parked)
        {
            rb.ParkedBody = null;
            if (parked.Parked && parked.IsValid)
            {
                TakeBack(rb, parked);
                return;
            }
        }
        var t = rb.Transform;
        var native = Native.CreateRigidBody();
        native.Position = t.Position.ToJ();
        native.Orientation = t.Rotation.ToJ();
        var body = new PhysicsBody(this, native, rb, null) { Depth = DepthOf(t) };
        rb.Body = body;
        native.DeactivationThreshold = (0.1f, 0.1f);
        if (rb.IsKinematic)
        {
            native.MotionType = MotionType.Kinematic;
        }
        body.ApplySettings();
        var at = bodies.Count;
        while (at > 0 && bodies[at - 1].Depth > body.Depth)
        {
            at--;
        }
        bodies.Insert(at, body);

        AdoptSubtree(body);
        RebuildBody(body);
        if (!rb.IsKinematic)
        {
            native.Velocity = rb.StoredVelocity.ToJ();
            native.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        jointsDirty = true;
    }

    /// <summary>Colliders below that now belong to this body move over from wherever they were; true when any did.</summary>
    private bool AdoptSubtree(PhysicsBody body)
    {
        body.Component!.GameObject.GetComponentsInChildren(subtreeScratch);
        var moved = false;
        // Nothing called below fills this list again.
        for (var i = 0; i < subtreeScratch.Count; i++)
        {
            var c = subtreeScratch[i];
            if (!c.Registered || c.Generation != Generation || FindBody(c) != body)
            {
                continue;
            }
            if (c is WheelCollider wheel)
            {
                AttachWheel(wheel);
                continue;
            }
            if (c.Host != body)
            {
                Detach(c, rebuild: true);
                body.Colliders.Add(c);
                c.Host = body;
                moved = true;
            }
        }
        subtreeScratch.Clear();
        return moved;
    }

    public void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is not null && body.Generation == Generation && !rb.GameObject.ActiveInHierarchy && body.Native.IsValid)
        {
            // Joints made since the last step are made now, to be kept with it: an object made and switched off
            // at load (a pooled soldier's ragdoll) then finds them when it comes back.
            BuildJoints();
        }
        rb.Body = null;
        if (body is null || body.Generation != Generation)
        {
            return;
        }
        if (!rb.GameObject.ActiveInHierarchy && body.Native.IsValid)
        {
            Park(rb, body);
            return;
        }
        if (body.Native.IsValid)
        {
            rb.Velocity = body.Native.Velocity.ToV();
            rb.AngularVelocity = body.Native.AngularVelocity.ToV();
        }
        BodyLeaves(body);
        foreach (var c in body.Colliders)
        {
            ForgetShapes(c);
            c.Host = null;
        }
        // A body destroyed with its object takes its colliders along: they get no hosts of their own on the way out.
        var going = Lifecycle.GoingWithDestroy(rb.Transform);
        if (!going)
        {
            leftColliders.AddRange(body.Colliders);
            leftWheels.AddRange(body.Wheels);
        }
        body.Colliders.Clear();
        body.Wheels.Clear();
        bodies.Remove(body);
        if (body.Native.IsValid)
        {
            Native.Remove(body.Native);
        }
        foreach (var c in leftColliders)
        {
            Attach(c);
        }
        foreach (var wheel in leftWheels)
        {
            AttachWheel(wheel);
        }
        leftColliders.Clear();
        leftWheels.Clear();
        jointsDirty = true;
        RebuildJointPairs();
    }

    private readonly List<Collider> leftColliders = [];
    private readonly List<WheelCollider> leftWheels = [];

    private void AttachWheel(WheelCollider wheel)
    {
        wheel.Host?.Wheels.Remove(wheel);
        wheel.Host = FindBody(wheel);
        wheel.Host?.Wheels.Add(wheel);
    }

    private static int DepthOf(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }
        return depth;
    }

    /// <summary>Rebuilds every shape of a rigid body, its centre of mass and its mass properties, at the transform's pose.</summary>
    public void RebuildBody(PhysicsBody body)
    {
        if (body.Component is not { } rb || !body.IsValid)
        {
            return;
        }
        var t = rb.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var inverse = Quaternion.Conjugate(rotation);
        foreach (var c in body.Colliders)
        {
            RemoveShapes(c, body);
            var ct = c.Transform;
            if (ct == t)
            {
                c.RelativePosition = Vector3.Zero;
                c.RelativeRotation = Quaternion.Identity;
            }
            else
            {
                c.RelativePosition = Vector3.Transform(ct.Position - position, inverse);
                c.RelativeRotation = Quaternion.Normalize(inverse * ct.Rotation);
            }
        }

        var com = CentreOfMass(body, rb);
        body.Com = com;
        body.BuiltKinematic = rb.IsKinematic;

        // Placed before its shapes go in, so each shape enters the tree once, where it stays, and is not
        // taken out and put back (with its neighbours checked each time) as the body moves.
        body.Native.Orientation = rotation.ToJ();
        body.Native.Position = (position + Vector3.Transform(com, rotation)).ToJ();
        var moving = !rb.IsKinematic;
        foreach (var c in body.Colliders)
        {
            BuildShapes(c, body, new ShapeFrame(c.RelativePosition - com, c.RelativeRotation, c.Transform.LossyScale, moving));
        }
        body.WrittenPosition = position;
        body.WrittenRotation = rotation;
        UpdateMass(body, rb);
    }

    /// <summary>The centre of mass in the body's frame, from the colliders' poses as last placed on it.</summary>
    private static Vector3 CentreOfMass(PhysicsBody body, Rigidbody rb)
    {
        var t = rb.Transform;
        if (rb.HasCustomCenterOfMass)
        {
            return Vector3.Transform(t.TransformPoint(rb.CustomCenterOfMass) - t.Position, Quaternion.Conjugate(t.Rotation));
        }
        var sum = Vector3.Zero;
        var volume = 0f;
        foreach (var c in body.Colliders)
        {
            if (c.IsTrigger)
            {
                continue;
            }
            var scale = c.Transform.LossyScale;
            var v = c.Volume(scale);
            if (v > 0f)
            {
                sum += v * (c.RelativePosition + Vector3.Transform(c.LocalCentre * scale, c.RelativeRotation));
                volume += v;
            }
        }
        return volume > 0f ? sum / volume : Vector3.Zero;
    }

    private static void UpdateMass(PhysicsBody body, Rigidbody rb)
    {
        var inertia = JSymmetricMatrix.Zero;
        var total = 0f;
        foreach (var c in body.Colliders)
        {
            if (c.IsTrigger)
            {
                continue;
            }
            foreach (var s in c.Shapes)
            {
                if (s is TriangleShape)
                {
                    continue;
                }
                s.CalculateMassInertia(out var part, out _, out var m);
                if (m > 0f && float.IsFinite(m))
                {
                    inertia = JSymmetricMatrix.Add(in inertia, in part);
                    total += m;
                }
            }
        }
        var mass = rb.Mass;
        // Without solid shapes the body turns like a ball of half a metre radius.
        inertia = total > 0f
            ? JSymmetricMatrix.Multiply(in inertia, mass / total)
            : JSymmetricMatrix.Multiply(in JSymmetricMatrix.Identity, 0.1f * mass);
        inertia = JSymmetricMatrix.Multiply(in inertia, rb.InertiaScale);
        try
        {
            body.Native.SetMassInertia(in inertia, mass);
        }
        catch (ArgumentException)
        {
            var fallback = JSymmetricMatrix.Multiply(in JSymmetricMatrix.Identity, 0.1f * mass);
            body.Native.SetMassInertia(in fallback, mass);
        }
    }
}
