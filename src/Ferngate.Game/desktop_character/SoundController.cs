using System.Collections;

namespace Ferngate.Game.DesktopCharacter;

/// <summary>The car's engine and tyre sounds: the engine's pitch follows the revs, its volume the throttle.</summary>
public sealed class SoundController : Behaviour
{
    public AudioClip? engine;
    public AudioClip? skid;
    public AudioSource? engineStart;
    public AudioSource? engineSource;
    public AudioSource? skidSource;
    public CarControllerAlt? car;
    public Drivetrain? drivetrain;
    public bool engineOn;

    protected override void Start()
    {
        car = GetComponent<CarControllerAlt>();
        drivetrain = GetComponent<Drivetrain>();
        engineSource = CreateAudioSource(engine);
        skidSource = CreateAudioSource(skid);
    }

    public AudioSource CreateAudioSource(AudioClip? clip)
    {
        var child = new GameObject("audio");
        child.Transform.SetParent(Transform, false);
        var source = child.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.Volume = 0f;
        source.PlayOnAwake = false;
        // With a clip the loop runs from here on at volume 0; without one the source exists but
        // stays stopped.
        if (clip is not null)
        {
            source.Play();
        }
        return source;
    }

    /// <summary>
    /// Gives 0.5 at zero revs and 1.8 at maxRPM; half revs give 0.5 + 0.65 = 1.15. Update checks
    /// that maxRPM is above zero before dividing by it.
    /// </summary>
    public static float EnginePitch(float rpm, float maxRPM) => 0.5f + 1.3f * rpm / maxRPM;

    public static float EngineVolume(float throttle) => 0.4f + 0.6f * throttle;

    /// <summary>
    /// Silent up to a slip speed of 2.5 and full from 7.5; a slip of 5 gives 1 - 0.5 = 0.5.
    /// </summary>
    public static float SkidVolume(float slipVelo) => Mathf.Clamp01(0.2f * MathF.Abs(slipVelo) - 0.5f);

    protected override void Update()
    {
        if (engineSource.IsAlive() && drivetrain.IsAlive() && drivetrain.maxRPM > 0f)
        {
            engineSource.Pitch = EnginePitch(drivetrain.rpm, drivetrain.maxRPM);
        }
        if (engineOn)
        {
            if (engineSource.IsAlive())
            {
                engineSource.Volume = EngineVolume(drivetrain.IsAlive() ? drivetrain.throttle : 0f);
            }
            if (skidSource.IsAlive() && car.IsAlive())
            {
                skidSource.Volume = SkidVolume(car.slipVelo);
            }
        }
        if (Input.GetKeyDown(KeyCode.I))
        {
            StartEngine();
        }
        if (Input.GetKeyDown(KeyCode.O))
        {
            StopEngine();
        }
    }

    public void StartEngine()
    {
        if (engineStart.IsAlive())
        {
            engineStart.Play();
        }
        StopAllCoroutines();
        StartCoroutine(FadeEngine(5f, true));
    }

    public void StopEngine()
    {
        // A running fade-in must end first, because its last step would set engineOn again and
        // Update would then write over the fade-out.
        StopAllCoroutines();
        engineOn = false;
        if (skidSource.IsAlive())
        {
            skidSource.Volume = 0f;
        }
        StartCoroutine(FadeEngine(2f, false));
    }

    private IEnumerator FadeEngine(float duration, bool on)
    {
        var p = 0f;
        while (p < 1f)
        {
            p += Time.DeltaTime / duration;
            if (engineSource.IsAlive())
            {
                var target = on ? EngineVolume(drivetrain.IsAlive() ? drivetrain.throttle : 0f) : 0f;
                // Closes the fraction p of the gap that remains, so a target that moves with the
                // throttle is followed, and the last pass, with p clamped to 1, lands exactly on
                // it.
                engineSource.Volume += (target - engineSource.Volume) * Mathf.Clamp01(p);
            }
            yield return null;
        }
        if (on)
        {
            engineOn = true;
        }
    }
}
