namespace HushHouse.Engine;

/// <summary>The pointer's view of the UI: the element last pressed (selected) and whether the pointer is over any.</summary>
public sealed class EventSystem
{
    GameObject? selected;

    internal EventSystem() { }

    /// <summary>The event system of the running engine.</summary>
    public static EventSystem Current => UiSystem.Require().EventSystem;

    /// <summary>
    /// The element last pressed: an interactable button becomes selected when the pointer goes down on it (so
    /// its click handlers can read it); a press anywhere else clears the selection.
    /// </summary>
    public GameObject? CurrentSelectedGameObject => selected is { IsDestroyed: false } ? selected : null;

    public void SetSelectedGameObject(GameObject? go) => selected = go;

    /// <summary>True when the pointer is over a raycast-target graphic of an enabled canvas (as of this frame's UI pass).</summary>
    public bool IsPointerOverUI { get; internal set; }

    /// <summary>The object of the topmost raycast-target graphic under the pointer.</summary>
    public GameObject? HoveredGameObject { get; internal set; }
}
