namespace Ferngate.Kits.CameraRig;

/// <summary>
/// Writes the multi-camera controllers' cameras after every LateUpdate, so the shown controller's pose of
/// this frame is drawn whatever order the controllers update in.
/// </summary>
internal sealed class CameraRigModule : EngineModule
{
    private readonly List<MultiCameraController> multis = [];

    /// <summary>The enabled dolly cameras, for the brains to choose from.</summary>
    public List<VirtualCamera> VirtualCameras { get; } = [];

    public static CameraRigModule Current => Runtime.GetModule<CameraRigModule>() ?? Runtime.RegisterModule(new CameraRigModule());

    public bool CursorLocked { get; set; }

    public void Add(MultiCameraController multi)
    {
        if (!multis.Contains(multi))
        {
            multis.Add(multi);
        }
    }

    public void Remove(MultiCameraController multi) => multis.Remove(multi);

    protected override void Reset()
    {
        multis.Clear();
        VirtualCameras.Clear();
        CursorLocked = false;
    }

    protected override void LateFrame()
    {
        for (var i = 0; i < multis.Count; i++)
        {
            if (multis[i].IsAlive())
            {
                multis[i].ApplyShown();
            }
        }
    }
}
