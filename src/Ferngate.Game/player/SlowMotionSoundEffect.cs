/*
 * Each sound is the AudioSource on its own object, looked up per call; a missing object or source
 * leaves it silent.
 */
namespace Ferngate.Game;

/// <summary>The sounds into, during and out of slow time.</summary>
public sealed class SlowMotionSoundEffect : Behaviour
{
    public static SlowMotionSoundEffect? Instance;

    public GameObject? In;
    public GameObject? Between;
    public GameObject? Out;

    protected override void Start() => Instance = this;

    public void SlowStart() => Source(In)?.Play();

    public void BetweenSound() => Source(Between)?.Play();

    public void SlowEnd()
    {
        // Without this stop the middle sound could play on under the closing one.
        Source(Between)?.Stop();
        Source(Out)?.Play();
    }

    private static AudioSource? Source(GameObject? go) => go.IsAlive() ? go.GetComponent<AudioSource>() : null;
}
