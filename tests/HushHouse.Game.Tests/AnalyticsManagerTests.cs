/*
 * Tests the analytics path from ZentAnalyticsManager, which turns event codes and numbers into
 * names, down to the service that receives them. The manager tests read what the fixture's
 * Analytics recorded, while the desktop tests use a JsonlAnalyticsService and read back the file
 * it writes. CreateManager has to come before events are sent, because until then the static
 * instance is a placeholder that drops them. Starting a manager sends events of its own, so tests
 * that compare the whole list clear it first or include those events.
 */
using System.Text.Json;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class AnalyticsManagerTests : ServicesFixture
{
    /// <summary>
    /// Returns a manager that has finished starting up. The object stays inactive while the
    /// component is added, so the debug switch is set before activation lets the manager start and
    /// read it. The frame step then gives start-up work a frame to run in.
    /// </summary>
    ZentAnalyticsManager CreateManager(ZentAnalyticsManager.Status debug = ZentAnalyticsManager.Status.NO)
    {
        var go = new GameObject("Analytics");
        go.SetActive(false);
        var manager = go.AddComponent<ZentAnalyticsManager>();
        manager.AnalyticsDebugLog = debug;
        go.SetActive(true);
        Host.StepFrame();
        return manager;
    }

    /// <summary>
    /// Rows give an event, the number passed with it and the name expected. Events without a number
    /// in their name ignore it, as GameLaunch with 7 shows. LogEvent drops the sign, so -3 gives
    /// level-3-play, and int.MinValue must give 2147483648, one more than an int can hold, so
    /// negating it as an int would not work. Codes the table does not know give "unrecognized"
    /// instead of an exception.
    /// </summary>
    public static TheoryData<ZentAnalyticsEvent, int, string> Names => new()
    {
        { ZentAnalyticsEvent.GameLaunch, 7, "GameLaunch" },
        { ZentAnalyticsEvent.PlayBtn, 7, "play-btn-click" },
        { ZentAnalyticsEvent.SettingsBtn, 0, "settings-btn-click" },
        { ZentAnalyticsEvent.RateUsBtn, 0, "rateus-btn-click" },
        { ZentAnalyticsEvent.RateUsInGame, 0, "rateus-in-game" },
        { ZentAnalyticsEvent.RateUsYes, 0, "rateus-yes" },
        { ZentAnalyticsEvent.RateUsNo, 0, "rateus-no" },
        { ZentAnalyticsEvent.MoreGamesBtn, 0, "moregames-btn-click" },
        { ZentAnalyticsEvent.ExitBtn, 0, "exit-btn-click" },
        { ZentAnalyticsEvent.HelpBtn, 0, "help-ban-click" },
        { ZentAnalyticsEvent.ShopOpen, 0, "shop-open" },
        { ZentAnalyticsEvent.WatchVideoUnlockLvl, 0, "watch-video-UnlcokLVL" },
        { ZentAnalyticsEvent.WatchVideoEarnCoins, 0, "watch-video-EarnCoins" },
        { ZentAnalyticsEvent.PlayerPurchased, 2, "player-2-purchased" },
        { ZentAnalyticsEvent.PlayerSelect, 2, "player-2-selected" },
        { ZentAnalyticsEvent.VehiclePurchased, 3, "vehicle-3-purchased" },
        { ZentAnalyticsEvent.VehicleSelect, 3, "vehicle-3-selected" },
        { ZentAnalyticsEvent.WeaponPurchased, 10, "weapon-10-purchased" },
        { ZentAnalyticsEvent.WeaponSelect, 10, "weapon-10-selected" },
        { ZentAnalyticsEvent.ToolPurchased, 1, "tool-1-purchased" },
        { ZentAnalyticsEvent.ToolSelect, 1, "tool-1-selected" },
        { ZentAnalyticsEvent.ItemPurchased, 0, "item-0-purchased" },
        { ZentAnalyticsEvent.ItemSelect, 0, "item-0-selected" },
        { ZentAnalyticsEvent.LevelPlay, 3, "level-3-play" },
        { ZentAnalyticsEvent.LevelPlay, -3, "level-3-play" },
        { ZentAnalyticsEvent.LevelFailed, 15, "level-15-failed" },
        { ZentAnalyticsEvent.LevelComplete, 1, "level-1-complete" },
        { ZentAnalyticsEvent.GameModeSelected, 2, "gamemode-2-selected" },
        { ZentAnalyticsEvent.OnApplicationPause, 0, "OnApplicationPause" },
        { ZentAnalyticsEvent.OnApplicationResume, 0, "OnApplicationResume" },
        { ZentAnalyticsEvent.OnApplicationQuit, 0, "OnApplicationQuit" },
        { (ZentAnalyticsEvent)23, 1, "unrecognized" },
        { (ZentAnalyticsEvent)31, 1, "unrecognized" },
        { (ZentAnalyticsEvent)(-1), 1, "unrecognized" },
        { ZentAnalyticsEvent.LevelPlay, int.MinValue, "level-2147483648-play" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Events_are_sent_under_their_names(ZentAnalyticsEvent e, int number, string expected)
    {
        var manager = CreateManager();
        // Starting the manager has already sent the launch event, which would otherwise stand
        // ahead of the one under test.
        Analytics.Events.Clear();
        manager.LogEvent(e, number);
        Assert.Equal(new[] { expected }, Analytics.Events, StringComparer.Ordinal);
    }

    [Fact]
    public void Signed_numbers_are_written_as_given_by_the_name_table()
    {
        var manager = CreateManager();
        // The first dash belongs to the name and the second is the minus sign. The same -3 sent
        // through LogEvent loses its sign, so the sign is removed there and not in this table.
        Assert.Equal("level--3-play", manager.getStringFromEventType(ZentAnalyticsEvent.LevelPlay, -3));
        Assert.Equal("unrecognized", manager.getStringFromEventType((ZentAnalyticsEvent)31, 0));
    }

    [Fact]
    public void Placeholder_drops_events_with_the_error()
    {
        // No manager has been created in this test, so instance is still the placeholder.
        ZentAnalyticsManager.instance.LogEvent(ZentAnalyticsEvent.PlayBtn);
        ZentAnalyticsManager.instance.LogEvent("anything");
        Assert.Empty(Analytics.Events);
        // Both overloads, by event code and by plain name, log the error once for each dropped
        // event.
        Assert.Equal(2, LogCount(ZentAnalyticsManager.NotSetUpError));
    }

    [Theory]
    [InlineData(ZentAnalyticsManager.Status.NO)]
    [InlineData(ZentAnalyticsManager.Status.YES)]
    public void First_run_sends_game_start_and_launch_and_the_debug_switch_writes_debug_lines(ZentAnalyticsManager.Status debug)
    {
        var manager = CreateManager(debug);
        Assert.Same(manager, ZentAnalyticsManager.instance);
        Assert.Equal(1, Analytics.GameStarts);
        Assert.Equal(debug == ZentAnalyticsManager.Status.YES, Analytics.DebugMode);
        // The launch event sent at start-up carries the application identifier, unlike the bare
        // GameLaunch from the name table. The game start is counted separately and adds no entry
        // to this list.
        Assert.Equal(new[] { "GameLaunch-" + Application.Identifier }, Analytics.Events, StringComparer.Ordinal);

        manager.LogEvent(ZentAnalyticsEvent.ExitBtn);
        Assert.Equal("exit-btn-click", Analytics.Events[^1]);
        // Compares presence with the switch, so with NO the test also fails if the debug line is
        // written.
        Assert.Equal(debug == ZentAnalyticsManager.Status.YES, LogHas("ZentAnalytics EVENT: exit-btn-click"));
    }

    [Fact]
    public void Pause_resume_and_quit_are_reported_in_order()
    {
        CreateManager();
        // Removes the launch event so that the list holds just the two notifications below, in the
        // order they were sent.
        Analytics.Events.Clear();
        Host.Runtime.NotifyApplicationPause(true);
        Host.Runtime.NotifyApplicationPause(false);
        Assert.Equal(new[] { "OnApplicationPause", "OnApplicationResume" }, Analytics.Events, StringComparer.Ordinal);
    }

    [Fact]
    public void Desktop_service_appends_one_json_object_per_line()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hh-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var service = JsonlAnalyticsService.ForDataFolder(dir);
            // Must be set before the manager is created: its start-up events go to whichever
            // service is installed then, and the file is expected to begin with them.
            ZentAnalyticsManager.Service = service;
            var manager = CreateManager();
            manager.LogEvent(ZentAnalyticsEvent.LevelPlay, 5);
            manager.LogEvent("name with \"quotes\"\nand a newline");

            var lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
            var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
            var names = docs.Select(d => d.GetProperty("event").GetString()).ToList();
            // The first three names come from start-up and the last two from the calls above. The
            // name containing a line break still takes up one line of the file, because JSON
            // escapes the break, and parsing gives it back intact.
            Assert.Equal(new[] { "game_start", "debug_mode", "GameLaunch-" + Application.Identifier, "level-5-play", "name with \"quotes\"\nand a newline" }, names, StringComparer.Ordinal);
            Assert.All(docs, d => Assert.Equal(service.RunId, d.GetProperty("run").GetString()));
            Assert.All(docs, d => Assert.True(DateTimeOffset.TryParse(d.GetProperty("time").GetString(), CultureInfo.InvariantCulture, out _)));
            // Index 1 is the debug_mode event. CreateManager defaults to NO, which is written as
            // the string "0", not as a number or a boolean.
            Assert.Equal("0", docs[1].GetProperty("params").GetProperty("on").GetString());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// These names cover what the serializer escapes by default: quotes, backslashes, control
    /// characters, HTML-sensitive marks such as &lt; and &amp;, and non-ASCII text, including an
    /// emoji that takes a surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("level-5-play")]
    [InlineData("name with \"quotes\", a \\ and\na newline\t")]
    [InlineData("<b>&'+ marks a page would read")]
    [InlineData("Zoë’s café – 5 € \U0001F600")]
    [InlineData("\u0001\u001f\u007f control characters")]
    public void Desktop_service_writes_each_event_as_the_json_serializer_would(string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), "hh-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The clock is fixed so that the whole line can be compared. The 67 is milliseconds
            // and has to be padded to .067 in the output.
            var at = new DateTimeOffset(2027, 1, 4, 15, 34, 5, 67, TimeSpan.Zero);
            string file = Path.Combine(dir, JsonlAnalyticsService.FileName);
            var service = new JsonlAnalyticsService(file, "run-1", () => at);
            service.LogCustomEvent(name);
            service.SetDebugMode(true);

            // Builds the expected line with the real serializer. The entries are written in the
            // order they are added here, so the service must emit time, run, event and params in
            // that order, and end the line with a bare \n on every platform.
            string Expected(string eventName, Dictionary<string, string> parameters) => JsonSerializer.Serialize(new Dictionary<string, object>(StringComparer.Ordinal)
            {
                ["time"] = "2027-01-04T15:34:05.067Z",
                ["run"] = "run-1",
                ["event"] = eventName,
                ["params"] = parameters,
            }) + "\n";
            // An event without parameters still has a params object, written empty, and is not
            // left without the key.
            string expected = Expected(name, new Dictionary<string, string>(StringComparer.Ordinal))
                + Expected("debug_mode", new Dictionary<string, string>(StringComparer.Ordinal) { ["on"] = "1" });
            // Compares raw text, not parsed values, so a different but equally valid escape would
            // fail.
            Assert.Equal(expected, File.ReadAllText(file));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Desktop_service_moves_a_file_grown_past_its_limit_aside_before_the_first_event_of_a_run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hh-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, JsonlAnalyticsService.FileName);
            // An earlier roll is already in place, so the move has to replace it instead of
            // failing because the target exists.
            File.WriteAllText(file + ".1", "the older roll\n");
            // SetLength gives the file its size without writing the content out. One byte over the
            // limit is the smallest size that counts as past it.
            using (var big = File.Create(file)) big.SetLength(JsonlAnalyticsService.RollOverBytes + 1);
            var service = JsonlAnalyticsService.ForDataFolder(dir);
            service.LogCustomEvent("a");
            service.LogCustomEvent("b");
            // The length shows that the big file took the place of the older roll, whose text was
            // only a few bytes long.
            Assert.Equal(JsonlAnalyticsService.RollOverBytes + 1, new FileInfo(file + ".1").Length);
            Assert.Equal(new[] { "a", "b" }, File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()), StringComparer.Ordinal);
            Assert.Equal(1, LogCount("moved to analytics.jsonl.1"));

            // a file under the limit is appended to as it is
            var next = JsonlAnalyticsService.ForDataFolder(dir);
            // A second service on the same folder stands for the next run. The file holds two
            // short lines, far below the limit, so c joins a and b to make three.
            next.LogCustomEvent("c");
            Assert.Equal(3, File.ReadAllLines(file).Length);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Desktop_service_without_a_writable_file_keeps_running()
    {
        // Neither the randomly named folder nor the nested one inside it is created, so the file
        // has no directory to be opened in.
        string dir = Path.Combine(Path.GetTempPath(), "hh-missing-" + Guid.NewGuid().ToString("N"), "nested");
        var service = JsonlAnalyticsService.ForDataFolder(dir);
        service.LogCustomEvent("a");
        service.LogCustomEvent("b");
        // Events are counted even when they cannot be written.
        Assert.Equal(2, service.EventCount);
        // Two events failed but the log has one message: the problem is reported once, not for
        // every event.
        Assert.Equal(1, LogCount("cannot be written"));
        // Without a data folder the service is still created, only with no file path.
        Assert.Null(JsonlAnalyticsService.ForDataFolder(null).FilePath);
    }
}
