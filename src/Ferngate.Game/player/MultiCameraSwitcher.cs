/*
 * The adjuster reads the Swap key and raises ChangeCam; Update here polls that flag and clears it
 * after stepping the camera.
 */
using Ferngate.Kits.CameraRig;

namespace Ferngate.Game;

/// <summary>Steps the multi-camera to its next controller when the adjuster asks, once the last switch has finished.</summary>
public sealed class MultiCameraSwitcher : Behaviour
{
    public MultiCameraController? Camera;
    public KeyCode Swap = KeyCode.LeftShift;

    private MultiCameraLockRotationAdjuster? adjuster;

    protected override void Start()
    {
        adjuster = GetComponent<MultiCameraLockRotationAdjuster>();
        if (!Camera.IsAlive())
        {
            Camera = GetComponent<MultiCameraController>();
        }
    }

    protected override void Update()
    {
        // A request made during a switch waits, since ChangeCam stays set until
        // TimeSinceLastSwitch reaches SwitchDuration; repeated requests meanwhile merge into one
        // step.
        if (!Camera.IsAlive() || !adjuster.IsAlive() || !adjuster.ChangeCam || Camera.TimeSinceLastSwitch < Camera.SwitchDuration)
        {
            return;
        }
        Camera.SwitchToNext();
        adjuster.ChangeCam = false;
    }

    public void SwitchCameraFunc()
    {
    }
}
