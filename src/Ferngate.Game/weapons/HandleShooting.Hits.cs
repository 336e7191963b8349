/*
 * Turns a ray hit into damage, kills, alerts, counts and effects. For the right gun,
 * ShootingBehaviour runs the egg, tanker model, body-part and dinosaur checks one after another,
 * then either the soldier rule or the OtherHit chain, and ends with the impact effects. The left
 * gun enters at SecondGunHit and shares HitBodyPart and HitDinoBody, where the rightGun flag
 * selects what differs. XP_HANDLING reads the hit field, so RaycastShoot must store the right
 * gun's hit there before these rules run. The heard buffer, modelDestroyedByThisShot and
 * blastedTankers are shared as well.
 */
namespace Ferngate.Game;

public sealed partial class HandleShooting
{
    /// <summary>The hit rules for one ray hit of the right gun.</summary>
    public void ShootingBehaviour(RaycastHit shot)
    {
        if (shot.Collider is not { } collider)
        {
            return;
        }
        var obj = collider.GameObject;
        var player = PlayerStats;
        if (obj.GetComponent<DinoEgg>() is { } egg)
        {
            BreakEgg(egg);
        }
        // Cleared for each shot: BlowTanker reads this flag later in the same call, and a value
        // left from an earlier shot would make it skip another tanker's model.
        modelDestroyedByThisShot = false;
        if (obj.GetComponent<ModelDestroy>() is { Tanker: true } model && TankerModels.TryDestroy(model))
        {
            modelDestroyedByThisShot = true;
            PointCollision.AdvanceFromShot(obj);
        }
        if (obj.GetComponent<HitAtBodyPart>() is { } part && KillBookkeeping.LivingOwner(part) is { } owner)
        {
            HitBodyPart(part, owner, rightGun: true);
        }
        if (obj.GetComponent<Dino_Stats>() is { } body && KillBookkeeping.IsLiving(body))
        {
            HitDinoBody(body, rightGun: true);
        }
        // A gun crew (layer 28) falls by its own rule, which silences its emplacement.
        if (obj.Layer != GunnerLayer && obj.GetComponent<CharacterStats>() is { DogAttacking: false, health: > 0f, dead: false } soldier && soldier != player)
        {
            soldier.health -= Damage;
            if (soldier.health <= 0f)
            {
                KillBookkeeping.KillSoldier(soldier, enableAnimator: true);
            }
            // Runs after a kill as well, so a soldier who dies from one shot still alerts his
            // allies.
            KillBookkeeping.Provoke(soldier, player);
            KillBookkeeping.AlertAllies(soldier, player);
        }
        else
        {
            OtherHit(obj, player);
        }
        if (WeaponEffects.Instance is { } effects && effects.IsAlive())
        {
            effects.ImpactEffects(collider, shot.Point, false, false, shot.Normal);
            effects.BulletMarks(shot, false);
            if (Weapon?.bulletSpawner is { } muzzle && muzzle.IsAlive())
            {
                // The first argument is the whole way from muzzle to hit, not a unit direction: a
                // muzzle at (0, 1, 0) and a hit at (0, 1, 20) give (0, 0, 20).
                effects.BulletTracers(shot.Point - muzzle.Position, muzzle.Position, 0.5f, 0f, true);
            }
        }
    }

    /// <summary>
    /// The first matching rule wins, so the order matters. The head test stands before the
    /// flesh-tag test because a head with that tag would otherwise lose only Damage instead of
    /// dying at once. The name test for the scientist comes before all the layer tests.
    /// </summary>
    private void OtherHit(GameObject obj, CharacterStats? player)
    {
        if (obj.Name == "Scientist")
        {
            if (obj.GetComponent<CapsuleCollider>() is { } capsule)
            {
                Destroy(capsule);
            }
            obj.GetComponentInChildren<PointCollision>(includeInactive: true)?.BulletHitObjective();
            obj.GetComponentInChildren<Animator>()?.Play("death_from_the_front");
        }
        else if (obj.Layer == TankerLayer)
        {
            BlowTanker(obj, player);
        }
        else if (obj.Name == HumanoidRig.Prefix + "Head" && obj.GetComponentInParent<CharacterStats>() is { DogAttacking: false, health: > 0f, dead: false } shot && shot != player)
        {
            KillBookkeeping.AutoTargetOff();
            if (HeadShootObj.IsAlive())
            {
                HeadShootObj.SetActive(true);
            }
            shot.health = 0f;
            if (SoundEffectsHelper.Instance is { } sounds && sounds.IsAlive())
            {
                sounds.HeadShootEffect();
            }
            // Restarts the delay, so an earlier headshot cannot end a later one's display:
            // headshots at 0 s and 1.5 s lead to one DisableHeadShoot call, at 3.5 s.
            CancelInvoke(nameof(DisableHeadShoot));
            Invoke(nameof(DisableHeadShoot), 2f);
            KillBookkeeping.KillSoldier(shot, enableAnimator: true);
        }
        else if (obj.Layer == GunnerLayer)
        {
            KillBookkeeping.AutoTargetOff();
            DestroyTurretAbove(obj);
            obj.GetComponent<RagdollEnable>()?.EnableRagdoll();
            // This rule counts the kill itself because it does not go through KillSoldier; the
            // body then stays for 14 s as a ragdoll.
            EnemyCount1.CountKill(obj.GetComponent<CharacterStats>());
            Destroy(obj, 14f);
        }
        else if (obj.Layer == TurretLayer)
        {
            // The sight is released only if it is locked on this very object, so a lock on another
            // target survives.
            if (PlayerAutoTargetSight.Instance is { } sight && sight.IsAlive() && sight.GameObject.ActiveInHierarchy && sight.AutoTargetObj == obj)
            {
                sight.DisableAutoTarget();
            }
            DestroyTurretAbove(obj);
            obj.GetComponent<RagdollEnable>()?.EnableRagdoll();
            Destroy(obj, 14f);
        }
        else if (obj.CompareTag(SoldierRig.FleshTag) && obj.GetComponentInParent<CharacterStats>() is { DogAttacking: false, health: > 0f, dead: false } limb && limb != player)
        {
            // A limb hit reports a main target only with the kill, so the chain moves on once.
            limb.health -= Damage;
            if (limb.health <= 0f)
            {
                KillBookkeeping.KillSoldier(limb, enableAnimator: true);
            }
            KillBookkeeping.Provoke(limb, player);
            KillBookkeeping.AlertAllies(limb, player);
        }
        else if (obj.Layer == NoiseLayer)
        {
            Noise(obj.Transform.Position, player);
        }
    }

    private void BreakEgg(DinoEgg egg)
    {
        EggCount.CountEgg();
        egg.EnableDestroyedEgg();
    }

    /// <summary>A fuel tanker goes up, once: its model, the blast, every soldier within 40 m, one tanker off the count.</summary>
    private void BlowTanker(GameObject obj, CharacterStats? player)
    {
        // The parent stands for the whole tanker, so hits on different child colliders share one
        // entry in blastedTankers and only the first sets off the blast. A collider without a
        // parent stands for itself.
        var tanker = obj.Transform.Parent?.GameObject ?? obj;
        if (!blastedTankers.Add(tanker))
        {
            return;
        }
        // The model rule may have destroyed this hit's model already; the chain moves on only once.
        if (tanker.GetComponent<ModelDestroy>() is { } model && !modelDestroyedByThisShot)
        {
            TankerModels.TryDestroy(model);
        }
        if (WeaponEffects.Instance is { } effects && effects.IsAlive())
        {
            effects.ExplosionEffect(obj.Transform.Position);
        }
        KillBookkeeping.KillSoldiersAround(obj.Transform.Position, TankerBlastRadius, player);
        // A true result from CountTanker is what ends the level, 3 s later, which leaves time for
        // the blast to be seen.
        if (TankerCount.CountTanker())
        {
            Invoke(nameof(GameComplete), 3f);
        }
    }

    private static void DestroyTurretAbove(GameObject obj)
    {
        // Looks exactly two levels up, so the rig's nesting must stay as it is. Only the Turret
        // component is destroyed; its object and the struck body remain for the ragdoll step that
        // follows.
        if (obj.Transform.Parent?.Parent?.GameObject.GetComponent<Turret>() is { } turret)
        {
            Destroy(turret);
        }
    }

    /// <summary>A shot on a noisy surface: dinosaurs, calm soldiers and turrets within 10 m come for the player.</summary>
    private void Noise(Vector3 point, CharacterStats? player)
    {
        // All the queries in this class fill the same heard buffer, so a loop over the result must
        // end before another query with that buffer starts.
        foreach (var col in Nearby.Colliders(point, NoiseRadius, heard))
        {
            if (col.GetComponent<Dino_AI>() is { } brain)
            {
                KillBookkeeping.Chase(brain, player);
            }
            if (col.GetComponent<CharacterStats>() is { alert: false, dead: false } soldier && soldier.GetComponent<EnemyAI>() is not null)
            {
                if (SoundEffectsHelper.Instance is { EnemySounds: true } sounds && sounds.IsAlive())
                {
                    sounds.EnemyFireEffect();
                }
                KillBookkeeping.Provoke(soldier, player);
            }
            else if (col.GetComponent<Turret>() is { } turret)
            {
                turret.target = Transform;
            }
        }
    }

    /// <summary>
    /// A body-part hit on a living dinosaur: damage, the dinosaur and its neighbours within 20 m hunt the player,
    /// and a kill (the right gun's with the XP pop-up). The left gun counts every hit by part, without points.
    /// </summary>
    private void HitBodyPart(HitAtBodyPart part, Dino_Stats owner, bool rightGun)
    {
        var player = PlayerStats;
        if (!rightGun && TempGameManager.Instance is { } manager && manager.IsAlive())
        {
            // The left gun counts each hit here, before damage. The right gun counts a part only
            // on the killing hit, inside XP_HANDLING, so counting it here too would record that
            // hit twice.
            CountPart(manager, part);
        }
        Damaged(owner, part);
        KillBookkeeping.Chase(owner.GetComponent<Dino_AI>(), player);
        foreach (var col in Nearby.Colliders(part.Transform.Position, DinoJoinRadius, heard))
        {
            // The struck dinosaur was already sent after the player above; its other part
            // colliders are skipped here.
            if (col.GetComponent<HitAtBodyPart>() is { } near && KillBookkeeping.LivingOwner(near) is { } other && other != owner)
            {
                KillBookkeeping.Chase(other.GetComponent<Dino_AI>(), player);
            }
        }
        // Everything below is the kill.
        if (owner.health > 0f)
        {
            return;
        }
        if (rightGun)
        {
            // Only for the right gun: XP_HANDLING takes the part from the hit field, which the
            // left gun's ray never sets, so a left-gun kill would be credited to the wrong part.
            XP_HANDLING();
            if (PlayerAutoTargetSight.Instance is { } sight && sight.IsAlive() && sight.GameObject.ActiveInHierarchy)
            {
                if (ButtonController.Instance is { } buttons && buttons.IsAlive())
                {
                    buttons.GetUpButton();
                }
                sight.DisableAutoTarget();
            }
        }
        else
        {
            KillBookkeeping.AutoTargetOff();
        }
        KillBookkeeping.KillDino(owner, part.ParentObj!, disableOwnColliders: false);
    }

    /// <summary>A hit on a living dinosaur's own body collider: damage, the bar, the hunt, and a kill without XP.</summary>
    private void HitDinoBody(Dino_Stats body, bool rightGun)
    {
        var player = PlayerStats;
        Damaged(body);
        var brain = body.GetComponent<Dino_AI>();
        KillBookkeeping.Chase(brain, player);
        // Only the right gun rouses neighbours here, and it finds them by a Dino_AI on the
        // collider's own object, not by body part. The left gun instead takes the struck brain out
        // of the manager's override order.
        if (rightGun)
        {
            foreach (var col in Nearby.Colliders(body.Transform.Position, DinoJoinRadius, heard))
            {
                if (col.GetComponent<Dino_AI>() is { } near && near != brain)
                {
                    KillBookkeeping.Chase(near, player);
                }
            }
        }
        else if (DinoManager.Instance is { } dinos && dinos.IsAlive() && brain is not null)
        {
            dinos.overrideUpdateOrder.Remove(brain);
        }
        if (body.health <= 0f)
        {
            KillBookkeeping.AutoTargetOff();
            KillBookkeeping.KillDino(body, body.GameObject, disableOwnColliders: true);
        }
    }

    private void Damaged(Dino_Stats stats, HitAtBodyPart? part = null)
    {
        // Health and bar lose the same amount, so they stay in step. Health is not clamped: 20
        // minus 30 leaves -10, which is why the callers test for a kill with <= 0. A null part
        // means a hit on the body collider.
        var damage = HitDamage.Of(Damage, part);
        stats.health -= damage;
        if (stats.HealthBar.IsAlive())
        {
            stats.HealthBar.Value -= damage;
        }
    }

    /// <summary>The left gun: living dinosaurs by body or part, and any character but the player for a fixed 50.</summary>
    private void SecondGunHit(RaycastHit shot)
    {
        var obj = shot.Collider!.GameObject;
        // The body is tried first and the part only in the else, so one left-gun hit damages a
        // dinosaur once. The character check below is separate.
        if (obj.GetComponent<Dino_Stats>() is { } body && KillBookkeeping.IsLiving(body))
        {
            HitDinoBody(body, rightGun: false);
        }
        else if (obj.GetComponent<HitAtBodyPart>() is { } part && KillBookkeeping.LivingOwner(part) is { } owner)
        {
            HitBodyPart(part, owner, rightGun: false);
        }
        if (obj.Layer != PlayerLayer && obj.GetComponent<CharacterStats>() is { } soldier && soldier != PlayerStats)
        {
            // The weapon's Damage plays no role here: at 50 a hit, a soldier with 120 health goes
            // to 70, 20 and -30, and falls on the third.
            soldier.health -= SecondGunDamage;
            if (soldier.health <= 0f)
            {
                KillBookkeeping.KillSoldier(soldier, enableAnimator: false);
            }
        }
    }

    /// <summary>
    /// The first flag set wins, so a part marked both head and chest counts as a head. With no flag
    /// set the result is null, and neither a hit nor points are recorded.
    /// </summary>
    private static string? PartKey(HitAtBodyPart part) =>
        part.HeadShoot ? "headshoot1" : part.ArmShoot ? "armshoot" : part.LegShoot ? "legshoot"
        : part.ChestShoot ? "chestshoot" : part.TailShoot ? "tailshoot" : null;

    /// <summary>One more hit on the part; the points too when <paramref name="withPoints"/>.</summary>
    private static void CountPart(TempGameManager manager, HitAtBodyPart part, bool withPoints = false)
    {
        // The ref parameter makes hits++ change the manager's own counter. Without withPoints the
        // hit still counts but adds 0 to TotalPoints.
        void Add(ref int hits, int points)
        {
            hits++;
            manager.TotalPoints += withPoints ? points : 0;
        }
        switch (PartKey(part))
        {
            case "headshoot1":
                Add(ref manager.HeadShoots, manager.HeadShootPoints);
                break;
            case "armshoot":
                Add(ref manager.ArmShoots, manager.ArmShootPoints);
                break;
            case "legshoot":
                Add(ref manager.LegShoots, manager.LegShootPoints);
                break;
            case "chestshoot":
                Add(ref manager.ChestShoots, manager.ChestShootPoints);
                break;
            case "tailshoot":
                Add(ref manager.TailShoots, manager.TailShootPoints);
                break;
        }
    }

    /// <summary>The XP pop-up for the last hit: the body part's name, its points, and the streak banner.</summary>
    public void XP_HANDLING()
    {
        var xp = XP_Handling.Instance;
        // Leaving here also skips the part count and the points, since the right gun's are added
        // below.
        if (!xp.IsAlive())
        {
            return;
        }
        string? key = null;
        // A killing hit on a chest worth 10 points adds 1 to ChestShoots and 10 to TotalPoints,
        // and passes "chestshoot" on. A hit without a known part leaves key null, and ShowXp is
        // still called.
        if (hit.Collider?.GetComponent<HitAtBodyPart>() is { } part && PartKey(part) is { } partKey)
        {
            if (TempGameManager.Instance is { } manager && manager.IsAlive())
            {
                CountPart(manager, part, withPoints: true);
            }
            key = partKey;
            if (part.HeadShoot && SoundEffectsHelper.Instance is { } sounds && sounds.IsAlive())
            {
                sounds.HeadShootEffect();
            }
        }
        xp.ShowXp(key);
    }
}
