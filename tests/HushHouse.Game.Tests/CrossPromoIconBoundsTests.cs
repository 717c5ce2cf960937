/*
 * Runs the cross-promotion exchange against a server rig stocked with awkward icons and checks
 * what the client still holds afterwards. Each test writes icon files and a list into a
 * CrossPromoServerRig, calls Run for the promo fixture and its client, then reads the log, the app
 * list and the icon store. One test puts a bad icon between two good ones; the other lists more
 * icons than the count and byte limits admit and follows the rotation past a full turn.
 */
using CrossPromoServer;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>Hostile icon lists and icon files: the icons held stay within their bounds and the rotation goes on.</summary>
public sealed class CrossPromoIconBoundsTests : CrossPromoExchangeFixture
{
    const string Config = $$"""{ "apps": { "{{Own}}": { "group": "Group1", "enabled": "1" } } }""";

    /// <summary>
    /// The limit in the first expected log text follows from this header: 128 rows of 1 filter byte
    /// plus 128 x 4 colour bytes, so 128 x 513 = 65664 bytes.
    /// </summary>
    static readonly Lazy<byte[]> BombIcon = new(() => IconPainter.Bomb(128, 128, 1L << 30));

    // the bad icon, the reason the log gives for skipping it
    public static TheoryData<string, Func<byte[]>, string> BadIcons => new()
    {
        { "a gibibyte of zeros behind a 128 x 128 header", () => BombIcon.Value,
            "is not a usable image (PNG image data inflates beyond the 65664 bytes its 128 x 128 header allows; refused); skipped." },
        { "a 1025 pixel wide image", () => IconPainter.EncodePng(1025, 1, new byte[1025 * 4]),
            "is not a usable image (PNG image of 1025 x 1 refused (must be 1 to 1024 on each side)); skipped." },
        { "a file of 3 MiB", () => new byte[3 << 20],
            "not loaded (Response body larger than 2097152 bytes); skipped." },
    };

    [Theory]
    [MemberData(nameof(BadIcons))]
    public void A_hostile_icon_is_dropped_and_the_others_show(string what, Func<byte[]> icon, string reason)
    {
        // Built before the first memory reading, so making the file does not count as growth
        // during the exchange.
        byte[] bad = icon();
        using var rig = new CrossPromoServerRig("""{ "Group1": ["good.one", "bad.icon", "last.good"] }""", Config,
            icons => File.WriteAllBytes(Path.Combine(icons, "bad.icon.png"), bad));
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var (promo, client) = Run();
        long after = GC.GetTotalMemory(forceFullCollection: true);

        Assert.True(LogHas("Cross-promotion icon of bad.icon " + reason), what);
        // The bad entry sat in the middle of the list, so this also proves that the neighbours
        // keep their order.
        Assert.Equal(new[] { client.storeBaseURL + "good.one", client.storeBaseURL + "last.good" }, client.CrossPromotionApps.Select(a => a.url), StringComparer.Ordinal);
        Assert.Same(client.CrossPromotionApps[0].icon, promo.Icon.GetComponent<Image>()!.Sprite);
        Assert.True(after - before < 16 << 20, $"{what}: {after - before} bytes still held after the exchange");
    }

    [Fact]
    public void Hundreds_of_listed_icons_fetch_and_keep_at_most_64_and_32_MiB_decoded_while_the_rotation_shows_them_all()
    {
        // 200 entries of 512 x 512 icons: 1 MiB each decoded, so all 64 kept never fit at once.
        byte[] big = IconPainter.EncodePng(512, 512, Enumerable.Range(0, 512 * 512 * 4).Select(i => (byte)(i % 4 == 3 ? 255 : i * 7 / 4096)).ToArray());
        var ids = Enumerable.Range(0, 200).Select(i => $"app.n{i:D3}").ToArray();
        string list = "{ \"Group1\": [" + string.Join(", ", ids.Select(id => "\"" + id + "\"")) + "] }";
        using var rig = new CrossPromoServerRig(list, Config, icons =>
        {
            foreach (var id in ids) File.WriteAllBytes(Path.Combine(icons, id + ".png"), big);
        });
        var (promo, client) = Run();

        Assert.Equal(PromoIconStore.MaxIcons, rig.Requests.Count(r => r.StartsWith("Icons/", StringComparison.Ordinal)));
        Assert.Equal(64, client.CrossPromotionApps.Count);
        Assert.True(LogHas("Cross-promotion list holds 200 entries; icons stop at 64"));
        var store = client.Icons;
        Assert.InRange(store.DecodedBytes, 1, PromoIconStore.MaxDecodedBytes);
        // The store's running total must match the sum over the apps, or the byte limit would be
        // enforced on a wrong figure.
        Assert.Equal(store.DecodedBytes, client.CrossPromotionApps.Sum(a => a.DecodedBytes));

        // One full turn and a bit: every icon comes on screen, those dropped are decoded again in the background.
        var image = promo.Icon.GetComponent<Image>()!;
        // 70 turns over 64 apps wrap around: turn 64 expects app 0 again.
        for (int turn = 0; turn < 70; turn++)
        {
            var expected = client.CrossPromotionApps[turn % 64];
            Assert.True(CrossPromoServerRig.RunUntil(Host, () => promo.Controller.currentURL == expected.url), $"turn {turn}");
            Assert.NotNull(expected.icon);
            Assert.Same(expected.icon, image.Sprite);
            Assert.Same(expected, store.OnScreen);
            Assert.InRange(store.DecodedBytes, 1, PromoIconStore.MaxDecodedBytes);
            Assert.Equal(store.DecodedBytes, client.CrossPromotionApps.Sum(a => a.DecodedBytes));
            // Stops half a second short of the next change, so the next RunUntil sees that change
            // happen and no app is skipped.
            Host.Advance(CrossPromoClientController.RotationSeconds - 0.5f);
        }
        // 64 icons of 1 MiB cannot fit under 32 MiB, so some app must be without its decoded icon.
        Assert.Contains(client.CrossPromotionApps, a => a.icon == null);
    }
}
