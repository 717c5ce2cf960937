/*
 * Covers the object that carries the ads and analytics services, the modal alert box and the drawn
 * sprites. Root builds a services object as a scene would; making two of them shows that the first
 * keeps its services, even across a scene load, while the second destroys itself.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class ServicesRootTests : ServicesFixture
{
    static GameObject Root(string name)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.AddComponent<ServicesRoot>();
        var ads = Make("Ads", root);
        ads.AddComponent<ZentAdsManager>();
        // The services are inactive in their own right, so activating the root does not wake them.
        // That leaves ServicesRoot time to detect a duplicate first.
        ads.SetActive(false);
        var analytics = Make("Analytics", root);
        analytics.AddComponent<ZentAnalyticsManager>();
        analytics.SetActive(false);
        root.SetActive(true);
        return root;
    }

    [Fact]
    public void Second_root_removes_itself_before_its_services_wake()
    {
        var first = Root("First");
        Host.StepFrame();
        var ads = ZentAdsManager.instance;
        Assert.True(ads.IsSetUp);
        Assert.Equal(1, Analytics.GameStarts);

        var second = Root("Second");
        Host.StepFrame();
        Assert.True(second.IsDestroyed);
        Assert.Same(ads, ZentAdsManager.instance);
        Assert.Equal(1, Analytics.GameStarts);
        Assert.Single(Analytics.Events);

        SceneManager.Register("Next", () => Make("Marker"));
        SceneManager.LoadScene("Next");
        // The load needs frames to finish, after which the first root must still exist.
        Host.StepFrames(2);
        Assert.False(first.IsDestroyed);
        Assert.Same(ads, ZentAdsManager.instance);
    }

    [Fact]
    public void Alert_box_is_modal_and_shows_queued_alerts_in_turn()
    {
        ZentNativeAlertAndroid.Presenter = NativeAlertBox.Present;
        ZentNativeAlertAndroid.showAlertBox("Rewarded video not available, Try again later.");
        ZentNativeAlertAndroid.showAlertBox("second");
        Host.StepFrame();
        var box = NativeAlertBox.Current!;
        Assert.Equal("Rewarded video not available, Try again later.", box.Shown!.Message);
        var ui = UiSystem.Require();
        // The point lies outside the box, so a hit on Dim shows that clicks are blocked. Once the
        // last alert is closed, the same point must hit nothing.
        var hit = ui.Raycast(new Vector2(20, 20));
        Assert.Equal("Dim", hit?.Name); // the dim layer takes every click outside the box
        box.OK();
        Assert.Equal("second", box.Shown!.Message);
        box.OK();
        Assert.Null(box.Shown);
        Assert.Null(ui.Raycast(new Vector2(20, 20)));
    }

    [Fact]
    public void Drawn_sprites_are_found_by_name()
    {
        GameSprites.Register();
        foreach (var name in GameSprites.Names)
        {
            var sprite = AssetDatabase.Get<Sprite>(GameSprites.Prefix + name);
            Assert.NotNull(sprite);
            // Pixels are four bytes each with opacity last; a sprite needs both a visible and a
            // fully transparent pixel, so neither a blank nor a solid square passes.
            Assert.Contains(sprite!.Texture.Pixels.Chunk(4), p => p[3] > 0);
            Assert.Contains(sprite.Texture.Pixels.Chunk(4), p => p[3] == 0);
        }
        Assert.Null(AssetDatabase.Get<Sprite>("ui/no_such_picture"));
    }
}
