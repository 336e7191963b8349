namespace Ferngate.Game;

/// <summary>
/// The on-screen fire button. <see cref="Fire"/> holds while the button is held, and only if the player stood
/// on the ground when it was pressed. The interface layer routes its pointer events to the two handlers.
/// </summary>
public sealed class FireButton : Behaviour
{
    public static bool Fire;

    public void OnPointerDown() => Press();

    public void OnPointerUp() => Release();

    /// <summary>The trigger pulled, by the button or the key that stands in for it: the tutorial counts either.</summary>
    public static void Press()
    {
        var tutorial = TutorialHandling.Instance;
        if (tutorial.IsAlive())
        {
            if (tutorial.ShootTheTarget)
            {
                tutorial.ShootTheTarget = false;
                tutorial.TwoGunAndFire = true;
                tutorial.OnlyOnceTrue();
            }
            else if (tutorial.ShootTheTarget2)
            {
                tutorial.ShootTheTarget2 = false;
                tutorial.JumpButton = true;
                tutorial.OnlyOnceTrue();
            }
        }
        if (AnimationControl.PlayerAnimator is { } anim && anim.GetBool("OnGround"))
        {
            Fire = true;
        }
    }

    public static void Release() => Fire = false;

    protected override void OnEnable() => Fire = false;

    protected override void OnDisable() => Fire = false;
}
