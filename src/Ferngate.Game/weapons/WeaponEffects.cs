namespace Ferngate.Game;

/// <summary>Impact and explosion effects of every weapon. The effects issue fills them in.</summary>
public sealed class WeaponEffects : Behaviour
{
    public static WeaponEffects? Instance;

    /// <summary>Decals, particles and the impact noise where a shot lands; always true.</summary>
    public bool ImpactEffects(Collider hitcol, Vector3 hitPoint, bool NpcAttack, bool meleeAttack, Vector3 rayNormal) => true;

    /// <summary>The blast's particles at <paramref name="position"/>.</summary>
    public void ExplosionEffect(Vector3 position)
    {
    }

    protected override void Awake() => Instance = this;
}
