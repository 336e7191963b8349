namespace Ferngate.Game.DesktopCharacter;

/// <summary>A car seat, as driver or passenger: getting in opens the door and seats the character; the driver starts the engine.</summary>
public sealed class InteractionCar : InteractiveObject
{
    /// <summary>Leaving is refused at this speed or faster (m/s).</summary>
    public const float MaxExitSpeed = 5f;

    public Animation? frontLeftDoor;
    public CarPhysics? car;
    public CameraOrbitCenterInfo? cameraCenter;
    public string animatorTriggerInterrupt = "";
    public bool isPassenger;

    /// <summary>Where the seated character sits; the start spot when unset (its getting-in clip carries it in).</summary>
    public Transform? seat;

    public override string InterruptTrigger => animatorTriggerInterrupt;

    public override Transform? GlideTarget => seat ?? base.GlideTarget;

    protected override void Awake() => isInterruptable = true;

    public override void ReachInteraction(Character character)
    {
        PlayDoor("DoorIn");
        if (!isPassenger && car.IsAlive())
        {
            car.cameraController = character.cameraController;
        }
        if (character.cameraController.IsAlive() && cameraCenter.IsAlive())
        {
            character.cameraController.ChangeOrbitCenter(cameraCenter);
        }
        if (GlideTarget is { } place)
        {
            // The glide (or the getting-in clip) carries the character onto the seat; it rides there.
            character.Transform.SetParent(place, true);
        }
        character.isDriving = true;
    }

    public override void StartInteraction(Character character)
    {
        if (isPassenger || !car.IsAlive())
        {
            return;
        }
        car.StartEngine();
        character.carController = car.carControllerAlt;
    }

    /// <summary>The car's speed, as the exit rule judges it.</summary>
    public float CarSpeed => car.IsAlive() && car.Body.IsAlive() ? car.Body.Velocity.Length() : 0f;

    public override void InterruptInteraction(Character character)
    {
        // A moving car keeps its occupant, and the seat stays taken: no one else may be offered it.
        if (CarSpeed >= MaxExitSpeed)
        {
            return;
        }
        isAvailable = true;
        var animated = character.interaction.IsAlive() && character.interaction.SetTrigger(animatorTriggerInterrupt);
        if (!isPassenger && car.IsAlive())
        {
            car.OffEngine();
        }
        PlayDoor("DoorOut");
        if (character.cameraController.IsAlive() && character.cameraCenter.IsAlive())
        {
            character.cameraController.ChangeOrbitCenter(character.cameraCenter);
        }
        if (character.interaction.IsAlive())
        {
            character.interaction.SetState(CharacterInteraction.State.InterruptInteraction);
            if (!animated && seat is not null && interactionStartCollider is not null)
            {
                // No getting-out clip: the character steps back onto the spot beside the door.
                character.Transform.SetParent(null, true);
                character.Transform.Position = interactionStartCollider.Transform.Position;
                character.Transform.Rotation = interactionStartCollider.Transform.Rotation;
            }
        }
    }

    private void PlayDoor(string clip)
    {
        if (frontLeftDoor.IsAlive())
        {
            frontLeftDoor.Play(clip);
        }
    }
}
