using System.Globalization;

namespace Ferngate.Engine;

/// <summary>
/// Typed preferences (ints, floats, strings) kept in memory and saved to one JSON file (format in
/// <see cref="PreferenceFile"/>). Changes mark the store dirty; a write goes to a temporary file that
/// is flushed to disk and renamed over the old one, so a kill at any moment leaves the old or the new
/// file. A lock file beside it (<c>PATH.lock</c>) lets one store at a time write: another copy of the
/// game on the same file keeps its changes in memory, says so once, and merges them into the file if
/// the lock comes free later. Nothing here throws into the game on a disk problem: it logs, keeps the
/// values in memory and tries again later. Single-threaded, like the game.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>After a failed write, <see cref="FlushIfDirty"/> waits this many calls (frames) before trying again.</summary>
    internal const int RetryFrames = 120;

    /// <summary>A file past this size is not preferences the game wrote; reading and rewriting it would stall every change.</summary>
    internal const int MaxFileBytes = 1 << 20;

    private const string FileName = "prefs.json";

    private readonly OrderedDictionary<string, PreferenceValue> values;
    private readonly PreferenceFiles files;
    private readonly HashSet<string> reportedFailures = [];
    private readonly HashSet<string> reportedNonFinite = new(StringComparer.Ordinal);

    // Keys set or deleted since the file was last read or written under the lock: they win a merge.
    private readonly HashSet<string> touched = new(StringComparer.Ordinal);
    private bool clearedAll;
    private int framesUntilRetry;

    // Set when the file on disk could be neither read nor moved aside: it may be the only copy of
    // the player's data, so this session never writes over it.
    private bool writeBlocked;

    private IDisposable? fileLock;

    // True while the lock has been held since this store last merged with or wrote the file, so memory
    // holds everything the file does; the first write under a newly taken lock merges.
    private bool inStepWithFile;
    private bool reportedLockedElsewhere;

    private PreferenceStore(string? path, OrderedDictionary<string, PreferenceValue> values, PreferenceFiles files)
    {
        FilePath = path;
        this.values = values;
        this.files = files;
    }

    /// <summary>The file this store saves to, as a full path (a link's target); null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True when the values in memory differ from what was last written.</summary>
    public bool IsDirty { get; private set; }

    public int Count => values.Count;

    /// <summary>True while another store (another copy of the game) holds the file's lock and this one may not write.</summary>
    public bool LockedElsewhere { get; private set; }

    private string LockPath => FilePath + ".lock";

    /// <summary>A store that never touches the disk.</summary>
    public static PreferenceStore CreateInMemory() => new(null, NewTable(), PreferenceFiles.Disk);

    /// <summary>
    /// Opens the store saved at <paramref name="path"/>. A missing file (or directory) is an empty store.
    /// A corrupt or oversized file is moved aside to <c>PATH.corrupt-yyyyMMddHHmmss</c> (UTC, with <c>-N</c>
    /// added if taken) with a warning, and the store starts empty. Temporary files left by a crashed write
    /// are removed. Never throws for the file's content or a disk error.
    /// </summary>
    public static PreferenceStore Open(string path) => Open(path, static () => DateTime.UtcNow, PreferenceFiles.Disk);

    internal static PreferenceStore Open(string path, Func<DateTime> utcNow) => Open(path, utcNow, PreferenceFiles.Disk);

    internal static PreferenceStore Open(string path, Func<DateTime> utcNow, PreferenceFiles files)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var fullPath = files.ResolveLinks(Path.GetFullPath(path));
        var store = new PreferenceStore(fullPath, NewTable(), files);
        string problem;
        try
        {
            if (store.ReadFile(out problem) is { } read)
            {
                store.Replace(read);
                store.TryTakeLock();
                return store;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Preferences file '{fullPath}' could not be read ({ex.Message}); starting with empty preferences, and this session will not write over it.");
            store.BlockWrites();
            return store;
        }
        store.MoveCorruptFileAside(problem, utcNow());
        if (!store.writeBlocked)
        {
            store.TryTakeLock();
        }
        return store;
    }

    /// <summary>The file's values (empty when there is no file), or null with the reason when it is not a preference file.</summary>
    /// <exception cref="IOException">The file is there but cannot be read.</exception>
    private OrderedDictionary<string, PreferenceValue>? ReadFile(out string problem)
    {
        problem = "";
        try
        {
            var length = files.Length(FilePath!);
            if (length > MaxFileBytes)
            {
                problem = $"{length} bytes, more than the {MaxFileBytes} a preferences file may hold";
                return null;
            }
            return PreferenceFile.Parse(files.ReadAllBytes(FilePath!), out problem);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return NewTable();
        }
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

    /// <summary>
    /// As <see cref="GetFloat"/>, but a stored NaN or infinity, which no setting can use, reads as the
    /// default, with one warning per key.
    /// </summary>
    public float GetFiniteFloat(string key, float defaultValue = 0f)
    {
        var value = GetFloat(key, defaultValue);
        if (float.IsFinite(value))
        {
            return value;
        }
        if (reportedNonFinite.Add(key))
        {
            Debug.LogWarning($"Preference '{key}' ({FilePath ?? "in memory"}) holds {value}; reading it as {defaultValue}.");
        }
        return defaultValue;
    }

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
            touched.Add(key);
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            touched.Clear();
            clearedAll = true;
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

    /// <summary>
    /// Writes if dirty (at quit or when the engine switches stores) and lets go of the file's lock. The
    /// store stays usable: a later write takes the lock again and merges with what others wrote meanwhile.
    /// </summary>
    public void Close()
    {
        WriteIfDirty();
        if (writeBlocked && IsDirty)
        {
            Debug.LogError($"Preferences of this session were not saved: '{FilePath}' could not be read or moved aside.");
        }
        else if (LockedElsewhere && IsDirty)
        {
            Debug.LogError($"Preferences of this session were not saved: another copy of the game holds '{FilePath}'.");
        }
        ReleaseLock();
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
        touched.Add(key);
        IsDirty = true;
    }

    /// <summary>
    /// One attempt at the first free name, and one more at the next if the first was taken meanwhile: a
    /// move the disk refuses (a file that may be copied but not removed) must not try name after name for ever.
    /// </summary>
    private void MoveCorruptFileAside(string problem, DateTime utcNow)
    {
        var path = FilePath!;
        var stem = $"{path}.corrupt-{utcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
        Exception? failure = null;
        var next = 0;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (FreeAsideName(stem, ref next) is not { } target)
            {
                break;
            }
            try
            {
                files.Move(path, target);
                Debug.LogWarning($"Preferences file '{path}' is corrupt ({problem}); moved it to '{target}' and started with empty preferences.");
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = ex;
                if (!files.Exists(target) || !files.Exists(path))
                {
                    break;
                }
                // The name was taken between the check and the move, or the move stopped half-way: one more try.
            }
        }
        BlockWrites();
        var why = failure?.Message ?? "no free name beside it";
        Debug.LogError($"Preferences file '{path}' is corrupt ({problem}) and could not be moved aside ({why}); starting with empty preferences kept in memory, and this session will not write over it.");
    }

    private string? FreeAsideName(string stem, ref int next)
    {
        for (; next < 1000; next++)
        {
            var name = next == 0 ? stem : $"{stem}-{next}";
            if (!files.Exists(name))
            {
                next++;
                return name;
            }
        }
        return null;
    }

    private void BlockWrites()
    {
        writeBlocked = true;
        ReleaseLock();
    }

    /// <summary>Takes the file's lock if free; the first holder clears away temporary files of writes that never finished.</summary>
    private bool TryTakeLock()
    {
        if (fileLock is not null)
        {
            return true;
        }
        fileLock = files.TryLock(LockPath, out var heldElsewhere);
        LockedElsewhere = heldElsewhere;
        if (fileLock is null)
        {
            return false;
        }
        foreach (var stale in files.TemporaryFiles(FilePath!).ToList())
        {
            TryDelete(stale);
        }
        return true;
    }

    private void ReleaseLock()
    {
        fileLock?.Dispose();
        fileLock = null;
        inStepWithFile = false;
    }

    /// <summary>Reads what other stores wrote while this one did not hold the lock, and lays this one's changes over it.</summary>
    private bool MergeWithFile()
    {
        OrderedDictionary<string, PreferenceValue>? merged;
        if (clearedAll)
        {
            merged = new OrderedDictionary<string, PreferenceValue>(values, StringComparer.Ordinal);
        }
        else
        {
            try
            {
                merged = ReadFile(out _);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                merged = null;
            }
            if (merged is null)
            {
                // Whatever is there now is not ours to replace.
                BlockWrites();
                Debug.LogError($"Preferences file '{FilePath}' changed into something unreadable since this session read it; this session will not write over it.");
                return false;
            }
            // Keys this store changed win; keys only it holds stay, since a key missing from the
            // file cannot be told from one the other copy never had.
            foreach (var (key, mine) in values)
            {
                if (touched.Contains(key) || !merged.ContainsKey(key))
                {
                    merged[key] = mine;
                }
            }
            foreach (var key in touched)
            {
                if (!values.ContainsKey(key))
                {
                    merged.Remove(key);
                }
            }
        }
        Replace(merged);
        return true;
    }

    private void Replace(OrderedDictionary<string, PreferenceValue> table)
    {
        if (!ReferenceEquals(table, values))
        {
            values.Clear();
            foreach (var (key, value) in table)
            {
                values.Add(key, value);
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
        if (!TryTakeLock() && LockedElsewhere)
        {
            if (!reportedLockedElsewhere)
            {
                reportedLockedElsewhere = true;
                Debug.LogWarning($"Preferences file '{FilePath}' is in use by another copy of the game; this one keeps its settings in memory and saves them only if that copy lets go.");
            }
            framesUntilRetry = RetryFrames;
            return;
        }
        if (fileLock is not null && !inStepWithFile)
        {
            if (!MergeWithFile())
            {
                return;
            }
            inStepWithFile = true;
        }
        var temporary = $"{FilePath}.tmp-{Environment.ProcessId}";
        try
        {
            files.WriteAtomically(FilePath, temporary, PreferenceFile.Serialize(values));
            IsDirty = false;
            touched.Clear();
            clearedAll = false;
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

    private void TryDelete(string path)
    {
        try
        {
            files.Delete(path);
        }
        catch (Exception)
        {
            // The failure that brought us here is already reported; a stray temporary file is harmless.
        }
    }
}
