// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>A bullet-camera track and whether it may be used from here.</summary>
public abstract class DollyPathController : Behaviour
{
    public virtual bool CheckIfPathISClear(Transform target, float distance, Quaternion orientation) => true;
}
