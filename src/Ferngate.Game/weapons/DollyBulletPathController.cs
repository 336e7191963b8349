namespace Ferngate.Game;

/// <summary>A bullet track: it rides with the bullet, so it is always clear.</summary>
public sealed class DollyBulletPathController : DollyPathController
{
    public override bool CheckIfPathISClear(Transform target, float distance, Quaternion orientation) => true;
}
