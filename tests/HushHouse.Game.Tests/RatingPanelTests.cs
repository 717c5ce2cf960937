/*
 * Checks the rating panel, the links it opens and the native alert helpers by reading what the
 * fixture collects in Urls.Opened and Alerts. xUnit constructs the class anew for each test case,
 * so the constructor gives every case its own panel with no rating. The tests then call the
 * panel's methods directly, as its buttons would, and compare the lit stars, totalStars and the
 * opened addresses.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class RatingPanelTests : ServicesFixture
{
    readonly RateUsPanelNew panel;

    public RatingPanelTests()
    {
        var go = Make("RateUs");
        // The object stays inactive until its fields are set, so the panel wakes with its stars
        // and buttons in place; the frame stepped afterwards lets it start.
        go.SetActive(false);
        panel = go.AddComponent<RateUsPanelNew>();
        panel.email = "feedback@quietmouse.test";
        panel.subject = "HushHouse feedback";
        panel.body = "Tell us what to fix & how: 100% honest";
        panel.fillStars = Enumerable.Range(1, 5).Select(i => Make("Fill" + i, go)).ToArray();
        panel.yesBTN = Make("Yes", go);
        panel.noBTN = Make("No", go);
        go.SetActive(true);
        Host.StepFrame();
    }

    int Filled => panel.fillStars.Count(s => s.ActiveSelf);

    [Fact]
    public void Created_with_buttons_and_filled_stars_hidden()
    {
        Assert.False(panel.yesBTN!.ActiveSelf);
        Assert.False(panel.noBTN!.ActiveSelf);
        Assert.Equal(0, Filled);
        Assert.Equal(0, panel.totalStars);
    }

    [Fact]
    public void Check_star_count_refills_while_enable_fill_only_adds()
    {
        // The argument is a zero-based star index: 4 lights five stars, then 2 leaves three lit
        // and puts out the two above them.
        panel.Check_Star_Count(4);
        Assert.Equal(5, Filled);
        panel.Check_Star_Count(2);
        Assert.Equal(3, Filled);
        Assert.Equal(3, panel.totalStars);
        Assert.True(panel.yesBTN!.ActiveSelf && panel.noBTN!.ActiveSelf);

        // This call lights stars up to the index but puts none out, so index 2 after index 4 still
        // leaves five lit, and totalStars keeps the 3 from before.
        panel.Enable_Star_Fill_Image(4);
        panel.Enable_Star_Fill_Image(2);
        Assert.Equal(5, Filled);
        Assert.Equal(3, panel.totalStars);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void Star_outside_the_five_hides_the_fill_and_changes_nothing_else(int star)
    {
        // Index 1 sets a rating of 2 first, so the asserts can show that a bad index clears the
        // lit stars but keeps the rating and the buttons.
        panel.Check_Star_Count(1);
        panel.Check_Star_Count(star);
        Assert.Equal(0, Filled);
        Assert.Equal(2, panel.totalStars);
        Assert.True(panel.yesBTN!.ActiveSelf);
        panel.Enable_Star_Fill_Image(star); // no such star: nothing happens, nothing breaks
        Assert.Equal(2, panel.totalStars);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "mail")]
    [InlineData(3, "mail")]
    [InlineData(4, "store")]
    [InlineData(5, "store")]
    public void Confirm_sends_low_ratings_by_mail_and_high_ones_to_the_store(int stars, string? target)
    {
        // The case gives a count and the panel takes an index, so 3 stars become index 2. With 0
        // no star is chosen and confirming must open nothing.
        if (stars > 0) panel.Check_Star_Count(stars - 1);
        panel.SendEmail_Or_Open_PlayStore();
        // The body contains & and % on purpose: unescaped, the & would end the body parameter
        // early.
        string? expected = target switch
        {
            "mail" => "mailto:feedback@quietmouse.test?subject=HushHouse%20feedback&body=Tell%20us%20what%20to%20fix%20%26%20how%3A%20100%25%20honest",
            "store" => "https://play.google.com/store/apps/details?id=" + Application.Identifier,
            _ => null,
        };
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, Urls.Opened);
    }

    [Fact]
    public void Empty_subject_and_body_keep_their_places()
    {
        panel.subject = "";
        panel.body = "";
        panel.SendEmail();
        Assert.Equal("mailto:feedback@quietmouse.test?subject=&body=", Urls.Opened.Single());
    }

    [Fact]
    public void Native_rating_link_and_alerts()
    {
        // Identifier is static, so it is put back in the finally block even when an assert fails.
        string previous = Application.Identifier;
        try
        {
            Application.Identifier = "a.b.c";
            ZentNativeRateUs.openNativeRateUs();
            Application.Identifier = "odd id";
            ZentNativeRateUs.openNativeRateUs();
            Assert.Equal(new[] { RateUsPanelNew.StoreDetailsBase + "a.b.c", RateUsPanelNew.StoreDetailsBase + "odd%20id" }, Urls.Opened);
            Assert.DoesNotContain(Urls.Opened, u => u.StartsWith("market:", StringComparison.Ordinal));
        }
        finally { Application.Identifier = previous; }

        ZentNativeAlert.showAlertBox("one");
        var first = ZentNativeAlertAndroid.zentPopup;
        ZentNativeAlertAndroid.showAlertBox("two");
        Assert.NotSame(first, ZentNativeAlertAndroid.zentPopup);
        Assert.Equal("two", ZentNativeAlertAndroid.zentPopup!.Message);
        Assert.Equal(new[] { "one", "two" }, Alerts.Select(a => a.Message), StringComparer.Ordinal);
    }
}
