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
}
