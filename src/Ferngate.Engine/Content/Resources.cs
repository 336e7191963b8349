using System.Runtime.CompilerServices;

namespace Ferngate.Engine;

/// <summary>A text file of the content: localisation tables, configuration.</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string text)
    {
        Text = text;
    }

    public string Text { get; }
}

/// <summary>
/// Assets by path under the data directory: "localization/English", "prefabs/soldier" — no extension,
/// '/' separators. The kind of asset picks the file: each kind registers its extensions with
/// <see cref="ResourceLoaders"/>. Loaded assets are shared until <see cref="UnloadAll"/>.
/// Meant for the main thread.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<(Type, string), EngineObject> Cache = [];
    private static readonly HashSet<(Type, string)> Loading = [];

    /// <summary>Where content lives: <see cref="Application.DataPath"/>, which the host sets with --data.</summary>
    public static string DataDirectory => Application.DataPath;

    /// <summary>The asset, or null (with a warning naming the path) when there is none.</summary>
    public static T? Load<T>(string path) where T : EngineObject => (T?)Load(path, typeof(T));

    public static EngineObject? Load(string path, Type type)
    {
        try
        {
            var asset = Find(type, path);
            if (asset is null)
            {
                Debug.LogWarning($"Resources: no {type.Name} at '{path}' under '{DataDirectory}'.");
            }
            return asset;
        }
        catch (Exception e)
        {
            Debug.LogError($"Resources: '{path}' could not be loaded as {type.Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>A text file ("localization/English" reads localization/English.txt).</summary>
    public static TextAsset? LoadText(string path) => Load<TextAsset>(path);

    /// <summary>Drops every loaded asset; they report destroyed. The engine calls this when it resets.</summary>
    public static void UnloadAll()
    {
        var assets = Cache.Values.ToArray();
        Cache.Clear();
        Loading.Clear();
        AudioClipLoader.ForgetRenderedAhead();
        foreach (var asset in assets)
        {
            Lifecycle.DestroyNow(asset);
        }
    }

    /// <summary>
    /// The asset, or null when no file of its kind is there. Throws <see cref="ArgumentException"/> for a
    /// path that is not allowed and whatever the loader throws for a broken file.
    /// </summary>
    internal static EngineObject? Find(Type type, string path)
    {
        if (CheckPath(path) is { } problem)
        {
            throw new ArgumentException($"the path is not allowed: {problem}");
        }
        var loaders = ResourceLoaders.For(type);
        if (loaders.Count == 0 && typeof(Component).IsAssignableFrom(type))
        {
            // A component of a prefab stands for the prefab, as in a field typed by the component the game instantiates.
            var template = (GameObject?)Find(typeof(GameObject), path);
            if (template is null)
            {
                return null;
            }
            return template.GetComponent(type)
                ?? throw new InvalidDataException($"prefab '{path}' has no {type.Name} on its root");
        }
        if (loaders.Count == 0)
        {
            throw new NotSupportedException($"no loader is registered for {type.Name}");
        }
        foreach (var loader in loaders)
        {
            foreach (var extension in loader.Extensions)
            {
                var file = FilePath(path + extension);
                if (!File.Exists(file))
                {
                    continue;
                }
                var key = (loader.AssetType, Path.GetFullPath(file));
                if (Cache.TryGetValue(key, out var cached))
                {
                    if (!cached.IsDestroyed)
                    {
                        return cached;
                    }
                    Cache.Remove(key);
                }
                if (!Loading.Add(key))
                {
                    throw new InvalidDataException($"'{file}' contains itself");
                }
                EngineObject? asset;
                try
                {
                    asset = loader.Load(file, path);
                }
                finally
                {
                    Loading.Remove(key);
                }
                if (asset is null)
                {
                    throw new InvalidDataException($"the {loader.AssetType.Name} loader gave nothing for '{file}'");
                }
                if (asset.Name.Length == 0)
                {
                    asset.Name = path[(path.LastIndexOf('/') + 1)..];
                }
                Cache[key] = asset;
                return asset;
            }
        }
        return null;
    }

    /// <summary>
    /// The file of a data-relative path, as shown in messages ("data/scenes/Jungle.scene.json"). The path
    /// must have passed <see cref="CheckPath"/>; the result is checked again to lie inside the data directory.
    /// </summary>
    internal static string FilePath(string relativeFile)
    {
        var file = Path.Join(DataDirectory, relativeFile);
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(DataDirectory)) + Path.DirectorySeparatorChar;
        if (!Path.GetFullPath(file).StartsWith(root, StringComparison.Ordinal))
        {
            throw new ArgumentException($"path '{relativeFile}' leaves the data directory");
        }
        return file;
    }

    /// <summary>Why a resource path is not allowed, or null when it is fine: no way out of the data directory.</summary>
    internal static string? CheckPath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "it is empty";
        }
        if (path.Contains('\\', StringComparison.Ordinal))
        {
            return "use '/' between folders";
        }
        if (path.Contains(':', StringComparison.Ordinal) || path.Contains('\0', StringComparison.Ordinal))
        {
            return "drive letters and schemes are not allowed";
        }
        if (path.StartsWith('/') || Path.IsPathRooted(path))
        {
            return "it must be relative to the data directory";
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return "empty, '.' and '..' folders are not allowed";
            }
        }
        return null;
    }
}

/// <summary>
/// What each kind of asset is read from. Areas add their kinds (clips, sounds, materials); a type may also
/// register itself from its static constructor, which runs the first time a load asks for that type.
/// </summary>
public static class ResourceLoaders
{
    internal sealed record Entry(Type AssetType, string[] Extensions, Func<string, string, EngineObject?> Load);

    private static readonly List<Entry> Entries = Defaults();
    private static readonly HashSet<Type> Initialised = [];

    /// <summary>
    /// Files ending in one of <paramref name="extensions"/> (".wav", ".prefab.json") load as
    /// <typeparamref name="T"/> through <paramref name="load"/>(full file path, resource path).
    /// A second registration for the same type replaces the first.
    /// </summary>
    public static void Register<T>(string[] extensions, Func<string, string, T> load) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(load);
        var normalised = extensions.Select(e => e.StartsWith('.') ? e : "." + e).ToArray();
        lock (Entries)
        {
            Entries.RemoveAll(e => e.AssetType == typeof(T));
            Entries.Add(new Entry(typeof(T), normalised, (file, path) => load(file, path)));
        }
    }

    /// <summary>Loaders whose asset fits <paramref name="type"/>: its own first, then derived kinds.</summary>
    internal static List<Entry> For(Type type)
    {
        var found = Matching(type);
        if (found.Count == 0 && Initialised.Add(type) && !type.IsAbstract)
        {
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            found = Matching(type);
        }
        return found;
    }

    private static List<Entry> Matching(Type type)
    {
        lock (Entries)
        {
            var found = Entries.FindAll(e => e.AssetType == type);
            found.AddRange(Entries.FindAll(e => e.AssetType != type && type.IsAssignableFrom(e.AssetType)));
            return found;
        }
    }

    private static List<Entry> Defaults() =>
    [
        new(typeof(TextAsset), [".txt", ".json", ".csv", ".xml"], static (file, _) => new TextAsset(File.ReadAllText(file))),
        new(typeof(GameObject), [".prefab.json"], static (file, _) => SceneData.LoadTemplate(file)),
    ];
}
