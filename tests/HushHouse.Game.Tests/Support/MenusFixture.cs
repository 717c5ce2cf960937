/*
 * Puts adverts shown and analytics events into one ordered list of strings, so that menu tests can
 * check which came first. The ServicesFixture constructor resets the services and makes the host;
 * MenusFixture then wraps the base's advert SDK in JournalAdSdk, installs JournalAnalytics on the
 * same list and creates the two managers. A test that needs sound calls AddSoundManager before it
 * reads Music or Effects.
 */
using HushHouse.Engine;

namespace HushHouse.Game.Tests.Support;

/// <summary>An advert SDK that writes every call into a shared journal before handing it on.</summary>
public sealed class JournalAdSdk : IAdSdk
{
    readonly DesktopAdSdk inner;
    readonly List<string> journal;
    public JournalAdSdk(DesktopAdSdk inner, List<string> journal) { this.inner = inner; this.journal = journal; }
    /// <summary>
    /// Only the interstitial and rewarded shows leave an entry; setting up, loading and banner
    /// calls pass straight through.
    /// </summary>
    public void Initialize(bool userConsent) => inner.Initialize(userConsent);
    public void ShowBanner(int slot) => inner.ShowBanner(slot);
    public void HideBanner() => inner.HideBanner();
    /// <summary>
    /// The entry is written before the call goes on, so it precedes anything the inner SDK's events
    /// cause. The cast writes the placement by its enum name, or as a bare number if no member has
    /// that value.
    /// </summary>
    public void ShowInterstitial(int placement) { journal.Add("ad:interstitial:" + (ZentCBLocation)placement); inner.ShowInterstitial(placement); }
    public void LoadRewardedVideo(int slot) => inner.LoadRewardedVideo(slot);
    public void ShowRewardedVideo(int slot) { journal.Add("ad:rewarded"); inner.ShowRewardedVideo(slot); }
    public bool IsRewardedVideoAvailable(int slot) => inner.IsRewardedVideoAvailable(slot);
    /// <summary>
    /// Handlers are attached to the inner SDK itself, so they run when it raises the event and the
    /// wrapper has nothing to forward.
    /// </summary>
    public event Action? RewardedVideoShown { add => inner.RewardedVideoShown += value; remove => inner.RewardedVideoShown -= value; }
    public event Action? RewardedVideoCompleted { add => inner.RewardedVideoCompleted += value; remove => inner.RewardedVideoCompleted -= value; }
    public event Action<string>? InterstitialShown { add => inner.InterstitialShown += value; remove => inner.InterstitialShown -= value; }
    public event Action<string>? InterstitialDismissed { add => inner.InterstitialDismissed += value; remove => inner.InterstitialDismissed -= value; }
}

/// <summary>Analytics that writes into the shared journal.</summary>
public sealed class JournalAnalytics : IAnalyticsService
{
    readonly List<string> journal;
    public JournalAnalytics(List<string> journal) => this.journal = journal;
    public void LogCustomEvent(string eventName) => journal.Add("event:" + eventName);
    public void LogGameStart() { }
    public void SetDebugMode(bool on) { }
}

/// <summary>
/// Service managers set up in the scene (journaled), a sound manager with silent clips, and helpers to build
/// the menu panels in code.
/// </summary>
public class MenusFixture : ServicesFixture
{
    public List<string> Journal { get; } = new();
    public GTSoundManager Sound { get; private set; } = null!;
    public ZentAdsManager AdsManager { get; private set; } = null!;

    public MenusFixture()
    {
        AudioSystem.Backend = new SilentAudioBackend();
        GTSoundManager.instance_ = null;
        GTLevelSelection.instance = null;
        shop_script.instance = null;
        shop_script.currentItem = 0;
        GTSessionManager._selectedLvl = 0;
        ZentAdsManager.Sdk = new JournalAdSdk(Ads, Journal);
        // From here custom events go to Journal and no longer to the Analytics recorder of the
        // base class.
        ZentAnalyticsManager.Service = new JournalAnalytics(Journal);
        var services = Make("Services");
        AdsManager = Make("Ads", services).AddComponent<ZentAdsManager>();
        Make("Analytics", services).AddComponent<ZentAnalyticsManager>();
        // One frame lets the new managers start; clearing the journal afterwards drops whatever
        // they wrote, so a test sees only its own entries.
        Host.StepFrame();
        Journal.Clear();
    }

    public GTSoundManager AddSoundManager()
    {
        var go = Make("SoundManager");
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        var music = Make("Music", go).AddComponent<AudioSource>();
        music.PlayOnAwake = false;
        var m = go.AddComponent<GTSoundManager>();
        m._audioSource = music;
        m.MMMusic = new AudioClip("menu", 1000, new short[5000]);
        m.BTNClickSFX = new AudioClip("click", 1000, new short[200]);
        // The source and clips are assigned before this frame, so the manager has them when it is
        // first stepped.
        Host.StepFrame();
        Sound = m;
        return m;
    }

    /// <summary>
    /// Null until AddSoundManager has run. Music is the source on the child object, Effects the one
    /// beside the manager itself.
    /// </summary>
    public AudioSource Music => Sound._audioSource!;
    public AudioSource Effects => Sound.GetComponent<AudioSource>()!;

    public static Button TaggedButton(string name, string tag, GameObject? parent = null)
    {
        var go = Make(name, parent);
        go.Tag = tag;
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    public override void Dispose()
    {
        // These statics outlive the host, so they are cleared again for whichever test runs next.
        GTSoundManager.instance_ = null;
        GTLevelSelection.instance = null;
        shop_script.instance = null;
        shop_script.currentItem = 0;
        GTSessionManager._selectedLvl = 0;
        base.Dispose();
    }
}
