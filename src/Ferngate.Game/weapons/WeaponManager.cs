namespace Ferngate.Game;

/// <summary>
/// The player's loadout and the equipped weapon. The rig steps <see cref="counter"/> and calls
/// <see cref="SwitchWeapon"/>; the loadout issue fills in the saved choices, models, IK hand-over and counter text.
/// </summary>
public sealed class WeaponManager : Behaviour
{
    public static WeaponManager? Instance;

    /// <summary>Every weapon of the rig, in the order the weapon selection addresses.</summary>
    public List<WeaponReferenceBase> Weapons = [];

    /// <summary>The loadout: entry 0 the secondary, entry 1 the primary, pick-ups after.</summary>
    public List<WeaponReferenceBase> AvailableWeapons = [];

    public int WeaponIndex;

    /// <summary>The loadout entry the weapon-change buttons step from.</summary>
    public int counter;

    public WeaponReferenceBase? currentWeapon;
    public WeaponReferenceBase? newWeapon;

    public void Init() => Instance = this;

    /// <summary>Equips loadout entry <paramref name="desiredIndex"/>; past the last entry it takes entry 0.</summary>
    public void SwitchWeapon(int desiredIndex)
    {
        if (AvailableWeapons.Count == 0)
        {
            return;
        }
        if (desiredIndex > AvailableWeapons.Count - 1)
        {
            desiredIndex = 0;
            WeaponIndex = 0;
        }
        SwitchWeaponWithTargetWeapon(AvailableWeapons[desiredIndex]);
        WeaponIndex = desiredIndex;
    }

    public void SwitchWeaponWithTargetWeapon(WeaponReferenceBase target)
    {
        newWeapon = target;
        currentWeapon = target;
    }

    public WeaponReferenceBase? ReturnCurrentWeapon() => currentWeapon;

    [Serializable]
    public sealed class WeaponStats
    {
        public int curBullets;
        public int maxBullets;
        public float fireRate;
        public AudioSource? shootSound;
    }

    /// <summary>The gun of the left hand, used by pistols.</summary>
    [Serializable]
    public sealed class TwoHandedWeapon
    {
        public GameObject? weaponModel;
    }

    [Serializable]
    public sealed class WeaponReferenceBase
    {
        public string weaponID = "";
        public GameObject? weaponModel;
        public WeaponStats weaponStats = new();
        public int carryingAmmo;
        public int maxAmmo;
        public TwoHandedWeapon twoHandedWeapon = new();
        public bool WeaponLeftHand;
    }
}
