/*
 * Checks what FilePreferencesStore loads, sets aside and logs when its main file or backup is
 * corrupt, missing or unreadable. Each test prepares the files in a temporary folder, attaches a
 * log capture if it needs one, and only then constructs the store, because loading happens in the
 * constructor. Opening a second store on the same folder shows what really reached the disk.
 */
using System.Text.Json;

namespace HushHouse.Engine.Tests.Storage;

public class PrefsRecoveryTests
{
    const string Garbage = "<garbage>";
    static readonly byte[] GarbageBytes = { 0xFF, 0xFE, 0x00, 0x7B, 0x22, 0xC3, 0x28, 0x13, 0x80, 0x00, 0x01 };
    static readonly string[] AllKeys = { "a", "b", "c", "d", "e", "f", "g", "z" };

    /// <summary>
    /// Text put through the UTF-8 encoder comes out as valid UTF-8, so a row that needs invalid
    /// bytes passes the marker and gets the raw array instead.
    /// </summary>
    static byte[] Bytes(string content) => content == Garbage ? GarbageBytes : System.Text.Encoding.UTF8.GetBytes(content);

    /// <summary>
    /// Turns "a=5,b=6" into a dictionary with a at 5 and b at 6. The empty list is handled first
    /// because splitting "" yields one empty piece, which has no p[1] to parse.
    /// </summary>
    static Dictionary<string, int> Expected(string list) =>
        list.Length == 0 ? new(StringComparer.Ordinal) : list.Split(',').Select(p => p.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture), StringComparer.Ordinal);

    /// <summary>
    /// Asks HasKey before reading, so a missing key differs from one that holds 0. Keys outside
    /// AllKeys go unseen here: a new row that uses another key must add it to that list.
    /// </summary>
    static Dictionary<string, int> Held(IPreferencesStore store) =>
        AllKeys.Where(store.HasKey).ToDictionary(k => k, k => store.GetInt(k), StringComparer.Ordinal);

    /// <summary>
    /// Recovery works key by key when the main file parses. With main a=1, b="x" and backup a=5,
    /// b=6, z=9 the result is a=1,b=6: the good a wins over the backup, the bad b is taken from it,
    /// and z stays out because the main file never named it. When the main file does not parse to
    /// an object, the whole backup is loaded.
    /// </summary>
    [Theory]
    // main file, backup (null: no such file), what loads, whether the backup is set aside too, what the log says
    [InlineData("{ \"a\": 1, \"b\"", "{\"a\": 5, \"b\": 6}", "a=5,b=6", false, "loaded the backup")]
    [InlineData("{ \"a\": 1, \"b\"", null, "", false, "starting with empty preferences")]
    [InlineData(Garbage, null, "", false, "it is not valid UTF-8 (byte offset 0)")]
    [InlineData(Garbage, "{\"a\": 5}", "a=5", false, "loaded the backup")]
    [InlineData("", "{\"a\": 5}", "a=5", false, "the file is empty")]
    [InlineData("[1, 2]", null, "", false, "its root is an array")]
    [InlineData("42", "{\"z\": 3}", "z=3", false, "its root is a number")]
    [InlineData("{\"a\": 1, \"b\": \"x\", \"c\": 2.5, \"d\": true, \"e\": null, \"f\": 99999999999, \"g\": {\"x\": 1}}", null, "a=1", false,
        "the values of keys \"b\", \"c\", \"d\", \"e\", \"f\", \"g\" are not integers")]
    [InlineData("{\"a\": 1, \"b\": \"x\"}", "{\"a\": 5, \"b\": 6, \"z\": 9}", "a=1,b=6", false, "key \"b\" taken from the backup")]
    [InlineData("not json", "also not json", "", true, "the backup")]
    public void A_corrupt_file_is_kept_aside_and_whatever_is_good_is_loaded(string main, string? backup, string expected, bool backupCorrupt, string logSays)
    {
        using var folder = new PrefsTempFolder();
        File.WriteAllBytes(folder.MainFile, Bytes(main));
        if (backup != null) File.WriteAllBytes(folder.BackupFile, Bytes(backup));
        using var log = new PrefsLogCapture();

        var store = new FilePreferencesStore(folder.Path);

        Assert.Equal(Expected(expected), Held(store));
        // Assert.Single checks that exactly one copy was set aside and also returns its path,
        // which the later steps use to show that it stays unchanged.
        string aside = Assert.Single(folder.CorruptFiles());
        Assert.Equal(Bytes(main), File.ReadAllBytes(aside));
        if (backupCorrupt)
            Assert.Equal(Bytes(backup!), File.ReadAllBytes(Assert.Single(folder.CorruptFiles(FilePreferencesStore.FileName + FilePreferencesStore.BackupSuffix))));
        Assert.Contains("is corrupt", log.All, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(aside), log.All, StringComparison.Ordinal);
        Assert.Contains(logSays, log.All, StringComparison.Ordinal);
        Assert.NotEmpty(log.AtLeast(LogLevel.Warning));

        // The recovered values were written back at once, and the next run starts cleanly from them.
        log.Sink.Clear();
        var next = new FilePreferencesStore(folder.Path);
        Assert.Equal(Expected(expected), Held(next));
        Assert.Empty(log.AtLeast(LogLevel.Warning));

        // Play goes on: changes are saved and the kept file stays where it is.
        next.SetInt("a", 77);
        // A new store has to read the value from disk, so this proves that saving still works
        // after a recovery.
        Assert.Equal(77, new FilePreferencesStore(folder.Path).GetInt("a"));
        Assert.Equal(Bytes(main), File.ReadAllBytes(aside));
        Assert.Equal(77, JsonDocument.Parse(File.ReadAllBytes(folder.MainFile)).RootElement.GetProperty("a").GetInt32());
    }

    [Fact]
    public void A_missing_main_file_with_a_backup_loads_the_backup_and_says_so()
    {
        using var folder = new PrefsTempFolder();
        File.WriteAllText(folder.BackupFile, "{\"a\": 5, \"z\": 1}");
        using var log = new PrefsLogCapture();

        var store = new FilePreferencesStore(folder.Path);

        Assert.Equal(Expected("a=5,z=1"), Held(store));
        Assert.Contains("is missing; loaded the backup", log.All, StringComparison.Ordinal);
        Assert.Empty(folder.CorruptFiles());
        // A second start must give the same values, whichever file it reads them from.
        Assert.Equal(Expected("a=5,z=1"), Held(new FilePreferencesStore(folder.Path)));
    }

    [Fact]
    public void A_good_main_file_wins_over_its_backup_and_loads_quietly()
    {
        using var folder = new PrefsTempFolder();
        File.WriteAllText(folder.MainFile, "\uFEFF{\"a\": 1}");
        // The backup is unusable, yet no warning may appear, because a good main file is enough.
        File.WriteAllText(folder.BackupFile, "broken");
        using var log = new PrefsLogCapture();

        var store = new FilePreferencesStore(folder.Path);

        Assert.Equal(Expected("a=1"), Held(store));
        Assert.Empty(log.AtLeast(LogLevel.Warning));
        Assert.Empty(folder.CorruptFiles());
    }

    [Fact]
    public void A_file_that_can_be_neither_read_nor_set_aside_is_never_overwritten()
    {
        using var folder = new PrefsTempFolder();
        // A folder in the file's place: it cannot be read as a file, and a file move cannot shift it.
        Directory.CreateDirectory(folder.MainFile);
        File.WriteAllText(Path.Combine(folder.MainFile, "inside"), "keep me");
        File.WriteAllText(folder.BackupFile, "{\"a\": 5}");
        using var log = new PrefsLogCapture();

        var store = new FilePreferencesStore(folder.Path);
        store.SetInt("a", 6);

        // The store goes on in memory: the new value is readable for this run, SavesToDisk turns
        // false, and both the blocked path and the backup keep their content.
        Assert.Equal(6, store.GetInt("a"));
        Assert.False(store.SavesToDisk);
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(folder.MainFile, "inside")));
        Assert.Equal("{\"a\": 5}", File.ReadAllText(folder.BackupFile));
        Assert.Contains(log.AtLeast(LogLevel.Error), l => l.Message.Contains("will not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void Corrupt_files_set_aside_in_the_same_second_do_not_overwrite_each_other()
    {
        using var folder = new PrefsTempFolder();
        // The three loads run back to back, so names that rested on the time in seconds alone
        // would clash and lose a copy.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(folder.MainFile, "bad " + i);
            // Each pass must start from a corrupt main file with no backup left by the pass
            // before. Deleting a file that does not exist does nothing.
            File.Delete(folder.BackupFile);
            _ = new FilePreferencesStore(folder.Path);
        }
        // GetFiles promises no order, so the contents are sorted before they are compared.
        var kept = folder.CorruptFiles().Select(File.ReadAllText).OrderBy(s => s, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "bad 0", "bad 1", "bad 2" }, kept);
    }
}
