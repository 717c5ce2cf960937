/*
 * Checks the promo panel's controller and the separate IconWork cycler by driving the host clock
 * and looking at what is on screen. The constructor builds one CrossPromoFixture and runs a frame;
 * most rotation tests then call Rotate to start the controller's coroutine with made-up apps and
 * sample the result with Timeline. The cycler tests build their own objects instead. Time scale
 * and the application identifier are static state, so the tests that change them put them back.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class CrossPromoIconsTests : ServicesFixture
{
    const string Store = "https://store.test/details?id=";
    readonly CrossPromoFixture promo;

    public CrossPromoIconsTests()
    {
        promo = CrossPromoFixture.Build(this);
        Host.StepFrame();
    }

    /// <summary>
    /// The id goes into both the link and the sprite name, so a test can tell from either one which
    /// app is showing.
    /// </summary>
    static AppDetails App(string id) => new(Store + id, new Sprite(new Texture2D(2, 2), new RectF(0, 0, 2, 2), new Vector2(0.5f, 0.5f)) { Name = id });

    void Rotate(params string[] ids)
    {
        var apps = ids.Select(App).ToList();
        // Starts the coroutine directly with a ready list, so no exchange with a server is
        // involved.
        promo.Controller.StartCoroutine(promo.Controller.poulateButtonData(apps, apps.Count, Store));
        Host.StepFrame();
    }

    /// <summary>
    /// Cuts the store prefix off the controller's current link, which leaves the bare id given to
    /// Rotate.
    /// </summary>
    string Shown => promo.Controller.currentURL.Replace(Store, "", StringComparison.Ordinal);

    /// <summary>The app shown in the middle of each second from now on.</summary>
    List<string> Timeline(int seconds)
    {
        var seen = new List<string>();
        // The half second puts each sample between whole seconds. Changes fall on whole seconds,
        // so a frame of drift cannot flip a sample.
        Host.Advance(0.5f);
        for (int s = 0; s < seconds; s++)
        {
            seen.Add(Shown);
            Host.Advance(1f);
        }
        return seen;
    }

    [Fact]
    public void Starts_collapsed_and_inactive_with_its_images_off()
    {
        Assert.Same(promo.Controller, CrossPromoClientController.Instance);
        Assert.Equal(Vector3.Zero, promo.Panel.Transform.LocalScale);
        Assert.False(promo.Panel.ActiveSelf);
        Assert.False(promo.Icon.GetComponent<Image>()!.Enabled);
        Assert.False(promo.Badge.Enabled);
    }

    [Fact]
    public void Two_apps_alternate_every_five_seconds()
    {
        Rotate("a", "b");
        Assert.True(promo.Panel.ActiveSelf);
        Assert.True(promo.Badge.Enabled);
        // Samples fall at 0.5 s to 11.5 s: a fills 0 to 5 s, b fills 5 to 10 s, and the last two
        // samples are in a's second turn.
        Assert.Equal(new[] { "a", "a", "a", "a", "a", "b", "b", "b", "b", "b", "a", "a" }, Timeline(12), StringComparer.Ordinal);
        Assert.Equal("a", promo.Icon.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void Own_entry_gives_its_turn_to_the_app_before_it()
    {
        // The entry whose id equals the running application's identifier counts as the game's own,
        // so the list below contains one.
        Application.Identifier = "my.own.app";
        try
        {
            Rotate("a", "my.own.app", "b");
            // The own entry's 5 s go to a, which therefore shows for 10 s; b follows for 5 s, and
            // the sixteenth sample, at 15.5 s, is a again.
            Assert.Equal(Enumerable.Repeat("a", 10).Concat(Enumerable.Repeat("b", 5)).Concat(new[] { "a" }), Timeline(16), StringComparer.Ordinal);
        }
        finally { Application.Identifier = Application.DefaultIdentifier; }
    }

    [Fact]
    public void Rotation_stands_still_while_the_game_is_paused()
    {
        Rotate("a", "b");
        Time.TimeScale = 0f;
        // The host clock runs 12.5 s here, enough for two changes, yet none may happen at time
        // scale zero.
        Assert.All(Timeline(12), s => Assert.Equal("a", s));
        Time.TimeScale = 1f;
        // The turn resumes where it stopped, so the sixth sample, 5.5 s into running time, has
        // reached b.
        Assert.Contains("b", Timeline(6), StringComparer.Ordinal);
    }

    [Fact]
    public void Hide_button_hides_for_eight_seconds_and_a_turn_meanwhile_only_changes_the_icon()
    {
        Rotate("a", "b");
        promo.Controller.HideBtnClick();
        Assert.False(promo.Panel.ActiveSelf);
        Assert.False(promo.HideButton.ActiveSelf);
        // The times add up from the click: the icon has changed by 5.5 s, the panel is still
        // hidden at 7.5 s and is back at 8.1 s, which brackets the eight seconds.
        Host.Advance(5.5f);
        Assert.Equal("b", Shown);
        Assert.False(promo.Panel.ActiveSelf);
        Host.Advance(2.0f);
        Assert.False(promo.Panel.ActiveSelf);
        Host.Advance(0.6f);
        Assert.True(promo.Panel.ActiveSelf);
        Assert.True(promo.HideButton.ActiveSelf);
        Assert.False(promo.Controller.HideFlag);
    }

    [Theory]
    [InlineData(CrossPromoClientController.ScreeName.MainMenu, true, 500, 20, 140)]
    [InlineData(CrossPromoClientController.ScreeName.Loading, true, 0, 200, 180)]
    [InlineData(CrossPromoClientController.ScreeName.GamePlay, false, -560, -250, 100)]
    public void Show_places_and_sizes_the_panel_from_the_screen_record(CrossPromoClientController.ScreeName screen, bool hideButton, float x, float y, float size)
    {
        promo.Controller.ShowIcons(screen);
        var rect = RectTransform.Of(promo.Panel);
        Assert.Equal(new Vector2(x, y), rect.AnchoredPosition);
        Assert.Equal(new Vector2(size, size), rect.SizeDelta);
        Assert.Equal(hideButton, promo.HideButton.ActiveSelf);
        Assert.Equal(Vector3.One, promo.Panel.Transform.LocalScale);
        promo.Controller.HideIcons();
        // Hiding for a screen works through the scale, unlike the hide button, which deactivates
        // the panel.
        Assert.Equal(Vector3.Zero, promo.Panel.Transform.LocalScale);
    }

    [Fact]
    public void Show_for_an_unknown_screen_only_sets_the_scale()
    {
        // A known screen comes first, so there is a position and a hidden button that the unknown
        // value must leave alone.
        promo.Controller.ShowIcons(CrossPromoClientController.ScreeName.GamePlay);
        var before = RectTransform.Of(promo.Panel).AnchoredPosition;
        promo.Controller.ShowIcons((CrossPromoClientController.ScreeName)5);
        Assert.Equal(before, RectTransform.Of(promo.Panel).AnchoredPosition);
        Assert.False(promo.HideButton.ActiveSelf);
        Assert.Equal(Vector3.One, promo.Panel.Transform.LocalScale);
    }

    [Fact]
    public void Second_controller_destroys_itself_and_the_first_survives_a_scene_load()
    {
        // The duplicate must remove its own root and leave the static instance pointing at the
        // first controller.
        var second = CrossPromoFixture.Build(this);
        Host.StepFrame();
        Assert.True(second.Root.IsDestroyed);
        Assert.Same(promo.Controller, CrossPromoClientController.Instance);
        SceneManager.Register("Other", () => Make("Marker"));
        SceneManager.LoadScene("Other");
        Host.StepFrames(2);
        Assert.False(promo.Root.IsDestroyed);
        Assert.True(CrossPromoClientController.IsPresent);
    }

    [Fact]
    public void Icon_cycler_keeps_the_first_and_last_icons_two_periods()
    {
        var go = Make("IconWork");
        // Kept inactive until its fields are filled, so the component does not start with empty
        // arrays.
        go.SetActive(false);
        var work = go.AddComponent<IconWork>();
        work.IconImages = new[] { App("0").icon!, App("1").icon!, App("2").icon! };
        work.URLOfIcons = new[] { "https://x.test/0", "https://x.test/1", "https://x.test/2" };
        work.IconImageInUI = Make("Image", go).AddComponent<Image>();
        work.TimeToChangeTheIcon = 2f;
        go.SetActive(true);
        Host.StepFrame();
        var seen = new List<string>();
        Host.Advance(0.5f);
        for (int s = 0; s < 16; s++)
        {
            seen.Add(work.IconImageInUI.Sprite!.Name);
            Host.Advance(1f);
        }
        // In periods of 2 s this reads 0 0 1 2 2 0 1 2. The first icon's extra period comes only
        // at the start; after the wrap it gets one. The final run of 2 is cut short by the end of
        // sampling.
        Assert.Equal("0000112222001122", string.Concat(seen));
        work.OpenGame();
        Assert.Equal(work.URLToOpen, Urls.Opened.Single());
    }

    [Fact]
    public void Icon_cycler_close_button_hides_both_for_ten_seconds()
    {
        var canvas = Make("Canvas");
        canvas.AddComponent<Canvas>();
        var work = canvas.AddComponent<IconWork>();
        work.IconImages = new[] { App("0").icon! };
        work.IconImageInUI = Make("Image", canvas).AddComponent<Image>();
        var close = Make("Close", canvas);
        close.AddComponent<Image>();
        close.AddComponent<Button>();
        Host.StepFrame();
        // CrossWork is called directly rather than through a click, so the close button is made
        // the event system's selection by hand beforehand.
        UiSystem.Require().EventSystem.SetSelectedGameObject(close);
        work.CrossWork();
        Assert.False(work.IconImageInUI.GameObject.ActiveSelf);
        Assert.False(close.ActiveSelf);
        // 9.5 s and then 10.1 s after the call bracket the ten seconds.
        Host.Advance(9.5f);
        Assert.False(close.ActiveSelf);
        Host.Advance(0.6f);
        Assert.True(close.ActiveSelf);
        Assert.True(work.IconImageInUI.GameObject.ActiveSelf);
    }
}
