namespace Ferngate.Game;

/// <summary>The window, the distance gate and the pass order that both brain schedulers share.</summary>
internal static class TickSchedule
{
    /// <summary>
    /// Looks at up to <paramref name="budget"/> registry entries from <paramref name="index"/> and keeps those
    /// near the player (all of them before the intro ends). Reaching the end of the registry sets the index
    /// back to 0 and ends the batch.
    /// </summary>
    public static void TakeBatch<T>(List<T> registry, List<T> batch, ref int index, int budget, bool needsPlayer)
        where T : Behaviour
    {
        batch.Clear();
        var player = PlayerControl.Instance;
        for (var i = 0; i < budget; i++)
        {
            if (index >= registry.Count)
            {
                index = 0;
                break;
            }
            var entry = registry[index];
            if (entry.IsAlive() && (!needsPlayer || player.IsAlive()) && (!TempGameManager.CutsceneOver || InRange(entry.Transform, player)))
            {
                batch.Add(entry);
            }
            index++;
        }
    }

    public static bool InRange(Transform body, PlayerControl? player) =>
        player.IsAlive() && Vector3.Distance(body.Position, player.Transform.Position) < EnemyAI.ActiveRange;

    /// <summary>The pass: the batch, then the override entries the batch does not hold.</summary>
    public static void Collect<T>(List<T> batch, List<T> overrides, bool includeOverrides, List<T> pass)
        where T : class
    {
        pass.Clear();
        pass.AddRange(batch);
        if (!includeOverrides)
        {
            return;
        }
        foreach (var entry in overrides)
        {
            if (!batch.Contains(entry) && !pass.Contains(entry))
            {
                pass.Add(entry);
            }
        }
    }

    /// <summary>Whether a pass entry still exists and is still listed: a kill during the pass takes it off both lists.</summary>
    public static bool StillListed<T>(T entry, List<T> batch, List<T> overrides)
        where T : Behaviour =>
        entry.IsAlive() && (batch.Contains(entry) || overrides.Contains(entry));
}
