using Ferngate.Kits.CameraRig;

namespace Ferngate.Game;

/// <summary>
/// Carries the lock-on camera's view over to the orbit camera when the multi-camera leaves the lock-on one,
/// so the view does not jump back to where the orbit camera was left.
/// </summary>
public sealed class MultiCameraLockRotationAdjuster : Behaviour
{
    public static MultiCameraLockRotationAdjuster? Instance;

    public MultiCameraSwitcher? Switcher;
    public LockTargetCameraController? LockTarget;
    public BasicCameraController? Basic;
    public CameraController? previous;
    public bool ChangeCam;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Instance = this;
        if (!Switcher.IsAlive())
        {
            Switcher = GetComponent<MultiCameraSwitcher>();
        }
        previous = Current;
    }

    private CameraController? Current
    {
        get
        {
            var multi = Switcher.IsAlive() && Switcher.Camera.IsAlive() ? Switcher.Camera : GetComponent<MultiCameraController>();
            return multi.IsAlive() ? multi.CurrentCameraController : null;
        }
    }

    /// <summary>The lock-on controller is the one on screen.</summary>
    public bool LockOnShown => Current is LockTargetCameraController;

    protected override void Update()
    {
        if (Switcher.IsAlive() && Input.GetKeyDown(Switcher.Swap))
        {
            ChangeCam = true;
        }
        var current = Current;
        if (previous.IsAlive() && previous == LockTarget && current != previous && ChangeCam && Basic.IsAlive() && LockTarget.IsAlive())
        {
            Basic.CameraTransform.Rotation = LockTarget.CameraTransform.Rotation;
        }
        previous = current;
    }

    /// <summary>After a dive or a get-up: leaves the lock-on camera when it is the one shown.</summary>
    public static void RequestChangeCam()
    {
        if (Instance.IsAlive() && Instance.LockOnShown)
        {
            Instance.ChangeCam = true;
        }
    }
}
