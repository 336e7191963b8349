using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>Level-scene pieces a player meets in the chapters, loaded from the real scenes.</summary>
public sealed class PlacedInLevelTests : GameTest
{
    public PlacedInLevelTests()
    {
        DinoFixture.UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    private static void Load(string scene, int level)
    {
        PlayerPrefs.SetInt($"Level{level}SkipCutscene", 1);
        LevelScene.Load(scene, level);
    }

    private static GameObject Any(string path) => LevelScene.Any(path);

    [Fact]
    public void The_mounted_gunner_keeps_his_hands_on_the_grips_as_the_gun_swings()
    {
        Load("JeepEnv", 6);
        var gunner = EngineObject.FindObjectsOfType<IKControlS>().Single();
        var swivel = gunner.rightHandObj!.Parent!.Parent!;
        var animator = gunner.GetComponent<Animator>()!;
        float Reach(HumanBodyBones bone, Transform grip) => Vector3.Distance(animator.GetBoneTransform(bone)!.Position, grip.Position);
        foreach (var yaw in new[] { 0f, 40f, -40f })
        {
            swivel.LocalRotation = Quat.Euler(0f, yaw, 0f);
            gunner.ikActive = true;
            Runtime.Step(3);
            var held = (Reach(HumanBodyBones.RightHand, gunner.rightHandObj), Reach(HumanBodyBones.LeftHand, gunner.leftHandObj!));
            Assert.InRange(held.Item1, 0f, 0.1f);
            Assert.InRange(held.Item2, 0f, 0.1f);

            // Let go, the hands stay where the pose leaves them, well off the grips.
            gunner.ikActive = false;
            Runtime.Step(3);
            Assert.True(Reach(HumanBodyBones.RightHand, gunner.rightHandObj) > 2f * held.Item1);
        }
    }

    [Fact]
    public void When_the_run_begins_the_marker_over_the_gun_swings_to_the_first_nest_and_shows_for_a_moment()
    {
        Load("JeepEnv", 6);
        var marker = EngineObject.FindObjectsOfType<PainHud>(true).Single();
        Assert.False(marker.GameObject.ActiveInHierarchy);
        var talk = Any("Level_6/DialogueCanvas").GetComponentInChildren<DialogueHandling>(true)!;
        while (!TempGameManager.CutsceneOver)
        {
            talk.NextButton();
        }
        Runtime.Step(1);
        var nest = Any("Level_6/Nests/Nest 1").Transform;
        var arrow = marker.Child.Single().GetComponentsInChildren<MeshRenderer>();
        Assert.All(arrow, r => Assert.Equal(1f, r.Material.Color.A));

        Runtime.StepSeconds(0.5f);
        var to = nest.Position - marker.Transform.Position;
        to.Y = 0f;
        var forward = marker.Transform.Forward;
        forward.Y = 0f;
        Assert.InRange(Quat.Angle(Quat.LookRotation(forward), Quat.LookRotation(to)), 0f, 2f);
        Assert.Equal(0f, marker.Transform.EulerAngles.Z, 3);

        Runtime.StepSeconds(0.7f);
        Assert.All(arrow, r => Assert.Equal(0f, r.Material.Color.A));
    }
}
