// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The player's health as the fill of his health bar; <see cref="Died"/> ends the level.</summary>
public sealed class PlayerHealth : Behaviour
{
    public static PlayerHealth? Instance;

    public Image? HealthBar;

    /// <summary>How often <see cref="Died"/> ran; the full class ends the level instead.</summary>
    [NonSerialized]
    public int DiedCalls;

    public void Died() => DiedCalls++;

    protected override void Awake() => Instance = this;
}
