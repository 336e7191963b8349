using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// The explosives of a test yard's stand-in player: R fires a rocket (once the rocket pick-up gave some) at the
/// nearest dinosaur or through the cursor, walking onto the bomb point arms the bomb and shows the heads-up
/// bomb button, which (or N) blows it through <see cref="ButtonController.BlastBomb"/>. The point arms again a
/// few seconds after each blast, so the yard keeps going.
/// </summary>
public sealed class YardExplosives : Behaviour
{
    public HandleShooting? gun;
    public ButtonController? buttons;
    public Transform? bombPoint;
    public GameObject? bomb;
    public float armDistance = 2.5f;
    public float rearmDelay = 6f;

    /// <summary>The rocket launcher's record in the loadout: its magazine and spare rockets.</summary>
    [NonSerialized]
    public WeaponManager.WeaponReferenceBase launcher = new()
    {
        weaponID = "Bozoka",
        weaponStats = new WeaponManager.WeaponStats { curBullets = 0, maxBullets = 1 },
        Damage = 1f,
    };

    [NonSerialized]
    private float rearmAt = -1f;

    [NonSerialized]
    private Label? rockets;

    // After every wake: the yard's gun makes its loadout when it wakes.
    protected override void Start()
    {
        if (gun.IsAlive() && gun.GetComponent<WeaponManager>() is { } loadout)
        {
            if (loadout.AvailableWeapons.Count == 0 && loadout.currentWeapon is { } current)
            {
                loadout.AvailableWeapons.Add(current);
            }
            loadout.AvailableWeapons.Add(launcher);
            WeaponManager.Instance = loadout;
        }
    }

    protected override void Awake()
    {
        if (buttons.IsAlive())
        {
            buttons.Bombs = bomb.IsAlive() ? [bomb] : [];
            buttons.BombBlastButtonObj ??= BombButton();
            buttons.BombBlastButtonObj.SetActive(false);
        }
        if (bomb.IsAlive())
        {
            bomb.SetActive(false);
        }
    }

    /// <summary>The heads-up bomb button and the rocket count, on a canvas of their own.</summary>
    private GameObject BombButton()
    {
        var canvas = new GameObject("Explosives Canvas");
        canvas.Transform.SetParent(Transform, false);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        var button = Rect(canvas.Transform, "BombBlastButton", new Vector2(1f, 0f), new Vector2(-90f, 110f), new Vector2(96f, 96f));
        var image = button.AddComponent<Image>();
        image.Sprite = Resources.Load<Sprite>("sprites/hud/bomb");
        image.PreserveAspect = true;
        image.RaycastTarget = true;
        button.AddComponent<Button>().OnClick.AddListener(() => buttons?.BlastBomb());
        var count = Rect(canvas.Transform, "Rockets", new Vector2(1f, 0f), new Vector2(-110f, 30f), new Vector2(200f, 30f));
        rockets = count.AddComponent<Label>();
        rockets.FontSize = 20;
        rockets.Alignment = TextAnchor.MiddleRight;
        return button;
    }

    private static GameObject Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    public int Rockets => launcher.weaponStats.curBullets + launcher.carryingAmmo;

    protected override void Update()
    {
        if (rockets.IsAlive())
        {
            rockets.Text = Rockets > 0 ? "R  rockets " + Rockets : "";
        }
        if (Input.GetKeyDown(KeyCode.R))
        {
            FireRocket(NearestDinosaur());
        }
        if (Input.GetKeyDown(KeyCode.N) && buttons.IsAlive() && bomb.IsAlive() && bomb.ActiveSelf)
        {
            buttons.BlastBomb();
            rearmAt = Time.GameTime + rearmDelay;
        }
        if (bomb.IsAlive() && !bomb.ActiveSelf && bombPoint.IsAlive() && gun.IsAlive())
        {
            if (rearmAt < 0f && !bombPoint.GameObject.ActiveSelf)
            {
                // Blown by the button since the last frame.
                rearmAt = Time.GameTime + rearmDelay;
            }
            if (rearmAt >= 0f && Time.GameTime >= rearmAt)
            {
                rearmAt = -1f;
                bombPoint.GameObject.SetActive(true);
            }
            if (bombPoint.GameObject.ActiveSelf && Vector3.Distance(Flat(gun.Transform.Position), Flat(bombPoint.Position)) < armDistance)
            {
                Arm();
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The middle of the nearest living dinosaur's body: a rocket goes off on it, not on the ground.</summary>
    public Vector3? NearestDinosaur()
    {
        Vector3? best = null;
        var bestDistance = float.PositiveInfinity;
        if (!gun.IsAlive() || DinoManager.Instance is not { } dinos || !dinos.IsAlive())
        {
            return null;
        }
        foreach (var dino in dinos.AllEnemies)
        {
            if (dino.IsAlive() && KillBookkeeping.IsLiving(dino.GetComponent<Dino_Stats>()) && dino.GetComponent<Collider>() is { } body)
            {
                var centre = body.Bounds.Center;
                var d = Vector3.Distance(centre, gun.Transform.Position);
                if (d < bestDistance)
                {
                    (best, bestDistance) = (centre, d);
                }
            }
        }
        return best;
    }

    /// <summary>The bomb planted at the point, the button shown.</summary>
    public void Arm()
    {
        if (!bomb.IsAlive())
        {
            return;
        }
        bomb.SetActive(true);
        if (bombPoint.IsAlive())
        {
            bombPoint.GameObject.SetActive(false);
        }
        if (buttons.IsAlive() && buttons.BombBlastButtonObj.IsAlive())
        {
            buttons.BombBlastButtonObj.SetActive(true);
        }
    }

    /// <summary>One rocket at <paramref name="target"/> (or through the cursor), when one is left.</summary>
    public GameObject? FireRocket(Vector3? target)
    {
        if (!gun.IsAlive() || Rockets <= 0)
        {
            return null;
        }
        var from = gun.Transform.Position + new Vector3(0f, 1.5f, 0f);
        var at = target;
        if (at is null && Camera.Main is { } cam)
        {
            var ray = cam.ScreenPointToRay(Input.MousePosition);
            at = ray.Origin + (ray.Direction * 100f);
        }
        if (at is not { } point)
        {
            return null;
        }
        var along = point - from;
        if (along.LengthSquared() < 1e-4f)
        {
            return null;
        }
        if (launcher.weaponStats.curBullets > 0)
        {
            launcher.weaponStats.curBullets--;
        }
        else
        {
            launcher.carryingAmmo--;
        }
        return gun.LaunchRocket(from + (Vector3.Normalize(along) * 1.2f), along);
    }
}
