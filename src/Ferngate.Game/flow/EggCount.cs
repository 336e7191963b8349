using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>The egg counter: every listed egg must be destroyed. Unset objective ticks count as done.</summary>
public sealed class EggCount : ObjectiveCounter
{
    public static EggCount? Instance;

    public GameObject? ObjectiveDestroyAllEggs;
    public bool DestroyAllEggs;
    public Label? EggLeft;

    protected override GameObject? Line => ObjectiveDestroyAllEggs;

    protected override Label? CountText => EggLeft;

    protected override bool UnsetCountsAsDone => true;

    protected override void Register() => Instance = this;

    /// <summary>Counts a destroyed egg; false when the level has no egg counter (the egg still breaks).</summary>
    public static bool CountEgg()
    {
        if (!Instance.IsAlive())
        {
            return false;
        }
        Instance.CountOne();
        return true;
    }
}
