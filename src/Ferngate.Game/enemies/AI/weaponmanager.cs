/*
 * Keeps one weapon rig shown at a time and passes its targets to the aim IK and its flashes and
 * sound to the attack behaviour. Init finds both receivers among the parents, hides the rigs and
 * picks the first one. Both switch methods end in Hold, which does the swap and records
 * currentWeapon. Receivers that were not found are skipped, so a switch made before Init changes
 * only the models.
 */
namespace Ferngate.Game.AI;

/// <summary>
/// The soldier's weapon set, on a child of the soldier: shows the chosen rig and hands its targets to the aim
/// IK and its muzzle flashes and shot sound to the attack behaviour.
/// </summary>
#pragma warning disable CS8981 // the soldier code names its weapon set so
public class weaponmanager : Behaviour
#pragma warning restore CS8981
{
    public int maxWeapons = 2;
    public List<WeaponReferences> availableWeapons = [];
    /// <summary>
    /// Init reads this as an index into Weapons; after that it indexes availableWeapons.
    /// </summary>
    public int weaponIndex;
    public List<WeaponReferences> Weapons = [];
    public WeaponReferences? currentWeapon;
    public IKHandler? ikHandler;
    public AttackBehavior? attBehaviour;
    public Transform? weaponHolder;
    public bool HoldWeapon = true;

    public void Init()
    {
        ikHandler = GetComponentInParent<IKHandler>();
        if (!HoldWeapon)
        {
            return;
        }
        weaponHolder = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (ikHandler is not null)
        {
            ikHandler.weaponHolder = weaponHolder;
        }
        attBehaviour = GetComponentInParent<AttackBehavior>();
        if (Weapons.Count == 0)
        {
            return;
        }
        // A weapon index the set does not have means the first weapon.
        var index = weaponIndex >= 0 && weaponIndex < Weapons.Count ? weaponIndex : 0;
        // The start weapon joins the available list, which SwitchWeapon indexes. With weaponIndex
        // 2 and that list empty, Weapons[2] lands at 0, and SwitchWeapon(2) falls back to 0 and
        // finds it there.
        availableWeapons.Add(Weapons[index]);
        // Must precede the switch: it collects the muzzle flashes that Hold passes on, and would
        // hide the chosen rig if it ran later.
        CloseAllWeapons();
        SwitchWeapon(weaponIndex);
    }

    public void CloseAllWeapons()
    {
        foreach (var w in Weapons)
        {
            if (w.weaponModel.IsAlive())
            {
                w.muzzle = w.weaponModel.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
                w.weaponModel.SetActive(false);
            }
            if (w.ikHolder.IsAlive())
            {
                w.ikHolder.SetActive(false);
            }
        }
    }

    public void SwitchWeapon(int desiredIndex)
    {
        if (desiredIndex < 0 || desiredIndex >= availableWeapons.Count)
        {
            weaponIndex = 0;
            desiredIndex = 0;
        }
        if (availableWeapons.Count == 0)
        {
            return;
        }
        Hold(availableWeapons[desiredIndex]);
        weaponIndex = desiredIndex;
    }

    public void SwitchWeaponWithTargetWeapon(WeaponReferences targetWeapon) => Hold(targetWeapon);

    /// <summary>
    /// Searches the whole set, not just the available weapons. The last match wins on a duplicate
    /// id, and no match gives null.
    /// </summary>
    public WeaponReferences? ReturnWeaponWithID(string weaponID)
    {
        WeaponReferences? found = null;
        foreach (var w in Weapons)
        {
            if (w.weaponId == weaponID)
            {
                found = w;
            }
        }
        return found;
    }

    public WeaponReferences? ReturnCurrentWeapon() => currentWeapon;

    private void Hold(WeaponReferences w)
    {
        // The old rig is hidden before the new one is shown, so choosing the held weapon again
        // leaves it visible.
        if (currentWeapon is { } old)
        {
            old.weaponModel?.SetActive(false);
            old.ikHolder?.SetActive(false);
        }
        if (ikHandler is { } ik)
        {
            ik.rightHandIkTarget = w.rightHandTarget;
            ik.rightHandIKRotation = w.rightHandRotation;
            ik.leftHandIkTarget = w.leftHandTarget;
            ik.overrideLookTarget = w.lookTarget;
        }
        if (attBehaviour is { } attack)
        {
            attack.modelAnim = w.modelAnimator;
            attack.muzzleFire = w.muzzle;
            if (attack.TakeAudioSource() is { } source)
            {
                source.Clip = w.weaponStats.shootSound;
            }
        }
        if (ikHandler is { } handler)
        {
            handler.leftElbowTarget = w.leftElbowTarget;
            handler.rightElbowTarget = w.rightElbowTarget;
            handler.LHIK_dis_notAiming = w.dis_LHIK_notAiming;
            if (w.dis_LHIK_notAiming)
            {
                // Drops the left hand at once; a rig without the flag leaves the weight as it
                // stands.
                handler.leftHandIKweight = 0f;
            }
        }
        w.weaponModel?.SetActive(true);
        w.ikHolder?.SetActive(true);
        currentWeapon = w;
    }
}
