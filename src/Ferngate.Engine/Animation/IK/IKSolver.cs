using System.Numerics;

namespace Ferngate.Engine;

/// <summary>The analytic limb solver and the look-at spread used by the animator's IK pass.</summary>
internal static class IKSolver
{
    /// <summary>
    /// Bends upper → mid → end so that end reaches <paramref name="target"/> (blended by <paramref name="weight"/>).
    /// The bend plane goes through the hint when it has weight, else through the limb's current bend. A target
    /// out of reach straightens the limb and points it at the target.
    /// </summary>
    public static void SolveTwoBone(Transform upper, Transform mid, Transform end, Vector3 target, float weight, Vector3 hint, float hintWeight)
    {
        if (weight <= 0f)
        {
            return;
        }
        var a = upper.Position;
        var b = mid.Position;
        var c = end.Position;
        var lab = Vector3.Distance(a, b);
        var lbc = Vector3.Distance(b, c);
        if (lab < 1e-5f || lbc < 1e-5f)
        {
            return;
        }
        var t = Vector3.Lerp(c, target, Math.Clamp(weight, 0f, 1f));
        var toTarget = t - a;
        var distance = toTarget.Length();
        if (distance < 1e-5f)
        {
            return;
        }
        var dir = toTarget / distance;
        var reach = lab + lbc;
        var d = Math.Clamp(distance, MathF.Abs(lab - lbc) + 1e-4f, reach - 1e-5f);

        // Which way the middle joint points: towards the hint, or where it already bends.
        var pole = hintWeight > 0f ? Vector3.Lerp(b, hint, Math.Clamp(hintWeight, 0f, 1f)) : b;
        var bend = PerpendicularPart(pole - a, dir);
        if (bend.LengthSquared() < 1e-10f)
        {
            bend = PerpendicularPart(b - a, dir);
        }
        if (bend.LengthSquared() < 1e-10f)
        {
            bend = PerpendicularPart(Vector3.UnitY, dir);
            if (bend.LengthSquared() < 1e-10f)
            {
                bend = PerpendicularPart(Vector3.UnitZ, dir);
            }
        }
        bend = Vector3.Normalize(bend);

        var cosA = Math.Clamp(((lab * lab) + (d * d) - (lbc * lbc)) / (2f * lab * d), -1f, 1f);
        var sinA = MathF.Sqrt(MathF.Max(0f, 1f - (cosA * cosA)));
        var midGoal = a + (dir * (lab * cosA)) + (bend * (lab * sinA));
        var endGoal = a + (dir * d);

        upper.Rotation = Quaternion.Normalize(Quat.FromToRotation(b - a, midGoal - a) * upper.Rotation);
        var midNow = mid.Position;
        var endNow = end.Position;
        mid.Rotation = Quaternion.Normalize(Quat.FromToRotation(endNow - midNow, endGoal - midNow) * mid.Rotation);
    }

    private static Vector3 PerpendicularPart(Vector3 v, Vector3 unitAxis) => v - (unitAxis * Vector3.Dot(v, unitAxis));

    /// <summary>
    /// Turns a chain (spine to head) so that the look direction — <paramref name="headAxis"/> in the last bone's
    /// frame — points at <paramref name="target"/>. Each bone takes its fraction of the turn still missing.
    /// </summary>
    public static void SolveLookAt(ReadOnlySpan<Transform> chain, ReadOnlySpan<float> fractions, Vector3 headAxis, Vector3 target, float maxAngle)
    {
        if (chain.Length == 0)
        {
            return;
        }
        var head = chain[^1];
        var animatedLook = Vector3.Transform(headAxis, head.Rotation);
        var aim = target - head.Position;
        if (aim.LengthSquared() < 1e-8f)
        {
            return;
        }
        aim = Vector3.Normalize(aim);
        var angle = Vec3.Angle(animatedLook, aim);
        if (angle > maxAngle && angle > 1e-3f)
        {
            aim = Vector3.Transform(animatedLook, Quat.SlerpUnclamped(Quaternion.Identity, Quat.FromToRotation(animatedLook, aim), maxAngle / angle));
        }
        var distance = Vector3.Distance(target, head.Position);
        var goal = head.Position + (aim * distance);
        for (var i = 0; i < chain.Length; i++)
        {
            var f = fractions[i];
            if (f <= 0f)
            {
                continue;
            }
            var look = Vector3.Transform(headAxis, head.Rotation);
            var want = goal - head.Position;
            if (want.LengthSquared() < 1e-8f)
            {
                return;
            }
            var turn = Quat.FromToRotation(look, want);
            var partial = Quat.SlerpUnclamped(Quaternion.Identity, turn, Math.Clamp(f, 0f, 1f));
            chain[i].Rotation = Quaternion.Normalize(partial * chain[i].Rotation);
        }
    }

    /// <summary>Points a bone's <paramref name="axis"/> (in its own frame) at a target, by <paramref name="weight"/>.</summary>
    public static void Aim(Transform bone, Vector3 axis, Vector3 target, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }
        var look = Vector3.Transform(axis, bone.Rotation);
        var want = target - bone.Position;
        if (want.LengthSquared() < 1e-8f)
        {
            return;
        }
        var turn = Quat.SlerpUnclamped(Quaternion.Identity, Quat.FromToRotation(look, want), Math.Clamp(weight, 0f, 1f));
        bone.Rotation = Quaternion.Normalize(turn * bone.Rotation);
    }
}
