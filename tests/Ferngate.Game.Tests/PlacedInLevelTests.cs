/*
 * Checks pieces of two level scenes, JeepEnv and JungleEnv, by loading them, stepping the engine
 * and measuring what the player would see. The constructor registers the data and scene source
 * first, because Load needs them to find a scene. Each test then finds its objects in the loaded
 * level, changes one thing, steps frames or seconds, and compares positions, scales, colours or
 * active flags with a range. Progress goes through the static Runtime, Time and PlayerPrefs, so
 * the order of steps within a test matters.
 */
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
        // Written before the load so that the scene's objects find it from their first frame.
        // Level 1's dialogue still runs with it set, as the next-button test needs.
        PlayerPrefs.SetInt($"Level{level}SkipCutscene", 1);
        LevelScene.Load(scene, level);
    }

    private static GameObject Any(string path) => LevelScene.Any(path);

    [Fact]
    public void The_mounted_gunner_keeps_his_hands_on_the_grips_as_the_gun_swings()
    {
        Load("JeepEnv", 6);
        var gunner = EngineObject.FindObjectsOfType<IKControlS>().Single();
        // The swivel is two levels above the right grip, so turning it carries the grip to a new
        // place at each yaw.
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
            // The limit scales with the held distance at the same yaw: a hand held at 0.05 must
            // now be more than 0.1 from its grip.
            Assert.True(Reach(HumanBodyBones.RightHand, gunner.rightHandObj) > 2f * held.Item1);
        }
    }

    [Fact]
    public void When_the_run_begins_the_marker_over_the_gun_swings_to_the_first_nest_and_shows_for_a_moment()
    {
        Load("JeepEnv", 6);
        // The search includes inactive objects, as the marker is still hidden here.
        var marker = EngineObject.FindObjectsOfType<PainHud>(true).Single();
        Assert.False(marker.GameObject.ActiveInHierarchy);
        var talk = Any("Level_6/DialogueCanvas").GetComponentInChildren<DialogueHandling>(true)!;
        // No frame passes between presses, so the marker's timing is measured from the single step
        // after the loop.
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
        // Both directions are flattened, so a height difference between marker and nest adds
        // nothing to the angle.
        to.Y = 0f;
        var forward = marker.Transform.Forward;
        forward.Y = 0f;
        Assert.InRange(Quat.Angle(Quat.LookRotation(forward), Quat.LookRotation(to)), 0f, 2f);
        Assert.Equal(0f, marker.Transform.EulerAngles.Z, 3);

        // Together with the earlier half second this makes 1.2 s, by which time the arrow must be
        // fully transparent.
        Runtime.StepSeconds(0.7f);
        Assert.All(arrow, r => Assert.Equal(0f, r.Material.Color.A));
    }

    [Fact]
    public void A_paused_level_still_opens_and_closes_its_quit_dialog_with_their_clips()
    {
        Load("JungleEnv", 1);
        var pause = Any("PauseCanvas").GetComponent<ButtonScript>()!;
        var dialog = pause.QuitPanel!;
        var box = dialog.Transform.Find("Box")!;
        // With game time stopped, the box reaches the scales below only if its clips run on
        // unscaled time.
        Time.TimeScale = 0f;

        pause.Quit();
        Runtime.Step(1);
        Assert.InRange(box.LocalScale.X, 0.7f, 0.95f);
        Runtime.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, box.LocalScale);

        pause.Quit_No();
        Runtime.StepSeconds(0.1f);
        // The dialog must outlive the start of its closing clip, or the shrinking box would never
        // be seen.
        Assert.True(dialog.ActiveSelf);
        Assert.InRange(box.LocalScale.X, 0.6f, 0.95f);
        Runtime.StepSeconds(0.2f);
        Assert.False(dialog.ActiveSelf);
    }

    [Fact]
    public void The_dialogue_next_button_pops_in_once_the_line_is_typed_and_gives_under_a_press_also_while_paused()
    {
        Load("JungleEnv", 1);
        var talk = Any("Level_1/DialogueCanvas").GetComponentInChildren<DialogueHandling>(true)!;
        var next = talk.NextButtonObj!;
        var face = next.Transform.Find("Face")!;
        // Stops on the first frame the button is active, to catch the face part-way through its
        // pop-in; a later look would find it at full scale.
        for (var i = 0; i < 900 && !next.ActiveSelf; i++)
        {
            Runtime.Step(1);
        }
        Assert.True(next.ActiveSelf);
        Assert.InRange(face.LocalScale.X, 0.4f, 0.99f);
        Time.TimeScale = 0f;
        Runtime.StepSeconds(0.35f);
        Assert.Equal(Vector3.One, face.LocalScale);

        Time.TimeScale = 1f;
        var bot = new Play.PlayerBot();
        Assert.True(bot.Tap(next));
        Assert.Equal(1, talk.Counter);
        Assert.InRange(face.LocalScale.X, 0.85f, 0.99f);
    }

    [Fact]
    public void The_camera_stays_in_front_of_a_wall_behind_the_player_in_a_level()
    {
        Load("JungleEnv", 1);
        var talk = Any("Level_1/DialogueCanvas").GetComponentInChildren<DialogueHandling>(true)!;
        while (!TempGameManager.CutsceneOver)
        {
            talk.NextButton();
        }
        Runtime.StepSeconds(1f);
        var pivot = Any("Player/CameraPivot").Transform.Position;
        var camera = Camera.Main!.Transform;
        // At least 2.5 m of free distance guarantees that a wall 1.5 m out stands between the
        // pivot and the camera.
        Assert.InRange(Vector3.Distance(camera.Position, pivot), 2.5f, 4f);

        // A wall 1.5 m behind the player, across the view.
        var back = Vector3.Normalize(camera.Position - pivot);
        var wall = new GameObject("Wall");
        wall.Transform.Position = pivot + (back * 1.5f);
        wall.Transform.Rotation = Quat.LookRotation(back);
        // LookRotation points local Z along the view line, so 0.3 is the thickness and the near
        // face lies 1.35 m from the pivot.
        wall.Transform.LocalScale = new Vector3(8f, 8f, 0.3f);
        wall.AddComponent<BoxCollider>();
        Runtime.StepSeconds(0.5f);
        // The dot product is the signed distance from the wall's centre along the view line;
        // negative means the player's side.
        Assert.True(Vector3.Dot(camera.Position - wall.Transform.Position, back) < -0.1f, "the camera went through the wall");
        Assert.InRange(Vector3.Distance(camera.Position, pivot), 0.3f, 1.45f);
    }
}
