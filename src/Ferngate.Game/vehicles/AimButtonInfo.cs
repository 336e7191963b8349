namespace Ferngate.Game;

/// <summary>What the aim view switches: the sight overlay, the zoomed camera and the crosshair.</summary>
[Serializable]
public sealed class AimButtonInfo
{
    public bool Aim;
    public GameObject? AimImage;
    public GameObject? CameraObj;
    public GameObject? Cursor;
    public float AimFOV = 25f;
    public float DefaultFOV = 60f;
}
