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

    public void Open(string url)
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

        try
        {
            using var process = Process.Start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Error($"Could not open URL {url}: {info.FileName} did not start ({e.Message}).");
        }
    }
}
