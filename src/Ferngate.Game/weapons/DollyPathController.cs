using Ferngate.Kits.CameraRig;

namespace Ferngate.Game;

/// <summary>A bullet-camera track and whether it may be used from here.</summary>
public abstract class DollyPathController : Behaviour
{
    /// <summary>The track template that the sequence copies.</summary>
    public DollyPath? path;

    /// <summary>The volume that must be free for the track to be used.</summary>
    public BoxCollider? boxCollider;

    public virtual bool CheckIfPathISClear(Transform target, float distance, Quaternion orientation) => true;

    // Templates sit in an inactive holder and never wake: their parts are found when first asked for.
    public DollyPath? Path => path.IsAlive() ? path : path = GetComponent<DollyPath>();

    public BoxCollider? Box => boxCollider.IsAlive() ? boxCollider : boxCollider = GetComponent<BoxCollider>();
}
