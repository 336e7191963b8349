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

    protected override void Awake()
    {
        path ??= GetComponent<DollyPath>();
        boxCollider ??= GetComponent<BoxCollider>();
    }
}
