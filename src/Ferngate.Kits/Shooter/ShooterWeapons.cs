namespace Ferngate.Kits.Shooter;

/// <summary>
/// The rig's weapon list: the weapon objects by slot in <see cref="weaponOrder"/>, the two carried slots
/// (<see cref="firstWeapon"/>, <see cref="secondWeapon"/>) and whatever else is owned, selection by number or by
/// stepping, a short switch, and the off-hand grenade throw (hold G: the grenade is drawn, thrown on release, and
/// the weapon in hand comes back). Also holds what the weapons share: the shade tint and sun, the flash's colour
/// under water, the sprint switch time and the three weapon sound sources.
/// </summary>
public sealed class ShooterWeapons : Behaviour
{
    public GameObject?[] weaponOrder = [];
    public int firstWeapon = 1;
    public int secondWeapon;
    public int grenadeWeapon = -1;
    public float switchTime = 0.3f;
    public Color shadeColor = new(0.55f, 0.55f, 0.6f);
    public Transform? sunLightObj;
    public Color waterMuzzleFlashColor = new(0.6f, 0.8f, 1f, 1f);

    [NonSerialized] public int currentWeapon = -1;
    [NonSerialized] public bool switching;
    [NonSerialized] public bool pullGrenadeState;
    [NonSerialized] public bool offhandThrowActive;
    [NonSerialized] public bool grenadeThrown;
    [NonSerialized] public bool displayingGrenade;
    [NonSerialized] public float sprintSwitchTime;

    [NonSerialized] private float switchEnd;
    [NonSerialized] private int pending = -1;
    [NonSerialized] private int weaponBeforeThrow = -1;
    [NonSerialized] private float thrownAt = -1f;

    public IShooterWeapon? Current => WeaponAt(currentWeapon);

    public IShooterWeapon? WeaponAt(int slot) =>
        slot >= 0 && slot < weaponOrder.Length && weaponOrder[slot] is { } go && go.IsAlive() ? go.GetComponent<IShooterWeapon>() : null;

    protected override void Start()
    {
        for (var i = 0; i < weaponOrder.Length; i++)
        {
            if (weaponOrder[i] is { } go && go.IsAlive())
            {
                go.SetActive(false);
            }
        }
        var first = WeaponAt(firstWeapon) is { HaveWeapon: true } ? firstWeapon : NextOwned(0, 1);
        if (first >= 0)
        {
            Show(first);
        }
    }

    /// <summary>Starts a switch to the slot; refused for a slot not owned or already in hand.</summary>
    public bool SelectWeapon(int slot)
    {
        if (slot == currentWeapon || WeaponAt(slot) is not { HaveWeapon: true } || switching)
        {
            return false;
        }
        Current?.CancelWeaponPull(false);
        switching = true;
        switchEnd = Time.GameTime + switchTime;
        pending = slot;
        if (weaponOrder[currentWeapon] is { } old && old.IsAlive())
        {
            old.SetActive(false);
        }
        return true;
    }

    public void Tick(ShooterPlayer player)
    {
        if (switching && Time.GameTime >= switchEnd)
        {
            Show(pending);
            switching = false;
        }
        var input = player.input;
        if (input is null)
        {
            return;
        }
        Throw(player, input);
        if (offhandThrowActive)
        {
            return;
        }
        if (input.selectPress >= 0)
        {
            SelectWeapon(input.selectPress);
        }
        else if (input.nextPress || input.previousPress)
        {
            var next = NextOwned(currentWeapon + (input.nextPress ? 1 : -1), input.nextPress ? 1 : -1);
            if (next >= 0)
            {
                SelectWeapon(next);
            }
        }
    }

    private void Throw(ShooterPlayer player, ShooterInput input)
    {
        if (!offhandThrowActive)
        {
            if (input.grenadeHold && !switching && grenadeWeapon != currentWeapon && WeaponAt(grenadeWeapon) is { HaveWeapon: true, Ammo: > 0 })
            {
                weaponBeforeThrow = currentWeapon;
                offhandThrowActive = true;
                pullGrenadeState = true;
                grenadeThrown = false;
                thrownAt = -1f;
                Current?.CancelWeaponPull(false);
                if (weaponOrder[currentWeapon] is { } old && old.IsAlive())
                {
                    old.SetActive(false);
                }
                Show(grenadeWeapon);
            }
            return;
        }
        if (pullGrenadeState && !input.grenadeHold)
        {
            pullGrenadeState = false;
        }
        if (grenadeThrown && thrownAt < 0f)
        {
            thrownAt = Time.GameTime;
        }
        // Back to the weapon in hand once the grenade has left (or the throw came to nothing).
        if ((thrownAt >= 0f && Time.GameTime - thrownAt > 0.4f) || (!pullGrenadeState && !grenadeThrown && WeaponAt(grenadeWeapon) is { Ammo: <= 0 }))
        {
            offhandThrowActive = false;
            grenadeThrown = false;
            if (weaponOrder[grenadeWeapon] is { } g && g.IsAlive())
            {
                g.SetActive(false);
            }
            if (WeaponAt(weaponBeforeThrow) is { } back)
            {
                if (back is IOffhandThrowAware aware)
                {
                    aware.ReturnFromOffhandThrow();
                }
                Show(weaponBeforeThrow);
            }
        }
    }

    private void Show(int slot)
    {
        if (WeaponAt(slot) is not { } weapon)
        {
            return;
        }
        currentWeapon = slot;
        weaponOrder[slot]!.SetActive(true);
        // The weapon reads "switching" as the moment of its selection.
        switching = true;
        weapon.InitializeWeapon();
        switching = false;
    }

    private int NextOwned(int from, int step)
    {
        var n = weaponOrder.Length;
        for (var k = 0; k < n; k++)
        {
            var i = (((from + (k * step)) % n) + n) % n;
            if (i != grenadeWeapon && WeaponAt(i) is { HaveWeapon: true })
            {
                return i;
            }
        }
        return -1;
    }
}

/// <summary>A weapon that readies faster when it comes back after an off-hand throw.</summary>
public interface IOffhandThrowAware
{
    void ReturnFromOffhandThrow();
}
