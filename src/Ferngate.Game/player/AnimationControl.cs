namespace Ferngate.Game;

/// <summary>
/// Owns the player's animator: feeds it the aim angles each physics step and runs the dive jump while the
/// player is airborne (take-off impulse, the landing ray, the get-up).
/// </summary>
public sealed class AnimationControl : Behaviour
{
    public static AnimationControl? Instance;

    /// <summary>The main camera's transform.</summary>
    public static Transform? cam;

    public Animator? anim;
    public Rigidbody? rigidBody;
    public StateManager? State;

    /// <summary>Seconds since take-off, 0 on the ground.</summary>
    public float airTimer;

    /// <summary>The take-off target has been stored for this jump.</summary>
    public bool storeTargetUpDis;

    public Vector3 targetUpDistance;

    /// <summary>The take-off impulse has been given for this jump.</summary>
    public bool AddJumpForce;

    private const float TakeOffSeconds = 0.5f;
    private const float TakeOffImpulse = 16f;
    private const float LandingRayLength = 0.3f;
    private const float RayLift = 0.05f;

    /// <summary>The player's animator, or null while there is no on-foot rig.</summary>
    public static Animator? PlayerAnimator => Instance.IsAlive() && Instance.anim.IsAlive() ? Instance.anim : null;

    public void Init()
    {
        Instance = this;
        anim = GetComponent<Animator>();
        cam = Camera.Main?.Transform;
        rigidBody = GetComponent<Rigidbody>();
        State = GetComponent<StateManager>();
    }

    public void FixedTick()
    {
        FindAngles();
        if (State.IsAlive() && State.OnGround)
        {
            JumpingLogic();
        }
        anim?.SetBool("onAir", State.IsAlive() && State.OnGround);
    }

    /// <summary>How the player's facing lies relative to the view, for the upper body.</summary>
    public void FindAngles()
    {
        if (!cam.IsAlive() || !anim.IsAlive())
        {
            return;
        }
        var ahead = Transform.Position + (Transform.Forward * 200f);
        var n = Vec3.Normalized(cam.InverseTransformDirection(ahead - cam.Position));
        if (anim.GetBool("OnGround"))
        {
            anim.SetFloat("AimFront", n.Z, 0.1f, Time.FixedDeltaTime);
            anim.SetFloat("AimSides", n.X, 0.1f, Time.FixedDeltaTime);
        }
    }

    /// <summary>Each physics step while airborne: one impulse forward and up in the first half second, then the landing ray.</summary>
    public void JumpingLogic()
    {
        airTimer += Time.FixedDeltaTime;
        if (airTimer < TakeOffSeconds)
        {
            if (rigidBody.IsAlive())
            {
                rigidBody.Drag = 0f;
            }
            if (!storeTargetUpDis)
            {
                targetUpDistance = Transform.Position + (Transform.Forward * 1.5f) + new Vector3(0f, 1.5f, 0f);
                storeTargetUpDis = true;
            }
            if (!AddJumpForce && rigidBody.IsAlive())
            {
                rigidBody.AddForce(Vec3.Normalized(targetUpDistance - Transform.Position) * TakeOffImpulse, ForceMode.Impulse);
                AddJumpForce = true;
            }
            return;
        }
        // A body resting on the ground sinks a few millimetres into it, and a ray does not see a surface it starts
        // inside: the ray starts a little above the feet and reaches the same 0.3 m below them.
        var up = Transform.Up;
        if (!Physics.Raycast(Transform.Position + (up * RayLift), -up, LandingRayLength + RayLift, Physics.AllLayers))
        {
            return;
        }
        ButtonController.PlaceCameraPivots(Transform);
        MultiCameraLockRotationAdjuster.RequestChangeCam();
        var buttons = ButtonController.Instance;
        if (buttons.IsAlive())
        {
            buttons.DeactiveAutoTarget();
            if (!buttons.TImeSlowButtonPressed)
            {
                buttons.EndTimeSlowFunction();
            }
        }
        NormalPosition();
        if (buttons.IsAlive())
        {
            buttons.GetUp();
        }
        var tutorial = TutorialHandling.Instance;
        if (tutorial.IsAlive() && tutorial.JumpButton)
        {
            tutorial.JumpButton = false;
            if (tutorial.Automatic_GetUp)
            {
                tutorial.ChangeWeapon = true;
            }
            else
            {
                tutorial.GetUpButton = true;
            }
            tutorial.OnlyOnceTrue();
        }
    }

    /// <summary>Take-off: called by the dive clip's animation event.</summary>
    public void GoAirborne()
    {
        if (State.IsAlive())
        {
            State.OnGround = true;
        }
    }

    /// <summary>Resets the jump state (at landing, and when the jump button is pressed).</summary>
    public void NormalPosition()
    {
        if (State.IsAlive())
        {
            State.OnGround = false;
            State.Aim = true;
        }
        airTimer = 0f;
        if (rigidBody.IsAlive())
        {
            rigidBody.Drag = 4f;
        }
        storeTargetUpDis = false;
        AddJumpForce = false;
    }

    /// <summary>Walking or running, as both run toggles set it: the animator's "Run" and the state flag.</summary>
    internal static void SetGait(StateManager? state, bool run)
    {
        PlayerAnimator?.SetFloat("Run", run ? 1f : 0f);
        if (state.IsAlive())
        {
            state.Run = run;
        }
    }
}
