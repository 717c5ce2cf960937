using CrossPromoServer;
using HushHouse.Engine;

namespace HushHouse.Game.Tests.Support;

/// <summary>The real local cross-promotion server on 127.0.0.1 over a throw-away folder, and the game pointed at it.</summary>
public sealed class CrossPromoServerRig : IDisposable
{
    public string Folder { get; }
    public string Root => Path.Combine(Folder, "CrossPromotion");
    public string Icons => Path.Combine(Root, "Icons");
    public RunningCrossPromoServer Server { get; }

    public CrossPromoServerRig(string moreApps, string config, Action<string>? beforeStart = null, HostileMode hostile = HostileMode.None)
    {
        Folder = Path.Combine(Path.GetTempPath(), "hh-crosspromo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Icons);
        File.WriteAllText(Path.Combine(Root, "MoreApps.json"), moreApps);
        File.WriteAllText(Path.Combine(Folder, "config.json"), config);
        beforeStart?.Invoke(Icons);
        Server = CrossPromoServerApp.Start(Root, Path.Combine(Folder, "config.json"), "http://127.0.0.1:0", hostile);
        GameSetup.Configure(new GameSettings { CrossPromoServer = Server.BaseAddress });
    }

    /// <summary>The requests the server saw, path and query, without the "/CrossPromotion/" prefix.</summary>
    public IReadOnlyList<string> Requests => Server.Requests.Select(r => r.StartsWith("/CrossPromotion/", StringComparison.Ordinal) ? r["/CrossPromotion/".Length..] : r).ToList();

    /// <summary>Steps frames until the condition holds, giving the background requests real time (up to 60 s).</summary>
    public static bool RunUntil(HeadlessHost host, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (condition()) return true;
            host.StepFrame();
            Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose()
    {
        Server.Dispose();
        GameSetup.Configure(new GameSettings());
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
