/*
 * Runs the trap shop from opening to starting a level, with cash and stock kept in stored
 * preferences. Shop builds the panel with four items and opens it, and the tests press its button
 * methods and read the labels and saved values. Cash and stock are stored before Shop is called,
 * because the panel shows them on opening. The chosen item is static, so it outlives any one
 * panel.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class ShopTests : MenusFixture
{
    GameObject shopPanel = null!;

    shop_script Shop(bool start = true)
    {
        SceneManager.Register("Gameplay", () => Make("GameplayMarker"));
        shopPanel = Make("Shop");
        shopPanel.SetActive(false);
        var s = shopPanel.AddComponent<shop_script>();
        s.listWeapons = Make("Items", shopPanel);
        for (int i = 0; i < 4; i++) Make("Item" + i, s.listWeapons);
        // The lists are parallel: slot i has the same price, name, description and weapon values
        // throughout. All prices differ, so a purchase charged to the wrong slot shows up in the
        // cash.
        s.pricesWeapons = new[] { 500, 300, 700, 1000 };
        s.productName = new[] { "Noise", "Food", "Injury", "Spell" };
        s.productDescription = new[] { "Loud.", "Tasty.", "Ouch.", "Poof." };
        s.weaponInfo = new[]
        {
            new shop_script.weaponS { damage = 1, staminaCost = 2 },
            new shop_script.weaponS { damage = 2, staminaCost = 3 },
            new shop_script.weaponS { damage = 4, staminaCost = 1 },
            new shop_script.weaponS { damage = 5, staminaCost = 9 },
        };
        Text Label(string name) => Make(name, shopPanel).AddComponent<Text>();
        s.buyText = Label("BuyText"); s.product = Label("Product"); s.buyMSG = Label("BuyMsg");
        s.no_of_traps = Label("Stock");
        // Disabled at the start; a purchase enables it, which is how the tests see that the stock
        // line begins to pulse.
        var pulse = s.no_of_traps.GameObject.AddComponent<scaleEffect>();
        pulse.Enabled = false;
        s.myCash = Label("Cash"); s.totalCoins = Label("Coins");
        s.buyPanel = Make("BuyPanel", shopPanel); s.buyPanel.SetActive(false);
        s._LoadingImage = Make("Loading"); s._LoadingImage.SetActive(false);
        s._RewardedVideoSuccessPanel = Make("Success", shopPanel); s._RewardedVideoSuccessPanel.SetActive(false);
        s._RewardedVideoFailurePanel = Make("Failure", shopPanel); s._RewardedVideoFailurePanel.SetActive(false);
        s.imgDamage = Make("Damage", shopPanel).AddComponent<Image>();
        s.imgStamina = Make("Stamina", shopPanel).AddComponent<Image>();
        s.listShop = new[] { shopPanel };
        if (start)
        {
            shopPanel.SetActive(true);
            Host.StepFrame();
        }
        return s;
    }

    /// <summary>
    /// Single throws unless exactly one item is active, so this also checks that the other three
    /// are hidden.
    /// </summary>
    static int ShownItem(shop_script s) =>
        Enumerable.Range(0, 4).Single(i => s.listWeapons!.Transform.GetChild(i).GameObject.ActiveSelf);

    [Fact]
    public void Opening_shows_cash_kind_bars_and_stock()
    {
        playerPrefz.setCash(650);
        Prefs.SetInt(GTConstants.kKEYTRAPSCOUNTER, 3);
        var s = Shop();
        Assert.Same(s, shop_script.instance);
        Assert.Equal("650$", s.myCash!.Value);
        Assert.Equal("650$", s.totalCoins!.Value);
        Assert.Equal(0, ShownItem(s));
        Assert.Equal("Noise", s.product!.Value);
        Assert.Equal("Loud. 500$", s.buyText!.Value);
        Assert.Equal("Traps : 3", s.no_of_traps!.Value);
        // Each bar shows its value as a share of 5: damage 1 fills 0.2 and stamina cost 2 fills
        // 0.4.
        Assert.Equal(0.2f, s.imgDamage!.FillAmount, 4);
        Assert.Equal(0.4f, s.imgStamina!.FillAmount, 4);
    }

    [Theory]
    [InlineData(0, false, 3)]
    [InlineData(3, true, 0)]
    [InlineData(1, true, 2)]
    [InlineData(2, false, 1)]
    public void Paging_wraps_around(int from, bool right, int expected)
    {
        var s = Shop();
        // The slot is set directly after opening, so one press tests the wrap: left from 0 gives 3
        // and right from 3 gives 0.
        shop_script.currentItem = from;
        if (right) s.right(); else s.left();
        Assert.Equal(expected, shop_script.currentItem);
        Assert.Equal(expected, ShownItem(s));
        Assert.Equal(s.productName[expected], s.product!.Value);
    }

    /// <summary>
    /// The first item costs 500, so the cases are exact cash, one coin short, and more than enough
    /// with 700 left over.
    /// </summary>
    [Theory]
    [InlineData(500, true, 0, 1)]
    [InlineData(499, false, 499, 0)]
    [InlineData(1200, true, 700, 1)]
    public void Buying_at_the_price_and_one_coin_short(int cash, bool bought, int cashAfter, int stockAfter)
    {
        playerPrefz.setCash(cash);
        var s = Shop();
        s.buyButtonFunc();
        Assert.True(s.buyPanel!.ActiveSelf);
        // one coin short the dialog says so at once (with one OK); a YES pressed anyway still buys nothing
        Assert.Equal(bought ? "Do you want to purchase this item for 500$?" : shop_script.InsufficientMoney, s.buyMSG!.Value);
        s.buyButtonYes();
        Assert.Equal(cashAfter, playerPrefz.getCash());
        Assert.Equal(stockAfter, Prefs.GetInt(GTConstants.kKEYTRAPSCOUNTER));
        // The dialog closes only after a purchase; when the money is short it stays open to show
        // the message.
        Assert.Equal(!bought, s.buyPanel.ActiveSelf);
        Assert.Equal(bought, s.no_of_traps!.GetComponent<scaleEffect>()!.Enabled);
        if (bought)
        {
            Assert.Equal($"{cashAfter}$", s.myCash!.Value);
            Assert.Equal("Traps : 1", s.no_of_traps.Value);
        }
        else
        {
            Assert.Equal("Your current money is insufficient for this purchase!", s.buyMSG.Value);
        }
    }

    [Fact]
    public void Each_kind_fills_its_own_stock_key_and_back_stops_the_switch()
    {
        playerPrefz.setCash(10000);
        var s = Shop();
        string[] keys = { GTConstants.kKEYTRAPSCOUNTER, GTConstants.kKEYFOODTRAPSCOUNTER, GTConstants.kKEYINJURYTRAPSCOUNTER, GTConstants.kKEYSPELLTRAPSCOUNTER };
        // YES buys the current item without the dialog being opened first, then right moves on.
        // The four prices add up to 2500, and each of the four keys must end at exactly 1.
        for (int i = 0; i < 4; i++)
        {
            s.buyButtonYes();
            s.right();
        }
        Assert.All(keys, k => Assert.Equal(1, Prefs.GetInt(k)));
        Assert.Equal(10000 - 2500, playerPrefz.getCash());
        s.backButton();
        Assert.False(s.no_of_traps!.GetComponent<scaleEffect>()!.Enabled);
        Assert.False(shopPanel.ActiveSelf);
    }

    [Fact]
    public void Stock_line_pulses_after_the_first_purchase_and_keeps_pulsing_after_back()
    {
        playerPrefz.setCash(2000);
        var s = Shop();
        var stock = s.no_of_traps!.GameObject;
        Host.Advance(0.5f);
        Assert.Equal(Vector3.One, stock.Transform.LocalScale);
        s.buyButtonYes();
        Host.Advance(0.5f);
        Assert.True(stock.Transform.LocalScale.X > 1.01f);
        // Only the enabled flag is cleared, as back does, while the panel stays active so that the
        // scale can be watched. The scale still changes, so the flag does not stop a pulse that is
        // already running.
        s.no_of_traps.GetComponent<scaleEffect>()!.Enabled = false;
        var before = stock.Transform.LocalScale;
        Host.Advance(0.3f);
        Assert.NotEqual(before, stock.Transform.LocalScale);
    }

    [Fact]
    public void Completed_video_pays_200_once_and_shows_the_success_panel()
    {
        playerPrefz.setCash(100);
        var s = Shop();
        Assert.True(Host.AdvanceUntil(AdsManager.isRewardedAvailable, 10f));
        s.watchVideo();
        Assert.True(Host.AdvanceUntil(() => !Ads.RewardedShowing && s._RewardedVideoSuccessPanel!.ActiveSelf, 20f));
        // The extra frames would reveal a second payment: 100 plus one reward of 200 must stay at
        // 300.
        Host.StepFrames(5);
        Assert.Equal(300, playerPrefz.getCash());
        Assert.Equal("300$", s.myCash!.Value);
        Assert.True(LogHas("One Level Unlocked"));

        s.RewardedVideoSuccessPanelDisable();
        s.watchVideo(); // the next video is still loading
        Assert.Single(Alerts);
        Assert.Equal(300, playerPrefz.getCash());
    }

    [Fact]
    public void Current_item_survives_a_new_shop()
    {
        Prefs.SetInt(GTConstants.kKEYINJURYTRAPSCOUNTER, 6);
        var first = Shop();
        first.right();
        first.right();
        // Destruction completes with the next frame, so one is stepped before a second shop is
        // built. The new panel must open at slot 2, with the injury stock and bars.
        GameObject.Destroy(first.GameObject);
        Host.StepFrame();
        var second = Shop();
        Assert.Equal(2, ShownItem(second));
        Assert.Equal("Traps : 6", second.no_of_traps!.Value);
        Assert.Equal(0.8f, second.imgDamage!.FillAmount, 4);
        Assert.Equal(0.2f, second.imgStamina!.FillAmount, 4);
    }

    /// <summary>
    /// The session level has no influence on the result: the played level is the unlocked one,
    /// capped at 14, so 99 gives 14.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 9)]     // a new run: the newest unlocked level, not level 1
    [InlineData(4, 9, 9)]
    [InlineData(15, 14, 14)]
    [InlineData(15, 6, 6)]
    [InlineData(-2, 3, 3)]
    [InlineData(0, 99, 14)]
    public void Play_starts_what_continue_starts_the_newest_unlocked_level(int session, int unlocked, int played)
    {
        Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, unlocked);
        var s = Shop();
        GTSessionManager._selectedLvl = session;
        s.PLAY_BUTTON();
        Assert.Equal(played, GTSessionManager._selectedLvl);
        Assert.True(s._LoadingImage!.ActiveSelf);
        // The loading image appears at once, but the scene arrives some frames later, so the test
        // waits for the marker that the registered scene creates.
        Assert.True(Host.AdvanceUntil(() => GameObject.Find("GameplayMarker") != null, 5f));
    }

    [Fact]
    public void Select_remembers_the_item()
    {
        var s = Shop();
        s.right();
        s.SELECT_THIS();
        // What is stored is the slot index, 1 after one step right, not the product name.
        Assert.Equal(1, Prefs.GetInt("currentSword"));
    }
}
