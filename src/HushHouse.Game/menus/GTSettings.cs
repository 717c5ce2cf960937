using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The settings panel: the sound and music switches with their on/off images, and the desktop options button.</summary>
public class GTSettings : Behaviour
{
    /// <summary>[0] sound on, [1] sound off, [2] music on, [3] music off.</summary>
    public Sprite[] btnImgList = Array.Empty<Sprite>();
    [Required] public Image? soundImg;
    [Required] public Image? musicImg;
    /// <summary>Opens the host's options panel; shown only where the host has one.</summary>
    public GameObject? optionsPanelButton;

    static GTSoundManager? Sound => GTSoundManager.instance_ is { IsDestroyed: false } s ? s : null;

    protected override void OnEnable()
    {
        // The switches show the stored state whenever the panel opens.
        UI_Update();
        optionsPanelButton?.SetActive(Application.HasOptionsPanel);
    }

    Sprite? ImageAt(int index) => index < btnImgList.Length ? btnImgList[index] : null;

    public void UI_Update()
    {
        if (soundImg != null) soundImg.OverrideSprite = ImageAt(GTConstants.IsSoundOn() ? 0 : 1);
        if (musicImg != null) musicImg.OverrideSprite = ImageAt(GTConstants.IsMusicOn() ? 2 : 3);
    }

    public void SoundBtnClick()
    {
        Prefs.SetInt(GTConstants.kKEYISSOUNDMUTE, GTConstants.IsSoundOn() ? 1 : 0);
        Sound?.PlayMusic(GTSoundManager.SoundName.BTNClickSFX);
        UI_Update();
    }

    public void MusicBtnClick()
    {
        // The sound manager is tested like by every other caller: a menus scene started on its own has none.
        var sound = Sound;
        if (GTConstants.IsMusicOn())
        {
            Prefs.SetInt(GTConstants.kKEYISMUSICMUTE, 1);
            sound?.StopMusic();
        }
        else
        {
            Prefs.SetInt(GTConstants.kKEYISMUSICMUTE, 0);
            sound?.PlayMusic(GTSoundManager.SoundName.MMMUSIC);
        }
        sound?.PlayMusic(GTSoundManager.SoundName.BTNClickSFX);
        UI_Update();
    }

    public void OpenOptionsPanel()
    {
        Sound?.PlayMusic(GTSoundManager.SoundName.BTNClickSFX);
        Application.OpenOptionsPanel();
    }
}
