using Ferngate.Kits.Touch;

namespace Ferngate.Game;

/// <summary>
/// Keys standing in for the on-screen controls on the desktop: Space dives, G gets up, Left Shift toggles
/// walking and running, J and L turn the camera (the drag pad's "Mouse X"), F holds the trigger, R reloads,
/// Q and E step the weapons, V draws the second gun, Z zooms, T starts or ends slow time.
/// </summary>
public sealed class ActionButtonKeys : Behaviour
{
    /// <summary>Drag-pad units per frame while J or L is held.</summary>
    public float keyTurn = 1.5f;

    private bool firing;

    protected override void Update()
    {
        var buttons = ButtonController.Instance;
        // The buttons these keys stand in for are hidden while the intro or a cut-scene has the view.
        if (!buttons.IsAlive() || InputHandler.KeysWait)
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
        if (Input.GetKeyDown(KeyCode.Q))
        {
            buttons.PreviousButton();
        }
        if (Input.GetKeyDown(KeyCode.E))
        {
            buttons.NextButton();
        }
        if (Input.GetKeyDown(KeyCode.V))
        {
            buttons.SecondGunButton();
        }
        if (Input.GetKeyDown(KeyCode.Z))
        {
            buttons.ZoomButton();
        }
        if (Input.GetKeyDown(KeyCode.T))
        {
            buttons.TimeButton();
        }
        if (Input.GetKeyDown(KeyCode.R) && HandleShooting.Instance is { } gun && gun.IsAlive())
        {
            gun.ReloadButton();
        }
        Trigger();
        Turn();
    }

    private void Trigger()
    {
        var held = Input.GetKey(KeyCode.F);
        if (held && !firing)
        {
            FireButton.Press();
        }
        else if (!held && firing)
        {
            FireButton.Release();
        }
        firing = held;
    }

    private void Turn()
    {
        var turn = (Input.GetKey(KeyCode.L) ? keyTurn : 0f) - (Input.GetKey(KeyCode.J) ? keyTurn : 0f);
        if (turn != 0f)
        {
            TouchAxes.Nudge("Mouse X", turn);
        }
    }
}
