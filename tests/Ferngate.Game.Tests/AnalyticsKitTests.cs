/*
 * Checks that events are appended to AnalyticsEvents.LogPath as one JSON object per line, and that
 * a failed write returns false instead of throwing. LogPath is static, so each test points it into
 * its own temporary folder.
 */
using System.Text.Json;
using Ferngate.Kits.Analytics;

namespace Ferngate.Game.Tests;

public sealed class AnalyticsKitTests : GameTest, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ferngate-analytics-").FullName;

    /// <summary>
    /// The class lists IDisposable again so that a call through the interface lands here. The path
    /// is cleared before its folder goes, and the inherited Dispose runs last.
    /// </summary>
    void IDisposable.Dispose()
    {
        AnalyticsEvents.LogPath = null;
        Directory.Delete(dir, recursive: true);
        Dispose();
    }

    [Fact]
    public void EventsAreAppendedAsJsonLinesWithTheirParameters()
    {
        // Folder "a" does not exist yet, so logging has to create it.
        AnalyticsEvents.LogPath = Path.Combine(dir, "a", "analytics.log");
        Assert.True(AnalyticsEvents.CustomEvent("Level_Start", new Dictionary<string, object?> { ["LevelNo"] = 3 }));
        Assert.True(AnalyticsEvents.CustomEvent("Level_Fail", new Dictionary<string, object?> { ["LevelNo"] = 3 }));
        var lines = File.ReadAllLines(AnalyticsEvents.LogPath);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("Level_Start", first.RootElement.GetProperty("event").GetString());
        Assert.Equal(3, first.RootElement.GetProperty("LevelNo").GetInt32());
    }

    [Fact]
    public void AFailureIsSwallowed()
    {
        // A plain file stands where the log's folder should be, so the folder cannot be made.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        AnalyticsEvents.LogPath = Path.Combine(blocker, "analytics.log");
        Assert.False(AnalyticsEvents.CustomEvent("Level_Complete"));
    }
}
