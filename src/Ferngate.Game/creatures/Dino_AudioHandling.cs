namespace Ferngate.Game;

/// <summary>The dinosaur's voice on its own source, and two footstep sources that hold their own clips.</summary>
public sealed class Dino_AudioHandling : Behaviour
{
    public AudioClip? DinoAttack1;

    public AudioClip? DinoAttack2;

    public AudioClip? Call1;

    public AudioClip? Call2;

    public AudioClip? Die;

    public AudioClip? Roar;

    public AudioSource? audioSource;

    public AudioSource? footStep1;

    public AudioSource? footStep2;

    public float targetThreshold;

    public float footStepTimer;

    public float walkThreshold = 0.6f;

    public float runThreshold = 0.4f;

    public bool Walk;

    protected override void Start() => audioSource = GetComponent<AudioSource>();

    /// <summary>Called every tick the dinosaur walks: a step each time the threshold passes.</summary>
    public void FootSteps()
    {
        var threshold = Walk ? runThreshold : walkThreshold;
        footStepTimer += Time.DeltaTime;
        if (footStepTimer <= threshold)
        {
            return;
        }
        if (footStep1.IsAlive() && !footStep1.IsPlaying)
        {
            footStep1.Play();
        }
        else if (footStep2.IsAlive() && !footStep2.IsPlaying)
        {
            footStep2.Play();
        }
        footStepTimer = 0f;
    }

    public void RoarSound() => PlayVoice(Roar);

    /// <summary>The getting-up grunt, which is the first attack clip, and only over silence.</summary>
    public void GettingUpSound()
    {
        var source = Voice();
        if (source is not null && !source.IsPlaying)
        {
            PlayVoice(DinoAttack1);
        }
    }

    public void Attack1Sound() => PlayVoice(DinoAttack1);

    public void Attack2Sound() => PlayVoice(DinoAttack2);

    public void Call1Sound() => PlayVoice(Call1);

    public void Call2Sound() => PlayVoice(Call2);

    public void DieSound() => PlayVoice(Die);

    private AudioSource? Voice()
    {
        if (!audioSource.IsAlive())
        {
            audioSource = GetComponent<AudioSource>();
        }
        return audioSource;
    }

    private void PlayVoice(AudioClip? clip)
    {
        var source = Voice();
        if (source is null || clip is null)
        {
            return;
        }
        source.Clip = clip;
        source.Play();
    }
}
