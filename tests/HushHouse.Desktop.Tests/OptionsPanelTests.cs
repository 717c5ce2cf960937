/*
 * Drives an OptionsPanel without a window: clicks land at points taken from the panel's own
 * rectangles, keys and pad buttons go in through KeyPressed. Results are read back from the
 * DesktopSettings given to the panel, from its rows, and from counts of its apply and save
 * callbacks. Each test builds its own panel and opens it before sending input.
 * Application.OptionsPanel and Prefs.Store are static, so a test that replaces one puts the old
 * value back when it ends.
 */
using System.Numerics;
using HushHouse.Desktop.Options;
using HushHouse.Engine;

namespace HushHouse.Desktop.Tests;

public class OptionsPanelTests
{
    /// <summary>
    /// Applied and Saved start at 0 and go up by one for each call the panel makes to its two
    /// callbacks, so a test can tell how often a change was passed on.
    /// </summary>
    sealed class Fixture
    {
        public readonly DesktopSettings Settings = new();
        public int Applied, Saved;
        public readonly OptionsPanel Panel;
        public Fixture() => Panel = new OptionsPanel(Settings, null, () => Applied++, () => Saved++);

        /// <summary>
        /// Gives the first row with this label, or -1 when there is none, so the labels in the
        /// tests must match the panel's text exactly.
        /// </summary>
        public int RowOf(string label) => Panel.Rows.ToList().FindIndex(r => r.Label == label);
        public Vector2 Centre(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
        public void ClickOption(string label, int option) => Panel.PointerDown(Centre(Panel.OptionRect(RowOf(label), option)));
    }

    [Fact]
    public void The_game_opens_the_panel_through_the_application_hook()
    {
        var f = new Fixture();
        var before = Application.OptionsPanel;
        Application.OptionsPanel = f.Panel;
        try
        {
            Assert.True(Application.HasOptionsPanel);
            Application.OpenOptionsPanel();
            Assert.True(f.Panel.IsOpen);
            f.Panel.KeyPressed(KeyCode.Escape);
            Assert.False(f.Panel.IsOpen);
        }
        finally { Application.OptionsPanel = before; }
    }

    [Theory]
    [InlineData("Window", 1)]
    [InlineData("Vertical sync", 0)]
    [InlineData("Frame-rate cap", 2)]
    [InlineData("When the window loses focus", 2)]
    [InlineData("View", 1)]
    [InlineData("Quality", 0)]
    public void Choosing_an_option_applies_and_saves_at_once(string label, int option)
    {
        var f = new Fixture();
        f.Panel.Open();
        f.ClickOption(label, option);
        Assert.Equal(option, f.Panel.Rows[f.RowOf(label)].Get());
        // One click must make exactly one call of each kind, which also means that opening the
        // panel makes neither.
        Assert.Equal(1, f.Applied);
        Assert.Equal(1, f.Saved);
    }

    /// <summary>
    /// Presets 1 and 2 share the full resolution scale and differ only in surface detail, so both
    /// values are needed to tell the three apart.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0)]
    [InlineData(1, 1f, 1)]
    [InlineData(2, 1f, 2)]
    public void A_quality_preset_sets_the_resolution_scale_and_the_surfaces_detail(int preset, float scale, int detail)
    {
        var f = new Fixture();
        f.Panel.Open();
        // Sets the scale by hand first, so the preset has to work over a choice already made.
        f.ClickOption("Resolution scale", 1);
        f.ClickOption("Quality", preset);
        Assert.Equal(preset, f.Panel.Rows[f.RowOf("Quality")].Get());
        // The row's Get returns a position in the list of scales, so the expected scale is turned
        // into its index before comparing.
        Assert.Equal(DesktopSettings.ResolutionScales.ToList().IndexOf(scale), f.Panel.Rows[f.RowOf("Resolution scale")].Get());
        Assert.Equal(detail, f.Settings.MaterialDetail);
    }

    [Fact]
    public void Sliders_follow_the_pointer_and_stay_in_range()
    {
        var f = new Fixture();
        f.Panel.Open();
        // The row's left edge must give 0, and a drag 5000 px beyond it is held at 1 instead of
        // running over.
        var row = f.Panel.RowRect(f.RowOf("Music volume"));
        f.Panel.PointerDown(new Vector2(row.X, row.Y + 5));
        Assert.Equal(0f, f.Settings.MusicVolume);
        f.Panel.PointerDrag(new Vector2(row.X + 5000, row.Y + 5));
        Assert.Equal(1f, f.Settings.MusicVolume);
        f.Panel.PointerUp();
        // After PointerUp the slider is let go: this drag to the left edge would give 0 if it
        // still counted.
        f.Panel.PointerDrag(new Vector2(row.X, row.Y + 5));
        Assert.Equal(1f, f.Settings.MusicVolume);
        Assert.True(f.Saved >= 2);
    }

    [Fact]
    public void A_key_row_captures_the_next_key_and_a_click_cancels()
    {
        var f = new Fixture();
        f.Panel.Open();
        var jump = f.Panel.RowRect(f.RowOf("Jump"));
        f.Panel.PointerDown(new Vector2(jump.X + 10, jump.Y + 5));
        Assert.Equal(GameAction.Jump, f.Panel.Capturing);
        f.Panel.KeyPressed(KeyCode.F12); // reserved: still waiting
        Assert.Equal(GameAction.Jump, f.Panel.Capturing);
        f.Panel.KeyPressed(KeyCode.Escape); // a real key while capturing: assigned, not closing
        Assert.True(f.Panel.IsOpen);
        Assert.Equal(KeyCode.Escape, f.Settings.Keys[GameAction.Jump]);
        // Jump's default key was Space. When Jump takes Escape, Pause ends up with Space, so
        // neither action is left without a key.
        Assert.Equal(KeyCode.Space, f.Settings.Keys[GameAction.Pause]);

        // The first click starts a new capture and the second, on the same spot, cancels it; Jump
        // keeps the Escape it was given above.
        f.Panel.PointerDown(new Vector2(jump.X + 10, jump.Y + 5));
        f.Panel.PointerDown(new Vector2(jump.X + 10, jump.Y + 5));
        Assert.Null(f.Panel.Capturing);
        Assert.Equal(KeyCode.Escape, f.Settings.Keys[GameAction.Jump]);
    }

    [Fact]
    public void Clicking_outside_or_on_close_closes_and_default_keys_resets()
    {
        var f = new Fixture();
        f.Panel.Open();
        f.Settings.Keys.Assign(GameAction.Jump, KeyCode.J);
        // The row of buttons has an empty label, which is how RowOf finds it: option 0 restores
        // the default keys, option 1 closes the panel.
        f.ClickOption("", 0);
        Assert.Equal(KeyCode.Space, f.Settings.Keys[GameAction.Jump]);
        f.ClickOption("", 1);
        Assert.False(f.Panel.IsOpen);
        f.Panel.Open();
        // This point near the window's corner must lie outside the panel.
        f.Panel.PointerDown(new Vector2(5, 5));
        Assert.False(f.Panel.IsOpen);
    }

    [Fact]
    public void The_keys_and_pad_alone_change_choices_and_sliders_rebind_a_key_and_close()
    {
        var f = new Fixture();
        f.Panel.Open();
        // Presses Down until the row has the focus. The loop ends only there, so the label must
        // exist and Down alone must be able to reach it.
        void Go(string label) { while (f.Panel.FocusRow != f.RowOf(label)) f.Panel.KeyPressed(KeyCode.DownArrow); }

        Go("Vertical sync");
        bool vsync = f.Settings.VSync;
        f.Panel.KeyPressed(KeyCode.RightArrow);
        Assert.NotEqual(vsync, f.Settings.VSync);
        // VSync is a bool, so a second step forward has to come round to the value it started
        // from.
        f.Panel.KeyPressed(KeyCode.GamepadA); // the pad's A takes the next choice too
        Assert.Equal(vsync, f.Settings.VSync);

        Go("Music volume");
        f.Panel.KeyPressed(KeyCode.LeftArrow);
        f.Panel.KeyPressed(KeyCode.GamepadDpadLeft);
        Assert.Equal(0.9f, f.Settings.MusicVolume, 3);

        Go(OptionsPanel.ActionName(GameAction.Use));
        f.Panel.KeyPressed(KeyCode.Return);
        Assert.Equal(GameAction.Use, f.Panel.Capturing);
        f.Panel.KeyPressed(KeyCode.F);
        Assert.Equal(KeyCode.F, f.Settings.Keys[GameAction.Use]);
        Assert.Null(f.Panel.Capturing);
        // Focus stays on the row after the key is captured, so Right moves from its key box to its
        // pad box.
        f.Panel.KeyPressed(KeyCode.RightArrow); // the pad box of the same row
        f.Panel.KeyPressed(KeyCode.Return);
        Assert.True(f.Panel.CapturingPad);
        f.Panel.KeyPressed(KeyCode.GamepadY);
        Assert.Equal(KeyCode.GamepadY, f.Settings.Keys.PadButton(GameAction.Use));

        // Checked before the panel closes, so a save made on closing cannot be what satisfies it.
        Assert.True(f.Saved > 0);
        f.Panel.KeyPressed(KeyCode.GamepadB);
        Assert.False(f.Panel.IsOpen);
    }

    [Theory]
    [InlineData(0.5f, true, "50%")]
    [InlineData(1f, true, "100%")]
    [InlineData(0.8f, false, "Off (Settings)")]
    public void A_volume_shows_the_same_state_as_the_games_settings_switch(float volume, bool on, string shown)
    {
        Assert.Equal(shown, OptionsPanel.VolumeText(volume, on));
        var f = new Fixture();
        var previous = Prefs.Store;
        Prefs.Store = new MemoryPreferencesStore();
        try
        {
            // The stored flag is a mute flag, so it runs opposite to "on": 0 means the music
            // plays. The fixture was built before the store was swapped, so the row has to look
            // the flag up afterwards. With it set to 1, a volume of 0.8 shows as off, not as 80%.
            Prefs.SetInt(HushHouse.Game.GTConstants.kKEYISMUSICMUTE, on ? 0 : 1);
            f.Settings.MusicVolume = volume;
            var row = f.Panel.Rows[f.RowOf("Music volume")];
            Assert.Equal(shown, row.Format!(row.GetValue!()));
        }
        finally { Prefs.Store = previous; }
    }
}

/// <summary>
/// Runs against an in-memory store, since resetting progress writes to Prefs. The field initialiser
/// runs before the constructor's body, so it keeps the previous store for Dispose to put back.
/// </summary>
public class OptionsPanelResetTests : IDisposable
{
    readonly IPreferencesStore before = Prefs.Store;
    public OptionsPanelResetTests() => Prefs.Store = new MemoryPreferencesStore();
    public void Dispose() => Prefs.Store = before;

    [Fact]
    public void Reset_progress_asks_first_keep_is_the_default_and_only_reset_starts_a_new_game()
    {
        var settings = new DesktopSettings();
        var panel = new OptionsPanel(settings, null, () => { }, () => { });
        // Level 6 stands for progress that a reset must clear, and the flash flag for a setting
        // that it must leave alone.
        Prefs.SetInt(HushHouse.Game.GTConstants.kKEYMaxUnlockedLvl, 6);
        Prefs.SetInt(HushHouse.Game.GTConstants.kKEYREDUCEDFLASH, 1);
        panel.Open();
        int row = panel.Rows.ToList().FindIndex(r => r.Label == OptionsPanel.ProgressRow);
        while (panel.FocusRow != row) panel.KeyPressed(KeyCode.DownArrow);

        // Enter asks; Escape, a second Enter (on Keep) and a click outside the question all keep the progress
        panel.KeyPressed(KeyCode.Return);
        Assert.True(panel.ConfirmingReset);
        panel.KeyPressed(KeyCode.Escape);
        Assert.False(panel.ConfirmingReset);
        Assert.True(panel.IsOpen);
        // The first Enter asks again and the second answers. No arrow is pressed between them, so
        // it lands on Keep, the answer focused when the question opens.
        panel.KeyPressed(KeyCode.Return);
        panel.KeyPressed(KeyCode.Return);
        Assert.False(panel.ConfirmingReset);
        panel.KeyPressed(KeyCode.Return);
        // With the question open, a click outside closes only the question. The panel stays open,
        // or the next Enter could not ask again.
        panel.PointerDown(new System.Numerics.Vector2(5, 5));
        Assert.False(panel.ConfirmingReset);
        Assert.Equal(6, Prefs.GetInt(HushHouse.Game.GTConstants.kKEYMaxUnlockedLvl));

        // Reset: the progress of a new game, the settings as they were, the panel closed
        panel.KeyPressed(KeyCode.Return);
        // Left moves the focus from Keep to Reset, which is answer 0.
        panel.KeyPressed(KeyCode.LeftArrow);
        Assert.Equal(0, panel.ConfirmFocus);
        panel.KeyPressed(KeyCode.Return);
        Assert.Equal(0, Prefs.GetInt(HushHouse.Game.GTConstants.kKEYMaxUnlockedLvl));
        // A new game starts with 500 in cash, so the reset writes starting values and does not
        // merely zero everything.
        Assert.Equal(500, Prefs.GetInt(HushHouse.Game.playerPrefz.CashKey));
        Assert.Equal(1, Prefs.GetInt(HushHouse.Game.GTConstants.kKEYREDUCEDFLASH));
        Assert.False(panel.IsOpen);
    }
}
