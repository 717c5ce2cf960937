/*
 * Runs the cross-promotion client against a local server and checks the requests it sends, the
 * apps it keeps and what the display shows. The exchange has a fixed order: group query, switch
 * query, list document, then the icons. Tests therefore count requests to see how far a run got,
 * and Skip(3) leaves the icon requests. HandedOver tells a finished exchange that reached the
 * display from one that ended early.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class CrossPromoExchangeTests : CrossPromoExchangeFixture
{
    /// <summary>
    /// With two dollar signs, double braces interpolate and single braces stay literal JSON.
    /// </summary>
    static string Config(string group, string enabled) =>
        $$"""{ "apps": { "{{Own}}": { "group": "{{group}}", "enabled": "{{enabled}}" } } }""";

    /// <summary>
    /// Group3 ends with the app's own identifier, for the test about that case. "Other" holds a
    /// number, so the document also carries a value that is not a list.
    /// </summary>
    const string Lists = """
        { "Group1": ["x.y.z"], "Group2": ["a.b.c", "d.e.f"], "Group3": ["a.b.c", "my.own.app"], "Other": 5 }
        """;

    [Fact]
    public void Group_and_switch_on_fetch_the_list_and_the_icons_one_after_another()
    {
        using var rig = new CrossPromoServerRig(Lists, Config("Group2", "1"));
        var (promo, client) = Run();
        Assert.Equal(new[]
        {
            "GroupsController.php?unique_identifier=my.own.app",
            "EnableController.php?unique_identifier=my.own.app",
            "MoreApps.json",
            "Icons/a.b.c.png",
            "Icons/d.e.f.png",
        }, rig.Requests);
        Assert.Equal("Group2", client.group);
        Assert.Equal("1", client.IsEnabled);
        Assert.Equal(2, client.totalApps);
        Assert.Equal(new[] { client.storeBaseURL + "a.b.c", client.storeBaseURL + "d.e.f" }, client.CrossPromotionApps.Select(a => a.url), StringComparer.Ordinal);
        Assert.Equal("https://play.google.com/store/apps/details?id=", client.storeBaseURL);
        Assert.All(client.CrossPromotionApps, a => Assert.Equal(128, a.icon!.Texture.Width));
        Assert.True(client.HandedOver);

        // The display shows the first app at once, then the second after 5 s of game time.
        Assert.True(promo.Panel.ActiveSelf);
        Assert.Same(client.CrossPromotionApps[0].icon, promo.Icon.GetComponent<Image>()!.Sprite);
        Assert.True(promo.Icon.GetComponent<Image>()!.Enabled);
        promo.Icon.Click();
        Assert.Equal(new[] { client.storeBaseURL + "a.b.c" }, Urls.Opened);
        // Slightly more than the 5 s rotation, so the second app is due without landing exactly on
        // the boundary.
        Host.Advance(5.05f);
        Assert.Equal(client.storeBaseURL + "d.e.f", promo.Controller.currentURL);
    }

    /// <summary>
    /// "group2" fails because group names are case-sensitive, and "Group4" is not an accepted name.
    /// An empty switch counts as off, and neither off case logs a mismatch.
    /// </summary>
    [Theory]
    [InlineData("group2", "1", true)]
    [InlineData("Group1", "0", false)]
    [InlineData("Group1", "", false)]
    [InlineData("Group4", "1", true)]
    public void Wrong_group_or_switch_off_ends_after_the_two_queries(string group, string enabled, bool mismatch)
    {
        using var rig = new CrossPromoServerRig(Lists, Config(group, enabled));
        var (promo, client) = Run();
        // The count of two proves that the list document was never requested.
        Assert.Equal(2, rig.Requests.Count);
        Assert.Equal(mismatch, LogHas("PackageName Missmatch"));
        Assert.Empty(client.CrossPromotionApps);
        Assert.False(promo.Panel.ActiveSelf);
    }

    [Fact]
    public void Own_app_last_loads_every_icon_and_shows_none()
    {
        using var rig = new CrossPromoServerRig(Lists, Config("Group3", "1"));
        var (promo, client) = Run();
        Assert.Equal(new[] { "Icons/a.b.c.png", "Icons/my.own.app.png" }, rig.Requests.Skip(3), StringComparer.Ordinal);
        Assert.Equal(2, client.CrossPromotionApps.Count);
        // Both icons loaded and both apps are held, yet nothing is handed to the display when the
        // own app comes last.
        Assert.False(client.HandedOver);
        Assert.False(promo.Panel.ActiveSelf);
    }

    /// <summary>
    /// Three ways to have no apps: an empty array, no entry for the group, and a null entry.
    /// </summary>
    [Theory]
    [InlineData("""{ "Group1": [] }""")]
    [InlineData("""{ "Group2": ["a.b.c"] }""")]
    [InlineData("""{ "Group1": null }""")]
    public void Empty_or_missing_group_list_shows_nothing(string lists)
    {
        using var rig = new CrossPromoServerRig(lists, Config("Group1", "1"));
        var (promo, client) = Run();
        Assert.Equal(3, rig.Requests.Count);
        Assert.Equal(0, client.totalApps);
        // An empty result still counts as a completed exchange and is handed over, unlike an
        // unreadable document, which leaves HandedOver false.
        Assert.True(client.HandedOver);
        Host.Advance(6f);
        Assert.False(promo.Panel.ActiveSelf);
        Assert.False(promo.Icon.GetComponent<Image>()!.Enabled);
    }

    /// <summary>
    /// Covers text that is not JSON, a root that is not an object, a group that is not an array,
    /// and a truncated document.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("""{ "Group1": "a.b.c" }""")]
    [InlineData("""{ "Group1": [ """)]
    public void Unusable_list_document_ends_the_exchange(string lists)
    {
        using var rig = new CrossPromoServerRig("{}", Config("Group1", "1"));
        File.WriteAllText(Path.Combine(rig.Root, "MoreApps.json"), lists); // served as stored, read on every request
        var (promo, client) = Run();
        Assert.Equal(3, rig.Requests.Count);
        Assert.False(client.HandedOver);
        Assert.Empty(client.CrossPromotionApps);
        Assert.False(promo.Panel.ActiveSelf);
    }

    [Fact]
    public void Entries_that_are_not_identifiers_and_icons_that_are_not_images_are_skipped()
    {
        // Of eight entries, the path, the one with a space, the number and the one with a query
        // are dropped without a request. The broken and missing icons are requested and then
        // dropped, which makes six skips and leaves two apps.
        const string lists = """
            { "Group1": ["../../etc/passwd", "good.one", "with space", 42, "broken.icon", "missing.icon", "a?b=c", "last.good"] }
            """;
        using var rig = new CrossPromoServerRig(lists, Config("Group1", "1"),
            icons => File.WriteAllText(Path.Combine(icons, "broken.icon.png"), "this is not a png"));
        // Deleted after the rig has set up its icons, so the client still asks for the file and
        // must cope with the failed answer.
        File.Delete(Path.Combine(rig.Icons, "missing.icon.png"));
        var (promo, client) = Run();
        Assert.Equal(new[] { "Icons/good.one.png", "Icons/broken.icon.png", "Icons/missing.icon.png", "Icons/last.good.png" }, rig.Requests.Skip(3), StringComparer.Ordinal);
        Assert.Equal(new[] { client.storeBaseURL + "good.one", client.storeBaseURL + "last.good" }, client.CrossPromotionApps.Select(a => a.url), StringComparer.Ordinal);
        Assert.Equal(2, client.totalApps);
        Assert.Equal(6, LogCount("skipped"));
        Assert.True(LogHas("broken.icon"));

        // The rotation only walks the two apps it holds.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Six steps of 5 s take a two-app rotation round several times, so a skipped entry still
        // in it would show up as a third address.
        for (int i = 0; i < 6; i++)
        {
            seen.Add(promo.Controller.currentURL);
            Host.Advance(5f);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Identifier_is_escaped_as_a_query_value()
    {
        // The space, ampersand and equals sign must become %20, %26 and %3D; left raw, the
        // ampersand would begin a second query parameter.
        Application.Identifier = "odd id&x=1";
        using var rig = new CrossPromoServerRig(Lists, """{ "default": { "group": "Group2", "enabled": "0" } }""");
        Run();
        Assert.Equal("GroupsController.php?unique_identifier=odd%20id%26x%3D1", rig.Requests[0]);
    }

    [Fact]
    public void Dead_server_logs_the_error_and_shows_nothing()
    {
        // Port 0 lets the system choose a free port. Stopping the probe leaves an address where
        // nothing listens, so the connection fails.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        GameSetup.Configure(new GameSettings { CrossPromoServer = $"http://127.0.0.1:{port}/" });
        var (promo, client) = Run();
        Assert.Equal("http://127.0.0.1:" + port + "/CrossPromotion/", client.baseURL);
        Assert.True(LogHas("Cross-promotion group request failed"));
        Assert.Null(client.group);
        Assert.False(promo.Panel.ActiveSelf);
    }

    [Fact]
    public void Without_a_server_address_the_client_does_not_run_and_says_so_once()
    {
        GameSetup.Configure(new GameSettings());
        var (_, first) = Run();
        Assert.True(first.Finished);
        // A second client in the same run must not repeat the message, so the count stays at one
        // across both.
        Make("Second").AddComponent<CrossPromotionServerController>();
        Host.StepFrame();
        Assert.Equal(1, LogCount("Cross-promotion is off"));
    }

    /// <summary>
    /// The CrossPromotion folder is appended unless the address already ends in it, and the result
    /// ends in a slash. Other schemes, an address with a query and a blank one give null.
    /// </summary>
    [Theory]
    [InlineData("http://h:1", "http://h:1/CrossPromotion/")]
    [InlineData("http://h:1/", "http://h:1/CrossPromotion/")]
    [InlineData("https://h/CrossPromotion/", "https://h/CrossPromotion/")]
    [InlineData("https://h/CrossPromotion", "https://h/CrossPromotion/")]
    [InlineData("ftp://h/", null)]
    [InlineData("file:///etc/", null)]
    [InlineData("http://h/?q=1", null)]
    [InlineData("  ", null)]
    public void Server_address_forms(string setting, string? expected)
    {
        Assert.Equal(expected, CrossPromotionServerController.BaseAddressFor(setting));
    }
}
