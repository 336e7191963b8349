namespace Ferngate.Game;

/// <summary>Sits on the player's stealth-kill animation states; the kill's timing is its own, so it does nothing.</summary>
public sealed class StealthAnimationStartingAndEndingBehaviour : StateMachineBehaviour
{
}
