using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ferngate.Kits.Analytics;

/// <summary>
/// The analytics service: custom events with named parameters. This stand-in appends one JSON line per
/// event to "analytics.log" in the game's data folder; nothing leaves the machine. Failures are swallowed
/// (and logged once), as the game never lets analytics stop play.
/// </summary>
public static class AnalyticsEvents
{
    public const string LogFileName = "analytics.log";

    private static bool reportedFailure;

    /// <summary>Where the log goes; the persistent data folder unless a host or test points elsewhere.</summary>
    public static string? LogPath { get; set; }

    /// <summary>Sends an event; returns false when it could not be recorded.</summary>
    public static bool CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        try
        {
            var path = LogPath ?? Path.Combine(
                string.IsNullOrEmpty(Application.PersistentDataPath) ? PreferenceStore.DefaultDataDirectory() : Application.PersistentDataPath,
                LogFileName);
            var line = new StringBuilder();
            var record = new Dictionary<string, object?>
            {
                ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
                ["event"] = eventName,
            };
            if (parameters is not null)
            {
                foreach (var (key, value) in parameters)
                {
                    record[key] = value;
                }
            }
            line.Append(JsonSerializer.Serialize(record)).Append('\n');
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.AppendAllText(path, line.ToString());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or JsonException or ArgumentException)
        {
            if (!reportedFailure)
            {
                reportedFailure = true;
                Debug.LogWarning($"Analytics event '{eventName}' was not recorded: {e.Message}");
            }
            return false;
        }
    }
}
