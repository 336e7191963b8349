namespace Ferngate.Game;

/// <summary>
/// The soldier's fighting: confirms the target, chooses between the open and cover, fires bursts whose every
/// shot is a delayed, scattered hit test, and finds, holds and re-evaluates cover spots.
/// </summary>
public class AttackBehavior : Behaviour
{
    /// <summary>Scatter half-width of a shot; every soldier's start sets 0.25.</summary>
    public static float baseOffset = 3f;

    private const int SoldierLayer = 15;
    private const float ShotRange = 50f;
    private const float CoverSearchRadius = 50f;

    private static readonly RaycastHit[] ShotHits = new RaycastHit[64];
    private static readonly Collider[] Nearby = new Collider[2048];

    public Animator? modelAnim;
    public bool startShooting;
    public float attackRate = 1.5f;
    public float shootRate = 0.3f;
    public float shootR;
    public float attackR;
    public ParticleSystem[] muzzleFire = [];
    public AudioSource? audioSource;
    public EnemyAI? enAI_main;
    public float delayTillNewBehaviour = 3f;
    public float _timerTillNewBehaviour;
    public bool OnlyOnce = true;
    public float _delayAnim;
    public bool validCover;
    public int timesToShoot;
    public int timesShot;
    public bool onAimingAnimation;
    public bool findCoverPositions;
    public List<Transform> coverPositions = [];
    public List<Transform> ignorePositions = [];
    public ObjectDistanceComparer? objectDistanceComparer;
    public CoverBase? currentCoverPosition;
    public int maxTries = 3;
    public int _curTries;

    public void Init()
    {
        baseOffset = 0.25f;
        enAI_main = GetComponent<EnemyAI>();
        TakeAudioSource();
    }

    /// <summary>The shot sound's source, taken on first need: a weapon switch may come before <see cref="Init"/>.</summary>
    public AudioSource? TakeAudioSource() => audioSource ??= GetComponentInChildren<AudioSource>();

    private EnemyAI Brain => enAI_main ??= GetComponent<EnemyAI>()!;

    private CharacterStats Stats => Brain.charStats!;

    /// <summary>State <c>hastarget</c>: decide on seeing the target, else give up or chase by the alert level.</summary>
    public void HasTargetBehaviour()
    {
        var brain = Brain;
        Stats.StopMoving();
        if (brain.sightRaycasts())
        {
            brain.AI_State_DecideByStats();
            brain.LookAtTargetIK(brain.lastKnownPosition);
        }
        else if (Stats.alertLevel < 6)
        {
            // Not reset when sight returns: time without sight adds up over separate spells.
            _timerTillNewBehaviour += Time.DeltaTime;
            if (_timerTillNewBehaviour > delayTillNewBehaviour)
            {
                brain.AI_State_Normal();
                _timerTillNewBehaviour = 0f;
            }
        }
        else
        {
            brain.AI_State_Chase();
            brain.pointOfInterest = brain.lastKnownPosition;
        }
    }

    /// <summary>State <c>deciding</c>: even odds between attacking in the open and taking cover.</summary>
    public void DecideAttackBehaviorByStats()
    {
        if (Random.Range(0, 2) == 0)
        {
            Brain.AI_State_Attack();
            return;
        }
        if (OnlyOnce)
        {
            if (SoundEffectsHelper.Instance.IsAlive())
            {
                SoundEffectsHelper.Instance.GetDownEffect();
            }
            OnlyOnce = false;
        }
        Brain.AI_State_Cover();
    }

    /// <summary>State <c>attack</c> in the open: aim for <see cref="attackRate"/> seconds, then a burst.</summary>
    public void AttackBehaviour()
    {
        if (startShooting)
        {
            ShootingBehaviour();
            return;
        }
        var brain = Brain;
        if (!brain.sightRaycasts())
        {
            Stats.aim = false;
            brain.AI_State_Chase();
            return;
        }
        brain.LookAtTargetIK(brain.lastKnownPosition);
        Stats.aim = true;
        attackR += Time.DeltaTime;
        if (attackR > attackRate)
        {
            StartBurst();
            attackR = 0f;
        }
    }

    private void StartBurst()
    {
        startShooting = true;
        timesShot = 0;
        timesToShoot = Random.Range(1, 5);
    }

    public void ShootingBehaviour()
    {
        if (timesShot >= timesToShoot)
        {
            startShooting = false;
            return;
        }
        shootR += Time.DeltaTime;
        if (shootR <= shootRate)
        {
            return;
        }
        foreach (var flash in muzzleFire)
        {
            if (flash.IsAlive())
            {
                flash.Play(false);
            }
        }
        if (audioSource.IsAlive())
        {
            audioSource.Play();
        }
        Stats.shooting = true;
        shootR = 0f;
        timesShot++;
        Invoke(nameof(BulletHit), 0.1f);
        if (timesShot == timesToShoot - 1)
        {
            Brain.alliesBehavior?.AlertEveryoneInsideRange(10f);
        }
    }

    /// <summary>The hit test of one shot along a scattered ray; a hit on the player takes 0.01 of the health bar.</summary>
    public void BulletHit()
    {
        var brain = Brain;
        if (brain.charStats is not { health: > 0f } own)
        {
            // A bullet of a soldier who died meanwhile never lands.
            return;
        }
        var y = Random.Range(-baseOffset, baseOffset);
        var z = Random.Range(-baseOffset, baseOffset);
        var x = Random.Range(-baseOffset, baseOffset);
        if (Random.Range(0, 10) == 9)
        {
            x = y = z = 0f;
        }
        var origin = Transform.Position + new Vector3(0f, 1.1f, 0f);
        var aim = brain.lastKnownPosition + new Vector3(x, 1f + y, z);
        var count = Physics.RaycastNonAlloc(origin, aim - origin, ShotHits, ShotRange, Physics.AllLayers);
        ShowShot(origin, aim - origin, own, count);
        var allowance = 5;
        for (var i = 0; i < count; i++)
        {
            var hitObject = ShotHits[i].Collider!.GameObject;
            var stats = hitObject.GetComponentInParent<CharacterStats>();
            if (hitObject.Name == "DogSight" || stats is null)
            {
                if (--allowance <= 0)
                {
                    return;
                }
                continue;
            }
            if (stats.GameObject.Layer != SoldierLayer && stats != own && stats.CompareTag("Player"))
            {
                HitPlayer(stats);
                return;
            }
        }
    }

    /// <summary>The tracer and the impact where the burst's round lands first (past the shooter's own body).</summary>
    private static void ShowShot(Vector3 origin, Vector3 direction, CharacterStats own, int count)
    {
        if (WeaponEffects.Instance is not { } effects || !effects.IsAlive())
        {
            return;
        }
        effects.BulletTracers(direction, origin, 0.8f, 0f, false);
        for (var i = 0; i < count; i++)
        {
            var hit = ShotHits[i];
            if (hit.Collider is { } collider && !collider.IsTrigger && collider.GetComponentInParent<CharacterStats>() != own)
            {
                effects.ShowImpact(collider, hit.Point, hit.Normal);
                return;
            }
        }
    }

    private void HitPlayer(CharacterStats player)
    {
        var health = player.GetComponent<PlayerHealth>() ?? (PlayerHealth.Instance.IsAlive() ? PlayerHealth.Instance : null);
        if (health?.HealthBar is not { } bar)
        {
            return;
        }
        bar.FillAmount -= 0.01f;
        if (PainDirectionIndicator.Instance.IsAlive())
        {
            PainDirectionIndicator.Instance.PointArrow(GameObject);
        }
        CancelInvoke(nameof(DisableBloodEffect));
        BloodEffect();
        if (bar.FillAmount <= 0f)
        {
            health.Died();
        }
    }

    /// <summary>Shows the player's blood overlay for 0.3 s.</summary>
    public void BloodEffect()
    {
        if (PlayerControl.Instance.IsAlive() && PlayerControl.Instance.BloodEffect.IsAlive())
        {
            PlayerControl.Instance.BloodEffect.SetActive(true);
        }
        Invoke(nameof(DisableBloodEffect), 0.3f);
    }

    public void DisableBloodEffect()
    {
        if (PlayerControl.Instance.IsAlive() && PlayerControl.Instance.BloodEffect.IsAlive())
        {
            PlayerControl.Instance.BloodEffect.SetActive(false);
        }
    }

    /// <summary>State <c>attack</c> from a held spot: hide, re-evaluate, stand up and fire.</summary>
    public void AttackFromCover()
    {
        var brain = Brain;
        var stats = Stats;
        brain.LookAtTargetIK(brain.lastKnownPosition);
        if (startShooting)
        {
            stats.aim = true;
            _delayAnim += Time.DeltaTime;
            if (_delayAnim > 1f)
            {
                if (brain.sightRaycasts())
                {
                    ShootingBehaviour();
                }
                else
                {
                    startShooting = false;
                    stats.aim = false;
                    attackR = 2f;
                    timesShot = 0;
                    brain.AI_State_Chase();
                }
            }
            return;
        }
        stats.run = false;
        stats.crouch = true;
        attackR += Time.DeltaTime;
        if (attackR <= attackRate)
        {
            return;
        }
        ReEvaluateCover();
        if (validCover)
        {
            stats.crouch = false;
            StartBurst();
            _delayAnim = 0f;
        }
        else
        {
            stats.aim = false;
            findCoverPositions = false;
            _curTries = 0;
            ReleaseCover();
            brain.AI_State_Cover();
        }
        attackR = 0f;
    }

    /// <summary>A front spot is valid while the target was last seen in front of the cover, a back spot while behind.</summary>
    public void ReEvaluateCover()
    {
        validCover = false;
        var spot = currentCoverPosition?.positionObject;
        var cover = spot?.Parent?.Parent;
        if (cover is null)
        {
            return;
        }
        var inFront = Vector3.Dot(cover.Forward, Brain.lastKnownPosition - cover.Position) > 0f;
        validCover = currentCoverPosition!.backPos ? !inFront : inFront;
    }

    /// <summary>State <c>cover</c>: search once per attempt, then run to the spot and attack from it.</summary>
    public void CoverBehavior()
    {
        if (!findCoverPositions)
        {
            FindCover();
            return;
        }
        var stats = Stats;
        var spot = currentCoverPosition?.positionObject;
        if (spot is null)
        {
            return;
        }
        stats.run = true;
        stats.MoveToPosition(spot.Position);
        if (Vector3.Distance(Transform.Position, spot.Position) < 1f)
        {
            stats.hasCover = true;
            stats.StopMoving();
            Brain.AI_State_Attack();
        }
    }

    /// <summary>Takes the last free spot on the side of the nearest cover object that faces away from the target.</summary>
    public void FindCover()
    {
        var brain = Brain;
        if (_curTries > maxTries)
        {
            brain.AI_State_Attack();
            return;
        }
        if (findCoverPositions)
        {
            return;
        }
        findCoverPositions = true;
        _curTries++;

        var position = Transform.Position;
        var targetPosition = brain.target.IsAlive() ? brain.target.Transform.Position : brain.lastKnownPosition;
        var reach = Vector3.Distance(position, targetPosition);
        coverPositions.Clear();
        var count = Physics.OverlapSphereNonAlloc(position, CoverSearchRadius, Nearby, Physics.AllLayers);
        for (var i = 0; i < count; i++)
        {
            var candidate = Nearby[i].Transform;
            if (candidate.GetComponent<CoverPosition>() is not null && !ignorePositions.Contains(candidate)
                && Vector3.Distance(position, candidate.Position) < reach && !coverPositions.Contains(candidate))
            {
                coverPositions.Add(candidate);
            }
        }
        if (coverPositions.Count > 0)
        {
            SortPosition(coverPositions);
            var nearest = coverPositions[0];
            var cover = nearest.GetComponent<CoverPosition>()!;
            var behind = Vector3.Dot(nearest.Forward, targetPosition - nearest.Position) < 0f;
            var spots = behind ? cover.BackPositions : cover.FrontPositions;
            for (var i = spots.Count - 1; i >= 0; i--)
            {
                if (!spots[i].occupied)
                {
                    spots[i].occupied = true;
                    currentCoverPosition = spots[i];
                    return;
                }
            }
            ignorePositions.Add(nearest);
        }
        findCoverPositions = false;
    }

    /// <summary>Sorts cover objects nearest first.</summary>
    public void SortPosition(List<Transform> positions)
    {
        var comparer = objectDistanceComparer ??= new ObjectDistanceComparer(Transform);
        comparer.referenceObject = Transform;
        // An insertion sort: the list's own sort makes a delegate each call, and a search finds few covers.
        for (var i = 1; i < positions.Count; i++)
        {
            var item = positions[i];
            var j = i - 1;
            while (j >= 0 && comparer.Compare(positions[j], item) > 0)
            {
                positions[j + 1] = positions[j];
                j--;
            }
            positions[j + 1] = item;
        }
    }

    /// <summary>Lets go of the held spot: it is free for others and this soldier is in the open.</summary>
    internal void ReleaseCover()
    {
        if (currentCoverPosition is { } spot)
        {
            spot.occupied = false;
        }
        if (enAI_main?.charStats is { } stats)
        {
            stats.hasCover = false;
        }
    }

    /// <summary>Orders transforms by their distance to <see cref="referenceObject"/>.</summary>
    public class ObjectDistanceComparer : IComparer<Transform>
    {
        public Transform referenceObject;

        public ObjectDistanceComparer(Transform reference) => referenceObject = reference;

        public int Compare(Transform? x, Transform? y)
        {
            var reference = referenceObject.Position;
            var dx = x is null ? float.PositiveInfinity : Vector3.Distance(reference, x.Position);
            var dy = y is null ? float.PositiveInfinity : Vector3.Distance(reference, y.Position);
            return dx < dy ? -1 : dx > dy ? 1 : 0;
        }
    }
}
