namespace Ferngate.Game;

/// <summary>
/// A soldier's health, alert state and death. The player carries one too: it is the target alerted soldiers
/// chase, and losing it (at the player's death) leaves them without one. The soldier issue fills in the record.
/// </summary>
public sealed class CharacterStats : Behaviour
{
    /// <summary>Starts the record; the player's <see cref="PlayerStart"/> calls it when it starts.</summary>
    public void Init()
    {
    }
}
