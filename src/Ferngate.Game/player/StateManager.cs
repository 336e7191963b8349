namespace Ferngate.Game;

/// <summary>
/// The rig's shared state flags, read by shooting, animation, IK, the buttons and some enemies. All start false.
/// <see cref="OnGround"/> means airborne in a dive, despite the name.
/// </summary>
public sealed class StateManager : Behaviour
{
    public static StateManager? Instance;

    public bool prepareToJump;
    public bool jumpOnce;
    public bool canMove;
    public bool Shoot;
    public bool OnGround;
    public bool Run;
    public bool Reloading;
    public bool GetingUp;
    public bool DisableIK;
    public bool Aim;
    public bool ChangeWeapon;
    public bool layingdown;

    private Animator? anim;

    public void Init()
    {
        Instance = this;
        anim = GetComponent<Animator>();
        Invoke(nameof(Run_Default_State), 1f);
    }

    /// <summary>A second after the rig starts the player runs.</summary>
    public void Run_Default_State()
    {
        if (ButtonController.Instance.IsAlive())
        {
            ButtonController.Instance.RunButton();
        }
    }

    public void Tick()
    {
        var control = AnimationControl.Instance;
        if (control.IsAlive() && control.anim.IsAlive())
        {
            canMove = control.anim.GetBool("CanMove");
        }
        if (!anim.IsAlive())
        {
            return;
        }
        if (Reloading)
        {
            anim.SetLayerWeight(1, 1f);
            anim.Play("Reload");
        }
        if (anim.GetBool("ChangeWeapon"))
        {
            return;
        }
        // The weapon layer fades out; the change counts as done once it is faint.
        var weight = Mathf.Lerp(anim.GetLayerWeight(1), 0f, Time.DeltaTime * 1.5f);
        anim.SetLayerWeight(1, weight);
        if (weight <= 0.3f)
        {
            ChangeWeapon = false;
        }
    }
}
