using System.Globalization;
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// The heads-up distance to the chain's current point, so the player knows how far to go; hidden while no point
/// is shown. The text changes only when the whole metres do.
/// </summary>
public sealed class PointDistanceLabel : Behaviour
{
    public Label? Text;

    /// <summary>Shown with the distance, hidden without a point (the label's own frame, usually).</summary>
    public GameObject? Holder;

    private int shown = -1;

    // Every reading up to the far side of a level, made once: walking about changes the text without garbage.
    private static readonly string[] Readings = [.. Enumerable.Range(0, 2048).Select(static m => m.ToString(CultureInfo.InvariantCulture) + " m")];

    protected override void LateUpdate()
    {
        var target = PointsCollection.Object;
        var player = PlayerControl.Instance;
        // The distance is to the point itself, which may sit anywhere under the object shown. A reached point hides
        // its trigger; its holder may stay, but there is nowhere left to go there.
        var point = target.IsAlive() && target.ActiveInHierarchy ? target.GetComponentInChildren<PointCollision>() : null;
        var visible = point is not null && player.IsAlive();
        if (Holder.IsAlive() && Holder.ActiveSelf != visible)
        {
            Holder.SetActive(visible);
        }
        if (!visible || !Text.IsAlive())
        {
            return;
        }
        var metres = (int)MathF.Round(System.Numerics.Vector3.Distance(point!.Transform.Position, player!.Transform.Position));
        if (metres != shown)
        {
            shown = metres;
            Text.Text = (uint)metres < (uint)Readings.Length ? Readings[metres] : metres.ToString(CultureInfo.InvariantCulture) + " m";
        }
    }
}
