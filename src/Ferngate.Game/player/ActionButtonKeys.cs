namespace Ferngate.Game;

/// <summary>
/// Keys standing in for the action buttons until the heads-up display has them: Space dives, G gets up,
/// Left Shift toggles walking and running.
/// </summary>
public sealed class ActionButtonKeys : Behaviour
{
    protected override void Update()
    {
        var buttons = ButtonController.Instance;
        if (!buttons.IsAlive())
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Space))
        {
            buttons.JumpButton();
        }
        if (Input.GetKeyDown(KeyCode.G))
        {
            buttons.GetUpButton();
        }
        if (Input.GetKeyDown(KeyCode.LeftShift))
        {
            buttons.RunButton();
        }
    }
}
