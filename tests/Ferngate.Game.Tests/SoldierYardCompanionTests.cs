/*
 * Plays the real SoldierYard scene from the outside: the constructor loads it, and tests feed
 * touches and keys through InputFeed, then watch the scene's objects and singletons. Tap and Press
 * send one input over two frames, and StepUntil waits for a result whose exact frame does not
 * matter. The test framework makes a new instance for each test, so each one starts from a freshly
 * loaded yard. Some checks rely on the scene's content, such as its six soldiers and its object
 * names.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>The soldier yard as a player meets its dog and its knife: the paw button, the X key, the state labels and the soldiers' body markers.</summary>
public sealed class SoldierYardCompanionTests : GameTest
{
    public SoldierYardCompanionTests()
    {
        // The data folder, the locale and the scene source must be in place before the load that
        // uses them; the 30 frames afterwards let the scene's objects start and settle.
        DinoFixture.UseRepositoryData();
        PlayerPrefs.SetInt("locale", LocaleNumbers.English);
        SceneManager.AddSource(new SceneFileSource());
        SceneManager.LoadSceneNow("SoldierYard");
        Runtime.Step(30);
    }

    private static void Tap(GameObject button)
    {
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Touch and release fall in separate frames, so the interface sees the finger down before
        // it sees it lifted.
        InputFeed.TouchDown(3, at);
        Runtime.Step(1);
        InputFeed.TouchUp(3);
        Runtime.Step(1);
    }

    private static bool StepUntil(Func<bool> done, float seconds)
    {
        // The condition is tested before each step, so one that already holds costs no frame, and
        // again at the end, so success on the last step still counts. It runs more than once and
        // must have no side effects. A limit of 20 s is about 1200 steps.
        for (var t = 0f; t < seconds && !done(); t += 1f / 60f)
        {
            Runtime.Step(1);
        }
        return done();
    }

    private static void Press(KeyCode key)
    {
        // The key is held for one frame and released for the next, so the game sees a full press
        // and a second Press counts as a new one.
        InputFeed.SetKey(key, true);
        Runtime.Step(1);
        InputFeed.SetKey(key, false);
        Runtime.Step(1);
    }

    [Fact]
    public void The_paw_button_shows_for_a_soldier_ahead_and_sends_the_dog_to_kill_him()
    {
        var button = GameObject.Find("YardCanvas")!.Transform.Find("DogAttackButton")!.GameObject;
        Assert.True(button.ActiveSelf);
        var dog = DogScript.Instance!;
        // Taken before the tap, so the checks follow the soldier the dog was sent after even if
        // DogTarget changes later.
        var target = DogSigth.Instance!.DogTarget!.GetComponent<CharacterStats>()!;
        Tap(button);
        Assert.True(dog.AttackMode);
        Assert.True(StepUntil(() => target.dead, 20f));
        Assert.False(target.EnemyNotDied);
        Assert.False(dog.AttackMode);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void X_behind_an_unaware_soldier_knifes_him()
    {
        var player = PlayerControl.Instance!;
        var soldier = EnemiesManager.instance!.AllEnemies.First(s => s.aiStates == EnemyAI.AIstates.patrol);
        // The player walks up behind him (placed there, as the walk is not what this checks).
        player.Transform.Position = soldier.Transform.Position - (soldier.Transform.Forward * 1.5f);
        // A frame at the new place lets the scripts notice the soldier ahead before X is pressed.
        Runtime.Step(1);
        Press(KeyCode.X);
        // The flag covers the whole act: it is up right after the key, the soldier dies within 3
        // s, and it must drop within 2 s more.
        Assert.True(Stealth.Instance!.Stealthkill);
        Assert.True(GameObject.Find("Player")!.Transform.Find("Knife")!.GameObject.ActiveSelf);
        Assert.True(StepUntil(() => soldier.charStats!.dead, 3f));
        Assert.True(soldier.GetComponent<Animator>()!.GetBool("Stealth"));
        Assert.True(StepUntil(() => !Stealth.Instance.Stealthkill, 2f));
    }

    [Fact]
    public void U_shows_every_soldiers_state_above_him()
    {
        var labels = EngineObject.FindObjectsOfType<EnemyUI>();
        Assert.Equal(6, labels.Length);
        Assert.All(labels, l => Assert.False(l.enUI!.ActiveSelf));
        Press(KeyCode.U);
        // The text must match the state on all labels, including any still hidden; the next check
        // asks for at least one to be visible.
        Assert.All(labels, l => Assert.Equal(l.enAI!.aiStates.ToString(), l.textUI!.Text));
        Assert.Contains(labels, l => l.enUI!.ActiveSelf);
    }

    [Fact]
    public void Every_soldier_carries_his_knock_out_marker_switched_off_for_the_search()
    {
        var soldiers = EngineObject.FindObjectsOfType<EnemyAI>();
        Assert.Equal(6, soldiers.Length);
        Assert.All(soldiers, soldier =>
        {
            var marker = soldier.charStats!.enableOnUnconsious;
            Assert.NotNull(marker);
            Assert.Same(soldier.charStats, marker.owner);
            Assert.Equal(POI_Base.POIType.unconsious, marker.poiType);
            // The component itself is disabled, not its object, and it stays a child of the
            // soldier so that it moves with his body.
            Assert.False(marker.Enabled);
            Assert.Same(soldier.Transform, marker.Transform.Parent);
        });
    }

    [Fact]
    public void Soldiers_who_see_the_player_walk_in_lower_his_health_bar()
    {
        var bar = PlayerHealth.Instance!.HealthBar!;
        Assert.Equal(1f, bar.FillAmount);
        InputFeed.SetKey(KeyCode.W, true);
        // Two seconds of walking at 60 frames a second bring the player in; he then stands still
        // while the soldiers have 10 s to take the bar below 0.9.
        Runtime.Step(120);
        InputFeed.SetKey(KeyCode.W, false);

        Assert.True(StepUntil(() => bar.FillAmount < 0.9f, 10f));
        Assert.True(PlayerControl.Instance.IsAlive());
    }

    [Fact]
    public void The_sun_lights_the_face_of_the_east_wall_that_the_camera_sees()
    {
        var sun = GameObject.Find("Sun")!.Transform.Forward;
        var wall = GameObject.Find("Walls/Wall East")!.Transform;
        var camera = Camera.Main!.Transform.Position;
        // The wall is thin along x: the face the camera sees points back along x towards it.
        var face = new Vector3(MathF.Sign(camera.X - wall.Position.X), 0f, 0f);
        // Forward is the way the light travels, so its negative points back to the sun. A dot
        // product above 0.2 means the light meets the face less than about 78 degrees from its
        // normal. A camera level with the wall in x would give a zero vector and fail.
        Assert.True(Vector3.Dot(-sun, face) > 0.2f);
    }
}
