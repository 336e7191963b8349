namespace Ferngate.Game;

/// <summary>
/// The player's arm and head IK. Each physics step it finds the look point along the camera's view and turns
/// the shoulder pivots toward it; in the animator's IK pass it sets hand, elbow and look-at goals whose
/// weight eases toward 1 while <see cref="TargetWieghtInverse"/> holds (arms up) and toward 0 otherwise.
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

    public Animator? anim;
    public IK_ShoulderHandler? rightShoulderIKbase;
    public IK_ShoulderHandler? leftShoulderIKbase;

    /// <summary>The objects carrying the shoulder pivots; the loadout and the gun replace them.</summary>
    public GameObject? RightShoulderIkHandler;

    public GameObject? LeftShoulderIkHandler;
    public float bodyWeight = 0.8f;
    public float clampWeight = 1f;
    public float handWeight = 1f;
    public float elbowWeight = 1f;
    public Transform? cam;
    public Vector3 targetLookPos;
    public Vector3 curLookPos;
    public float slerpSpeed = 2f;
    public Vector3 shoulderForwardDir = new(0f, 0f, 1f);
    public float targetPosLerp;
    public float curPosLerp;
    public PlayerControl? plControl;
    public StateManager? State;
    public float targetAimWeight;
    public float curAimWeight;
    public float ikSpeed = 0.4f;
    public float default_ikSpeed;
    /// <summary>What the look ray hits: everything but the ignore-raycast layer and the player's own (11).</summary>
    public LayerMask layer = new(~((1 << 2) | (1 << 11)));
    public bool ActiveIK = true;
    public Transform? debugCube;

    public void Init()
    {
        Instance = this;
        init();
        State = GetComponent<StateManager>();
    }

    /// <summary>Takes the animator, shoulder pivots, camera and player again (after a weapon change).</summary>
    public void init()
    {
        anim = GetComponent<Animator>();
        TempFunc();
        if (Camera.Main is { } main)
        {
            cam = main.Transform;
        }
        plControl = GetComponent<PlayerControl>();
    }

    public void TempFunc()
    {
        rightShoulderIKbase = RightShoulderIkHandler.IsAlive() ? RightShoulderIkHandler.GetComponentInChildren<IK_ShoulderHandler>(true) : null;
        leftShoulderIKbase = LeftShoulderIkHandler.IsAlive() ? LeftShoulderIkHandler.GetComponentInChildren<IK_ShoulderHandler>(true) : null;
    }

    public void FixedTick()
    {
        var control = AnimationControl.Instance;
        if (!ActiveIK || !control.IsAlive() || !control.anim.IsAlive() || !control.anim.GetBool("OnGround") || !cam.IsAlive())
        {
            return;
        }
        var dt = Time.FixedDeltaTime;
        targetLookPos = LookPoint();
        curLookPos = Vec3.Lerp(curLookPos, targetLookPos, Mathf.Clamp01(10f * dt));
        TurnShoulder(rightShoulderIKbase, dt);
        if (TwoHandedWeapon)
        {
            TurnShoulder(leftShoulderIKbase, dt);
        }
        var local = Transform.InverseTransformPoint(curLookPos);
        var wide = Vec3.Angle(local - shoulderForwardDir, shoulderForwardDir) > 20f && control.anim.GetBool("CanMove");
        targetPosLerp = wide ? 1f : 0f;
        curPosLerp = Mathf.MoveTowards(curPosLerp, targetPosLerp, dt);
        if (rightShoulderIKbase.IsAlive())
        {
            rightShoulderIKbase.lerpRate = curPosLerp;
        }
        if (TwoHandedWeapon && leftShoulderIKbase.IsAlive())
        {
            leftShoulderIKbase.lerpRate = curPosLerp;
        }
    }

    /// <summary>The auto-target's aim point, else where the camera's view meets something well ahead, else 100 along it.</summary>
    private Vector3 LookPoint()
    {
        if (PlayerAutoTargetSight.Instance is { } sight && sight.IsAlive() && sight.AutoTargetObj.IsAlive()
            && sight.AutoTargetObj.Transform.ChildCount > 0)
        {
            return sight.AutoTargetObj.Transform.GetChild(0).Position;
        }
        var origin = cam!.Position;
        var forward = cam.Forward;
        // A wall closer than 6 ahead of the player (a crate at his feet) is not what he aims at.
        if (Physics.Raycast(origin, forward, out var hit, 100f, layer)
            && Vector3.Dot(Transform.Forward, (hit.Transform?.Position ?? hit.Point) - Transform.Position) > 6f)
        {
            return hit.Point;
        }
        return origin + (forward * 100f);
    }

    private void TurnShoulder(IK_ShoulderHandler? shoulder, float dt)
    {
        if (!shoulder.IsAlive())
        {
            return;
        }
        var dir = curLookPos - shoulder.Transform.Position;
        if (dir.LengthSquared() > 1e-6f)
        {
            shoulder.Transform.Rotation = Quat.Slerp(shoulder.Transform.Rotation, Quat.LookRotation(dir), dt * slerpSpeed);
        }
    }

    /// <summary>No arm goals and no look-at weight while reloading, preparing a dive, getting up, planting a bomb or changing weapons.</summary>
    public bool Suspended => State.IsAlive() && (State.Reloading || State.prepareToJump || State.GetingUp || State.DisableIK || State.ChangeWeapon);

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (!anim.IsAlive())
        {
            return;
        }
        if (ActiveIK && !Suspended)
        {
            targetAimWeight = TargetWieghtInverse ? 1f : 0f;
            curAimWeight = Mathf.MoveTowards(curAimWeight, targetAimWeight, Time.DeltaTime * ikSpeed);
            var armWeight = State is { layingdown: true } ? 1f : curAimWeight;
            Arm(rightShoulderIKbase, AvatarIKGoal.RightHand, AvatarIKHint.RightElbow, armWeight);
            var weapon = WeaponManager.Instance.IsAlive() ? WeaponManager.Instance.currentWeapon : null;
            if (TwoHandedWeapon || weapon is { WeaponLeftHand: true })
            {
                Arm(leftShoulderIKbase, AvatarIKGoal.LeftHand, AvatarIKHint.LeftElbow, armWeight);
            }
            anim.SetLookAtWeight(curAimWeight, bodyWeight, 1f, 1f, clampWeight);
        }
        anim.SetLookAtPosition(curLookPos);
    }

    private void Arm(IK_ShoulderHandler? shoulder, AvatarIKGoal goal, AvatarIKHint hint, float weight)
    {
        anim!.SetIKPositionWeight(goal, weight);
        anim.SetIKRotationWeight(goal, weight);
        anim.SetIKHintPositionWeight(hint, weight);
        if (!shoulder.IsAlive())
        {
            return;
        }
        if (shoulder.HandTarget.IsAlive())
        {
            anim.SetIKPosition(goal, shoulder.HandTarget.Position);
            anim.SetIKRotation(goal, shoulder.HandTarget.Rotation);
        }
        if (shoulder.ElbowTarget.IsAlive())
        {
            anim.SetIKHintPosition(hint, shoulder.ElbowTarget.Position);
        }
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
