// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The gun-crew objective: turret gunners left to kill.</summary>
public sealed class EnemyCount1 : Behaviour
{
    public static EnemyCount1? Instance;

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
