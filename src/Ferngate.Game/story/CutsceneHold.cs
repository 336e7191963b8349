namespace Ferngate.Game;

/// <summary>
/// Holds the fight while its object is shown: a mid-level cut-scene that takes the player's view. The dinosaurs and
/// soldiers stand where they are and the guns and the enemy tank hold their fire, so nothing hurts the player who
/// cannot see; all carry on from there once the cut-scene is hidden again.
/// </summary>
public sealed class CutsceneHold : Behaviour
{
    [NonSerialized] private DinoManager? dinos;
    [NonSerialized] private EnemiesManager? soldiers;
    [NonSerialized] private readonly List<Behaviour> guns = [];

    protected override void OnEnable()
    {
        if (Timeline_Complete.LevelOver())
        {
            return;
        }
        // A hold someone else started (the bullet camera) is theirs to end.
        if (DinoManager.Instance is { EnemyFreezesOrNot: false } dinoManager && dinoManager.IsAlive())
        {
            dinoManager.FreezeEnemies();
            dinos = dinoManager;
        }
        if (EnemiesManager.instance is { EnemyFreezesOrNot: false } soldierManager && soldierManager.IsAlive())
        {
            soldierManager.FreezeEnemies();
            soldiers = soldierManager;
        }
        Silence(EngineObject.FindObjectsOfType<Turret>());
        Silence(EngineObject.FindObjectsOfType<EnemyFireScript>());
        Silence(EngineObject.FindObjectsOfType<EnemyTankTurret>());
    }

    private void Silence<T>(T[] found)
        where T : Behaviour
    {
        foreach (var gun in found)
        {
            if (gun.Enabled)
            {
                gun.Enabled = false;
                guns.Add(gun);
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var gun in guns)
        {
            if (gun.IsAlive())
            {
                gun.Enabled = true;
            }
        }
        guns.Clear();
        if (dinos is { } dinoManager && dinoManager.IsAlive() && dinoManager.EnemyFreezesOrNot)
        {
            dinoManager.UnFreezeEnemies();
        }
        dinos = null;
        if (soldiers is { } soldierManager && soldierManager.IsAlive())
        {
            soldierManager.UnFreezeEnemies();
        }
        soldiers = null;
    }
}
