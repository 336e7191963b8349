namespace Ferngate.Game;

/// <summary>
/// The tutorial's step flags, one per hint, advanced by the controls the hint is about. The rig advances the
/// steps named here; the tutorial issue fills in the hints, their order and <see cref="OnlyOnceTrue"/>.
/// </summary>
public sealed class TutorialHandling : Behaviour
{
    public static TutorialHandling? Instance;

    public bool MoveTheJoystick;
    public bool DragTheFinger;
    public bool ShootTheTarget;
    public bool TwoGunAndFire;
    public bool ShootTheTarget2;
    public bool JumpButton;
    public bool GetUpButton;
    public bool ChangeWeapon;
    public bool ZoomIn;
    public bool SlowMotion;
    public bool DogAttackButton;
    public bool GameComplete;
    public GameObject? Dog;

    /// <summary>The tutorial's panel, shown when the intro dialogue ends.</summary>
    public GameObject? ParentTutorialObj;

    /// <summary>The dive's landing gets the player up by itself (else the get-up button is the next step).</summary>
    public bool Automatic_GetUp;

    /// <summary>Shows the hint of the step just raised.</summary>
    public void OnlyOnceTrue()
    {
    }
}
