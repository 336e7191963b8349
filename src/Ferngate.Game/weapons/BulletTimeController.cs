/*
 * Runs the bullet camera from the shot to the return of control. StartSequence halts the player's
 * rig and animator, freezes the dinosaurs and puts a track and dolly on the bullet, so the bullet
 * must already be launched: its force sets the dolly's speed. Update then waits for the bullet to
 * come near or pass its point and calls ChangeCamera, which swaps the flight track for one at the
 * target. StartFinishing runs FinishSequence, which waits in real time and hands everything back.
 * SequenceRunning spans the whole run, while isLastCameraActive marks that the cut has been made.
 */
using System.Collections;
using Ferngate.Kits.CameraRig;

namespace Ferngate.Game;

/// <summary>
/// The slow-motion bullet camera's sequencer: a dolly camera rides behind the bullet, cuts to a dolly at the
/// dinosaur with time slowed, and after a real-time wait gives the player, the camera and the heads-up display
/// back. Every way out of a sequence (nothing to film, no target camera, a bullet that outran the cut, a bullet
/// gone) ends it the same way, so play never stays frozen.
/// </summary>
public sealed class BulletTimeController : Behaviour
{
    public static BulletTimeController? Instance;

    public CameraBrain? cameraBrain;
    public BulletTrackingSetup[] bulletTackingSetup = [];
    /// <summary>
    /// Only the first entry is used for the cut to the target, unlike the bullet setups, which take
    /// turns.
    /// </summary>
    public TargetTrackingSetup[] enemyTrackingSetup = [];
    public float distanceToChangeCamera = 3f;
    public float finishingCameraDuration = 2f;
    public TimeScaleController? timeScaleController;
    public DollyPath? trackInstance;
    public CameraCartController? dollyInstance;

    /// <summary>The bullet of the running sequence.</summary>
    public BulletSlowMoo? activeBullet;

    /// <summary>
    /// End point of the flight; it sets the length of the path test, the dolly's speed and the
    /// moment of the cut.
    /// </summary>
    public Vector3 targetPosition;

    /// <summary>
    /// Refilled by each SelectTrackingSetup call, and holds one setup at most.
    /// </summary>
    [NonSerialized]
    public List<TargetTrackingSetup> clearTracks = [];

    public bool isLastCameraActive;
    public Transform? SecondDolly_Pos;
    public AudioSource? BulletStartingAndFlyingSound;
    public AudioSource? BulletHitSound;
    public GameObject[] MusicObj = [];
    /// <summary>
    /// Index of the bullet setup to try next. It moves on only after a flight was given a track, so
    /// a blocked setup is tried again on the next shot.
    /// </summary>
    public int Counter;
    public Transform? hitTransform;
    public bool HitAnEnemy;

    /// <summary>A sequence has started and its camera, display and time are not yet given back.</summary>
    [NonSerialized]
    public bool SequenceRunning;

    [Serializable]
    public class TargetTrackingSetup
    {
        public DollyPathController? avaliableTrack;

        public CameraCartController? avaliableDolly;
    }

    [Serializable]
    public sealed class BulletTrackingSetup : TargetTrackingSetup
    {
        public float minDistance;

        public float maxDistance;
    }

    protected override void Awake()
    {
        Instance = this;
        timeScaleController ??= GetComponent<TimeScaleController>();
        if (cameraBrain.IsAlive())
        {
            cameraBrain.GameObject.SetActive(false);
        }
    }

    public void StartSequence(BulletSlowMoo activeBullet, Vector3 targetPosition)
    {
        // Set before anything can end the sequence, because FinishSequence gives back the camera,
        // time and display only while this is true.
        SequenceRunning = true;
        if (OptimizeCode.Instance is { } rig && rig.IsAlive())
        {
            if (rig.GetComponent<Rigidbody>() is { } body)
            {
                body.IsKinematic = true;
            }
            rig.Enabled = false;
        }
        if (AnimationControl.PlayerAnimator is { } animator && animator.IsAlive())
        {
            animator.Enabled = false;
        }
        if (PlayerAutoTargetSight.Instance is { } sight && sight.IsAlive() && sight.GameObject.ActiveInHierarchy)
        {
            sight.DisableAutoTarget();
            if (ButtonController.Instance is { } buttons && buttons.IsAlive())
            {
                buttons.GetUpButton();
            }
            if (sight.TargetCursor.IsAlive())
            {
                sight.TargetCursor.SetActive(false);
            }
        }
        if (DinoManager.Instance is { } dinos && dinos.IsAlive())
        {
            dinos.FreezeEnemies();
        }
        ShowMusic(false);
        if (BulletStartingAndFlyingSound.IsAlive())
        {
            BulletStartingAndFlyingSound.GameObject.SetActive(true);
            BulletStartingAndFlyingSound.Play();
        }
        // Has to come before the two assignments below, since it zeroes targetPosition, which the
        // path test then reads.
        ResetTracking();
        this.activeBullet = activeBullet;
        this.targetPosition = targetPosition;
        // The clamp keeps a Counter beyond the list usable: 5 with three setups picks the last,
        // index 2.
        var setup = bulletTackingSetup.Length == 0 || !activeBullet.IsAlive() ? null
            : SelectTrackingSetup(activeBullet.Transform, bulletTackingSetup[Math.Clamp(Counter, 0, bulletTackingSetup.Length - 1)], activeBullet.Transform.Rotation);
        if (setup is null)
        {
            // Nothing to film the flight with: the shot lands as it would and the sequence ends at once.
            StartFinishing();
            return;
        }
        // The track cannot be null here, because SelectTrackingSetup returns only setups that have
        // one.
        CreateBulletPath(activeBullet.Transform, setup.avaliableTrack!);
        CreateDolly(setup);
        if (cameraBrain.IsAlive())
        {
            cameraBrain.GameObject.SetActive(true);
        }
        if (dollyInstance.IsAlive())
        {
            dollyInstance.InitDolly(trackInstance, activeBullet.Transform, CalculateDollySpeed());
        }
        // With three setups the index runs 0, 1, 2 and back to 0. The list cannot be empty here,
        // so the remainder is defined.
        Counter = (Counter + 1) % bulletTackingSetup.Length;
    }

    public void ResetVariables()
    {
        ResetTracking();
        ShowMusic(true);
    }

    /// <summary>
    /// Forgets the track without destroying its object, so DestroyDollySetup must run first
    /// wherever a copy still exists.
    /// </summary>
    private void ResetTracking()
    {
        isLastCameraActive = false;
        trackInstance = null;
        clearTracks.Clear();
        targetPosition = Vector3.Zero;
    }

    private void ShowMusic(bool on)
    {
        foreach (var music in MusicObj)
        {
            if (music.IsAlive())
            {
                music.SetActive(on);
            }
        }
    }

    /// <summary>
    /// Gives the setup back if its path is clear, and null if the setup or its track is missing or
    /// the path is blocked; callers must handle null.
    /// </summary>
    public TargetTrackingSetup? SelectTrackingSetup(Transform trans, TargetTrackingSetup? setups, Quaternion orientation)
    {
        clearTracks.Clear();
        if (setups is { avaliableTrack: { } track } && CheckIfPathIsClear(track, trans, orientation))
        {
            clearTracks.Add(setups);
        }
        return clearTracks.Count == 0 ? null : clearTracks[Random.Range(0, clearTracks.Count)];
    }

    /// <summary>
    /// The tested length is the distance from trans to targetPosition, so the target must be set
    /// first.
    /// </summary>
    public bool CheckIfPathIsClear(DollyPathController path, Transform trans, Quaternion orientation) =>
        path.IsAlive() && trans.IsAlive() && path.CheckIfPathISClear(trans, Vector3.Distance(trans.Position, targetPosition), orientation);

    private static DollyPath? Template(DollyPathController selectedPath) => selectedPath.Path;

    public void CreateBulletPath(Transform bulletTransform, DollyPathController selectedPath)
    {
        if (Template(selectedPath) is not { } template)
        {
            trackInstance = null;
            return;
        }
        // Parented to the bullet, so the track travels with it. The template's world pose becomes
        // the local pose: a template at (0, 1, -2) sits at that offset from the bullet.
        trackInstance = Quiet(EngineObject.Instantiate(template.GameObject, bulletTransform, false)).GetComponent<DollyPath>();
        trackInstance!.Transform.LocalPosition = template.Transform.Position;
        trackInstance.Transform.LocalRotation = template.Transform.Rotation;
    }

    // A copied track keeps its clear-test box only as data: in the world it must touch nothing.
    private static GameObject Quiet(GameObject track)
    {
        foreach (var collider in track.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            collider.Enabled = false;
        }
        return track;
    }

    public void CreateEnemyPath(Transform enemytransform, Transform bulletTransform, DollyPathController selectedPath)
    {
        if (Template(selectedPath) is not { } template)
        {
            trackInstance = null;
            return;
        }
        // Only the root's yaw is kept, so a tilted body part does not tilt the track. This copy
        // has no parent and stays where it is placed.
        var rotation = Quat.Euler(0f, enemytransform.Root.EulerAngles.Y, 0f);
        trackInstance = Quiet(EngineObject.Instantiate(template.GameObject, enemytransform.Position, rotation)).GetComponent<DollyPath>();
    }

    /// <summary>
    /// Overwrites the field without destroying an earlier dolly, which is why ChangeCamera clears
    /// the old pair first. Without a template the field becomes null.
    /// </summary>
    public void CreateDolly(TargetTrackingSetup setup) =>
        dollyInstance = setup.avaliableDolly.IsAlive() ? EngineObject.Instantiate(setup.avaliableDolly) : null;

    /// <summary>
    /// Lets the cart cover its track in the time the bullet needs to reach the target. With force
    /// 20, 40 units to go and a track 10 long, both take 2 s and the result is 5. A missing track
    /// or bullet, or a distance of almost zero, gives 0, which InitDolly reads as leaving the
    /// cart's speed alone.
    /// </summary>
    public float CalculateDollySpeed()
    {
        if (!trackInstance.IsAlive() || !activeBullet.IsAlive())
        {
            return 0f;
        }
        var distance = Vector3.Distance(activeBullet.Transform.Position, targetPosition);
        return distance > 1e-4f ? activeBullet.shootingForce * trackInstance.PathLength / distance : 0f;
    }

    public bool CheckIfBulletIsNearTarget() =>
        activeBullet.IsAlive() && Vector3.Distance(activeBullet.Transform.Position, targetPosition) < distanceToChangeCamera;

    protected override void Update()
    {
        // After the cut there is nothing left to watch for; the running FinishSequence does the
        // rest.
        if (!SequenceRunning || isLastCameraActive)
        {
            return;
        }
        if (!activeBullet.IsAlive())
        {
            StartFinishing();
            return;
        }
        // A bullet fast enough to cross the cut distance within one frame still gets its cut.
        if (CheckIfBulletIsNearTarget() || activeBullet.PassedHitPoint)
        {
            ChangeCamera();
        }
    }

    public void ChangeCamera()
    {
        if (isLastCameraActive)
        {
            return;
        }
        if (BulletStartingAndFlyingSound.IsAlive())
        {
            BulletStartingAndFlyingSound.GameObject.SetActive(false);
        }
        if (BulletHitSound.IsAlive())
        {
            BulletHitSound.Play();
        }
        // Set before the rest so that the cut happens once per sequence; ResetTracking clears it
        // for the next.
        isLastCameraActive = true;
        DestroyDollySetup();
        hitTransform = activeBullet.IsAlive() ? activeBullet.hitTransform : null;
        HitAnEnemy = false;
        // Tests what kind of object was struck, not whether it still lives, so a dinosaur this
        // very bullet has killed can still be filmed.
        if (hitTransform.IsAlive() && (hitTransform.GetComponent<Dino_AI>() is not null || hitTransform.GetComponent<HitAtBodyPart>() is not null)
            && enemyTrackingSetup.Length > 0)
        {
            // The bullet is alive here, since a live hitTransform can only have come from it. Its
            // yaw alone orients the path test.
            var facing = Quat.Euler(0f, activeBullet!.Transform.EulerAngles.Y, 0f);
            if (SelectTrackingSetup(hitTransform, enemyTrackingSetup[0], facing) is { } setup)
            {
                var anchor = SecondDolly_Pos.IsAlive() ? SecondDolly_Pos : hitTransform;
                if (SecondDolly_Pos.IsAlive())
                {
                    // Moves the shared anchor 3 units above the struck part, so the track is built
                    // over it; without an anchor the part itself is used.
                    SecondDolly_Pos.SetPositionAndRotation(hitTransform.Position + new Vector3(0f, 3f, 0f), hitTransform.Rotation);
                }
                CreateEnemyPath(anchor, activeBullet.Transform, setup.avaliableTrack!);
                CreateDolly(setup);
                if (dollyInstance.IsAlive())
                {
                    // Speed 0 leaves the cart at the speed its template carries.
                    dollyInstance.InitDolly(trackInstance, hitTransform, 0f);
                }
                // Time slows only when a clear track was found; otherwise the finish below runs at
                // the present speed.
                SlowDownTime();
                HitAnEnemy = true;
            }
        }
        StartFinishing();
    }

    private void SlowDownTime()
    {
        if (timeScaleController.IsAlive())
        {
            timeScaleController.SlowDownTime();
        }
    }

    private void SpeedUpTime()
    {
        if (timeScaleController.IsAlive())
        {
            timeScaleController.SpeedUpTime();
        }
        else
        {
            // Without a time controller SlowDownTime does nothing, but normal speed is still
            // forced here.
            Time.TimeScale = 1f;
        }
    }

    public void DestroyDollySetup()
    {
        if (trackInstance.IsAlive())
        {
            Destroy(trackInstance.GameObject);
        }
        if (dollyInstance.IsAlive())
        {
            Destroy(dollyInstance.GameObject);
        }
        trackInstance = null;
        dollyInstance = null;
    }

    /// <summary>Starts <see cref="FinishSequence"/>; on an inactive controller the end comes at once.</summary>
    public void StartFinishing()
    {
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(FinishSequence());
        }
        else
        {
            // Stepping the routine by hand ignores the wait it yields, so all its steps run within
            // this call.
            var steps = FinishSequence();
            while (steps.MoveNext())
            {
            }
        }
    }

    public void DestroySlowMoo() => StartFinishing();

    /// <summary>
    /// Stops the firing and frees the dinosaurs before the wait, so they move during the last shot;
    /// the player's rig, animator and view come back after it.
    /// </summary>
    public IEnumerator FinishSequence()
    {
        FireButton.Fire = false;
        if (StateManager.Instance is { } state && state.IsAlive())
        {
            state.Shoot = false;
        }
        if (HandleShooting.Instance is { } gun && gun.IsAlive())
        {
            gun.FireProjectile = false;
        }
        if (DinoManager.Instance is { EnemyFreezesOrNot: true } dinos && dinos.IsAlive())
        {
            dinos.UnFreezeEnemies();
        }
        // Real time, because the cut may have slowed the game: at a time scale of 0.1 a scaled
        // wait of 2 s would last 20.
        yield return new WaitForSecondsRealtime(finishingCameraDuration);
        if (OptimizeCode.Instance is { } rig && rig.IsAlive())
        {
            if (rig.GetComponent<Rigidbody>() is { } body)
            {
                body.IsKinematic = false;
            }
            rig.Enabled = true;
        }
        if (AnimationControl.PlayerAnimator is { } animator && animator.IsAlive())
        {
            animator.Enabled = true;
            if (StateManager.Instance is { } aim && aim.IsAlive())
            {
                aim.Aim = true;
            }
        }
        // Two of these routines can overlap, one started by a bullet that struck no living
        // dinosaur and one by the camera cut. The first past its wait clears the flag and hands
        // back; the other skips this block.
        if (SequenceRunning)
        {
            SequenceRunning = false;
            if (cameraBrain.IsAlive())
            {
                cameraBrain.GameObject.SetActive(false);
            }
            SpeedUpTime();
            // Must precede ResetVariables, which drops the track reference needed to destroy the
            // copy.
            DestroyDollySetup();
            if (activeBullet.IsAlive())
            {
                Destroy(activeBullet.GameObject);
            }
            activeBullet = null;
            ResetVariables();
            if (TempGameManager.Instance is { } manager && manager.IsAlive())
            {
                if (manager.CamObj.IsAlive() && manager.CamObj.GetComponent<Camera>() is { } camera)
                {
                    camera.Enabled = true;
                    camera.FarClipPlane = 200f;
                }
                manager.EnableCanvases();
            }
        }
        if (OptimizeCode.Instance is { } again && again.IsAlive())
        {
            again.Enabled = true;
        }
    }
}
