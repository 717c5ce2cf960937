using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// One promoted app: its store page and its icon. The downloaded PNG stays; the decoded icon may be dropped by
/// the <see cref="PromoIconStore"/> while it is not on screen and is decoded again, in the background, when its
/// turn comes back.
/// </summary>
public sealed class AppDetails
{
    public string url;
    /// <summary>The decoded icon; null while it is not held.</summary>
    public Sprite? icon;

    readonly byte[]? png;
    Task<(Sprite? Icon, string Error)>? decoding;

    public AppDetails(string url, Sprite icon)
    {
        this.url = url;
        this.icon = icon;
    }

    internal AppDetails(string url, Sprite icon, byte[] png) : this(url, icon) => this.png = png;

    /// <summary>Bytes of the downloaded PNG this entry keeps.</summary>
    public long CompressedBytes => png?.Length ?? 0;

    /// <summary>Bytes of the decoded icon while it is held.</summary>
    public long DecodedBytes => icon is { } s ? (long)s.Texture.Width * s.Texture.Height * 4 : 0;

    /// <summary>True while a background decode of the dropped icon runs.</summary>
    public bool IsDecoding => decoding is { IsCompleted: false };

    /// <summary>Starts decoding the dropped icon off the frame loop; false when there is nothing to decode it from.</summary>
    internal bool BeginDecode()
    {
        if (icon != null) return true;
        if (png == null) return false;
        decoding ??= Task.Run(() => Decode(png));
        return true;
    }

    /// <summary>The finished background decode's icon (null when it failed); call once <see cref="IsDecoding"/> is false.</summary>
    internal Sprite? TakeDecoded()
    {
        var done = decoding;
        decoding = null;
        return done is { IsCompletedSuccessfully: true } ? done.Result.Icon : null;
    }

    /// <summary>Decodes an icon, or says why it cannot; runs on a worker thread.</summary>
    internal static (Sprite? Icon, string Error) Decode(byte[] data)
    {
        if (!ImageDecoder.TryDecodePng(data, out var texture, out string error) || texture == null) return (null, error);
        return (Sprite.Create(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f)), "");
    }
}
