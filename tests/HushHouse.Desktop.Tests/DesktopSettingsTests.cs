/*
 * Checks how desktop settings and key bindings survive saving, copying, damaged files and
 * rebinding. Each test gets its own temporary folder and an in-memory log sink, set up when the
 * test object is built and taken down in Dispose. File tests write into that folder, load it
 * through DesktopSettings.Load, and compare whole settings by their JSON text. The binding tests
 * work on a KeyBindings object alone, pinning the swap rules, the default keys, and the match
 * between desktop slots and the game's own actions.
 */
using HushHouse.Desktop.Options;
using HushHouse.Engine;

namespace HushHouse.Desktop.Tests;

public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees a settings file
    /// or log line left by another case here.
    /// </summary>
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("hh-settings-");
    readonly MemoryLogSink log = new();

    /// <summary>
    /// The sink joins the static Log, which outlives this object, so Dispose has to remove the same
    /// instance.
    /// </summary>
    public DesktopSettingsTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        dir.Delete(true);
    }

    /// <summary>
    /// The path Load reads when given the folder, so a test that writes here controls what gets
    /// loaded.
    /// </summary>
    string FilePath => Path.Combine(dir.FullName, DesktopSettings.FileName);

    [Fact]
    public void Saved_settings_come_back_the_same()
    {
        var s = new DesktopSettings
        {
            WindowMode = WindowMode.Borderless, ResolutionScale = 0.75f, VSync = false, FrameRateCap = 144, MusicVolume = 0.25f,
            EffectsVolume = 0.5f, MouseSensitivity = 2.5f, InvertLook = true, FieldOfView = 80, OnFocusLoss = FocusLossAction.Pause,
        };
        s.Keys.Assign(GameAction.Jump, KeyCode.J);
        Assert.True(s.Save(dir.FullName));
        var back = DesktopSettings.Load(dir.FullName);
        // Comparing the JSON covers every value the file carries, without listing the properties
        // one by one.
        Assert.Equal(s.ToJson(), back.ToJson());
        Assert.Equal(KeyCode.J, back.Keys[GameAction.Jump]);
        // No temporary file may stay beside the settings once Save has returned true.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_copy_holds_every_setting_and_changes_apart_from_the_original()
    {
        var s = new DesktopSettings { WindowMode = WindowMode.Borderless, MusicVolume = 0.25f, Quality = QualityPreset.High, UiScale = 1.1f, ThirdPerson = true };
        s.Keys.Assign(GameAction.Jump, KeyCode.J);
        var copy = s.Clone();
        Assert.Equal(s.ToJson(), copy.ToJson());

        // The edits come after the equality check. A copy that shared its key or pad map with the
        // source would pass that check but fail here, because K or GamepadB would show up in s.
        copy.MusicVolume = 1f;
        copy.Keys.Assign(GameAction.Jump, KeyCode.K);
        copy.Keys.Pad[GameAction.Jump] = KeyCode.GamepadB;
        Assert.Equal(0.25f, s.MusicVolume);
        Assert.Equal(KeyCode.J, s.Keys[GameAction.Jump]);
        Assert.NotEqual(KeyCode.GamepadB, s.Keys.PadButton(GameAction.Jump));
    }

    /// <summary>
    /// The cases are broken syntax, an empty file, a JSON null, an array where an object belongs,
    /// and valid JSON whose one value has the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"MusicVolume\": \"loud\" }")]
    public void A_bad_file_falls_back_to_defaults_with_a_log_line(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = DesktopSettings.Load(dir.FullName);
        Assert.Equal(new DesktopSettings().ToJson(), s.ToJson());
        // The captured log lines serve as the failure message, so a failing case shows what was
        // logged instead.
        Assert.True(log.Contains("could not be read"), string.Join("\n", log.Lines));
    }

    [Fact]
    public void A_missing_file_gives_defaults_quietly()
    {
        var s = DesktopSettings.Load(dir.FullName);
        Assert.Equal(new DesktopSettings().ToJson(), s.ToJson());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Values_out_of_range_are_brought_back_in()
    {
        // Numbers past an end stop at that end: scale 7 becomes 1, effects volume -1 becomes 0,
        // field of view 170 becomes 100. The frame cap of 75 becomes 0 instead of a nearby cap.
        File.WriteAllText(FilePath, """
            { "ResolutionScale": 7, "FrameRateCap": 75, "MusicVolume": 3, "EffectsVolume": -1, "MouseSensitivity": 0,
              "FieldOfView": 170, "WindowMode": "Borderless", "Keys": { "Map": { "Jump": "F12", "Pause": "W" } } }
            """);
        var s = DesktopSettings.Load(dir.FullName);
        Assert.Equal(1f, s.ResolutionScale);
        Assert.Equal(0, s.FrameRateCap);
        Assert.Equal(1f, s.MusicVolume);
        Assert.Equal(0f, s.EffectsVolume);
        Assert.Equal(0.1f, s.MouseSensitivity);
        Assert.Equal(100f, s.FieldOfView);
        Assert.Equal(WindowMode.Borderless, s.WindowMode);
        // a reserved key goes back to the default; a doubled key stays with the first action that had it
        Assert.Equal(KeyCode.Space, s.Keys[GameAction.Jump]);
        Assert.Equal(KeyCode.W, s.Keys[GameAction.MoveForward]);
        Assert.NotEqual(KeyCode.W, s.Keys[GameAction.Pause]);
        // Skip is left out because it may share a key with another action; the remaining slots
        // must all hold different keys after loading.
        var slots = Enum.GetValues<GameAction>().Where(a => a != GameAction.Skip).ToArray();
        Assert.Equal(slots.Length, slots.Select(a => s.Keys[a]).Distinct().Count());
    }

    [Fact]
    public void Giving_an_action_a_taken_key_swaps_the_two()
    {
        // By default Jump is on Space and MoveForward on W, so giving W to Jump hands Space to
        // MoveForward and no action ends up without a key.
        var keys = new KeyBindings();
        Assert.True(keys.Assign(GameAction.Jump, KeyCode.W));
        Assert.Equal(KeyCode.W, keys[GameAction.Jump]);
        Assert.Equal(KeyCode.Space, keys[GameAction.MoveForward]);
        // F11 is refused: Assign returns false and Jump keeps the W it had.
        Assert.False(keys.Assign(GameAction.Jump, KeyCode.F11));
        Assert.Equal(KeyCode.W, keys[GameAction.Jump]);

        // a pad button goes to the pad column and swaps there, the keys stay
        Assert.True(keys.Assign(GameAction.Crawl, KeyCode.GamepadA));
        Assert.Equal(KeyCode.GamepadA, keys.PadButton(GameAction.Crawl));
        Assert.Equal(KeyCode.GamepadB, keys.PadButton(GameAction.Jump));
        Assert.Equal(KeyCode.C, keys[GameAction.Crawl]);

        // skip is read only in cut scenes: it shares a key without taking it from anyone
        Assert.True(keys.Assign(GameAction.Skip, KeyCode.E));
        Assert.Equal(KeyCode.E, keys[GameAction.Use]);
        Assert.Equal(GameAction.Use, keys.SlotOf(KeyCode.E));
        // Normalize must leave the shared E alone, although it is a doubled key.
        keys.Normalize();
        Assert.Equal(KeyCode.E, keys[GameAction.Skip]);
    }

    [Fact]
    public void Every_action_of_the_game_has_a_slot_with_a_default_key_and_every_slot_gives_a_game_action()
    {
        var keys = new KeyBindings();
        var given = Enum.GetValues<GameAction>().Select(a => KeyBindings.ActionOf(a).Name).ToHashSet(StringComparer.Ordinal);
        foreach (var action in HushHouse.Game.GameActions.All)
        {
            // The two look axes are the exception: they need no slot, while the other game actions
            // must be reachable from one.
            if (action.Name is not (HushHouse.Game.GameActions.LookX or HushHouse.Game.GameActions.LookY))
                Assert.Contains(action.Name, given);
        }

        // The other direction: a slot whose action name the game does not know, or one without a
        // default key, fails here.
        foreach (var slot in Enum.GetValues<GameAction>())
        {
            Assert.NotNull(HushHouse.Game.GameActions.Find(KeyBindings.ActionOf(slot).Name));
            Assert.NotEqual(KeyCode.None, keys[slot]);
        }
        Assert.Equal(KeyCode.C, keys[GameAction.Crawl]);
        Assert.Equal(KeyCode.E, keys[GameAction.Use]);
        Assert.Equal(KeyCode.Q, keys[GameAction.Traps]);
        Assert.Equal(KeyCode.Tab, keys[GameAction.Objective]);
        Assert.Equal(KeyCode.GamepadStart, keys.PadButton(GameAction.Pause));
    }
}
