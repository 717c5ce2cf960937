/*
 * Shows the advert SDK's state on screen and supplies the SDK with its clock. Awake builds the
 * three overlays once, all hidden; after that each Update ticks the SDK and calls Refresh, which
 * switches the overlays on or off and updates their texts and bar. State flows from the SDK to the
 * overlays, and the close button is the one path back, through CloseInterstitial. Sdk has to be
 * assigned before anything is ticked or shown.
 */
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The desktop advert SDK's presence in the running game: ticks the SDK once per frame on the main loop
/// (in real time, so adverts run while the game is paused) and draws its overlays: a banner strip at the
/// bottom, an interstitial card whose close button appears after a short delay, and a rewarded "video"
/// with a countdown bar. Made by the SDK on first use and kept alive across scene loads.
/// </summary>
public class DesktopAdOverlay : Behaviour
{
    /// <summary>
    /// Lower than NativeAlertBox.SortOrder (1000), so an alert is drawn above a running advert.
    /// </summary>
    public const int SortOrder = 900;

    /// <summary>
    /// While this is null, Update and Refresh do nothing. The close button reads the field when
    /// pressed, so it may be assigned after Awake has built the button.
    /// </summary>
    public DesktopAdSdk? Sdk;

    GameObject? banner, interstitial, rewarded, closeButton;
    Text? closeHint, countdown;
    Image? bar;
    // the seconds last written into the texts: a text is rebuilt only when its number changes
    int shownWait = -1, shownSeconds = -1;

    /// <summary>The overlay objects, for looking at them in tests and tools.</summary>
    public GameObject? Banner => banner;
    public GameObject? Interstitial => interstitial;
    public GameObject? Rewarded => rewarded;
    public GameObject? CloseButton => closeButton;
    public Image? CountdownBar => bar;
    public Text? CountdownText => countdown;

    protected override void Awake()
    {
        var canvas = GameObject.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        // Each builder leaves its overlay inactive, so nothing appears until Refresh finds a
        // reason to show it.
        BuildBanner();
        BuildInterstitial();
        BuildRewarded();
    }

    void BuildBanner()
    {
        // Anchor y counts downwards, so 1 is the bottom edge and the offset of -27 lifts the strip
        // up from it.
        banner = UiFactory.Rect(GameObject, "Banner", new Vector2(0.5f, 1f), new Vector2(0, -27), new Vector2(468, 50));
        // Pointer blocking is off so that the strip does not take clicks meant for the game
        // beneath it.
        UiFactory.Panel(banner, new Color(0.1f, 0.16f, 0.3f, 0.92f), "ui/round", blocksPointer: false);
        UiFactory.Label(banner, "AdMark", "AD", 18, new Color(1f, 0.85f, 0.3f), new Vector2(0.07f, 0.5f), Vector2.Zero, new Vector2(48, 40), bold: true);
        UiFactory.Label(banner, "Text", "Quiet Mouse Games - more sneaky fun!", 20, Color.White, new Vector2(0.56f, 0.5f), Vector2.Zero, new Vector2(400, 44));
        banner.SetActive(false);
    }

    void BuildInterstitial()
    {
        interstitial = UiFactory.Fill(GameObject, "Interstitial");
        UiFactory.Panel(interstitial, new Color(0, 0, 0, 0.75f));
        var card = UiFactory.Rect(interstitial, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 460));
        UiFactory.Panel(card, new Color(0.98f, 0.95f, 0.88f), "ui/card");
        UiFactory.Label(card, "AdMark", "Advertisement", 22, new Color(0.45f, 0.4f, 0.35f), new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(400, 36));
        UiFactory.Label(card, "Title", "Cookie Thief", 56, new Color(0.55f, 0.25f, 0.1f), new Vector2(0.5f, 0.33f), Vector2.Zero, new Vector2(640, 80), bold: true);
        UiFactory.Label(card, "Pitch", "Sneak into the kitchen and grab every cookie.\nFree on your phone!", 28, new Color(0.2f, 0.18f, 0.16f), new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(640, 90));
        // The hint and the close button share the same spot on the card; Refresh shows one or the
        // other, never both.
        closeHint = UiFactory.Label(card, "Wait", "", 24, new Color(0.45f, 0.4f, 0.35f), new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(400, 40));
        var close = UiFactory.TextButton(card, "Close", "Close", new Color(0.8f, 0.24f, 0.2f), new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(200, 60), () => Sdk?.CloseInterstitial());
        close.IsCancel = true;
        closeButton = close.GameObject;
        interstitial.SetActive(false);
    }

    void BuildRewarded()
    {
        rewarded = UiFactory.Fill(GameObject, "RewardedVideo");
        UiFactory.Panel(rewarded, new Color(0.04f, 0.05f, 0.09f, 0.97f));
        UiFactory.Label(rewarded, "AdMark", "Rewarded video", 26, new Color(1f, 0.85f, 0.3f), new Vector2(0.5f, 0.15f), Vector2.Zero, new Vector2(500, 40));
        UiFactory.Label(rewarded, "Title", "Cookie Thief - watch the trailer", 48, Color.White, new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(1000, 70), bold: true);
        var track = UiFactory.Rect(rewarded, "Track", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(800, 28));
        UiFactory.Panel(track, new Color(0.25f, 0.27f, 0.33f));
        var fill = UiFactory.Fill(track, "Bar");
        bar = UiFactory.Panel(fill, new Color(1f, 0.75f, 0.2f), blocksPointer: false);
        // As a filled image the bar shows progress through FillAmount alone, from 0 to 1, and its
        // rectangle keeps the size of the track.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        countdown = UiFactory.Label(rewarded, "Countdown", "", 30, new Color(0.85f, 0.87f, 0.92f), new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(600, 44));
        rewarded.SetActive(false);
    }

    protected override void Update()
    {
        if (Sdk == null) return;
        // Ticking comes first so that Refresh draws the state of this frame and not that of the
        // one before.
        Sdk.Tick(Time.UnscaledDeltaTime);
        Refresh();
    }

    /// <summary>Brings the overlays in line with the SDK's state.</summary>
    public void Refresh()
    {
        if (Sdk == null) return;
        // Either full-screen advert hides the banner, even while the SDK still reports it as
        // visible.
        bool fullScreen = Sdk.InterstitialPlacement != null || Sdk.RewardedShowing;
        banner?.SetActive(Sdk.BannerVisible && !fullScreen);
        // If both full-screen adverts are active, the rewarded video wins and the interstitial
        // stays hidden until it ends.
        interstitial?.SetActive(Sdk.InterstitialPlacement != null && !Sdk.RewardedShowing);
        if (Sdk.InterstitialPlacement != null)
        {
            bool canClose = Sdk.InterstitialCanClose;
            closeButton?.SetActive(canClose);
            if (closeHint != null)
            {
                closeHint.Enabled = !canClose;
                // Rounded up, so a delay of 5 s with 3.2 s elapsed reads 2, and 0 is reached only
                // when the delay is over. The lower bound keeps the number from going negative
                // afterwards.
                int wait = (int)MathF.Ceiling(Math.Max(0f, Sdk.InterstitialCloseDelay - Sdk.InterstitialElapsed));
                // The empty-text test makes sure a blank label gets written even when the number
                // equals the remembered one.
                if (wait != shownWait || closeHint.Value.Length == 0)
                {
                    shownWait = wait;
                    closeHint.Value = "You can close this in " + wait.ToString(CultureInfo.InvariantCulture) + " s";
                }
            }
        }
        rewarded?.SetActive(Sdk.RewardedShowing);
        if (Sdk.RewardedShowing)
        {
            // The lower bound prevents a division by zero when the duration is 0.
            float total = Math.Max(Sdk.RewardedDuration, 0.001f);
            // The bar grows as time runs out: with 12 s left of 30 it is filled to 1 - 12/30 =
            // 0.6.
            if (bar != null) bar.FillAmount = 1f - Sdk.RewardedRemaining / total;
            // Rounded up like the interstitial's wait, so the last part of a second still reads 1
            // and not 0.
            int seconds = (int)MathF.Ceiling(Sdk.RewardedRemaining);
            if (countdown != null && (seconds != shownSeconds || countdown.Value.Length == 0))
            {
                shownSeconds = seconds;
                countdown.Value = "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
            }
        }
    }
}
