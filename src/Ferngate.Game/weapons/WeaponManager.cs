/*
 * Swaps the player's held weapon by switching rig objects on and off and setting the pose to
 * match. Init fills the loadout from Weapons, hides the whole rig and makes the first switch.
 * SwitchWeapon turns a loadout index into a record, and SwitchWeaponWithTargetWeapon does the
 * swap: old parts off, pose flags by weapon id, record to the gun, new parts on, then counter and
 * icon. The pose flags are static fields of IK_Handler_Player, so they are shared, not kept per
 * player. Init also looks up playerIK and handleShooting; a switch made without them skips their
 * steps.
 */
namespace Ferngate.Game;

/// <summary>
/// The player's loadout and the equipped weapon. <see cref="Init"/> builds the loadout from the two saved
/// choices (entry 0 the secondary, entry 1 the primary); the rig steps <see cref="counter"/> and calls
/// <see cref="SwitchWeapon"/>. The equipped weapon's parts and numbers go to <see cref="HandleShooting"/>.
/// </summary>
public sealed class WeaponManager : Behaviour
{
    /// <summary>
    /// Last writer wins: Init sets it, and YardExplosives.Start points it at the yard gun's
    /// manager.
    /// </summary>
    public static WeaponManager? Instance;

    /// <summary>Pistol handling: locomotion, second gun, relaxed hold.</summary>
    public static readonly HashSet<string> PistolIds =
        ["Colt", "UZI", "Skorpion", "DesertEagle", "FiveSen", "Berreta", "Sig", "M92", "Uzi", "Eagle"];

    /// <summary>
    /// Ids match by exact case, which is why the pistol set can hold both "UZI" and "Uzi". An id in
    /// neither set still swaps models, counter and icon, but keeps the previous weapon's locomotion
    /// and IK flags.
    /// </summary>
    public static readonly HashSet<string> RifleIds =
        ["AR15", "G36", "FNScar", "Bar", "M3", "Bozoka", "Ak47", "Mp5", "HMG", "HMG2", "RPK"];

    // Saved item numbers 1..8 of the selection screen's two pages, as indices of Weapons.
    private static readonly int[] SecondaryChoice = [0, 1, 2, 3, 4, 5, 6, 7];
    /// <summary>
    /// Saved 1 gives Weapons[16], saved 2 gives Weapons[9]. Reordering Weapons therefore changes
    /// what a saved number selects, and the list needs 17 entries for the whole table to resolve.
    /// </summary>
    private static readonly int[] PrimaryChoice = [16, 9, 12, 10, 11, 15, 13, 14];

    /// <summary>Every weapon of the rig, in the order the weapon selection addresses.</summary>
    public List<WeaponReferenceBase> Weapons = [];

    /// <summary>The loadout: entry 0 the secondary, entry 1 the primary, pick-ups after.</summary>
    public List<WeaponReferenceBase> AvailableWeapons = [];

    /// <summary>
    /// Holds an index of Weapons while AddChoice runs, and an index of AvailableWeapons once
    /// SwitchWeapon has finished.
    /// </summary>
    public int WeaponIndex;

    /// <summary>The loadout entry the weapon-change buttons step from.</summary>
    public int counter;

    public WeaponReferenceBase? currentWeapon;
    /// <summary>
    /// The incoming record, set before currentWeapon: during a swap the two differ, afterwards they
    /// are the same.
    /// </summary>
    public WeaponReferenceBase? newWeapon;
    public IK_Handler_Player? playerIK;
    public HandleShooting? handleShooting;
    public GameObject? CanvasWeaponText;
    public GameObject? CanvasWeaponImage;
    /// <summary>
    /// Used up by the first pistol or rifle equipped, which appears without the change animation.
    /// </summary>
    public bool FirstTime = true;
    public int MaxWeapons;

    public void Init()
    {
        Instance = this;
        playerIK = GetComponent<IK_Handler_Player>();
        // Without active IK the loadout stays as it was and no weapon is equipped, though Instance
        // is already set.
        if (!playerIK.IsAlive() || !playerIK.ActiveIK)
        {
            return;
        }
        handleShooting = GetComponent<HandleShooting>();
        // The secondary goes first because position in the loadout is its meaning: entry 0, then
        // the primary as entry 1.
        AddChoice(PlayerPrefs.GetInt("SWeaponSelectedIndex"), SecondaryChoice);
        AddChoice(PlayerPrefs.GetInt("WeaponSelectedIndex"), PrimaryChoice);
        // Must come before the first switch, which hides only currentWeapon's parts and so would
        // leave the rest of the rig visible.
        DisableAllWeapons();
        if (PlayerPrefs.GetInt("LevelSelected") == 1)
        {
            SwitchWeapon(0);
            return;
        }
        // After a valid primary choice the index is 9 to 16, past a two-entry loadout, so
        // SwitchWeapon falls back to entry 0.
        SwitchWeapon(WeaponIndex);
        ButtonController.NextWeapon = true;
    }

    /// <summary>
    /// Maps a saved number from 1 to the table's length; saved 2 with PrimaryChoice adds
    /// Weapons[9]. Any other number leaves WeaponIndex as it stood before the call.
    /// </summary>
    private void AddChoice(int saved, int[] table)
    {
        if (saved >= 1 && saved <= table.Length)
        {
            WeaponIndex = table[saved - 1];
        }
        if (WeaponIndex >= 0 && WeaponIndex < Weapons.Count)
        {
            AvailableWeapons.Add(Weapons[WeaponIndex]);
        }
        else
        {
            // Nothing is added here, so later entries move up: if the secondary fails, the primary
            // becomes entry 0.
            Debug.LogError($"WeaponManager on {GameObject.Path}: Weapons has no entry {WeaponIndex} (data/prefabs/player, field Weapons)");
        }
    }

    /// <summary>Equips loadout entry <paramref name="desiredIndex"/>; past the last entry it takes entry 0.</summary>
    public void SwitchWeapon(int desiredIndex)
    {
        if (AvailableWeapons.Count == 0)
        {
            return;
        }
        // Negative indices wrap to 0 as well: with two entries, 2 and -1 both equip entry 0. The
        // counter field is not touched.
        if (desiredIndex > AvailableWeapons.Count - 1 || desiredIndex < 0)
        {
            desiredIndex = 0;
            WeaponIndex = 0;
        }
        var entry = AvailableWeapons[desiredIndex];
        // The lookup returns the first record with that id, so of two entries sharing an id the
        // earlier one is equipped.
        SwitchWeaponWithTargetWeapon(ReturnWeaponWithID(entry.weaponID) ?? entry);
        WeaponIndex = desiredIndex;
    }

    public WeaponReferenceBase? ReturnWeaponWithID(string weaponID)
    {
        // A plain walk: a weapon switch mid-fight makes no closure.
        foreach (var w in AvailableWeapons)
        {
            if (w.weaponID == weaponID)
            {
                return w;
            }
        }
        return null;
    }

    /// <summary>
    /// Also accepts the weapon already held: its parts go off and on again, which
    /// UpdateCanvasBullets relies on. Hiding the old before showing the new is what makes that
    /// work.
    /// </summary>
    public void SwitchWeaponWithTargetWeapon(WeaponReferenceBase target)
    {
        if (currentWeapon is { } old && old.weaponModel.IsAlive())
        {
            old.weaponModel.SetActive(false);
            Show(old.ikHolder, false);
            Show(old.IkHolderWithoutAim, false);
            Show(old.twoHandedWeapon.weaponModel, false);
        }
        newWeapon = target;
        var buttons = ButtonController.Instance;
        if (PistolIds.Contains(target.weaponID))
        {
            ChangeAnimation();
            PistolLocomotion();
            Show(buttons.IsAlive() ? buttons.TwoGunButtonObj : null, true);
            IK_Handler_Player.CurAimWeightSpeed = 2;
            IK_Handler_Player.TwoHandedWeapon = false;
            // The second gun needs both a model and WeaponLeftHand; otherwise the flag stays at
            // the false set just above.
            if (target.twoHandedWeapon.weaponModel.IsAlive() && target.WeaponLeftHand)
            {
                target.twoHandedWeapon.weaponModel.SetActive(true);
                IK_Handler_Player.TwoHandedWeapon = true;
            }
            IK_Handler_Player.TargetWieghtInverse = false;
        }
        else if (RifleIds.Contains(target.weaponID))
        {
            ChangeAnimation();
            RifleLocomotion();
            Show(buttons.IsAlive() ? buttons.TwoGunButtonObj : null, false);
            IK_Handler_Player.CurAimWeightSpeed = 3;
            IK_Handler_Player.TwoHandedWeapon = true;
            // Child 0 is the right shoulder and child 1 the left, so their order in the prefab
            // matters. With fewer than two children the previous handlers stay. They are assigned
            // before init() runs.
            if (playerIK.IsAlive() && target.IkHolderWithoutAim.IsAlive() && target.IkHolderWithoutAim.Transform.ChildCount >= 2)
            {
                playerIK.RightShoulderIkHandler = target.IkHolderWithoutAim.Transform.GetChild(0).GameObject;
                playerIK.LeftShoulderIkHandler = target.IkHolderWithoutAim.Transform.GetChild(1).GameObject;
            }
            IK_Handler_Player.TargetWieghtInverse = true;
            if (playerIK.IsAlive())
            {
                playerIK.init();
            }
        }
        Show(target.ikHolder, true);
        // The relaxed hold's pivots must run to keep their hand targets on the shoulders.
        Show(target.IkHolderWithoutAim, true);
        // TakeWeapon runs while currentWeapon is still the outgoing record and the new model is
        // not yet shown.
        if (handleShooting.IsAlive())
        {
            handleShooting.TakeWeapon(target);
        }
        Show(target.weaponModel, true);
        currentWeapon = target;
        WriteCounter();
        if (CanvasWeaponImage.IsAlive())
        {
            var icons = CanvasWeaponImage.Transform;
            // Icon objects must be named exactly like the weaponID; with no match every icon is
            // hidden.
            for (var i = 0; i < icons.ChildCount; i++)
            {
                var icon = icons.GetChild(i);
                icon.GameObject.SetActive(icon.Name == target.weaponID);
            }
        }
    }

    /// <summary>The heads-up counter: the equipped record's magazine, "/", its spare bullets.</summary>
    public void WriteCounter()
    {
        if (currentWeapon is { } w)
        {
            Hud.SetCounter(CanvasWeaponText, w.weaponStats.curBullets, w.carryingAmmo);
        }
    }

    private void ChangeAnimation()
    {
        if (FirstTime)
        {
            FirstTime = false;
            return;
        }
        if (playerIK.IsAlive())
        {
            // Clears both the target and the current weight, so no aim carries over from the old
            // weapon.
            playerIK.targetAimWeight = 0f;
            playerIK.curAimWeight = 0f;
        }
        var anim = GetComponent<Animator>();
        if (!anim.IsAlive())
        {
            return;
        }
        anim.SetLayerWeight(1, 1f);
        // Also true when there is no StateManager. While lying down the clips are skipped and only
        // the bool is set.
        if (StateManager.Instance is not { layingdown: true })
        {
            anim.Play("Empty");
            anim.Play("ChangeWeapon");
        }
        anim.SetBool("ChangeWeapon", true);
    }

    public WeaponReferenceBase? ReturnCurrentWeapon() => currentWeapon;

    public void PistolLocomotion() => Locomotion(pistol: true);

    public void RifleLocomotion() => Locomotion(pistol: false);

    private void Locomotion(bool pistol)
    {
        if (GetComponent<Animator>() is { } anim)
        {
            anim.SetBool("RifleLocomotion", !pistol);
            anim.SetBool("PistolLocomotion", pistol);
        }
    }

    /// <summary>After ammunition was added: equips loadout entry <see cref="WeaponIndex"/> again with its new numbers.</summary>
    public void UpdateCanvasBullets()
    {
        // Guards against an empty loadout or an index that still refers to Weapons.
        if (WeaponIndex < 0 || WeaponIndex >= AvailableWeapons.Count)
        {
            return;
        }
        if (ReturnWeaponWithID(AvailableWeapons[WeaponIndex].weaponID) is { } weapon)
        {
            SwitchWeaponWithTargetWeapon(weapon);
        }
    }

    /// <summary>
    /// Walks Weapons rather than the loadout, so unchosen weapons are hidden too. currentWeapon is
    /// left unchanged.
    /// </summary>
    public void DisableAllWeapons()
    {
        foreach (var weapon in Weapons)
        {
            Show(weapon.weaponModel, false);
            Show(weapon.ikHolder, false);
            Show(weapon.IkHolderWithoutAim, false);
            Show(weapon.twoHandedWeapon.weaponModel, false);
        }
    }

    /// <summary>
    /// Skips missing objects, so a record may leave optional parts unset.
    /// </summary>
    private static void Show(GameObject? go, bool on)
    {
        if (go.IsAlive())
        {
            go.SetActive(on);
        }
    }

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
        public Animator? modelAnimator;
        public ParticleSystem[] muzzle = [];
        public GameObject? muzzleLight;
        public Transform? bulletSpawner;
        public Transform? casingSpawner;
        public GameObject? casingTemplate;
    }

    /// <summary>
    /// A class, so Weapons and AvailableWeapons share the same object and ammunition spent through
    /// one shows in the other.
    /// </summary>
    [Serializable]
    public sealed class WeaponReferenceBase
    {
        /// <summary>
        /// The key for the pose sets, the loadout lookup and the icon name.
        /// </summary>
        public string weaponID = "";
        public GameObject? weaponModel;
        public Animator? modelAnimator;
        public GameObject? ikHolder;
        public GameObject? IkHolderWithoutAim;
        public ParticleSystem[] muzzle = [];
        public GameObject? muzzleLight;
        public Transform? bulletSpawner;
        public Transform? casingSpawner;
        public WeaponStats weaponStats = new();
        public GameObject? casingTemplate;
        /// <summary>
        /// Spare bullets outside the magazine; the total is this plus weaponStats.curBullets.
        /// </summary>
        public int carryingAmmo;
        public int maxAmmo;
        /// <summary>
        /// Must not be null: switching and hiding read its weaponModel unchecked. A weapon without
        /// a second gun leaves that model empty.
        /// </summary>
        public TwoHandedWeapon twoHandedWeapon = new();
        public GameObject? pickableTemplate;
        public bool LightWeightWeapon;
        public bool WeaponLeftHand;
        public float Damage;
        public bool NotAutomatic;
        public bool CoverLeftHand;
        public bool SlowMooBullletEnable;
        public bool HeavyMachineGun;
        public bool AutomaticWeapon;
    }
}
