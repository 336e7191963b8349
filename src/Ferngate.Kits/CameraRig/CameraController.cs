namespace Ferngate.Kits.CameraRig;

/// <summary>
/// Base of every camera controller: owns the engine camera and a virtual camera transform, holds the
/// registered parts and writes the transform to the camera. A derived controller registers its parts in
/// <see cref="AddCameraComponents"/> and moves the virtual transform in <see cref="UpdateCamera"/>; it calls
/// <see cref="ApplyCameraTransform"/> when the frame's pose is ready. A derived Awake must call base.Awake().
/// </summary>
public abstract class CameraController : Behaviour
{
    [SerializeField] private Camera? camera;

    [NonSerialized] private readonly List<CameraPart> parts = [];
    [NonSerialized] private readonly CameraTransform cameraTransform = new();
    [NonSerialized] private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    [NonSerialized] private bool initialized;
    [NonSerialized] private MultiCameraController? owner;

    /// <summary>
    /// The engine camera this controller drives: the one set in the scene, else one on this object, its
    /// children or parents, else the main camera.
    /// </summary>
    public Camera? Camera
    {
        get
        {
            if (!camera.IsAlive())
            {
                camera = FindCamera(this);
            }
            return camera;
        }
        set => camera = value;
    }

    /// <summary>The pose this controller wants; starts at the camera's pose.</summary>
    public CameraTransform CameraTransform
    {
        get
        {
            Initialize();
            return cameraTransform;
        }
    }

    /// <summary>The registered parts, in the order they were added.</summary>
    public IReadOnlyList<CameraPart> CameraComponents
    {
        get
        {
            Initialize();
            return parts;
        }
    }

    /// <summary>The multi-camera controller whose list holds this one, if any.</summary>
    public MultiCameraController? MultiCamera => owner.IsAlive() ? owner : null;

    /// <summary>True while a multi-camera controller writes the camera in this controller's place.</summary>
    public bool IsDrivenByMultiCamera => owner.IsAlive() && owner.IsActiveAndEnabled && owner.Holds(this);

    /// <summary>The first registered part of that kind.</summary>
    public T? GetCameraComponent<T>() where T : CameraPart
    {
        Initialize();
        foreach (var part in parts)
        {
            if (part is T found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Registers the controller's parts with <see cref="AddCameraComponent"/>; runs once, when it initialises.</summary>
    public virtual void AddCameraComponents()
    {
    }

    /// <summary>Moves the virtual camera transform for this frame.</summary>
    public abstract void UpdateCamera();

    /// <summary>
    /// Registers a part: it may then find the parts registered before it. A part registered twice, or a
    /// missing one (a field left empty by scene data), is skipped with a message.
    /// </summary>
    protected void AddCameraComponent(CameraPart? part)
    {
        if (part is null)
        {
            WarnOnce("null part", $"'{GameObject.Path}': {GetType().Name} registers a camera part that is not set; it is skipped.");
            return;
        }
        if (parts.Contains(part))
        {
            return;
        }
        parts.Add(part);
        part.Attach(this);
    }

    /// <summary>
    /// Writes the virtual transform to the engine camera, unless a multi-camera controller does that for this one.
    /// </summary>
    public void ApplyCameraTransform()
    {
        if (IsDrivenByMultiCamera)
        {
            return;
        }
        var target = Camera;
        if (target is null)
        {
            WarnOnce("camera", $"'{GameObject.Path}': {GetType().Name} has no camera to drive (field 'camera', and no main camera).");
            return;
        }
        CameraTransform.ApplyTo(target.Transform);
    }

    /// <summary>Registers the parts and takes the camera's pose; later calls do nothing.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }
        initialized = true;
        cameraTransform.CopyFrom(Camera is { } c ? c.Transform : Transform);
        parts.Clear();
        AddCameraComponents();
    }

    protected override void Awake() => Initialize();

    internal static Camera? FindCamera(Component from) =>
        from.GetComponent<Camera>() ?? from.GetComponentInChildren<Camera>() ?? from.GetComponentInParent<Camera>() ?? Camera.Main;

    internal void SetOwner(MultiCameraController? multi) => owner = multi;

    /// <summary>Logs a warning once per controller and key, so that a bad set-up does not flood the log.</summary>
    protected internal void WarnOnce(string key, string message)
    {
        if (warned.Add(key))
        {
            Debug.LogWarning(message);
        }
    }
}
