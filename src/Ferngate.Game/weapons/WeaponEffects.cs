namespace Ferngate.Game;

/// <summary>Impact and explosion effects of every weapon. The effects issue fills it in.</summary>
public sealed class WeaponEffects : Behaviour
{
    public static WeaponEffects? Instance;

    protected override void Awake() => Instance = this;
}
