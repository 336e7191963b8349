/*
 * Fires the yard's gun at real scene targets and checks the kill through counters and HUD objects.
 * Each test first calls Load, which sets up data, locale and scene and returns the gun. The test
 * then shoots, steps the runtime so the results show, and asserts.
 */
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>The yards' trigger shoots through the player's gun: soldiers and dinosaurs die by body part and the counters count.</summary>
public sealed class YardShootingTests : GameTest
{
    private static YardGun Load(string scene)
    {
        DinoFixture.UseRepositoryData();
        // The locale is set before the scene loads, since a test compares English HUD text.
        PlayerPrefs.SetInt("locale", LocaleNumbers.English);
        SceneManager.AddSource(new SceneFileSource());
        SceneManager.LoadSceneNow(scene);
        Runtime.Step(30);
        return EngineObject.FindObjectOfType<YardGun>()!;
    }

    [Fact]
    public void A_head_shot_in_the_soldier_yard_kills_counts_and_shows_the_banner()
    {
        var trigger = Load("SoldierYard");
        // Read before the shot, because the check is relative: the counter must drop by exactly
        // one.
        var left = EnemyCount.Instance!.Counter;

        trigger.Shoot(trigger.NearestTarget(head: true)!.Value);
        Runtime.Step(1);

        Assert.Equal(left - 1, EnemyCount.Instance.Counter);
        Assert.Single(EngineObject.FindObjectsOfType<CharacterStats>(), s => s.dead);
        Assert.True(GameObject.Find("Shot Hud/Shot Canvas/HeadShot")!.ActiveSelf);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Head_shots_in_the_dinosaur_yard_kill_with_the_xp_pop_up()
    {
        var trigger = Load("DinoYard");

        // Shoots until the first head shot counts, at most 12 times, picking the nearest head
        // again each time because 15 steps pass between shots.
        for (var i = 0; i < 12 && TempGameManager.Instance!.HeadShoots == 0; i++)
        {
            trigger.Shoot(trigger.NearestTarget(head: true)!.Value);
            Runtime.Step(15);
        }

        // If all 12 shots fail to score, the count is still 0 and this fails.
        Assert.Equal(1, TempGameManager.Instance!.HeadShoots);
        Assert.Equal(100, TempGameManager.Instance.TotalPoints);
        Assert.Equal("HEADSHOT", GameObject.Find("Shot Hud/Shot Canvas/XP List/Entry")!.GetComponent<Label>()!.Text);
        Runtime.Step(1);
        Assert.EndsWith("Score 100", GameObject.Find("Shot Hud/Shot Canvas/Status")!.GetComponent<Label>()!.Text);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }
}
