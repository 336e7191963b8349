/*
 * Checks that the clothes colours handed to HumanoidRig.Build reach torso and leg bones while the
 * head keeps its default colour and the number of visuals stays the same. A second test runs once
 * per row of ActionClips, passing the clip path and the rig builder to RigClipChecks.PlayAction.
 * That test then requires a clip with a positive length and an empty Warnings list.
 */
using System.Numerics;

namespace Ferngate.Engine.Tests;

/// <summary>The humanoid rig in other clothes, and the action clips beside the base sets finding every bone of their rig.</summary>
public sealed class RigClothesAndClipsTests : EngineTest
{
    /// <summary>
    /// A bone that is missing, or that carries no RigVisual, ends the test with a null reference
    /// exception instead of a failed comparison.
    /// </summary>
    private static Vector4 ColourOf(GameObject rig, string bone) =>
        rig.Transform.FindDeep(HumanoidRig.Prefix + bone)!.GetComponent<RigVisual>()!.Color;

    [Fact]
    public void TheHumanoidInOtherClothesKeepsItsSkinAndBones()
    {
        var shirt = new Vector4(0.8f, 0.7f, 0.45f, 1f);
        var trousers = new Vector4(0.25f, 0.3f, 0.4f, 1f);
        var plain = HumanoidRig.Build("Soldier");
        var dressed = HumanoidRig.Build("Keeper", shirt, trousers);
        Assert.Equal(shirt, ColourOf(dressed, "Spine1"));
        Assert.Equal(shirt, ColourOf(dressed, "LeftShoulder"));
        Assert.Equal(trousers, ColourOf(dressed, "Hips"));
        Assert.Equal(trousers, ColourOf(dressed, "RightUpLeg"));
        Assert.Equal(ColourOf(plain, "Head"), ColourOf(dressed, "Head"));
        // Guards against a default rig that already wears this shirt colour, which would let the
        // checks above pass without any recolouring.
        Assert.NotEqual(ColourOf(plain, "Spine1"), ColourOf(dressed, "Spine1"));
        Assert.Equal(plain.GetComponentsInChildren<RigVisual>().Length, dressed.GetComponentsInChildren<RigVisual>().Length);
    }

    // The dog's action clips are checked against the game's dog rig, in the game's tests.
    public static TheoryData<string, Func<string, GameObject>> ActionClips => new()
    {
        { "soldier/dog_bite", HumanoidRig.Build },
        { "soldier/stabbed_death", HumanoidRig.Build },
        { "soldier/strangled_death", HumanoidRig.Build },
        { "player/stealth_knife", HumanoidRig.Build },
        { "player/strangle", HumanoidRig.Build },
    };

    [Theory]
    [MemberData(nameof(ActionClips))]
    public void ActionClipsFindEveryBoneOfTheirRig(string path, Func<string, GameObject> build)
    {
        var clip = Ferngate.Tests.RigClipChecks.PlayAction(path, build);
        Assert.True(clip.Length > 0f);
        Assert.Empty(Warnings);
    }
}
