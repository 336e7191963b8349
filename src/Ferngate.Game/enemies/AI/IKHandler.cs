/*
 * Blends a soldier's look-at and hand IK weights over time and hands them to the animator. Init
 * must run before Tick, as it fetches the components and places the aim marker. Tick computes the
 * weights and turns the weapon towards the marker, which trails the look position. OnAnimatorIK
 * then applies the stored weights and targets in the animator's own pass. The two helper objects
 * carry the smoothed aim point and the left hand's position between these steps.
 */
namespace Ferngate.Game.AI;

/// <summary>
/// The soldier's aim IK: blends look-at and hand weights each tick, moves an aim marker towards the look
/// point, turns the weapon at it, and applies look-at, hand goals and elbow hints in the animator's IK pass.
/// </summary>
public class IKHandler : Behaviour
{
    public Animator? anim;
    public CharacterStats? states;
    public float lookWeight = 1f;
    public float bodyWeight = 0.8f;
    public float headWeight = 1f;
    public float clampWeight = 1f;
    public float targetWeight;
    public Transform? weaponHolder;
    public Transform? rightShoulder;
    public Transform? overrideLookTarget;
    public Transform? rightHandIkTarget;
    public Transform? rightHandIKRotation;
    public Transform? rightElbowTarget;
    public float rightHandIkWeight;
    public bool disableRH;
    public float targetRHweight;
    public Transform? leftElbowTarget;
    public Transform? leftHandIkTarget;
    public float leftHandIKweight;
    public bool disableLH;
    public float targetLHweight;
    public bool disableIK;
    public Transform? aimHelperRS;
    public Transform? lh_helper;
    public bool LHIK_dis_notAiming;
    public EnemyAI? enAI;
    public NavMeshAgent? agent;

    // Made when the soldier wakes, so that one woken at load (a wave's) makes nothing when he starts.
    [NonSerialized]
    private bool helpersMade;

    protected override void Awake() => MakeHelpers();

    private void MakeHelpers()
    {
        // Scene-root markers; they stay when the soldier goes, until the scene unloads.
        aimHelperRS = new GameObject("Right Shoulder Aim Helper").Transform;
        lh_helper = new GameObject("lh_helper").Transform;
        helpersMade = true;
    }

    public void Init()
    {
        if (!helpersMade)
        {
            MakeHelpers();
        }
        // The helpers made on waking serve one Init only; a further Init finds the flag cleared
        // and makes a new pair.
        helpersMade = false;
        anim = GetComponent<Animator>();
        states = GetComponent<CharacterStats>();
        enAI = GetComponent<EnemyAI>();
        agent = GetComponent<NavMeshAgent>();
        if (states is not null)
        {
            // Starts the marker on the look point, so the aim does not sweep in from where the new
            // object was created.
            aimHelperRS!.Position = states.lookPosition;
        }
    }

    public void Tick()
    {
        if (anim is not { Enabled: true } || states is null)
        {
            return;
        }
        // The order matters: the flag is read before the weights that depend on it, AimWeight sets
        // the lookWeight that the right hand follows, and the holder is moved to the shoulder
        // before it is turned.
        disableIK = anim.GetBool("DisableIK");
        HandleShoulders();
        AimWeight();
        HandleRightHandIKWeight();
        HandleLeftHandIKWeight();
        HandleShoulderRotation();
    }

    public void HandleShoulders()
    {
        if (rightShoulder is not null)
        {
            if (weaponHolder is not null)
            {
                weaponHolder.Position = rightShoulder.Position;
            }
        }
        else
        {
            // The bone is looked up only when none is set, and the holder first follows it on the
            // next tick.
            rightShoulder = anim?.GetBoneTransform(HumanBodyBones.RightShoulder);
        }
    }

    public void AimWeight()
    {
        targetWeight = 0f;
        // Full weight needs a soldier who aims, is not reloading and stands still on the navmesh,
        // with the marker less than 120 degrees from his forward direction on either side. A
        // missing agent fails the pattern and leaves the target at 0.
        if (states!.aim && !states.reloading && agent is { IsOnNavMesh: true, IsStopped: true } && aimHelperRS is not null
            && Vec3.Angle(Transform.Forward, aimHelperRS.Position - Transform.Position) < 120f)
        {
            targetWeight = 1f;
        }
        if (disableIK)
        {
            targetWeight = 0f;
        }
        // Weight builds slowly while aiming and drops fast otherwise: at 0.02 s a frame, 5 closes
        // a tenth of the gap and 30 closes 0.6 of it.
        var rate = states.aim ? 5f : 30f;
        lookWeight = Mathf.Lerp(lookWeight, targetWeight, rate * Time.DeltaTime);
    }

    public void HandleRightHandIKWeight()
    {
        // Follows the already smoothed lookWeight, so the right hand trails the look and reaches
        // the weapon only as the aim settles.
        targetRHweight = disableRH || disableIK ? 0f : lookWeight;
        rightHandIkWeight = Mathf.Lerp(rightHandIkWeight, targetRHweight, 10f * Time.DeltaTime);
    }

    public void HandleLeftHandIKWeight()
    {
        float rate;
        if (disableLH || disableIK || states!.reloading)
        {
            targetLHweight = 0f;
            rate = 10f;
        }
        else
        {
            // Unlike the right hand, the left does not depend on aiming: it stays at full weight
            // unless a flag or a reload releases it.
            targetLHweight = LHIK_dis_notAiming ? 0f : 1f;
            rate = LHIK_dis_notAiming ? 20f : 10f;
        }
        if (lh_helper is not null && leftHandIkTarget is not null)
        {
            lh_helper.Position = leftHandIkTarget.Position;
        }
        leftHandIKweight = Mathf.Lerp(leftHandIKweight, targetLHweight, rate * Time.DeltaTime);
    }

    public void HandleShoulderRotation()
    {
        if (aimHelperRS is null || states is null)
        {
            return;
        }
        var look = states.lookPosition;
        // The Contains test keeps the soldier from being listed twice while the marker stays more
        // than 0.5 away over several ticks.
        if (enAI?.enManager is { } manager && Vector3.Distance(aimHelperRS.Position, look) > 0.5f && !manager.overrideUpdateOrder.Contains(enAI))
        {
            // A moving aim is ticked every frame so that it stays smooth.
            manager.overrideUpdateOrder.Add(enAI);
        }
        // The cap keeps a long frame from carrying the marker past the look point; from about
        // 0.143 s a frame it lands exactly on it.
        aimHelperRS.Position = Vector3.Lerp(aimHelperRS.Position, look, Math.Min(1f, 7f * Time.DeltaTime));
        var aim = aimHelperRS.Position;
        weaponHolder?.LookAt(aim);
        // The parent is turned before the hand target, because turning it afterwards would carry
        // the child off its aim.
        rightHandIkTarget?.Parent?.LookAt(aim);
        rightHandIkTarget?.LookAt(aim);
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (anim is null || states is null)
        {
            return;
        }
        anim.SetLookAtWeight(lookWeight, bodyWeight, headWeight, headWeight, clampWeight);
        // An override target redirects only the look-at; the weapon keeps following the marker.
        // Without one the look uses the unsmoothed look position.
        anim.SetLookAtPosition(overrideLookTarget is not null ? overrideLookTarget.Position : states.lookPosition);

        if (leftHandIkTarget is not null && lh_helper is not null)
        {
            // The position is the one stored by the last Tick, while the rotation is read from the
            // target now.
            Goal(AvatarIKGoal.LeftHand, leftHandIKweight, lh_helper.Position, leftHandIkTarget.Rotation);
        }
        else
        {
            Goal(AvatarIKGoal.LeftHand, 0f, default, Quaternion.Identity);
        }
        if (rightHandIkTarget is not null)
        {
            Goal(AvatarIKGoal.RightHand, rightHandIkWeight, rightHandIkTarget.Position, (rightHandIKRotation ?? rightHandIkTarget).Rotation);
        }
        else
        {
            Goal(AvatarIKGoal.RightHand, 0f, default, Quaternion.Identity);
        }
        Hint(AvatarIKHint.RightElbow, rightElbowTarget, rightHandIkWeight);
        Hint(AvatarIKHint.LeftElbow, leftElbowTarget, leftHandIKweight);
    }

    private void Goal(AvatarIKGoal goal, float weight, Vector3 position, Quaternion rotation)
    {
        // Weights are written even at 0, since that is what releases the hand; the position and
        // rotation have no effect then and are skipped.
        anim!.SetIKPositionWeight(goal, weight);
        anim.SetIKRotationWeight(goal, weight);
        if (weight > 0f)
        {
            anim.SetIKPosition(goal, position);
            anim.SetIKRotation(goal, rotation);
        }
    }

    private void Hint(AvatarIKHint hint, Transform? at, float weight)
    {
        if (at is null)
        {
            // Without a target the weight is set to 0, so that an earlier hint does not go on
            // pulling the elbow.
            anim!.SetIKHintPositionWeight(hint, 0f);
            return;
        }
        anim!.SetIKHintPositionWeight(hint, weight);
        anim.SetIKHintPosition(hint, at.Position);
    }
}
