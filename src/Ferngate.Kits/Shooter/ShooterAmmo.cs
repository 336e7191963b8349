using Ferngate.Engine.UI;

namespace Ferngate.Kits.Shooter;

/// <summary>
/// The ammunition pick-up: walking into it (or the rewarded "Bullets" video) refills the weapon in hand to its
/// refill reserve, never past the weapon's cap, and never below what it already carries.
/// </summary>
public sealed class AmmoPickup : Behaviour
{
    public static AmmoPickup? Instance;

    public float reach = 1.3f;
    public AudioClip? pickupSound;
    public bool removeOnPickUp = true;

    [NonSerialized] public int pickedUp;
    [NonSerialized] private ShooterPlayer? player;

    // Found once, not every frame: the search itself costs.
    private ShooterPlayer? Player => player.IsAlive() ? player : player = FindObjectOfType<ShooterPlayer>();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Hands the refill to the weapon in hand; false when there is none to take it.</summary>
    public bool PickUpItem()
    {
        var player = Player;
        if (player?.weapons?.Current is not { } weapon)
        {
            return false;
        }
        weapon.Ammo = Refill(weapon.Ammo, weapon.AmmoToRefill, weapon.MaxAmmo);
        pickedUp++;
        if (pickupSound is not null && player.weapons.GetComponent<AudioSource>() is { } source)
        {
            source.PlayOneShot(pickupSound);
        }
        return true;
    }

    /// <summary>The reserve after a refill: the refill amount, capped at the weapon's maximum; a reserve already above it stays.</summary>
    public static int Refill(int ammo, int refill, int maxAmmo) => Math.Max(ammo, Math.Min(refill, maxAmmo));

    protected override void Update()
    {
        if (!removeOnPickUp || Player is not { } player)
        {
            return;
        }
        var offset = player.Transform.Position - Transform.Position;
        offset.Y = 0f;
        if (offset.Length() < reach && PickUpItem())
        {
            GameObject.SetActive(false);
        }
    }
}

/// <summary>The ammunition count on screen: the magazine and the reserve ("12 / 48"), or the count alone for a weapon without magazine.</summary>
public sealed class ShooterAmmoText : Behaviour
{
    public Label? label;

    [NonSerialized] public int ammoGui;
    [NonSerialized] public int ammoGui2;
    [NonSerialized] public bool showMags = true;
    [NonSerialized] private int shownGui = int.MinValue;
    [NonSerialized] private int shownGui2 = int.MinValue;
    [NonSerialized] private bool shownMags;

    protected override void Update()
    {
        if (!label.IsAlive() || (ammoGui == shownGui && ammoGui2 == shownGui2 && showMags == shownMags))
        {
            return;
        }
        shownGui = ammoGui;
        shownGui2 = ammoGui2;
        shownMags = showMags;
        label.Text = showMags ? ammoGui + " / " + ammoGui2 : ammoGui2.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
