using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests.Play;

/// <summary>
/// Levels 14 to 16, which no menu card starts: forced through "LevelSelected", GamePlay shows the environment of
/// each, its two-line dialogue, play for some seconds without errors, and the level's completion key.
/// </summary>
public sealed class GamePlayLevelsTests : GameTest
{
    public GamePlayLevelsTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    [Theory]
    [InlineData(14, "Zoo", "New missions are coming soon.")]
    [InlineData(15, "Jungle", "Free hunt in the jungle.")]
    [InlineData(16, "JeepRoad", "Patrol the road.")]
    public void A_forced_level_shows_its_environment_and_dialogue_plays_and_saves_its_completion(int level, string env, string line)
    {
        var bot = PlayerBot.StartChapter(level, "GamePlay");
        Assert.Equal("GamePlay", SceneManager.GetActiveScene().Name);
        foreach (var other in new[] { "Zoo", "Jungle", "JeepRoad" })
        {
            Assert.Equal(other == env, GameObject.Find(other) is { ActiveSelf: true });
        }
        // No level root is shown here.
        for (var n = 1; n <= 16; n++)
        {
            Assert.False(GameObject.Find($"Level_{n}") is { ActiveInHierarchy: true }, $"Level_{n}");
        }
        var dialogue = GameObject.Find($"{env}/Level{level}")!.GetComponentInChildren<DialogueHandling>()!;
        Assert.True(bot.RunUntil(() => dialogue.TextObj!.GetComponent<Label>()!.Text.Length >= line.Length, 10f));
        Assert.Equal(line, dialogue.TextObj!.GetComponent<Label>()!.Text);
        Assert.True(bot.PassDialogue());

        var from = PlayerControl.Instance!.Transform.Position;
        bot.RunUntil(() => false, 4f, () => PlayerBot.Hold(KeyCode.W, true));
        bot.ReleaseAll();
        Assert.True(Vector3.Distance(from, PlayerControl.Instance.Transform.Position) > 1f);
        Assert.False(PlayerHealth.Instance!.IsDead);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Error);

        // Nothing in these levels ends them yet; the level end they would reach saves the key.
        GameOverAndCompleteHandler.Instance!.GameCompleteFunc();
        Assert.Equal(1, PlayerPrefs.GetInt($"Level{level}Completed"));
    }
}
