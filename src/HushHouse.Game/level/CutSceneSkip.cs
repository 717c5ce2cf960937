using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Lets the player skip the running cut scene by holding the skip action for a second; a ring fills while it is
/// held. A skipped cut scene is not cut short: it runs on, fast and silent, to its own end, so the level is left
/// exactly as watching it would have left it (the timed scene actions have all done their part). The gameplay
/// manager adds it to its own object and says when a cut scene runs.
/// </summary>
public sealed class CutSceneSkip : Behaviour
{
    /// <summary>Seconds the skip action must be held.</summary>
    public const float HoldSeconds = 1f;
    /// <summary>How much faster than real time a skipped cut scene runs.</summary>
    public const float FastForwardScale = 16f;

    GameObject? overlay;
    Image? ring;
    Text? hint;
    float held;
    bool armed;
    float savedVolume = 1f;
    int savedSteps;

    /// <summary>A cut scene runs (set by the gameplay manager).</summary>
    public bool CutSceneRunning { get; private set; }

    static readonly RunLocal<CutSceneSkip?> currentOfRun = new();
    /// <summary>Some cut scene is running: play input is held until it ends.</summary>
    public static bool AnyRunning => currentOfRun.Value is { IsDestroyed: false, CutSceneRunning: true };
    /// <summary>The running cut scene is being fast-forwarded to its end.</summary>
    public bool Skipping { get; private set; }

    /// <summary>A cut scene starts: the skip hint shows, a skip key already held must first be let go.</summary>
    public void Begin()
    {
        CutSceneRunning = true;
        currentOfRun.Value = this;
        held = 0f;
        armed = !Input.GetButton(GameActions.Skip);
    }

    /// <summary>The cut scene reached its end (watched or skipped): normal speed and sound again.</summary>
    public void End()
    {
        CutSceneRunning = false;
        held = 0f;
        if (Skipping)
        {
            Skipping = false;
            Time.TimeScale = 1f;
            Time.MaximumPhysicsStepsPerFrame = savedSteps;
            AudioListener.Volume = savedVolume;
        }
        Show(false);
    }

    protected override void OnDisable()
    {
        if (Skipping) End();
        Show(false);
    }

    // a destroyed level must not stay reachable from here: the whole scene it belonged to would stay in memory
    protected override void OnDestroy()
    {
        if (ReferenceEquals(currentOfRun.Value, this)) currentOfRun.Value = null;
    }

    protected override void Update()
    {
        if (!CutSceneRunning || Skipping) { Show(false); return; }
        bool down = Input.GetButton(GameActions.Skip);
        if (!down) armed = true;
        held = armed && down ? held + Time.UnscaledDeltaTime : 0f;
        Show(true);
        if (ring is not null) ring.FillAmount = Math.Clamp(held / HoldSeconds, 0f, 1f);
        // the hint is written again only when the key or button it names changes, so a cut scene allocates nothing a frame
        var prompt = Input.PromptFor(GameActions.Skip) ?? "Skip";
        if (hint is not null && !string.Equals(prompt, hintPrompt, StringComparison.Ordinal))
        {
            hintPrompt = prompt;
            hint.Value = $"Hold {prompt} to skip";
        }
        if (held >= HoldSeconds) StartSkip();
    }

    string? hintPrompt;

    void StartSkip()
    {
        Skipping = true;
        savedVolume = AudioListener.Volume;
        savedSteps = Time.MaximumPhysicsStepsPerFrame;
        AudioListener.Volume = 0f;
        // enough physics steps for the faster clock, so bodies in the scene end where they would have
        Time.MaximumPhysicsStepsPerFrame = Math.Max(savedSteps, 64);
        Time.TimeScale = FastForwardScale;
        Show(false);
    }

    void Show(bool show)
    {
        if (!show)
        {
            if (overlay is { IsDestroyed: false }) overlay.SetActive(false);
            return;
        }
        if (overlay is null || overlay.IsDestroyed) Build();
        overlay!.SetActive(true);
    }

    void Build()
    {
        overlay = UiFactory.Canvas("CutSceneSkip", 900);
        // the bottom-right corner: the HUD is hidden while a cut scene runs, and the top is the cut scenes' own
        // (the caught scene's banner runs across it)
        var corner = UiFactory.Rect(overlay, "Hint", new Vector2(1f, 1f), new Vector2(-190f, -56f), new Vector2(340f, 64f));
        UiFactory.Panel(corner, new Color(0f, 0f, 0f, 0.55f), "ui/round", blocksPointer: false);
        var back = UiFactory.Rect(corner, "RingBack", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(44f, 44f));
        UiFactory.Panel(back, new Color(1f, 1f, 1f, 0.25f), blocksPointer: false).Sprite = Sprites.Get("ring");
        var fill = UiFactory.Rect(corner, "Ring", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(44f, 44f));
        ring = UiFactory.Panel(fill, Color.White, blocksPointer: false);
        ring.Sprite = Sprites.Get("ring");
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial;
        ring.FillAmount = 0f;
        hintPrompt = null;
        hint = UiFactory.Label(corner, "Text", "", 22, Color.White, new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(260f, 40f));
        hint.Alignment = TextAnchor.MiddleLeft;
    }
}
