/*
 * Rejects a target's camera track as soon as one collider overlapping its box, placed at the
 * target, lies on a layer in an excluded mask.
 */
namespace Ferngate.Game;

/// <summary>A target track: usable when its box, placed at the target, holds nothing on an excluded layer.</summary>
public sealed class DollyEnemyPathController : DollyPathController
{
    public LayerMask[] excludedMasks = [];

    [NonSerialized]
    private readonly Collider[] found = new Collider[32];

    public override bool CheckIfPathISClear(Transform target, float distance, Quaternion orientation)
    {
        if (Box is not { } box || !target.IsAlive())
        {
            return true;
        }
        var centre = target.Position + box.Center;
        var half = box.Size * 0.5f;
        var n = Physics.OverlapBoxNonAlloc(centre, half, found, orientation);
        // Only the first n entries belong to this query; later ones may be left from an earlier
        // call.
        for (var i = 0; i < n; i++)
        {
            var layer = found[i].GameObject.Layer;
            foreach (var mask in excludedMasks)
            {
                // Layer 3 tests bit 1 << 3 = 8, which a mask of 12 contains.
                if ((mask.Value & (1 << layer)) != 0)
                {
                    Debug.Log(found[i].GameObject.Name);
                    Debug.Log("not free");
                    return false;
                }
            }
        }
        return true;
    }
}
