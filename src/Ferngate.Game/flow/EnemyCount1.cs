using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>The gun-crew counter (layer 28): every listed crew must die.</summary>
public sealed class EnemyCount1 : ObjectiveCounter
{
    public static EnemyCount1? Instance;

    public GameObject? ObjectiveKillAllEnemies;
    public bool KillAllEnemies;
    public Label? EnemyLeft;

    protected override GameObject? Line => ObjectiveKillAllEnemies;

    protected override Label? CountText => EnemyLeft;

    protected override void Register() => Instance = this;

    /// <summary>Counts a gun crew the player killed, once per crew, when the level counts them.</summary>
    public static void CountKill(CharacterStats? crew)
    {
        if (crew.IsAlive() && Instance.IsAlive() && Instance.KillAllEnemies && crew.EnemyNotDied)
        {
            crew.EnemyNotDied = false;
            Instance.CountOne();
        }
    }
}
