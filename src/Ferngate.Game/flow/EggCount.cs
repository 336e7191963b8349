// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The egg objective: eggs left to break.</summary>
public sealed class EggCount : Behaviour
{
    public static EggCount? Instance;

    public int Counter;

    public Ferngate.Engine.UI.Label? EggLeft;

    /// <summary>How often the objective was reported done; the full class ticks the objective instead.</summary>
    [NonSerialized]
    public int PanelCalls;

    public void ActiveObjectivePanel() => PanelCalls++;

    protected override void Awake()
    {
        Instance = this;
        Counter = Transform.ChildCount;
    }
}
