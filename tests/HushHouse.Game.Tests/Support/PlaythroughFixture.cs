using System.Numerics;
using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;

namespace HushHouse.Game.Tests.Support;

/// <summary>
/// The game as the executable starts it (real assets, the game's set-up, a data folder) played through its
/// screens with the pointer and the stick, the way a player would.
/// </summary>
public abstract class PlaythroughFixture : ServicesFixture
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "hh-playthrough-" + Guid.NewGuid().ToString("N"));

    protected PlaythroughFixture() : base(1f / 50f)
    {
        ResetGame();
        Directory.CreateDirectory(DataDir);
        AudioSystem.Backend = new SilentAudioBackend();
        EngineSetup.Initialize(RepoPaths.Assets);
        Assert.Empty(GameAssets.Initialize(RepoPaths.Assets));
        GameSetup.Configure(new GameSettings());
    }

    public override void Dispose()
    {
        ResetGame();
        base.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }

    static void ResetGame()
    {
        GTSessionManager._selectedLvl = 0;
        GTSoundManager.instance_ = null;
        GTGamePlayUIManager.instance = null;
        VELevelParameters.instance = null;
        VEPlayerTriggerHandler.instance = null;
        AirVentScript.instance = null;
        GTLevelSelection.instance = null;
        shop_script.instance = null;
        shop_script.currentItem = 0;
        LineOfSight.ClearSubscribers();
        AudioListener.ResetSettings();
        Time.TimeScale = 1f;
    }

    /// <summary>Preferences kept in the data folder, as the executable keeps them.</summary>
    protected void UseFilePreferences() => Prefs.Store = new FilePreferencesStore(DataDir);

    protected static GameObject Find(string path) => GameObject.Find(path) ?? throw new InvalidOperationException("no object " + path);
    protected static bool Active(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };
    protected string Scene => SceneManager.ActiveScene.Name;
    protected IEnumerable<string> Errors => LogSink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>Presses and releases the pointer over the centre of a UI object.</summary>
    protected void Click(string path)
    {
        var go = Find(path);
        Assert.True(go.ActiveInHierarchy, path + " is not on screen");
        var r = RectTransform.Of(go).ScreenRect;
        Host.Input.RawPointerPosition = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Host.StepFrame();
        Host.Input.SetMouseButton(0, true);
        Host.StepFrame();
        Host.Input.SetMouseButton(0, false);
        Host.StepFrames(2);
    }

    protected void Stick(float h, float v)
    {
        Host.Input.SetAxis("Horizontal", h);
        Host.Input.SetAxis("Vertical", v);
    }

    /// <summary>Waits for the interstitial's close button and presses it.</summary>
    protected void CloseInterstitial()
    {
        Assert.True(Host.AdvanceUntil(() => Ads.InterstitialCanClose, 10f), "no interstitial to close");
        Host.StepFrame();
        Click("/DesktopAdOverlay/Interstitial/Card/Close");
        Assert.Null(Ads.InterstitialPlacement);
    }

    protected void CloseInterstitialIfShown()
    {
        Host.StepFrames(2);
        if (Ads.InterstitialPlacement is not null) CloseInterstitial();
    }

    /// <summary>Splash to the main menu.</summary>
    protected void BootToMenus()
    {
        SceneManager.LoadScene("Splash");
        Host.StepFrames(2);
        Assert.True(Host.AdvanceUntil(() => Scene == "Menus" && Active("/Canvas/MainMenu"), 10f), "the splash did not open the menus");
        Host.StepFrames(3);
    }

    /// <summary>From the main menu through the level selection into a level's objective screen.</summary>
    protected void PlayLevelFromMenus(int levelNumber)
    {
        Click("/Canvas/MainMenu/PlayBtn");
        CloseInterstitialIfShown();
        Assert.True(Active("/Canvas/LevelSelection"));
        Click($"/Canvas/LevelSelection/Buttons/Level{levelNumber}");
        Assert.True(Host.AdvanceUntil(() => Scene == "Gameplay", 20f), "the level did not load");
        WaitForObjective();
    }

    /// <summary>Loads a level the way the level selection does (tutorials already seen) and confirms its objective with the pointer.</summary>
    protected void StartLevel(int levelNumber)
    {
        Prefs.SetInt(GTConstants.kKEYFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 1);
        SceneManager.LoadScene(GameSetup.PrepareLevel(levelNumber - 1));
        Host.StepFrames(2);
        WaitForObjective();
        Click("/Canvas/ObjectiveScreen/Card/OKButton");
        Host.Advance(0.5f);
    }

    protected void WaitForObjective()
    {
        Assert.True(Host.AdvanceUntil(() => Active("/Canvas/ObjectiveScreen"), 20f), "no objective screen");
        Host.StepFrames(2);
    }

    protected GameObject Child => Find("/Player");
}
