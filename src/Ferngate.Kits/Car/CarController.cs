using Ferngate.Engine;

namespace Ferngate.Kits.Car;

/// <summary>How the player steers: the left and right buttons, or the steering wheel.</summary>
public enum SteeringMode
{
    Buttons,
    Wheel,
}

/// <summary>
/// The player's car: gas, brake and steering from the on-screen pedals and buttons or wheel, or from W/S and
/// A/D. Nothing drives while <see cref="ActiveCar"/> is off (the level's intro holds it); braking from a
/// standstill backs up.
/// </summary>
public sealed class CarController : CarDrive
{
    /// <summary>The player car may be driven at all; shared by every player car.</summary>
    public static bool ActiveCar;

    /// <summary>The player's steering of the last step (-1..1), for the driver's animation.</summary>
    public static float SteerForAnimation;

    [SerializeField] private CarControlButton? gasPedal;
    [SerializeField] private CarControlButton? brakePedal;
    [SerializeField] private CarControlButton? leftButton;
    [SerializeField] private CarControlButton? rightButton;
    [SerializeField] private SteeringWheel? steeringWheel;
    [SerializeField] private SteeringMode steering = SteeringMode.Buttons;
    [SerializeField] private float steerRate = 3f;
    [SerializeField] private bool keyboard = true;

    [NonSerialized] private float steer;

    private const float CoastBrake = 0.05f;

    public CarControlButton? GasPedal { get => gasPedal; set => gasPedal = value; }

    public CarControlButton? BrakePedal { get => brakePedal; set => brakePedal = value; }

    public CarControlButton? LeftButton { get => leftButton; set => leftButton = value; }

    public CarControlButton? RightButton { get => rightButton; set => rightButton = value; }

    public SteeringWheel? Wheel { get => steeringWheel; set => steeringWheel = value; }

    public SteeringMode Steering { get => steering; set => steering = value; }

    protected override void ReadInput(out float throttle, out float brake, out float steerOut)
    {
        throttle = brake = 0f;
        if (!ActiveCar)
        {
            // A car that may not drive holds still.
            brake = 1f;
            steer = 0f;
            steerOut = 0f;
            SteerForAnimation = 0f;
            return;
        }
        var gas = (gasPedal.IsAlive() && gasPedal.pressed) || (keyboard && (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)));
        var back = (brakePedal.IsAlive() && brakePedal.pressed) || (keyboard && (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)));
        if (gas)
        {
            throttle = 1f;
        }
        if (back)
        {
            if (ForwardSpeed > 0.5f)
            {
                brake = 1f;
            }
            else
            {
                throttle = -1f;
            }
        }
        if (!gas && !back)
        {
            // Off the pedals the engine holds the car back a little.
            brake = CoastBrake;
        }
        var want = 0f;
        if (steering == SteeringMode.Wheel && steeringWheel.IsAlive())
        {
            want = steeringWheel.Value;
        }
        else
        {
            if (leftButton.IsAlive() && leftButton.pressed)
            {
                want -= 1f;
            }
            if (rightButton.IsAlive() && rightButton.pressed)
            {
                want += 1f;
            }
        }
        if (keyboard)
        {
            if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow))
            {
                want -= 1f;
            }
            if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow))
            {
                want += 1f;
            }
        }
        want = Math.Clamp(want, -1f, 1f);
        var step = steerRate * Time.FixedDeltaTime;
        steer += Math.Clamp(want - steer, -step, step);
        steerOut = steer;
        SteerForAnimation = steer;
    }
}
