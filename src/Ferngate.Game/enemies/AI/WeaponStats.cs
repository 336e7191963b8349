namespace Ferngate.Game.AI;

/// <summary>A soldier weapon's figures; soldiers never run dry, so only the shot sound is used.</summary>
[Serializable]
public class WeaponStats
{
    public int curBullets = 30;
    public int maxBullets = 30;
    public float fireRate = 0.4f;
    public AudioClip? shootSound;
}
