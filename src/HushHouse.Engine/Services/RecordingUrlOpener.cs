namespace HushHouse.Engine;

/// <summary>Opens nothing and keeps every URL it was given; tests put it in <see cref="Application.UrlOpener"/>.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly Lock gate = new();
    readonly List<string> opened = new();

    public IReadOnlyList<string> Opened { get { lock (gate) return opened.ToArray(); } }

    public void Open(string url) { lock (gate) opened.Add(url); }

    /// <summary>Set: every URL is kept but reported as opened by no program (a desktop without a mail program).</summary>
    public bool Fails { get; set; }

    public UrlOpening Begin(string url)
    {
        Open(url);
        return UrlOpening.Done(!Fails);
    }

    public void Clear() { lock (gate) opened.Clear(); }
}
