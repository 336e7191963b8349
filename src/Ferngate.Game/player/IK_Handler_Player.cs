namespace Ferngate.Game;

/// <summary>
/// The player's arm and head IK. The rig calls <see cref="Init"/> and <see cref="FixedTick"/>, the get-up states
/// change its speeds; the aim-IK issue fills in the look point, shoulder pivots and the IK pass.
/// </summary>
public sealed class IK_Handler_Player : Behaviour
{
    public static IK_Handler_Player? Instance;

    /// <summary>The left arm aims too.</summary>
    public static bool TwoHandedWeapon;

    /// <summary>The arm IK weight's target is 1 when set, 0 when clear.</summary>
    public static bool TargetWieghtInverse;

    /// <summary>Written by the loadout (2 pistols, 3 rifles); nothing reads it.</summary>
    public static int CurAimWeightSpeed = 1;

    /// <summary>The objects carrying the shoulder pivots; the loadout and the gun replace them.</summary>
    public GameObject? RightShoulderIkHandler;

    public GameObject? LeftShoulderIkHandler;

    public Animator? anim;
    public Transform? cam;
    public PlayerControl? plControl;
    public StateManager? State;

    public float slerpSpeed = 2f;
    public float targetAimWeight;
    public float curAimWeight;
    public float ikSpeed = 0.4f;
    public float default_ikSpeed;
    public bool ActiveIK = true;

    public void Init()
    {
        Instance = this;
        init();
        State = GetComponent<StateManager>();
    }

    /// <summary>Takes the animator, camera and player again (after a weapon change).</summary>
    public void init()
    {
        anim = GetComponent<Animator>();
        if (Camera.Main is { } main)
        {
            cam = main.Transform;
        }
        plControl = GetComponent<PlayerControl>();
    }

    public void FixedTick()
    {
    }

    /// <summary>After a get-up: the arm IK speeds come back half a second later.</summary>
    public void DefaultSpeed() => Invoke(nameof(defaultSpeed), 0.5f);

    public void defaultSpeed()
    {
        curAimWeight = 0f;
        targetAimWeight = 0f;
        if (State.IsAlive())
        {
            State.GetingUp = false;
        }
        slerpSpeed = 2f;
        ikSpeed = default_ikSpeed;
    }
}
