namespace Ferngate.Game;

/// <summary>Re-aims the lock-on camera; the player-camera issue fills it in.</summary>
public sealed class MultiCameraLockRotationAdjuster : Behaviour
{
    public static MultiCameraLockRotationAdjuster? Instance;

    public bool ChangeCam;

    protected override void Awake() => Instance = this;

    /// <summary>
    /// After a dive or a get-up: asks the lock-on camera to re-aim. Which controller the gameplay camera runs
    /// comes with the camera kit; until then the adjuster's presence stands for the lock-on controller.
    /// </summary>
    public static void RequestChangeCam()
    {
        if (Instance.IsAlive())
        {
            Instance.ChangeCam = true;
        }
    }
}
