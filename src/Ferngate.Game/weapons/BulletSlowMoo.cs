/*
 * Flies a visible bullet to a hit point settled beforehand and turns its arrival into damage,
 * alerts and kills. ActiveBullet picks the model and Launch sets the course; Launch belongs before
 * the first physics step, because the hit test reads the hit point. From then on Update moves the
 * bullet each frame while FixedUpdate asks HitTest whether it is there yet. Hit deals the damage
 * and unfreezes the dinosaurs, and a shot that strikes no living dinosaur tells
 * BulletTimeController to finish. The bullet does not destroy itself: the controller does that
 * when the sequence ends.
 */
namespace Ferngate.Game;

/// <summary>
/// The bullet the slow-motion camera follows: it flies straight at the real shot's hit point, spinning its model,
/// and deals the shot's damage once, on arrival or on passing the point, whichever it sees first.
/// </summary>
public sealed class BulletSlowMoo : Behaviour
{
    public Transform? visualTransform;
    public GameObject? Blood;
    public Transform? hitTransform;
    /// <summary>
    /// While true, HitTest ignores the arrival distance and waits until the point is behind the
    /// bullet. Launch clears it and ShootEnemy sets it.
    /// </summary>
    public bool isEnemyShot;
    public float shootingForce;
    public Vector3 direction;
    public Vector3 hitPoint;
    public Vector3 rotationSpeed = new(0f, 0f, 720f);
    public GameObject? PistolBullet;
    public GameObject? TwinPistolBullet;
    public GameObject? RilfeBullet;
    public GameObject? SubMachineGunBullet;
    public GameObject? MachineGunBullet;
    public GameObject? FireMuzzleEffect;
    public Vector3 toOther;
    public Vector3 forward;
    /// <summary>
    /// True while the hit is still owed. HitTest clears it before calling Hit, so later physics
    /// steps do nothing although the bullet flies on.
    /// </summary>
    public bool HitOnce = true;

    [NonSerialized]
    public RaycastHit hit;

    /// <summary>The bullet model shown, by the weapon that fired (1 to 5).</summary>
    [NonSerialized]
    public int BulletNum;

    private const float ArrivalDistance = 0.2f;
    private const float JoinRadius = 20f;
    /// <summary>
    /// Taken from a struck body part's owner when arrival is seen within 0.2; a bullet first seen
    /// past the point takes the weapon's damage instead.
    /// </summary>
    private const float BodyPartDamage = 150f;

    public void ActiveBullet(int BulletNum)
    {
        this.BulletNum = BulletNum;
        FireButton.Fire = false;
        if (StateManager.Instance is { } state && state.IsAlive())
        {
            state.Shoot = false;
        }
        // The index plus one is the weapon number, so 3 shows RilfeBullet and hides the others. A
        // number outside 1 to 5 hides them all and leaves visualTransform null, and Update then
        // spins nothing.
        GameObject?[] models = [PistolBullet, TwinPistolBullet, RilfeBullet, SubMachineGunBullet, MachineGunBullet];
        visualTransform = null;
        for (var i = 0; i < models.Length; i++)
        {
            if (models[i] is { } model && model.IsAlive())
            {
                model.SetActive(i + 1 == BulletNum);
                if (i + 1 == BulletNum)
                {
                    visualTransform = model.Transform;
                }
            }
        }
    }

    public void Launch(float shootingForce, Transform hitTransform, Vector3 hitPoint)
    {
        if (FireMuzzleEffect.IsAlive())
        {
            FireMuzzleEffect.SetActive(true);
        }
        this.shootingForce = shootingForce;
        var to = hitPoint - Transform.Position;
        // Normalising a zero vector would give NaN and spoil the position, so a hit point nearer
        // than 0.0001 keeps the present forward.
        direction = to.LengthSquared() > 1e-8f ? Vector3.Normalize(to) : Transform.Forward;
        // PassedHitPoint measures along Forward, so this object must face its course; for the same
        // reason Update spins only the model's local rotation.
        Transform.Rotation = Quat.LookRotation(direction);
        this.hitTransform = hitTransform;
        this.hitPoint = hitPoint;
        isEnemyShot = false;
    }

    public float GetBulletSpeed() => shootingForce;

    public Transform? GetHitEnemyTransform() => hitTransform;

    public void ShootEnemy(Transform hitTransform, EnemyController enemy)
    {
        isEnemyShot = true;
        enemy.OnEnemyShot(Transform.Forward, hitTransform.GetComponent<Rigidbody>());
    }

    public void BloodInstantiate()
    {
    }

    /// <summary>The bullet has gone past its hit point (or stands on it).</summary>
    public bool PassedHitPoint => Vector3.Dot(Transform.Forward, hitPoint - Transform.Position) < 0f;

    protected override void Update()
    {
        Transform.Position += direction * shootingForce * Time.DeltaTime;
        if (visualTransform.IsAlive())
        {
            visualTransform.LocalRotation *= Quat.Euler(rotationSpeed * Time.DeltaTime);
        }
    }

    protected override void FixedUpdate() => HitTest();

    /// <summary>Arrival within 0.2 of the point, or the point left behind: the hit, once.</summary>
    public void HitTest()
    {
        if (!HitOnce)
        {
            return;
        }
        // The distance is tested first, so a bullet 0.15 past the point still counts as an
        // arrival. At force 50 a 0.02 s step covers 1 unit: from 0.3 short it lands 0.7 beyond,
        // outside 0.2, and the branch below catches it.
        if (!isEnemyShot && Vector3.Distance(Transform.Position, hitPoint) < ArrivalDistance)
        {
            HitOnce = false;
            Hit(BodyPartDamage);
        }
        else if (PassedHitPoint)
        {
            HitOnce = false;
            Unfreeze();
            Hit(WeaponDamage);
        }
    }

    /// <summary>
    /// Prefers the weapon being switched to over the current one, then tries the shooter's own
    /// manager, and gives 0 when neither holds a weapon.
    /// </summary>
    private static float WeaponDamage =>
        WeaponManager.Instance is { } manager && manager.IsAlive() && (manager.newWeapon ?? manager.currentWeapon) is { } weapon ? weapon.Damage
        : HandleShooting.Instance is { weaponManager: { } own } && own.IsAlive() && (own.newWeapon ?? own.currentWeapon) is { } w ? w.Damage : 0f;

    /// <summary>
    /// The argument counts only for a HitAtBodyPart; an object carrying Dino_Stats itself loses
    /// WeaponDamage whichever way the bullet arrived.
    /// </summary>
    private void Hit(float bodyPartDamage)
    {
        if (WeaponEffects.Instance is { } effects && effects.IsAlive() && hitTransform.IsAlive() && hitTransform.GetComponent<Collider>() is { } collider)
        {
            effects.ShowImpact(collider, hitPoint, -direction);
        }
        var player = PlayerControl.Instance.IsAlive() ? PlayerControl.Instance.GetComponent<CharacterStats>()
            : HandleShooting.Instance.IsAlive() ? HandleShooting.Instance.GetComponent<CharacterStats>() : null;
        if (hitTransform.IsAlive() && hitTransform.GetComponent<Dino_Stats>() is { } body && KillBookkeeping.IsLiving(body))
        {
            PlayerBodyFree();
            Unfreeze();
            body.health -= WeaponDamage;
            // Runs before the health check, so a fatal shot rouses the neighbours too.
            Hunt(body, player, body.Transform.Position);
            if (body.health <= 0f)
            {
                Kill(body, body.GameObject, withXp: false);
            }
        }
        else if (hitTransform.IsAlive() && hitTransform.GetComponent<HitAtBodyPart>() is { } part && KillBookkeeping.LivingOwner(part) is { } owner)
        {
            PlayerBodyFree();
            Unfreeze();
            owner.health -= bodyPartDamage;
            Hunt(owner, player, part.Transform.Position);
            if (owner.health <= 0f)
            {
                Kill(owner, part.ParentObj!, withXp: true);
            }
        }
        else
        {
            // With no living dinosaur struck, the finish starts here and need not wait for the
            // controller's camera cut.
            if (BulletTimeController.Instance is { } controller && controller.IsAlive())
            {
                controller.StartFinishing();
            }
            Unfreeze();
        }
    }

    private static void PlayerBodyFree()
    {
        // Undoes the kinematic body set by StartSequence at the moment of the hit, ahead of the
        // same step in FinishSequence.
        if (OptimizeCode.Instance is { } rig && rig.IsAlive() && rig.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
        }
    }

    private static void Unfreeze()
    {
        if (DinoManager.Instance is { } dinos && dinos.IsAlive())
        {
            dinos.UnFreezeEnemies();
        }
    }

    /// <summary>The dinosaur and its living neighbours within 20 m turn on the player.</summary>
    private static void Hunt(Dino_Stats dino, CharacterStats? player, Vector3 around)
    {
        // The struck dinosaur is sent first, whatever the sphere finds. The search returns
        // colliders, not animals, so one neighbour with several body parts in range can be sent
        // several times.
        KillBookkeeping.Chase(dino.GetComponent<Dino_AI>(), player);
        foreach (var col in Physics.OverlapSphere(around, JoinRadius))
        {
            if (col.GetComponent<Dino_AI>() is { } brain)
            {
                KillBookkeeping.Chase(brain, player);
            }
            else if (col.GetComponent<HitAtBodyPart>() is { } near && KillBookkeeping.LivingOwner(near) is { } other && other != dino)
            {
                KillBookkeeping.Chase(other.GetComponent<Dino_AI>(), player);
            }
        }
    }

    private static void Kill(Dino_Stats dino, GameObject reportOwner, bool withXp)
    {
        // Only the body-part route passes withXp as true; a hit on the Dino_Stats object itself
        // skips this call.
        if (withXp && HandleShooting.Instance is { } gun && gun.IsAlive())
        {
            gun.XP_HANDLING();
        }
        KillBookkeeping.AutoTargetOff();
        KillBookkeeping.KillDino(dino, reportOwner, disableOwnColliders: false);
    }
}
