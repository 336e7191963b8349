namespace Ferngate.Kits.Shooter;

/// <summary>
/// The camera of the rig: in first-person view it sits at the eyes; T moves it behind the shoulder (third-person
/// view), where the third-person body shows. The shots' kick turns it and it settles back; the weapons' field of
/// view comes from the iron sights.
/// </summary>
public sealed class ShooterCameraControl : Behaviour
{
    public GameObject? playerObj;
    public GameObject? weaponObj;
    public GameObject? thirdPersonCharacter;
    public bool thirdPerson;
    public float zoomDistance = 2.6f;
    public float kickReturn = 10f;
    public Vector3 thirdPersonOffset = new(0.5f, 0.35f, 0f);

    public void Tick(ShooterPlayer player)
    {
        if (player.input is { viewPress: true })
        {
            thirdPerson = !thirdPerson;
        }
        var distance = thirdPerson ? zoomDistance : 0f;
        Transform.LocalPosition = thirdPerson ? thirdPersonOffset - new Vector3(0f, 0f, distance) : Vector3.Zero;
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, Quaternion.Identity, Math.Min(1f, kickReturn * Time.DeltaTime));
        if (thirdPersonCharacter.IsAlive() && thirdPersonCharacter.ActiveSelf != thirdPerson)
        {
            thirdPersonCharacter.SetActive(thirdPerson);
        }
    }

    /// <summary>How far behind the eyes the camera stands: 0 in first-person view.</summary>
    public float CurrentZoomDistance => thirdPerson ? zoomDistance : 0f;
}

/// <summary>
/// Zoom and the reload flag: the zoom button brings the weapon to the eye and narrows the view to the weapon's zoom
/// field of view. The weapons read the side sway and bob from here and set the reload flag and the climb offset.
/// </summary>
public sealed class ShooterIronsights : Behaviour
{
    public float normalFov = 65f;
    public float fovSpeed = 8f;
    public float swayAmount = 0.02f;
    public Camera? view;

    [NonSerialized] public bool zoomed;
    [NonSerialized] public bool reloading;
    [NonSerialized] public bool deadzoneZooming;
    [NonSerialized] public bool deadzoneLooking;
    [NonSerialized] public float climbOffset;
    [NonSerialized] public float sideSway;
    [NonSerialized] public float rollBobAmount;
    [NonSerialized] public float animRoll;

    public void Tick(ShooterPlayer player)
    {
        view ??= Camera.Main;
        var weapon = player.weapons?.Current;
        zoomed = player.input is { zoomHold: true } && weapon is { CanZoom: true } && !reloading && player.walker is not { sprintActive: true } && player.weapons is { switching: false };
        var dt = Time.DeltaTime;
        sideSway = Mathf.Lerp(sideSway, -(player.input?.lookX ?? 0f) * swayAmount, Math.Min(1f, 8f * dt));
        if (view is { } cam)
        {
            var target = zoomed && weapon is not null ? weapon.ZoomFov : normalFov;
            cam.FieldOfView = Mathf.Lerp(cam.FieldOfView, target, Math.Min(1f, fovSpeed * dt));
        }
    }

    /// <summary>Drops the zoom at once (a reload does).</summary>
    public void DropZoom() => zoomed = false;
}

/// <summary>
/// Holds the weapons before the eye: a walking bob, a sway against the look, the dip of the sprint and of a reload,
/// and the climb offset the weapons ask for. The weapons read its yaw and roll offsets for their own pose.
/// </summary>
public sealed class ShooterWeaponPivot : Behaviour
{
    public Vector3 restPosition = new(0.18f, -0.2f, 0.35f);
    public Vector3 zoomPosition = new(0f, -0.075f, 0.26f);
    public float bobSpeed = 9f;
    public float bobAmount = 0.012f;

    [NonSerialized] public float animOffsetYaw;
    [NonSerialized] public float animRoll;
    [NonSerialized] private float bobPhase;
    [NonSerialized] private Vector3 current;
    [NonSerialized] private float dip;

    public void Tick(ShooterPlayer player)
    {
        var dt = Time.DeltaTime;
        var walker = player.walker;
        var moving = walker is { moving: true, grounded: true };
        bobPhase += dt * bobSpeed * (walker is { sprintActive: true } ? 1.4f : 1f) * (moving ? 1f : 0.15f);
        var amount = moving ? bobAmount * (walker is { sprintActive: true } ? 2f : 1f) : bobAmount * 0.2f;
        var zoomed = player.ironsights is { zoomed: true };
        var target = zoomed ? zoomPosition : restPosition;
        current = Vector3.Lerp(current == Vector3.Zero ? target : current, target, Math.Min(1f, 12f * dt));
        var lowered = (player.ironsights is { reloading: true } ? 0.04f : 0f) + (walker is { sprintActive: true } ? 0.06f : 0f) + (walker is { hideWeapon: true } ? 0.5f : 0f);
        dip = Mathf.Lerp(dip, lowered, Math.Min(1f, 10f * dt));
        var bob = new Vector3(MathF.Sin(bobPhase) * amount, -MathF.Abs(MathF.Cos(bobPhase)) * amount, 0f) * (zoomed ? 0.2f : 1f);
        var climb = player.ironsights?.climbOffset ?? 0f;
        Transform.LocalPosition = current + bob + new Vector3(0f, -dip + (climb * 0.1f), 0f);
        animOffsetYaw = MathF.Sin(bobPhase * 0.5f) * (moving ? 1.5f : 0.2f);
        animRoll = -(walker?.inputX ?? 0f) * 2f;
        Transform.LocalRotation = Quat.Euler(dip * 30f, 0f, 0f);
    }
}

/// <summary>
/// A small procedural animator for the weapon model and the camera: a trigger starts a named move of a set length
/// (a kick for "Fire", a dip for "Reload", a swing for a melee, a lift for "Ready", a draw for "Pull"), played on
/// the object's local pose, with the current move's progress for the weapons' "past 0.65" tests.
/// </summary>
public sealed class ShooterViewAnimator : Behaviour
{
    public float speed = 1f;
    public bool isCamera;

    /// <summary>What the moves turn: the model under the weapon's mesh object, so the weapon's own pose of it stays its own.</summary>
    public Transform? animated;

    [NonSerialized] public string state = "Idle";
    [NonSerialized] public float stateTime;
    [NonSerialized] public float stateLength = 1f;
    [NonSerialized] public string lastTrigger = "";
    [NonSerialized] private Vector3 basePosition;
    [NonSerialized] private Quaternion baseRotation = Quaternion.Identity;
    [NonSerialized] private bool based;

    /// <summary>How far the current move has run, 0..1 (1 and above once it has ended).</summary>
    public float NormalizedTime => stateLength > 0f ? stateTime / stateLength : 1f;

    public void SetTrigger(string name)
    {
        lastTrigger = name;
        state = name;
        stateTime = 0f;
        stateLength = name switch
        {
            "Fire" or "Fire2" or "Pump" => 0.15f,
            "Reload" or "ReloadSingle" or "ReloadLast" => 1.2f,
            "Ready" => 0.4f,
            "Melee" or "MeleeSwingLeft" or "MeleeSwingRight" or "CamMeleeSwingLeft" or "CamMeleeSwingRight" => 0.4f,
            "Pull" => 0.5f,
            "Neutral" or "CamIdle" => 0.1f,
            _ => 0.5f,
        };
    }

    protected override void LateUpdate()
    {
        if (isCamera)
        {
            return;
        }
        var target = animated ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);
        if (target is null)
        {
            return;
        }
        if (!based)
        {
            basePosition = target.LocalPosition;
            baseRotation = target.LocalRotation;
            based = true;
        }
        stateTime += Time.DeltaTime * speed;
        var t = Math.Clamp(NormalizedTime, 0f, 1f);
        var wave = MathF.Sin(t * MathF.PI);
        var (offset, angles) = state switch
        {
            "Fire" or "Fire2" or "Pump" => (new Vector3(0f, 0.004f, -0.03f) * wave, new Vector3(-6f * wave, 0f, 0f)),
            "Reload" or "ReloadSingle" or "ReloadLast" or "ReloadBetween" => (new Vector3(-0.03f, 0.02f, 0f) * wave, new Vector3(-10f * wave, 0f, -40f * wave)),
            "Ready" => (new Vector3(0f, -0.15f * (1f - t), 0f), new Vector3(30f * (1f - t), 0f, 0f)),
            "MeleeSwingLeft" or "Melee" => (new Vector3(-0.12f, 0.02f, 0.08f) * wave, new Vector3(0f, -60f * wave, 30f * wave)),
            "MeleeSwingRight" => (new Vector3(0.12f, 0.02f, 0.08f) * wave, new Vector3(0f, 60f * wave, -30f * wave)),
            "Pull" => (new Vector3(0f, 0.05f, -0.08f) * Math.Min(1f, t * 2f), new Vector3(-20f * Math.Min(1f, t * 2f), 0f, 0f)),
            "Throw" => (new Vector3(0f, 0.08f, 0.15f) * wave, new Vector3(-40f * wave, 0f, 0f)),
            _ => (Vector3.Zero, Vector3.Zero),
        };
        target.LocalPosition = basePosition + offset;
        target.LocalRotation = baseRotation * Quat.Euler(angles);
    }
}

/// <summary>Spins its object about its own forward axis while enabled (a rotary barrel).</summary>
public sealed class ShooterSpin : Behaviour
{
    public float degreesPerSecond = 1440f;

    protected override void Update() => Transform.LocalRotation *= Quat.AngleAxis(degreesPerSecond * Time.DeltaTime, Vec3.Forward);
}
