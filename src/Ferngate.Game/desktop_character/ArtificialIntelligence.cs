/*
 * Gives a computer-run character its sight and its decisions. BodyPartDetector keeps a list of the
 * body parts in view and picks a target part and its character. ArtificialIntelligence reads that
 * pick each frame, moves the camera target onto it, applies the aim and fire rules and writes the
 * result to the character's input. Two one-shot timers, both counted from Start, send the
 * character to a nearby interaction and then on patrol. The intruder and trespassing fields are
 * inputs to the rules and are only read here.
 */
namespace Ferngate.Game.DesktopCharacter;

/// <summary>
/// A guard's brain: it writes the aim and fire inputs of a desktop character whose input reads no keys, walks it
/// along its patrol and turns its eyes toward what its detector picked. It aims at an armed character or an
/// intruder, and fires at one who threatens it, overstays a warning zone or has entered an open-fire zone.
/// </summary>
public sealed class ArtificialIntelligence : Behaviour
{
    public Character? character;
    public BodyPartDetector? detector;
    public float timerStart;
    public float timerLength1 = 1f;
    public float timerLength2 = 2f;
    public bool iShouldAim;
    public bool iShouldOpenFire;
    public bool isThereIntruder;
    public bool isIntruderTrespassing;
    public float trespassingMaxTime = 5f;
    /// <summary>
    /// Game time from which an intruder's grace period counts: with 40 here and a limit of 5, the
    /// intruder is overdue after 45.
    /// </summary>
    public float trespassingTime;
    public Transform? nextPatrolPoint;

    protected override void Awake() => character ??= GetComponent<Character>();

    protected override void Start() => timerStart = Time.GameTime;

    /// <summary>The rules, given what the guard knows of its target: (aim, fire).</summary>
    public static (bool Aim, bool Fire) Decide(bool intruderOverdue, bool trespassing, bool targetArmed, bool threatened, bool intruder, bool knowsTargetsAim)
    {
        // An unknown aim takes the threat out of the fire rule. An armed target that is not
        // threatening, with no zone involved, gives (true, false). With the inputs prepared by the
        // private overload, fire always comes with aim: overdue needs an intruder, threatened
        // needs an armed target, and trespassing raises both.
        var fire = knowsTargetsAim ? intruderOverdue || threatened || trespassing : intruderOverdue || trespassing;
        return (intruder || targetArmed || trespassing, fire);
    }

    protected override void Update()
    {
        var c = character;
        // Characters whose input is not marked isAI are left untouched.
        if (!c.IsAlive() || !c.input.IsAlive() || !c.input.isAI)
        {
            return;
        }
        var now = Time.GameTime;
        if (now > timerStart + timerLength1)
        {
            // An infinite length can never elapse again, so this step runs once, even if no
            // interactive object was near at that moment.
            timerLength1 = float.PositiveInfinity;
            if (c.interaction.IsAlive() && c.interaction.closestInteractiveObject.IsAlive())
            {
                c.StartGoToInteraction(c.interaction.closestInteractiveObject);
            }
        }
        if (now > timerStart + timerLength2)
        {
            timerLength2 = float.PositiveInfinity;
            if (nextPatrolPoint.IsAlive() && c.moveTarget.IsAlive())
            {
                // Control is taken from the input so that the character heads for moveTarget.
                c.canControl = false;
                c.moveTarget.Position = nextPatrolPoint.Position;
            }
        }
        var eyes = c.cameraController.IsAlive() ? c.cameraController.Transform : null;
        if (eyes is not null && c.ragdoll.IsAlive() && c.ragdoll.shootTargetBodyPart.IsAlive() && c.cameraTarget.IsAlive())
        {
            eyes.Position = c.ragdoll.shootTargetBodyPart.Transform.Position;
            // Looking at a point on top of the eyes has no direction, so the turn is skipped
            // within about 1 mm.
            if ((c.cameraTarget.Position - eyes.Position).LengthSquared() > 1e-6f)
            {
                eyes.LookAt(c.cameraTarget.Position);
            }
        }
        // A guard without a weapon in hand has nothing to reload.
        var weapons = c.weaponsController;
        if (weapons.IsAlive() && weapons.currentFirearm.IsAlive() && weapons.currentFirearm.roundsCount < 1)
        {
            c.ReloadWeapon();
        }
        // Patrol, eyes and reloading above need no target; everything below does.
        if (!detector.IsAlive() || detector.visibleBodyParts.Count == 0 || !detector.shootTarget.IsAlive())
        {
            return;
        }
        if (c.cameraTarget.IsAlive())
        {
            // The eyes were already turned above, so they follow this new position on the next
            // frame.
            c.cameraTarget.Position = detector.shootTarget.Transform.Position;
        }
        Decide(detector);
        c.input.isAim = iShouldAim;
        c.input.isShootHold = iShouldOpenFire;
        if (nextPatrolPoint.IsAlive())
        {
            // On a patrol, aiming hands control back to the input, and ceasing to aim returns the
            // character to its walk.
            c.canControl = iShouldAim;
        }
    }

    private void Decide(BodyPartDetector eyes)
    {
        var ragdoll = eyes.shootTarget!.ragdoll;
        // The detector does not test whether a body's ragdoll is still alive, so a dead one can be
        // the target; both inputs are dropped for it.
        if (ragdoll.IsAlive() && !ragdoll.isAlive)
        {
            iShouldAim = false;
            iShouldOpenFire = false;
            return;
        }
        var target = eyes.shootTargetCharacter;
        if (!target.IsAlive())
        {
            return;
        }
        var overdue = isThereIntruder && Time.GameTime > trespassingTime + trespassingMaxTime;
        var aimed = target.cameraController.IsAlive() ? target.cameraController.aimBodyPart : null;
        var knowsTargetsAim = ragdoll.IsAlive() && aimed.IsAlive() && aimed.ragdoll.IsAlive();
        // A threat is an armed, aiming, living target whose aimed-at body part belongs to this
        // guard's own ragdoll. Aiming at someone else does not count.
        var threatened = knowsTargetsAim && target.isArmed && target.isAim && aimed!.ragdoll == character!.ragdoll && ragdoll!.isAlive;
        (iShouldAim, iShouldOpenFire) = Decide(overdue, isIntruderTrespassing, target.isArmed, threatened, isThereIntruder, knowsTargetsAim);
    }
}

/// <summary>A guard's eyes: the living body parts in its view with nothing in between, and the one it picks.</summary>
public sealed class BodyPartDetector : Behaviour
{
    /// <summary>
    /// Must include the layers of the body parts as well as those of obstacles, because the sight
    /// ray has to hit the part itself.
    /// </summary>
    public LayerMask mask = new(Physics.DefaultRaycastLayers);
    public List<BodyPartAlive> allBodyPartAlive = [];
    public Camera? theCamera;
    public List<BodyPartAlive> visibleBodyParts = [];
    public BodyPartAlive? shootTarget;
    public Character? shootTargetCharacter;
    public CharacterRagdollController? shootTargetRagdoll;

    protected override void Start()
    {
        theCamera ??= GetComponent<Camera>();
        RefreshAllBodyPartAlive();
    }

    public void RefreshAllBodyPartAlive()
    {
        // Emptied first so that a repeated call lists no part twice. Parts created after the last
        // call stay unseen until the next one.
        allBodyPartAlive.Clear();
        allBodyPartAlive.AddRange(FindObjectsOfType<BodyPartAlive>());
    }

    /// <summary>Inside the view (strictly) and the first thing a ray toward it meets.</summary>
    public bool Sees(BodyPartAlive part)
    {
        if (!theCamera.IsAlive())
        {
            return false;
        }
        var at = part.Transform.Position;
        var v = theCamera.WorldToViewportPoint(at);
        // Viewport X and Y run from 0 to 1 across the picture and Z is the depth in front of the
        // camera. (0.5, 0.5, 3) passes; (1, 0.5, 3), exactly on the edge, does not.
        if (v.Z <= 0f || v.X <= 0f || v.X >= 1f || v.Y <= 0f || v.Y >= 1f)
        {
            return false;
        }
        var from = Transform.Position;
        var direction = at - from;
        // The length test keeps a zero vector out of Normalize. The ray starts at this object and
        // has no range limit, so any other object hit first hides the part.
        return direction.LengthSquared() > 1e-8f
            && Physics.Raycast(from, Vector3.Normalize(direction), out var hit, float.PositiveInfinity, mask.Value)
            && hit.Collider!.GameObject == part.GameObject;
    }

    protected override void Update()
    {
        allBodyPartAlive.RemoveAll(static p => !p.IsAlive());
        foreach (var part in allBodyPartAlive)
        {
            var seen = Sees(part);
            var listed = visibleBodyParts.Contains(part);
            // Parts are added and removed singly instead of rebuilding the list, so it stays in
            // order of sighting and its first entry, the basis of the pick below, does not jump
            // between frames.
            if (seen && !listed)
            {
                visibleBodyParts.Add(part);
            }
            else if (!seen && listed)
            {
                visibleBodyParts.Remove(part);
            }
        }
        // Destroyed parts have already left allBodyPartAlive, so the loop above no longer visits
        // them and they must be dropped here.
        visibleBodyParts.RemoveAll(static p => !p.IsAlive());
        if (visibleBodyParts.Count == 0)
        {
            // The last pick stays in the fields, so readers must check visibleBodyParts first, as
            // the guard's Update does.
            return;
        }
        shootTargetRagdoll = visibleBodyParts[0].ragdoll;
        if (shootTargetRagdoll.IsAlive() && shootTargetRagdoll.GetComponent<Character>() is { } seenCharacter)
        {
            shootTargetCharacter = seenCharacter;
        }
        var preferred = shootTargetRagdoll.IsAlive() ? shootTargetRagdoll.shootTargetBodyPart : null;
        // The body's preferred part wins only while it is itself in view. If it is behind cover
        // and only another part shows, the part seen first is taken.
        shootTarget = preferred.IsAlive() && visibleBodyParts.Contains(preferred) ? preferred : visibleBodyParts[0];
    }
}
