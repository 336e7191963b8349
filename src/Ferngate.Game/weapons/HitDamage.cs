namespace Ferngate.Game;

/// <summary>What one of the player's hits takes from a dinosaur: the weapon's damage, times the part's factor.</summary>
public static class HitDamage
{
    /// <summary>A head hit of any rifle, or of a heavy pistol, drops a raptor at once.</summary>
    public const float HeadFactor = 4f;

    public static float Of(float weaponDamage, HitAtBodyPart? part) =>
        part is { HeadShoot: true } ? weaponDamage * HeadFactor : weaponDamage;
}
