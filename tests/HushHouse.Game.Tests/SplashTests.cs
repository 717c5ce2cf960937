using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class SplashTests : LevelFixture
{
    string? loaded;

    void RunSplash()
    {
        SceneManager.Register("Menus", () => { loaded = "Menus"; });
        SceneManager.Register("Splash", () => new GameObject("Splash").AddComponent<GTSplash>());
        SceneManager.LoadScene("Splash");
        host.StepFrames(2);
    }

    [Fact]
    public void A_fresh_installation_gets_its_starting_values_and_the_menus_after_2_s_of_game_time()
    {
        Time.TimeScale = 0.5f; // waits count game time
        RunSplash();
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYFIRSTPLAY));
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYTRAPSCOUNTER));
        Assert.Equal(500, playerPrefz.getCash());
        // A missing key also reads as 0, so HasKey is needed to show that the zero was really
        // stored.
        Assert.True(prefs.HasKey(GTConstants.kKEYTUTORIALFIRSTPLAY));
        Assert.True(prefs.HasKey(GTConstants.kKEYPLAYERFIRSTSIGHT));
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYTUTORIALFIRSTPLAY));
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYPLAYERFIRSTSIGHT));
        Assert.False(prefs.HasKey(GTConstants.kKEYFOODTRAPSCOUNTER));
        // At half speed 3.8 s is 1.9 s of game time, just short of the 2 s wait; another 0.4 s
        // makes 2.1 s.
        host.Advance(3.8f);
        Assert.Null(loaded);
        host.Advance(0.4f);
        Assert.Equal("Menus", loaded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_later_start_keeps_what_is_stored(bool withCoins)
    {
        // A stored 1 marks an earlier start. Without coins both values must then stay at 0 instead
        // of getting the fresh 500 and 1.
        Prefs.SetInt(GTConstants.kKEYFIRSTPLAY, 1);
        if (withCoins)
        {
            playerPrefz.setCash(40);
            Prefs.SetInt(GTConstants.kKEYTRAPSCOUNTER, 3);
        }
        RunSplash();
        Assert.Equal(withCoins ? 40 : 0, playerPrefz.getCash());
        Assert.Equal(withCoins ? 3 : 0, Prefs.GetInt(GTConstants.kKEYTRAPSCOUNTER));
        Assert.False(prefs.HasKey(GTConstants.kKEYTUTORIALFIRSTPLAY));
    }
}
