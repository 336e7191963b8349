using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The English voice clips made by tools/voices/make_voices.sh: one per listed key, each a playable line.</summary>
public sealed class VoiceClipTests : GameTest
{
    public VoiceClipTests() => Application.DataPath = MenuFixture.DataFolder;

    private static string VoiceFolder => Path.Combine(MenuFixture.DataFolder, "sounds", "voice");

    /// <summary>The keys of tools/voices/keys.txt: the first word of each line that is not blank or a comment.</summary>
    private static List<string> ListedKeys()
    {
        var list = Path.Combine(MenuFixture.DataFolder, "..", "tools", "voices", "keys.txt");
        return [.. File.ReadLines(list)
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split(' ', '\t')[0])];
    }

    [Fact]
    public void EveryVoiceClipLoadsAsASpokenLine()
    {
        var files = Directory.GetFiles(VoiceFolder, "*.wav");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var path = "sounds/voice/" + Path.GetFileNameWithoutExtension(file);
            var clip = Resources.Load<AudioClip>(path);
            Assert.True(clip is not null, $"{path}: did not load");
            Assert.True(clip.Samples > 0 && clip.Channels == 1, $"{path}: {clip.Samples} samples, {clip.Channels} channels");
            Assert.InRange(clip.Length, 0.3f, 20f);
        }
        Assert.DoesNotContain(Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void EachListedKeyHasAnEnglishTextAndAClipAndNoClipIsLeftOver()
    {
        var keys = ListedKeys();
        var english = LocalizationTable.Parse(File.ReadAllText(Path.Combine(MenuFixture.DataFolder, "localization", "English.txt")), "English");
        Assert.All(keys, k => Assert.True(english.ContainsKey(k), $"{k}: not in English.txt"));
        var clips = Directory.GetFiles(VoiceFolder, "*.wav").Select(Path.GetFileNameWithoutExtension);
        // A key renamed in the tables leaves its old clip behind and its new one missing.
        Assert.Equal(keys.Order(StringComparer.Ordinal), clips.Order(StringComparer.Ordinal));
    }
}
