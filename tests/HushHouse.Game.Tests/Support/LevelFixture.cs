using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;

namespace HushHouse.Game.Tests.Support;

/// <summary>
/// A fresh headless engine with an empty preferences store and the game's single instances and session reset,
/// for the tests of the level flow, the HUD, the child and the foundation.
/// </summary>
public abstract class LevelFixture : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly MemoryPreferencesStore prefs = new();
    protected readonly RecordingUrlOpener urls = new();

    protected LevelFixture(float frameTime = 1f / 60f)
    {
        ResetStatics();
        Prefs.Store = prefs;
        Application.UrlOpener = urls;
        ComponentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        host = new HeadlessHost(frameTime);
    }

    public virtual void Dispose()
    {
        host.Dispose();
        ResetStatics();
    }

    static void ResetStatics()
    {
        GTSessionManager._selectedLvl = 0;
        GTSoundManager.instance_ = null;
        GTGamePlayUIManager.instance = null;
        VELevelParameters.instance = null;
        VEPlayerTriggerHandler.instance = null;
        AirVentScript.instance = null;
        ZentAdsManager.ResetInstance();
        ZentAnalyticsManager.ResetInstance();
        CrossPromoClientController.Instance = null;
        LineOfSight.ClearSubscribers();
        AudioListener.ResetSettings(); // an interstitial pauses all audio
        ZentAdsManager.Sdk = new DesktopAdSdk { Interruptions = true };
    }

    /// <summary>An active object under <paramref name="parent"/> (or at the scene root).</summary>
    protected static GameObject Obj(string name, Transform? parent = null, bool active = true, string? tag = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        if (tag is not null) go.Tag = tag;
        go.SetActive(active);
        return go;
    }
}
