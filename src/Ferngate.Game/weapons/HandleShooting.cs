namespace Ferngate.Game;

/// <summary>The player's gun: fire loop, reload and recoil. Driven by <see cref="OptimizeCode"/>; the shooting issue fills it in.</summary>
public sealed class HandleShooting : Behaviour
{
    public static HandleShooting? Instance;

    /// <summary>The rocket shown in the launcher while it is loaded.</summary>
    public GameObject? RPGModel;

    public void Init() => Instance = this;

    public void Tick()
    {
    }

    /// <summary>Lowers the weapon into its relaxed hold after a dive.</summary>
    public void EasyPositionAfterJump()
    {
    }
}
