using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Presses the HUD's buttons from the game's actions, so every button of the HUD and of the trap screen has a
/// key and a pad button: Pause, Objective, Traps, Use (the door button, or the pick-up button), Crawl (the crawl or the stand button,
/// whichever shows), Trap1 to Trap4 (the trap screen's trap buttons). A button is pressed as a click would press
/// it: only while it shows and is interactable, so an action does nothing where its button could not be hit.
/// The HUD manager adds it to its own object. With crawling set to hold (<see cref="GTConstants.CrawlHold"/>) the
/// crawl key crawls while it is held: letting go stands the child up as soon as there is room above it.
/// </summary>
public sealed class HudShortcuts : Behaviour
{
    static readonly (string Action, string Method)[] hudButtons =
    {
        (GameActions.Objective, nameof(GTGamePlayUIManager.ObjectivesBtnClicked)),
        (GameActions.Traps, nameof(GTGamePlayUIManager.TrapScreenBtnClicked)),
        (GameActions.Use, nameof(GTGamePlayUIManager.DoorBtnClicked)),
        (GameActions.Use, nameof(pickUpThingsController.G_pick)),
        (GameActions.Crawl, nameof(Character_Controller.Standing)),
    };

    Character_Controller? child;
    /// <summary>The child crawls because the crawl key is held (hold mode): letting it go stands the child up.</summary>
    bool crawlHeld;

    protected override void Update()
    {
        var ui = GetComponent<GTGamePlayUIManager>();
        if (ui is null) return;
        // play runs at time scale 1; the trap screen holds it at 0.01
        if (ui._mainUI is { ActiveInHierarchy: true } hud && Time.TimeScale == 1f)
        {
            bool hold = GTConstants.CrawlHold();
            if (hold && HoldCrawl(hud)) return;
            foreach (var (action, method) in hudButtons)
            {
                if (hold && action == GameActions.Crawl) continue;
                if (Input.GetButtonDown(action) && PressFirst(hud, method, -1)) return;
            }
        }
        // the first sight of the adult holds the game and points at the trap button: its key answers too
        else if (ui._mainUI is { ActiveInHierarchy: true } held && ui._TrapsTutorialPanel is { ActiveInHierarchy: true }
            && Input.GetButtonDown(GameActions.Traps) && PressFirst(held, nameof(GTGamePlayUIManager.TrapScreenBtnClicked), -1))
        {
            return;
        }

        if (ui._TrapSelectionScreen is { ActiveInHierarchy: true } traps)
        {
            for (int i = 0; i < GameActions.TrapChoices.Length; i++)
                if (Input.GetButtonDown(GameActions.TrapChoices[i]) && PressFirst(traps, nameof(TrapSelection.TrapBtnClicked), i)) return;
        }
    }

    /// <summary>
    /// Crawl while the key is held: a press crawls (a press while already crawling keeps the child down), letting go
    /// stands it up once nothing is above it. True when it pressed a button this frame.
    /// </summary>
    bool HoldCrawl(GameObject hud)
    {
        if (child is null || child.IsDestroyed) child = GameObject.FindObjectOfType<Character_Controller>();
        if (child is null) return false;
        if (Input.GetButtonDown(GameActions.Crawl))
        {
            crawlHeld = true;
            return child.IsStanding && PressFirst(hud, nameof(Character_Controller.Standing), -1);
        }
        if (!crawlHeld || Input.GetButton(GameActions.Crawl)) return false;
        if (child.IsStanding) { crawlHeld = false; return false; }
        // under a bed the child stays down until it has crawled out
        if (!child.RoomToStand()) return false;
        crawlHeld = false;
        return PressFirst(hud, nameof(Character_Controller.Standing), -1);
    }

    /// <summary>Clicks the first showing, interactable button under <paramref name="root"/> bound to <paramref name="method"/> (with that int argument unless -1).</summary>
    static bool PressFirst(GameObject root, string method, int intArgument)
    {
        foreach (var button in root.GetComponentsInChildren<Button>())
        {
            if (!button.IsActiveAndEnabled || !button.Interactable) continue;
            foreach (var call in button.OnClickCalls)
            {
                if (call.Method != method) continue;
                if (intArgument >= 0 && (call.Argument != CallArgument.Int || call.IntArgument != intArgument)) continue;
                button.Click();
                return true;
            }
        }
        return false;
    }
}
