namespace Ferngate.Kits.CameraRig;

/// <summary>
/// One piece of a camera controller (its target, rotation, zoom…). A controller declares its parts as fields
/// and registers them in <see cref="CameraController.AddCameraComponents"/>; parts find each other through it.
/// Concrete parts are [Serializable] so that scene data sets their fields and copies get their own.
/// </summary>
[Serializable]
public abstract class CameraPart
{
    [NonSerialized] private CameraController? controller;

    /// <summary>The controller this part is registered with; none before it initialises.</summary>
    public CameraController? Controller => controller;

    internal void Attach(CameraController owner)
    {
        controller = owner;
        OnInitialize();
    }

    /// <summary>Runs when the controller registers this part, after every earlier part.</summary>
    protected virtual void OnInitialize()
    {
    }

    /// <summary>Another part of the same controller.</summary>
    protected T? Find<T>() where T : CameraPart => controller?.GetCameraComponent<T>();

    /// <summary>Frame time of the camera: scaled, so a paused game holds it still.</summary>
    protected static float DeltaTime => Time.DeltaTime;
}
