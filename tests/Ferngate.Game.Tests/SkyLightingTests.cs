/*
 * Loads the jungle scene for three chapters and compares sun intensity and the mean of the ambient
 * colour's channels. Only their order and one ratio are checked, so the lighting can be retuned
 * within those limits.
 */
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>A chapter is lit by its sky: a night or storm chapter is dark, a clear day bright.</summary>
public sealed class SkyLightingTests : GameTest
{
    public SkyLightingTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    private static (float Sun, float Ambient) Lit(int level)
    {
        // After the reset the data and scene source are registered again, and the level is stored
        // before the scene loads.
        Runtime.Reset();
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        PlayerPrefs.SetInt("LevelSelected", level);
        SceneManager.LoadSceneNow("JungleEnv");
        Runtime.Step(1);
        static float Grey(Color c) => (c.R + c.G + c.B) / 3f;
        return (SkyLighting.Sun()!.Intensity, Grey(RenderSettings.AmbientLight));
    }

    [Fact]
    public void Night_chapters_are_darker_than_dusk_and_day_in_sun_and_ambient()
    {
        var day = Lit(1);   // sky 0
        var dusk = Lit(7);  // sky 2
        var night = Lit(4); // sky 3
        Assert.True(night.Sun < dusk.Sun && dusk.Sun < day.Sun, $"{night} {dusk} {day}");
        Assert.True(night.Ambient < 0.5f * day.Ambient, $"{night} {day}");
    }
}
