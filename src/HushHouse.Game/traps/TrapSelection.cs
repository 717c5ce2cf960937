using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The trap selection screen: lays a trap of the chosen kind if one is left, or says the stock is empty.</summary>
public sealed class TrapSelection : Behaviour
{
    /// <summary>The message that no trap of the chosen kind is left; inactive at first.</summary>
    [Required] public GameObject? _TrapsInventoryText;
    public GTGamePlayUIManager? _GUIManager;
    /// <summary>One stock label per kind: noise, food, injury, spell.</summary>
    public Text?[] counters = new Text?[4];

    /// <summary>Time scale while the empty-stock message shows (0.1 s of game time is 1 s of real time).</summary>
    public const float MessageTimeScale = 0.1f;

    protected override void Start()
    {
        for (int i = 0; i < 4; i++) ShowCount(i, Prefs.GetInt(TrapsImplementation.CounterKey(i), 0));
    }

    void ShowCount(int index, int value)
    {
        if (index < counters.Length && counters[index] is { IsDestroyed: false } label)
            label.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A trap button: lays a trap of kind <paramref name="index"/> (0 to 3) when one is in stock.</summary>
    public void TrapBtnClicked(int index)
    {
        if (index is >= 0 and <= 3)
        {
            string key = TrapsImplementation.CounterKey(index);
            if (Prefs.GetInt(key, 0) < 1)
            {
                StartCoroutine(EmptyStock());
            }
            else if (TrapsImplementation.instance is not { } placer)
            {
                Log.Error($"{this}: no TrapsImplementation in the scene to lay the trap");
            }
            else if (placer.TrapsInvoking(index))
            {
                ShowCount(index, Prefs.GetInt(key, 0));
                BackBtnClicked();
            }
            else
            {
                StartCoroutine(Message(TrapsImplementation.NoRoomMessage));
            }
        }
        CloseTutorial();
    }

    // The first-play trap tutorial ends with the first use of this screen. The objective screen may already have
    // stored the key, so the panels and the arrow are hidden whatever it holds.
    void CloseTutorial()
    {
        if (Prefs.GetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 0) == 0) Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 1);
        var ui = _GUIManager ?? GTGamePlayUIManager.instance;
        Hide(ui?._TrapsTutorialPanel);
        Hide(ui?._TrapSelectionTutorialPanel);
        Hide(TrapsHandler.instance?.arrow);
    }

    static void Hide(GameObject? go)
    {
        if (go is not null && !go.IsDestroyed && go.ActiveSelf) go.SetActive(false);
    }

    IEnumerator EmptyStock() => Message(null);

    // The message object shows the empty-stock wording the scene gives it, or another text for as long as it shows.
    IEnumerator Message(string? text)
    {
        StopMessage();
        Time.TimeScale = MessageTimeScale;
        if (_TrapsInventoryText is { IsDestroyed: false } shown)
        {
            if (text is not null && shown.GetComponent<Text>() is { } label)
            {
                sceneWording ??= label.Value;
                label.Value = text;
            }
            shown.SetActive(true);
        }
        yield return new WaitForSeconds(0.1f);
        StopMessage();
        Time.TimeScale = 0f;
    }

    string? sceneWording;

    void StopMessage()
    {
        if (_TrapsInventoryText is not { IsDestroyed: false } message) return;
        message.SetActive(false);
        if (sceneWording is not null && message.GetComponent<Text>() is { } label) label.Value = sceneWording;
        sceneWording = null;
    }

    /// <summary>Closes the screen and lets the game run again.</summary>
    public void BackBtnClicked()
    {
        // Leaving while the empty-stock message shows stops its sequence: take the message down with the screen.
        StopAllCoroutines();
        StopMessage();
        CloseTutorial();
        Time.TimeScale = 1f;
        GameObject.SetActive(false);
    }
}
