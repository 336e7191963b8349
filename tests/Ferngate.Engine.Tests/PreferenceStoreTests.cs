/*
 * Exercises PreferenceStore, a typed key-value store saved as JSON, and the static PlayerPrefs
 * facade in front of it. Tests work in a temporary directory of their own: they open a store on
 * prefs.json, change it, save or close it, then read the file or reopen it to see what was kept.
 * Log entries that mention the directory are collected through a sink, so the number of warnings
 * and errors is checked as well. Dispose must detach the facade from the directory before deleting
 * it.
 */
using System.Text;

namespace Ferngate.Engine;

// PlayerPrefs is static: every test that touches it lives in this class, which xunit runs serially.
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes the name of a file moved aside predictable: this moment becomes the
    /// suffix 20240506070809.
    /// </summary>
    private static readonly DateTime FixedNow = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    /// <summary>
    /// xunit creates an instance per test case, so each case has a directory of its own, and its
    /// unique name also serves to pick out this test's log entries.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ferngate-prefs-{Guid.NewGuid():N}");
    private readonly List<LogEntry> logs = [];
    /// <summary>
    /// The delegate is kept because Dispose has to pass the same one to RemoveSink.
    /// </summary>
    private readonly Action<LogEntry> sink;

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(dir);
        // Other test classes log in parallel; keep only what names this test's files.
        sink = entry =>
        {
            lock (logs)
            {
                if (entry.Message.Contains(dir, StringComparison.Ordinal))
                {
                    logs.Add(entry);
                }
            }
        };
        Debug.AddSink(sink);
    }

    /// <summary>
    /// Order matters: putting an in-memory store into the facade saves the store it replaces, which
    /// may still need the directory, so the delete comes last.
    /// </summary>
    public void Dispose()
    {
        Debug.RemoveSink(sink);
        PlayerPrefs.Use(PreferenceStore.CreateInMemory());
        Directory.Delete(dir, recursive: true);
    }

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    private int Count(LogLevel level)
    {
        // The sink may add an entry from another thread while this counts, so both take the same
        // lock.
        lock (logs)
        {
            return logs.Count(e => e.Level == level);
        }
    }

    [Fact]
    public void ValuesSurviveARoundTripThroughTheFileBitForBit()
    {
        int[] ints = [0, 1, -1, int.MaxValue, int.MinValue];
        // The awkward cases are the two zeros, the smallest subnormal, the extremes and the three
        // values JSON has no number for. 16777217 has no exact float and becomes 16777216 already
        // in the literal.
        float[] floats = [0.1f, 1e-7f, 1f, -0f, 0f, float.Epsilon, float.MaxValue, float.MinValue, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        string[] strings = ["", "say \"hi\"\\", "two\nlines\r\n\ttab", "ünïcødé 日本語 😀", "\u0000\u0001\u2028</script>&'"];

        var store = PreferenceStore.Open(PrefsPath);
        for (var i = 0; i < ints.Length; i++)
        {
            store.SetInt($"i{i}", ints[i]);
        }
        for (var i = 0; i < floats.Length; i++)
        {
            store.SetFloat($"f{i}", floats[i]);
        }
        for (var i = 0; i < strings.Length; i++)
        {
            store.SetString($"s{i}", strings[i]);
        }
        // Keys differ by case: these are two entries, and "KEY" is not found later.
        store.SetInt("Key", 1);
        store.SetInt("key", 2);
        store.Save();

        var reopened = PreferenceStore.Open(PrefsPath);
        for (var i = 0; i < ints.Length; i++)
        {
            Assert.Equal(ints[i], reopened.GetInt($"i{i}", 12345));
        }
        for (var i = 0; i < floats.Length; i++)
        {
            // Bits are compared because -0 equals 0 as a number. The store itself hands NaN and
            // the infinities back as saved; replacing them with the default shows up in the test
            // that reads through PlayerPrefs.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat($"f{i}", 12345f)));
        }
        for (var i = 0; i < strings.Length; i++)
        {
            Assert.Equal(strings[i], reopened.GetString($"s{i}", "missing"));
        }
        Assert.Equal(1, reopened.GetInt("Key"));
        Assert.Equal(2, reopened.GetInt("key"));
        Assert.False(reopened.HasKey("KEY"));
        Assert.Equal(0, Count(LogLevel.Warning) + Count(LogLevel.Error));
    }

    [Fact]
    public void LoneSurrogateIsStoredAsReplacementSoMemoryMatchesTheFile()
    {
        var store = PreferenceStore.Open(PrefsPath);
        // The two unpaired halves become U+FFFD, while the valid pair at the end stays. The
        // replacement is made when the value is set, so it can be read before any save.
        store.SetString("name", "a\uD800b\uDC00\uD83D\uDE00");
        Assert.Equal("a\uFFFDb\uFFFD\uD83D\uDE00", store.GetString("name"));
        store.Save();

        Assert.Equal("a\uFFFDb\uFFFD\uD83D\uDE00", PreferenceStore.Open(PrefsPath).GetString("name"));
        // One warning covers both halves, and neither saving nor reopening adds another, since the
        // stored text is valid by then.
        Assert.Equal(1, Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    [InlineData("none")]
    public void ReadingAsAnotherTypeGivesTheDefault(string stored)
    {
        var store = PreferenceStore.CreateInMemory();
        // "none" matches no case, so the store stays empty and each read below must give its
        // default.
        switch (stored)
        {
            case "int": store.SetInt("k", 3); break;
            case "float": store.SetFloat("k", 3f); break;
            case "string": store.SetString("k", "3"); break;
        }

        // Values are not converted between types: an int 3 read as a float gives -2, and a string
        // "3" read as an int gives -1.
        Assert.Equal(stored == "int" ? 3 : -1, store.GetInt("k", -1));
        Assert.Equal(stored == "float" ? 3f : -2f, store.GetFloat("k", -2f));
        Assert.Equal(stored == "string" ? "3" : "d", store.GetString("k", "d"));
        Assert.Equal(stored == "int" ? 3 : 0, store.GetInt("k"));
        Assert.Equal(stored == "string" ? "3" : "", store.GetString("k"));
        // HasKey looks at the key alone, whatever the type of its value.
        Assert.Equal(stored != "none", store.HasKey("k"));
    }

    [Fact]
    public void OnlyRealChangesDirtyTheStoreAndCauseAWrite()
    {
        var store = PreferenceStore.Open(PrefsPath);
        // Flushing an unchanged store, deleting an absent key and clearing an empty store change
        // nothing, so no file may appear.
        store.FlushIfDirty();
        store.DeleteKey("absent");
        store.DeleteAll();
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("a", 3);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("zero", 0f);
        Assert.True(store.IsDirty);
        store.FlushIfDirty();
        Assert.False(store.IsDirty);
        Assert.True(File.Exists(PrefsPath));

        // With the file gone, any write would bring it back.
        File.Delete(PrefsPath);
        // The same values again must leave the store clean. NaN is the hard one, because NaN ==
        // NaN is false and a plain comparison would see a change each time.
        store.SetInt("a", 3);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("zero", 0f);
        store.FlushIfDirty();
        store.Save();
        store.Close();
        Assert.False(File.Exists(PrefsPath));

        // Same number, other type; and the sign of zero: both are changes the file keeps.
        foreach (var change in new Action[] { () => store.SetFloat("a", 3f), () => store.SetFloat("zero", -0f), () => store.DeleteKey("nan"), store.DeleteAll })
        {
            // The changes build on each other: "a" turns from int to float, "zero" gets its sign,
            // "nan" goes, and DeleteAll still finds "a" and "zero" to remove. Flushing after each
            // one shows that it dirtied the store by itself.
            change();
            Assert.True(store.IsDirty);
            store.FlushIfDirty();
            Assert.False(store.IsDirty);
        }
        Assert.Equal("{}\n", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void WriteIsIndentedInInsertionOrderAndLeavesNoTemporaryFile()
    {
        // None of these directories exist yet, so the write has to create them.
        var nested = Path.Combine(dir, "not", "yet", "prefs.json");
        var store = PreferenceStore.Open(nested);
        Assert.Equal(0, store.Count);
        store.SetInt("LevelSelected", 3);
        store.SetFloat("Sound", 0.5f);
        store.SetString("locale", "English");
        store.SetInt("gone", 1);
        // Setting an existing key again replaces value and type but keeps its place, so it still
        // comes first in the file although its string was set after "locale".
        store.SetString("LevelSelected", "three");
        store.DeleteKey("gone");
        store.SetFloat("Music", float.NaN);
        store.Close();

        Assert.Equal(
            """
            {
              "LevelSelected": {
                "string": "three"
              },
              "Sound": {
                "float": 0.5
              },
              "locale": {
                "string": "English"
              },
              "Music": {
                "float": "NaN"
              }
            }

            """.ReplaceLineEndings("\n"),
            File.ReadAllText(nested));
        // The lock file stays on disk after Close, so it is expected here; a leftover temporary
        // file would make a third entry.
        Assert.Equal([nested, nested + ".lock"], Directory.GetFiles(Path.GetDirectoryName(nested)!).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Each content breaks the format in its own way, from cut-off JSON to a repeated key. Some are
    /// valid JSON with a value out of range: 3000000000 is above the largest int, 2147483647, and
    /// 1e40 is above the largest float, about 3.4e38. One bad entry condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"a\": { \"int\": 3 }")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"a\": 3 }")]
    [InlineData("{ \"a\": { \"double\": 1.5 } }")]
    [InlineData("{ \"a\": { \"int\": 1.5 } }")]
    [InlineData("{ \"a\": { \"int\": 3000000000 } }")]
    [InlineData("{ \"a\": { \"float\": 1e40 } }")]
    [InlineData("{ \"a\": { \"float\": \"nan\" } }")]
    [InlineData("{ \"a\": { \"string\": 5 } }")]
    [InlineData("{ \"a\": { \"int\": 1, \"float\": 2 } }")]
    [InlineData("{ \"a\": {} }")]
    [InlineData("{ \"a\": { \"int\": 1 }, \"a\": { \"int\": 2 } }")]
    [InlineData("{ \"a\": { \"string\": \"\\uD800\" } }")]
    public void CorruptFileIsMovedAsideAndSurvivesTheNextSave(string content)
    {
        // Bytes rather than text are compared at the end, to show that the damaged file was kept
        // exactly as it was.
        var original = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(PrefsPath, original);

        var store = PreferenceStore.Open(PrefsPath, () => FixedNow);

        Assert.Equal(0, store.Count);
        Assert.Equal(1, Count(LogLevel.Warning));
        var aside = PrefsPath + ".corrupt-20240506070809";
        Assert.Contains(PrefsPath, logs[0].Message, StringComparison.Ordinal);
        Assert.Contains(aside, logs[0].Message, StringComparison.Ordinal);

        store.SetInt("LevelSelected", 2);
        // Closing writes the new value to prefs.json, whose name became free when the damaged file
        // was moved.
        store.Close();
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(2, PreferenceStore.Open(PrefsPath).GetInt("LevelSelected"));
    }

    [Fact]
    public void SecondCorruptFileInTheSameSecondGetsACounter()
    {
        var aside = PrefsPath + ".corrupt-20240506070809";
        File.WriteAllText(PrefsPath, "first");
        PreferenceStore.Open(PrefsPath, () => FixedNow);
        File.WriteAllText(PrefsPath, "second");
        // The clock has not moved, so the name for the second file is already taken and "-1" is
        // added, leaving the first copy alone.
        PreferenceStore.Open(PrefsPath, () => FixedNow);

        Assert.Equal("first", File.ReadAllText(aside));
        Assert.Equal("second", File.ReadAllText(aside + "-1"));
        // Opening moves the damaged file away but does not write a new one.
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void HandEditedFileWithBomCommentsAndTrailingCommaLoads()
    {
        // UTF8Encoding(true) puts a byte order mark at the start. The float is written as a plain
        // 1, which must load as a float because the type comes from the property name.
        File.WriteAllText(PrefsPath, "{ // volume\n \"Sound\": { \"float\": 1 }, \"n\": { \"int\": -4 }, }", new UTF8Encoding(true));
        var store = PreferenceStore.Open(PrefsPath);
        Assert.Equal(1f, store.GetFloat("Sound"));
        Assert.Equal(-4, store.GetInt("n"));
        Assert.Equal(0, Count(LogLevel.Warning));
    }

    [Fact]
    public void FailedWriteKeepsValuesLogsOnceAndRetriesLater()
    {
        // A regular file where a directory should be: fails even for root.
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "not a directory");
        var path = Path.Combine(blocker, "prefs.json");

        var store = PreferenceStore.Open(path);
        store.SetInt("LevelSelected", 5);
        // Save, flush, save again and close all fail on the same path, yet one error is logged for
        // the lot.
        store.Save();
        store.FlushIfDirty();
        store.Save();
        store.Close();

        Assert.True(store.IsDirty);
        Assert.Equal(5, store.GetInt("LevelSelected"));
        Assert.Equal(1, Count(LogLevel.Error));

        File.Delete(blocker);
        // After a failure, FlushIfDirty lets RetryFrames calls pass without writing. The loop uses
        // them up with the store still dirty, though the path is free by now, and the next call
        // writes.
        for (var i = 0; i < PreferenceStore.RetryFrames && store.IsDirty; i++)
        {
            store.FlushIfDirty();
        }
        Assert.True(store.IsDirty);
        store.FlushIfDirty();
        Assert.False(store.IsDirty);
        Assert.Equal(5, PreferenceStore.Open(path).GetInt("LevelSelected"));
        // The blocker's name now belongs to a directory made by the successful write, so its
        // contents can be listed.
        Assert.Empty(Directory.GetFiles(blocker, "*.tmp-*"));
    }

    [Fact]
    public void UnreadableFileIsNeverWrittenOver()
    {
        // A directory at the file's path cannot be read; it stands for any file we could not look at.
        Directory.CreateDirectory(PrefsPath);
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("a", 1);
        store.FlushIfDirty();
        store.Save();
        store.Close();

        Assert.Equal(1, store.GetInt("a"));
        Assert.True(Directory.Exists(PrefsPath));
        // The directory is the sole entry, so no lock, temporary or moved-aside file was left
        // beside it either.
        Assert.Equal([PrefsPath], Directory.GetFileSystemEntries(dir));
        Assert.Equal(2, Count(LogLevel.Error));
    }

    [Fact]
    public void FacadeStartsInMemoryAndSwitchingStoresSavesThePreviousOne()
    {
        PlayerPrefs.Use(PreferenceStore.CreateInMemory());
        // A store without a file has a null path, and saving it is allowed.
        Assert.Null(PlayerPrefs.Store.FilePath);
        PlayerPrefs.SetInt("LevelSelected", 1);
        PlayerPrefs.Save();

        PlayerPrefs.Configure(PrefsPath);
        Assert.Equal(PrefsPath, PlayerPrefs.Store.FilePath);
        // Values held in memory are not carried over to the store that replaces it.
        Assert.False(PlayerPrefs.HasKey("LevelSelected"));
        PlayerPrefs.SetInt("LevelSelected", 3);
        PlayerPrefs.SetFloat("Sound", 0.25f);
        PlayerPrefs.SetString("locale", "English");
        PlayerPrefs.DeleteKey("Sound");
        Assert.Equal(3, PlayerPrefs.GetInt("LevelSelected"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("Sound", 0.5f));
        Assert.Equal("English", PlayerPrefs.GetString("locale"));

        // No Save was called on the configured store, so what is read back below was written by
        // the switch itself. Two keys are left because "Sound" was deleted.
        PlayerPrefs.Use(PreferenceStore.CreateInMemory());
        var saved = PreferenceStore.Open(PrefsPath);
        Assert.Equal(3, saved.GetInt("LevelSelected"));
        Assert.Equal("English", saved.GetString("locale"));
        Assert.Equal(2, saved.Count);

        PlayerPrefs.Use(saved);
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        Assert.Equal("{}\n", File.ReadAllText(PrefsPath));
    }

    /// <summary>A disk where a move copies the file to its new name and then fails to remove the old one.</summary>
    private sealed class HalfMovingDisk : PreferenceFiles
    {
        /// <summary>
        /// Counts attempts, including those that throw, so the test can tell one retry from a loop.
        /// </summary>
        public int Moves { get; private set; }

        public override void Move(string from, string to)
        {
            // Stop leaving copies after a while, so a loop that tries name after name ends and the test can say so.
            if (++Moves <= 10)
            {
                // The copy leaves the new name taken and the old file in place, so code that took
                // the failure for a name clash would go on to the next name.
                File.Copy(from, to);
            }
            throw new IOException("Operation not permitted");
        }
    }

    [Fact]
    public void ACorruptFileThatCannotBeMovedAsideIsTriedOnceANameAndNeverWrittenOver()
    {
        File.WriteAllText(PrefsPath, "{ corrupt");
        var disk = new HalfMovingDisk();

        var store = PreferenceStore.Open(PrefsPath, () => FixedNow, disk);
        store.SetInt("LevelSelected", 4);
        store.Save();
        store.Close();

        // One attempt, or one more under a second name, is accepted; each may leave a copy, hence
        // the same range for the files below.
        Assert.InRange(disk.Moves, 1, 2);
        Assert.Equal(4, store.GetInt("LevelSelected"));
        // Saving and closing with a changed value must leave the damaged file as it was, since
        // there is no reliable copy elsewhere.
        Assert.Equal("{ corrupt", File.ReadAllText(PrefsPath));
        Assert.InRange(Directory.GetFiles(dir, "prefs.json.corrupt-*").Length, 1, 2);
        var error = Assert.Single(logs, e => e.Level == LogLevel.Error && e.Message.Contains("could not be moved aside", StringComparison.Ordinal));
        Assert.Contains(PrefsPath, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondStoreOnTheFileKeepsItsChangesInMemorySaysSoOnceAndMergesWhenTheLockComesFree()
    {
        var first = PreferenceStore.Open(PrefsPath);
        // Both stores are open on the same path, but the first one saves first and so holds the
        // lock when the second tries.
        var second = PreferenceStore.Open(PrefsPath);
        first.SetInt("Level1Completed", 1);
        first.Save();
        second.SetInt("XP", 250);
        second.Save();
        second.SetString("locale", "German");
        second.Save();

        Assert.True(second.LockedElsewhere);
        Assert.Equal(250, second.GetInt("XP"));
        // Opening to read works while another store holds the lock, and shows that the second
        // store's change has not reached the file.
        Assert.False(PreferenceStore.Open(PrefsPath).HasKey("XP"));
        Assert.Equal(1, Count(LogLevel.Warning));

        first.SetInt("Level2Completed", 1);
        first.Close();
        // Closing the first store frees the lock. The second then adds its own XP and locale to
        // what the file holds now, so both level keys, which it never set, survive.
        second.Save();

        var file = PreferenceStore.Open(PrefsPath);
        Assert.Equal((1, 1, 250, "German"), (file.GetInt("Level1Completed"), file.GetInt("Level2Completed"), file.GetInt("XP"), file.GetString("locale")));
        Assert.False(second.IsDirty);
        Assert.Equal(1, Count(LogLevel.Warning));
    }

    [Fact]
    public void ASavedNaNOrInfinityReadsAsTheDefaultWithOneWarningAKey()
    {
        File.WriteAllText(PrefsPath, "{ \"Aim\": { \"float\": \"NaN\" }, \"Sound\": { \"float\": \"Infinity\" }, \"Music\": { \"float\": 0.5 } }");
        PlayerPrefs.Configure(PrefsPath);

        // Many reads stand for a game asking each frame: the two bad keys give one warning apiece,
        // two in all, not one per read.
        for (var frame = 0; frame < 100; frame++)
        {
            Assert.Equal(1.5f, PlayerPrefs.GetFloat("Aim", 1.5f));
            Assert.Equal(1f, PlayerPrefs.GetFloat("Sound", 1f));
            Assert.Equal(0.5f, PlayerPrefs.GetFloat("Music", 1f));
        }
        Assert.Equal(2, Count(LogLevel.Warning));
        Assert.Contains(logs, e => e.Message.Contains("'Aim'", StringComparison.Ordinal));
    }

    [Fact]
    public void TemporaryFilesOfWritesThatNeverFinishedAreRemovedAtStart()
    {
        File.WriteAllText(PrefsPath, "{ \"XP\": { \"int\": 7 } }");
        // One leftover carries another process id and one the current id, and both must go; the
        // complete file beside them is still the one loaded.
        File.WriteAllText(PrefsPath + ".tmp-4242", "{ \"XP\": { \"int\"");
        File.WriteAllText(PrefsPath + ".tmp-" + Environment.ProcessId, "{");

        Assert.Equal(7, PreferenceStore.Open(PrefsPath).GetInt("XP"));

        Assert.Empty(Directory.GetFiles(dir, "*.tmp-*"));
    }

    [Fact]
    public void AFileFarTooLargeForPreferencesIsKeptAsideAndTheStoreStartsEmpty()
    {
        // The string alone is as long as the limit, so the JSON around it takes the file just past
        // it.
        File.WriteAllText(PrefsPath, "{ \"XP\": { \"string\": \"" + new string('x', PreferenceStore.MaxFileBytes) + "\" } }");

        var store = PreferenceStore.Open(PrefsPath, () => FixedNow);

        Assert.Equal(0, store.Count);
        var warning = Assert.Single(logs, e => e.Level == LogLevel.Warning);
        Assert.Contains($"more than the {PreferenceStore.MaxFileBytes}", warning.Message, StringComparison.Ordinal);
        Assert.True(File.Exists(PrefsPath + ".corrupt-20240506070809"));
    }

    [Fact]
    public void ALinkedPreferenceFileStaysALinkAndItsTargetIsWritten()
    {
        var target = Path.Combine(dir, "real", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "{ \"XP\": { \"int\": 1 } }");
        File.CreateSymbolicLink(PrefsPath, target);

        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("XP", 2);
        store.Close();

        // A write that renamed a new file over this path would have replaced the link with a
        // regular file, and LinkTarget would be null.
        Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
        // Reading the target directly shows that the new value went through the link, not just to
        // its name.
        Assert.Equal(2, PreferenceStore.Open(target).GetInt("XP"));
        Assert.Equal(2, PreferenceStore.Open(PrefsPath).GetInt("XP"));
    }

    [Theory]
    [InlineData("/x/data", "/home/p", "/x/data/ferngate")]
    [InlineData(null, "/home/p", "/home/p/.local/share/ferngate")]
    [InlineData("", "/home/p", "/home/p/.local/share/ferngate")]
    [InlineData("relative/data", "/home/p", "/home/p/.local/share/ferngate")]
    public void DefaultDataDirectoryFollowsXdgDataHome(string? xdgDataHome, string home, string expected)
    {
        // Both inputs are passed in, so no environment variable needs changing. An absolute data
        // path is used as given; null, empty and relative ones fall back to .local/share under
        // home.
        Assert.Equal(expected, PreferenceStore.DefaultDataDirectory(xdgDataHome, home));
    }
}
