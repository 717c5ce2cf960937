#pragma warning disable RS0030 // the log itself: writes the log file, stamps lines with wall-clock time and falls back to standard error
using System.Text;

namespace HushHouse.Engine;

/// <summary>
/// Appends log lines to a file (normally the product's log in the data folder), one line per message with
/// its UTC time and level, each flushed as it is written. Safe to call from any thread. When the file cannot
/// be opened the sink says so once on the console and drops its lines. A log that has grown past
/// <see cref="RollOverBytes"/> is moved to the same name with ".1" added when the sink opens, so it never grows without end.
/// Anything at the path that is not a regular file is set aside (renamed) before the log opens.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long RollOverBytes = 4 << 20;

    readonly Lock gate = new();
    StreamWriter? writer;

    public string FilePath { get; }

    /// <summary>True when the file is open and lines are being written.</summary>
    public bool IsOpen { get { lock (gate) return writer != null; } }

    public FileLogSink(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        FilePath = Path.GetFullPath(filePath);
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length > RollOverBytes) File.Move(FilePath, FilePath + ".1", overwrite: true);
            // A pipe or a device at the log's path would block the first line: it is set aside instead.
            var stream = DataFile.OpenAppend(FilePath, "Log file");
            writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            Console.Error.WriteLine($"[error] Log file {FilePath} cannot be opened ({e.Message}); log lines go only to the other sinks.");
        }
    }

    /// <summary>The sink for the product's log file (<see cref="ProductIdentity.LogFileName"/>) in the data folder, beside the preferences.</summary>
    public static FileLogSink InFolder(string dataFolder, string fileName) => new(Path.Combine(dataFolder, fileName));

    public void Write(LogLevel level, string message)
    {
        string line = Format(DateTime.UtcNow, level, message);
        lock (gate)
        {
            if (writer == null) return;
            try { writer.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk or a vanished drive: stop here rather than fail on every line.
                Console.Error.WriteLine($"[error] Log file {FilePath} cannot be written ({e.Message}); further lines are dropped.");
                writer.Dispose();
                writer = null;
            }
        }
    }

    /// <summary>"2026-12-23T11:16:24.123Z [warning] message", with line breaks inside the message escaped so each entry stays one line.</summary>
    internal static string Format(DateTime utc, LogLevel level, string message)
    {
        string oneLine = (message ?? "").Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\r", "\n", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
        return utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)
            + " [" + level.ToString().ToLowerInvariant() + "] " + oneLine;
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
