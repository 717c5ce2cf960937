/*
 * Checks the settings panel's sound and music switches, its options button, and the store button
 * of the more-games popup. The tests build a panel from bare objects, call its click methods, and
 * read the outcome from the preferences, the override sprites, the music player or the list of
 * opened addresses. Stored preferences and static host values are set before a panel is built,
 * because the panel takes its look from them on activation. Static values are put back in a
 * finally block, as they would otherwise leak into later tests.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class MenusSettingsTests : MenusFixture
{
    /// <summary>
    /// The panel picks from this list by index: 0 and 1 are sound on and muted, 2 and 3 are music
    /// on and muted. Separate instances let Assert.Same tell which one was chosen.
    /// </summary>
    readonly Sprite[] images = Enumerable.Range(0, 4).Select(i => new Sprite(new Texture2D(1, 1), new RectF(0, 0, 1, 1), default) { Name = "img" + i }).ToArray();

    GTSettings Panel()
    {
        var go = Make("Settings");
        // The object stays inactive until its fields are filled, so activation already finds the
        // images and the button to set.
        go.SetActive(false);
        var s = go.AddComponent<GTSettings>();
        s.btnImgList = images;
        s.soundImg = Make("Sound", go).AddComponent<Image>();
        s.musicImg = Make("Music", go).AddComponent<Image>();
        s.optionsPanelButton = Make("Options", go);
        go.SetActive(true);
        Host.StepFrame();
        return s;
    }

    [Fact]
    public void Sound_switch_flips_the_key_and_the_image()
    {
        AddSoundManager();
        var s = Panel();
        Assert.Same(images[0], s.soundImg!.OverrideSprite);
        s.SoundBtnClick();
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYISSOUNDMUTE));
        Assert.Same(images[1], s.soundImg.OverrideSprite);
        s.SoundBtnClick();
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYISSOUNDMUTE));
        Assert.Same(images[0], s.soundImg.OverrideSprite);
        Assert.Same(images[2], s.musicImg!.OverrideSprite);
    }

    [Fact]
    public void Music_switch_stops_and_restarts_the_menu_music()
    {
        AddSoundManager();
        // Starting the track first gives the mute something to stop, and the second click has to
        // bring this same clip back.
        Sound.PlayMusic(GTSoundManager.SoundName.MMMUSIC);
        var s = Panel();
        s.MusicBtnClick();
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYISMUSICMUTE));
        Assert.False(Music.IsPlaying);
        Assert.Same(images[3], s.musicImg!.OverrideSprite);
        s.MusicBtnClick();
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYISMUSICMUTE));
        Assert.True(Music.IsPlaying);
        Assert.Equal("menu", Music.Clip?.Name);
        Assert.Same(images[2], s.musicImg.OverrideSprite);
    }

    [Fact]
    public void Switches_work_without_a_sound_manager_and_the_panel_shows_the_stored_state_when_opened()
    {
        // Both mutes are stored before the panel exists, so images 1 and 3 can only come from
        // reading the preferences on opening.
        Prefs.SetInt(GTConstants.kKEYISMUSICMUTE, 1);
        Prefs.SetInt(GTConstants.kKEYISSOUNDMUTE, 1);
        var s = Panel();
        Assert.Same(images[1], s.soundImg!.OverrideSprite);
        Assert.Same(images[3], s.musicImg!.OverrideSprite);
        s.MusicBtnClick();
        s.SoundBtnClick();
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYISMUSICMUTE));
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYISSOUNDMUTE));
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    sealed class FakeOptions : IOptionsPanel
    {
        public bool IsOpen { get; private set; }
        public void Open() => IsOpen = true;
    }

    [Fact]
    public void Options_button_shows_only_where_the_host_has_a_panel()
    {
        var previous = Application.OptionsPanel;
        try
        {
            Application.OptionsPanel = null;
            Assert.False(Panel().optionsPanelButton!.ActiveSelf);
            var options = new FakeOptions();
            Application.OptionsPanel = options;
            // A second panel is built because the first one was opened while the host had no
            // options panel.
            var s = Panel();
            Assert.True(s.optionsPanelButton!.ActiveSelf);
            s.OpenOptionsPanel();
            Assert.True(options.IsOpen);
        }
        finally { Application.OptionsPanel = previous; }
    }

    /// <summary>
    /// A null url stands for a platform without a developer page: the button must be hidden, and
    /// the action must open nothing even when called directly.
    /// </summary>
    [Theory]
    [InlineData(StorePlatform.Android, "https://play.google.com/store/apps/developer?id=Quiet+Mouse+Games")]
    [InlineData(StorePlatform.WebGL, "https://play.google.com/store/apps/developer?id=Quiet+Mouse+Web")]
    [InlineData(StorePlatform.IPhone, "https://apps.apple.com/us/developer/quiet-mouse-games/id1490000000")]
    [InlineData(StorePlatform.Other, null)]
    public void More_games_opens_the_developer_page_of_the_platform(StorePlatform platform, string? url)
    {
        var previous = GTMoreGames.Platform;
        try
        {
            GTMoreGames.Platform = platform;
            var popup = Make("More");
            popup.SetActive(false);
            var more = popup.AddComponent<GTMoreGames>();
            more.storeButton = Make("StoreBtn", popup);
            popup.SetActive(true);
            Host.StepFrame();
            Assert.Equal(url != null, more.storeButton.ActiveSelf);
            more.moreAppsButtonAction();
            // The whole list is compared, so an address opened twice fails as well.
            Assert.Equal(url == null ? Array.Empty<string>() : new[] { url }, Urls.Opened);
        }
        finally { GTMoreGames.Platform = previous; }
    }
}
