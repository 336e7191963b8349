namespace Ferngate.Game;

/// <summary>The player's own foley: footsteps, the running loop, the reload sound, gun shots and named effects.</summary>
public sealed class CharacterAudioManager : Behaviour
{
    public static CharacterAudioManager? Instance;

    /// <summary>The gun shot source; the gun hands its own source over before each shot.</summary>
    public AudioSource? gunSounds;

    /// <summary>The running loop, played all the time at a volume set each frame.</summary>
    public AudioSource? runFoley;

    public float startingVolumeRun;
    public AudioSource? Reloading;
    public AudioSource? footStep1;
    public AudioSource? footStep2;
    public AudioClip[] footStepClips = [];
    public float footStepTimer;

    /// <summary>Seconds between footsteps when walking and when running.</summary>
    public float walkThreshold;

    public float runThreshold;
    public AudioSource? effectsSource;
    public AudioClipsList[] effectsList = [];
    public StateManager? states;

    /// <summary>How hard the stick is pushed, 0..1.</summary>
    public float characterMovement;

    public bool RunSoundFoot = true;

    /// <summary>The reload sound is armed (re-armed by the closing reload state).</summary>
    public bool OnlyOnce = true;

    private const float FootstepMovement = 0.7f;

    public void Init()
    {
        Instance = this;
        states = GetComponent<StateManager>();
        if (runFoley.IsAlive())
        {
            startingVolumeRun = runFoley.Volume;
            runFoley.Volume = 0f;
        }
    }

    public void Tick()
    {
        var input = InputHandler.Instance;
        characterMovement = input.IsAlive() ? Mathf.Clamp01(MathF.Abs(input.Horizontal) + MathF.Abs(input.Vertical)) : 0f;
        var running = states.IsAlive() && states.Run;
        if (runFoley.IsAlive())
        {
            runFoley.Volume = running ? characterMovement * startingVolumeRun : 0f;
        }
        var interval = running ? runThreshold : walkThreshold;
        if (states.IsAlive() && states.Reloading && OnlyOnce)
        {
            var weapon = WeaponManager.Instance.IsAlive() ? WeaponManager.Instance.currentWeapon : null;
            // The rocket launcher reloads silently.
            if (weapon?.weaponID != "Bozoka" && Reloading.IsAlive())
            {
                Reloading.Play();
            }
            OnlyOnce = false;
        }
        if (characterMovement >= FootstepMovement && RunSoundFoot)
        {
            footStepTimer += Time.DeltaTime;
            if (footStepTimer > interval)
            {
                PlayFootStep();
                footStepTimer = 0f;
            }
        }
        else
        {
            footStep1?.Stop();
            footStep2?.Stop();
        }
    }

    /// <summary>A random step clip on whichever of the two voices is free; with both busy, or no clips, nothing.</summary>
    public void PlayFootStep()
    {
        var source = footStep1.IsAlive() && !footStep1.IsPlaying ? footStep1
            : footStep2.IsAlive() && !footStep2.IsPlaying ? footStep2
            : null;
        if (source is null || footStepClips.Length == 0)
        {
            return;
        }
        source.Clip = footStepClips[Random.Range(0, footStepClips.Length)];
        source.Play();
    }

    public void PlayGunSound()
    {
        if (gunSounds.IsAlive())
        {
            gunSounds.Play();
        }
    }

    /// <summary>Plays the named effect; a name not in the list leaves the source without a clip.</summary>
    public void PlayEffect(string name)
    {
        if (!effectsSource.IsAlive())
        {
            return;
        }
        effectsSource.Clip = Effect(name);
        effectsSource.Play();
    }

    // A plain walk: the empty gun's click sounds mid-fight and makes no closure.
    private AudioClip? Effect(string name)
    {
        foreach (var e in effectsList)
        {
            if (e.name == name)
            {
                return e.clip;
            }
        }
        return null;
    }

    [Serializable]
    public sealed class AudioClipsList
    {
        public string name = "";
        public AudioClip? clip;
    }
}
