#pragma warning disable RS0030 // the analytics back end: appends events to its file in the data folder, stamped with wall-clock time as analytics events are
using System.Buffers;
using System.Text.Json;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The desktop analytics service: every event is appended to a file as one JSON object per line
/// ({"time": ..., "run": ..., "event": ..., "params": {...}}). Without a file it only counts.
/// A file that cannot be written is reported once and the run goes on without it. The file is only ever appended to,
/// so one that has grown past <see cref="RollOverBytes"/> is moved to <c>analytics.jsonl.1</c> (replacing the one
/// there) before a run's first event: it never grows without end in the player's data folder.
/// </summary>
public sealed class JsonlAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const long RollOverBytes = 4 << 20;

    readonly string? path;
    readonly Func<DateTimeOffset> clock;
    bool writeFailed, sizeChecked;

    /// <summary>An id of this run, written with every event.</summary>
    public string RunId { get; }
    public string? FilePath => path;
    public bool DebugMode { get; private set; }
    /// <summary>Events handled by this service, file or not.</summary>
    public int EventCount { get; private set; }

    public JsonlAnalyticsService(string? filePath, string? runId = null, Func<DateTimeOffset>? clock = null)
    {
        path = filePath;
        RunId = runId ?? Guid.NewGuid().ToString("N");
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    /// <summary>The service writing <see cref="FileName"/> in the data folder; no file when there is no folder.</summary>
    public static JsonlAnalyticsService ForDataFolder(string? dataFolder) =>
        new(string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FileName));

    public void LogCustomEvent(string eventName) => Append(eventName, null);

    public void LogGameStart() => Append("game_start", new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["platform"] = Application.Platform.ToString(),
        ["app"] = Application.Identifier,
    });

    public void SetDebugMode(bool on)
    {
        DebugMode = on;
        Append("debug_mode", new Dictionary<string, string>(StringComparer.Ordinal) { ["on"] = on ? "1" : "0" });
    }

    /// <summary>
    /// One event as its line of the file, newline included: written field by field, as the serializer would write
    /// the same object, without the serializer's reflection over a dictionary of objects (which cost the run's first
    /// event, often at start-up or quit, some 20 ms of compiling).
    /// </summary>
    byte[] Line(string time, string eventName, Dictionary<string, string>? parameters)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time);
            json.WriteString("run", RunId);
            json.WriteString("event", eventName);
            json.WriteStartObject("params");
            if (parameters is not null)
            {
                foreach (var (key, value) in parameters) json.WriteString(key, value);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        var line = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        return line;
    }

    void Append(string eventName, Dictionary<string, string>? parameters)
    {
        EventCount++;
        if (path == null || writeFailed) return;
        byte[] line = Line(clock().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture), eventName, parameters);
        try
        {
            if (!sizeChecked)
            {
                sizeChecked = true;
                var info = new FileInfo(path);
                if (info.Exists && info.Length > RollOverBytes)
                {
                    File.Move(path, path + ".1", overwrite: true);
                    Log.Info($"Analytics file {path} passed {RollOverBytes >> 20} MiB: moved to {FileName}.1, a new one begins.");
                }
            }
            using var stream = DataFile.OpenAppend(path, "Analytics file");
            stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeFailed = true;
            Log.Warning($"Analytics file {path} cannot be written ({e.Message}); events of this run are not kept.");
        }
    }
}
