namespace HushHouse.Game;

/// <summary>
/// Keeps the downloaded icons within fixed bounds, whatever the server lists: at most <see cref="MaxIcons"/>
/// entries, their PNGs at most <see cref="MaxCompressedBytes"/> together, and their decoded pixels at most
/// <see cref="MaxDecodedBytes"/> together. When a decoded icon would pass the bound, the least recently shown
/// icons that are not on screen drop their pixels (their PNG stays, to be decoded again when their turn comes).
/// </summary>
public sealed class PromoIconStore
{
    public const int MaxIcons = 64;
    public const long MaxDecodedBytes = 32L << 20;
    public const long MaxCompressedBytes = 32L << 20;

    readonly List<AppDetails> decoded = new();   // least recently shown first

    public List<AppDetails> Apps { get; } = new();

    /// <summary>The entry whose icon is on screen now; never dropped.</summary>
    public AppDetails? OnScreen { get; private set; }

    public long DecodedBytes { get; private set; }
    public long CompressedBytes { get; private set; }

    /// <summary>True while another icon may be fetched.</summary>
    public bool HasRoom => Apps.Count < MaxIcons && CompressedBytes < MaxCompressedBytes;

    /// <summary>Takes a freshly decoded entry; false (nothing kept) when its PNG would pass the bounds.</summary>
    public bool Add(AppDetails app)
    {
        if (Apps.Count >= MaxIcons || CompressedBytes + app.CompressedBytes > MaxCompressedBytes) return false;
        Apps.Add(app);
        CompressedBytes += app.CompressedBytes;
        Hold(app);
        return true;
    }

    /// <summary>Records that <paramref name="app"/>'s icon is shown now.</summary>
    public void Show(AppDetails app)
    {
        OnScreen = app;
        if (decoded.Remove(app)) decoded.Add(app);
    }

    /// <summary>Takes the pixels a background decode brought back for <paramref name="app"/>.</summary>
    public void Hold(AppDetails app)
    {
        if (app.icon == null || decoded.Contains(app)) return;
        decoded.Add(app);
        DecodedBytes += app.DecodedBytes;
        for (int i = 0; DecodedBytes > MaxDecodedBytes && i < decoded.Count;)
        {
            var old = decoded[i];
            if (ReferenceEquals(old, app) || ReferenceEquals(old, OnScreen)) { i++; continue; }
            Drop(old);
        }
    }

    void Drop(AppDetails app)
    {
        DecodedBytes -= app.DecodedBytes;
        decoded.Remove(app);
        app.icon = null;
    }
}
