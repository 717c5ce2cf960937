using System.Text;

namespace CrossPromoServer;

/// <summary>How the server misbehaves on purpose, to try the game against a broken or malicious server.</summary>
public enum HostileMode
{
    /// <summary>A well-behaved server.</summary>
    None,
    /// <summary>Every icon is a decompression bomb: a 128 x 128 header whose data inflates to 1 GiB (about 1 MB sent).</summary>
    Bomb,
    /// <summary>The list is an endless stream without a length.</summary>
    Huge,
    /// <summary>The list is fine; every icon announces 256 MiB and streams zeros.</summary>
    HugeIcons,
    /// <summary>The list and the icons trickle one byte every 200 ms.</summary>
    Slow,
    /// <summary>The list is broken in turn: cut short, nested too deep, not an object, a group that is no array, bad entries, bad UTF-8.</summary>
    BadJson,
    /// <summary>The icons are broken in turn: a 100000 x 100000 header, cut short, not a PNG, empty, an unknown pixel format, no header chunk.</summary>
    BadIcons,
    /// <summary>Each list request takes the next of the modes above, and its icons follow it.</summary>
    Mixed,
}

/// <summary>
/// The hostile answers for the list document and the icons; the two query scripts still answer from the config so
/// that the game gets as far as the list. Every stream is bounded in bytes and time and stops when the client goes.
/// </summary>
public sealed class HostileAnswers
{
    /// <summary>The mode names as the command line takes them.</summary>
    public static readonly IReadOnlyDictionary<string, HostileMode> Names = new Dictionary<string, HostileMode>(StringComparer.Ordinal)
    {
        ["none"] = HostileMode.None,
        ["bomb"] = HostileMode.Bomb,
        ["huge"] = HostileMode.Huge,
        ["huge-icons"] = HostileMode.HugeIcons,
        ["slow"] = HostileMode.Slow,
        ["bad-json"] = HostileMode.BadJson,
        ["bad-icons"] = HostileMode.BadIcons,
        ["mixed"] = HostileMode.Mixed,
    };

    static readonly HostileMode[] MixedOrder = [HostileMode.Bomb, HostileMode.Huge, HostileMode.HugeIcons, HostileMode.Slow, HostileMode.BadJson, HostileMode.BadIcons];

    /// <summary>The broken list documents of <see cref="HostileMode.BadJson"/>, in the order they are sent.</summary>
    public static readonly IReadOnlyList<byte[]> BadLists =
    [
        Encoding.UTF8.GetBytes("""{ "Group1": ["com.quietmouse.atticescape", "com.quietmouse.cook"""),
        Encoding.UTF8.GetBytes("{ \"Group1\": " + new string('[', 5000) + new string(']', 5000) + " }"),
        Encoding.UTF8.GetBytes("""["Group1", "Group2", "Group3"]"""),
        Encoding.UTF8.GetBytes("""{ "Group1": "com.quietmouse.atticescape", "Group2": 7, "Group3": { "a": 1 } }"""),
        Encoding.UTF8.GetBytes("""{ "Group1": ["../../../etc/passwd", 7, null, "two words", ""], "Group2": ["<script>", "a/b"], "Group3": [true] }"""),
        [.. "{ \"Group1\": [\"com.quietmouse.atticescape\", \""u8, 0xC3, 0x28, 0xFF, .. "\"] }"u8],
    ];

    /// <summary>The broken icons of <see cref="HostileMode.BadIcons"/>, in the order they are sent.</summary>
    public static readonly IReadOnlyList<byte[]> BadIcons = BuildBadIcons();

    static readonly Lazy<byte[]> BombIcon = new(() => IconPainter.Bomb(128, 128, 1L << 30));

    /// <summary>The most a hostile stream sends, and how long it lasts at most.</summary>
    public const long StreamCapBytes = 256L << 20;
    public static readonly TimeSpan StreamCapTime = TimeSpan.FromMinutes(2);

    int listRequests, badListsSent, badIconsSent;
    HostileMode current;

    /// <summary>The mode in force; may be changed while the server runs.</summary>
    public HostileMode Mode { get; set; }

    public HostileAnswers(HostileMode mode) => Mode = mode;

    /// <summary>The mode the list request now arriving gets (in <see cref="HostileMode.Mixed"/>, the next in turn).</summary>
    HostileMode ModeForList()
    {
        int n = Interlocked.Increment(ref listRequests) - 1;
        current = Mode == HostileMode.Mixed ? MixedOrder[n % MixedOrder.Length] : Mode;
        return current;
    }

    HostileMode ModeForIcon() => Mode == HostileMode.Mixed ? current : Mode;

    /// <summary>Answers a list request in the hostile way; false when the mode leaves the list alone.</summary>
    public async Task<bool> TryAnswerList(HttpContext context)
    {
        switch (ModeForList())
        {
            case HostileMode.Huge:
                await Stream(context, "application/json", announcedLength: null, fill: (byte)'[', bytesPerWrite: 16 << 10, pause: TimeSpan.Zero);
                return true;
            case HostileMode.Slow:
                await Stream(context, "application/json", announcedLength: null, fill: (byte)' ', bytesPerWrite: 1, pause: TimeSpan.FromMilliseconds(200));
                return true;
            case HostileMode.BadJson:
                int n = Interlocked.Increment(ref badListsSent) - 1;
                await Send(context.Response, "application/json", BadLists[n % BadLists.Count]);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Answers an icon request in the hostile way; false when the mode leaves the icons alone.</summary>
    public async Task<bool> TryAnswerIcon(HttpContext context)
    {
        switch (ModeForIcon())
        {
            case HostileMode.Bomb:
                await Send(context.Response, "image/png", BombIcon.Value);
                return true;
            case HostileMode.HugeIcons:
                await Stream(context, "image/png", announcedLength: StreamCapBytes, fill: 0, bytesPerWrite: 64 << 10, pause: TimeSpan.Zero);
                return true;
            case HostileMode.Slow:
                await Stream(context, "image/png", announcedLength: null, fill: 0, bytesPerWrite: 1, pause: TimeSpan.FromMilliseconds(200));
                return true;
            case HostileMode.BadIcons:
                int n = Interlocked.Increment(ref badIconsSent) - 1;
                await Send(context.Response, "image/png", BadIcons[n % BadIcons.Count]);
                return true;
            default:
                return false;
        }
    }

    static Task Send(HttpResponse response, string contentType, byte[] body)
    {
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body, response.HttpContext.RequestAborted).AsTask();
    }

    /// <summary>Sends <paramref name="fill"/> bytes until the client leaves, the cap of bytes or time is reached.</summary>
    static async Task Stream(HttpContext context, string contentType, long? announcedLength, byte fill, int bytesPerWrite, TimeSpan pause)
    {
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = contentType;
        if (announcedLength is long length) response.ContentLength = length;
        var chunk = new byte[bytesPerWrite];
        Array.Fill(chunk, fill);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        limit.CancelAfter(StreamCapTime);
        try
        {
            await response.StartAsync(limit.Token);
            for (long sent = 0; sent + chunk.Length <= StreamCapBytes; sent += chunk.Length)
            {
                await response.Body.WriteAsync(chunk, limit.Token);
                await response.Body.FlushAsync(limit.Token);
                if (pause > TimeSpan.Zero) await Task.Delay(pause, limit.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client gave up or the bound was reached: the stream simply ends.
            context.Abort();
        }
    }

    static byte[][] BuildBadIcons()
    {
        byte[] good = IconPainter.EncodePng(4, 4, new byte[4 * 4 * 4]);
        byte[] giant = IconPainter.EncodePng(1, 1, new byte[4]);
        // Same tiny data behind a header that claims 100000 x 100000 pixels.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(giant.AsSpan(16), 100_000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(giant.AsSpan(20), 100_000);
        byte[] oddFormat = (byte[])good.Clone();
        oddFormat[24] = 3; // a bit depth no RGBA image has
        return
        [
            giant,
            good[..40],
            Encoding.UTF8.GetBytes("<html><body>Not found</body></html>"),
            [],
            oddFormat,
            [.. good[..8], .. "\0\0\0\x0DIHDX"u8, .. good[16..]],
        ];
    }
}
