/*
 * Exercises audio playback and audio loading through the public engine API. The mixer tests build
 * sources from constant or ramp clips, start them, then either render a short block straight from
 * AudioMixer.Current or advance Runtime and read LastFrame. Since a clip's level is known, the
 * expected output is a plain product of clip level, volume and distance gain. The loading tests
 * take WAV bytes and JSON sound recipes through parsing, rendering and Load, including the
 * failures each stage reports. Mixer, listener pause and listener volume are shared statics, so
 * the order of settings and mixes within a test matters.
 */
using System.Numerics;

namespace Ferngate.Engine.Tests;

public class AudioMixerTests : EngineTest
{
    /// <summary>
    /// Holds 441 interleaved stereo frames, which is 10 ms at the 44100 Hz output rate. Each Mix
    /// overwrites it and moves every unpaused voice on by that much.
    /// </summary>
    private readonly float[] block = new float[2 * 441];

    /// <summary>
    /// A constant level makes the output independent of play position, so a test can assert gain
    /// without knowing which sample it reads.
    /// </summary>
    private static AudioClip Constant(float value, float seconds, int rate = 44100, string name = "dc")
    {
        var samples = new float[(int)(seconds * rate)];
        Array.Fill(samples, value);
        return AudioClip.FromSamples(name, samples, 1, rate);
    }

    private static AudioListener Listener()
    {
        var go = new GameObject("Ears");
        return go.AddComponent<AudioListener>();
    }

    /// <summary>
    /// Turns PlayOnAwake off so that only the test's own Play call starts the source. A
    /// spatialBlend of 0 makes the sound flat, and such sources are tested here without any
    /// listener.
    /// </summary>
    private static AudioSource Source(AudioClip clip, Vector3 position, float spatialBlend = 1f)
    {
        var go = new GameObject("Speaker");
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.SpatialBlend = spatialBlend;
        return s;
    }

    /// <summary>
    /// Renders one block without running a frame, so scripts and object clean-up do not advance;
    /// only the mixer does.
    /// </summary>
    private (float Left, float Right) Mix()
    {
        AudioMixer.Current.Render(block);
        // The last sample: gains have finished gliding by then.
        return (block[^2], block[^1]);
    }

    /// <summary>
    /// Covers both rolloff curves inside and outside their range, here 1 to 500. Logarithmic is 1 /
    /// distance with the distance clamped: 0.5 counts as 1, and 600 counts as 500, so it never
    /// reaches zero. Linear is (500 - distance) / 499: 250.5 gives 249.5 / 499 = 0.5, and beyond
    /// 500 it is silent.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 600f, 1f / 500f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 250.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 700f, 0f)]
    public void PositionedSoundFallsOffWithDistance(AudioRolloffMode mode, float distance, float gain)
    {
        Listener();
        var s = Source(Constant(0.5f, 1f), new Vector3(0f, 0f, distance));
        s.RolloffMode = mode;
        s.Play();
        var (l, r) = Mix();
        Assert.Equal(0.5f * gain, l, 4);
        // The source is straight ahead, so both ears must match. Each gets the full gain, which
        // means centring a sound does not lower it.
        Assert.Equal(l, r, 5);
    }

    [Fact]
    public void FlatSoundIgnoresDistanceAndBlendMixesBoth()
    {
        Listener();
        var flat = Source(Constant(0.5f, 1f), new Vector3(0f, 0f, 100f), 0f);
        flat.Play();
        Assert.Equal(0.5f, Mix().Left, 4);
        flat.SpatialBlend = 0.5f;
        // This block carries the change from the old gain to the new one; the assertion reads the
        // block after it.
        Mix();
        // At distance 100 the positioned part has gain 1/100. Half flat and half positioned gives
        // 0.5 + 0.005 = 0.505, times the clip's 0.5, or 0.2525.
        Assert.Equal(0.5f * (0.5f + (0.5f * 0.01f)), Mix().Left, 4);
    }

    [Fact]
    public void SoundFromTheRightIsPannedRight()
    {
        var ears = Listener();
        // Distance 1 has no falloff, so any difference between the ears comes from panning alone.
        // Fully to one side, the far ear gets nothing and the near ear gets the same 0.5 a centred
        // sound would.
        var s = Source(Constant(0.5f, 1f), new Vector3(1f, 0f, 0f));
        s.Play();
        var (l, r) = Mix();
        Assert.Equal(0f, l, 4);
        Assert.Equal(0.5f, r, 4);
        // Turned round, the same source is on the left.
        ears.Transform.Rotation = Quat.Euler(new Vector3(0f, 180f, 0f));
        Mix();
        (l, r) = Mix();
        Assert.Equal(0.5f, l, 4);
        Assert.Equal(0f, r, 4);
    }

    [Fact]
    public void PitchResamplesAndMovesTimeFaster()
    {
        // One second of samples rising from 0 to 1, so the value heard equals the play position in
        // seconds. The clip's rate is half the output rate, so even pitch 1 needs resampling.
        var ramp = new float[22050];
        for (var i = 0; i < ramp.Length; i++)
        {
            ramp[i] = i / (float)ramp.Length;
        }
        var s = Source(AudioClip.FromSamples("ramp", ramp, 1, 22050), Vector3.Zero, 0f);
        s.Play();
        Mix();
        Assert.Equal(0.01f, s.Time, 4);
        s.Pitch = 2f;
        Mix();
        // Time advances by pitch times block length: 0.01 from the first block plus 2 × 0.01 from
        // this one.
        Assert.Equal(0.03f, s.Time, 4);
        // From half way, a block at double speed reads the ramp on to 0.52.
        s.Time = 0.5f;
        Assert.Equal(0.52f, Mix().Left, 3);
    }

    [Fact]
    public void LoopingKeepsPlayingAndOneOffsEnd()
    {
        var once = Source(Constant(0.25f, 0.05f), Vector3.Zero, 0f);
        var looped = Source(Constant(0.25f, 0.05f), Vector3.Zero, 0f);
        looped.Loop = true;
        once.Play();
        looped.Play();
        // Thirty blocks are 0.3 s against clips of 0.05 s, so the one-off has run out and the loop
        // has wrapped several times.
        for (var i = 0; i < 30; i++)
        {
            Mix();
        }
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        // Both clips sounding would give 0.5; 0.25 shows that just the loop is left, and the voice
        // count shows the ended one was released.
        Assert.Equal(0.25f, Mix().Left, 4);
        Assert.Equal(1, AudioMixer.Current.VoiceCount);
    }

    [Fact]
    public void OneShotsOverlapAndStopEndsThemAll()
    {
        // The source has no clip of its own, because PlayOneShot brings one with each call.
        var s = Source(null!, Vector3.Zero, 0f);
        var clip = Constant(0.25f, 0.5f);
        s.PlayOneShot(clip);
        s.PlayOneShot(clip, 0.5f);
        Assert.True(s.IsPlaying);
        // The two voices add up, each with its own scale: 0.25 + 0.25 × 0.5 = 0.375.
        Assert.Equal(0.375f, Mix().Left, 4);
        // The source's volume also applies to one-shots already playing, so the sum halves to
        // 0.1875.
        s.Volume = 0.5f;
        Mix();
        Assert.Equal(0.1875f, Mix().Left, 4);
        s.Stop();
        Assert.False(s.IsPlaying);
        // Compared without tolerance: stopping leaves no fading tail at the end of the next block.
        // The one-shot that follows shows that Stop does not block later sounds.
        Assert.Equal(0f, Mix().Left);
        s.PlayOneShot(clip);
        Mix();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void ListenerPauseHoldsEverySourceButThoseThatIgnoreIt()
    {
        var held = Source(Constant(0.5f, 1f), Vector3.Zero, 0f);
        var menu = Source(Constant(0.25f, 1f), Vector3.Zero, 0f);
        menu.IgnoreListenerPause = true;
        held.Play();
        menu.Play();
        Mix();
        AudioListener.Pause = true;
        // Read after the pause is set and before the next block, so any movement of the held
        // source during the pause would show up as a difference.
        var time = held.Time;
        Assert.Equal(0.25f, Mix().Left, 4);
        Assert.Equal(time, held.Time);
        AudioListener.Pause = false;
        // The held source resumes where it stood and adds its 0.5 to the 0.25 that never stopped.
        Assert.Equal(0.75f, Mix().Left, 4);
    }

    /// <summary>
    /// Checks every sample of the block, not just the last. That works because the gain is zero
    /// before the first mix and each switch puts the next silencer in place before mixing again, so
    /// no glide from an audible level can enter the block.
    /// </summary>
    [Fact]
    public void ZeroVolumeIsSilence()
    {
        var s = Source(Constant(0.5f, 1f), Vector3.Zero, 0f);
        s.Play();
        AudioListener.Volume = 0f;
        Mix();
        Assert.All(block, x => Assert.Equal(0f, x));
        AudioListener.Volume = 1f;
        s.Mute = true;
        Mix();
        Assert.All(block, x => Assert.Equal(0f, x));
        s.Mute = false;
        s.Volume = 0f;
        Mix();
        Assert.All(block, x => Assert.Equal(0f, x));
        // Silence does not end a voice; the source keeps playing and can be made audible again.
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void EveryFrameMixesItsOwnTimeAndClipsAtAPointCleanUp()
    {
        Listener();
        var source = AudioSource.PlayClipAtPoint(Constant(0.5f, 0.1f), new Vector3(0f, 0f, 2f), 0.8f)!;
        Runtime.Frame(0.05f);
        // A 0.05 s frame at 44100 Hz is 2205 stereo frames, so the buffer length follows the
        // frame's time rather than a fixed block size.
        Assert.Equal(2205 * 2, AudioMixer.Current.LastFrame.Length);
        // Clip level 0.5, volume 0.8 and distance gain 1/2 at two units make 0.2.
        Assert.Equal(0.5f * 0.8f * 0.5f, AudioMixer.Current.LastFrame[^1], 4);
        // Half a second runs well past the 0.1 s clip. The object is then switched off, not
        // destroyed, which lets a later call take it again.
        Runtime.Step(10, 0.05f);
        Assert.False(source.GameObject.ActiveSelf);
        Assert.Equal(0, AudioMixer.Current.VoiceCount);
    }

    [Fact]
    public void ClipsAtAPointReuseTheirObjectsSoundAsNewAndAllocateNothingOnceWarm()
    {
        // Collected first, so that no collection between the warm-up and the measure drops what the runtime cached.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Listener();
        var clip = Constant(0.5f, 0.1f);
        var first = AudioSource.PlayClipAtPoint(clip, new Vector3(0f, 0f, 2f), 0.8f)!;
        var second = AudioSource.PlayClipAtPoint(clip, new Vector3(0f, 0f, 2f), 0.8f)!;
        Assert.NotSame(first, second);
        Runtime.Frame(0.05f);
        // Two equal sounds of 0.2 each, about 0.4 together, kept as the reference for the reused
        // pair.
        var both = AudioMixer.Current.LastFrame[^1];
        // What a caller changed on a source it was handed does not carry over to the next sound.
        first.Pitch = 2f;
        first.Mute = true;
        Runtime.Step(10, 0.05f);
        Assert.False(first.GameObject.ActiveSelf);

        var again = AudioSource.PlayClipAtPoint(clip, new Vector3(0f, 0f, 2f), 0.8f)!;
        var also = AudioSource.PlayClipAtPoint(clip, new Vector3(0f, 0f, 2f), 0.8f)!;
        // Which object comes back first is not part of the contract, so the pair is sorted to put
        // first in front before comparing.
        Assert.Equal([first, second], new[] { again, also }.OrderBy(s => s == first ? 0 : 1));
        Assert.True(again.GameObject.ActiveSelf);
        Runtime.Frame(0.05f);
        // A leftover mute would drop one of the two voices and halve this level.
        Assert.Equal(both, AudioMixer.Current.LastFrame[^1], 5);

        // Lets both sounds end so that their objects are idle again before counting starts.
        Runtime.Step(10, 0.05f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Each round plays two clips at once, the number of objects already made, and lets them
        // finish before the next. More at once would need a new object and break the zero count,
        // which covers this thread's allocations only.
        for (var i = 0; i < 5; i++)
        {
            AudioSource.PlayClipAtPoint(clip, new Vector3(i, 0f, 2f));
            AudioSource.PlayClipAtPoint(clip, new Vector3(0f, i, 2f));
            Runtime.Step(10, 0.05f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AClipAtAPointWhoseObjectWentWithItsSceneGetsANewOne()
    {
        Listener();
        var clip = Constant(0.5f, 0.1f);
        var first = AudioSource.PlayClipAtPoint(clip, Vector3.Zero)!;
        Runtime.Step(10, 0.05f);
        // The object is idle by now. The frame that follows lets the destruction take effect
        // before the next clip is asked for, so a destroyed object must be passed over instead of
        // reused.
        EngineObject.Destroy(first.GameObject);
        Runtime.Frame(0.05f);

        var next = AudioSource.PlayClipAtPoint(clip, Vector3.Zero)!;
        Assert.NotSame(first, next);
        Assert.True(next.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenEnabledAndDisablingStops()
    {
        var go = new GameObject("Music");
        // Deactivated before the component is added, so the clip can be set before the source
        // first becomes enabled. PlayOnAwake keeps its default here.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = Constant(0.1f, 1f);
        go.SetActive(true);
        Assert.True(s.IsPlaying);
        go.SetActive(false);
        Assert.False(s.IsPlaying);
    }
}

/// <summary>
/// Covers the way from bytes or recipe text to a clip. ReadWav and SoundRecipe.Parse throw on bad
/// input, while Load catches the problem, logs a warning and returns null.
/// </summary>
public class AudioLoadingTests : EngineTest
{
    [Fact]
    public void WavFilesReadBackAsWritten()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        var clip = AudioClipLoader.ReadWav("w", AudioClipLoader.WriteWav(samples, 2, 22050));
        Assert.Equal(2, clip.Channels);
        // Samples counts per channel: six interleaved values over two channels make three.
        Assert.Equal(3, clip.Samples);
        Assert.Equal(22050, clip.Frequency);
        for (var i = 0; i < samples.Length; i++)
        {
            // Three decimals leave room for the rounding of 16-bit storage.
            Assert.Equal(samples[i], clip.Data[i], 3);
        }
    }

    [Fact]
    public void FloatWavReadsAndUnsupportedFormatsAndBadFilesAreNamed()
    {
        // The 16-bit writer's header, turned into 32-bit float with two samples.
        var wav = AudioClipLoader.WriteWav([0f, 0f, 0f, 0f], 1, 8000);
        wav[20] = 3;
        wav[32] = 4;
        wav[34] = 32;
        BitConverter.GetBytes(0.75f).CopyTo(wav, 44);
        BitConverter.GetBytes(-0.125f).CopyTo(wav, 48);
        var clip = AudioClipLoader.ReadWav("f", wav);
        Assert.Equal([0.75f, -0.125f], clip.Data.ToArray());

        // Float format with 16 bits is a pairing the reader refuses, and the message must give
        // both numbers.
        wav[34] = 16;
        var ex = Assert.Throws<InvalidDataException>(() => AudioClipLoader.ReadWav("f", wav));
        Assert.Contains("format 3 with 16 bits", ex.Message);

        // A download cut off inside the sound: the header still claims all of it.
        var whole = AudioClipLoader.WriteWav(new float[100], 1, 8000);
        // Keeps the 44-byte header and 50 of the 200 data bytes (100 samples of 2 bytes).
        var cut = Assert.Throws<InvalidDataException>(() => AudioClipLoader.ReadWav("cut", whole.AsSpan(0, 44 + 50)));
        Assert.Contains("'data' chunk claims 200 bytes but only 50 follow", cut.Message);

        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var bad = Path.Combine(dir.FullName, "Broken.wav");
            File.WriteAllBytes(bad, [1, 2, 3]);
            Assert.Null(AudioClipLoader.Load(bad, "sounds/Broken"));
            Assert.Contains(Warnings, w => w.Contains("Broken.wav") && w.Contains("RIFF"));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The message must begin with the path of the offending field, so unknown keys are refused
    /// instead of ignored, even nested ones. In the last case the final repeat starts at 999 × 60 =
    /// 59940 s and lasts 1 s, hence 59941.
    /// </summary>
    [Theory]
    [InlineData("""{"layers":[{"type":"buzz"}]}""", "layers[0].type")]
    [InlineData("""{"layers":[{"type":"tone","freq":"high"}]}""", "layers[0].freq")]
    [InlineData("""{"layers":[{"type":"noise","filter":{"type":"lowpass","qq":1}}]}""", "layers[0].filter.qq")]
    [InlineData("""{"layers":[]}""", "recipe.layers")]
    [InlineData("""{"layers":[{"type":"notes","notes":"H4:1"}]}""", "layers[0].notes")]
    [InlineData("""{"lenght":1,"layers":[{}]}""", "recipe.lenght")]
    [InlineData("""{"layers":[{"type":"tone","length":1,"repeat":{"count":1000,"every":60}}]}""", "recipe: the layers end at 59941 s, past the 120 s")]
    public void BadRecipesNameTheField(string json, string field)
    {
        var ex = Assert.Throws<FormatException>(() => SoundRecipe.Parse(json));
        Assert.StartsWith(field, ex.Message);
    }

    [Fact]
    public void RecipesAreRepeatableAndShapedByTheirEnvelope()
    {
        const string json = """
            {"seed":3,"peak":0.9,"layers":[{"type":"noise","length":0.2,"env":{"attack":0.001,"decay":0.2}},{"type":"tone","freq":200,"to":50,"at":0.1,"length":0.2,"env":{"decay":0.2}}]}
            """;
        var a = SoundRecipe.Parse(json).Synthesize("Shot");
        var b = SoundRecipe.Parse(json).Synthesize("Shot");
        // Exact equality, noise included, because the seed in the recipe fixes the random values.
        Assert.Equal(a.Data.ToArray(), b.Data.ToArray());
        // The clip ends with its latest layer: the tone starts at 0.1 and lasts 0.2, so 0.3 s in
        // all.
        Assert.Equal(0.3f, a.Length, 2);
        // The recipe's peak sets the loudest sample of the finished mix, whatever the layers add
        // up to.
        Assert.Equal(0.9f, a.Data.ToArray().Max(MathF.Abs), 3);
        var head = a.Data[..500].ToArray().Max(MathF.Abs);
        var tail = a.Data[^500..].ToArray().Max(MathF.Abs);
        Assert.True(head > tail);
    }

    [Fact]
    public void Sounds_made_ahead_match_the_recipe_as_it_stands_when_loaded()
    {
        const string first = """{"seed":3,"layers":[{"type":"tone","freq":300,"length":0.2}]}""";
        const string changed = """{"seed":3,"layers":[{"type":"tone","freq":300,"length":0.4}]}""";
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var kept = Path.Combine(dir.FullName, "Kept" + AudioClipLoader.RecipeExtension);
            var edited = Path.Combine(dir.FullName, "deep", "Edited" + AudioClipLoader.RecipeExtension);
            var broken = Path.Combine(dir.FullName, "Broken" + AudioClipLoader.RecipeExtension);
            Directory.CreateDirectory(Path.GetDirectoryName(edited)!);
            File.WriteAllText(kept, first);
            File.WriteAllText(edited, first);
            File.WriteAllText(broken, """{"layers":[]}""");
            // Must not throw on the broken recipe. The edit comes after this call, so a sound made
            // ahead from the old text has to be discarded on load.
            AudioClipLoader.RenderAhead(dir.FullName);
            File.WriteAllText(edited, changed);

            var keptClip = AudioClipLoader.Load(kept, "sounds/Kept")!;
            Assert.Equal("Kept", keptClip.Name);
            Assert.Equal(SoundRecipe.Parse(first).Render(), keptClip.Data.ToArray());
            // The old recipe would give 0.2 s; 0.4 proves that the text on disk at load time
            // decides.
            Assert.Equal(0.4f, AudioClipLoader.Load(edited, "sounds/Edited")!.Length, 2);
            Assert.Null(AudioClipLoader.Load(broken, "sounds/Broken"));
            Assert.Contains(Warnings, w => w.Contains("Broken") && w.Contains("layers"));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Gives one test case per recipe file, sorted so that the cases keep a steady order.
    /// </summary>
    public static TheoryData<string> SoundFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Ferngate.Tests.RepositoryPaths.Data, "sounds"), "*" + AudioClipLoader.RecipeExtension, SearchOption.AllDirectories).Order())
        {
            data.Add(f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SoundFiles))]
    public void EverySoundRecipeMakesAClip(string path)
    {
        var clip = AudioClipLoader.Load(path, Path.GetFileName(path));
        // Uses Assert.True rather than a null check so that a failure prints the warnings that
        // explain why Load gave null.
        Assert.True(clip is not null, string.Join("; ", Warnings));
        Assert.InRange(clip.Length, 0.02f, 40f);
        var peak = clip.Data.ToArray().Max(MathF.Abs);
        // Rules out recipes that are nearly silent and samples beyond full scale.
        Assert.InRange(peak, 0.05f, 1f);
    }
}
