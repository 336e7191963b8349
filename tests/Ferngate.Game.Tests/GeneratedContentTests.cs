using System.Diagnostics;

namespace Ferngate.Game.Tests;

/// <summary>A generator skips its run when a tool it needs is missing, saying which and how to get it.</summary>
public sealed class GeneratorFactAttribute : FactAttribute
{
    public GeneratorFactAttribute(params string[] tools)
    {
        foreach (var tool in tools)
        {
            if (GeneratedContentTests.FindTool(tool) is null)
            {
                Skip = $"{tool} is not installed (apt-get install {(tool == "python3" ? "python3" : "espeak-ng sox")})";
                return;
            }
        }
    }
}

/// <summary>
/// Generated content is what its script writes today: each generator runs on a copy of the repository's tools and
/// data, and every file it writes must equal the committed one, so nobody edits the output by hand and a script
/// change is never committed without its output.
/// </summary>
public sealed class GeneratedContentTests : IDisposable
{
    private readonly string copy = Path.Combine(Path.GetTempPath(), $"ferngate-gen-{Guid.NewGuid():N}");
    private readonly string repository = Path.GetDirectoryName(GameTest.RepositoryData)!;

    public GeneratedContentTests()
    {
        CopyTree(Path.Combine(repository, "tools"), Path.Combine(copy, "tools"));
        CopyTree(GameTest.RepositoryData, Path.Combine(copy, "data"));
    }

    [GeneratorFact("python3")]
    public void The_scripted_scenes_prefabs_and_sprites_equal_what_their_scripts_write()
    {
        var before = Stamp(Path.Combine(copy, "data"));
        foreach (var script in new[] { "gen_envs.py", "make_vehicle_prefabs.py", "make_pickups.py", "level_scenes.py", "make_hud_sprites.py", "make_hud_prefab.py", "make_menu_screens.py", "make_character_clips.py" })
        {
            Run("python3", Path.Combine(copy, "tools", script));
        }
        AssertSameAsCommitted(before);
    }

    [GeneratorFact("espeak-ng", "sox")]
    public void The_voice_clips_equal_what_their_script_makes()
    {
        var before = Stamp(Path.Combine(copy, "data"));
        Run("bash", Path.Combine(copy, "tools", "voices", "make_voices.sh"));
        AssertSameAsCommitted(before);
    }

    internal static string? FindTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    private void Run(string tool, string script)
    {
        var start = new ProcessStartInfo(tool) { WorkingDirectory = copy, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{Path.GetFileName(script)} failed ({process.ExitCode}): {errors}{output.Result}");
    }

    /// <summary>Every file the generators wrote (newer than before they ran) equals the committed one; none is new.</summary>
    private void AssertSameAsCommitted(Dictionary<string, DateTime> before)
    {
        var data = Path.Combine(copy, "data");
        var differ = new List<string>();
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(data, file);
            if (before.TryGetValue(relative, out var stamp) && File.GetLastWriteTimeUtc(file) == stamp)
            {
                continue;
            }
            var committed = Path.Combine(GameTest.RepositoryData, relative);
            if (!File.Exists(committed))
            {
                differ.Add($"{relative} (written by a generator, not committed)");
            }
            else if (!File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(file)))
            {
                differ.Add($"{relative} (differs from what its script writes: run the script and commit its output)");
            }
        }
        Assert.True(differ.Count == 0, string.Join("\n", differ));
    }

    private static Dictionary<string, DateTime> Stamp(string data)
    {
        // File times have coarse resolution on some file systems; push every copy into the past so a rewrite shows.
        var past = DateTime.UtcNow.AddHours(-1);
        var stamps = new Dictionary<string, DateTime>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            File.SetLastWriteTimeUtc(file, past);
            stamps[Path.GetRelativePath(data, file)] = past;
        }
        return stamps;
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            if (!dir.Contains("__pycache__", StringComparison.Ordinal))
            {
                Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
            }
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (!file.Contains("__pycache__", StringComparison.Ordinal))
            {
                File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
            }
        }
    }

    public void Dispose()
    {
        Directory.Delete(copy, recursive: true);
        GC.SuppressFinalize(this);
    }
}
