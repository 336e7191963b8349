/*
 * Checks the sound board and the player's foley by asking which clips are sounding on which
 * sources. xUnit constructs the class anew for each case, so every test gets its own board; the
 * foley tests add a player object through Foley(). A test triggers an effect, moves engine time on
 * with StepSeconds or Step, and then compares the Playing lists, a gate flag or a timer. The
 * soldier distance, the effects volume and the attack callout flag are statics, so they are set or
 * read on the class and not on the board.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The sound board's paths and the player's foley.</summary>
public sealed class SoundBoardTests : RigTest
{
    private readonly SoundEffectsHelper board;

    public SoundBoardTests()
    {
        var go = new GameObject("Sound Board");
        // Off the origin, so that the check on where the copied effect sounds can't pass with a
        // default position.
        go.Transform.Position = new Vector3(3f, 0f, 0f);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        board = go.AddComponent<SoundEffectsHelper>();
        board.audioSource = source;
        // Long clips, so that every line still sounds when the test looks.
        board.GetDown = Clip("GetDown", 30f);
        board.GoThere = Clip("GoThere", 30f);
        board.CircleParameter = Clip("CircleParameter", 30f);
        board.OpenFire = Clip("OpenFire", 30f);
        board.RPGBlast = Clip("RPGBlast", 30f);
        board.Die1 = Clip("Die1", 30f);
        board.Die2 = Clip("Die2", 30f);
        board.Die3 = Clip("Die3", 30f);
    }

    /// <summary>
    /// The scale falls in steps, and the cases sit on both sides of each edge. At 20 the quieter
    /// 0.5 already applies, while 25, 30 and 35 still belong to the nearer band: 25 gives 0.5 and
    /// 25.5 gives 0.4.
    /// </summary>
    [Theory]
    [InlineData(19.9f, 1f)]
    [InlineData(20f, 0.5f)]
    [InlineData(25f, 0.5f)]
    [InlineData(25.5f, 0.4f)]
    [InlineData(30f, 0.4f)]
    [InlineData(30.5f, 0.3f)]
    [InlineData(35f, 0.3f)]
    [InlineData(35.5f, 0.15f)]
    public void CalloutsFadeWithTheDistanceOfTheSoldier(float distance, float scale)
    {
        // The callout takes its scale from this static when it is called, so the value must be in
        // place first; no soldier has to exist.
        EnemyAI.distance = distance;

        board.GetDownEffect();

        Assert.Equal([("GetDown", scale)], Playing(board.audioSource));
        Assert.Single(Playing());
    }

    /// <summary>
    /// The second call comes at 1 s and makes no sound, yet the gate is still shut at 3.9 s and
    /// open at 4.1 s. Three seconds therefore count from the latest call, not from the one that was
    /// heard.
    /// </summary>
    [Fact]
    public void ADroppedCalloutStillPushesTheGateBack()
    {
        board.GetDownEffect();
        StepSeconds(1f);
        board.GetDownEffect();

        Assert.Single(Playing(board.audioSource));
        StepSeconds(2.9f);
        Assert.False(board.EnemySounds);
        StepSeconds(0.2f);
        Assert.True(board.EnemySounds);
    }

    /// <summary>
    /// The first line shuts the gate for two seconds. The call at 1 s is ignored altogether, so the
    /// gate is open at 2.1 s; had the call counted, it would have stayed shut until about 3 s.
    /// </summary>
    [Fact]
    public void ACycleCallWhileTheGateIsShutDoesNotPushItBack()
    {
        board.DifferentEnemySound();
        StepSeconds(1f);
        board.DifferentEnemySound();

        StepSeconds(1.1f);
        Assert.True(board.EnemySounds);
        Assert.Single(Playing(board.audioSource));
    }

    [Fact]
    public void TheCalloutCycleRepeatsFourLinesWithTheirGates()
    {
        var heard = new List<(string Line, float Gate)>();
        for (var i = 0; i < 5; i++)
        {
            // The earlier lines last thirty seconds and the whole cycle takes about fifteen, so
            // none has ended. The new line is therefore the entry at the old count.
            var before = Playing(board.audioSource).Count;
            board.DifferentEnemySound();
            // ShutFor also steps until the gate opens, which the next round needs because a call
            // at a shut gate is ignored.
            heard.Add((Playing(board.audioSource)[before].Clip, ShutFor()));
        }

        Assert.Equal([("GetDown", 2f), ("GoThere", 3f), ("CircleParameter", 4f), ("OpenFire", 4f), ("GetDown", 2f)],
            heard.Select(h => (h.Line, MathF.Round(h.Gate, 1))));
    }

    /// <summary>
    /// A second blast after 1 s is swallowed and one after 2.5 s is heard, so the limit lies
    /// between the two.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(2.5f, 2)]
    public void ExplosionsCloseTogetherMakeOneSound(float gap, int sounds)
    {
        board.RPGBlastEffect();
        StepSeconds(gap);
        board.RPGBlastEffect();

        Assert.Equal(sounds, Playing(board.audioSource).Count);
    }

    [Theory]
    [InlineData("Die1", 0.6f)]
    [InlineData("Die2", 0.6f)]
    [InlineData("Die3", 1f)]
    public void EveryEffectSoundsOnTheBoardAndAtItsPlace(string clip, float scale)
    {
        // Differs from each expected scale, so the last checks can tell the two routes apart: on
        // the board the loudness is the one-shot scale, on the copy it is the source's own volume
        // with a scale of 1.
        SoundEffectsHelper.Volume = 0.7f;

        board.MakeSound(clip switch { "Die1" => board.Die1, "Die2" => board.Die2, _ => board.Die3 });

        Assert.Equal([(clip, scale)], Playing(board.audioSource));
        // Fails unless exactly one source exists besides the board's, which also catches an effect
        // that leaves two copies.
        var copy = Assert.Single(EngineObject.FindObjectsOfType<AudioSource>(), s => s != board.audioSource);
        Assert.Equal((board.Transform.Position, 0.7f), (copy.Transform.Position, copy.Volume));
        Assert.Equal([(clip, 1f)], Playing(copy));
    }

    [Fact]
    public void TheAttackCalloutClosesForTwentyFiveSeconds()
    {
        board.DifferentEnemySound2();

        Assert.False(EnemyAI.AttackingSound);
        // 24.9 s and then 25.1 s bracket the reopening, leaving room for the frame it falls in.
        StepSeconds(24.9f);
        Assert.False(EnemyAI.AttackingSound);
        StepSeconds(0.2f);
        Assert.True(EnemyAI.AttackingSound);
    }

    // Foley -------------------------------------------------------------------------------------------

    [Fact]
    public void AFootstepWithoutClipsPlaysNothing()
    {
        var foley = Foley();
        // With an empty array there is no clip to pick; the step must end quietly, without a
        // warning or an error in the log.
        foley.footStepClips = [];

        foley.PlayFootStep();

        Assert.Empty(Playing());
        Assert.DoesNotContain(Logs, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void WithBothFootstepVoicesBusyADueStepIsSkippedAndTheTimerResets()
    {
        var foley = Foley();
        foley.footStep1!.Clip = Clip("busy", 30f);
        foley.footStep1.Play();
        foley.footStep2!.Clip = Clip("busy", 30f);
        foley.footStep2.Play();
        // Well past both thresholds that Foley() sets, 0.5 walking and 0.3 running, so a step is
        // due whichever applies.
        foley.footStepTimer = 1f;

        foley.Tick();

        // The timer goes back to zero although nothing was played, so the missed step is not
        // retried on the next tick.
        Assert.Equal(0f, foley.footStepTimer);
        Assert.DoesNotContain(Playing(), p => p.Clip == "step");
    }

    [Theory]
    [InlineData(true, 0.8f, true)]
    [InlineData(false, 0f, false)]
    public void RunningPlaysTheLoopByTheStickAndStepsFaster(bool running, float loopVolume, bool stepped)
    {
        var foley = Foley();
        foley.states!.Run = running;
        // One frame takes the timer past the run threshold of 0.3 but leaves it far below the walk
        // threshold of 0.5, so only the running case steps. The loop volume is the source's 0.8
        // with the stick fully forward.
        foley.footStepTimer = 0.29f;

        Step();
        foley.Tick();

        Assert.Equal(loopVolume, foley.runFoley!.Volume, 3);
        Assert.Equal(stepped, Playing().Any(p => p.Clip == "step"));
    }

    [Theory]
    [InlineData("AR15", 1)]
    [InlineData("Bozoka", 0)]
    public void OneReloadSoundPerReloadButNoneForTheRocketLauncher(string weapon, int sounds)
    {
        var foley = Foley();
        var manager = foley.GameObject.AddComponent<WeaponManager>();
        manager.Init();
        manager.currentWeapon = new WeaponManager.WeaponReferenceBase { weaponID = weapon };
        foley.states!.Reloading = true;

        // Reloading stays true over both ticks, and the one-second clip is still sounding after
        // them, so a sound started again on the second tick would be counted.
        foley.Tick();
        foley.Tick();

        Assert.Equal(sounds, Playing(foley.Reloading).Count);
        Assert.False(foley.OnlyOnce);
    }

    [Theory]
    [InlineData("empty_gun", "empty_gun")]
    [InlineData("no such effect", null)]
    public void NamedEffectsPlayFromTheList(string name, string? played)
    {
        var foley = Foley();

        foley.PlayEffect(name);

        // Foley() gives this source no clip, so null shows that an unknown name left it untouched.
        Assert.Equal(played, foley.effectsSource!.Clip?.Name);
        Assert.Equal(played is null ? 0 : 1, Playing(foley.effectsSource).Count);
    }

    /// <summary>The gate's closed time, stepping until it opens.</summary>
    private float ShutFor()
    {
        // Zero if the gate is already open. Otherwise the result can overshoot by up to a frame,
        // which is why the caller rounds to a tenth.
        var start = Time.GameTime;
        while (!board.EnemySounds)
        {
            Step();
        }
        return Time.GameTime - start;
    }

    /// <summary>The foley on its own object, pushed fully forward, standing still; its sources on children.</summary>
    private static CharacterAudioManager Foley()
    {
        var go = new GameObject("Player");
        AudioSource Source(string name)
        {
            var child = new GameObject(name);
            child.Transform.SetParent(go.Transform, false);
            var source = child.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            return source;
        }
        go.AddComponent<StateManager>();
        var input = go.AddComponent<InputHandler>();
        input.AwakeInit();
        // Set after AwakeInit, so that the initialisation can't overwrite the stick.
        input.Vertical = 1f;
        var foley = go.AddComponent<CharacterAudioManager>();
        foley.runFoley = Source("RunFoley");
        foley.runFoley.Volume = 0.8f;
        foley.Reloading = Source("Reload");
        foley.Reloading.Clip = Clip("reload", 1f);
        foley.footStep1 = Source("FootStep1");
        foley.footStep2 = Source("FootStep2");
        foley.effectsSource = Source("Effects");
        foley.footStepClips = [Clip("step", 0.2f)];
        foley.walkThreshold = 0.5f;
        foley.runThreshold = 0.3f;
        foley.effectsList = [new CharacterAudioManager.AudioClipsList { name = "empty_gun", clip = Clip("empty_gun") }];
        // Comes last, once the sources, clips and thresholds are in place; tests that change a
        // field afterwards do so on an initialised component.
        foley.Init();
        return foley;
    }
}
