/*
 * Walks the content folders under Application.DataPath and loads or validates what it finds, so a
 * broken asset fails here and not during play. The file tests collect their problems in a list and
 * assert once at the end, so one run reports them all. Assets go through Resources.Load by a path
 * without its ending, while scenes and prefabs go through SceneData.Validate by file name. The
 * last test loads one scene fully and looks at the objects in it.
 */
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>Every scene and prefab of the repository loads: broken content never lands.</summary>
public sealed class ContentDataTests : GameTest
{
    /// <summary>
    /// Folders missing on disk are skipped by the test that reads this list.
    /// </summary>
    private static readonly string[] ContentFolders = ["scenes", "prefabs"];

    public ContentDataTests()
    {
        // Scene types and state behaviours alike: the player's animator names the game's behaviours.
        GameTest.UseRepositoryData();
    }

    [Fact]
    public void EveryClipAnimatorAndTimelineLoads()
    {
        var errors = new List<string>();
        var count = 0;
        foreach (var (folder, ending, type) in new[] { ("clips", ".clip", typeof(AnimationClip)), ("animators", ".json", typeof(RuntimeAnimatorController)), ("timelines", ".timeline", typeof(TimelineAsset)) })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Application.DataPath, folder), "*" + ending, SearchOption.AllDirectories))
            {
                count++;
                // Turns a file into a resource path: clips/dog/attack.clip under the data folder
                // becomes "clips/dog/attack". Backslashes are replaced so that the path is the
                // same on Windows.
                var path = Path.GetRelativePath(Application.DataPath, file)[..^ending.Length].Replace('\\', '/');
                if (Resources.Load(path, type) is null)
                {
                    errors.Add($"{path}: did not load as {type.Name}");
                }
            }
        }
        // Without this, a wrong data folder with no matching files would pass with nothing
        // checked.
        Assert.True(count > 0, "no clips or animators found");
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // A load can return an object and still log an error, so the log is checked as well as the
        // result.
        Assert.True(Logs.All(l => l.Level != LogLevel.Error), string.Join("\n", Logs.Select(l => l.Message)));
    }

    [Fact]
    public void EverySoundFileLoads()
    {
        var folder = Path.Combine(Application.DataPath, "sounds");
        var errors = new List<string>();
        var count = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            // Both "roar.sound.json" and "roar.wav" give the stem "roar"; a file with any other
            // ending gives null and is skipped. Where both exist, the same path is simply loaded
            // twice.
            var stem = name.EndsWith(".sound.json", StringComparison.Ordinal) ? name[..^".sound.json".Length]
                : name.EndsWith(".wav", StringComparison.Ordinal) ? name[..^".wav".Length] : null;
            if (stem is null)
            {
                continue;
            }
            count++;
            var path = Path.GetRelativePath(Application.DataPath, Path.Combine(Path.GetDirectoryName(file)!, stem)).Replace('\\', '/');
            var clip = Resources.Load<AudioClip>(path);
            // A clip with no length counts as a failure, just like one that did not load.
            if (clip is null || clip.Length <= 0f)
            {
                errors.Add($"{path}: did not load as a sound");
            }
        }
        Assert.True(count > 0, "no sounds found");
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void EverySceneAndPrefabFileLoads()
    {
        var files = ContentFolders
            .Select(folder => Path.Combine(Application.DataPath, folder))
            .Where(Directory.Exists)
            .SelectMany(folder => Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
            .Order(StringComparer.Ordinal);
        var errors = new List<string>();
        foreach (var file in files)
        {
            // A plain .json file in these folders is reported as an error and not skipped, so a
            // misnamed scene cannot go unnoticed.
            if (!file.EndsWith(".scene.json", StringComparison.Ordinal) && !file.EndsWith(".prefab.json", StringComparison.Ordinal))
            {
                errors.Add($"{file}: scene files end in .scene.json, prefabs in .prefab.json");
                continue;
            }
            // Only SceneDataException is collected. Any other exception ends the test at that
            // file.
            try
            {
                SceneData.Validate(file);
            }
            catch (SceneDataException e)
            {
                errors.Add(e.Message);
            }
        }

        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // Validating must not leave objects behind in the active scene.
        Assert.Equal(0, SceneManager.GetActiveScene().RootCount);
    }

    [Fact]
    public void TheSandboxSceneLoadsWithItsCamera()
    {
        // The source must be registered first, since the scene is looked up by name through it.
        SceneManager.AddSource(new SceneFileSource());
        SceneManager.LoadSceneNow("Sandbox");

        Assert.Equal("Main Camera", GameObject.FindWithTag("MainCamera")?.Name);
        // The crate is reached through its parent, and its inactive state in the scene data must
        // survive loading.
        Assert.False(GameObject.Find("Props")!.Transform.Find("Hidden Crate")!.GameObject.ActiveSelf);
    }
}
