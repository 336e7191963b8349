namespace Ferngate.Kits.CameraRig;

/// <summary>
/// Holds several camera controllers and shows one at a time: every controller keeps moving its own virtual
/// camera, and after the frame's LateUpdates this writes the shown one's pose to the engine camera. A switch
/// blends from the pose on screen to the newly shown controller over <see cref="SwitchDuration"/> (eased,
/// in game time).
/// </summary>
public sealed class MultiCameraController : Behaviour
{
    [SerializeField] private List<CameraController> cameraControllers = [];
    [SerializeField] private int currentIndex;
    [SerializeField] private float switchDuration = 1f;
    [SerializeField] private Camera? camera;

    [NonSerialized] private float lastSwitchTime = float.NegativeInfinity;
    [NonSerialized] private Vector3 fromPosition;
    [NonSerialized] private Quaternion fromRotation = Quaternion.Identity;
    [NonSerialized] private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>The controllers, in switching order; scene data fills it, code may add to it.</summary>
    public List<CameraController> CameraControllers => cameraControllers;

    /// <summary>The index of the shown controller; setting it switches (with a blend).</summary>
    public int CurrentIndex
    {
        get => currentIndex;
        set => SwitchTo(value);
    }

    /// <summary>Seconds a switch blends for (0 cuts).</summary>
    public float SwitchDuration
    {
        get => switchDuration;
        set => switchDuration = Math.Max(0f, float.IsFinite(value) ? value : 0f);
    }

    /// <summary>When the last switch began, in <see cref="Time.GameTime"/>; minus infinity before any switch.</summary>
    public float LastSwitchTime => lastSwitchTime;

    /// <summary>Game time since the last switch began.</summary>
    public float TimeSinceLastSwitch => Time.GameTime - lastSwitchTime;

    /// <summary>True while a switch is still blending.</summary>
    public bool IsSwitching => TimeSinceLastSwitch < switchDuration;

    /// <summary>The shown controller, or none when the list is empty or its entry is gone.</summary>
    public CameraController? CurrentCameraController =>
        (uint)currentIndex < (uint)cameraControllers.Count && cameraControllers[currentIndex].IsAlive() ? cameraControllers[currentIndex] : null;

    /// <summary>The engine camera written: the one set in the scene, else one found as a controller finds its own.</summary>
    public Camera? Camera
    {
        get
        {
            if (!camera.IsAlive())
            {
                camera = CameraController.FindCamera(this);
            }
            return camera;
        }
        set => camera = value;
    }

    /// <summary>Shows the controller at <paramref name="index"/>, blending from what is on screen now.</summary>
    public void SwitchTo(int index)
    {
        if ((uint)index >= (uint)cameraControllers.Count)
        {
            Warn("index", $"'{GameObject.Path}': MultiCameraController has no controller at index {index} (field 'cameraControllers' holds {cameraControllers.Count}); the switch is ignored.");
            return;
        }
        if (index == currentIndex)
        {
            return;
        }
        if (Camera is { } c)
        {
            fromPosition = c.Transform.Position;
            fromRotation = c.Transform.Rotation;
        }
        else if (CurrentCameraController is { } shown)
        {
            fromPosition = shown.CameraTransform.Position;
            fromRotation = shown.CameraTransform.Rotation;
        }
        currentIndex = index;
        lastSwitchTime = Time.GameTime;
    }

    /// <summary>Shows the next controller, back to the first after the last.</summary>
    public void SwitchToNext()
    {
        if (cameraControllers.Count > 0)
        {
            SwitchTo((currentIndex + 1) % cameraControllers.Count);
        }
    }

    internal bool Holds(CameraController controller) => cameraControllers.Contains(controller);

    protected override void Awake() => Claim();

    protected override void OnEnable()
    {
        Claim();
        CameraRigModule.Current.Add(this);
    }

    protected override void OnDisable()
    {
        CameraRigModule.Current.Remove(this);
        foreach (var c in cameraControllers)
        {
            if (c.IsAlive() && c.MultiCamera == this)
            {
                c.SetOwner(null);
            }
        }
    }

    /// <summary>Writes the shown controller's pose (or the blend toward it) to the camera.</summary>
    internal void ApplyShown()
    {
        Claim();
        var shown = CurrentCameraController;
        if (shown is null)
        {
            if (cameraControllers.Count > 0)
            {
                Warn("shown", $"'{GameObject.Path}': MultiCameraController shows index {currentIndex}, which holds no controller (field 'cameraControllers').");
            }
            return;
        }
        var target = Camera;
        if (target is null)
        {
            Warn("camera", $"'{GameObject.Path}': MultiCameraController has no camera to drive (field 'camera', and no main camera).");
            return;
        }
        var pose = shown.CameraTransform;
        var t = switchDuration > 0f ? TimeSinceLastSwitch / switchDuration : 1f;
        if (!(t < 1f))
        {
            pose.ApplyTo(target.Transform);
            return;
        }
        var s = Mathf.SmoothStep(0f, 1f, t);
        target.Transform.SetPositionAndRotation(Vector3.Lerp(fromPosition, pose.Position, s), Quat.Slerp(fromRotation, pose.Rotation, s));
    }

    // Claimed again each frame, so controllers added to the list at run time hand their camera over too.
    private void Claim()
    {
        foreach (var c in cameraControllers)
        {
            if (c.IsAlive())
            {
                c.SetOwner(this);
            }
        }
    }

    private void Warn(string key, string message)
    {
        if (warned.Add(key))
        {
            Debug.LogWarning(message);
        }
    }
}
