using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The HUD as a desktop player meets it, in the real gameplay scene: no phone controls, key hints, tutorials that close with keys and mouse.</summary>
public sealed class HudDesktopTests : PlaythroughFixture
{
    /// <summary>
    /// Stands in for keys and mouse. A tap is given once, but an axis keeps its value until a test
    /// sets it back to 0, so tests that hold one release it themselves.
    /// </summary>
    readonly InputFeed feed = new();

    public HudDesktopTests()
    {
        Host.Input.AddFeed(feed);
        // what the desktop host says while keys and mouse drive the game
        Host.Input.TouchControls = false;
        Host.Input.PromptOf = a => a switch
        {
            GameActions.MoveX or GameActions.MoveY => "W A S D",
            GameActions.LookX or GameActions.LookY => "Mouse",
            GameActions.Traps => "Q",
            GameActions.Use => "E",
            GameActions.Trap1 => "1",
            GameActions.Trap2 => "2",
            GameActions.Pause => "Esc",
            GameActions.Objective => "Tab",
            _ => null,
        };
    }

    [Fact]
    public void A_first_switch_to_a_pad_names_the_pad_s_buttons_in_the_hints_and_makes_no_text()
    {
        // the host's names as the desktop gives them: the pad's while a pad drives the game or while hints are
        // made ahead for it
        bool padNow = false;
        Host.Input.PromptOf = a => (Host.Input.PromptsForPad ?? padNow)
            ? a switch { GameActions.Use => "X", GameActions.MoveX or GameActions.MoveY => "Left stick", GameActions.Run => "LB", _ => null }
            : a switch { GameActions.Use => "E", GameActions.MoveX or GameActions.MoveY => "W A S D", GameActions.Run => "Shift", _ => null };
        StartLevel(3);
        Assert.Equal("Open: E", KeyHint.For("Open", GameActions.Use));

        padNow = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        string? open = KeyHint.For("Open", GameActions.Use);
        string? move = KeyHint.Both(KeyHint.For("Move", GameActions.MoveY), KeyHint.For("Run", GameActions.Run));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("Open: X", open);
        Assert.Equal("Move: Left stick   Run: LB", move);
        Assert.Equal(0, allocated);
        Assert.Null(Host.Input.PromptsForPad);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Looks at the Enabled flag of the graphics under the path, with inactive children included,
    /// and one enabled graphic is enough. It does not ask whether the object is active, so use
    /// Active for that; a path without graphics counts as not drawn.
    /// </summary>
    static bool Drawn(string path) => Find(path).GetComponentsInChildren<Graphic>(true).Any(g => g.Enabled);

    /// <summary>
    /// The path must name the direct parent of KeyHint, which is the Card for the controls tutorial
    /// but the panel itself for the trap tutorial.
    /// </summary>
    string HintOf(string panelPath) => Find(panelPath + "/KeyHint/Text").GetComponent<Text>()!.Value;

    [Fact]
    public void Phone_controls_are_hidden_for_keys_but_crawl_still_answers_and_touch_brings_them_back()
    {
        StartLevel(3);
        foreach (var c in new[] { "TouchPad", "Joystick", "JumpButton", "CrawlButton" })
            Assert.False(Drawn("/Canvas/HUD/MainUI/" + c), c + " is drawn for a keyboard player");
        Assert.True(Drawn("/Canvas/HUD/MainUI/PauseButton"));
        // An undrawn joystick must not catch the pointer either, so the ray goes through the
        // centre of its rectangle: corner plus half the width and height. Whatever else lies there
        // may be hit.
        var stick = RectTransform.Of(Find("/Canvas/HUD/MainUI/Joystick")).ScreenRect;
        Assert.NotSame(Find("/Canvas/HUD/MainUI/Joystick"), UiSystem.Current!.Raycast(new System.Numerics.Vector2(stick.X + stick.Width / 2, stick.Y + stick.Height / 2)));

        // Crawl goes in as an action while its button is hidden. The result is read twice, from
        // the StandButton that becomes active and from the character controller, so a HUD that
        // changes without the child crouching fails.
        feed.Tap(GameActions.Crawl);
        Host.StepFrames(2);
        Assert.True(Active("/Canvas/HUD/MainUI/StandButton"));
        Assert.False(Child.GetComponent<Character_Controller>()!.IsStanding);

        // Switches the same running scene over to touch. The controls have to follow the flag
        // while the level runs, and since the child is still crawling, it is the StandButton that
        // must be drawn.
        Host.Input.TouchControls = true;
        Host.StepFrames(2);
        Assert.True(Drawn("/Canvas/HUD/MainUI/Joystick"));
        Assert.True(Drawn("/Canvas/HUD/MainUI/StandButton"));
        Assert.Empty(Errors);
    }

    /// <summary>The look step ends by turning the view: with the mouse, or with the turn keys alone (a keyboard has no look axis).</summary>
    [Theory]
    [InlineData(GameActions.LookX, 1.5f, "the mouse")]
    [InlineData(GameActions.MoveX, 1f, "the turn keys")]
    public void The_controls_tutorial_names_the_keys_and_closes_after_moving_and_turning(string turnAxis, float turn, string with)
    {
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 0);
        SceneManager.LoadScene(GameSetup.PrepareLevel(1));
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 0);
        Host.StepFrames(2);
        WaitForObjective();
        Click("/Canvas/ObjectiveScreen/Card/OKButton");
        Host.StepFrames(2);
        Assert.True(Active("/Canvas/ControlsTutorialPanel"));
        Assert.Equal("Move: W A S D", HintOf("/Canvas/ControlsTutorialPanel/Card"));
        Assert.False(Drawn("/Canvas/ControlsTutorialPanel/JoyStickHighlight"));

        feed.SetAxis(GameActions.MoveY, 1f);
        Host.StepFrames(55);
        feed.SetAxis(GameActions.MoveY, 0f);
        Host.StepFrames(2);
        Assert.Equal(ControlsTutorialScript.TouchPadHint, Find("/Canvas/ControlsTutorialPanel/Card/Description").GetComponent<Text>()!.Value);
        Assert.Equal("Look: Mouse", HintOf("/Canvas/ControlsTutorialPanel/Card"));
        feed.SetAxis(turnAxis, turn);
        Assert.True(Host.AdvanceUntil(() => !Active("/Canvas/ControlsTutorialPanel"), 3f), $"turning with {with} never closed the tutorial");
        feed.SetAxis(turnAxis, 0f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_adults_first_sight_during_the_controls_tutorial_shows_its_hint_clear_of_the_tutorial_card()
    {
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 0);
        Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 0);
        SceneManager.LoadScene(GameSetup.PrepareLevel(1));
        Host.StepFrames(2);
        WaitForObjective();
        Click("/Canvas/ObjectiveScreen/Card/OKButton");
        Host.StepFrames(2);
        Assert.True(Active("/Canvas/ControlsTutorialPanel/Card"));

        // the child steps out in front of the adult before the tutorial is done
        var adult = VELevelParameters.instance!._Enemy!;
        Assert.True(Host.AdvanceUntil(() =>
        {
            Child.Transform.Position = adult.Transform.Position + adult.Transform.Forward * 2f;
            Physics.SyncTransforms();
            return Active("/Canvas/TrapsTutorialPanel");
        }, 10f), "the adult's first sight showed no hint");
        Host.StepFrames(2);
        var shown = new[] { "/Canvas/TrapsTutorialPanel", "/Canvas/ControlsTutorialPanel" }
            .SelectMany(p => Find(p).GetComponentsInChildren<Graphic>().Where(g => g.GameObject.ActiveInHierarchy && g.Enabled)
                .Select(g => (Panel: p, g.GameObject.Path, Rect: RectTransform.Of(g.GameObject).ScreenRect)))
            .ToList();
        foreach (var a in shown.Where(x => x.Panel == "/Canvas/TrapsTutorialPanel"))
        {
            foreach (var b in shown.Where(x => x.Panel != a.Panel))
            {
                Assert.False(a.Rect.X < b.Rect.XMax && b.Rect.X < a.Rect.XMax && a.Rect.Y < b.Rect.YMax && b.Rect.Y < a.Rect.YMax,
                    $"{a.Path} {a.Rect} lies over {b.Path} {b.Rect}: one hint's words hide the other's");
            }
        }

        // the trap key answers the hint; once it is gone the tutorial shows again
        feed.Tap(GameActions.Traps);
        Host.StepFrames(2);
        feed.Tap(GameActions.Trap1);
        Host.StepFrames(3);
        Assert.False(Active("/Canvas/TrapsTutorialPanel"));
        Assert.True(Active("/Canvas/ControlsTutorialPanel/Card"), "the controls tutorial did not come back after the first-sight hint");
        Assert.Empty(Errors);
    }

    /// <summary>In play the window holds the mouse for looking: the HUD's buttons name the keys that press them.</summary>
    [Fact]
    public void The_hud_buttons_name_their_keys_clear_of_the_rest_of_the_hud_and_not_where_no_key_is_named()
    {
        StartLevel(3);
        Host.StepFrames(2);
        var caps = new[] { ("PauseButton", "Esc"), ("ObjectivesButton", "Tab"), ("TrapButton", "Q") };
        var screen = UiSystem.Current!.ScreenSize;
        var others = Find("/Canvas/HUD/MainUI").GetComponentsInChildren<Graphic>()
            .Where(g => g.GameObject.ActiveInHierarchy && g.Enabled && !g.GameObject.Path.Contains("/KeyHint", StringComparison.Ordinal))
            .Select(g => (g.GameObject.Path, Rect: RectTransform.Of(g.GameObject).ScreenRect)).ToList();
        foreach (var (button, key) in caps)
        {
            string path = "/Canvas/HUD/MainUI/" + button;
            Assert.Equal(key, HintOf(path));
            var cap = RectTransform.Of(Find(path + "/KeyHint")).ScreenRect;
            Assert.True(cap.X >= 0 && cap.Y >= 0 && cap.XMax <= screen.X && cap.YMax <= screen.Y, $"{button}'s key {cap} runs off the screen");
            foreach (var (other, r) in others)
                Assert.False(cap.X < r.XMax && r.X < cap.XMax && cap.Y < r.YMax && r.Y < cap.YMax, $"{button}'s key {cap} lies over {other} {r}");
        }

        // the adult's first sight names the trap key in its own hint, where the trap button's would lie
        Time.TimeScale = 0f;
        GTGamePlayUIManager.instance!._TrapsTutorialPanel!.SetActive(true);
        Host.StepFrames(2);
        Assert.False(Active("/Canvas/HUD/MainUI/TrapButton/KeyHint"));
        GTGamePlayUIManager.instance!._TrapsTutorialPanel!.SetActive(false);
        Time.TimeScale = 1f;

        // a host that names no keys (a phone) shows none
        Host.Input.PromptOf = _ => null;
        Host.StepFrames(2);
        foreach (var (button, _) in caps) Assert.False(Active("/Canvas/HUD/MainUI/" + button + "/KeyHint"), button + " names a key where the host names none");
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_first_sight_hint_names_the_trap_key_and_the_key_opens_the_trap_screen_as_it_asks()
    {
        StartLevel(2);
        var ui = GTGamePlayUIManager.instance!;
        // the adult's first sight holds the game and shows the hint
        Time.TimeScale = 0f;
        // Raises the hint by hand with time stopped, which spares the test from steering the adult
        // into view. Frames still step at time scale 0, so the key has to work without game time
        // passing.
        ui._TrapsTutorialPanel!.SetActive(true);
        Host.StepFrames(2);
        Assert.Equal("Traps: Q", HintOf("/Canvas/TrapsTutorialPanel"));
        feed.Tap(GameActions.Traps);
        Host.StepFrames(2);
        Assert.True(Active("/Canvas/TrapSelection"), "the trap key did nothing under the first-sight hint");
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_stealth_sign_says_unseen_then_seen_or_chased_in_front_of_the_adult_then_hidden_in_a_hiding_place()
    {
        StartLevel(2);
        var sign = Find("/Canvas/HUD").GetComponent<StealthIndicator>()!;
        Host.StepFrames(2);
        string Word() => Find("/Canvas/HUD/MainUI/StealthSign/State").GetComponent<Text>()!.Value;
        Assert.Equal(StealthState.Unseen, sign.State);
        Assert.Equal("UNSEEN", Word());

        var adult = VELevelParameters.instance!._Enemy!;
        // the adult walks his beat: keep the child a step in front of him until he looks at it
        Assert.True(Host.AdvanceUntil(() =>
        {
            // Runs at each check of the wait, because the adult keeps moving and turning. The
            // child is put back 1.5 units along his current forward direction, and the sync hands
            // the new position to physics before sight is tested again.
            Child.Transform.Position = adult.Transform.Position + adult.Transform.Forward * 1.5f;
            Physics.SyncTransforms();
            return sign.State is StealthState.Seen or StealthState.Chased;
        }, 3f), $"in front of the adult the sign says {sign.State}; eyes {LineOfSight.Watching.Count} {string.Join(",", LineOfSight.Watching.Select(w => w.GameObject.Path + ":" + w.IsActiveAndEnabled + ":" + w.distance + ":" + w.vision.Collider?.GameObject.Path))} adult {adult.Path} child {Child.Transform.Position}");
        // Either state may be reached first, so both words are accepted; the icon is the star for
        // both.
        Assert.Contains(Word(), new[] { "SEEN", "CHASED!" }, StringComparer.Ordinal);
        Assert.Equal("star", Find("/Canvas/HUD/MainUI/StealthSign/Icon").GetComponent<Image>()!.Sprite?.Name);

        // Takes the first hiding place that is active in the scene, as a tagged point in an
        // inactive branch could not hide the child. Moving there must override the earlier Seen or
        // Chased state within a second.
        var hiding = GameObject.FindGameObjectsWithTag(GTConstants.kTagHiddenPoint).First(h => h.ActiveInHierarchy);
        Child.Transform.Position = hiding.Transform.Position;
        Physics.SyncTransforms();
        Assert.True(Host.AdvanceUntil(() => sign.State == StealthState.Hidden, 1f), $"in the hiding place the sign says {sign.State}");
        Assert.Equal("HIDDEN", Word());
        Assert.Equal("lock", Find("/Canvas/HUD/MainUI/StealthSign/Icon").GetComponent<Image>()!.Sprite?.Name);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The trap button shows what is left to lay: the picture of the first kind in stock and the number of traps left.
    /// Laid with the keys, the noise toy gives way to the plate's picture; once the last trap is laid the button turns
    /// grey over a 0 (it showed the drum whatever was left).
    /// </summary>
    [Fact]
    public void The_trap_button_shows_the_kind_and_number_left_and_turns_grey_once_the_last_is_laid()
    {
        Prefs.SetInt(GTConstants.kKEYTRAPSCOUNTER, 1);
        Prefs.SetInt(GTConstants.kKEYFOODTRAPSCOUNTER, 1);
        StartLevel(7);  // the child starts facing open laundry floor
        var button = Find("/Canvas/HUD/MainUI/TrapButton");
        var stock = button.GetComponent<TrapButtonStock>()!;
        var icon = Find("/Canvas/HUD/MainUI/TrapButton/Icon").GetComponent<Image>()!;
        var fill = button.GetComponent<Image>()!;
        var stockedFill = fill.Color;
        var stockedIcon = icon.Color;
        string Count() => Find("/Canvas/HUD/MainUI/TrapButton/Badge/Count").GetComponent<Text>()!.Value;
        Assert.Equal(4, stock.kindSprites.Select(k => k.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.True(Drawn("/Canvas/HUD/MainUI/TrapButton/Badge"));

        Host.StepFrames(2);
        Assert.Equal(stock.kindSprites[0].Name, icon.Sprite?.Name);
        Assert.Equal("2", Count());

        void Lay(string key)
        {
            feed.Tap(GameActions.Traps);
            Host.StepFrames(2);
            Assert.True(Active("/Canvas/TrapSelection"), "the trap key opened no trap screen");
            feed.Tap(key);
            Host.StepFrames(3);
            Assert.False(Active("/Canvas/TrapSelection"), "the trap was not laid");
        }
        Lay(GameActions.Trap1);
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYTRAPSCOUNTER, 0));
        Assert.Equal(stock.kindSprites[1].Name, icon.Sprite?.Name);
        Assert.Equal("1", Count());
        Assert.Equal(stockedFill, fill.Color);

        Child.Transform.Rotation = Quat.Euler(0f, 90f, 0f);  // fresh floor for the second
        Physics.SyncTransforms();
        Host.StepFrames(2);
        Lay(GameActions.Trap2);
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYFOODTRAPSCOUNTER, 0));
        Assert.Equal("0", Count());
        Assert.Equal(stock.kindSprites[1].Name, icon.Sprite?.Name);
        Assert.Equal(stock.emptyFill, fill.Color);
        Assert.True(icon.Color.A < stockedIcon.A * 0.6f, $"the spent trap's picture still shows at {icon.Color}");

        // a trap bought or won later shows again at once
        Prefs.SetInt(GTConstants.kKEYSPELLTRAPSCOUNTER, 1);
        Host.StepFrames(1);
        Assert.Equal(stock.kindSprites[3].Name, icon.Sprite?.Name);
        Assert.Equal("1", Count());
        Assert.Equal(stockedFill, fill.Color);
        Assert.Equal(stockedIcon, icon.Color);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Rows give the camera's yaw, the point's X and Z, and the expected side: -1 left, 0 in view,
    /// 1 right. With yaw 0, the point (5, 1) lies about 79 degrees to the right and gives 1, while
    /// (3, 4) lies about 37 degrees to the right and gives 0. With yaw 90, the point (5, 0.5) is
    /// almost straight ahead and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(0f, -5f, 1f, -1f)]
    [InlineData(0f, 5f, 1f, 1f)]
    [InlineData(0f, 0f, -5f, 1f)]     // straight behind: the right edge
    [InlineData(90f, 0f, -5f, 1f)]    // facing +X, a point at -Z is on the right
    [InlineData(90f, 5f, 0.5f, 0f)]
    [InlineData(0f, 3f, 4f, 0f)]      // 37 degrees right: still in view
    public void The_edge_arrow_points_to_the_side_of_the_view_the_adult_is_on(float yaw, float x, float z, float side)
    {
        StartLevel(2);
        var cam = Camera.Main!.Transform;
        // SideOf receives only the point, so the view has to come from the main camera. No frame
        // is stepped between posing the camera and the call, which keeps game scripts from turning
        // it away again.
        cam.Position = System.Numerics.Vector3.Zero;
        cam.Rotation = Quat.Euler(0f, yaw, 0f);
        Assert.Equal(side, StealthIndicator.SideOf(new System.Numerics.Vector3(x, 1f, z)));
    }
}
