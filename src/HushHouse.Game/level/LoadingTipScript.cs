using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Shows one tip, drawn at random, each time its loading screen is shown.</summary>
public sealed class LoadingTipScript : Behaviour
{
    [Required] public Text? tipField;
    public string[] tips = Array.Empty<string>();

    protected override void OnEnable()
    {
        if (tipField is null) return;
        tipField.Value = "";
        if (tips.Length == 0)
        {
            Log.Error($"{this}: no tips to show");
            return;
        }
        tipField.Value = tips[GameRandom.Range(0, tips.Length)];
    }
}
