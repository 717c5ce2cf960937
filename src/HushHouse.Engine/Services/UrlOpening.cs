namespace HushHouse.Engine;

/// <summary>How the hand-over of a URL went: still running, taken by a program, or not opened at all.</summary>
public enum UrlOpeningState { Pending, Opened, Failed }

/// <summary>
/// The outcome of <see cref="Application.OpenURL"/>: the system's handler may take a moment to say whether any
/// program took the URL (a mailto link on a desktop without a mail program), so the game asks again each frame.
/// </summary>
public sealed class UrlOpening
{
    int state;

    public UrlOpening(UrlOpeningState initial = UrlOpeningState.Pending) => state = (int)initial;

    public UrlOpeningState State => (UrlOpeningState)Volatile.Read(ref state);

    public static UrlOpening Done(bool opened) => new(opened ? UrlOpeningState.Opened : UrlOpeningState.Failed);

    /// <summary>Settles a pending opening once (a later call changes nothing); safe from any thread.</summary>
    public void Settle(bool opened) => Interlocked.CompareExchange(ref state, (int)(opened ? UrlOpeningState.Opened : UrlOpeningState.Failed), (int)UrlOpeningState.Pending);
}
