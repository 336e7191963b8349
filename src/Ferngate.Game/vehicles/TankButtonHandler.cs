/*
 * Turns presses on the tank HUD into state that other components read. FireButton only raises
 * FireScript's Fire flag, and the shot follows in that component's Update. AimButton flips Aim,
 * which FireScript reads through Instance to choose between sight camera and muzzle, then brings
 * camera, overlay and HUD objects in line with it. Start has to run before either matters, as it
 * publishes Instance and saves the field of view restored on leaving the aim view.
 */
using Ferngate.Kits.TankCamera;

namespace Ferngate.Game;

/// <summary>
/// The tank HUD's two buttons: fire (only once the reload fill has emptied) and the aim view, which zooms the
/// camera onto the turret's sight, shows the gun-sight overlay and hides the rest of the HUD.
/// </summary>
public sealed class TankButtonHandler : Behaviour
{
    public static TankButtonHandler? Instance;

    public AimButtonInfo aimButtoninfo = new();
    /// <summary>
    /// As a culling mask, -1 has every bit set, so all layers are drawn unless the scene narrows
    /// it.
    /// </summary>
    public int DefaultLayer = -1;
    public int AimLayer = -1;
    public GameObject?[] AimActiveAndDeactiveObjs = [];

    protected override void Start()
    {
        Instance = this;
        if (CameraOf(aimButtoninfo) is { } cam)
        {
            aimButtoninfo.DefaultFOV = cam.FieldOfView;
        }
    }

    private static Camera? CameraOf(AimButtonInfo info) => info.CameraObj.IsAlive() ? info.CameraObj.GetComponent<Camera>() : null;

    public void FireButton()
    {
        // The fill must be exactly 0: at 0.01, or with no image set, the press is dropped, not
        // queued.
        if (CooldownImage.Instance.IsAlive() && CooldownImage.Instance.cooldownimage is { } fill && fill.FillAmount == 0f
            && FireScript.Instance.IsAlive())
        {
            FireScript.Instance.Fire = true;
        }
    }

    public void AimButton()
    {
        var info = aimButtoninfo;
        var cam = CameraOf(info);
        // Flipped first, because every step below reads the new state.
        info.Aim = !info.Aim;
        if (info.AimImage.IsAlive())
        {
            info.AimImage.SetActive(info.Aim);
        }
        if (info.Cursor.IsAlive())
        {
            info.Cursor.SetActive(!info.Aim);
        }
        if (cam is not null)
        {
            cam.FieldOfView = info.Aim ? info.AimFOV : info.DefaultFOV;
            cam.CullingMask = info.Aim ? AimLayer : DefaultLayer;
        }
        if (info.CameraObj.IsAlive() && info.CameraObj.GetComponent<TankFollowCamera>() is { } follow)
        {
            follow.AimView = info.Aim;
        }
        if (info.Aim)
        {
            AimActive();
        }
        else
        {
            AimDeactive();
        }
    }

    public void AimActive() => ShowObjects(false);

    public void AimDeactive() => ShowObjects(true);

    private void ShowObjects(bool show)
    {
        foreach (var o in AimActiveAndDeactiveObjs)
        {
            if (o.IsAlive())
            {
                o.SetActive(show);
            }
        }
    }
}
