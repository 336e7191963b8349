namespace Ferngate.Game;

/// <summary>
/// A tank's sound board: engine idle and running, brakes, the cannon and the turret motor, each its own source
/// switched by volume. Silent after start until the drive or the cannon switches a source on; the turret motor
/// is optional.
/// </summary>
public sealed class AudioHandlingScript : Behaviour
{
    public static AudioHandlingScript? Instance;

    public AudioSource? IdleEngine;
    public AudioSource? RunningEngine;
    public AudioSource? Shoot;
    public AudioSource? Brakes;
    public AudioSource? Turret;

    protected override void Start()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }
        Instance = this;
        SetVolume(RunningEngine, 0f);
        SetVolume(Shoot, 0f);
        SetVolume(Brakes, 0f);
        SetVolume(IdleEngine, 1f);
        SetVolume(Turret, 0f);
        StopSound();
    }

    private static void SetVolume(AudioSource? source, float volume)
    {
        if (source.IsAlive())
        {
            source.Volume = volume;
        }
    }

    public void StopSound()
    {
        SetVolume(IdleEngine, 0f);
        SetVolume(RunningEngine, 0f);
    }

    public void ShootSound()
    {
        if (Shoot.IsAlive())
        {
            Shoot.Volume = 1f;
            Shoot.Stop();
            Shoot.Play();
        }
    }

    public void RunningEngineSound() => SetVolume(RunningEngine, 1f);

    public void StopRunningEngineSound() => SetVolume(RunningEngine, 0f);

    public void IdleEngineSound() => SetVolume(IdleEngine, 1f);

    public void StopIdleEngineSound() => SetVolume(IdleEngine, 0f);

    public void BrakeSound() => SetVolume(Brakes, 1f);

    public void StopBrakeSound() => SetVolume(Brakes, 0f);
}
