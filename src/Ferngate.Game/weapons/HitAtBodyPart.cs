namespace Ferngate.Game;

/// <summary>
/// Marks one hit collider of a dinosaur's body: which part it is and whose body it belongs to. Readers take
/// the first flag set in the order head, arm, leg, chest, tail.
/// </summary>
public sealed class HitAtBodyPart : Behaviour
{
    public bool HeadShoot;

    public bool LegShoot;

    public bool ArmShoot;

    public bool ChestShoot;

    public bool TailShoot;

    public GameObject? ParentObj;
}
