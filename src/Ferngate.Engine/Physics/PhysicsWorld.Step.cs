/*
 * Advances the physics world by one step and carries poses between the scene's transforms and the
 * library's bodies. Before the native step, statics and kinematic bodies are given a velocity
 * towards their transform's pose, while dynamic bodies are moved only if code moved them. After
 * it, driven hosts are snapped exactly onto their targets and active dynamic bodies write their
 * pose back to their transforms. Drive, Snap and the Driven flag form one protocol: Drive stores
 * the target and sets the flag, and Snap relies on that target and clears the flag. A native
 * body's position is its centre of mass, so Com is added on the way in and subtracted on the way
 * out.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ferngate.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>Brings colliders and bodies in line with their transforms (kinematic ones get the velocity to get there).</summary>
    private void SyncTransforms(float dt)
    {
        SyncStatics(dt);
        SyncBodies(dt);
    }

    /// <summary>Places colliders and bodies at their transforms now, so queries see the current poses.</summary>
    public void SyncTransformsNow()
    {
        // Drive divides by the step length, so a fixed step of zero is replaced by the default.
        // The velocities worked out here don't last: the loops below jump each driven host to its
        // target and zero them.
        SyncTransforms(Time.FixedDeltaTime > 0f ? Time.FixedDeltaTime : Time.DefaultFixedDeltaTime);
        foreach (var host in movingStatics)
        {
            Place(host);
        }
        foreach (var body in bodies)
        {
            Place(body);
        }

        static void Place(PhysicsBody body)
        {
            // Driven is set only when Drive left a target still to be reached. A kinematic body's
            // move target is kept, so the next step still writes it to the transform.
            if (body.Driven)
            {
                Snap(body);
                body.Native.Velocity = JVector.Zero;
                body.Native.AngularVelocity = JVector.Zero;
            }
        }
    }

    public void Step(float dt)
    {
        // Written as a negation so that NaN is turned away along with zero and negative steps.
        if (!(dt > 0f))
        {
            return;
        }
        if (materialVersion != PhysicMaterial.Version)
        {
            RefreshMaterials();
        }
        ReserveStores();
        BuildJoints();
        SyncTransforms(dt);
        foreach (var body in bodies)
        {
            ApplyDamping(body, dt);
        }
        foreach (var wheel in wheels)
        {
            wheel.Simulate(this, dt);
        }
        foreach (var joint in joints)
        {
            if (!joint.Suspended)
            {
                joint.ApplyDrives(dt);
            }
        }
        foreach (var body in bodies)
        {
            // Pending changes go in after the wheels and joint drives have run, and before the
            // joints limit velocity, so that the limit sees the velocities the native step will
            // start from.
            body.ApplyPending(dt);
        }
        foreach (var joint in joints)
        {
            if (!joint.Suspended)
            {
                joint.LimitVelocity(dt);
            }
        }
        foreach (var body in bodies)
        {
            // Taken last before the native step, because solving contacts overwrites the velocity
            // a body arrived with.
            body.PreStepVelocity = body.Native.Velocity.ToV();
        }
        // A static that never moved keeps its zero velocity: only the moving ones are read.
        foreach (var host in movingStatics)
        {
            host.PreStepVelocity = host.Native.Velocity.ToV();
        }

        Native.Step(dt, multiThread: false);

        foreach (var body in bodies)
        {
            AfterStep(body);
        }
        foreach (var host in movingStatics)
        {
            // Only the native pose is corrected. A static's transform is where its target came
            // from, so nothing is written back to it.
            if (host.Driven)
            {
                Snap(host);
            }
        }
    }

    private void SyncStatics(float dt)
    {
        foreach (var host in statics)
        {
            // Most statics never move: only one whose matrix went stale since the last step is looked at again.
            var t = host.StaticTransform!;
            var moved = t.WorldVersion != host.SyncedVersion;
            // An unmoved static can still need work: a mesh may have gone stale in place, and one
            // that has been moving must reach Drive again to have its velocity brought to zero.
            if (!moved && !host.StaticMesh && !host.StaticMoving)
            {
                continue;
            }
            var c = host.StaticOwner!;
            var matrix = host.SyncedMatrix;
            if (moved)
            {
                matrix = t.LocalToWorldMatrix;
                host.SyncedVersion = t.WorldVersion;
            }
            // A new version doesn't prove a new pose, so the matrices are compared before anything
            // is rebuilt or set moving.
            if (matrix != host.SyncedMatrix)
            {
                host.SyncedMatrix = matrix;
                var scale = t.LossyScale;
                if (scale != c.BuiltScale)
                {
                    RemoveShapes(c, host);
                    BuildShapes(c, host, new ShapeFrame(Vector3.Zero, Quaternion.Identity, scale, false));
                }
                if (host.Native.MotionType == MotionType.Static)
                {
                    var from = host.Native.Position.ToV();
                    // Only a host still static is tested here; one already kinematic has its jumps
                    // caught by the same distance test in Drive.
                    if (Vector3.DistanceSquared(from, t.Position) > TeleportDistance * TeleportDistance)
                    {
                        // Placed somewhere else rather than moving: it stays static.
                        StaticShapesVersion++;
                        host.Native.Position = t.Position.ToJ();
                        host.Native.Orientation = t.Rotation.ToJ();
                        continue;
                    }
                    // The first short move makes the host kinematic, so that it can carry a
                    // velocity. Nothing in this loop makes it static again when it stops; parking
                    // its collider does.
                    host.Native.MotionType = MotionType.Kinematic;
                    host.StaticMoving = true;
                    foreach (var shape in c.Shapes)
                    {
                        // It moves from now on, so its boxes must follow it every step.
                        Native.DynamicTree.ActivateProxy(shape);
                    }
                    // Listed afresh from statics, which gives each moving host one entry, in the
                    // order of statics.
                    movingStatics.Clear();
                    foreach (var h in statics)
                    {
                        if (h.StaticMoving)
                        {
                            movingStatics.Add(h);
                        }
                    }
                }
            }
            else if (c is MeshCollider { IsStale: true } or TerrainCollider { IsStale: true })
            {
                RemoveShapes(c, host);
                BuildShapes(c, host, new ShapeFrame(Vector3.Zero, Quaternion.Identity, t.LossyScale, false));
            }
            if (host.Native.MotionType == MotionType.Kinematic)
            {
                // Runs even when the transform is unchanged: with the target already reached,
                // Drive clears the velocity left from the last step.
                Drive(host, t.Position, t.Rotation, dt);
            }
        }
    }

    private void SyncBodies(float dt)
    {
        foreach (var body in bodies)
        {
            var rb = body.Component!;
            var t = rb.Transform;
            // Rebuilding comes before the poses are used, since a whole rebuild can change Com and
            // the targets below are worked out from it.
            switch (NeedsRebuild(body, t))
            {
                case Rebuild.Moved:
                    RebuildMoved(body);
                    break;
                case Rebuild.Whole:
                    RebuildBody(body);
                    break;
            }
            if (rb.IsKinematic)
            {
                var rotation = body.MoveTargetRotation ?? t.Rotation;
                var origin = body.MoveTargetPosition ?? t.Position;
                // With Com (0, 1, 0), a quarter turn about Z and an origin of (5, 0, 0), the
                // centre of mass is aimed at (4, 0, 0). The move targets stay set until AfterStep
                // has written the pose reached to the transform.
                Drive(body, origin + Vector3.Transform(body.Com, rotation), rotation, dt);
                continue;
            }
            if (body.MoveTargetPosition is not null || body.MoveTargetRotation is not null)
            {
                // A dynamic body jumps to its move target at once. If only a position or only a
                // rotation was asked for, the other comes from the simulated body, not from the
                // transform.
                var rotation = body.MoveTargetRotation ?? body.Native.Orientation.ToQ();
                var origin = body.MoveTargetPosition ?? body.OriginPosition;
                body.Native.Orientation = rotation.ToJ();
                body.Native.Position = (origin + Vector3.Transform(body.Com, rotation)).ToJ();
                body.MoveTargetPosition = null;
                body.MoveTargetRotation = null;
            }
            else if (t.Position != body.WrittenPosition || t.Rotation != body.WrittenRotation)
            {
                // Code moved the transform of a simulated body: the body jumps there.
                body.TeleportToTransform();
            }
        }
    }

    private enum Rebuild
    {
        None,

        /// <summary>Only colliders of a kinematic body moved against it: those alone get new shapes.</summary>
        Moved,
        /// <summary>
        /// A mesh collider is stale, or a collider moved on a body that isn't kinematic, where the
        /// centre of mass has to follow it.
        /// </summary>
        Whole,
    }

    private static Rebuild NeedsRebuild(PhysicsBody body, Transform t)
    {
        var moved = false;
        foreach (var c in body.Colliders)
        {
            if (c is MeshCollider { IsStale: true })
            {
                // Returns at once because a stale mesh needs the whole rebuild, whatever the other
                // colliders have done.
                return Rebuild.Whole;
            }
            moved |= Moved(c, t);
        }
        return !moved ? Rebuild.None : body.Component is { IsKinematic: true } ? Rebuild.Moved : Rebuild.Whole;
    }

    private static bool Moved(Collider c, Transform t)
    {
        var ct = c.Transform;
        // A collider on the body's own transform can't move against it.
        if (ct == t)
        {
            return false;
        }
        var inverse = Quaternion.Conjugate(t.Rotation);
        var origin = t.Position;
        var relative = Vector3.Transform(ct.Position - origin, inverse);
        // Both poses come from world positions, whose rounding grows with the distance from the world's origin
        // (a hundredth of a millimetre at 150 m): only a move larger than that is a move of the collider.
        var tolerance = 1e-5f + (origin.Length() * 4e-7f);
        // The comparison is with the pose at the last build, so slow drift adds up until it
        // counts. At 150 m the tolerance is 0.00001 + 0.00006 = 0.00007 m. The dot product is
        // taken without its sign because q and -q are the same rotation; 0.999999 allows about
        // 0.16 degrees. Scale isn't looked at.
        return Vector3.DistanceSquared(relative, c.RelativePosition) > tolerance * tolerance
            || Math.Abs(Quaternion.Dot(Quaternion.Normalize(inverse * ct.Rotation), c.RelativeRotation)) < 0.999999f;
    }

    /// <summary>
    /// New shapes for the colliders that moved on a kinematic body, placed around the centre of mass it has. Its
    /// centre of mass stays where the last whole rebuild put it: it changes nothing in how a kinematic body moves,
    /// and the other shapes (a tracking sphere over the terrain among them) are left in the tree as they are.
    /// </summary>
    private void RebuildMoved(PhysicsBody body)
    {
        var rb = body.Component!;
        var t = rb.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var inverse = Quaternion.Conjugate(rotation);
        foreach (var c in body.Colliders)
        {
            if (!Moved(c, t))
            {
                continue;
            }
            var ct = c.Transform;
            // This becomes the pose Moved compares with, so without it the collider would count as
            // moved again on the next step.
            c.RelativePosition = Vector3.Transform(ct.Position - position, inverse);
            c.RelativeRotation = Quaternion.Normalize(inverse * ct.Rotation);
            var frame = new ShapeFrame(c.RelativePosition - body.Com, c.RelativeRotation, ct.LossyScale, false);
            // A gun turning on its mount moves its shape every step: the shape is moved, not made again.
            if (c.Shapes is [TransformedShape placed] && frame.Scale == c.BuiltScale && c.SingleShapePlacement(out var offset, out var turn))
            {
                frame.Replace(placed, offset, turn);
                c.BuiltFrame = frame;
                Native.DynamicTree.Update(placed);
                continue;
            }
            // Reached when the scale changed, or when the collider isn't a single placed shape
            // that can be shifted.
            RemoveShapes(c, body);
            BuildShapes(c, body, frame);
        }
        // As a whole rebuild does, the body is put at its transform's pose.
        var at = (position + Vector3.Transform(body.Com, rotation)).ToJ();
        var turned = rotation.ToJ();
        if (body.Native.Orientation != turned)
        {
            body.Native.Orientation = turned;
        }
        if (body.Native.Position != at)
        {
            body.Native.Position = at;
        }
        body.WrittenPosition = position;
        body.WrittenRotation = rotation;
        UpdateMass(body, rb);
    }

    /// <summary>Gives a kinematic body the velocity that takes it to the target over the coming step.</summary>
    private static void Drive(PhysicsBody body, Vector3 targetPosition, Quaternion targetRotation, float dt)
    {
        var native = body.Native;
        var position = native.Position.ToV();
        var rotation = native.Orientation.ToQ();
        var delta = targetPosition - position;
        var turn = Quaternion.Normalize(targetRotation * Quaternion.Conjugate(rotation));
        // q and -q are the same rotation, but a negative W would give the long way round: a turn
        // of 350 degrees has W of about -0.996, and negated it becomes 10 degrees the other way.
        if (turn.W < 0f)
        {
            turn = Quaternion.Negate(turn);
        }
        // Rounding can leave W just above 1, for which Acos gives NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        // Too far to be a movement: the body is placed there with no velocity, so it doesn't sweep
        // through what lies between. Driven is cleared because there is nothing left to snap to.
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance || angle > TeleportAngle)
        {
            native.Velocity = JVector.Zero;
            native.AngularVelocity = JVector.Zero;
            native.Position = targetPosition.ToJ();
            native.Orientation = targetRotation.ToJ();
            body.Driven = false;
            return;
        }
        var velocity = delta / dt;
        var spin = Vector3.Zero;
        // Near zero the sine below vanishes and the axis is undefined, so so small a turn gets no
        // spin. Otherwise 10 degrees over 0.02 s gives 0.1745 / 0.02, about 8.7 radians a second.
        if (angle > 1e-6f)
        {
            var axis = new Vector3(turn.X, turn.Y, turn.Z) / MathF.Sin(angle * 0.5f);
            spin = axis * (angle / dt);
        }
        if (velocity == Vector3.Zero && spin == Vector3.Zero)
        {
            if (native.Velocity != JVector.Zero || native.AngularVelocity != JVector.Zero)
            {
                native.Velocity = JVector.Zero;
                native.AngularVelocity = JVector.Zero;
            }
            body.Driven = false;
            return;
        }
        native.Velocity = velocity.ToJ();
        native.AngularVelocity = spin.ToJ();
        body.Driven = true;
        body.DriveTargetPosition = targetPosition;
        body.DriveTargetRotation = targetRotation;
    }

    private static void Snap(PhysicsBody body)
    {
        // Call it only on a driven body, since the targets are otherwise left from an earlier
        // drive. The pose is rewritten only when it is off by more than 0.1 mm or about 0.11
        // degrees.
        body.Driven = false;
        var native = body.Native;
        if (Vector3.DistanceSquared(native.Position.ToV(), body.DriveTargetPosition) > 1e-8f)
        {
            native.Position = body.DriveTargetPosition.ToJ();
        }
        if (Math.Abs(Quaternion.Dot(native.Orientation.ToQ(), body.DriveTargetRotation)) < 0.9999995f)
        {
            native.Orientation = body.DriveTargetRotation.ToJ();
        }
    }

    private static void ApplyDamping(PhysicsBody body, float dt)
    {
        var rb = body.Component!;
        // The factors depend on the step length as well as on both drags, so a change in any of
        // the three works them out again.
        if (body.AppliedDrag == rb.Drag && body.AppliedAngularDrag == rb.AngularDrag && body.AppliedStep == dt)
        {
            return;
        }
        body.AppliedDrag = rb.Drag;
        body.AppliedAngularDrag = rb.AngularDrag;
        body.AppliedStep = dt;
        // The share of velocity taken in one step: a drag of 5 over 0.02 s gives 1 - 1 / 1.1,
        // about 0.09. No drag gives 0, and however large the drag, the share doesn't pass 1.
        static float Factor(float drag, float step) => Math.Clamp(1f - (1f / (1f + (drag * step))), 0f, 1f);
        body.Native.Damping = (Factor(rb.Drag, dt), Factor(rb.AngularDrag, dt));
    }

    private static void AfterStep(PhysicsBody body)
    {
        var rb = body.Component!;
        var t = rb.Transform;
        if (rb.IsKinematic)
        {
            if (body.Driven)
            {
                Snap(body);
            }
            // A kinematic body normally follows its transform, so the transform is written only
            // when a move target took its place for this step.
            if (body.MoveTargetPosition is not null || body.MoveTargetRotation is not null)
            {
                body.MoveTargetPosition = null;
                body.MoveTargetRotation = null;
                var r = body.Native.Orientation.ToQ();
                t.SetPositionAndRotation(body.Native.Position.ToV() - Vector3.Transform(body.Com, r), r);
            }
            return;
        }
        var native = body.Native;
        // A sleeping body hasn't moved, so its transform and the written pose stay as they are.
        if (!native.IsActive)
        {
            return;
        }
        var spin = native.AngularVelocity.ToV();
        var max = rb.MaxAngularVelocity;
        if (spin.LengthSquared() > max * max)
        {
            // Shortens the spin but keeps its axis: with a maximum of 7, a spin of 14 is halved.
            // This step's rotation has already happened, so the cap is felt from the next one.
            native.AngularVelocity = (spin * (max / spin.Length())).ToJ();
        }
        var rotation = native.Orientation.ToQ();
        t.SetPositionAndRotation(native.Position.ToV() - Vector3.Transform(body.Com, rotation), rotation);
        // Read back from the transform, not copied from the body, because SyncBodies compares
        // exactly: any rounding in the transform would otherwise look like code having moved it.
        body.WrittenPosition = t.Position;
        body.WrittenRotation = t.Rotation;
    }
}
