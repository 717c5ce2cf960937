namespace HushHouse.Engine;

/// <summary>A list of listeners called in the order they were added; one failing listener does not stop the rest.</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the last registration of that listener, if any.</summary>
    public void RemoveListener(Action listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener registered when the call starts; exceptions are logged.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var listener in listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Log.Error($"click listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
