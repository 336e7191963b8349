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

    /// <summary>
    /// A soldier's kill counts once, whatever killed him: his flag clears even where the level counts no kills,
    /// so no later path counts him again.
    /// </summary>
    public static void CountKill(CharacterStats? soldier)
    {
        if (!soldier.IsAlive() || !soldier.EnemyNotDied)
        {
            return;
        }
        soldier.EnemyNotDied = false;
        CountOneKill();
    }

    /// <summary>A dinosaur's kill counts once: a plant-eater against the herd, any other against the kill-all.</summary>
    public static void CountKill(Dino_Stats? dino)
    {
        if (!dino.IsAlive() || !dino.EnemyNotDied)
        {
            return;
        }
        dino.EnemyNotDied = false;
        if (dino.GetComponent<Dino_AI>() is { Herbivoures: true })
        {
            HerbiDinoLeft.CountLoss();
            return;
        }
        CountOneKill();
    }

    private static void CountOneKill()
    {
        if (Instance.IsAlive() && Instance.KillAllEnemies)
        {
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
