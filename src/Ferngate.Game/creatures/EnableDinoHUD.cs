namespace Ferngate.Game;

/// <summary>Shows the dinosaur's health display when the player walks into the trigger on its object.</summary>
public sealed class EnableDinoHUD : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<PlayerControl>() is null)
        {
            return;
        }
        if (GetComponent<Dino_Stats>() is { HUD: { } hud } && hud.IsAlive())
        {
            hud.SetActive(true);
        }
    }
}
