namespace Ferngate.Game;

/// <summary>An ammunition pick-up; the player's trigger plays the sound, calls <see cref="AmmoPickup"/> and removes it.</summary>
public sealed class AmmoItem : Behaviour
{
    /// <summary>Refills every loadout weapon to its own maxima; the launcher gets one rocket and three spare.</summary>
    public void AmmoPickup()
    {
        if (WeaponManager.Instance is not { } manager || !manager.IsAlive())
        {
            return;
        }
        foreach (var weapon in manager.AvailableWeapons)
        {
            if (weapon.weaponID == "Bozoka")
            {
                weapon.weaponStats.curBullets = 1;
                weapon.carryingAmmo += 3;
            }
            else
            {
                weapon.weaponStats.curBullets = weapon.weaponStats.maxBullets;
                weapon.carryingAmmo = weapon.maxAmmo;
            }
        }
        manager.UpdateCanvasBullets();
        Destroy(GameObject);
    }
}
