namespace Ferngate.Game;

/// <summary>
/// The trigger of a test yard's stand-in player: F shoots the nearest living soldier's or dinosaur's head, B its
/// body (a soldier's chest, a dinosaur's leg), a left click shoots through the cursor. Each shot goes through the
/// player's <see cref="HandleShooting"/> as a real one does: the aim point, the ray from the main camera, the hit
/// rules and the alerts.
/// </summary>
public sealed class YardGun : Behaviour
{
    public float damage = 40f;
    public float fireRate = 0.2f;

    [NonSerialized]
    private HandleShooting? gun;

    [NonSerialized]
    private IK_Handler_Player? aim;

    [NonSerialized]
    private float cooldown;

    protected override void Awake()
    {
        gun = GetComponent<HandleShooting>() ?? GameObject.AddComponent<HandleShooting>();
        var loadout = GetComponent<WeaponManager>() ?? GameObject.AddComponent<WeaponManager>();
        loadout.newWeapon ??= new WeaponManager.WeaponReferenceBase { weaponID = "Rifle", Damage = damage, AutomaticWeapon = true };
        loadout.currentWeapon ??= loadout.newWeapon;
        gun.weaponManager = loadout;
        aim = GetComponent<IK_Handler_Player>() ?? GameObject.AddComponent<IK_Handler_Player>();
        HandleShooting.Instance = gun;
    }

    protected override void Update()
    {
        cooldown -= Time.DeltaTime;
        if (cooldown > 0f)
        {
            return;
        }
        Vector3? point = null;
        if (Input.GetKeyDown(KeyCode.F) || Input.GetKeyDown(KeyCode.B))
        {
            point = NearestTarget(head: Input.GetKeyDown(KeyCode.F));
        }
        else if (Input.GetMouseButtonDown(0) && !Ferngate.Engine.UI.EventSystem.IsPointerOverUi() && Camera.Main is { } cam)
        {
            var ray = cam.ScreenPointToRay(Input.MousePosition);
            point = ray.Origin + (ray.Direction * 200f);
        }
        if (point is { } at)
        {
            Shoot(at);
        }
    }

    /// <summary>One shot at <paramref name="at"/>.</summary>
    public void Shoot(Vector3 at)
    {
        if (!gun.IsAlive() || !aim.IsAlive())
        {
            return;
        }
        cooldown = fireRate;
        IK_Handler_Player.Instance = aim;
        aim.targetLookPos = at;
        gun.RaycastShoot();
    }

    /// <summary>Where to aim at the nearest living soldier or dinosaur in front of the camera.</summary>
    public Vector3? NearestTarget(bool head)
    {
        Vector3? best = null;
        var bestDistance = float.PositiveInfinity;
        void Consider(Vector3 point)
        {
            var d = Vector3.Distance(point, Transform.Position);
            if (d < bestDistance)
            {
                best = point;
                bestDistance = d;
            }
        }
        if (EnemiesManager.instance is { } soldiers && soldiers.IsAlive())
        {
            foreach (var soldier in soldiers.AllEnemies)
            {
                if (soldier.IsAlive() && soldier.charStats is { dead: false }
                    && soldier.Transform.FindDeep(HumanoidRig.Prefix + (head ? "Head" : "Spine1")) is { } bone)
                {
                    Consider(bone.GetComponent<Collider>()?.Bounds.Center ?? bone.Position);
                }
            }
        }
        if (DinoManager.Instance is { } dinos && dinos.IsAlive())
        {
            foreach (var dino in dinos.AllEnemies)
            {
                if (!dino.IsAlive() || !KillBookkeeping.IsLiving(dino.GetComponent<Dino_Stats>()))
                {
                    continue;
                }
                foreach (var zone in dino.GetComponentsInChildren<HitAtBodyPart>())
                {
                    if ((head ? zone.HeadShoot : zone.LegShoot) && zone.GetComponent<Collider>() is { } box)
                    {
                        Consider(box.Bounds.Center);
                        break;
                    }
                }
            }
        }
        return best;
    }
}
