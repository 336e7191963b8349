using Ferngate.Kits.Car;

namespace Ferngate.Game;

/// <summary>Starts the car level's run: the AI car drives, the player car may, and 4 s later the gas pedal lets go.</summary>
public sealed class CarAttacked : Behaviour
{
    public CarControlButton? GasButton;

    protected override void Start()
    {
        if (AICarController.Instance.IsAlive())
        {
            AICarController.Instance.run = true;
        }
        CarController.ActiveCar = true;
        Invoke(nameof(DisableRace), 4f);
    }

    public void DisableRace()
    {
        if (GasButton.IsAlive())
        {
            GasButton.pressed = false;
        }
    }
}

/// <summary>Switches the cars on or off when it starts (off wins when both are asked) and hides its objects when it wakes.</summary>
public sealed class ActiveAndDeactiveCar : Behaviour
{
    public bool ActiveCar;
    public bool DeactiveCar;
    public GameObject?[] DeactiveObj = [];

    protected override void Awake()
    {
        foreach (var obj in DeactiveObj)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(false);
            }
        }
    }

    protected override void Start()
    {
        if (ActiveCar)
        {
            Switch(true);
        }
        if (DeactiveCar)
        {
            Switch(false);
        }
    }

    private static void Switch(bool on)
    {
        if (AICarController.Instance.IsAlive())
        {
            AICarController.Instance.run = on;
        }
        CarController.ActiveCar = on;
    }
}

/// <summary>The gunner rides with the car: shortly after start it moves in beside the car, under the car's parent.</summary>
public sealed class ChildTheMachineGunnerToCar : Behaviour
{
    public GameObject? Car;

    protected override void Start() => Invoke(nameof(ChildIt), 0.1f);

    public void ChildIt()
    {
        if (Car.IsAlive())
        {
            Transform.SetParent(Car.Transform.Parent, worldPositionStays: true);
        }
    }
}

/// <summary>The driver's hands follow the steering: the animator's "Steering" eases after the car's steering value.</summary>
public sealed class DriverAnimationAccordingToSteerInput : Behaviour
{
    public Animator? anim;

    protected override void Start() => anim = GetComponent<Animator>();

    protected override void Update()
    {
        if (anim.IsAlive())
        {
            var steering = anim.GetFloat("Steering");
            anim.SetFloat("Steering", steering + ((CarController.SteerForAnimation - steering) * Math.Clamp(2f * Time.DeltaTime, 0f, 1f)));
        }
    }
}

/// <summary>A second wheel mesh that turns with its wheel.</summary>
public sealed class TyreRotation1 : Behaviour
{
    public Transform? Tyre;

    protected override void Update()
    {
        if (Tyre.IsAlive())
        {
            Transform.Rotation = Tyre.Rotation;
        }
    }
}
