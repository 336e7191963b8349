// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The game's sound board; only the menu click is here so far.</summary>
public class SoundEffectsHelper : Behaviour
{
    public static SoundEffectsHelper? Instance;

    public AudioSource? audioSource;
    public AudioClip? ButtonClick;

    protected override void Awake() => Instance = this;

    public void ButtonClickSoundEffect()
    {
        if (audioSource.IsAlive() && ButtonClick is not null)
        {
            audioSource!.PlayOneShot(ButtonClick);
        }
    }
}
