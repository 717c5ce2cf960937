#pragma warning disable RS0030 // Storage: reads and writes the preferences file; wall-clock time names a kept copy of a broken file
using System.Buffers;
using System.Text.Json;

namespace HushHouse.Engine;

/// <summary>
/// Preferences kept in one human-readable JSON file (<c>preferences.json</c>: an object of keys to integers,
/// indented, keys sorted) in the data folder. Every change is on the disk when the call returns: the new
/// content goes to a temporary file that is flushed and renamed over the old one, and the previous good
/// file stays beside it as <c>preferences.json.bak</c>. <see cref="SetInts"/> writes several keys in one such save.
/// <para>
/// Loading never fails: a corrupt or unreadable file is renamed to <c>preferences.json.corrupt-TIME</c>
/// before anything is written, whatever can be saved from it or from the backup is loaded, and the log says
/// what happened. A file that can be neither read nor set aside is left untouched and this run keeps its
/// changes in memory only.
/// </para>
/// </summary>
public sealed class FilePreferencesStore : IPreferencesStore
{
    public const string FileName = "preferences.json";
    public const string BackupSuffix = ".bak";
    public const string CorruptInfix = ".corrupt-";

    static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 16 };
    static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    readonly Lock gate = new();
    readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    byte[]? mainOnDisk;    // the good content the main file holds now, when known
    byte[]? backupOnDisk;  // the good content the backup holds now, when known
    bool savingDisabled;

    public string FolderPath { get; }
    public string FilePath { get; }
    public string BackupPath { get; }

    /// <summary>False when the file on the disk could be neither read nor set aside: changes then last for this run only.</summary>
    public bool SavesToDisk { get { lock (gate) return !savingDisabled; } }

    /// <summary>How many times the main file was written; lets tests see that unchanged values cost nothing.</summary>
    internal int WriteCount { get; private set; }

    public FilePreferencesStore(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        FolderPath = Path.GetFullPath(folder);
        FilePath = Path.Combine(FolderPath, FileName);
        BackupPath = FilePath + BackupSuffix;
        try { Directory.CreateDirectory(FolderPath); }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"Preferences folder {FolderPath} cannot be created: {e.Message}");
        }
        RemoveTemporaryLeftovers();
        lock (gate) Load();
    }

    /// <summary>Temporary files a killed writer left beside the file; never read, only removed (a link, not its target).</summary>
    void RemoveTemporaryLeftovers()
    {
        try
        {
            foreach (string leftover in Directory.EnumerateFiles(FolderPath, FileName + "*.tmp"))
                File.Delete(leftover);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Warning($"Preferences: a left-over temporary file in {FolderPath} cannot be removed ({e.Message}).");
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out int old) && old == value) return;
            values[key] = value;
            Save();
        }
    }

    public void SetInts(IReadOnlyCollection<KeyValuePair<string, int>> batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        foreach (var (key, _) in batch) ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            bool changed = false;
            foreach (var (key, value) in batch)
            {
                if (values.TryGetValue(key, out int old) && old == value) continue;
                values[key] = value;
                changed = true;
            }
            if (changed) Save();
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key)) Save();
        }
    }

    // ---- loading ----

    void Load()
    {
        var main = Read(FilePath);
        if (main.Kind == ReadKind.Missing)
        {
            if (LoadBackupAfter($"Preferences file {FilePath} is missing")) Save();
            else Log.Info($"No preferences at {FilePath} yet; starting with empty preferences.");
            return;
        }

        Parsed parsed = main.Kind == ReadKind.Unreadable
            ? Parsed.Failed($"it cannot be read ({main.Error})")
            : Parse(main.Bytes!);

        if (parsed.Error == null && parsed.BadKeys.Count == 0)
        {
            foreach (var (k, v) in parsed.Values) values[k] = v;
            mainOnDisk = main.Bytes;
            Log.Info($"Preferences loaded from {FilePath} ({values.Count} keys).");
            return;
        }

        string problem = parsed.Error ?? "the values of " + QuotedList(parsed.BadKeys) + " are not integers";
        if (!SetAside(FilePath, $"Preferences file {FilePath} is corrupt: {problem}"))
        {
            // Neither readable nor movable: writing would destroy it, so this run does not write at all.
            savingDisabled = true;
            if (parsed.Error == null) foreach (var (k, v) in parsed.Values) values[k] = v;
            else LoadBackupAfter("The preferences of this run come from the backup");
            Log.Error($"Preferences file {FilePath} is left untouched; changes made during this run will not be saved.");
            return;
        }

        if (parsed.Error != null)
        {
            if (!LoadBackupAfter("The corrupt preferences were not loaded"))
                Log.Warning("No usable backup of the preferences; starting with empty preferences.");
            if (values.Count > 0) Save();
            return;
        }

        // A readable object with some bad values: keep the good ones, and take the bad ones from the backup where it has them.
        foreach (var (k, v) in parsed.Values) values[k] = v;
        var fromBackup = new List<string>();
        var backup = Read(BackupPath);
        if (backup.Kind == ReadKind.Ok)
        {
            Parsed b = Parse(backup.Bytes!);
            if (b.Error == null)
            {
                foreach (string k in parsed.BadKeys)
                    if (b.Values.TryGetValue(k, out int v)) { values[k] = v; fromBackup.Add(k); }
                if (b.BadKeys.Count == 0) backupOnDisk = backup.Bytes;
            }
        }
        string restored = fromBackup.Count > 0 ? $"; {QuotedList(fromBackup)} taken from the backup {BackupPath}" : "";
        Log.Warning($"Preferences: kept the {parsed.Values.Count} good key(s) of the corrupt file{restored}.");
        Save();
    }

    /// <summary>Loads the backup when it is usable; logs the outcome after <paramref name="context"/>. True when anything was loaded.</summary>
    bool LoadBackupAfter(string context)
    {
        var backup = Read(BackupPath);
        if (backup.Kind == ReadKind.Missing) return false;
        Parsed parsed = backup.Kind == ReadKind.Unreadable
            ? Parsed.Failed($"it cannot be read ({backup.Error})")
            : Parse(backup.Bytes!);

        if (parsed.Error == null && parsed.BadKeys.Count == 0)
        {
            foreach (var (k, v) in parsed.Values) values[k] = v;
            backupOnDisk = backup.Bytes;
            Log.Warning($"{context}; loaded the backup {BackupPath} instead ({values.Count} keys).");
            return true;
        }

        string problem = parsed.Error ?? "the values of " + QuotedList(parsed.BadKeys) + " are not integers";
        if (!SetAside(BackupPath, $"{context}; the backup {BackupPath} is corrupt too: {problem}"))
            savingDisabled = true;
        if (parsed.Error != null) return false;
        foreach (var (k, v) in parsed.Values) values[k] = v;
        Log.Warning($"Preferences: kept the {parsed.Values.Count} good key(s) of the corrupt backup.");
        return parsed.Values.Count > 0;
    }

    /// <summary>Renames a bad file out of the way so that nothing ever overwrites it; logs <paramref name="what"/> with the outcome.</summary>
    static bool SetAside(string path, string what) => DataFile.SetAside(path, CorruptInfix, what) != null;

    // ---- saving ----

    void Save()
    {
        if (savingDisabled) return;
        byte[] content = Serialize(values);
        try
        {
            if (OperatingSystem.IsWindows())
            {
                // File.Replace turns the old main file into the backup in the same step.
                DurableFile.Write(FilePath, content, windowsBackupPath: BackupPath);
                if (mainOnDisk != null) backupOnDisk = mainOnDisk;
            }
            else
            {
                if (mainOnDisk != null && !(backupOnDisk?.AsSpan().SequenceEqual(mainOnDisk) ?? false))
                {
                    DurableFile.Write(BackupPath, mainOnDisk, syncFolder: false);
                    backupOnDisk = mainOnDisk;
                }
                DurableFile.Write(FilePath, content);
            }
            mainOnDisk = content;
            WriteCount++;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"Preferences could not be saved to {FilePath}: {e.Message}. The change is kept for this run only.");
        }
    }

    internal static byte[] Serialize(IEnumerable<KeyValuePair<string, int>> sortedValues)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            foreach (var (k, v) in sortedValues) writer.WriteNumber(k, v);
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    // ---- reading and parsing ----

    enum ReadKind { Missing, Unreadable, Ok }

    readonly record struct ReadResult(ReadKind Kind, byte[]? Bytes, string? Error);

    /// <summary>Reads a preferences file: a pipe, a device or a file past the size cap is unreadable, so it is set aside like a corrupt one.</summary>
    static ReadResult Read(string path)
    {
        var read = DataFile.Read(path);
        return read.Kind switch
        {
            DataFile.ReadKind.Missing => new ReadResult(ReadKind.Missing, null, null),
            DataFile.ReadKind.Ok => new ReadResult(ReadKind.Ok, read.Bytes, null),
            DataFile.ReadKind.NotAFile => new ReadResult(ReadKind.Unreadable, null, $"it is {read.Error}, not a file"),
            _ => new ReadResult(ReadKind.Unreadable, null, read.Error),
        };
    }

    sealed record Parsed(Dictionary<string, int> Values, List<string> BadKeys, string? Error)
    {
        public static Parsed Failed(string error) => new(new Dictionary<string, int>(StringComparer.Ordinal), new List<string>(), error);
    }

    static Parsed Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        if (text.Span.Trim((ReadOnlySpan<byte>)" \t\r\n"u8).IsEmpty) return Parsed.Failed("the file is empty");
        int badByte = SceneFiles.JsonTree.FirstInvalidUtf8(text.Span);
        if (badByte >= 0) return Parsed.Failed($"it is not valid UTF-8 (byte offset {badByte + bytes.Length - text.Length})");
        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return Parsed.Failed($"its root is {Describe(doc.RootElement.ValueKind)}, not an object");
            var good = new Dictionary<string, int>(StringComparer.Ordinal);
            var bad = new List<string>();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out int v))
                {
                    good[member.Name] = v;
                    bad.Remove(member.Name);
                }
                else
                {
                    good.Remove(member.Name);
                    if (!bad.Contains(member.Name)) bad.Add(member.Name);
                }
            }
            return new Parsed(good, bad, null);
        }
        catch (JsonException e)
        {
            return Parsed.Failed($"it is not valid JSON ({e.Message})");
        }
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    static string QuotedList(IEnumerable<string> keys) =>
        (keys.Count() == 1 ? "key " : "keys ") + string.Join(", ", keys.Select(k => JsonSerializer.Serialize(k)));

    static bool IsFileError(Exception e) => DataFile.IsFileError(e);
}
