using HushHouse.Desktop.Input;
using HushHouse.Desktop.Options;
using Raylib_cs;

namespace HushHouse.Desktop.Tests;

/// <summary>The window soak's hands on the options panel, against the real panel, its keys handled as the window handles them.</summary>
public class SoakOptionsPanelTests
{
    const float Frame = 1f / 60f;

    /// <summary>What the window does with a key of the frame: F10 opens or closes the panel, the rest go to the open panel.</summary>
    static void Window(OptionsPanel panel, KeyboardKey key)
    {
        if (key != KeyboardKey.F10) panel.KeyPressed(KeyMap.FromRaylib(key));
        else if (panel.IsOpen) panel.Close();
        else panel.Open();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(21)]
    public void The_soak_opens_the_panel_now_and_then_changes_a_few_rows_and_always_closes_it_again(int seed)
    {
        var settings = new DesktopSettings();
        int changes = 0;
        var panel = new OptionsPanel(settings, null, () => changes++, () => { });
        var hands = new SoakOptionsPanel(seed);
        var keys = new List<KeyboardKey>();
        float openFor = 0, longest = 0;
        bool gameOpened = false;
        for (int frame = 0; frame < 60 * 600; frame++) // ten minutes
        {
            // halfway, the game's Settings screen opens the panel, as its button does
            if (frame >= 60 * 300 && !gameOpened && !panel.IsOpen) { panel.Open(); gameOpened = true; }
            keys.Clear();
            hands.Frame(panel, Frame, done: false, keys.Add);
            foreach (var k in keys) Window(panel, k);
            Assert.Null(panel.Capturing); // it never waits for a new key
            openFor = panel.IsOpen ? openFor + Frame : 0;
            longest = MathF.Max(longest, openFor);
        }

        Assert.InRange(hands.Visits, 3, 10);
        Assert.True(hands.Closings >= hands.Visits + 1, $"{hands.Visits} visits, {hands.Closings} closings");
        Assert.True(longest < 4f, $"open for {longest:0.0} s at a time");
        Assert.True(changes > 0, "no row changed");
        Assert.False(settings.AdvertStandIns);
        var defaults = new DesktopSettings().Keys;
        foreach (var action in Enum.GetValues<GameAction>()) Assert.Equal(defaults[action], settings.Keys[action]);
    }

    [Fact]
    public void Once_the_soak_is_done_a_panel_still_open_is_closed_and_no_other_visit_starts()
    {
        var panel = new OptionsPanel(new DesktopSettings(), null, () => { }, () => { });
        var hands = new SoakOptionsPanel(5);
        var keys = new List<KeyboardKey>();
        panel.Open();
        for (int frame = 0; frame < 60 * 300; frame++)
        {
            keys.Clear();
            hands.Frame(panel, Frame, done: true, keys.Add);
            foreach (var k in keys) Window(panel, k);
        }
        Assert.False(panel.IsOpen);
        Assert.Equal(0, hands.Visits);
        Assert.Equal(1, hands.Closings);
    }
}
