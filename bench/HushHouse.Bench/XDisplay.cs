using System.Diagnostics;

namespace HushHouse.Bench;

/// <summary>An X display for the window figures: the one in DISPLAY, or an Xvfb the bench starts on a free number and stops at the end.</summary>
public sealed class XDisplay : IDisposable
{
    Process? xvfb;
    public string Name { get; }

    XDisplay(string name, Process? server)
    {
        Name = name;
        xvfb = server;
    }

    public static XDisplay? Open(out string? failure)
    {
        failure = null;
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new XDisplay(existing, null);
        return Start(out failure);
    }

    /// <summary>
    /// An Xvfb of its own, whatever DISPLAY says: windows on one display take the focus from each other as they open
    /// (the game then plays as a player who switched away would: muted, its pause notified), so runs side by side,
    /// and the bare program beside a game, each get one.
    /// </summary>
    public static XDisplay? Start(out string? failure)
    {
        // one at a time: two runs side by side must not take the same number
        lock (starting) return StartOne(out failure);
    }

    static readonly Lock starting = new();

    static XDisplay? StartOne(out string? failure)
    {
        failure = null;
        for (int n = 170; n < 230; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            Process server;
            try
            {
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                server = Process.Start(psi)!;
                server.ErrorDataReceived += (_, _) => { };
                server.BeginErrorReadLine();
                server.BeginOutputReadLine();
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                failure = $"no DISPLAY and Xvfb could not start ({e.Message}); run ./scripts/setup.sh";
                return null;
            }
            var wait = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !server.HasExited && wait.ElapsedMilliseconds < 5000) Thread.Sleep(20);
            // a server that found the number taken after all (by a display of someone else's) stops at once
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}") && !server.WaitForExit(150)) return new XDisplay($":{n}", server);
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        failure = "no free X display number for Xvfb";
        return null;
    }

    public void Dispose()
    {
        if (xvfb is null) return;
        if (!xvfb.HasExited)
        {
            xvfb.Kill();
            xvfb.WaitForExit(2000);
        }
        xvfb.Dispose();
        xvfb = null;
        // a killed server leaves its lock and socket behind, and the number would stay taken for the next run
        string n = Name.TrimStart(':');
        foreach (var f in new[] { $"/tmp/.X{n}-lock", $"/tmp/.X11-unix/X{n}" })
        {
            try { File.Delete(f); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
