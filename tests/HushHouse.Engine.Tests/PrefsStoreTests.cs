/*
 * Checks the contract shared by the memory and file stores, then what the file store alone adds:
 * the saved format, the backup, write counts, batches and behaviour when the disk refuses. It also
 * holds the helpers of the preference tests: PrefsTempFolder gives each test its own folder and
 * PrefsLogCapture records the log. A capture has to be created before the store whose loading it
 * should see, since the store loads in its constructor. The facade test swaps the static
 * Prefs.Store and puts it back.
 */
using System.Text.Json;

namespace HushHouse.Engine.Tests.Storage;

/// <summary>A fresh folder under the temp folder, removed afterwards.</summary>
public sealed class PrefsTempFolder : IDisposable
{
    /// <summary>
    /// This property and the File method below hide the System.IO types of the same name inside the
    /// class, which is why Path.Combine is written there with its namespace.
    /// </summary>
    public string Path { get; } = Directory.CreateTempSubdirectory("hushhouse-prefs-").FullName;
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public string MainFile => File(FilePreferencesStore.FileName);
    public string BackupFile => File(FilePreferencesStore.FileName + FilePreferencesStore.BackupSuffix);
    /// <summary>
    /// Matches names that start with the given file name followed directly by the corrupt infix.
    /// Pass the backup's name to find backups that were set aside.
    /// </summary>
    public string[] CorruptFiles(string of = FilePreferencesStore.FileName) =>
        Directory.GetFiles(Path, of + FilePreferencesStore.CorruptInfix + "*");
    public void Dispose()
    {
        // A folder that cannot be removed, for example because a file in it is still open, must
        // not fail a test that has passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects the engine log while a test runs.</summary>
public sealed class PrefsLogCapture : IDisposable
{
    public MemoryLogSink Sink { get; } = new();
    /// <summary>
    /// The log is shared by the whole process, so lines from work running at the same time arrive
    /// here too. Dispose detaches the sink again.
    /// </summary>
    public PrefsLogCapture() => Log.AddSink(Sink);
    public void Dispose() => Log.RemoveSink(Sink);
    public IEnumerable<(LogLevel Level, string Message)> AtLeast(LogLevel level) => Sink.Lines.Where(l => l.Level >= level);
    public string All => string.Join("\n", Sink.Lines.Select(l => $"[{l.Level}] {l.Message}"));
}

public class PrefsStoreTests
{
    public static TheoryData<string> StoreKinds => new() { "memory", "file" };

    static IPreferencesStore Make(string kind, PrefsTempFolder folder) =>
        kind == "memory" ? new MemoryPreferencesStore() : new FilePreferencesStore(folder.Path);

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void Stores_read_defaults_for_missing_keys_and_keep_what_is_set(string kind)
    {
        using var folder = new PrefsTempFolder();
        var store = Make(kind, folder);

        // Reading a missing key returns 0 or the given default and must not create the key, as the
        // HasKey check afterwards shows.
        Assert.Equal(0, store.GetInt("CASH"));
        Assert.Equal(-7, store.GetInt("CASH", -7));
        Assert.False(store.HasKey("CASH"));

        // Keys are case-sensitive, the empty string is a valid key, and both ends of the int range
        // must be kept.
        store.SetInt("CASH", 500);
        store.SetInt("cash", int.MinValue);
        store.SetInt("", int.MaxValue);
        Assert.Equal(500, store.GetInt("CASH", -7));
        Assert.Equal(int.MinValue, store.GetInt("cash"));
        Assert.Equal(int.MaxValue, store.GetInt(""));
        Assert.True(store.HasKey("CASH"));

        store.DeleteKey("CASH");
        // Deleting a key that is not there is allowed and changes nothing.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("CASH"));
        Assert.Equal(3, store.GetInt("CASH", 3));
        Assert.Equal(int.MinValue, store.GetInt("cash"));
    }

    [Fact]
    public void Every_change_is_in_the_file_at_once_as_sorted_indented_json_with_the_previous_file_as_backup()
    {
        using var folder = new PrefsTempFolder();
        var store = new FilePreferencesStore(folder.Path);
        store.SetInt("zeta", 1);
        store.SetInt("Alpha", -2);
        store.SetInt("kKEYFIRSTPLAY", 1);
        string before = System.IO.File.ReadAllText(folder.MainFile);
        store.SetInt("zeta", 2);
        store.DeleteKey("kKEYFIRSTPLAY");

        // zeta was set before Alpha but comes after it here, so the order is sorted and not that
        // of insertion. Line endings are made equal first, so the check holds on each system.
        Assert.Equal("{\n  \"Alpha\": -2,\n  \"zeta\": 2\n}\n", System.IO.File.ReadAllText(folder.MainFile).ReplaceLineEndings("\n"));
        // The backup is the file as it was before the last change.
        var backup = JsonSerializer.Deserialize<Dictionary<string, int>>(System.IO.File.ReadAllText(folder.BackupFile));
        Assert.Equal(new Dictionary<string, int>(StringComparer.Ordinal) { ["Alpha"] = -2, ["kKEYFIRSTPLAY"] = 1, ["zeta"] = 2 }, backup);
        // Two saves followed the moment when before was read. The first made that text the backup;
        // the delete then replaced it with the file holding zeta=2 and kKEYFIRSTPLAY still
        // present.
        Assert.NotEqual(before, System.IO.File.ReadAllText(folder.BackupFile), StringComparer.Ordinal);

        var reopened = new FilePreferencesStore(folder.Path);
        Assert.Equal(2, reopened.GetInt("zeta"));
        Assert.Equal(-2, reopened.GetInt("Alpha"));
        Assert.False(reopened.HasKey("kKEYFIRSTPLAY"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void Unchanged_values_and_deleting_missing_keys_do_not_write()
    {
        using var folder = new PrefsTempFolder();
        var store = new FilePreferencesStore(folder.Path);
        store.SetInt("a", 1);
        // Later counts are compared with this one, so the save for the first value does not
        // matter.
        int writes = store.WriteCount;

        store.SetInt("a", 1);
        store.DeleteKey("b");
        Assert.Equal(writes, store.WriteCount);

        // Storing 0 is a real change from 1, and removing a key that holds 0 is another, although
        // GetInt returns 0 in both cases. That makes two writes.
        store.SetInt("a", 0);
        store.DeleteKey("a");
        Assert.Equal(writes + 2, store.WriteCount);
    }

    [Fact]
    public void A_batch_is_one_save_and_an_unchanged_batch_none()
    {
        using var folder = new PrefsTempFolder();
        var store = new FilePreferencesStore(folder.Path);
        store.SetInt("a", 1);
        int writes = store.WriteCount;

        // One changed key and two new ones cost a single write. The new key c counts although its
        // value equals the default 0.
        store.SetInts(new KeyValuePair<string, int>[] { new("a", 2), new("b", 3), new("c", 0) });
        Assert.Equal(writes + 1, store.WriteCount);
        store.SetInts(new KeyValuePair<string, int>[] { new("b", 3), new("c", 0) });
        Assert.Equal(writes + 1, store.WriteCount);

        var reloaded = new FilePreferencesStore(folder.Path);
        Assert.Equal((2, 3, 0, true), (reloaded.GetInt("a"), reloaded.GetInt("b"), reloaded.GetInt("c", -1), reloaded.HasKey("c")));
        // The null key comes after the valid d, so the store must check the whole batch before it
        // applies any of it; otherwise d would be present.
        Assert.Throws<ArgumentNullException>(() => store.SetInts(new KeyValuePair<string, int>[] { new("d", 1), new(null!, 1) }));
        Assert.False(store.HasKey("d"));
    }

    [Fact]
    public void Keys_with_any_characters_survive_a_reload()
    {
        using var folder = new PrefsTempFolder();
        // These keys hold characters that JSON must escape, text outside ASCII and JSON's own
        // punctuation.
        string[] keys = { "with space", "quote\"and\\slash", "line\nbreak", "ünïcödé 鍵", "{}[],:" };
        var store = new FilePreferencesStore(folder.Path);
        for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], i + 10);

        var reopened = new FilePreferencesStore(folder.Path);
        // Values start at 10, so a lost key, which would read as -1, cannot pass for a stored one.
        for (int i = 0; i < keys.Length; i++) Assert.Equal(i + 10, reopened.GetInt(keys[i], -1));
    }

    [Fact]
    public void A_left_over_temporary_file_of_a_killed_writer_is_ignored_and_replaced()
    {
        using var folder = new PrefsTempFolder();
        new FilePreferencesStore(folder.Path).SetInt("a", 1);
        // Cut-off JSON with a different value for a: had the store read this file, it would have
        // returned 99 or logged a warning.
        System.IO.File.WriteAllText(folder.MainFile + ".tmp", "{ \"a\": 99, \"b\"");

        using var log = new PrefsLogCapture();
        var store = new FilePreferencesStore(folder.Path);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Empty(log.AtLeast(LogLevel.Warning));
        store.SetInt("a", 2);
        Assert.Equal(2, new FilePreferencesStore(folder.Path).GetInt("a"));
        // The next save reuses the temporary name and leaves nothing behind under it.
        Assert.False(System.IO.File.Exists(folder.MainFile + ".tmp"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_values_for_the_run_and_logs_instead_of_throwing()
    {
        using var folder = new PrefsTempFolder();
        // A plain file where the folder should be makes saving fail without relying on
        // permissions.
        string notAFolder = folder.File("plain-file");
        System.IO.File.WriteAllText(notAFolder, "x");
        using var log = new PrefsLogCapture();

        var store = new FilePreferencesStore(notAFolder);
        store.SetInt("CASH", 700);

        Assert.Equal(700, store.GetInt("CASH"));
        Assert.Contains(log.AtLeast(LogLevel.Error), l => l.Message.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Equal("x", System.IO.File.ReadAllText(notAFolder));
    }

    [Fact]
    public void The_facade_uses_the_current_store_and_refuses_none()
    {
        // Prefs.Store is static, so the finally block must restore it or later tests would work on
        // this test's store.
        var saved = Prefs.Store;
        try
        {
            var a = new MemoryPreferencesStore();
            Prefs.Store = a;
            Prefs.SetInt("k", 5);
            Assert.Equal(5, a.GetInt("k"));
            Assert.True(Prefs.HasKey("k"));
            Assert.Equal(9, Prefs.GetInt("other", 9));

            // The facade holds no values of its own: with a new store in place, k is gone.
            Prefs.Store = new MemoryPreferencesStore();
            Assert.False(Prefs.HasKey("k"));
            Prefs.SetInt("k", 1);
            Prefs.DeleteKey("k");
            Assert.Equal(0, Prefs.GetInt("k"));
            Assert.Throws<ArgumentNullException>(() => Prefs.Store = null!);
        }
        finally { Prefs.Store = saved; }
    }

    [Fact]
    public void Folder_flush_works_on_linux()
    {
        using var folder = new PrefsTempFolder();
        // SyncFolder reports by its result whether the folder was flushed: true on Linux, false
        // elsewhere. A missing folder gives false and no exception.
        Assert.Equal(OperatingSystem.IsLinux(), DurableFile.SyncFolder(folder.Path));
        Assert.False(DurableFile.SyncFolder(folder.File("missing")));
    }
}
