/*
 * Splits its work between two clocks: Update handles key presses and the visual model once per
 * drawn frame, while FixedUpdate applies the hover forces once per physics step. StartEngine and
 * OffEngine both go through SwitchEngine, whose engineOn flag gates the jump, the hover toggle and
 * the hover itself. Hover keeps the levitation height and the last level view direction between
 * steps and takes its lift from HoverForce. Awake has to find the rigid body before Start reads
 * its mass for that lift.
 */
using System.Numerics;

namespace Ferngate.Game.DesktopCharacter;

/// <summary>
/// The car's body: switches the engine for the car interaction, keeps the visual model on the body, and offers a
/// hover mode and a jump while the engine runs.
/// </summary>
public sealed class CarPhysics : Behaviour
{
    public const float WaterDensity = 1000f;

    public Transform? visual;
    public bool engineOn;
    public CameraController? cameraController;
    public LayerMask mask = Physics.DefaultRaycastLayers;
    public float density = 500f;
    public Vector3 localArchimedesForce;
    public float forceMultiplyer;
    public float rotateSmoothness = 1f;
    public float levitationHeight;
    public bool isMove;
    public Vector3 horizontalForward;
    public float fatalSpeed;
    public bool floatingCar;
    public Vector3 jumpForce;
    public CarControllerAlt? carControllerAlt;
    public GameObject? headlights;

    private Rigidbody? body;
    private SoundController? sound;

    /// <summary>The car's rigid body, for those that judge its speed.</summary>
    public Rigidbody? Body => body;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        sound = GetComponent<SoundController>();
        carControllerAlt ??= GetComponent<CarControllerAlt>();
    }

    protected override void Start()
    {
        var mass = body.IsAlive() ? body.Mass : 0f;
        // Mass over density is a volume, and volume times gravity times WaterDensity is the
        // buoyancy of a fully sunk body. At density 500 this comes to 1000 / 500 = 2 times the
        // car's weight. The mass is read once here, so a later change of it does not reach the
        // lift.
        localArchimedesForce = new Vector3(0f, mass / density * MathF.Abs(Physics.Gravity.Y) * WaterDensity, 0f);
        engineOn = false;
        isMove = false;
        horizontalForward = Vector3.Zero;
        if (headlights is not null)
        {
            headlights.SetActive(false);
        }
    }

    /// <summary>A character the car hits faster than <see cref="fatalSpeed"/> dies.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (body.IsAlive() && body.Velocity.Length() > fatalSpeed
            && collision.GameObject.GetComponent<CharacterInteraction>().IsAlive()
            && collision.GameObject.GetComponent<CharacterRagdollController>() is { isAlive: true } ragdoll)
        {
            ragdoll.killTrigger = true;
        }
    }

    public void StartEngine() => SwitchEngine(true);

    public void OffEngine() => SwitchEngine(false);

    /// <summary>
    /// Leaves floatingCar as it was, so a car switched off while hovering hovers again at the next
    /// start.
    /// </summary>
    private void SwitchEngine(bool on)
    {
        engineOn = on;
        if (carControllerAlt.IsAlive())
        {
            carControllerAlt.canControl = on;
        }
        if (sound.IsAlive())
        {
            if (on)
            {
                sound.StartEngine();
            }
            else
            {
                sound.StopEngine();
            }
        }
        if (headlights is not null)
        {
            headlights.SetActive(on);
        }
    }

    protected override void Update()
    {
        if (visual is not null)
        {
            visual.Position = Transform.Position;
            visual.Rotation = Transform.Rotation;
        }
        if (!engineOn || !body.IsAlive())
        {
            return;
        }
        // GetKeyDown is true for a single drawn frame, so both presses are read here; a physics
        // step could miss or repeat them.
        if (Input.GetKeyDown(KeyCode.F))
        {
            floatingCar = !floatingCar;
        }
        if (Input.GetKeyDown(KeyCode.Space))
        {
            body.AddForce(jumpForce, ForceMode.Impulse);
        }
    }

    protected override void FixedUpdate()
    {
        if (engineOn && floatingCar && body.IsAlive())
        {
            Hover(Time.FixedDeltaTime);
        }
    }

    /// <summary>The lift that holds a hovering car: full at the ground, none at the levitation height.</summary>
    public static Vector3 HoverForce(float distance, float levitationHeight, Vector3 archimedesForce, float mass, Vector3 velocity)
    {
        if (levitationHeight <= 0f || distance >= levitationHeight)
        {
            return Vector3.Zero;
        }
        var k = Mathf.Clamp01((levitationHeight - distance) / levitationHeight);
        // The root makes the lift fade slowly at first and steeply near the top. With a force of
        // twice the weight, a car at rest balances where the root is 0.5, so k is 0.25 and the
        // distance is three quarters of the levitation height. The velocity term damps sideways
        // motion as well as bobbing.
        return MathF.Sqrt(k) * archimedesForce - mass * velocity;
    }

    private void Hover(float dt)
    {
        // Without ground below there is no lift, but steering and turning go on.
        if (Physics.Raycast(Transform.Position, Vec3.Down, out var hit, float.PositiveInfinity, mask, QueryTriggerInteraction.Ignore))
        {
            body!.AddForce(HoverForce(hit.Distance, levitationHeight, localArchimedesForce, body.Mass, body.Velocity));
        }
        var w = Input.GetKey(KeyCode.W);
        var a = Input.GetKey(KeyCode.A);
        var d = Input.GetKey(KeyCode.D);
        var s = Input.GetKey(KeyCode.S);
        var up = Input.GetKey(KeyCode.LeftShift);
        var down = Input.GetKey(KeyCode.LeftControl);
        isMove = w || a || d || s || up || down;
        if (isMove)
        {
            if (w)
            {
                body!.AddRelativeForce(Vec3.Forward * forceMultiplyer);
            }
            if (a)
            {
                body!.AddRelativeForce(Vec3.Left * forceMultiplyer);
            }
            if (d)
            {
                body!.AddRelativeForce(Vec3.Right * forceMultiplyer);
            }
            if (s)
            {
                body!.AddRelativeForce(Vec3.Back * forceMultiplyer);
            }
            if (up)
            {
                // Changes by 0.1 per physics step, so with a step of 0.02 s a held key moves the
                // height by 5 units a second.
                levitationHeight += 0.1f;
            }
            if (down)
            {
                levitationHeight = Math.Max(0f, levitationHeight - 0.1f);
            }
            var view = cameraController.IsAlive() ? cameraController.Transform.Forward : Transform.Forward;
            // Kept after the keys are released, so the car finishes its turn toward the last view
            // direction.
            horizontalForward = view with { Y = 0f };
        }
        if (horizontalForward.LengthSquared() > 1e-6f)
        {
            var fwd = Vector3.Normalize(Transform.Forward);
            var target = Vector3.Normalize(horizontalForward);
            // Runs from 0.2 for a target straight behind to 1 for one ahead. As a divisor below,
            // it makes large turns faster: with dt 0.02 the blend is 0.3 behind and 0.06 ahead.
            rotateSmoothness = (Vector3.Dot(fwd, target) + 1.5f) / 2.5f;
            var turned = Vector3.Lerp(fwd, target, Mathf.Clamp01(3f * dt / rotateSmoothness));
            // Blending two opposite directions can pass through zero, which gives no direction to
            // look along.
            if (turned.LengthSquared() > 1e-6f)
            {
                body!.MoveRotation(Quat.LookRotation(turned, Transform.Up));
            }
        }
    }
}
