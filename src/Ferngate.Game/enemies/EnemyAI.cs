namespace Ferngate.Game;

/// <summary>The soldier brain. The shared statics the sound board reads and writes are here already; the soldier issue fills in the rest.</summary>
public sealed class EnemyAI : Behaviour
{
    /// <summary>The distance to the player of the soldier ticked last; scales the radio callouts.</summary>
    public static float distance;

    /// <summary>The attack callout may play; closed for 25 s after each one.</summary>
    public static bool AttackingSound = true;
}
