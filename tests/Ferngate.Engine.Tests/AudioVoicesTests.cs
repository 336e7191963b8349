using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Engine.Tests;

public sealed class AudioVoicesTests : EngineTest
{
    [Fact]
    public void PlayingVoicesListWhatSoundsWithItsScale()
    {
        var clip = AudioClip.FromSamples("beep", new float[2205], 1, 22050);
        var source = new GameObject("Board").AddComponent<AudioSource>();
        source.PlayOneShot(clip, 0.4f);
        AudioSource.PlayClipAtPoint(clip, Vector3.One, 0.7f);
        var voices = new List<PlayingVoice>();

        AudioMixer.Current.GetPlayingVoices(voices);
        Assert.Equal([(true, 0.4f), (false, 1f)], voices.Select(v => (v.OneShot, v.VolumeScale)));
        Assert.Same(source, voices[0].Source);

        source.Stop();
        Runtime.Step(20);
        AudioMixer.Current.GetPlayingVoices(voices);
        Assert.Empty(voices);
    }
}
