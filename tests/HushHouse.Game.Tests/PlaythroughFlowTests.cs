/*
 * Plays the game through its real scenes by clicking buttons by path and moving the stick, and
 * checks what a player would see along with the saved preferences. Most tests go from the splash
 * to the menus and on into a level; some start a level directly to reach a catch, a pause or the
 * last goal sooner. Preferences, the time scale, the session's level and the sound manager outlive
 * a scene change, so the tests check them on both sides of one. Adverts can cover a screen and are
 * closed before the next click, and each test ends by requiring that no errors were recorded.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The game played from the splash through its screens with the pointer, as a player plays it.</summary>
public sealed class PlaythroughFlowTests : PlaythroughFixture
{
    [Fact]
    public void Fresh_install_plays_level_one_to_the_end_goes_on_to_level_two_and_pauses_back_to_the_menus()
    {
        BootToMenus();
        Assert.Equal(500, playerPrefz.getCash());
        PlayLevelFromMenus(1);
        // Levels are counted from 1 in the menus and from 0 in the arrays, the session and the
        // preferences, so level one has text 0.
        Assert.Equal(GTGameEconomy.ObjectiveTextsArr[0], Find("/Canvas/ObjectiveScreen/Card/ObjectiveText").GetComponent<Text>()!.Value);
        Click("/Canvas/ObjectiveScreen/Card/OKButton");
        Assert.False(Active("/Canvas/ObjectiveScreen"));
        Assert.Equal(1f, Time.TimeScale);
        Host.Advance(0.5f);
        Assert.True(Active("/Canvas/HUD/MainUI"));
        var music = GTSoundManager.instance_!._audioSource!;
        Assert.True(music.IsPlaying);
        Assert.NotNull(music.Clip);
        // Playing is not enough: the source must have changed from the menu's clip to the gameplay
        // one.
        Assert.Same(GTSoundManager.instance_.GPMusic, music.Clip);

        // The way to the goal is forward, which lowers Z, then left. The short stop between the
        // two lets the child come to rest before it turns.
        Stick(0, 1);
        Assert.True(Host.AdvanceUntil(() => Child.Transform.Position.Z < 2.45f, 4f), $"child stuck at {Child.Transform.Position}");
        Stick(0, 0);
        Host.Advance(0.3f);
        Stick(-1, 0);
        Assert.True(Host.AdvanceUntil(() => Active("/Canvas/LevelCompleteScreen"), 10f), $"child at {Child.Transform.Position}");
        Stick(0, 0);
        CloseInterstitialIfShown();
        Host.StepFrames(3);
        // The reward is read from the screen's component, so the cash and text checks below still
        // hold if the amount changes.
        int reward = Find("/Canvas/LevelCompleteScreen").GetComponent<GTLevelComplete>()!.levelCompleteReward;
        Assert.True(reward > 0);
        Assert.Equal(500 + reward, playerPrefz.getCash());
        Assert.Contains(reward.ToString(CultureInfo.InvariantCulture), Find("/Canvas/LevelCompleteScreen/Card/Reward").GetComponent<Text>()!.Value, StringComparison.Ordinal);
        // Finishing level one unlocks index 1, which is level two.
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl));

        Click("/Canvas/LevelCompleteScreen/Card/NextButton");
        CloseInterstitialIfShown();
        // The scene was already called Gameplay before the click, so the level and the objective
        // screen have to be checked too to know that the new level is up.
        Assert.True(Host.AdvanceUntil(() => Scene == "Gameplay" && GTSessionManager._selectedLvl == 1 && Active("/Canvas/ObjectiveScreen"), 20f),
            "level two did not open");
        Host.StepFrames(2);
        Assert.Equal(GTGameEconomy.ObjectiveTextsArr[1], Find("/Canvas/ObjectiveScreen/Card/ObjectiveText").GetComponent<Text>()!.Value);
        Assert.Equal(500 + reward, playerPrefz.getCash()); // the reward is paid once
        Click("/Canvas/ObjectiveScreen/Card/OKButton");
        Host.Advance(0.5f);
        // The running level's record must sit on the second child of Levels, so the right level
        // was opened and not only the right text shown.
        Assert.Same(Find("/Levels").Transform.GetChild(1).GameObject, VELevelParameters.instance!.GameObject);

        Click("/Canvas/HUD/MainUI/PauseButton");
        CloseInterstitialIfShown(); // the pause screen asks for an advert
        Assert.True(Active("/Canvas/PauseScreen"));
        Assert.Equal(0f, Time.TimeScale);
        Click("/Canvas/PauseScreen/Card/MenuButton");
        CloseInterstitialIfShown();
        Assert.True(Host.AdvanceUntil(() => Scene == "Menus" && Active("/Canvas/MainMenu"), 20f), "pause did not lead home");
        // The time scale is global. If the pause's 0 were carried into the menus, anything that
        // runs on scaled time there would stand still.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Caught_by_the_adult_the_level_fails_and_retry_opens_it_again()
    {
        StartLevel(2);
        var adult = VELevelParameters.instance!._Enemy!;
        Assert.True(adult.ActiveInHierarchy);
        Host.Advance(1f);
        // Placed 0.3 units in front of the adult to bring about a catch without waiting for a
        // patrol to find the child.
        Child.Transform.Position = adult.Transform.Position + adult.Transform.Forward * 0.3f;
        Physics.SyncTransforms();
        Assert.True(Host.AdvanceUntil(() => Active("/Canvas/LevelFailScreen"), 30f), "the catch did not fail the level");
        CloseInterstitialIfShown();
        // A small bound is used here, where the pause tests ask for exactly 0.
        Assert.True(Time.TimeScale < 0.001f);
        Assert.False(Active("/Canvas/LevelCompleteScreen"));
        Click("/Canvas/LevelFailScreen/Card/RetryButton");
        // The scene's name is the same before and after a retry; the objective screen is what
        // shows that the level has started over.
        Assert.True(Host.AdvanceUntil(() => Scene == "Gameplay" && Active("/Canvas/ObjectiveScreen"), 20f), "retry did not reopen the level");
        Assert.Equal(1, GTSessionManager._selectedLvl);
        Assert.Equal(GTGameEconomy.ObjectiveTextsArr[1], Find("/Canvas/ObjectiveScreen/Card/ObjectiveText").GetComponent<Text>()!.Value);
        Click("/Canvas/ObjectiveScreen/Card/OKButton");
        Host.Advance(0.5f);
        // The record is read again through the instance, because the adult fetched earlier belongs
        // to the level before the retry.
        Assert.True(VELevelParameters.instance!._Enemy!.ActiveInHierarchy);
        Assert.False(Active("/Canvas/LevelFailScreen"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_trap_bought_in_the_shop_is_in_the_level_trap_selection_and_can_be_laid()
    {
        BootToMenus();
        Click("/Canvas/MainMenu/ShopBtn");
        // One step to the right shows the second product. Its name is checked before buying, so a
        // change in the shop's order fails here and not at the counters.
        Click("/Canvas/Shop/RightBtn");
        Assert.Equal("Spilled Plate", Find("/Canvas/Shop/Product").GetComponent<Text>()!.Value);
        Click("/Canvas/Shop/BuyBtn");
        Click("/Canvas/Shop/BuyPanel/Card/YesBtn");
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYFOODTRAPSCOUNTER));
        int cash = playerPrefz.getCash();
        // The price itself is not fixed by this test, only that something was paid.
        Assert.True(cash < 500);
        Click("/Canvas/Shop/BackBtn");
        PlayLevelFromMenus(1);
        Click("/Canvas/ObjectiveScreen/Card/OKButton");
        Host.Advance(0.5f);
        // The tutorial panel is given time here instead of a click, so that it does not cover the
        // trap button.
        if (Active("/Canvas/ControlsTutorialPanel")) Host.Advance(6f);

        Click("/Canvas/HUD/MainUI/TrapButton");
        Assert.True(Active("/Canvas/TrapSelection"));
        // A fresh install already holds one of the first trap, the second is the one just bought,
        // and the third has none.
        Assert.Equal("1", Find("/Canvas/TrapSelection/Card/Trap0/Badge/Count").GetComponent<Text>()!.Value);
        Assert.Equal("1", Find("/Canvas/TrapSelection/Card/Trap1/Badge/Count").GetComponent<Text>()!.Value);
        Assert.Equal("0", Find("/Canvas/TrapSelection/Card/Trap2/Badge/Count").GetComponent<Text>()!.Value);
        if (Active("/Canvas/TrapSelectionTutorialPanel")) Click("/Canvas/TrapSelectionTutorialPanel");
        Click("/Canvas/TrapSelection/Card/Trap1");
        // Choosing the trap uses it up: the counter goes from 1 to 0, the screen closes and time
        // runs again.
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYFOODTRAPSCOUNTER));
        Assert.False(Active("/Canvas/TrapSelection"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Sound_and_music_switched_off_stay_off_after_a_restart()
    {
        // Comes before the boot, so the settings changed in this run are written to a file that a
        // later store can read.
        UseFilePreferences();
        BootToMenus();
        var music = GTSoundManager.instance_!._audioSource!;
        Assert.True(music.IsPlaying);
        Click("/Canvas/MainMenu/SettingsBtn");
        CloseInterstitialIfShown();
        Click("/Canvas/Settings/Card/SoundRow/Switch");
        Click("/Canvas/Settings/Card/MusicRow/Switch");
        // The switch must stop the music at once and not only at the next scene.
        Assert.False(music.IsPlaying);
        Assert.Equal("ui/sound_off", Find("/Canvas/Settings/Card/SoundRow/Switch/SoundImg").GetComponent<Image>()!.OverrideSprite!.Name);
        Click("/Canvas/Settings/Card/BackBtn");
        Assert.True(Active("/Canvas/MainMenu"));

        // the player quits and starts the game again: the preferences come back from the file
        Prefs.Store = new FilePreferencesStore(DataDir);
        // The fallback is 0, so a setting that never reached the file would read as not muted and
        // fail here.
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYISSOUNDMUTE, 0));
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYISMUSICMUTE, 0));
        // Destroy takes effect only once a frame has run, so the frame comes before the static
        // reference is cleared. Clearing it stands for a new process, in which no sound manager
        // exists yet.
        GameObject.Destroy(GTSoundManager.instance_!.GameObject);
        Host.StepFrame();
        GTSoundManager.instance_ = null;
        BootToMenus();
        // This is a new manager, so its silence can only come from the saved setting.
        Assert.False(GTSoundManager.instance_!._audioSource!.IsPlaying);
        Click("/Canvas/MainMenu/SettingsBtn");
        CloseInterstitialIfShown();
        Assert.Equal("ui/sound_off", Find("/Canvas/Settings/Card/SoundRow/Switch/SoundImg").GetComponent<Image>()!.OverrideSprite!.Name);
        Assert.Equal("ui/music_off", Find("/Canvas/Settings/Card/MusicRow/Switch/MusicImg").GetComponent<Image>()!.OverrideSprite!.Name);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Holds the button for one frame and releases it for two, so that the next call counts as a
    /// new press and not as the same one still held.
    /// </summary>
    void PressPause()
    {
        Host.Input.SetButton(GTGamePlayUIManager.PauseButtonName, true);
        Host.StepFrame();
        Host.Input.SetButton(GTGamePlayUIManager.PauseButtonName, false);
        Host.StepFrames(2);
    }

    [Fact]
    public void The_pause_key_pauses_play_and_resumes_it_but_not_over_the_objective_screen()
    {
        // Both flags are written before the scene loads, so that they are already in place when
        // the level starts.
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 1);
        SceneManager.LoadScene(GameSetup.PrepareLevel(2));
        Host.StepFrames(2);
        WaitForObjective();
        PressPause(); // the objective is still up: nothing to pause
        Assert.False(Active("/Canvas/PauseScreen"));
        Click("/Canvas/ObjectiveScreen/Card/OKButton");
        // Gives play a moment to start after the objective closes, since the key is meant to pause
        // only a running game.
        Host.Advance(0.3f);

        PressPause();
        Assert.True(Active("/Canvas/PauseScreen"));
        Assert.Equal(0f, Time.TimeScale);
        PressPause(); // the pause screen's advert is still on: the game stays held
        Assert.True(Active("/Canvas/PauseScreen"));
        CloseInterstitialIfShown();
        // With the advert gone, the same key that was ignored above now resumes the game.
        PressPause();
        Assert.False(Active("/Canvas/PauseScreen"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Exit_asks_first_and_yes_ends_the_run_with_the_progress_on_disk()
    {
        UseFilePreferences();
        BootToMenus();
        Click("/Canvas/MainMenu/ExitBtn");
        CloseInterstitialIfShown();
        Assert.True(Active("/Canvas/Exit"));
        // Refusing must lead back to the menu and leave the run going, which is why the quit flag
        // is checked before the exit is asked for again.
        Click("/Canvas/Exit/Card/NoBtn");
        Assert.False(Active("/Canvas/Exit"));
        Assert.True(Active("/Canvas/MainMenu"));
        Assert.False(Application.IsQuitting);

        Click("/Canvas/MainMenu/ExitBtn");
        CloseInterstitialIfShown();
        Click("/Canvas/Exit/Card/YesBtn");
        Assert.True(Application.IsQuitting);
        // A new store on the same folder reads what is really on disk. The fallback of 0 would
        // show a missing save, while 500 is the cash of a fresh install.
        Assert.Equal(500, new FilePreferencesStore(DataDir).GetInt("CASH", 0));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_corrupt_preferences_file_is_set_aside_and_the_game_starts_as_a_fresh_install()
    {
        // The text begins with a readable cash entry and then breaks off. A loader that kept what
        // it could would start with 12 coins and not the 500 expected below.
        File.WriteAllText(Path.Combine(DataDir, "preferences.json"), "{\"CASH\": 12, garbage");
        UseFilePreferences();
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("corrupt", StringComparison.Ordinal));
        // The damaged file must be kept under a new name, exactly once, and not deleted.
        Assert.Single(Directory.GetFiles(DataDir, "preferences.json.corrupt-*"));
        BootToMenus();
        Assert.Equal(500, playerPrefz.getCash());
        PlayLevelFromMenus(1);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_watched_video_unlocks_the_next_level_which_then_plays()
    {
        BootToMenus();
        Click("/Canvas/MainMenu/PlayBtn");
        CloseInterstitialIfShown();
        // A video takes time to load, and the unlock button can show one only when it is ready.
        Assert.True(Host.AdvanceUntil(ZentAdsManager.instance.isRewardedAvailable, 15f), "no rewarded video loaded");
        // Checked first, so that the same check after the video proves that the video did the
        // unlocking.
        Assert.True(GTLevelSelection.IsLocked(Find("/Canvas/LevelSelection/Buttons/Level2").GetComponent<Button>()!));
        Click("/Canvas/LevelSelection/UnlockBtn");
        Assert.True(Ads.RewardedShowing);
        Assert.True(Host.AdvanceUntil(() => !Ads.RewardedShowing, 60f), "the video never ended");
        // A few frames pass between the end of the video and the checks, so the reward can be
        // handed out and the buttons redrawn.
        Host.StepFrames(3);
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl));
        Assert.False(GTLevelSelection.IsLocked(Find("/Canvas/LevelSelection/Buttons/Level2").GetComponent<Button>()!));
        // The picture of the lock is separate from the locked state and has to go as well.
        Assert.False(Active("/Canvas/LevelSelection/Buttons/Level2/Lock"));
        Click("/Canvas/LevelSelection/Buttons/Level2");
        Assert.True(Host.AdvanceUntil(() => Scene == "Gameplay", 20f), "the unlocked level did not load");
        WaitForObjective();
        Assert.Equal(1, GTSessionManager._selectedLvl);
        Assert.Equal(GTGameEconomy.ObjectiveTextsArr[1], Find("/Canvas/ObjectiveScreen/Card/ObjectiveText").GetComponent<Text>()!.Value);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_shop_video_pays_coins_and_its_play_button_starts_and_names_the_level_continue_starts()
    {
        // Index 2 is the highest level open, which the shop's play button has to show as level 3.
        Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, 2);
        BootToMenus();
        Assert.Equal(0, GTSessionManager._selectedLvl); // a new run: the session's level says nothing
        int before = playerPrefz.getCash();
        Click("/Canvas/MainMenu/ShopBtn");
        Assert.True(Host.AdvanceUntil(ZentAdsManager.instance.isRewardedAvailable, 15f), "no rewarded video loaded");
        Click("/Canvas/Shop/VideoBtn");
        // The wait covers the whole video, as the reward screen comes only after it.
        Assert.True(Host.AdvanceUntil(() => Active("/Canvas/Shop/RewardSuccess"), 60f), "no reward screen");
        Assert.True(playerPrefz.getCash() > before);
        // The coins must show in the shop straight away, without leaving and opening it again.
        Assert.Contains(playerPrefz.getCash().ToString(CultureInfo.InvariantCulture), Find("/Canvas/Shop/Cash/Amount").GetComponent<Text>()!.Value, StringComparison.Ordinal);
        Click("/Canvas/Shop/RewardSuccess/Card/OkBtn");
        Assert.False(Active("/Canvas/Shop/RewardSuccess"));
        Assert.Equal("PLAY LEVEL 3", Find("/Canvas/Shop/PlayBtn/Text").GetComponent<Text>()!.Value);
        Click("/Canvas/Shop/PlayBtn");
        Assert.True(Host.AdvanceUntil(() => Scene == "Gameplay", 20f), "the shop's play button did not start a level");
        WaitForObjective();
        Assert.Equal(2, GTSessionManager._selectedLvl);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_goal_button_recalls_the_objective_and_crawl_and_stand_swap_the_hud_buttons()
    {
        StartLevel(5);
        Click("/Canvas/HUD/MainUI/ObjectivesButton");
        Assert.True(Active("/Canvas/ObjectivesRecallScreen"));
        Assert.Equal(0f, Time.TimeScale);
        // Level 5 has the text at index 4.
        Assert.Equal(GTGameEconomy.ObjectiveTextsArr[4], Find("/Canvas/ObjectivesRecallScreen/Card/ObjectiveText").GetComponent<Text>()!.Value);
        Click("/Canvas/ObjectivesRecallScreen/Card/OKButton");
        Assert.False(Active("/Canvas/ObjectivesRecallScreen"));
        Assert.Equal(1f, Time.TimeScale);

        Click("/Canvas/HUD/MainUI/CrawlButton");
        Assert.True(Active("/Canvas/HUD/MainUI/StandButton"));
        // Crawling leaves only the stand button: a crawling child can neither crawl again nor
        // jump.
        Assert.False(Active("/Canvas/HUD/MainUI/CrawlButton"));
        Assert.False(Active("/Canvas/HUD/MainUI/JumpButton"));
        Click("/Canvas/HUD/MainUI/StandButton");
        Assert.True(Active("/Canvas/HUD/MainUI/CrawlButton"));
        Assert.True(Active("/Canvas/HUD/MainUI/JumpButton"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_last_level_ends_with_no_next_and_its_own_words_and_menu_leads_to_every_level_open()
    {
        // Index 14 is level 15, so it counts as open before it is played.
        Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, 14);
        StartLevel(15);
        var goal = VELevelParameters.instance!._destinationPoint!;
        // The goal is switched on by hand and the child is set on it, which skips whatever the
        // level asks for first and tests only how it ends.
        goal.SetActive(true);
        Child.Transform.Position = goal.Transform.Position;
        Physics.SyncTransforms();
        Assert.True(Host.AdvanceUntil(() => Active("/Canvas/LevelCompleteScreen"), 40f), "reaching the last goal did not complete the level");
        CloseInterstitialIfShown();
        // There is no level after this one, so the number must stay at 14 and not grow to 15.
        Assert.Equal(14, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl));
        Assert.False(Active("/Canvas/LevelCompleteScreen/Card/NextButton"));
        Assert.Equal(GTLevelComplete.LastLevelText, Find("/Canvas/LevelCompleteScreen/Card/Hint").GetComponent<Text>()!.Value);
        Click("/Canvas/LevelCompleteScreen/Card/MenuButton");
        CloseInterstitialIfShown();
        Assert.True(Host.AdvanceUntil(() => Scene == "Menus" && Active("/Canvas/MainMenu"), 20f), "menu after the last level did not lead to the menus");
        // With no later level to offer, the continue button must keep naming the last one.
        Assert.Equal("LEVEL 15", Find("/Canvas/MainMenu/ContinueBtn/Level").GetComponent<Text>()!.Value);
        Click("/Canvas/MainMenu/PlayBtn");
        CloseInterstitialIfShown();
        Assert.False(Active("/Canvas/LevelSelection/UnlockBtn"), "a video offered to unlock with every level open");
        Assert.False(GTLevelSelection.IsLocked(Find("/Canvas/LevelSelection/Buttons/Level15").GetComponent<Button>()!));
        Click("/Canvas/LevelSelection/Buttons/Level15");
        Assert.True(Host.AdvanceUntil(() => Scene == "Gameplay", 20f));
        WaitForObjective();
        // The last level can be chosen and opened again after it has been completed.
        Assert.Equal(14, GTSessionManager._selectedLvl);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Music_switched_off_stays_off_through_a_level_and_comes_back_when_switched_on()
    {
        BootToMenus();
        Click("/Canvas/MainMenu/SettingsBtn");
        CloseInterstitialIfShown();
        Click("/Canvas/Settings/Card/MusicRow/Switch");
        Click("/Canvas/Settings/Card/BackBtn");
        // This reference is kept for the whole test, so the checks after each scene change look at
        // the same audio source.
        var sound = GTSoundManager.instance_!;
        Assert.False(sound._audioSource!.IsPlaying);

        PlayLevelFromMenus(1);
        Click("/Canvas/ObjectiveScreen/Card/OKButton");
        Host.Advance(1f);
        // The manager has to survive the scene change. Otherwise the next check would look at a
        // source no longer in use and prove nothing.
        Assert.Same(sound, GTSoundManager.instance_);
        Assert.False(sound._audioSource!.IsPlaying, "gameplay music plays although the music is off");

        Click("/Canvas/HUD/MainUI/PauseButton");
        CloseInterstitialIfShown();
        Click("/Canvas/PauseScreen/Card/MenuButton");
        Assert.True(Host.AdvanceUntil(() => Scene == "Menus" && Active("/Canvas/MainMenu"), 20f));
        Assert.False(sound._audioSource!.IsPlaying, "menu music plays although the music is off");
        Click("/Canvas/MainMenu/SettingsBtn");
        CloseInterstitialIfShown();
        Click("/Canvas/Settings/Card/MusicRow/Switch");
        // Switching the music on must start it right there, without waiting for another scene.
        Assert.True(sound._audioSource!.IsPlaying);
        Assert.NotNull(sound._audioSource.Clip);
        // The gameplay scene was visited in between, so the source must have gone back to the
        // menu's clip even while it was silent.
        Assert.Same(sound.MMMusic, sound._audioSource.Clip);
        Assert.Empty(Errors);
    }
}
