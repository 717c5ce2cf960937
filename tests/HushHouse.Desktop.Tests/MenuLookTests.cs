using System.Numerics;
using HushHouse.Desktop.Options;
using HushHouse.Desktop.Ui;
using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;
using HushHouse.Game;

namespace HushHouse.Desktop.Tests;

/// <summary>
/// The menus and screens as the window draws them. At every interface size the options offer each menu panel,
/// opened with the pointer, keeps its buttons and words on the screen and its buttons clear of each other (a level
/// button under the back button cannot be read or pressed); a button under the pointer or the keys' focus keeps its
/// words as readable as they are without it.
/// </summary>
public sealed class MenuLookTests : IDisposable
{
    static readonly string Assets = RepoPaths.Assets;
    readonly HeadlessHost host;

    public MenuLookTests()
    {
        ComponentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        Prefs.Store = new MemoryPreferencesStore();
        ZentAdsManager.ResetInstance();
        ZentAnalyticsManager.ResetInstance();
        ZentAdsManager.Sdk = new DesktopAdSdk();
        GTSoundManager.instance_ = null;
        GTLevelSelection.instance = null;
        shop_script.instance = null;
        shop_script.currentItem = 0;
        GTSessionManager._selectedLvl = 0;
        CrossPromoClientController.Instance = null;
        host = new HeadlessHost(1f / 60f);
        AudioSystem.Backend = new SilentAudioBackend();
        EngineSetup.Initialize(Assets);
        Assert.Empty(GameAssets.Initialize(Assets));
        GameSetup.Configure(new GameSettings());
    }

    public void Dispose()
    {
        GTSoundManager.instance_ = null;
        shop_script.currentItem = 0;
        host.Dispose();
    }

    void Click(string path)
    {
        var go = GameObject.Find(path) ?? throw new InvalidOperationException("no " + path);
        Assert.True(go.ActiveInHierarchy, path + " is not shown");
        var r = RectTransform.Of(go).ScreenRect;
        host.Input.RawPointerPosition = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        host.StepFrame();
        host.Input.SetMouseButton(0, true);
        host.StepFrame();
        host.Input.SetMouseButton(0, false);
        host.StepFrames(2);
    }

    /// <summary>What is wrong with the shown part of <paramref name="panelPath"/>: words or buttons off the screen, buttons over each other.</summary>
    static List<string> Faults(string panelPath)
    {
        var panel = GameObject.Find(panelPath) ?? throw new InvalidOperationException("no " + panelPath);
        var screen = UiSystem.Current!.ScreenSize;
        var faults = new List<string>();
        bool OnScreen(RectF r) => r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= screen.X + 0.5f && r.YMax <= screen.Y + 0.5f;
        foreach (var t in panel.GetComponentsInChildren<HushHouse.Engine.Text>().Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0))
        {
            var r = RectTransform.Of(t.GameObject).ScreenRect;
            if (!OnScreen(r)) faults.Add($"\"{t.Value}\" ({t.GameObject.Path}) runs off the screen at {r}");
        }
        var buttons = panel.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy).Select(b => (b.GameObject, Rect: RectTransform.Of(b.GameObject).ScreenRect)).ToList();
        foreach (var (go, r) in buttons)
            if (!OnScreen(r)) faults.Add($"{go.Path} runs off the screen at {r}");
        for (int i = 0; i < buttons.Count; i++)
        {
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i], buttons[j]);
                // a button on another, or the close badge on a promoted game's icon, is laid over it on purpose
                if (a.GameObject.Transform.IsChildOf(b.GameObject.Transform) || b.GameObject.Transform.IsChildOf(a.GameObject.Transform)) continue;
                if (a.GameObject.GetComponentInParent<IconWork>() is { } icon && ReferenceEquals(icon, b.GameObject.GetComponentInParent<IconWork>())) continue;
                if (a.Rect.X < b.Rect.XMax && b.Rect.X < a.Rect.XMax && a.Rect.Y < b.Rect.YMax && b.Rect.Y < a.Rect.YMax)
                    faults.Add($"{a.GameObject.Path} {a.Rect} and {b.GameObject.Path} {b.Rect} overlap");
            }
        }
        return faults;
    }

    public static TheoryData<float> Sizes() => new(DesktopSettings.UiScales);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_menu_panel_keeps_its_words_and_buttons_on_the_screen_and_apart(float size)
    {
        Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, GTConstants.TOTAL_LEVELS - 1);
        SceneManager.LoadScene("Menus");
        host.StepFrames(3);
        UiSystem.Current!.Scale = size;
        host.StepFrame();
        var faults = new List<string>();
        void Check(string panel) => faults.AddRange(Faults(panel).Select(f => $"{panel}: {f}"));

        Check("/Canvas/MainMenu");
        Click("/Canvas/MainMenu/SettingsBtn");
        Check("/Canvas/Settings");
        Click("/Canvas/Settings/Card/BackBtn");
        Click("/Canvas/MainMenu/ExitBtn");
        Check("/Canvas/Exit");
        Click("/Canvas/Exit/Card/NoBtn");
        Click("/Canvas/MainMenu/MoreGamesBtn");
        Check("/Canvas/MoreGames");
        Click("/Canvas/MoreGames/Card/BackBtn");
        Click("/Canvas/MainMenu/RateUsBtn");
        Click("/Canvas/RateUs/Card/Stars/Star3");
        Check("/Canvas/RateUs");
        Click("/Canvas/RateUs/Card/NoBtn");
        Click("/Canvas/MainMenu/PlayBtn");
        Check("/Canvas/LevelSelection");
        Click("/Canvas/LevelSelection/ShopBtn");
        // every kind of trap, for the longest description
        for (int kind = 0; kind < 4; kind++)
        {
            Check("/Canvas/Shop");
            Click("/Canvas/Shop/RightBtn");
        }
        Click("/Canvas/Shop/BuyBtn");
        Check("/Canvas/Shop/BuyPanel");
        Assert.True(faults.Count == 0, $"at {size * 100:0}%:\n" + string.Join("\n", faults));
    }

    static double ContrastRatio(Color a, Color b)
    {
        double la = CanvasPainter.Luminance(a), lb = CanvasPainter.Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>Pictures that are a flat fill (a panel, a button), so the words on them are read against one colour.</summary>
    static readonly HashSet<string> FlatFills = new(StringComparer.Ordinal) { "white", "circle", "rounded_rect", "ui/round", "ui/card", "ui/disc" };

    /// <summary>
    /// Every word of the menus and the level's screens reads at 4.5:1 or better against the fill it is drawn on (the
    /// fills under it blended down to the screen); words over a picture are left out. White on the orange, yellow and
    /// green buttons read at 2.1-2.9:1.
    /// </summary>
    [Theory]
    [InlineData("Menus")]
    [InlineData("Gameplay")]
    public void Every_word_reads_at_4_5_to_1_against_the_fill_it_is_drawn_on(string scene)
    {
        SceneManager.LoadScene(scene == "Gameplay" ? GameSetup.PrepareLevel(2) : scene);
        host.StepFrames(3);
        var faults = new List<string>();
        int checkedWords = 0;
        foreach (var label in GameObject.FindObjectsOfType<HushHouse.Engine.Text>(true))
        {
            if (label.Value.Length == 0) continue;
            // the fills from the screen up to the word's own object
            var fills = new List<Image>();
            for (var t = label.Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Image>() is { } image) fills.Add(image);
            if (fills.Count == 0 || fills.Any(f => f.Sprite is { } sprite && !FlatFills.Contains(sprite.Name))) continue;
            var under = new Color(0f, 0f, 0f);
            for (int i = fills.Count - 1; i >= 0; i--) under = Over(fills[i].Color, under);
            var words = Over(label.Color, under);
            checkedWords++;
            double ratio = ContrastRatio(words, under);
            if (ratio < 4.5) faults.Add($"{label.GameObject.Path} \"{label.Value}\": {ratio:0.00}:1, {label.Color} on {under}");
        }
        Assert.True(checkedWords > 20, $"only {checkedWords} words found in {scene}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    static Color Over(Color top, Color under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

    [Theory]
    [InlineData("Menus")]
    [InlineData("Gameplay")]
    public void A_highlighted_button_keeps_its_words_as_readable_as_they_are_without_it(string scene)
    {
        SceneManager.LoadScene(scene == "Gameplay" ? GameSetup.PrepareLevel(2) : scene);
        host.StepFrames(3);
        var faults = new List<string>();
        int checkedButtons = 0;
        foreach (var button in GameObject.FindObjectsOfType<Button>(true))
        {
            if (button.GetComponent<Image>() is not { } fill || button.GameObject.GetComponentInChildren<HushHouse.Engine.Text>(true) is not { } label) continue;
            checkedButtons++;
            var lit = CanvasPainter.HighlightedFill(fill.Color, label.Color);
            double before = ContrastRatio(label.Color, fill.Color), after = ContrastRatio(label.Color, lit);
            // never harder to read; words already far apart from their fill may lose a little
            if (after < Math.Min(before, 4.5) - 1e-6)
                faults.Add($"{button.GameObject.Path} \"{label.Value}\": {before:0.00}:1 on {fill.Color}, {after:0.00}:1 highlighted on {lit}");
        }
        Assert.True(checkedButtons > 0, "no labelled buttons in " + scene);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
