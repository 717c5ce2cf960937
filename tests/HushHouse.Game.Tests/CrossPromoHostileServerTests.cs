/*
 * Serves hand-written HTTP replies from a raw TcpListener, so a test can stall, redirect without
 * end or send an oversized body. Serve answers on background tasks while Run steps the game's
 * frames until the client finishes, then checks that nothing was handed over or shown. Time and
 * size limits are static on WebRequest, so the constructor lowers them and Dispose restores them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using HushHouse.Game.Tests.Support;
using WebRequest = HushHouse.Engine.WebRequest;

namespace HushHouse.Game.Tests;

/// <summary>A server that misbehaves on purpose: the game must end the exchange, log, and keep running.</summary>
public sealed class CrossPromoHostileServerTests : ServicesFixture
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
#pragma warning disable CA2213 // the server's connection tasks may still read its token after the test ends
    readonly CancellationTokenSource stop = new();
#pragma warning restore CA2213
    readonly TimeSpan previousTimeout = WebRequest.DefaultTimeout;
    readonly long previousCap = WebRequest.DefaultMaxBytes;
    /// <summary>
    /// Incremented from the connection tasks, hence Interlocked; the test thread reads it after the
    /// exchange has ended.
    /// </summary>
    int requests;

    public CrossPromoHostileServerTests()
    {
        // Must come before Base is read, since the listener has no real port number until it has
        // started.
        listener.Start();
        WebRequest.DefaultTimeout = TimeSpan.FromSeconds(2);
        // The endless list below passes this after a few chunks, and the deeply nested one stays
        // well beneath it.
        WebRequest.DefaultMaxBytes = 64 * 1024;
    }

    public override void Dispose()
    {
        // Cancelling first ends the accept loop and releases replies that are being held back,
        // before the listener goes away.
        stop.Cancel();
        listener.Dispose();
        WebRequest.DefaultTimeout = previousTimeout;
        WebRequest.DefaultMaxBytes = previousCap;
        GameSetup.Configure(new GameSettings());
        base.Dispose();
    }

    string Base => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    /// <summary>
    /// The answer function maps a request path to the raw bytes of a reply. Null means that the
    /// connection stays open and silent until the test ends.
    /// </summary>
    void Serve(Func<string, byte[]?> answer)
    {
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                catch { return; }
                // A task per connection keeps a stalled reply from blocking the next accept.
                _ = Task.Run(
                    async () =>
                {
                    using (client)
                    {
                        try
                        {
                            var stream = client.GetStream();
                            var buffer = new byte[4096];
                            int read = await stream.ReadAsync(buffer, stop.Token);
                            string head = Encoding.ASCII.GetString(buffer, 0, read);
                            // The request line reads "GET /path HTTP/1.1", so the second word is
                            // the path; an empty read gives an empty path.
                            string path = head.Split(' ').ElementAtOrDefault(1) ?? "";
                            Interlocked.Increment(ref requests);
                            var reply = answer(path);
                            if (reply == null) { await Task.Delay(Timeout.Infinite, stop.Token); return; }
                            await stream.WriteAsync(reply, stop.Token);
                            if (path.Contains("MoreApps", StringComparison.Ordinal) && reply.Length > 0 && Encoding.ASCII.GetString(reply).Contains("chunked", StringComparison.Ordinal))
                            {
                                // Hexadecimal 4000 is 16384 bytes. Four chunks equal the
                                // 65536-byte cap and the fifth exceeds it; 200 chunks leave ample
                                // room, and the write fails once the client hangs up.
                                var chunk = Encoding.ASCII.GetBytes("4000\r\n" + new string('[', 0x4000) + "\r\n");
                                for (int i = 0; i < 200 && !stop.IsCancellationRequested; i++) await stream.WriteAsync(chunk, stop.Token);
                            }
                        }
                        catch { }
                    }
                }, stop.Token);
            }
        }, stop.Token);
    }

    /// <summary>
    /// extra goes in front of the blank line that closes the headers, so a header passed in it must
    /// end with its own line break.
    /// </summary>
    static byte[] Text(string body, string status = "200 OK", string extra = "") =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: text/plain\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n{extra}\r\n{body}");

    /// <summary>
    /// Answers the two opening queries so that the exchange reaches the list. Null for other paths
    /// lets a caller supply its own reply with ??, and here does not mean a stalled connection.
    /// </summary>
    byte[]? Scripts(string path) =>
        path.Contains("GroupsController", StringComparison.Ordinal) ? Text("Group1") : path.Contains("EnableController", StringComparison.Ordinal) ? Text("1") : null;

    int frames;

    CrossPromotionServerController Run()
    {
        GameSetup.Configure(new GameSettings { CrossPromoServer = Base });
        var promo = CrossPromoFixture.Build(this, withServerClient: true);
        var client = promo.Root.GetComponent<CrossPromotionServerController>()!;
        frames = 0;
        // The condition is evaluated as the loop runs, so it doubles as a frame counter that shows
        // the game kept going during the wait.
        Assert.True(CrossPromoServerRig.RunUntil(Host, () => { frames++; return client.Finished; }));
        Assert.False(client.HandedOver);
        Assert.False(promo.Panel.ActiveSelf);
        return client;
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        Serve(_ => null);
        Run();
        Assert.True(LogHas("Request timeout"));
        Assert.True(frames > 100); // the frame loop kept running while the server stalled
    }

    [Fact]
    public void A_redirect_loop_ends_at_the_limit()
    {
        // Redirects a path to itself, so the client's own redirect limit has to end the loop.
        Serve(path => Text("", "302 Found", $"Location: {path}\r\n"));
        Run();
        Assert.True(LogHas("Redirect limit exceeded"));
    }

    [Fact]
    public void A_huge_list_document_is_cut_off_by_the_size_cap()
    {
        Serve(path => Scripts(path) ?? (path.Contains("MoreApps", StringComparison.Ordinal)
            ? Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n")
            : Text("nope", "404 Not Found")));
        Run();
        Assert.True(LogHas("Cross-promotion list request failed"));
        Assert.True(LogHas("larger than"));
    }

    [Fact]
    public void Deeply_nested_or_garbage_list_ends_without_icons()
    {
        // The 10000 bytes of brackets fit under the size cap, so it is reading the document that
        // fails, not downloading it.
        Serve(path => Scripts(path) ?? (path.Contains("MoreApps", StringComparison.Ordinal) ? Text(new string('[', 5000) + new string(']', 5000)) : Text("x")));
        var client = Run();
        Assert.True(LogHas("Cross-promotion list cannot be read"));
        Assert.Empty(client.CrossPromotionApps);
        // Two queries and the list: no icon was requested after the list failed.
        Assert.Equal(3, requests);
    }
}
