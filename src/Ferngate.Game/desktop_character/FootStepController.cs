namespace Ferngate.Game.DesktopCharacter;

/// <summary>Plays the character's footsteps, one clip drawn at random per step event.</summary>
public sealed class FootStepController : Behaviour
{
    public List<AudioClip?> dirtSounds = [];
    public AudioSource? legs;

    protected override void Start() => legs ??= GetComponent<AudioSource>();

    public void PlayFootStepAudio()
    {
        if (dirtSounds.Count == 0 || !legs.IsAlive())
        {
            return;
        }
        legs.PlayOneShot(dirtSounds[Random.Range(0, dirtSounds.Count)]);
    }
}
