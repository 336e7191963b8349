namespace Ferngate.Game;

public sealed partial class HandleShooting
{
    // Reused by every shot, so that firing allocates nothing; a crowd larger than a buffer takes the allocating query.
    [NonSerialized]
    private readonly RaycastHit[] alongShot = new RaycastHit[64];

    [NonSerialized]
    private readonly Collider[] heard = new Collider[512];

    /// <summary>One shot along the view towards the aim point, the alert around the player, and the left gun's own ray.</summary>
    public void RaycastShoot()
    {
        var cam = Camera.Main;
        var ik = IK_Handler_Player.Instance;
        var direction = Vector3.Zero;
        if (cam.IsAlive() && ik.IsAlive())
        {
            var origin = cam.Transform.Position;
            direction = ik.targetLookPos - origin;
            if (direction.LengthSquared() > 1e-8f)
            {
                direction = Vector3.Normalize(direction);
                CastShot(origin, direction, out hit, intoLimbs: true);
                if (hit.Collider is not null)
                {
                    ResolveRightGunHit(hit);
                }
            }
        }
        AlertAroundPlayer();
        if (Equipped is { WeaponLeftHand: true } && bulletSpawnPoint2.IsAlive() && direction != Vector3.Zero
            && CastShot(bulletSpawnPoint2.Position, direction, out var second, intoLimbs: false))
        {
            SecondGunHit(second);
        }
    }

    /// <summary>
    /// A shot ray. A soldier's root collider wraps his limbs; for the right gun, where the ray goes on into one
    /// of his limb colliders (a head among them) within the body's depth, the limb is what it hit. The left
    /// gun only knows soldiers by their root collider.
    /// </summary>
    private bool CastShot(Vector3 origin, Vector3 direction, out RaycastHit shot, bool intoLimbs)
    {
        if (!Physics.Raycast(origin, direction, out shot, float.PositiveInfinity, layerMask) || shot.Collider is not { } first)
        {
            return false;
        }
        if (!intoLimbs || first.CompareTag(SoldierRig.FleshTag) || first.GetComponent<CharacterStats>() is not { } soldier || soldier == PlayerStats)
        {
            return true;
        }
        var best = float.PositiveInfinity;
        var n = Physics.RaycastNonAlloc(origin, direction, alongShot, shot.Distance + SoldierBodyDepth, layerMask);
        var hits = n < alongShot.Length ? alongShot.AsSpan(0, n) : Physics.RaycastAll(origin, direction, shot.Distance + SoldierBodyDepth, layerMask);
        foreach (var along in hits)
        {
            if (along.Collider is { } limb && limb.CompareTag(SoldierRig.FleshTag) && along.Distance < best
                && limb.GetComponentInParent<CharacterStats>() == soldier)
            {
                best = along.Distance;
                shot = along;
            }
        }
        return true;
    }

    private void ResolveRightGunHit(RaycastHit shot)
    {
        var obj = shot.Collider!.GameObject;
        if (obj.GetComponent<HitAtBodyPart>() is { ParentObj: { } owner } && owner.IsAlive()
            && owner.GetComponent<Dino_AI>() is { SlowMooBulletKill: true } marked && obj.GetComponent<Dino_AI>() is null)
        {
            // The mark is spent on the first body-part hit, whether or not the bullet camera takes over.
            marked.SlowMooBulletKill = false;
            var from = bulletSpawnTransform.IsAlive() ? bulletSpawnTransform.Position : Transform.Position;
            if (Vector3.Distance(from, shot.Point) >= BulletCameraMinDistance
                && KillBookkeeping.IsLiving(owner.GetComponent<Dino_Stats>()) && StartBulletTime(shot))
            {
                return;
            }
        }
        HitMarker.Confirm(obj);
        ShootingBehaviour(shot);
    }

    /// <summary>
    /// Hands a long shot over to the bullet camera. It starts only with a controller, a bullet template and
    /// clear tracks for the bullet and for the target; otherwise nothing is frozen and the shot is an ordinary hit.
    /// </summary>
    private bool StartBulletTime(RaycastHit shot)
    {
        var controller = bulletTimeController.IsAlive() ? bulletTimeController : BulletTimeController.Instance;
        var spawn = bulletSpawnTransform;
        if (!controller.IsAlive() || !spawn.IsAlive() || !bulletTemplate.IsAlive()
            || bulletTemplate.GetComponent<BulletSlowMoo>() is null || !TracksClear(controller, spawn, shot))
        {
            return false;
        }
        var manager = TempGameManager.Instance.IsAlive() ? TempGameManager.Instance : null;
        if (manager is not null)
        {
            manager.SlooMooKills++;
        }
        if (OptimizeCode.Instance.IsAlive())
        {
            OptimizeCode.Instance.Enabled = false;
        }
        if (manager is not null)
        {
            if (manager.CamObj.IsAlive() && manager.CamObj.GetComponent<Camera>() is { } gameplayCamera)
            {
                gameplayCamera.Enabled = false;
                gameplayCamera.FarClipPlane = 0.2f;
            }
            manager.DisableCanvases();
        }
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }
        var bullet = EngineObject.Instantiate(bulletTemplate, spawn.Position, spawn.Rotation).GetComponent<BulletSlowMoo>()!;
        bullet.ActiveBullet(BulletNumber(Equipped));
        bullet.Launch(shootingForce, shot.Collider!.Transform, shot.Point);
        controller.StartSequence(bullet, shot.Point);
        return true;
    }

    private static bool TracksClear(BulletTimeController controller, Transform spawn, RaycastHit shot)
    {
        var setups = controller.bulletTackingSetup;
        if (setups.Length == 0 || controller.enemyTrackingSetup.Length == 0)
        {
            return false;
        }
        var bulletSetup = setups[Math.Clamp(controller.Counter, 0, setups.Length - 1)];
        var targetSetup = controller.enemyTrackingSetup[0];
        if (bulletSetup is not { avaliableTrack: { } bulletTrack, avaliableDolly: { } bulletDolly } || !bulletTrack.IsAlive() || !bulletDolly.IsAlive()
            || targetSetup is not { avaliableTrack: { } targetTrack, avaliableDolly: { } targetDolly } || !targetTrack.IsAlive() || !targetDolly.IsAlive())
        {
            return false;
        }
        var target = shot.Collider!.Transform;
        var distance = Vector3.Distance(spawn.Position, shot.Point);
        var facing = Quat.Euler(0f, target.Root.EulerAngles.Y, 0f);
        return bulletTrack.CheckIfPathISClear(spawn, distance, spawn.Rotation) && targetTrack.CheckIfPathISClear(target, distance, facing);
    }

    /// <summary>Which bullet model the bullet camera shows for the weapon that fired.</summary>
    public static int BulletNumber(WeaponManager.WeaponReferenceBase? weapon) => weapon switch
    {
        { LightWeightWeapon: true } => weapon.WeaponLeftHand ? 2 : 1,
        { AutomaticWeapon: true } => weapon.HeavyMachineGun ? 5 : 4,
        _ => 3,
    };

    /// <summary>Every shot, hit or miss, brings soldiers, dinosaurs and turrets within 28 m down on the player.</summary>
    private void AlertAroundPlayer()
    {
        var player = PlayerStats;
        foreach (var col in Nearby.Colliders(Transform.Position, ShotAlertRadius, heard))
        {
            if (col.GetComponent<Dino_AI>() is { } brain)
            {
                KillBookkeeping.Chase(brain, player);
            }
            if (col.GetComponent<HitAtBodyPart>() is { } part && KillBookkeeping.LivingOwner(part) is { } owner)
            {
                KillBookkeeping.Chase(owner.GetComponent<Dino_AI>(), player);
            }
            if (col.GetComponent<CharacterStats>() is { alert: false, dead: false } soldier && soldier.GetComponent<EnemyAI>() is not null)
            {
                KillBookkeeping.Provoke(soldier, player);
            }
            else if (col.GetComponent<Turret>() is { } turret)
            {
                turret.target = Transform;
            }
        }
    }
}
