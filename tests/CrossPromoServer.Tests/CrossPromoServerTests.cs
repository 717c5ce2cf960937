/*
 * Runs a real server over loopback HTTP and checks its query scripts, list document, icons and
 * start-up checks from the client side. xUnit builds a new instance of the class for each test
 * case, so each case gets its own folder and server, and edits to the files don't reach the next
 * case. Most requests go through the game engine's WebRequest, and a plain HttpClient covers
 * refused paths and the POST. Tests that need a second start call the server's start methods
 * themselves, on the same folder or on a copy of the sample.
 */
using System.Text;
using System.Text.Json;
using HushHouse.Engine;

namespace CrossPromoServer.Tests;

public sealed class CrossPromoServerTests : IDisposable
{
    /// <summary>
    /// Five identifiers here can have icons. "Notes" is not a list, "Group3" is empty and
    /// "../../escape" is no usable file name, so the server has to start despite all three.
    /// </summary>
    const string MoreApps = """
        {
          "Group1": ["a.b.c", "d.e.f"],
          "Group2": ["g.h.i", "my.own.app"],
          "Group3": [],
          "Notes": "ignored by the game",
          "Bad": ["../../escape", "fine.one"]
        }
        """;

    /// <summary>
    /// Each entry pins one answer: a blank "enabled" comes back blank, and "group2" comes back in
    /// lower case, not matched to "Group2".
    /// </summary>
    const string Config = """
        {
          // comments are allowed
          "apps": {
            "my.own.app": { "group": "Group2", "enabled": "1" },
            "off.app": { "group": "Group1", "enabled": "0" },
            "blank.app": { "group": "Group3", "enabled": "" },
            "lower.app": { "group": "group2", "enabled": "1" }
          }
        }
        """;

    /// <summary>
    /// Shared by all cases, so Dispose must leave it alone.
    /// </summary>
    static readonly HttpClient http = new();
    readonly ServerFolder folder = new(MoreApps, Config);
    readonly RunningCrossPromoServer server;

    /// <summary>
    /// Port 0 lets the system pick a free port, so tests must build addresses from the server's own
    /// properties. The folder field is initialised before this body runs.
    /// </summary>
    public CrossPromoServerTests() => server = CrossPromoServerApp.Start(folder.Root, folder.Config, "http://127.0.0.1:0");

    public void Dispose()
    {
        // The server stops before its folder goes. One test has already disposed the server by
        // this point, so a second disposal must do no harm.
        server.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Returns failed requests too, so callers can check a 404. After 60 seconds the wait throws
    /// instead of hanging the run.
    /// </summary>
    static async Task<WebRequest> Fetch(string url)
    {
        var request = WebRequest.Get(url);
        await request.Completion.WaitAsync(TimeSpan.FromSeconds(60));
        return request;
    }

    /// <summary>
    /// For an unknown identifier the two scripts differ: the group script answers 404, while the
    /// switch script succeeds with "0".
    /// </summary>
    [Theory]
    [InlineData("my.own.app", 200, "Group2", "1")]
    [InlineData("off.app", 200, "Group1", "0")]
    [InlineData("blank.app", 200, "Group3", "")]
    [InlineData("lower.app", 200, "group2", "1")]
    [InlineData("stranger.app", 404, "unknown application identifier", "0")]
    public async Task The_query_scripts_answer_from_the_config(string identifier, int groupStatus, string group, string enabled)
    {
        Assert.StartsWith("http://127.0.0.1:", server.BaseAddress, StringComparison.Ordinal);
        Assert.Equal(server.BaseAddress + "CrossPromotion/", server.CrossPromotionUrl);

        var groupRequest = await Fetch(server.CrossPromotionUrl + "GroupsController.php?unique_identifier=" + identifier);
        Assert.Equal(groupStatus, groupRequest.ResponseCode);
        Assert.Equal(group, groupRequest.Text);

        var switchRequest = await Fetch(server.CrossPromotionUrl + "EnableController.php?unique_identifier=" + identifier);
        Assert.Equal(WebRequestResult.Success, switchRequest.Result);
        Assert.Equal(enabled, switchRequest.Text);

        // The log is compared whole and in order, so another fetch added to this test needs its
        // own entry here.
        Assert.Equal(
            [$"/CrossPromotion/GroupsController.php?unique_identifier={identifier}", $"/CrossPromotion/EnableController.php?unique_identifier={identifier}"],
            server.Requests);
    }

    /// <summary>
    /// The slashes are written as %2F because a plain "../" would be folded away by the client
    /// before sending. The lower-case script and upper-case extension show that names match by
    /// case.
    /// </summary>
    [Theory]
    [InlineData("CrossPromotion/GroupsController.php", 400)]
    [InlineData("CrossPromotion/EnableController.php?id=my.own.app", 400)]
    [InlineData("CrossPromotion/groupscontroller.php?unique_identifier=my.own.app", 404)]
    [InlineData("GroupsController.php?unique_identifier=my.own.app", 404)]
    [InlineData("CrossPromotion/moreapps.json", 404)]
    [InlineData("CrossPromotion/config.json", 404)]
    [InlineData("config.json", 404)]
    [InlineData("CrossPromotion/Icons/a.b.c.PNG", 404)]
    [InlineData("CrossPromotion/Icons/..%2F..%2Fconfig.json", 404)]
    [InlineData("CrossPromotion/Icons/..%2FMoreApps.json", 404)]
    [InlineData("CrossPromotion/Icons/", 404)]
    public async Task Anything_else_is_refused(string path, int status)
    {
        var response = await http.GetAsync(server.BaseAddress + path);
        Assert.Equal(status, (int)response.StatusCode);
        // Both the list and the config contain "Group2", so a refusal that leaked either would
        // fail here.
        Assert.DoesNotContain("Group2", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Only_get_is_answered()
    {
        using var body = new StringContent("{}");
        // GET succeeds on this same address, so the 405 comes from the method alone.
        var response = await http.PostAsync(server.CrossPromotionUrl + "MoreApps.json", body);
        Assert.Equal(405, (int)response.StatusCode);
    }

    [Fact]
    public async Task The_list_document_is_served_as_stored()
    {
        var request = await Fetch(server.CrossPromotionUrl + "MoreApps.json");
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(Encoding.UTF8.GetBytes(await File.ReadAllTextAsync(Path.Combine(folder.Root, "MoreApps.json"))), request.Bytes);
        using var doc = JsonDocument.Parse(request.Text);
        Assert.Equal(["g.h.i", "my.own.app"], doc.RootElement.GetProperty("Group2").EnumerateArray().Select(e => e.GetString()), StringComparer.Ordinal);

        // Edits are served without a restart.
        await File.WriteAllTextAsync(Path.Combine(folder.Root, "MoreApps.json"), """{"Group1":["x.y.z"]}""");
        Assert.Equal("""{"Group1":["x.y.z"]}""", (await Fetch(server.CrossPromotionUrl + "MoreApps.json")).Text);
    }

    [Fact]
    public async Task Every_listed_app_gets_a_decodable_icon_and_unsafe_names_get_none()
    {
        // Ordinal order, as the server must report it: "fine.one" comes third although its group
        // is last in the document.
        string[] listed = ["a.b.c", "d.e.f", "fine.one", "g.h.i", "my.own.app"];
        Assert.Equal(listed.Select(id => Path.Combine(folder.Icons, id + ".png")), server.GeneratedIcons, StringComparer.Ordinal);
        Assert.Equal(listed.Length, Directory.GetFiles(folder.Icons).Length);

        var pixels = new List<byte[]>();
        foreach (string id in listed)
        {
            var request = await Fetch(server.CrossPromotionUrl + "Icons/" + id + ".png");
            Assert.Equal(WebRequestResult.Success, request.Result);
            Assert.True(ImageDecoder.TryDecodePng(request.Bytes, out var texture, out string error), error);
            Assert.Equal(IconPainter.Size, texture!.Width);
            Assert.Equal(IconPainter.Size, texture.Height);
            Assert.Equal(0, texture.Pixels[3]);                                   // transparent corner
            // Four bytes per pixel with alpha last: for row 64, column 64 at a width of 128, the
            // index is (64 * 128 + 64) * 4 + 3 = 33027.
            Assert.Equal(255, texture.Pixels[(64 * texture.Width + 64) * 4 + 3]); // opaque middle
            pixels.Add(texture.Pixels);
        }
        // Arrays compare by reference, so Base64 text is used to prove that no two icons have the
        // same pixels.
        Assert.Equal(listed.Length, pixels.Select(Convert.ToBase64String).Distinct(StringComparer.Ordinal).Count());

        var missing = await Fetch(server.CrossPromotionUrl + "Icons/not.listed.png");
        Assert.Equal(404, missing.ResponseCode);
    }

    [Fact]
    public async Task Icons_already_in_the_folder_are_kept_and_drawing_is_repeatable()
    {
        byte[] drawn = await File.ReadAllBytesAsync(Path.Combine(folder.Icons, "a.b.c.png"));
        Assert.Equal(IconPainter.Paint("a.b.c"), drawn);
        // Two opaque pixels, 2 * 1 * 4 = 8 bytes, unlike anything the painter draws.
        byte[] custom = IconPainter.EncodePng(2, 1, [255, 0, 0, 255, 0, 0, 255, 255]);
        await File.WriteAllBytesAsync(Path.Combine(folder.Icons, "d.e.f.png"), custom);
        File.Delete(Path.Combine(folder.Icons, "g.h.i.png"));
        await server.DisposeAsync();

        await using var again = await CrossPromoServerApp.StartAsync(folder.Root, folder.Config);
        // Only the deleted icon is drawn again; the replaced one counts as present.
        Assert.Equal([Path.Combine(folder.Icons, "g.h.i.png")], again.GeneratedIcons);
        Assert.Equal(custom, (await Fetch(again.CrossPromotionUrl + "Icons/d.e.f.png")).Bytes);
    }

    [Fact]
    public void A_broken_config_stops_the_start_with_its_reason()
    {
        File.WriteAllText(folder.Config, """{ "apps": { "x": { "group": "Group1" } } }""");
        var e = Assert.Throws<InvalidDataException>(() => CrossPromoServerApp.Start(folder.Root, folder.Config));
        Assert.Contains("\"apps.x\" has no \"enabled\"", e.Message, StringComparison.Ordinal);
        // The config is still broken here, so the missing folder must be reported before the
        // config is read.
        Assert.Throws<DirectoryNotFoundException>(() => CrossPromoServerApp.Start(Path.Combine(folder.Path, "nope"), folder.Config));
    }

    [Fact]
    public async Task The_shipped_sample_answers_any_app_and_lists_only_icons_it_has()
    {
        using var sample = ServerFolder.CopyOfSample();
        await using var running = await CrossPromoServerApp.StartAsync(sample.Root, sample.Config);

        var group = await Fetch(running.CrossPromotionUrl + "GroupsController.php?unique_identifier=some.future.identifier");
        var enabled = await Fetch(running.CrossPromotionUrl + "EnableController.php?unique_identifier=some.future.identifier");
        Assert.Contains(group.Text, new[] { "Group1", "Group2", "Group3" }, StringComparer.Ordinal);
        Assert.Equal("1", enabled.Text);

        using var doc = JsonDocument.Parse((await Fetch(running.CrossPromotionUrl + "MoreApps.json")).Text);
        // The group answer serves as the property name, so the sample's config and list must agree
        // on group names.
        var entries = doc.RootElement.GetProperty(group.Text).EnumerateArray().Select(e => e.GetString()!).ToArray();
        Assert.InRange(entries.Length, 2, 4);
        foreach (string id in entries)
        {
            var icon = await Fetch(running.CrossPromotionUrl + "Icons/" + id + ".png");
            Assert.True(ImageDecoder.TryDecodePng(icon.Bytes, out _, out string error), $"{id}: {error}");
        }
    }
}
