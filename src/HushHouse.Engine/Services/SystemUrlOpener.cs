using System.ComponentModel;
using System.Diagnostics;

namespace HushHouse.Engine;

/// <summary>
/// Opens a URL with the desktop's own handler: xdg-open on Linux, open on macOS, the shell on Windows.
/// The URL is passed as one argument to the program itself, never through a command shell.
/// A failure to start the handler is logged, never thrown.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    readonly string? program;

    public SystemUrlOpener() => program = null;

    /// <summary>Runs <paramref name="program"/> with the URL as its only argument instead of the system's handler.</summary>
    internal SystemUrlOpener(string program) => this.program = program;

    /// <summary>How long the handler may take to say whether a program took the URL; past it the URL counts as opened.</summary>
    public static readonly TimeSpan AnswerWithin = TimeSpan.FromSeconds(10);

    public void Open(string url) => Begin(url);

    /// <summary>
    /// Starts the handler and watches it off the main thread: xdg-open and open end with a failure code when no program
    /// takes the URL (no mail program for a mailto link); the Windows shell says so at once.
    /// </summary>
    public UrlOpening Begin(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        ProcessStartInfo info;
        if (program == null && OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo(url) { UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(program ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open"))
            {
                UseShellExecute = false,
                RedirectStandardInput = false,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add(url);
        }

        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Error($"Could not open URL {url}: {info.FileName} did not start ({e.Message}).");
            return UrlOpening.Done(false);
        }
        // the shell hands the URL over itself and leaves no process to watch
        if (process is null) return UrlOpening.Done(true);
        var opening = new UrlOpening();
        _ = Task.Run(async () =>
        {
            using (process)
            {
                using var within = new CancellationTokenSource(AnswerWithin);
                try
                {
                    await process.WaitForExitAsync(within.Token).ConfigureAwait(false);
                    opening.Settle(process.ExitCode == 0);
                }
                catch (OperationCanceledException)
                {
                    // still running: a program has it open
                    opening.Settle(true);
                }
            }
        });
        return opening;
    }
}
