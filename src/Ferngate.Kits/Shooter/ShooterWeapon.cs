namespace Ferngate.Kits.Shooter;

/// <summary>
/// What the rig asks of a weapon object: the game's weapon component answers. The rig selects, reloads and cancels
/// through this, and the ammunition pick-up refills through it; the weapon's own frame step runs from the rig's
/// frame so that input, look and movement are always read first.
/// </summary>
public interface IShooterWeapon
{
    int WeaponNumber { get; }

    bool HaveWeapon { get; set; }

    /// <summary>Reserve bullets; for a weapon without magazine, its bullets.</summary>
    int Ammo { get; set; }

    int AmmoToRefill { get; }

    int MaxAmmo { get; }

    /// <summary>The field of view while zoomed.</summary>
    float ZoomFov { get; }

    bool CanZoom { get; }

    bool IsMelee { get; }

    void InitializeWeapon();

    bool CheckForReload();

    void CancelWeaponPull(bool neutralAnim);

    void Fire();

    void FrameStep();

    void AfterFrame();
}
