using System.Text.Json;

namespace Ferngate.Engine;

/// <summary>
/// Scene and prefab files (data/FORMAT.md): { "objects": [ ... ] }, a prefab holding exactly one root.
/// Every failure is a <see cref="SceneDataException"/> naming the file, object and field, and leaves
/// nothing built behind.
/// </summary>
public static class SceneData
{
    private const string PrefabSuffix = ".prefab.json";

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Builds <paramref name="json"/> into the active scene in one activation batch: their creation hooks
    /// run when it returns (or when the enclosing batch ends). <paramref name="sourceName"/> names the data
    /// in messages; one ending ".prefab.json" is held to the prefab rule of one root.
    /// </summary>
    public static IReadOnlyList<GameObject> LoadInto(string json, string sourceName)
    {
        using var document = Parse(json, sourceName);
        using (Lifecycle.BeginBatch())
        {
            return new SceneBuilder(sourceName, SceneManager.Active, IsPrefab(sourceName)).Build(document.RootElement, afterDeserialize: true);
        }
    }

    /// <summary>Builds a scene or prefab file into the active scene, as <see cref="LoadInto"/>.</summary>
    public static IReadOnlyList<GameObject> Load(string filePath) => LoadInto(Read(filePath), filePath);

    /// <summary>Builds the file aside, where nothing wakes, and throws it away: throws on any error in it.</summary>
    public static void Validate(string filePath)
    {
        using var document = Parse(Read(filePath), filePath);
        var aside = new Scene("(validation)", dormant: true);
        foreach (var root in new SceneBuilder(filePath, aside, IsPrefab(filePath)).Build(document.RootElement, afterDeserialize: true))
        {
            Lifecycle.DestroyNow(root);
        }
    }

    /// <summary>A prefab file as a template in the dormant templates scene; copies of it get their hooks.</summary>
    internal static GameObject LoadTemplate(string filePath)
    {
        using var document = Parse(Read(filePath), filePath);
        return new SceneBuilder(filePath, SceneManager.Templates, isPrefab: true).Build(document.RootElement, afterDeserialize: false)[0];
    }

    private static bool IsPrefab(string name) => name.EndsWith(PrefabSuffix, StringComparison.Ordinal);

    private static string Read(string filePath)
    {
        try
        {
            return File.ReadAllText(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(filePath, null, null, null, $"cannot be read: {e.Message}", e);
        }
    }

    private static JsonDocument Parse(string json, string sourceName)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            var message = e.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0)
            {
                message = message[..cut];
            }
            var line = e.LineNumber is { } n ? $"line {n + 1}: " : "";
            throw new SceneDataException(sourceName, null, null, null, $"{line}malformed JSON: {message}", e);
        }
    }
}

/// <summary>Scenes from files: "Jungle" is data/scenes/Jungle.scene.json. The host adds it with <see cref="SceneManager.AddSource"/>.</summary>
public sealed class SceneFileSource : ISceneSource
{
    public SceneFileSource(string folder = "scenes")
    {
        Folder = folder;
    }

    /// <summary>The folder under the data directory.</summary>
    public string Folder { get; }

    public bool Exists(string sceneName) => FileOf(sceneName) is { } file && File.Exists(file);

    public void Build(string sceneName) =>
        SceneData.Load(FileOf(sceneName) ?? throw new ArgumentException($"'{sceneName}' is not a scene file name", nameof(sceneName)));

    /// <summary>The scene's file, or null when the name would lead out of the data directory.</summary>
    public string? FileOf(string sceneName)
    {
        var path = $"{Folder}/{sceneName}";
        if (Resources.CheckPath(path) is not null)
        {
            return null;
        }
        try
        {
            return Resources.FilePath(path + ".scene.json");
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
