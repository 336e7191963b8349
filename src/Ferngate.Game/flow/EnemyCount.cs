// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The kill-all objective: soldiers and meat-eaters left to kill.</summary>
public sealed class EnemyCount : Behaviour
{
    public static EnemyCount? Instance;

    public int Counter;

    public bool KillAllEnemies;

    public Ferngate.Engine.UI.Label? EnemyLeft;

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
