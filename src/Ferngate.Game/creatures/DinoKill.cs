namespace Ferngate.Game;

/// <summary>
/// The contract of every path that kills a dinosaur outside its own death routine: the brain leaves the
/// scheduler's lists first (override list, this cycle's batch, registry, in that order), then it dies.
/// </summary>
public static class DinoKill
{
    public static void LeaveSchedulers(Dino_AI? brain)
    {
        var manager = DinoManager.Instance;
        if (brain is null || !manager.IsAlive())
        {
            return;
        }
        manager.overrideUpdateOrder.Remove(brain);
        manager.toTick.Remove(brain);
        manager.AllEnemies.Remove(brain);
    }

    /// <summary>Leaves the lists, stops the brain and runs the death; false when it was dead already.</summary>
    public static bool Kill(Dino_AI brain)
    {
        var stats = brain.GetComponent<Dino_Stats>();
        if (stats is null || stats.IsKilled)
        {
            return false;
        }
        LeaveSchedulers(brain);
        brain.Enabled = false;
        stats.KillCharacter();
        return true;
    }
}
