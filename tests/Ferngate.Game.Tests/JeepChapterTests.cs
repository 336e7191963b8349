using Ferngate.Engine;
using Ferngate.Kits.Analytics;
using Ferngate.Kits.Car;
using Xunit.Abstractions;

namespace Ferngate.Game.Tests;

/// <summary>Chapters 3 and 6 on the jeep road, loaded as the level scene and played through the controls.</summary>
public sealed class JeepChapterTests : GameTest
{
    private readonly ITestOutputHelper output;

    public JeepChapterTests(ITestOutputHelper output)
    {
        this.output = output;
        DinoFixture.UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        AnalyticsEvents.LogPath = Path.Combine(Path.GetTempPath(), $"ferngate-jeep-{Guid.NewGuid():N}", "analytics.log");
    }

    private void Load(int level)
    {
        PlayerPrefs.SetInt("locale", LocaleNumbers.English);
        PlayerPrefs.SetInt("LevelSelected", level);
        PlayerPrefs.SetInt("UserRateIt", 1);
        SceneManager.LoadSceneNow("JeepEnv");
        Runtime.Step(1);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void Smoke(int level)
    {
        Load(level);
        Runtime.StepSeconds(12f, 1f / 30f);
        foreach (var l in Logs.Where(l => l.Level >= LogLevel.Warning).Take(20))
        {
            output.WriteLine(l.ToString());
        }
        var car = EngineObject.FindObjectOfType<CarDrive>()!;
        output.WriteLine($"car {car.GameObject.Name} at {car.Transform.Position} speed {car.ForwardSpeed} active {CarController.ActiveCar} cutscene {TempGameManager.CutsceneOver}");
        output.WriteLine($"main camera {Camera.Main?.GameObject.Path}");
    }
}
