namespace Ferngate.Kits.Shooter;

/// <summary>
/// The rig's controls, read once a frame by the player: WASD or the arrows move, a drag on the right half of the
/// screen (or J/L and I/K) looks, F or Left Control fires, R reloads, Z or the right button zooms, V strikes with
/// the off hand, G holds and throws a grenade, B switches the fire mode, X the flashlight, C crouches, Space jumps,
/// Left Shift sprints, 1–9 and 0 pick a weapon, Q and E step through them, T switches the view.
/// </summary>
public sealed class ShooterInput : Behaviour
{
    public float lookSensitivity = 0.15f;
    public float keyLookSpeed = 120f;

    /// <summary>Holds the trigger whatever the keys say (benches and demos).</summary>
    public bool holdFire;

    [NonSerialized] public float moveX;
    [NonSerialized] public float moveY;
    [NonSerialized] public float lookX;
    [NonSerialized] public float lookY;
    [NonSerialized] public bool fireHold;
    [NonSerialized] public bool firePress;
    [NonSerialized] public bool reloadPress;
    [NonSerialized] public bool zoomHold;
    [NonSerialized] public bool zoomPress;
    [NonSerialized] public bool meleePress;
    [NonSerialized] public bool grenadeHold;
    [NonSerialized] public bool fireModeHold;
    [NonSerialized] public bool flashlightPress;
    [NonSerialized] public bool crouchHold;
    [NonSerialized] public bool jumpHold;
    [NonSerialized] public bool sprintHold;
    [NonSerialized] public bool nextPress;
    [NonSerialized] public bool previousPress;
    [NonSerialized] public bool viewPress;
    [NonSerialized] public int selectPress = -1;

    [NonSerialized] private bool dragging;
    [NonSerialized] private Vector2 lastMouse;
    [NonSerialized] private bool wasFiring;

    public void Read()
    {
        moveX = Axis(KeyCode.D, KeyCode.RightArrow) - Axis(KeyCode.A, KeyCode.LeftArrow);
        moveY = Axis(KeyCode.W, KeyCode.UpArrow) - Axis(KeyCode.S, KeyCode.DownArrow);
        var dt = Time.UnscaledDeltaTime;
        lookX = (Axis(KeyCode.L) - Axis(KeyCode.J)) * keyLookSpeed * dt;
        lookY = (Axis(KeyCode.I) - Axis(KeyCode.K)) * keyLookSpeed * dt;
        var mouse = Input.MousePosition;
        if (Input.GetMouseButtonDown(0) && mouse.X > Screen.Width * 0.5f)
        {
            dragging = true;
            lastMouse = mouse;
        }
        if (!Input.GetMouseButton(0))
        {
            dragging = false;
        }
        if (dragging)
        {
            lookX += (mouse.X - lastMouse.X) * lookSensitivity;
            lookY += (mouse.Y - lastMouse.Y) * lookSensitivity;
            lastMouse = mouse;
        }
        fireHold = holdFire || Input.GetKey(KeyCode.F) || Input.GetKey(KeyCode.LeftControl);
        firePress = fireHold && !wasFiring;
        wasFiring = fireHold;
        reloadPress = Input.GetKeyDown(KeyCode.R);
        zoomHold = Input.GetKey(KeyCode.Z) || Input.GetMouseButton(1);
        zoomPress = Input.GetKeyDown(KeyCode.Z) || Input.GetMouseButtonDown(1);
        meleePress = Input.GetKeyDown(KeyCode.V);
        grenadeHold = Input.GetKey(KeyCode.G);
        fireModeHold = Input.GetKey(KeyCode.B);
        flashlightPress = Input.GetKeyDown(KeyCode.X);
        crouchHold = Input.GetKey(KeyCode.C);
        jumpHold = Input.GetKey(KeyCode.Space);
        sprintHold = Input.GetKey(KeyCode.LeftShift);
        nextPress = Input.GetKeyDown(KeyCode.E);
        previousPress = Input.GetKeyDown(KeyCode.Q);
        viewPress = Input.GetKeyDown(KeyCode.T);
        selectPress = -1;
        for (var i = 0; i < 10; i++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha0 + i))
            {
                selectPress = i == 0 ? 9 : i - 1;
            }
        }
    }

    private static float Axis(KeyCode a, KeyCode b = KeyCode.None) => Input.GetKey(a) || (b != KeyCode.None && Input.GetKey(b)) ? 1f : 0f;
}
