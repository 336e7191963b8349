/*
 * Two loops share the target field: UpdateTarget, started by Start and run twice a second, chooses
 * or drops it from the candidates the trigger callbacks collect, and Update acts on it each frame.
 * A frame with a living target first advances the attack and then turns the gun. The attack passes
 * from counting sight time to a burst in ShootingBehaviour, whose shots are resolved slightly
 * later by BulletHit. BulletHit aims at lastKnownPosition, not at target, so a shot already fired
 * still resolves after the target is lost. Other code may set target directly, as TurretFiring
 * does, and such a target is held to the same range check.
 */
namespace Ferngate.Game;

/// <summary>
/// An enemy gun emplacement (a machine-gun nest, or tagged "Flak88" a heavy flak gun): tracks the player inside
/// its trigger, swings its gun after the target and, after 1.5 s of clear sight, fires bursts of 1 to 4 shots
/// whose hits come off the player's health. Each shot calls the soldiers within 30 m onto the same target.
/// Shooting the crew or the gun removes this component, which ends it all.
/// </summary>
public class Turret : Behaviour
{
    public Transform? target;
    public float range = 15f;
    public GameObject? FireParticle;
    public Transform? partToRotate;
    public float turnSpeed = 10f;
    public Transform? firePoint;
    /// <summary>
    /// Written by sightRaycasts and read by BulletHit. AttackBehaviour makes no sight check during
    /// a burst, so the burst's shots go to where the target stood just before it began.
    /// </summary>
    public Vector3 lastKnownPosition;
    /// <summary>
    /// Mask for the sight ray only; the shots in BulletHit are cast without it.
    /// </summary>
    public LayerMask layer = Physics.DefaultRaycastLayers;
    public bool startShooting;
    public float attackRate = 1.5f;
    public float shootRate = 0.3f;
    /// <summary>
    /// Seconds counted towards the next shot; attackR does the same for the next burst and keeps
    /// its value through frames without sight.
    /// </summary>
    public float shootR;
    public float attackR;
    public int timesToShoot;
    public int timesShot;
    public float baseOffset = 0.3f;
    public List<CharacterStats> trackingTargets = [];
    /// <summary>
    /// Largest angle between the gun's forward and a candidate, to either side. The test is strict,
    /// so at 0 UpdateTarget picks nobody.
    /// </summary>
    public float viewAngleLimit;
    public GameObject? ExplosionParticle;

    public const string FlakTag = "Flak88";
    private const int PlayerLayer = 11;
    private const int SoldierLayer = 15;
    private const int SoldierMask = 1 << SoldierLayer;
    private const float ShotReach = 50f;
    private const float AlertRadius = 30f;
    private const int ObstaclesThatStopAShot = 5;
    private const float SightMargin = 2f;

    /// <summary>Shots fired and shots that reached the player, for the level's record.</summary>
    [NonSerialized]
    public int ShotsFired;

    [NonSerialized]
    public int Hits;

    // Scratch for every shot, so that an emplacement firing all level long makes no garbage.
    private static readonly RaycastHit[] ShotHits = new RaycastHit[64];
    /// <summary>
    /// Shared by all emplacements, which works because each query's results are used up before the
    /// method returns.
    /// </summary>
    private static readonly Collider[] NearbySoldiers = new Collider[256];
    private readonly List<ParticleSystem> fireParticles = [];

    protected override void Start()
    {
        // The player walking into range for the first time, and the first shot, cost nothing in play.
        trackingTargets.EnsureCapacity(4);
        if (FireParticle.IsAlive())
        {
            // Filling the list once grows its capacity, which Clear keeps, so the first shot need
            // not allocate.
            FireParticle.GetComponentsInChildren(fireParticles);
            fireParticles.Clear();
        }
        InvokeRepeating(nameof(UpdateTarget), 0f, 0.5f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A character with several colliders can enter more than once; the reference check keeps
        // it to one entry.
        if (other.GetComponent<CharacterStats>() is { } stats && other.CompareTag("Player") && trackingTargets.IndexOfReference(stats) < 0)
        {
            trackingTargets.Add(stats);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<CharacterStats>() is { } stats)
        {
            trackingTargets.RemoveReference(stats);
        }
    }

    private Transform Gun => partToRotate.IsAlive() ? partToRotate : Transform;

    public void UpdateTarget()
    {
        // A destroyed or dead candidate is no target, however it left.
        trackingTargets.RemoveAll(t => !t.IsAlive() || t.dead);
        // A destroyed object is still a non-null reference, so it is cleared here to let the plain
        // null test in Update take the early exit.
        if (target is not null && !target.IsAlive())
        {
            target = null;
        }
        var gun = Gun;
        // Distance plays no part: the last candidate inside the view angle wins, even over a
        // living target. With A as target and B also in view, B takes over.
        foreach (var candidate in trackingTargets)
        {
            if (target.IsAlive() && candidate.Transform == target)
            {
                continue;
            }
            var to = candidate.Transform.Position - gun.Position;
            if (to.LengthSquared() > 1e-6f && Vec3.Angle(gun.Forward, to) < viewAngleLimit)
            {
                target = candidate.Transform;
            }
        }
        if (target.IsAlive() && Vector3.Distance(target.Position, Transform.Position) > range)
        {
            if (target.GetComponent<CharacterStats>() is { } stats)
            {
                // Leaving the list as well means the character is picked again only after a new
                // OnTriggerEnter.
                trackingTargets.RemoveReference(stats);
            }
            target = null;
        }
    }

    protected override void Update()
    {
        if (target is null)
        {
            return;
        }
        if (!target.IsAlive())
        {
            target = null;
            return;
        }
        AttackBehaviour();
        LockOnTarget();
    }

    /// <summary>
    /// Needs a living target, which Update has checked. The gun covers a share of the remaining
    /// turn each frame: at turnSpeed 10 and 0.02 s a frame, one fifth.
    /// </summary>
    private void LockOnTarget()
    {
        var gun = Gun;
        var to = target!.Position - gun.Position;
        if (to.LengthSquared() < 1e-6f)
        {
            return;
        }
        var turned = Quat.Lerp(gun.Rotation, Quat.LookRotation(to), Time.DeltaTime * turnSpeed);
        // Only the yaw is kept, so the gun stays level however high or low the target is.
        gun.Rotation = Quat.Euler(0f, Quat.ToEuler(turned).Y, 0f);
    }

    private void AttackBehaviour()
    {
        if (startShooting)
        {
            ShootingBehaviour();
        }
        else if (sightRaycasts())
        {
            attackR += Time.DeltaTime;
            if (attackR > attackRate)
            {
                startShooting = true;
                timesShot = 0;
                // The upper bound is excluded, giving 1 to 4.
                timesToShoot = Random.Range(1, 5);
                attackR = 0f;
            }
        }
    }

    public bool sightRaycasts()
    {
        var origin = Gun.Position;
        var aim = (target.IsAlive() ? target.Position : lastKnownPosition) + Vec3.Up;
        var seen = false;
        var direction = aim - origin;
        // Nothing past the target can be the target, so the ray need go no farther than just beyond it.
        if (direction.LengthSquared() > 1e-6f && Physics.Raycast(origin, Vector3.Normalize(direction), out var hit, direction.Length() + SightMargin, layer)
            && hit.Collider is { } collider)
        {
            seen = collider.GetComponent<CharacterStats>() is not null && target.IsAlive() && collider.GameObject.Layer == PlayerLayer;
        }
        // Updated whether or not the target was seen, and after the ray, which used the current
        // position anyway.
        if (target.IsAlive())
        {
            lastKnownPosition = target.Position;
        }
        return seen;
    }

    public void ShootingBehaviour()
    {
        if (timesShot >= timesToShoot)
        {
            startShooting = false;
            return;
        }
        // The first shot waits its turn too: with the defaults it comes about 1.8 s after sight
        // begins, 1.5 for attackRate and 0.3 for shootRate.
        shootR += Time.DeltaTime;
        if (shootR <= shootRate)
        {
            return;
        }
        GetComponent<AudioSource>()?.Play();
        if (FireParticle.IsAlive())
        {
            FireParticle.GetComponentsInChildren(fireParticles);
            foreach (var particles in fireParticles)
            {
                particles.Play();
            }
            fireParticles.Clear();
        }
        shootR = 0f;
        timesShot++;
        ShotsFired++;
        Invoke(nameof(BulletHit), 0.1f);
        AlertEveryoneInsideRange(AlertRadius);
    }

    public void BulletHit()
    {
        var scatter = new Vector3(Random.Range(-baseOffset, baseOffset), Random.Range(-baseOffset, baseOffset), Random.Range(-baseOffset, baseOffset));
        // One shot in ten flies without scatter.
        if (Random.Range(0, 10) == 9)
        {
            scatter = Vector3.Zero;
        }
        var origin = Transform.Position + (Vec3.Up * 1.1f);
        var direction = lastKnownPosition + Vec3.Up + scatter - origin;
        if (direction.LengthSquared() < 1e-6f)
        {
            return;
        }
        var n = Physics.RaycastNonAlloc(origin, Vector3.Normalize(direction), ShotHits, ShotReach);
        // A full buffer may have cut hits off, so the query is repeated with an array of whatever
        // size is needed.
        var hits = n < ShotHits.Length ? ShotHits.AsSpan(0, n) : Physics.RaycastAll(origin, Vector3.Normalize(direction), ShotReach);
        // Nearest first, whatever order the query gave them in.
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var flak = CompareTag(FlakTag) && ExplosionParticle.IsAlive();
        var effects = WeaponEffects.Instance is { } found && found.IsAlive() ? found : null;
        effects?.BulletTracers(Vector3.Normalize(direction), origin, 0.8f, 0f, false);
        var obstacles = 0;
        var shown = false;
        foreach (var hit in hits)
        {
            if (hit.Collider is not { } collider || !collider.IsAlive())
            {
                continue;
            }
            if (!shown && !collider.IsTrigger && effects is not null)
            {
                // The burst's first solid hit shows where it struck, as every other gun's shots do.
                effects.ShowImpact(collider, hit.Point, hit.Normal);
                shown = true;
            }
            if (flak)
            {
                // Comes before the character test, so a flak shell bursts at each collider it
                // passes, the player's included.
                Instantiate(ExplosionParticle!, collider.Transform.Position, collider.Transform.Rotation);
            }
            var stats = collider.GetComponentInParent<CharacterStats>();
            if (stats.IsAlive())
            {
                if (stats.GameObject.Layer != SoldierLayer && stats.CompareTag("Player"))
                {
                    HitPlayer(stats, flak);
                    return;
                }
                // Other characters neither stop the shot nor count as obstacles.
                continue;
            }
            // The fifth obstacle ends the shot, so a player behind four is still hit.
            if (++obstacles >= ObstaclesThatStopAShot)
            {
                return;
            }
        }
    }

    private void HitPlayer(CharacterStats player, bool flak)
    {
        var health = player.GetComponent<PlayerHealth>() ?? (PlayerHealth.Instance.IsAlive() ? PlayerHealth.Instance : null);
        if (health is null || !health.HealthBar.IsAlive())
        {
            return;
        }
        Hits++;
        // From a full bar of 1, flak kills on the fourth hit and the machine gun on about the
        // thirty-fourth.
        health.HealthBar.FillAmount -= CompareTag(FlakTag) ? 0.3f : 0.03f;
        // Without this, the switch-off pending from an earlier hit would cut the new effect short.
        CancelInvoke(nameof(DisableBloodEffect));
        BloodEffect();
        Invoke(nameof(DisableBloodEffect), 0.3f);
        if (health.HealthBar.FillAmount <= 0f)
        {
            health.Died();
        }
    }

    public void BloodEffect()
    {
        if (PlayerControl.Instance.IsAlive() && PlayerControl.Instance.BloodEffect.IsAlive())
        {
            PlayerControl.Instance.BloodEffect.SetActive(true);
        }
    }

    public void DisableBloodEffect()
    {
        if (PlayerControl.Instance.IsAlive() && PlayerControl.Instance.BloodEffect.IsAlive())
        {
            PlayerControl.Instance.BloodEffect.SetActive(false);
        }
    }

    /// <summary>Soldiers within the range who have no target yet take this emplacement's, when it is a character.</summary>
    public void AlertEveryoneInsideRange(float radius)
    {
        if (!target.IsAlive() || target.GetComponent<CharacterStats>() is not { } stats || !stats.IsAlive())
        {
            return;
        }
        var n = Physics.OverlapSphereNonAlloc(Transform.Position, radius, NearbySoldiers, SoldierMask);
        var near = n < NearbySoldiers.Length ? NearbySoldiers.AsSpan(0, n) : Physics.OverlapSphere(Transform.Position, radius, SoldierMask);
        foreach (var col in near)
        {
            // A soldier with several colliders is alerted once, since its target is set by the
            // time the next one comes up.
            if (col.GetComponent<EnemyAI>() is { target: null } brain && brain.GetComponent<CharacterStats>() is { dead: false } soldier)
            {
                brain.target = stats;
                brain.AI_State_HasTarget();
                soldier.alertLevel = 100;
            }
        }
    }
}
