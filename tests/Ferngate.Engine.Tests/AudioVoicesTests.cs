/*
 * Checks what the mixer reports about its voices, that a burst of sounds allocates nothing, and
 * how its clock drives scheduled plays. The tests start sounds on sources, advance Runtime in
 * default steps of 1/60 s, and then read the voice list, voice count, DspTime or LastFrame. Clip
 * lengths are chosen against those steps, so changing either can alter which voices are still
 * alive.
 */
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
        // Voices are listed in starting order, before anything is mixed. The 0.7 given to
        // PlayClipAtPoint is not reported as a voice scale, so that entry shows 1.
        Assert.Equal([(true, 0.4f), (false, 1f)], voices.Select(v => (v.OneShot, v.VolumeScale)));
        Assert.Same(source, voices[0].Source);

        source.Stop();
        // Twenty steps are about 0.33 s, enough for the 0.1 s clip at a point to end by itself.
        // The list passed again must be emptied by the call.
        Runtime.Step(20);
        AudioMixer.Current.GetPlayingVoices(voices);
        Assert.Empty(voices);
    }

    [Fact]
    public void TheFirstSoundsOfABusyFightTakeVoicesMadeUpFront()
    {
        var clip = AudioClip.FromSamples("shot", new float[22050], 1, 22050);
        var sources = new AudioSource[40];
        for (var i = 0; i < sources.Length; i++)
        {
            sources[i] = new GameObject("Gun " + i).AddComponent<AudioSource>();
        }
        // One sound played and ended first, so that what any first sound makes once is made.
        sources[0].PlayOneShot(clip);
        // Seventy steps are about 1.17 s, longer than the 1 s clip.
        Runtime.Step(70);

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in sources)
        {
            s.PlayOneShot(clip);
        }
        Runtime.Step(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The warm-up used one voice at a time, so forty without allocation means the rest existed
        // beforehand. Two steps are far too short for any to end.
        Assert.Equal(40, AudioMixer.Current.VoiceCount);
    }
}

public sealed class AudioClockTests : EngineTest
{
    [Fact]
    public void TheClockCountsMixedSoundAndAScheduledPlayWaitsForIt()
    {
        var ones = new float[22050];
        Array.Fill(ones, 1f);
        var clip = AudioClip.FromSamples("tone", ones, 1, 22050);
        var source = new GameObject("Gun").AddComponent<AudioSource>();
        Assert.Equal(0d, AudioMixer.Current.DspTime);
        // Six steps make 0.1 s. The clock runs although nothing is playing.
        Runtime.Step(6);
        var now = AudioMixer.Current.DspTime;
        Assert.InRange(now, 0.099, 0.101);

        source.Clip = clip;
        source.PlayScheduled(now + 0.05);
        Runtime.Step(1);
        // The first 1/60 s mixed ends before the scheduled time: silence.
        Assert.All(AudioMixer.Current.LastFrame.ToArray(), s => Assert.Equal(0f, s));
        // These steps take the clock from about 0.117 to 0.167 s, past the start at 0.15, so the
        // last frame holds the tone.
        Runtime.Step(3);
        Assert.Contains(AudioMixer.Current.LastFrame.ToArray(), s => s > 0.5f);
    }
}
