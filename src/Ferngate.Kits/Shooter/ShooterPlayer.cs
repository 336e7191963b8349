namespace Ferngate.Kits.Shooter;

/// <summary>
/// The first-person rig's root: it holds the rig's parts and runs them in a fixed order each frame (input, look,
/// walker, weapon list, the current weapon), so a weapon always sees this frame's controls and pose. It keeps the
/// player's hit points and the time of his last damaging hit.
/// </summary>
public sealed class ShooterPlayer : Behaviour
{
    public float hitPoints = 100f;
    public ShooterInput? input;
    public ShooterWalker? walker;
    public ShooterLook? look;
    public ShooterIronsights? ironsights;
    public ShooterWeapons? weapons;
    public ShooterWeaponPivot? pivot;
    public ShooterPool? pool;
    public ShooterCameraControl? cameraControl;
    public Transform? cameraTransform;

    /// <summary>The game's explosion look at a point; the rig's grenades, barrels and mines show their blast through it.</summary>
    [NonSerialized] public Action<Vector3>? showExplosion;

    [NonSerialized] public float lastHitTime = -16f;

    /// <summary>When the rig came into the level; weapons wait 2 s from it before their first reload or ready move.</summary>
    [NonSerialized] public float startedAt;

    public void UpdateHitTime() => lastHitTime = Time.GameTime;

    protected override void Awake()
    {
        startedAt = Time.GameTime;
        input ??= GetComponent<ShooterInput>();
        walker ??= GetComponent<ShooterWalker>();
        look ??= GetComponent<ShooterLook>();
        pool ??= GetComponent<ShooterPool>();
        cameraTransform ??= Camera.Main?.Transform;
        if (cameraTransform is not null)
        {
            ironsights ??= cameraTransform.GetComponentInChildren<ShooterIronsights>(includeInactive: true);
            weapons ??= cameraTransform.GetComponentInChildren<ShooterWeapons>(includeInactive: true);
            pivot ??= cameraTransform.GetComponentInChildren<ShooterWeaponPivot>(includeInactive: true);
            cameraControl ??= cameraTransform.GetComponent<ShooterCameraControl>();
        }
    }

    protected override void Update() => RunFrame();

    protected override void LateUpdate() => RunLateFrame();

    /// <summary>The rig's frame: input, look, walker, camera, sights, weapon list, then the weapon in hand.</summary>
    public void RunFrame()
    {
        if (Time.TimeScale <= 0f)
        {
            return;
        }
        input?.Read();
        look?.Tick(this);
        walker?.Tick(this);
        cameraControl?.Tick(this);
        ironsights?.Tick(this);
        weapons?.Tick(this);
        weapons?.Current?.FrameStep();
    }

    public void RunLateFrame()
    {
        pivot?.Tick(this);
        weapons?.Current?.AfterFrame();
    }
}

/// <summary>Mouse look: yaw turns the player, pitch the camera; recoil from the weapons climbs the view and settles back.</summary>
public sealed class ShooterLook : Behaviour
{
    public float minimumY = -80f;
    public float maximumY = 80f;
    public float recoilReturn = 6f;

    /// <summary>The camera's parent, which takes the pitch; the camera itself keeps only the kick of the shots.</summary>
    public Transform? pitchTransform;

    [NonSerialized] public float rotationX;
    [NonSerialized] public float rotationY;
    [NonSerialized] public float recoilX;
    [NonSerialized] public float recoilY;

    /// <summary>Set while something else turns the view (the weapons refuse to fire then).</summary>
    [NonSerialized] public bool rotating;

    [NonSerialized] private bool started;

    public void Tick(ShooterPlayer player)
    {
        if (!started)
        {
            rotationX = Transform.EulerAngles.Y;
            started = true;
        }
        var zoomFactor = player.ironsights is { zoomed: true } ? 0.5f : 1f;
        if (player.input is { } input)
        {
            rotationX += input.lookX * zoomFactor;
            rotationY = Math.Clamp(rotationY + (input.lookY * zoomFactor), minimumY, maximumY);
        }
        var settle = Math.Min(1f, recoilReturn * Time.DeltaTime);
        recoilX -= recoilX * settle;
        recoilY -= recoilY * settle;
        Transform.Rotation = Quat.Euler(0f, rotationX + recoilX, 0f);
        if (pitchTransform is { } pitch)
        {
            pitch.LocalRotation = Quat.Euler(-Math.Clamp(rotationY + recoilY, minimumY, maximumY), 0f, 0f);
        }
    }

    /// <summary>The view's pitch in degrees, up positive.</summary>
    public float Pitch => rotationY + recoilY;
}
