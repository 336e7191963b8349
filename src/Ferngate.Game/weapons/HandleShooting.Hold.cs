/*
 * Brings the weapon down from the aimed hold. Both entry points try RelaxedHold first, which
 * points the shoulder targets at the weapon's own relaxed holder. Only when that fails do they
 * clear TargetWieghtInverse, and the next shot then waits 0.3 s for the arms.
 */
namespace Ferngate.Game;

public sealed partial class HandleShooting
{
    /// <summary>Five seconds after the last shot the weapon goes down into its relaxed hold.</summary>
    public void EasyPosition()
    {
        if (IK_Handler_Player.Instance is { } ik)
        {
            ik.slerpSpeed = 2f;
        }
        if (State.IsAlive())
        {
            State.Aim = false;
        }
        if (!RelaxedHold())
        {
            IK_Handler_Player.TargetWieghtInverse = false;
        }
    }

    /// <summary>Lowers the weapon into its relaxed hold after a dive.</summary>
    public void EasyPositionAfterJump()
    {
        if (IK_Handler_Player.Instance is { } ik)
        {
            ik.slerpSpeed = 2f;
        }
        if (!RelaxedHold())
        {
            // Scheduled by name so that Fire can cancel it.
            Invoke(nameof(EasyPistolAfterJump), 0f);
        }
    }

    private bool RelaxedHold()
    {
        var ik = IK_Handler_Player.Instance;
        // Child 0 is the right shoulder and child 1 the left, so fewer than two children counts as
        // no relaxed hold.
        if (Weapon is { IkHolderWithoutAim: { } relaxed } && relaxed.IsAlive() && relaxed.Transform.ChildCount >= 2 && ik.IsAlive())
        {
            ik.RightShoulderIkHandler = relaxed.Transform.GetChild(0).GameObject;
            ik.LeftShoulderIkHandler = relaxed.Transform.GetChild(1).GameObject;
            ik.init();
            return true;
        }
        return false;
    }

    public void EasyPistolAfterJump() => IK_Handler_Player.TargetWieghtInverse = false;
}
