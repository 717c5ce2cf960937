using System.Diagnostics;

namespace HushHouse.Desktop.Tests;

/// <summary>
/// A private Xvfb server for one run. The server picks a free display itself (-displayfd) and names it once it
/// accepts connections, so runs of parallel test assemblies never share or race for a display number, and nobody
/// sleeps hoping the server is up.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    readonly Process server;

    /// <summary>The DISPLAY value, ":N".</summary>
    public string Name { get; }

    public VirtualDisplay(string screen = "1280x720x24")
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        server = Process.Start(psi)!;
        var errors = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartTimeout) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start: " + (errors.Wait(1000) ? errors.Result : ""));
        }
        Name = ":" + number.Result.Trim();
    }

    public void Dispose()
    {
        try { if (!server.HasExited) server.Kill(); } catch (InvalidOperationException) { }
        server.WaitForExit(10_000);
        server.Dispose();
    }
}
