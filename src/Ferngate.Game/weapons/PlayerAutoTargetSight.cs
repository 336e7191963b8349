using Ferngate.Kits.CameraRig;

namespace Ferngate.Game;

/// <summary>
/// The auto-target sight: a trigger carried with the player that lists the enemy body parts inside it, nearest
/// first at the front. It is shown with the dive (under the heads-up <c>AutoTargetHandling</c>) and keeps the
/// camera pivots low while shown. Nothing takes a lock, so <see cref="DisableAutoTarget"/> mostly puts the
/// crosshair back; it is safe at any time and any number of times. Parts destroyed inside the trigger leave
/// the list before anything reads it.
/// </summary>
public sealed class PlayerAutoTargetSight : Behaviour
{
    public static PlayerAutoTargetSight? Instance;

    public List<GameObject> trackingTargets = [];
    public CharacterStats? charStats;

    /// <summary>The locked target; nothing sets it.</summary>
    public GameObject? target;

    /// <summary>The object the sight locked on; its first child is the aim point.</summary>
    public GameObject? AutoTargetObj;

    public float viewAngleLimit = 100f;
    public float sightDistance = 20f;
    public Vector3 lastKnownPosition;
    public Vector3 raycastStartOffset = new(0f, 1.6f, 0f);
    public LayerMask excludeLayers = LayerMask.DefaultRaycastLayers;
    public GameObject? TargetCursor;
    public GameObject? CursorObj;
    public GameObject? LockCamera;
    public bool OnlyOnce = true;

    private const int BodyPartLayer = 15;
    private static readonly Vector3 DivePivot = new(0.2639999f, 1.03f, 0f);

    protected override void Start()
    {
        Instance = this;
        GameObject.SetActive(false);
        if (PlayerControl.Instance is { } player && player.IsAlive())
        {
            charStats = player.GetComponent<CharacterStats>();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != BodyPartLayer || other.GetComponent<HitAtBodyPart>() is null)
        {
            return;
        }
        Prune();
        if (!trackingTargets.Contains(other.GameObject))
        {
            trackingTargets.Add(other.GameObject);
        }
        SortingList();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Layer == BodyPartLayer && other.GetComponent<HitAtBodyPart>() is not null)
        {
            trackingTargets.Remove(other.GameObject);
        }
    }

    /// <summary>Entries nearer to the player than the first one move one place forward, in one pass.</summary>
    public void SortingList()
    {
        Prune();
        if (trackingTargets.Count < 2 || PlayerPosition() is not { } player)
        {
            return;
        }
        var d0 = Vector3.Distance(trackingTargets[0].Transform.Position, player);
        for (var i = 1; i < trackingTargets.Count; i++)
        {
            if (Vector3.Distance(trackingTargets[i].Transform.Position, player) < d0)
            {
                (trackingTargets[i - 1], trackingTargets[i]) = (trackingTargets[i], trackingTargets[i - 1]);
            }
        }
    }

    private static Vector3? PlayerPosition() =>
        PlayerControl.Instance is { } player && player.IsAlive() ? player.Transform.Position
        : HandleShooting.Instance is { } gun && gun.IsAlive() ? gun.Transform.Position : null;

    /// <summary>Drops body parts destroyed while inside (a destroyed collider sends no exit).</summary>
    public void Prune() => trackingTargets.RemoveAll(static go => !go.IsAlive());

    public void DisableAutoTarget()
    {
        if (TargetCursor.IsAlive())
        {
            TargetCursor.Transform.SetParent(null, true);
            TargetCursor.SetActive(false);
        }
        if (CursorObj.IsAlive())
        {
            CursorObj.SetActive(true);
        }
        target = null;
        if (AutoTargetObj is { } locked)
        {
            trackingTargets.Remove(locked);
        }
        AutoTargetObj = null;
        Prune();
    }

    public void OutOfSight()
    {
        if (!target.IsAlive())
        {
            target = null;
            return;
        }
        trackingTargets.Remove(target);
        if (CursorObj.IsAlive())
        {
            CursorObj.SetActive(true);
        }
        if (TargetCursor.IsAlive())
        {
            TargetCursor.Transform.SetParent(null, true);
            TargetCursor.SetActive(false);
        }
        target = null;
        AutoTargetObj = null;
    }

    public void SwitchCam()
    {
        if (MultiCameraLockRotationAdjuster.Instance is { } adjuster && adjuster.IsAlive()
            && adjuster.Switcher is { Camera: { } multi } && multi.IsAlive() && adjuster.Basic.IsAlive()
            && multi.CurrentCameraController == adjuster.Basic)
        {
            adjuster.ChangeCam = true;
        }
    }

    public bool sightRaycasts()
    {
        if (!target.IsAlive() || Camera.Main is not { } cam)
        {
            return false;
        }
        var from = cam.Transform.Position;
        var position = target.Transform.Position;
        bool Sees(Vector3 to) =>
            Physics.Raycast(from, to - from, out var hit, float.PositiveInfinity, excludeLayers)
            && hit.Collider is { } c && c.GameObject.Layer == BodyPartLayer && c.GameObject.Layer == target.Layer;
        bool seen;
        if (target.GetComponent<CharacterStats>() is not null || target.GetComponent<Dino_AI>() is { Compsognathus: false })
        {
            if (charStats.IsAlive())
            {
                charStats.lookPosition = lastKnownPosition + Vec3.Up;
            }
            seen = Sees(position + Vec3.Up) || Sees(position);
        }
        else
        {
            seen = Sees(position);
        }
        if (seen)
        {
            lastKnownPosition = position;
        }
        return seen;
    }

    protected override void Update()
    {
        Prune();
        if (target is null && PlayerControl.Instance is { } player && player.IsAlive())
        {
            var t = player.Transform;
            for (var i = 0; i < Math.Min(2, t.ChildCount); i++)
            {
                t.GetChild(i).LocalPosition = DivePivot;
            }
        }
    }
}
