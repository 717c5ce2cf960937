using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The objectives recall screen, opened from the HUD during play.</summary>
public sealed class ObjectivesBtnScreen : Behaviour
{
    [Required] public Text? _ObjectiveTxt;

    protected override void Start()
    {
        if (_ObjectiveTxt is not null) _ObjectiveTxt.Value = ObjectiveText(GTSessionManager._selectedLvl);
    }

    /// <summary>Bound in the scene to the screen's OK button: back to play.</summary>
    public void ObjectivesOkBtnClicked()
    {
        Time.TimeScale = 1f;
        GTSoundManager.instance_?.PlayMusic(GTSoundManager.SoundName.BTNClickSFX);
        GameObject.SetActive(false);
    }

    /// <summary>The objective of a 0-based level; empty (and logged) outside the table.</summary>
    public static string ObjectiveText(int level)
    {
        var texts = GTGameEconomy.ObjectiveTextsArr;
        if (level >= 0 && level < texts.Length) return texts[level];
        Log.Error($"no objective for level index {level}");
        return "";
    }
}
