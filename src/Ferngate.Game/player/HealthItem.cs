namespace Ferngate.Game;

/// <summary>A health pick-up; the player's trigger adds <see cref="HealthFill"/> to the health bar and removes it.</summary>
public sealed class HealthItem : Behaviour
{
    /// <summary>The fraction of the health bar it restores.</summary>
    public float HealthFill = 0.5f;
}
