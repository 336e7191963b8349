/*
 * Loads ZooEnv with level 9 selected and checks the tank, the enemy count and the cameras after
 * two seconds of play. The constructor registers the scene source, and Load writes the preferences
 * before loading, because the level is chosen from them.
 */
using Ferngate.Engine;
using Ferngate.Kits.Analytics;

namespace Ferngate.Game.Tests;

/// <summary>Chapter 9 in ZooEnv: the tank, the enemy tanks and the counter.</summary>
public sealed class TankLevelTests : GameTest
{
    public TankLevelTests()
    {
        DinoFixture.UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        // A fresh Guid gives each test instance its own log folder, so runs do not write into one
        // another's file.
        AnalyticsEvents.LogPath = Path.Combine(Path.GetTempPath(), $"ferngate-tank-{Guid.NewGuid():N}", "analytics.log");
    }

    private void Load()
    {
        PlayerPrefs.SetInt("locale", LocaleNumbers.English);
        PlayerPrefs.SetInt("LevelSelected", 9);
        SceneManager.LoadSceneNow("ZooEnv");
        Runtime.Step(1);
    }

    [Fact]
    public void TheLevelSetsUpTheTankAndFiveEnemyTanks()
    {
        Load();
        Runtime.StepSeconds(2f);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
        // This passes whether the on-foot player is missing or merely hidden.
        Assert.False(GameObject.Find("Player")?.ActiveInHierarchy ?? false);
        var tank = TanksManager.Instance!.PlayerTank!;
        Assert.Equal("RussianTank", tank.Name);
        Assert.Equal(5, EnemyTankCount.TankCount);
        Assert.Same(tank.Transform.Find("Crew")!.GetComponent<PlayerControl>(), PlayerControl.Instance);
        Assert.InRange(tank.Transform.Position.Y, -0.5f, 1f);
        // The tank kit's camera is the only one that draws the level; the on-foot rig's is hidden with it.
        var drawing = Camera.AllCameras.Where(c => c.IsActiveAndEnabled).Select(c => c.Name).ToList();
        Assert.Contains("TankCamera", drawing);
        Assert.DoesNotContain("Main Camera", drawing);
        // The lookup goes through Level_9, so it is this level's own camera that must follow the
        // chosen tank.
        Assert.Same(tank.Transform, GameObject.Find("Level_9/TankCamera")!.GetComponent<Kits.TankCamera.TankFollowCamera>()!.Tank);
    }
}
