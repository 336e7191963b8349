using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>The kill-all counter: every listed soldier or meat-eater must die.</summary>
public sealed class EnemyCount : ObjectiveCounter
{
    public static EnemyCount? Instance;

    public GameObject? ObjectiveKillAllEnemies;
    public bool KillAllEnemies;
    public Label? EnemyLeft;
    public GameObject? PointForComplete;

    protected override GameObject? Line => ObjectiveKillAllEnemies;

    protected override Label? CountText => EnemyLeft;

    protected override void Register() => Instance = this;

    /// <summary>Counts a soldier the player killed, once per soldier, when the level counts kills.</summary>
    public static void CountKill(CharacterStats? soldier)
    {
        CountSoldier(Instance, Instance.IsAlive() && Instance.KillAllEnemies, soldier);
    }

    /// <summary>Counts a meat-eater the player killed, once per dinosaur; plant-eaters never count here.</summary>
    public static void CountKill(Dino_Stats? dino)
    {
        if (dino.IsAlive() && Instance.IsAlive() && Instance.KillAllEnemies && dino.EnemyNotDied
            && dino.GetComponent<Dino_AI>() is not { Herbivoures: true })
        {
            dino.EnemyNotDied = false;
            Instance.CountOne();
        }
    }

    protected override void OnObjectiveDone()
    {
        if (PointForComplete.IsAlive())
        {
            PointForComplete.SetActive(true);
        }
    }
}
