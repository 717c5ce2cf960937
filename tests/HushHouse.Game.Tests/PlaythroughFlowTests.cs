/*
 * Plays the game by clicking objects at their scene paths and pushing the stick, then reads
 * screens, texts, coins and stored preferences to see what the player would get. Longer tests are
 * chains of named steps, in which Until advances the game to a condition within a limit; shorter
 * ones are plain sequences. Some set the clock, the child's place or a preference directly, to
 * reach a rare state quickly. Where a screen may bring up an advert, it is closed before the next
 * click. Levels are numbered from 1 in the helpers and on screen, but from 0 in the session, the
 * unlock preference and the economy arrays.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The game played from the splash through its screens with the pointer, as a player plays it.</summary>
public sealed class PlaythroughFlowTests : PlaythroughFixture
{
    /// <summary>
    /// Looks the text up at every read, so after a scene change it gives the text of the screen now
    /// loaded and not one kept from before.
    /// </summary>
    static string ObjectiveText => Find("/Canvas/ObjectiveScreen/Card/ObjectiveText").GetComponent<Text>()!.Value;

    /// <summary>
    /// One unbroken run through menus, level 1, its reward, level 2 and back. The order matters:
    /// the coin and unlock checks rely on the fresh 500 coins and on nothing else having paid out
    /// in between.
    /// </summary>
    [Fact]
    public void Fresh_install_plays_level_one_to_the_end_goes_on_to_level_two_and_pauses_back_to_the_menus()
    {
        // Filled in when the complete screen is open and used by two later checks, so it has to
        // live outside the chain.
        int reward = 0;
        Host.Steps()
            .Step("boot to the menus", BootToMenus)
            .Assert("a fresh install has 500 coins", () => Assert.Equal(500, playerPrefz.getCash()))
            .Step("play level 1 from the menus", () => PlayLevelFromMenus(1))
            .Assert("the objective screen shows level 1's objective", () => Assert.Equal(GTGameEconomy.ObjectiveTextsArr[0], ObjectiveText))
            .Step("confirm the objective", () => Click("/Canvas/ObjectiveScreen/Card/OKButton"))
            .Assert("the objective screen closes and play runs at full speed", () =>
            {
                Assert.False(Active("/Canvas/ObjectiveScreen"));
                Assert.Equal(1f, Time.TimeScale);
            })
            .Wait("the HUD comes up", 0.5f)
            .Assert("the HUD is up and the gameplay music plays", () =>
            {
                Assert.True(Active("/Canvas/HUD/MainUI"));
                var music = GTSoundManager.instance_!._audioSource!;
                Assert.True(music.IsPlaying);
                // Checked before the comparison below, because two nulls would count as the same
                // object and let a missing clip pass.
                Assert.NotNull(music.Clip);
                Assert.Same(GTSoundManager.instance_.GPMusic, music.Clip);
            })
            .Step("push the stick forward", () => Stick(0, 1))
            .Until("the child walks up the room", () => Child.Transform.Position.Z < 2.45f, 4f, () => $"child stuck at {Child.Transform.Position}")
            .Step("let go of the stick", () => Stick(0, 0), then: 0.3f)
            .Step("push the stick left", () => Stick(-1, 0))
            .Until("the child reaches the goal and the level completes", () => Active("/Canvas/LevelCompleteScreen"), 10f, () => $"child at {Child.Transform.Position}")
            .Step("let go of the stick and close the advert", () =>
            {
                // The stick is let go first, so that it is not still pushed when the next level
                // opens.
                Stick(0, 0);
                CloseInterstitialIfShown();
                Host.StepFrames(3);
                // Read from the scene's own component, so the test follows whatever amount the
                // scene is set to pay.
                reward = Find("/Canvas/LevelCompleteScreen").GetComponent<GTLevelComplete>()!.levelCompleteReward;
            })
            .Assert("the reward is paid and shown and level 2 is unlocked", () =>
            {
                Assert.True(reward > 0);
                // The starting 500 plus one payment. With a reward of 100 this would have to be
                // 600, and a double payment would show as 700.
                Assert.Equal(500 + reward, playerPrefz.getCash());
                Assert.Contains(reward.ToString(CultureInfo.InvariantCulture), Find("/Canvas/LevelCompleteScreen/Card/Reward").GetComponent<Text>()!.Value, StringComparison.Ordinal);
                // The preference holds the highest open level counted from 0, so 1 means that
                // level 2 is open.
                Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl));
            })
            .Step("press next", () =>
            {
                Click("/Canvas/LevelCompleteScreen/Card/NextButton");
                // An advert left up here would stand between the player and the next level, so it
                // is closed before the wait for level 2 begins.
                CloseInterstitialIfShown();
            })
            .Until("level two opens at its objective", () => Scene == "Gameplay" && GTSessionManager._selectedLvl == 1 && Active("/Canvas/ObjectiveScreen"), 20f,
                () => $"level two did not open: scene {Scene}, level {GTSessionManager._selectedLvl}")
            .Step("let the objective screen settle", () => Host.StepFrames(2))
            .Assert("the objective screen shows level 2's objective and the reward was paid once", () =>
            {
                Assert.Equal(GTGameEconomy.ObjectiveTextsArr[1], ObjectiveText);
                // The same sum as on the complete screen: neither pressing next nor loading level
                // 2 may pay the reward again.
                Assert.Equal(500 + reward, playerPrefz.getCash());
            })
            .Step("confirm the objective", () => Click("/Canvas/ObjectiveScreen/Card/OKButton"), then: 0.5f)
            .Assert("level 2's record is the one in play", () => Assert.Same(Find("/Levels").Transform.GetChild(1).GameObject, VELevelParameters.instance!.GameObject))
            .Step("press pause and close its advert", () =>
            {
                Click("/Canvas/HUD/MainUI/PauseButton");
                CloseInterstitialIfShown(); // the pause screen asks for an advert
            })
            .Assert("the pause screen holds the game", () =>
            {
                Assert.True(Active("/Canvas/PauseScreen"));
                Assert.Equal(0f, Time.TimeScale);
            })
            .Step("press menu and close the advert", () =>
            {
                Click("/Canvas/PauseScreen/Card/MenuButton");
                CloseInterstitialIfShown();
            })
            .Until("the main menu opens", () => Scene == "Menus" && Active("/Canvas/MainMenu"), 20f, () => $"pause did not lead home: scene {Scene}")
            .Assert("time runs again and nothing logged an error", () =>
            {
                // Pausing had set the time scale to 0, so leaving through the pause screen has to
                // bring it back or the menus would stand still.
                Assert.Equal(1f, Time.TimeScale);
                Assert.Empty(Errors);
            });
    }

    /// <summary>
    /// Follows a catch from the cut scene to the fail screen and through retry. The child is placed
    /// in front of the adult to force the catch, while the adult itself is left to act as in play.
    /// </summary>
    [Fact]
    public void Caught_by_the_adult_the_level_fails_and_retry_opens_it_again()
    {
        // Assigned once level 2 is running; the null here just satisfies the compiler, since the
        // lambdas below capture the variable before the level exists.
        GameObject adult = null!;
        Host.Steps()
            .Step("start level 2", () => StartLevel(2))
            .Assert("the adult is in the level", () =>
            {
                adult = VELevelParameters.instance!._Enemy!;
                Assert.True(adult.ActiveInHierarchy);
            })
            .Wait("the adult sets off", 1f)
            .Step("put the child right in front of the adult", () =>
            {
                Child.Transform.Position = adult.Transform.Position + adult.Transform.Forward * 0.3f;
                // Writing the position moves the object but not its physics body, so the two are
                // brought in line before the adult is given time to notice the child.
                Physics.SyncTransforms();
            })
            .Until("the catch plays its cut scene with the banner and the skip hint", () => Active("/Canvas/CaughtBanner") && Active("/CutSceneSkip/Hint"), 30f,
                () => $"adult at {adult.Transform.Position} active {adult.ActiveSelf}, child at {Child.Transform.Position}")
            .Assert("the skip hint keeps clear of the banner", () =>
            {
                var banner = RectTransform.Of(Find("/Canvas/CaughtBanner")).ScreenRect;
                var hint = RectTransform.Of(Find("/CutSceneSkip/Hint")).ScreenRect;
                // Two rectangles are clear of each other when one lies wholly beyond an edge of
                // the other, so one true comparison of the four is enough. With a banner from X
                // 100 to 300, a hint starting at X 300 passes, while one starting at 299 must be
                // clear vertically or on the other side.
                Assert.True(hint.Y >= banner.YMax || hint.YMax <= banner.Y || hint.X >= banner.XMax || hint.XMax <= banner.X, $"skip hint {hint} over the banner {banner}");
            })
            .Until("the catch fails the level", () => Active("/Canvas/LevelFailScreen"), 30f, () => $"adult at {adult.Transform.Position} active {adult.ActiveSelf}, child at {Child.Transform.Position}")
            .Step("close the advert", CloseInterstitialIfShown)
            .Assert("the fail screen holds the game, says the child was caught and the level is not complete", () =>
            {
                // Compared with a small limit and not with exact 0. The limit still tells a held
                // game from the trap screen's slow 0.01.
                Assert.True(Time.TimeScale < 0.001f);
                Assert.Equal("CAUGHT!", Find("/Canvas/LevelFailScreen/Card/Title").GetComponent<Text>()!.Value);
                Assert.False(Active("/Canvas/HUD/MainUI"));
                Assert.False(Active("/Canvas/LevelCompleteScreen"));
            })
            .Step("press retry", () => Click("/Canvas/LevelFailScreen/Card/RetryButton"))
            .Until("the level opens again at its objective", () => Scene == "Gameplay" && Active("/Canvas/ObjectiveScreen"), 20f, () => $"retry did not reopen the level: scene {Scene}")
            .Assert("it is level 2 again", () =>
            {
                // Retry must keep the session on index 1, which is level 2; the objective text
                // below confirms it on screen.
                Assert.Equal(1, GTSessionManager._selectedLvl);
                Assert.Equal(GTGameEconomy.ObjectiveTextsArr[1], ObjectiveText);
            })
            .Step("confirm the objective", () => Click("/Canvas/ObjectiveScreen/Card/OKButton"), then: 0.5f)
            .Assert("play runs again with the adult back", () =>
            {
                // The record is fetched again and the earlier variable left alone, because retry
                // loads the level anew and that variable still refers to the adult of the lost
                // run.
                Assert.True(VELevelParameters.instance!._Enemy!.ActiveInHierarchy);
                Assert.False(Active("/Canvas/LevelFailScreen"));
                Assert.Equal(1f, Time.TimeScale);
                Assert.Empty(Errors);
            });
    }

    /// <summary>
    /// Follows one bought trap from the shop's price to the stock, then to the badge in the level
    /// and back to zero once laid, so the shop and the level must agree on the same counter.
    /// </summary>
    [Fact]
    public void A_trap_bought_in_the_shop_is_in_the_level_trap_selection_and_can_be_laid()
    {
        Host.Steps()
            .Step("boot to the menus", BootToMenus)
            .Step("open the shop and turn to the next trap", () =>
            {
                Click("/Canvas/MainMenu/ShopBtn");
                // The shop opens on another product, so one turn to the right is needed before the
                // buy button refers to the spilled plate.
                Click("/Canvas/Shop/RightBtn");
            })
            .Assert("the shop offers the spilled plate", () => Assert.Equal("Spilled Plate", Find("/Canvas/Shop/Product").GetComponent<Text>()!.Value))
            .Step("buy it", () =>
            {
                Click("/Canvas/Shop/BuyBtn");
                Click("/Canvas/Shop/BuyPanel/Card/YesBtn");
            })
            .Assert("one food trap is in stock and it cost coins", () =>
            {
                Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYFOODTRAPSCOUNTER));
                // Asks just that the price was more than nothing, so a change of price does not
                // break the test.
                Assert.True(playerPrefz.getCash() < 500);
            })
            .Step("leave the shop and play level 1", () =>
            {
                Click("/Canvas/Shop/BackBtn");
                PlayLevelFromMenus(1);
            })
            .Step("confirm the objective", () => Click("/Canvas/ObjectiveScreen/Card/OKButton"), then: 0.5f)
            .Step("let the controls tutorial pass", () =>
            {
                // The panel is left to go away by itself in the six seconds and is not clicked.
                // Where it does not show, no time is spent.
                if (Active("/Canvas/ControlsTutorialPanel")) Host.Advance(6f);
            })
            .Step("open the trap selection", () => Click("/Canvas/HUD/MainUI/TrapButton"))
            .Assert("the trap selection shows the stock", () =>
            {
                Assert.True(Active("/Canvas/TrapSelection"));
                Assert.Equal("1", Find("/Canvas/TrapSelection/Card/Trap0/Badge/Count").GetComponent<Text>()!.Value);
                // This is the count that the purchase raised. Trap0 has its 1 without being bought
                // here, and Trap2 stays at 0, so the purchase went to the right trap and to no
                // other.
                Assert.Equal("1", Find("/Canvas/TrapSelection/Card/Trap1/Badge/Count").GetComponent<Text>()!.Value);
                Assert.Equal("0", Find("/Canvas/TrapSelection/Card/Trap2/Badge/Count").GetComponent<Text>()!.Value);
            })
            .Step("lay the bought trap", () =>
            {
                // A tutorial panel may lie over the selection on first use; it is clicked away so
                // that the next click lands on the trap.
                if (Active("/Canvas/TrapSelectionTutorialPanel")) Click("/Canvas/TrapSelectionTutorialPanel");
                Click("/Canvas/TrapSelection/Card/Trap1");
            })
            .Assert("the trap is taken from the stock and play goes on", () =>
            {
                Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYFOODTRAPSCOUNTER));
                Assert.False(Active("/Canvas/TrapSelection"));
                // The trap screen slows time, so laying a trap has to restore full speed as well
                // as close the screen.
                Assert.Equal(1f, Time.TimeScale);
                Assert.Empty(Errors);
            });
    }

    /// <summary>
    /// Imitates quitting and starting again inside one process: the preferences are read back from
    /// the file and the sound manager is replaced, because either one kept in memory would make the
    /// settings seem to last.
    /// </summary>
    [Fact]
    public void Sound_and_music_switched_off_stay_off_after_a_restart()
    {
        // Must come before the menus are booted, so that the switches below write to a file which
        // a second store can read.
        UseFilePreferences();
        BootToMenus();
        // Refers to the first run's manager; after the restart below, the checks go through the
        // new instance instead.
        var music = GTSoundManager.instance_!._audioSource!;
        Assert.True(music.IsPlaying);
        Click("/Canvas/MainMenu/SettingsBtn");
        CloseInterstitialIfShown();
        Click("/Canvas/Settings/Card/SoundRow/Switch");
        Click("/Canvas/Settings/Card/MusicRow/Switch");
        Assert.False(music.IsPlaying);
        Assert.Equal("ui/sound_off", Find("/Canvas/Settings/Card/SoundRow/Switch/SoundImg").GetComponent<Image>()!.OverrideSprite!.Name);
        Click("/Canvas/Settings/Card/BackBtn");
        Assert.True(Active("/Canvas/MainMenu"));

        // the player quits and starts the game again: the preferences come back from the file
        Prefs.Store = new FilePreferencesStore(DataDir);
        // These values come from a store just created on the same folder, so they prove that the
        // switches reached the file. The default of 0 would be returned if nothing had been
        // written.
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYISSOUNDMUTE, 0));
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYISMUSICMUTE, 0));
        // The manager outlives the scenes, so it is destroyed, given a frame to go, and its static
        // reference cleared. Left in place, it would stay silent because of what it remembers and
        // not because of the stored setting.
        GameObject.Destroy(GTSoundManager.instance_!.GameObject);
        Host.StepFrame();
        GTSoundManager.instance_ = null;
        BootToMenus();
        Assert.False(GTSoundManager.instance_!._audioSource!.IsPlaying);
        Click("/Canvas/MainMenu/SettingsBtn");
        CloseInterstitialIfShown();
        Assert.Equal("ui/sound_off", Find("/Canvas/Settings/Card/SoundRow/Switch/SoundImg").GetComponent<Image>()!.OverrideSprite!.Name);
        // The music icon is checked as well as the silence, so the settings screen has to agree
        // with what is heard.
        Assert.Equal("ui/music_off", Find("/Canvas/Settings/Card/MusicRow/Switch/MusicImg").GetComponent<Image>()!.OverrideSprite!.Name);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// One full press: down for one frame, then up, with two more frames for the game to react. The
    /// release matters because the tests call this repeatedly, and a button still down would give
    /// no new press the next time.
    /// </summary>
    void PressPause()
    {
        Host.Input.SetButton(GTGamePlayUIManager.PauseButtonName, true);
        Host.StepFrame();
        Host.Input.SetButton(GTGamePlayUIManager.PauseButtonName, false);
        Host.StepFrames(2);
    }

    /// <summary>
    /// Sends the same key in four situations: over the objective it does nothing, in play it
    /// pauses, under the advert it does nothing, and on the bare pause screen it resumes.
    /// </summary>
    [Fact]
    public void The_pause_key_pauses_play_and_resumes_it_but_not_over_the_objective_screen()
    {
        Host.Steps()
            .Step("open level 3 with its tutorials seen", () =>
            {
                // Both tutorial flags are set before the scene loads, so that no tutorial panel
                // comes between the objective and the pause key.
                Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 1);
                Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 1);
                // PrepareLevel counts from 0, so 2 opens level 3.
                SceneManager.LoadScene(GameSetup.PrepareLevel(2));
                Host.StepFrames(2);
                WaitForObjective();
            })
            .Step("press the pause key over the objective screen", PressPause)
            .Assert("the objective is still up: nothing paused", () => Assert.False(Active("/Canvas/PauseScreen")))
            .Step("confirm the objective", () => Click("/Canvas/ObjectiveScreen/Card/OKButton"), then: 0.3f)
            .Step("press the pause key in play", PressPause)
            .Assert("the pause screen holds the game", () =>
            {
                Assert.True(Active("/Canvas/PauseScreen"));
                Assert.Equal(0f, Time.TimeScale);
            })
            .Step("press the pause key while the pause screen's advert is on", PressPause)
            .Assert("the game stays held", () => Assert.True(Active("/Canvas/PauseScreen")))
            .Step("close the advert and press the pause key", () =>
            {
                // The press before this one had to leave the game paused because the advert was
                // up. With the advert closed, the same key must now resume play.
                CloseInterstitialIfShown();
                PressPause();
            })
            .Assert("play resumes", () =>
            {
                Assert.False(Active("/Canvas/PauseScreen"));
                Assert.Equal(1f, Time.TimeScale);
                Assert.Empty(Errors);
            });
    }

    /// <summary>
    /// Goes through the question twice, first answering no and then yes, so that the refusal is
    /// shown to leave the game running and the menu usable.
    /// </summary>
    [Fact]
    public void Exit_asks_first_and_yes_ends_the_run_with_the_progress_on_disk()
    {
        UseFilePreferences();
        BootToMenus();
        Click("/Canvas/MainMenu/ExitBtn");
        CloseInterstitialIfShown();
        Assert.True(Active("/Canvas/Exit"));
        Click("/Canvas/Exit/Card/NoBtn");
        Assert.False(Active("/Canvas/Exit"));
        Assert.True(Active("/Canvas/MainMenu"));
        // Checked after the refusal, so that a quit asked for too early, by the exit button
        // itself, would be caught here.
        Assert.False(Application.IsQuitting);

        Click("/Canvas/MainMenu/ExitBtn");
        CloseInterstitialIfShown();
        Click("/Canvas/Exit/Card/YesBtn");
        Assert.True(Application.IsQuitting);
        // Opens a second store on the same folder, so the 500 coins must have been written to
        // disk. Asking the running game would just show what is in memory, and the default of 0
        // would reveal a missing entry.
        Assert.Equal(500, new FilePreferencesStore(DataDir).GetInt("CASH", 0));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The damaged file has to exist before the file store is set up, since that is when it is
    /// read. The test then requires a warning, a single file set aside and a game that plays
    /// normally.
    /// </summary>
    [Fact]
    public void A_corrupt_preferences_file_is_set_aside_and_the_game_starts_as_a_fresh_install()
    {
        // The text breaks off after a readable coin entry of 12. The later check for 500 shows
        // that the entry is not picked out of the damaged file.
        File.WriteAllText(Path.Combine(DataDir, "preferences.json"), "{\"CASH\": 12, garbage");
        UseFilePreferences();
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("corrupt", StringComparison.Ordinal));
        // Single fails on none as well as on two, so the file must be set aside exactly once.
        Assert.Single(Directory.GetFiles(DataDir, "preferences.json.corrupt-*"));
        BootToMenus();
        Assert.Equal(500, playerPrefz.getCash());
        PlayLevelFromMenus(1);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Level 2 is opened by a rewarded video and not by winning level 1, then actually played, so
    /// an unlock that was merely drawn on the button would not pass.
    /// </summary>
    [Fact]
    public void A_watched_video_unlocks_the_next_level_which_then_plays()
    {
        // Fetches the button at each use, so the checks before and after the video look at what
        // the scene holds at that moment.
        static Button Level2() => Find("/Canvas/LevelSelection/Buttons/Level2").GetComponent<Button>()!;
        Host.Steps()
            .Step("boot to the menus and open the level selection", () =>
            {
                BootToMenus();
                Click("/Canvas/MainMenu/PlayBtn");
                CloseInterstitialIfShown();
            })
            .Until("a rewarded video is loaded", () => ZentAdsManager.instance.isRewardedAvailable(), 15f, () => "no rewarded video loaded")
            .Assert("level 2 is locked", () => Assert.True(GTLevelSelection.IsLocked(Level2())))
            .Step("press unlock", () => Click("/Canvas/LevelSelection/UnlockBtn"))
            .Assert("the video shows", () => Assert.True(Ads.RewardedShowing))
            .Until("the video ends", () => !Ads.RewardedShowing, 60f, () => "the video never ended")
            .Step("let the level selection settle", () => Host.StepFrames(3))
            .Assert("level 2 is unlocked and shows no lock", () =>
            {
                // The same value that winning level 1 stores: index 1, which is level 2.
                Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl));
                Assert.False(GTLevelSelection.IsLocked(Level2()));
                // The lock image is checked apart from IsLocked, so the picture the player sees
                // must change along with the rule.
                Assert.False(Active("/Canvas/LevelSelection/Buttons/Level2/Lock"));
            })
            .Step("choose level 2", () => Click("/Canvas/LevelSelection/Buttons/Level2"))
            .Until("the unlocked level loads", () => Scene == "Gameplay", 20f, () => $"the unlocked level did not load: scene {Scene}")
            .Step("wait for its objective", WaitForObjective)
            .Assert("level 2 plays with its objective", () =>
            {
                Assert.Equal(1, GTSessionManager._selectedLvl);
                Assert.Equal(GTGameEconomy.ObjectiveTextsArr[1], ObjectiveText);
                Assert.Empty(Errors);
            });
    }

    /// <summary>
    /// Joins two promises of the shop: its video pays coins, and its play button starts the level
    /// it names. The level is taken from the stored progress, because the session has none to offer
    /// yet.
    /// </summary>
    [Fact]
    public void The_shop_video_pays_coins_and_its_play_button_starts_and_names_the_level_continue_starts()
    {
        int before = 0;
        Host.Steps()
            .Step("boot to the menus with two levels won", () =>
            {
                // Set before the menus open. The value 2 is the index of level 3, the highest one
                // open after two wins.
                Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, 2);
                BootToMenus();
            })
            .Assert("a new run: the session's level says nothing", () => Assert.Equal(0, GTSessionManager._selectedLvl))
            .Step("open the shop", () =>
            {
                // Read after booting and before the video, so the later comparison measures what
                // the video paid and not the starting coins.
                before = playerPrefz.getCash();
                Click("/Canvas/MainMenu/ShopBtn");
            })
            .Until("a rewarded video is loaded", () => ZentAdsManager.instance.isRewardedAvailable(), 15f, () => "no rewarded video loaded")
            .Step("watch the shop's video", () => Click("/Canvas/Shop/VideoBtn"))
            .Until("the reward screen opens", () => Active("/Canvas/Shop/RewardSuccess"), 60f, () => "no reward screen")
            .Assert("the coins are paid and shown", () =>
            {
                // The amount is left open and just has to rise; the next line then requires the
                // shop to show the new total.
                Assert.True(playerPrefz.getCash() > before);
                Assert.Contains(playerPrefz.getCash().ToString(CultureInfo.InvariantCulture), Find("/Canvas/Shop/Cash/Amount").GetComponent<Text>()!.Value, StringComparison.Ordinal);
            })
            .Step("close the reward screen", () => Click("/Canvas/Shop/RewardSuccess/Card/OkBtn"))
            .Assert("the play button names the level continue starts", () =>
            {
                Assert.False(Active("/Canvas/Shop/RewardSuccess"));
                // The session's level is still 0, which would read as level 1. The 3 therefore has
                // to come from the stored index 2, plus 1 for display.
                Assert.Equal("PLAY LEVEL 3", Find("/Canvas/Shop/PlayBtn/Text").GetComponent<Text>()!.Value);
            })
            .Step("press play", () => Click("/Canvas/Shop/PlayBtn"))
            .Until("a level loads", () => Scene == "Gameplay", 20f, () => $"the shop's play button did not start a level: scene {Scene}")
            .Step("wait for its objective", WaitForObjective)
            .Assert("it is level 3", () =>
            {
                Assert.Equal(2, GTSessionManager._selectedLvl);
                Assert.Empty(Errors);
            });
    }

    /// <summary>
    /// Uses the recall screen, which is a different screen from the one shown when a level opens,
    /// so its text is read by its own path.
    /// </summary>
    [Fact]
    public void The_goal_button_recalls_the_objective_and_crawl_and_stand_swap_the_hud_buttons()
    {
        StartLevel(5);
        Click("/Canvas/HUD/MainUI/ObjectivesButton");
        Assert.True(Active("/Canvas/ObjectivesRecallScreen"));
        Assert.Equal(0f, Time.TimeScale);
        // Level 5 has index 4 in the array of objectives.
        Assert.Equal(GTGameEconomy.ObjectiveTextsArr[4], Find("/Canvas/ObjectivesRecallScreen/Card/ObjectiveText").GetComponent<Text>()!.Value);
        Click("/Canvas/ObjectivesRecallScreen/Card/OKButton");
        Assert.False(Active("/Canvas/ObjectivesRecallScreen"));
        Assert.Equal(1f, Time.TimeScale);

        Click("/Canvas/HUD/MainUI/CrawlButton");
        Assert.True(Active("/Canvas/HUD/MainUI/StandButton"));
        Assert.False(Active("/Canvas/HUD/MainUI/CrawlButton"));
        // Jump is hidden along with the swap to the stand button and must come back on standing
        // up, so the two HUD changes are checked as a pair.
        Assert.False(Active("/Canvas/HUD/MainUI/JumpButton"));
        Click("/Canvas/HUD/MainUI/StandButton");
        Assert.True(Active("/Canvas/HUD/MainUI/CrawlButton"));
        Assert.True(Active("/Canvas/HUD/MainUI/JumpButton"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Runs the clock out twice: first in open play, then under the trap screen, where time is
    /// slowed. Retry in between shows that the full time comes back and that the words for a lost
    /// clock are not those for a catch.
    /// </summary>
    [Fact]
    public void A_level_lost_to_the_clock_says_time_is_up_retry_gives_the_full_time_and_under_the_trap_screen_it_closes_it()
    {
        GTGamePlayManager manager = null!;
        Host.Steps()
            .Step("start level 2", () => StartLevel(2))
            .Step("let the level's clock come down to 2 s, the adult out of the way", () =>
            {
                // The adult is switched off so that a catch cannot end the level before the clock
                // does.
                VELevelParameters.instance!._Enemy!.SetActive(false);
                manager = Find("/GamePlayManager").GetComponent<GTGamePlayManager>()!;
                // Writes the remaining time directly, so the test does not have to wait through
                // the level's full time.
                manager._timerCurrentValue = 2;
            })
            .Until("the level fails when the clock reaches 0", () => Active("/Canvas/LevelFailScreen"), 10f, () => $"clock at {manager._timerCurrentValue}")
            .Step("close the advert", CloseInterstitialIfShown)
            .Assert("the screen says the time ran out, not that the child was caught, with the HUD hidden as after a catch", () =>
            {
                Assert.Equal("0", GTGamePlayUIManager.instance!._timerText!.Value);
                Assert.False(Active("/Canvas/HUD/MainUI"));
                Assert.Equal(GTLevelFail.TimeUpTitle, Find("/Canvas/LevelFailScreen/Card/Title").GetComponent<Text>()!.Value);
                Assert.Equal(GTLevelFail.TimeUpHint, Find("/Canvas/LevelFailScreen/Card/Hint").GetComponent<Text>()!.Value);
                Assert.False(Active("/Canvas/CaughtBanner"));
            })
            .Step("press retry", () => Click("/Canvas/LevelFailScreen/Card/RetryButton"))
            .Until("the level opens again at its objective", () => Scene == "Gameplay" && Active("/Canvas/ObjectiveScreen"), 20f, () => $"scene {Scene}")
            .Assert("level 2 again with its full time", () =>
            {
                Assert.Equal(1, GTSessionManager._selectedLvl);
                // Read while the objective is still up and compared exactly, so the clock may not
                // have lost even one second before play starts.
                Assert.Equal(GTGameEconomy.LevelsTimeArr[1], Find("/GamePlayManager").GetComponent<GTGamePlayManager>()!._timerCurrentValue);
            })
            .Step("confirm the objective, leave the clock one second and open the trap screen", () =>
            {
                Click("/Canvas/ObjectiveScreen/Card/OKButton");
                Host.Advance(0.5f);
                // Retry loaded the level anew and the adult with it, so it has to be switched off
                // again; the manager is fetched again for the same reason.
                VELevelParameters.instance!._Enemy!.SetActive(false);
                manager = Find("/GamePlayManager").GetComponent<GTGamePlayManager>()!;
                // At a time scale of 0.01 one game second lasts 1 / 0.01 = 100 unscaled seconds.
                // That is why this starts at 1 and why the wait below allows 200.
                manager._timerCurrentValue = 1;
                Click("/Canvas/HUD/MainUI/TrapButton");
            })
            .Assert("the trap screen slows the game", () => Assert.Equal(0.01f, Time.TimeScale))
            .Until("the slowed clock runs out", () => Active("/Canvas/LevelFailScreen"), 200f, () => $"clock at {manager._timerCurrentValue}")
            .Step("close the advert", CloseInterstitialIfShown)
            .Assert("the trap screen is taken down with the level and nothing was logged as an error", () =>
            {
                Assert.False(Active("/Canvas/TrapSelection"));
                Assert.Equal(GTLevelFail.TimeUpTitle, Find("/Canvas/LevelFailScreen/Card/Title").GetComponent<Text>()!.Value);
                // The trap screen's 0.01 would fail this limit, so the fail screen must have put
                // its own hold in place of the slowdown.
                Assert.True(Time.TimeScale < 0.001f);
                Assert.Empty(Errors);
            });
    }

    /// <summary>
    /// The reward is changed on the scene's component to a number of the test's choosing, so a
    /// payment or a text with a fixed amount in it would be found out.
    /// </summary>
    [Fact]
    public void The_complete_screen_pays_and_names_the_reward_the_scene_gives_it()
    {
        Host.Steps()
            .Step("start level 2 with 40 coins and a reward of 250 on the complete screen", () =>
            {
                StartLevel(2);
                // Set after the level has started, so that the sum at the end depends on this
                // number alone: 40 + 250 = 290.
                playerPrefz.setCash(40);
                GTGamePlayUIManager.instance!._LevelCompltScreen!.GetComponent<GTLevelComplete>()!.levelCompleteReward = 250;
                VELevelParameters.instance!._Enemy!.SetActive(false);
            })
            .Step("put the child on the goal", () =>
            {
                var goal = VELevelParameters.instance!._destinationPoint!;
                // The goal may still be inactive at the start of the level, and an inactive one
                // could not be reached, so it is switched on before the child is put on it.
                goal.SetActive(true);
                Child.Transform.Position = goal.Transform.Position;
                Physics.SyncTransforms();
            })
            .Until("the level completes", () => Active("/Canvas/LevelCompleteScreen"), 20f, () => $"child at {Child.Transform.Position}")
            .Step("close the advert", CloseInterstitialIfShown)
            .Assert("the 250 coins are paid once and the screen names them", () =>
            {
                // Paid twice, the total would be 40 + 250 + 250 = 540, so the exact sum also
                // proves a single payment.
                Assert.Equal(290, playerPrefz.getCash());
                Assert.Equal("+250 coins", Find("/Canvas/LevelCompleteScreen/Card/Reward").GetComponent<Text>()!.Value);
            });
    }

    /// <summary>
    /// Covers the end of the list of levels, where there is no following level to unlock, offer or
    /// name. It then goes on through the menus to see that they too cope with the last index.
    /// </summary>
    [Fact]
    public void The_last_level_ends_with_no_next_and_its_own_words_and_menu_leads_to_every_level_open()
    {
        Host.Steps()
            .Step("start the last level with the one before it done", () =>
            {
                // Index 14 is level 15, which is open once level 14 has been won.
                Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, 14);
                StartLevel(15);
            })
            .Step("put the child on the goal", () =>
            {
                var goal = VELevelParameters.instance!._destinationPoint!;
                goal.SetActive(true);
                Child.Transform.Position = goal.Transform.Position;
                Physics.SyncTransforms();
            })
            .Until("the level completes", () => Active("/Canvas/LevelCompleteScreen"), 40f, () => $"reaching the last goal did not complete the level: child at {Child.Transform.Position}")
            .Step("close the advert", CloseInterstitialIfShown)
            .Assert("nothing more unlocks, there is no next and the screen has the last level's words", () =>
            {
                // Stays at 14: finishing level 15 must not store 15, which would point past the
                // last level.
                Assert.Equal(14, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl));
                Assert.False(Active("/Canvas/LevelCompleteScreen/Card/NextButton"));
                Assert.Equal(GTLevelComplete.LastLevelText, Find("/Canvas/LevelCompleteScreen/Card/Hint").GetComponent<Text>()!.Value);
            })
            .Assert("REPLAY and MENU stand in the middle of the card, no hole where NEXT was", () =>
            {
                var card = RectTransform.Of(Find("/Canvas/LevelCompleteScreen/Card")).ScreenRect;
                var replay = RectTransform.Of(Find("/Canvas/LevelCompleteScreen/Card/ReplayButton")).ScreenRect;
                var menu = RectTransform.Of(Find("/Canvas/LevelCompleteScreen/Card/MenuButton")).ScreenRect;
                // Compares the middle of the pair, from the left edge of REPLAY to the right edge
                // of MENU, with the middle of the card, allowing one unit either way. With a card
                // from 100 to 500 and the buttons from 180 to 420, both middles are 300 and the
                // difference is 0.
                Assert.InRange((replay.X + menu.XMax) / 2 - (card.X + card.XMax) / 2, -1f, 1f);
                // Being centred as a pair does not keep the buttons apart, so a gap of at least 12
                // is required too. It also fixes the order, with REPLAY on the left.
                Assert.True(menu.X - replay.XMax >= 12f, $"REPLAY {replay} and MENU {menu} touch");
            })
            .Step("press menu and close the advert", () =>
            {
                Click("/Canvas/LevelCompleteScreen/Card/MenuButton");
                CloseInterstitialIfShown();
            })
            .Until("the main menu opens", () => Scene == "Menus" && Active("/Canvas/MainMenu"), 20f, () => $"menu after the last level did not lead to the menus: scene {Scene}")
            .Assert("continue names the last level", () => Assert.Equal("LEVEL 15", Find("/Canvas/MainMenu/ContinueBtn/Level").GetComponent<Text>()!.Value))
            .Step("open the level selection", () =>
            {
                Click("/Canvas/MainMenu/PlayBtn");
                CloseInterstitialIfShown();
            })
            .Assert("every level is open and no video is offered", () =>
            {
                Assert.False(Active("/Canvas/LevelSelection/UnlockBtn"), "a video offered to unlock with every level open");
                // The last button is the one tested, since it is the last to open.
                Assert.False(GTLevelSelection.IsLocked(Find("/Canvas/LevelSelection/Buttons/Level15").GetComponent<Button>()!));
            })
            .Step("choose level 15", () => Click("/Canvas/LevelSelection/Buttons/Level15"))
            .Until("the level loads", () => Scene == "Gameplay", 20f, () => $"scene {Scene}")
            .Step("wait for its objective", WaitForObjective)
            .Assert("level 15 plays again without errors", () =>
            {
                Assert.Equal(14, GTSessionManager._selectedLvl);
                Assert.Empty(Errors);
            });
    }

    /// <summary>
    /// Follows one sound manager through menus, a level and back to the menus, because each change
    /// of scene is a point where music could be started again in spite of the setting.
    /// </summary>
    [Fact]
    public void Music_switched_off_stays_off_through_a_level_and_comes_back_when_switched_on()
    {
        BootToMenus();
        Click("/Canvas/MainMenu/SettingsBtn");
        CloseInterstitialIfShown();
        Click("/Canvas/Settings/Card/MusicRow/Switch");
        Click("/Canvas/Settings/Card/BackBtn");
        // Kept for the whole test, so the later checks ask the very manager that was switched off.
        var sound = GTSoundManager.instance_!;
        Assert.False(sound._audioSource!.IsPlaying);

        PlayLevelFromMenus(1);
        Click("/Canvas/ObjectiveScreen/Card/OKButton");
        Host.Advance(1f);
        // Needed for the next check to mean anything: if the level had brought its own manager,
        // the silence of the old one would prove nothing.
        Assert.Same(sound, GTSoundManager.instance_);
        Assert.False(sound._audioSource!.IsPlaying, "gameplay music plays although the music is off");

        Click("/Canvas/HUD/MainUI/PauseButton");
        CloseInterstitialIfShown();
        Click("/Canvas/PauseScreen/Card/MenuButton");
        Assert.True(Host.AdvanceUntil(() => Scene == "Menus" && Active("/Canvas/MainMenu"), 20f));
        Assert.False(sound._audioSource!.IsPlaying, "menu music plays although the music is off");
        Click("/Canvas/MainMenu/SettingsBtn");
        CloseInterstitialIfShown();
        // The same switch that turned the music off; a second click turns it on again, and the
        // music must start at once without a change of scene.
        Click("/Canvas/Settings/Card/MusicRow/Switch");
        Assert.True(sound._audioSource!.IsPlaying);
        Assert.NotNull(sound._audioSource.Clip);
        // It has to be the menu's own clip, since the gameplay clip might still be loaded from the
        // level just left.
        Assert.Same(sound.MMMusic, sound._audioSource.Clip);
        Assert.Empty(Errors);
    }
}
