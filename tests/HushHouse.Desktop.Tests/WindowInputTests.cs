namespace HushHouse.Desktop.Tests;

/// <summary>The game in its window driven by real X key and mouse events (xdotool under Xvfb), as a player drives it.</summary>
public class WindowInputTests
{
    static string Menus => "wait_log 'scene \"Menus\" loaded' 120; sleep 3";

    /// <summary>Waits (generously: a loaded machine runs few frames) until the trace holds <paramref name="n"/> clicks.</summary>
    static string Clicked(int n) => $"wait_count ' clicked' {n} 60";

    /// <summary>The clicks the trace logged, in order.</summary>
    static List<string> Clicks(string log) => log.Split('\n').Where(l => l.Contains("ui: ", StringComparison.Ordinal) && l.Contains(" clicked", StringComparison.Ordinal))
        .Select(l => l[(l.IndexOf("ui: ", StringComparison.Ordinal) + 4)..l.IndexOf(" clicked", StringComparison.Ordinal)]).ToList();

    [Fact]
    public void The_keyboard_alone_walks_the_main_menu_into_each_screen_and_escape_comes_back()
    {
        // every Return, Escape and BackSpace presses a button: the next key waits until the game has logged it
        int pressed = 0;
        string k(string keys) => string.Join("; ", keys.Split(' ').Select(key =>
            $"xdotool key {key}; sleep 0.6" + (key is "Return" or "Escape" or "BackSpace" ? "; " + Clicked(++pressed) : "")));
        var log = DesktopProcess.Drive(Array.Empty<string>(), $"""
            {Menus}
            {k("Tab Return")}
            sleep 1; {k("Escape")}
            {k("Tab Tab Return")}
            sleep 1; {k("BackSpace")}
            {k("Tab Return")}
            sleep 1; {k("Escape")}
            {k("Escape")}
            {k("Escape")}
            {k("Up Return")}
            sleep 1; {k("Escape")}
            """);
        var clicks = Clicks(log);
        Assert.True(clicks.SequenceEqual(new[]
        {
            "/Canvas/MainMenu/PlayBtn", "/Canvas/LevelSelection/BackBtn",
            "/Canvas/MainMenu/ShopBtn", "/Canvas/Shop/BackBtn",
            "/Canvas/MainMenu/SettingsBtn", "/Canvas/Settings/Card/BackBtn",
            "/Canvas/MainMenu/ExitBtn", "/Canvas/Exit/Card/NoBtn",
            "/Canvas/MainMenu/PlayBtn", "/Canvas/LevelSelection/BackBtn",
        }, StringComparer.Ordinal), "clicks: " + string.Join(", ", clicks) + "\n" + log);
    }

    [Fact]
    public void A_bare_click_between_two_frames_presses_the_button_once_and_a_held_click_too()
    {
        var log = DesktopProcess.Drive(Array.Empty<string>(), $"""
            {Menus}
            xdotool mousemove 440 340; sleep 0.4; xdotool click 1; {Clicked(1)}; sleep 1.2
            xdotool mousemove 130 620; sleep 0.4; xdotool click 1; {Clicked(2)}; sleep 1
            xdotool mousemove 440 340; sleep 0.4; xdotool mousedown 1; sleep 0.3; xdotool mouseup 1; {Clicked(3)}; sleep 1.2
            """);
        var clicks = Clicks(log);
        Assert.True(clicks.SequenceEqual(new[] { "/Canvas/MainMenu/PlayBtn", "/Canvas/LevelSelection/BackBtn", "/Canvas/MainMenu/PlayBtn" }, StringComparer.Ordinal),
            "clicks: " + string.Join(", ", clicks) + "\n" + log);
    }
}
