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

    // A destroyed collider sends no trigger exit: the sight hears of it here.
    protected override void OnDestroy()
    {
        if (PlayerAutoTargetSight.Instance is { } sight && sight.IsAlive())
        {
            sight.trackingTargets.Remove(GameObject);
        }
    }
}
