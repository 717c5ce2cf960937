namespace HushHouse.Engine;

/// <summary>Opens nothing and keeps every URL it was given; tests put it in <see cref="Application.UrlOpener"/>.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly Lock gate = new();
    readonly List<string> opened = new();

    public IReadOnlyList<string> Opened { get { lock (gate) return opened.ToArray(); } }

    public void Open(string url) { lock (gate) opened.Add(url); }

    public void Clear() { lock (gate) opened.Clear(); }
}
