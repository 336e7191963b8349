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

    protected override void LateUpdate()
    {
        var target = PointsCollection.Object;
        var player = PlayerControl.Instance;
        // A reached point hides its trigger; its holder may stay, but there is nowhere left to go there.
        var visible = target.IsAlive() && target.ActiveInHierarchy && player.IsAlive() && target.GetComponentInChildren<PointCollision>() is not null;
        if (Holder.IsAlive() && Holder.ActiveSelf != visible)
        {
            Holder.SetActive(visible);
        }
        if (!visible || !Text.IsAlive())
        {
            return;
        }
        var metres = (int)MathF.Round(System.Numerics.Vector3.Distance(target!.Transform.Position, player!.Transform.Position));
        if (metres != shown)
        {
            shown = metres;
            Text.Text = metres.ToString(CultureInfo.InvariantCulture) + " m";
        }
    }
}
