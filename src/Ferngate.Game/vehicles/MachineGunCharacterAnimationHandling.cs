namespace Ferngate.Game;

/// <summary>
/// Keeps the gunner in step with the camera: <see cref="angle"/> is how far the camera looks away from where
/// the gunner faces, and past 15° the turning layer (layer 1) takes over.
/// </summary>
public sealed class MachineGunCharacterAnimationHandling : Behaviour
{
    public static float angle;

    public Vector3 directionPos;
    public bool rotateToLookCamDirection;

    [NonSerialized]
    private Animator? anim;

    protected override void Start()
    {
        angle = 0f;
        anim = GetComponent<Animator>();
    }

    protected override void Update()
    {
        var cam = Camera.Main;
        if (!cam.IsAlive())
        {
            return;
        }
        var view = cam.Transform;
        directionPos = view.Position + (view.Forward * 100f);
        var flat = directionPos - Transform.Position;
        flat.Y = 0f;
        angle = flat.LengthSquared() < 1e-6f ? 0f : Quat.Angle(Transform.Rotation, Quat.LookRotation(flat));
        if (anim.IsAlive() && anim.LayerCount > 1)
        {
            anim.SetLayerWeight(1, angle > 15f ? 1f : 0f);
        }
    }
}
