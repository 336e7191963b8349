using System.Globalization;

namespace Ferngate.Engine;

/// <summary>
/// Typed preferences (ints, floats, strings) kept in memory and saved to one JSON file (format in
/// <see cref="PreferenceFile"/>). Changes mark the store dirty; a write goes to a temporary file that
/// is flushed to disk and renamed over the old one, so a kill at any moment leaves the old or the new
/// file. Nothing here throws into the game on a disk problem: it logs, keeps the values in memory and
/// tries again later. Single-threaded, like the game.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>After a failed write, <see cref="FlushIfDirty"/> waits this many calls (frames) before trying again.</summary>
    internal const int RetryFrames = 120;

    private const string FileName = "prefs.json";

    private readonly OrderedDictionary<string, PreferenceValue> values;
    private readonly HashSet<string> reportedFailures = [];
    private int framesUntilRetry;

    // Set when the file on disk could be neither read nor moved aside: it may be the only copy of
    // the player's data, so this session never writes over it.
    private bool writeBlocked;

    private PreferenceStore(string? path, OrderedDictionary<string, PreferenceValue> values)
    {
        FilePath = path;
        this.values = values;
    }

    /// <summary>The file this store saves to, as a full path; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True when the values in memory differ from what was last written.</summary>
    public bool IsDirty { get; private set; }

    public int Count => values.Count;

    /// <summary>A store that never touches the disk.</summary>
    public static PreferenceStore CreateInMemory() => new(null, NewTable());

    /// <summary>
    /// Opens the store saved at <paramref name="path"/>. A missing file (or directory) is an empty store.
    /// A corrupt file is moved aside to <c>PATH.corrupt-yyyyMMddHHmmss</c> (UTC, with <c>-N</c> added if
    /// taken) with a warning, and the store starts empty. Never throws for the file's content or a disk error.
    /// </summary>
    public static PreferenceStore Open(string path) => Open(path, static () => DateTime.UtcNow);

    internal static PreferenceStore Open(string path, Func<DateTime> utcNow)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var fullPath = Path.GetFullPath(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return new PreferenceStore(fullPath, NewTable());
        }
        catch (Exception ex)
        {
            Debug.LogError($"Preferences file '{fullPath}' could not be read ({ex.Message}); starting with empty preferences, and this session will not write over it.");
            return new PreferenceStore(fullPath, NewTable()) { writeBlocked = true };
        }

        var parsed = PreferenceFile.Parse(bytes, out var problem);
        if (parsed is not null)
        {
            return new PreferenceStore(fullPath, parsed);
        }
        var store = new PreferenceStore(fullPath, NewTable());
        store.MoveCorruptFileAside(problem, utcNow());
        return store;
    }

    /// <summary>
    /// The game's data directory: <c>$XDG_DATA_HOME/ferngate</c>, else <c>~/.local/share/ferngate</c>.
    /// </summary>
    public static string DefaultDataDirectory()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return DefaultDataDirectory(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            string.IsNullOrEmpty(home) ? Path.GetTempPath() : home);
    }

    /// <summary>The preference file in <see cref="DefaultDataDirectory()"/>.</summary>
    public static string DefaultPath() => Path.Combine(DefaultDataDirectory(), FileName);

    internal static string DefaultDataDirectory(string? xdgDataHome, string home) =>
        // A relative XDG_DATA_HOME is invalid and ignored, as the base-directory convention says.
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, "ferngate")
            : Path.Combine(home, ".local", "share", "ferngate");

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Int ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Float ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.String ? value.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    /// <summary>Stores any text; a lone surrogate half, which UTF-8 cannot hold, becomes U+FFFD with a warning.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!PreferenceFile.TryMakeWritable(value, out var writable))
        {
            Debug.LogWarning($"Preference '{key}' ({FilePath ?? "in memory"}): the text holds a lone surrogate, stored as U+FFFD.");
        }
        Set(key, PreferenceValue.Of(writable));
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>Writes if dirty. Called at the end of every frame; after a failed write it waits <see cref="RetryFrames"/> calls.</summary>
    public void FlushIfDirty()
    {
        if (framesUntilRetry > 0)
        {
            framesUntilRetry--;
            return;
        }
        WriteIfDirty();
    }

    /// <summary>Writes now if dirty, even soon after a failed write.</summary>
    public void Save() => WriteIfDirty();

    /// <summary>Writes if dirty (at quit or when the engine switches stores). The store stays usable.</summary>
    public void Close()
    {
        WriteIfDirty();
        if (writeBlocked && IsDirty)
        {
            Debug.LogError($"Preferences of this session were not saved: '{FilePath}' could not be read or moved aside.");
        }
    }

    private static OrderedDictionary<string, PreferenceValue> NewTable() => new(StringComparer.Ordinal);

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.SameAs(value))
        {
            return;
        }
        // Replacing keeps the key's place, so the file's order only grows at the end.
        values[key] = value;
        IsDirty = true;
    }

    private void MoveCorruptFileAside(string problem, DateTime utcNow)
    {
        var path = FilePath!;
        var stem = $"{path}.corrupt-{utcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
        for (var n = 0; ; n++)
        {
            var target = n == 0 ? stem : $"{stem}-{n}";
            if (Path.Exists(target))
            {
                continue;
            }
            try
            {
                File.Move(path, target, overwrite: false);
                Debug.LogWarning($"Preferences file '{path}' is corrupt ({problem}); moved it to '{target}' and started with empty preferences.");
                return;
            }
            catch (Exception) when (Path.Exists(target))
            {
                // Lost the name to someone else between the check and the move: take the next one.
            }
            catch (Exception ex)
            {
                writeBlocked = true;
                Debug.LogError($"Preferences file '{path}' is corrupt ({problem}) and could not be moved aside ({ex.Message}); starting with empty preferences, and this session will not write over it.");
                return;
            }
        }
    }

    private void WriteIfDirty()
    {
        if (!IsDirty || writeBlocked)
        {
            return;
        }
        if (FilePath is null)
        {
            IsDirty = false;
            return;
        }
        var temporary = $"{FilePath}.tmp-{Environment.ProcessId}";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(PreferenceFile.Serialize(values));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
            IsDirty = false;
            framesUntilRetry = 0;
            reportedFailures.Clear();
        }
        catch (Exception ex)
        {
            TryDelete(temporary);
            framesUntilRetry = RetryFrames;
            if (reportedFailures.Add($"{ex.GetType().Name}: {ex.Message}"))
            {
                Debug.LogError($"Could not save preferences to '{FilePath}' ({ex.Message}); keeping them in memory and trying again later.");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // The failure that brought us here is already reported; a stray temporary file is harmless.
        }
    }
}
