/*
 * Moves a navigation agent one step in two halves: Plan turns the current path into
 * DesiredVelocity, and Advance turns that plus AvoidanceVelocity into a move along the mesh. Plan
 * has to run first, since Advance reads the velocity, arrival flag and link state it leaves. The
 * agent's place is the pair of position and span, kept in step because the next walk starts from
 * that span. WriteTransform copies this place out to the object, and FollowTransform takes outside
 * moves back in.
 */
using System.Numerics;

namespace Ferngate.Engine;

public sealed partial class NavMeshAgent
{
    /// <summary>First half of a step: where steering wants to go.</summary>
    internal void Plan(float dt)
    {
        DesiredVelocity = Vector3.Zero;
        var module = NavigationModule.Current;
        if (module.Data is not { } data)
        {
            onMesh = false;
            return;
        }
        if (meshVersion != module.Version)
        {
            // A span is an index into one mesh, so after a mesh change the stored one cannot be
            // used; this drops the path and places the agent again.
            OnMeshChanged();
        }
        if (!onMesh)
        {
            return;
        }
        FollowTransform(data);
        if (onLink || !hasPath || IsStopped)
        {
            return;
        }
        var n = path.corners.Count;
        // A corner counts as reached within one step's travel, but at least 0.1: at velocity 3.5
        // and dt 0.1 that is 0.35, so a fast agent does not overshoot and turn back.
        var reach = MathF.Max(0.1f, Velocity.Length() * dt);
        while (corner < n - 1 && HorizontalDistance(position, path.corners[corner]) <= reach)
        {
            if (path.links[corner] is { } link)
            {
                EnterLink(link);
                return;
            }
            corner++;
        }
        if (corner < n && path.links[corner] is { } next && HorizontalDistance(position, path.corners[corner]) <= reach)
        {
            EnterLink(next);
            return;
        }
        var remaining = RemainingDistance;
        if (remaining <= stoppingDistance + 1e-3f || (corner == n - 1 && HorizontalDistance(position, path.corners[corner]) < 1e-3f))
        {
            arrived = true;
            return;
        }
        arrived = false;
        var to = path.corners[corner] - position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-10f)
        {
            return;
        }
        var top = speed;
        if (autoBraking && corner == n - 1)
        {
            // The highest speed that can still brake to zero in the distance left, from v² = 2ad:
            // with acceleration 8, 0.25 left gives 2, while 1 left gives 4 and is capped by a
            // speed of 3.5.
            top = MathF.Min(top, MathF.Sqrt(2f * MathF.Max(acceleration, 0.1f) * MathF.Max(0f, remaining - stoppingDistance)));
        }
        DesiredVelocity = Vector3.Normalize(to) * top;
    }

    /// <summary>Second half: accelerate, move along the surface, write the transform.</summary>
    internal void Advance(float dt)
    {
        if (!onMesh || NavMesh.Data is not { } data)
        {
            return;
        }
        if (onLink)
        {
            Velocity = Vector3.Zero;
            if (autoTraverseOffMeshLink)
            {
                var to = linkData.EndPos - position;
                var stepLength = speed * dt;
                if (to.Length() <= stepLength)
                {
                    CompleteOffMeshLink();
                    return;
                }
                position += Vector3.Normalize(to) * stepLength;
                WriteTransform(dt);
            }
            return;
        }
        var want = DesiredVelocity + AvoidanceVelocity;
        want.Y = 0f;
        var wantSpeed = MathF.Min(want.Length(), MathF.Max(speed, DesiredVelocity.Length()));
        var current = new Vector3(Velocity.X, 0f, Velocity.Z).Length();
        var newSpeed = Mathf.MoveTowards(current, wantSpeed, acceleration * dt);
        Vector3 velocity;
        if (arrived && AvoidanceVelocity == Vector3.Zero)
        {
            velocity = Vector3.Zero;
        }
        else if (wantSpeed > 1e-5f)
        {
            velocity = Vector3.Normalize(want) * newSpeed;
        }
        else
        {
            // With nothing to head for, the agent slows along its old heading: from 2, with
            // acceleration 8 and dt 0.1, newSpeed is 1.2, a factor of 0.6.
            velocity = current > 1e-5f ? new Vector3(Velocity.X, 0f, Velocity.Z) * (newSpeed / current) : Vector3.Zero;
        }
        var step = velocity * dt;
        if (hasPath && !arrived && corner == path.corners.Count - 1)
        {
            // Never past the end of the path.
            var left = HorizontalDistance(position, path.corners[corner]) - stoppingDistance;
            if (step.Length() > left && DesiredVelocity != Vector3.Zero)
            {
                step = Vector3.Normalize(step) * MathF.Max(0f, left);
            }
        }
        var before = position;
        if (step.LengthSquared() > 0f)
        {
            MoveAlongSurface(data, NavigationModule.Current.ClearOfObstacles(position, position + step, radius, height));
        }
        // Velocity is measured from the actual move, so an agent held back by an edge or obstacle
        // loses speed and accelerates again from there.
        var moved = position - before;
        moved.Y = 0f;
        Velocity = dt > 0f ? moved / dt : Vector3.Zero;
        WriteTransform(dt);
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>
    /// A blocked move is cut at the edge and its remainder slid along one axis, once. With axis 0,
    /// a leftover of (0.3, 0, 0.2) becomes (0, 0, 0.2); when axis is neither 0 nor 1 the leftover
    /// is dropped.
    /// </summary>
    private void MoveAlongSurface(NavMeshData data, Vector3 target)
    {
        if (!data.Walk(span, position, target, areaMask, out var t, out var end, out var axis))
        {
            // Stop short of the edge, then slide along it with what is left of the move.
            var stop = Vector3.Lerp(position, target, MathF.Max(0f, t - 1e-3f));
            // Walking again to the shortened point finds the span under it, which must be stored
            // together with the new position.
            data.Walk(span, position, stop, areaMask, out _, out end, out _);
            var rest = target - stop;
            if (axis == 0)
            {
                rest.X = 0f;
            }
            else if (axis == 1)
            {
                rest.Z = 0f;
            }
            else
            {
                rest = Vector3.Zero;
            }
            position = stop;
            span = end;
            if (rest.LengthSquared() > 1e-10f)
            {
                if (data.Walk(span, position, position + rest, areaMask, out var t2, out var end2, out _))
                {
                    position += rest;
                    span = end2;
                }
                else
                {
                    var partial = position + (rest * MathF.Max(0f, t2 - 1e-3f));
                    data.Walk(span, position, partial, areaMask, out _, out end2, out _);
                    position = partial;
                    span = end2;
                }
            }
        }
        else
        {
            position = target;
            span = end;
        }
        position.Y = data.Height(span, position.X, position.Z);
    }

    // The transform was moved by hand: stand where it now is.
    private void FollowTransform(NavMeshData data)
    {
        if (!UpdatePosition || mover is not null)
        {
            return;
        }
        var at = Transform.Position;
        // The distance is squared, so a difference under 0.001 is taken as the agent's own last
        // write and not a move by hand.
        if (Vector3.DistanceSquared(at, lastWritten) < 1e-6f)
        {
            return;
        }
        var s = data.Nearest(at - new Vector3(0f, baseOffset, 0f), MathF.Max(2f * height, 2f), areaMask, out var q);
        if (s < 0)
        {
            // Plan returns before it gets here while onMesh is false, so moving the object back
            // does not revive the agent; a warp, a new mesh, enabling it again or a call such as
            // SetDestination can.
            onMesh = false;
            return;
        }
        position = q;
        span = s;
        lastWritten = at;
        if (hasPath && autoRepath && !onLink)
        {
            FindPath(destination);
        }
    }

    /// <summary>
    /// A dt of zero writes the position without turning the object, as placing and warping need.
    /// </summary>
    private void WriteTransform(float dt)
    {
        if (!IsAttached)
        {
            return;
        }
        var t = Transform;
        var rotation = t.Rotation;
        var flat = new Vector3(Velocity.X, 0f, Velocity.Z);
        if (UpdateRotation && dt > 0f && flat.LengthSquared() > 1e-4f)
        {
            rotation = Quat.RotateTowards(rotation, Quat.LookRotation(flat, Vector3.UnitY), angularSpeed * dt);
        }
        var pose = position + new Vector3(0f, baseOffset, 0f);
        if (mover is not null)
        {
            mover.MoveAgent(this, pose, rotation);
            return;
        }
        if (UpdatePosition)
        {
            t.Position = pose;
            // Read back so that FollowTransform later compares with what the transform itself
            // reports.
            lastWritten = t.Position;
        }
        if (UpdateRotation)
        {
            t.Rotation = rotation;
        }
    }

    private void EnterLink(OffMeshLink link)
    {
        onLink = true;
        linkCorner = corner;
        var end = corner + 1 < path.corners.Count ? path.corners[corner + 1] : path.corners[corner];
        linkData = new OffMeshLinkData(link, path.corners[corner], end);
        link.Occupied = true;
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Occupied is released only while the link is alive. Off a link this changes nothing, so
    /// ResetPath can call it in any state.
    /// </summary>
    private void LeaveLink()
    {
        if (onLink && linkData.OffMeshLink.IsAlive())
        {
            linkData.OffMeshLink.Occupied = false;
        }
        onLink = false;
    }
}
