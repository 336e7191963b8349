namespace Ferngate.Game;

/// <summary>An ammunition pick-up; the player's trigger plays the sound, calls <see cref="AmmoPickup"/> and removes it.</summary>
public sealed class AmmoItem : Behaviour
{
    /// <summary>Refills the loadout; the loadout issue fills it in.</summary>
    public void AmmoPickup()
    {
    }
}
