namespace Ferngate.Game;

/// <summary>
/// On the weapon-pose layer's states: copies the rig's aim, reload, weapon-change and second-gun flags into the
/// animator's bools "Aim", "Reloading", "Changing" and "TwoGuns", which choose the arms' pose under the aim IK,
/// and the aim IK's look point as a bearing from the upper chest ("AimYaw", "AimPitch", 1 for 40 degrees right
/// or up).
/// </summary>
public sealed class WeaponPoseFlags : StateMachineBehaviour
{
    /// <summary>The bearing the outer aim poses were made for.</summary>
    public const float PoseDegrees = 40f;

    // Where the upper chest sits on a rig without the chest bones.
    private static readonly Vector3 Chest = new(0f, 1.29f, 0f);

    private StateManager? state;
    private IK_Handler_Player? ik;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Copy(animator);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Copy(animator);

    private void Copy(Animator animator)
    {
        if (!state.IsAlive())
        {
            state = animator.GetComponent<StateManager>();
        }
        if (!ik.IsAlive())
        {
            ik = animator.GetComponent<IK_Handler_Player>();
        }
        animator.SetBool("Aim", state is { Aim: true });
        animator.SetBool("Reloading", state is { Reloading: true });
        animator.SetBool("Changing", state is { ChangeWeapon: true });
        animator.SetBool("TwoGuns", IK_Handler_Player.TwoHandedWeapon);
        var (yaw, pitch) = ik.IsAlive() ? Bearing(animator, ik.curLookPos) : (0f, 0f);
        animator.SetFloat("AimYaw", Math.Clamp(yaw / PoseDegrees, -1f, 1f));
        animator.SetFloat("AimPitch", Math.Clamp(pitch / PoseDegrees, -1f, 1f));
    }

    /// <summary>
    /// Degrees right and up of <paramref name="point"/> from the upper chest, in the frame of the chest below it:
    /// whatever lean or sway the locomotion gives the spine, the upper chest's turn then points the arms at it.
    /// </summary>
    public static (float Yaw, float Pitch) Bearing(Animator animator, Vector3 point)
    {
        var chest = animator.GetBoneTransform(HumanBodyBones.Chest);
        var upper = animator.GetBoneTransform(HumanBodyBones.UpperChest);
        var d = chest.IsAlive() && upper.IsAlive()
            ? chest.InverseTransformPoint(point) - upper.LocalPosition
            : animator.Transform.InverseTransformPoint(point) - Chest;
        if (d.LengthSquared() < 1e-4f)
        {
            return (0f, 0f);
        }
        var flat = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
        return (MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg, MathF.Atan2(d.Y, flat) * Mathf.Rad2Deg);
    }
}
