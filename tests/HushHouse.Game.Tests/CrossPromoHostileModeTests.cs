using CrossPromoServer;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>
/// The local server in each of its hostile modes: the exchange ends with the log line that says what was wrong, no
/// broken icon is kept, frames go on while it lasts, and the icon display keeps working with what is left.
/// </summary>
public sealed class CrossPromoHostileModeTests : CrossPromoExchangeFixture
{
    const string Config = $$"""{ "apps": { "{{Own}}": { "group": "Group1", "enabled": "1" } } }""";
    const string List = """{ "Group1": ["good.one", "next.one", "last.one"] }""";

    readonly TimeSpan previousTimeout = WebRequest.DefaultTimeout;

    // Long enough that a loaded machine still finishes every honest request (config, list, icons) in time, so the
    // only time-out is the one the slow mode provokes; that mode trickles a byte every 200 ms far past it.
    public CrossPromoHostileModeTests() => WebRequest.DefaultTimeout = TimeSpan.FromSeconds(10);

    public override void Dispose()
    {
        WebRequest.DefaultTimeout = previousTimeout;
        base.Dispose();
    }

    // the mode, a line the log must hold, how many times, the icons kept
    public static TheoryData<HostileMode, string, int, int> Modes => new()
    {
        { HostileMode.Bomb, "is not a usable image (PNG image data inflates beyond the 65664 bytes its 128 x 128 header allows; refused); skipped.", 3, 0 },
        { HostileMode.Huge, "Cross-promotion list request failed: Response body larger than 2097152 bytes", 1, 0 },
        { HostileMode.HugeIcons, "not loaded (Response body larger than 2097152 bytes); skipped.", 3, 0 },
        { HostileMode.Slow, "Cross-promotion list request failed: Request timeout", 1, 0 },
        { HostileMode.BadJson, "Cross-promotion list cannot be read: ", 1, 0 },
        { HostileMode.BadIcons, "is not a usable image (", 3, 0 },
        { HostileMode.None, "Cross-promotion icon of", 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_hostile_server_ends_the_exchange_with_a_log_line_and_keeps_no_broken_icon(HostileMode mode, string said, int times, int kept)
    {
        using var rig = new CrossPromoServerRig(List, Config, hostile: mode);
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var (promo, client) = Run();
        long after = GC.GetTotalMemory(forceFullCollection: true);

        Assert.Equal(times, LogCount(said));
        Assert.Equal(kept, client.CrossPromotionApps.Count);
        Assert.True(after - before < 16 << 20, $"{mode}: {after - before} bytes still held after the exchange");
        // The display goes on turning (or stays hidden) without an error.
        Host.Advance(CrossPromoClientController.RotationSeconds * 2);
        Assert.False(LogSink.Lines.Any(l => l.Level >= LogLevel.Error), string.Join("\n", LogSink.Lines.Select(l => l.Message)));
        if (kept == 0) Assert.False(promo.Panel.ActiveSelf);
    }

    [Fact]
    public void Mixed_mode_gives_each_exchange_the_next_fault_and_the_broken_icons_each_their_reason()
    {
        using var rig = new CrossPromoServerRig(List, Config, hostile: HostileMode.Mixed);
        string[] expected =
        [
            "inflates beyond the 65664 bytes",
            "list request failed: Response body larger than",
            "not loaded (Response body larger than",
            "list request failed: Request timeout",
            "list cannot be read",
        ];
        foreach (string fault in expected)
        {
            var (promo, client) = Run();
            Assert.True(LogHas(fault), $"{fault}:\n" + string.Join("\n", LogSink.Lines.Select(l => l.Message)));
            Assert.Empty(client.CrossPromotionApps);
            GameObject.DestroyImmediate(promo.Root);
        }

        var (_, last) = Run();
        Assert.Empty(last.CrossPromotionApps);
        Assert.True(LogHas("Cross-promotion icon of good.one is not a usable image (PNG image of 100000 x 100000 refused (must be 1 to 1024 on each side)); skipped."));
        Assert.True(LogHas("Cross-promotion icon of next.one is not a usable image ("));
        Assert.True(LogHas("Cross-promotion icon of last.one is not a usable image (not a PNG image); skipped."));
    }
}
