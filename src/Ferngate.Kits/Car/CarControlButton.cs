using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Kits.Car;

/// <summary>An on-screen car control (gas, brake, left, right): pressed while a finger holds it.</summary>
public sealed class CarControlButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Told the object name of every control when it is pressed.</summary>
    public static Action<string>? Pressed;

    public bool pressed;

    protected override void Awake() => VehicleKitsModule.Ensure();

    public void OnPointerDown(PointerEventData eventData)
    {
        pressed = true;
        Pressed?.Invoke(GameObject.Name);
    }

    public void OnPointerUp(PointerEventData eventData) => pressed = false;

    protected override void OnDisable() => pressed = false;
}

/// <summary>
/// An on-screen steering wheel: dragging turns it about its centre up to <see cref="MaxAngle"/> either way;
/// let go, it springs back. <see cref="Value"/> is -1 (full left) to 1 (full right).
/// </summary>
public sealed class SteeringWheel : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [SerializeField] private float maxAngle = 120f;
    [SerializeField] private float returnRate = 360f;

    [NonSerialized] private bool held;
    [NonSerialized] private float angle;
    [NonSerialized] private float grabAngle;
    [NonSerialized] private float startAngle;

    public float MaxAngle { get => maxAngle; set => maxAngle = Math.Max(1f, value); }

    public float Value => Math.Clamp(angle / maxAngle, -1f, 1f);

    public void OnPointerDown(PointerEventData eventData)
    {
        held = true;
        grabAngle = PointerAngle(eventData.Position);
        startAngle = angle;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!held)
        {
            return;
        }
        var delta = grabAngle - PointerAngle(eventData.Position);
        delta = ((delta + 540f) % 360f) - 180f;
        angle = Math.Clamp(startAngle + delta, -maxAngle, maxAngle);
        Show();
    }

    public void OnPointerUp(PointerEventData eventData) => held = false;

    protected override void Update()
    {
        if (held || angle == 0f)
        {
            return;
        }
        var step = returnRate * Time.DeltaTime;
        angle = Math.Abs(angle) <= step ? 0f : angle - (MathF.Sign(angle) * step);
        Show();
    }

    // Screen angle of the pointer about the wheel's centre, degrees counter-clockwise from the right.
    private float PointerAngle(System.Numerics.Vector2 screen)
    {
        var rect = GetComponent<RectTransform>();
        var local = rect is null ? screen : rect.ScreenToLocal(screen);
        return MathF.Atan2(local.Y, local.X) * 180f / MathF.PI;
    }

    private void Show() => Transform.LocalRotation = Quat.Euler(0f, 0f, -angle);
}

/// <summary>
/// The "ChooseYourControl" choice: the player picks the left and right buttons or the steering wheel; the
/// chosen controls show, the others hide, and the choice goes away.
/// </summary>
public sealed class CarControlChoice : Behaviour
{
    [SerializeField] private CarController? car;
    [SerializeField] private GameObject?[] buttonControls = [];
    [SerializeField] private GameObject? wheelControl;

    public CarController? Car { get => car; set => car = value; }

    public GameObject?[] ButtonControls { get => buttonControls; set => buttonControls = value ?? []; }

    public GameObject? WheelControl { get => wheelControl; set => wheelControl = value; }

    public void ChooseButtons() => Choose(SteeringMode.Buttons);

    public void ChooseSteeringWheel() => Choose(SteeringMode.Wheel);

    private void Choose(SteeringMode mode)
    {
        if (car.IsAlive())
        {
            car.Steering = mode;
        }
        foreach (var obj in buttonControls)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(mode == SteeringMode.Buttons);
            }
        }
        if (wheelControl.IsAlive())
        {
            wheelControl.SetActive(mode == SteeringMode.Wheel);
        }
        GameObject.SetActive(false);
    }
}
