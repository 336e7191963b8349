namespace Ferngate.Game;

/// <summary>A weapon pick-up: the player walking in adds <c>Weapons[WeaponIndex]</c> to the loadout and equips it.</summary>
public sealed class EquibWeapon : Behaviour
{
    public int WeaponIndex;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != 11 || WeaponManager.Instance is not { } manager || !manager.IsAlive())
        {
            return;
        }
        if (WeaponIndex < 0 || WeaponIndex >= manager.Weapons.Count)
        {
            Debug.LogError($"EquibWeapon on {GameObject.Path}: WeaponIndex {WeaponIndex} is not in the player's Weapons");
            return;
        }
        if (SoundEffectsHelper.Instance is { } sounds && sounds.IsAlive())
        {
            sounds.AmmoPickupSoundEffect();
        }
        manager.AvailableWeapons.Add(manager.Weapons[WeaponIndex]);
        // Equip the entry just added, not whatever loadout entry shares the Weapons index.
        manager.SwitchWeapon(manager.AvailableWeapons.Count - 1);
        ButtonController.NextWeapon = true;
        Destroy(GameObject);
    }
}
