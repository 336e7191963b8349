/*
 * Runs the creatures' animation clips on freshly built rigs and fails if anything above
 * information level is logged, which is how a bone missing from a rig shows up. The theory data
 * pairs each clip set or action with the function that builds its rig, and RigClipChecks does the
 * loading and playing.
 */
using Ferngate.Engine;
using Ferngate.Tests;

namespace Ferngate.Game.Tests;

/// <summary>The creatures' clips, base sets and the dog's actions, find every bone of the rig they are made for.</summary>
public sealed class CreatureRigClipTests : GameTest
{
    /// <summary>
    /// Filters the log again on each read, so it has to be read after the clips have been loaded or
    /// played.
    /// </summary>
    private IEnumerable<string> Warnings => Logs.Where(l => l.Level != LogLevel.Info).Select(l => l.Message);

    public static TheoryData<string, Func<string, GameObject>> BaseClipSets => new()
    {
        { "dino_biped", n => DinoRig.BuildBiped(n) },
        { "quadruped", n => DinoRig.BuildQuadruped(n) },
        { "dog", n => DogRig.Build(n) },
    };

    [Theory]
    [MemberData(nameof(BaseClipSets))]
    public void BaseClipsLoadAndFindEveryBoneOfTheirRig(string set, Func<string, GameObject> build)
    {
        var states = RigClipChecks.LoadBaseSet(set, build);
        Assert.Empty(Warnings);
        Assert.Equal(["Idle", "Walk", "Run", "Death"], states);
    }

    public static TheoryData<string, Func<string, GameObject>> ActionClips => new()
    {
        { "dog/attack", n => DogRig.Build(n) },
        { "dog/jump_attack", n => DogRig.Build(n) },
    };

    [Theory]
    [MemberData(nameof(ActionClips))]
    public void ActionClipsFindEveryBoneOfTheirRig(string path, Func<string, GameObject> build)
    {
        var clip = RigClipChecks.PlayAction(path, build);
        Assert.True(clip.Length > 0f);
        Assert.Empty(Warnings);
    }
}
