/*
 * Runs a cross-promotion server on a loopback port and checks over HTTP what it sends in its
 * hostile modes. xUnit makes a new instance for each test, so each gets a fresh temporary folder
 * and a server started in Mixed mode; two tests then set Hostile themselves and the third leaves
 * Mixed in place. Within a test the order of requests matters, because bad lists, bad icons and
 * mixed faults are handed out in turn.
 */
using System.Text.Json;
using HushHouse.Engine;

namespace CrossPromoServer.Tests;

/// <summary>What each hostile mode sends: the scripts still answer, the list and icons are broken as documented.</summary>
public sealed class HostileModeTests : IDisposable
{
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(60) };
    /// <summary>
    /// The config puts my.own.app in Group1 with enabled set to 1, the two script answers expected
    /// below. A field initialiser runs before the constructor body, so the folder exists when the
    /// server starts.
    /// </summary>
    readonly ServerFolder folder = new("""{ "Group1": ["a.b.c", "d.e.f"] }""", """{ "apps": { "my.own.app": { "group": "Group1", "enabled": "1" } } }""");
    readonly RunningCrossPromoServer server;

    /// <summary>
    /// Port 0 lets the system pick a free port, so the real address has to be read from
    /// CrossPromotionUrl.
    /// </summary>
    public HostileModeTests() => server = CrossPromoServerApp.Start(folder.Root, folder.Config, "http://127.0.0.1:0", HostileMode.Mixed);

    public void Dispose()
    {
        // The server goes first because it serves from the folder deleted next.
        server.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Returns once the headers are in, without buffering a huge or slow body. The caller must
    /// dispose the response, which drops the unread rest.
    /// </summary>
    async Task<HttpResponseMessage> Headers(string path) =>
        await http.GetAsync(server.CrossPromotionUrl + path, HttpCompletionOption.ResponseHeadersRead);

    [Fact]
    public async Task Each_mode_breaks_the_list_or_the_icons_and_leaves_the_scripts_alone()
    {
        server.Hostile = HostileMode.Bomb;
        Assert.Equal("Group1", await http.GetStringAsync(server.CrossPromotionUrl + "GroupsController.php?unique_identifier=my.own.app"));
        Assert.Equal("1", await http.GetStringAsync(server.CrossPromotionUrl + "EnableController.php?unique_identifier=my.own.app"));
        using (JsonDocument.Parse(await http.GetStringAsync(server.CrossPromotionUrl + "MoreApps.json"))) { }
        byte[] bomb = await http.GetByteArrayAsync(server.CrossPromotionUrl + "Icons/a.b.c.png");
        // Small on the wire, at most 2 MiB, yet the decoder must give up while inflating it.
        Assert.InRange(bomb.Length, 100_000, 2 << 20);
        Assert.False(ImageDecoder.TryDecodePng(bomb, out _, out string error));
        Assert.Contains("inflates beyond", error, StringComparison.Ordinal);

        server.Hostile = HostileMode.Huge;
        using (var list = await Headers("MoreApps.json"))
        {
            Assert.Null(list.Content.Headers.ContentLength);
            await using var body = await list.Content.ReadAsStreamAsync();
            var buffer = new byte[64 << 10];
            long read = 0;
            // The shift binds before the comparison, so this reads until 4 MiB have come, in at
            // least 64 reads of up to 64 KiB.
            while (read < 4 << 20) { int n = await body.ReadAsync(buffer); Assert.True(n > 0, $"the stream ended after {read} bytes"); read += n; }
        }

        server.Hostile = HostileMode.HugeIcons;
        using (var icon = await Headers("Icons/a.b.c.png"))
            Assert.Equal(HostileAnswers.StreamCapBytes, icon.Content.Headers.ContentLength);

        server.Hostile = HostileMode.Slow;
        using (var slow = await Headers("MoreApps.json"))
        {
            await using var body = await slow.Content.ReadAsStreamAsync();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var buffer = new byte[64];
            int bytes = 0;
            while (bytes < 5) bytes += await body.ReadAsync(buffer);
            Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(600), $"5 bytes came in {clock.Elapsed}");
        }
    }

    [Fact]
    public async Task Bad_lists_and_bad_icons_come_in_turn_and_none_is_usable()
    {
        server.Hostile = HostileMode.BadJson;
        for (int i = 0; i < HostileAnswers.BadLists.Count; i++)
        {
            var request = WebRequest.Get(server.CrossPromotionUrl + "MoreApps.json");
            await request.Completion.WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(HostileAnswers.BadLists[i], request.Bytes);
        }

        server.Hostile = HostileMode.BadIcons;
        var reasons = new List<string>();
        for (int i = 0; i < HostileAnswers.BadIcons.Count; i++)
        {
            byte[] icon = await http.GetByteArrayAsync(server.CrossPromotionUrl + "Icons/a.b.c.png");
            Assert.Equal(HostileAnswers.BadIcons[i], icon);
            Assert.False(ImageDecoder.TryDecodePng(icon, out _, out string error));
            reasons.Add(error);
        }
        // Reason i belongs to BadIcons[i], so the order here follows that table. The IDAT message
        // is cut to 36 characters: 32 of prefix, then "IDA" and the "?" printed for the fourth,
        // which leaves out the detail that follows.
        Assert.Equal(
        [
            "PNG image of 100000 x 100000 refused (must be 1 to 1024 on each side)",
            "PNG image could not be decoded: IDA?",
            "not a PNG image",
            "not a PNG image",
            "PNG image with an unknown pixel format (bit depth 3, colour type 6)",
            "PNG image without a valid header chunk",
        ], reasons.Select(r => r.Length > 36 && r.StartsWith("PNG image could not be decoded: IDA", StringComparison.Ordinal) ? r[..36] : r), StringComparer.Ordinal);
        Assert.All(reasons, r => Assert.DoesNotContain(r, c => c < ' ' || c > '~'));
    }

    [Fact]
    public async Task Mixed_mode_takes_the_next_fault_at_each_list_request()
    {
        // bomb, huge, huge icons, slow, bad JSON, bad icons, then round again
        var contentLengths = new List<long?>();
        // Seven rounds cover the six faults and the wrap back to the first. The list request moves
        // to the next fault and the icon request is answered under that same one, so each round
        // adds a pair of lengths; null means no declared length.
        for (int i = 0; i < 7; i++)
        {
            using var list = await Headers("MoreApps.json");
            contentLengths.Add(list.Content.Headers.ContentLength);
            using var icon = await Headers("Icons/a.b.c.png");
            contentLengths.Add(icon.Content.Headers.ContentLength);
        }
        long good = new FileInfo(Path.Combine(folder.Root, "MoreApps.json")).Length;
        long bomb = contentLengths[1]!.Value;
        Assert.Equal(new long?[]
        {
            good, bomb,
            null, new FileInfo(Path.Combine(folder.Icons, "a.b.c.png")).Length,
            good, HostileAnswers.StreamCapBytes,
            null, null,
            HostileAnswers.BadLists[0].Length, new FileInfo(Path.Combine(folder.Icons, "a.b.c.png")).Length,
            good, HostileAnswers.BadIcons[0].Length,
            good, bomb,
        }, contentLengths);
    }
}
