using System.Net;
using System.Text;

namespace HushHouse.Engine;

/// <summary>
/// An HTTP GET that runs in the background from the moment it is made. Game code yields it from a timed
/// sequence (<c>yield return request;</c>) and reads <see cref="Result"/>, <see cref="Text"/> or
/// <see cref="Bytes"/> once <see cref="IsDone"/>. Nothing here ever blocks the caller.
/// </summary>
/// <remarks>
/// Limits that protect the game from a slow, hostile or broken server: one time-out for the whole exchange
/// (connecting, headers and body), a cap on the body size counted while reading, no automatic
/// decompression, at most <see cref="MaxRedirects"/> redirects followed by hand and only to http or https.
/// The outcome is published once, as one immutable record, so the main loop reads a consistent view.
/// </remarks>
#pragma warning disable CA1001 // its only disposable, the abort source, is never timed and so holds nothing to release
public sealed class WebRequest : CustomYieldInstruction
#pragma warning restore CA1001
{
    /// <summary>The most redirects one request follows; one more ends it with an error.</summary>
    public const int MaxRedirects = 3;

    static long defaultTimeoutTicks = TimeSpan.FromSeconds(15).Ticks;
    static long defaultMaxBytes = 2 * 1024 * 1024;

    /// <summary>Time-out for requests made without their own; covers the body as well as the headers.</summary>
    public static TimeSpan DefaultTimeout
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref defaultTimeoutTicks));
        set => Interlocked.Exchange(ref defaultTimeoutTicks, CheckTimeout(value).Ticks);
    }

    /// <summary>Largest body accepted by requests made without their own cap.</summary>
    public static long DefaultMaxBytes
    {
        get => Interlocked.Read(ref defaultMaxBytes);
        set => Interlocked.Exchange(ref defaultMaxBytes, CheckMaxBytes(value));
    }

    static readonly HttpClient client = CreateClient();

    sealed record Outcome(WebRequestResult Result, long ResponseCode, string? Error, byte[] Body);

    Outcome? outcome;
    string? text;
    long lastResponseCode;
    readonly CancellationTokenSource abortSource = new();
    readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The address as given.</summary>
    public string Url { get; }
    /// <summary>Time allowed for the whole exchange.</summary>
    public TimeSpan Timeout { get; }
    /// <summary>Largest body this request accepts.</summary>
    public long MaxBytes { get; }

    public bool IsDone => Volatile.Read(ref outcome) != null;
    public WebRequestResult Result => Volatile.Read(ref outcome)?.Result ?? WebRequestResult.InProgress;
    /// <summary>Why the request failed ("HTTP/1.1 404 Not Found", "Request timeout", ...); null while running or after success.</summary>
    public string? Error => Volatile.Read(ref outcome)?.Error;
    /// <summary>The HTTP status of the last answer received; 0 when none came.</summary>
    public long ResponseCode => Volatile.Read(ref outcome)?.ResponseCode ?? 0;
    /// <summary>The body as received (never decompressed); empty while running and when no body was taken.</summary>
    public byte[] Bytes => Volatile.Read(ref outcome)?.Body ?? Array.Empty<byte>();

    /// <summary>The body decoded as UTF-8 (a leading byte-order mark dropped); empty while running.</summary>
    public string Text
    {
        get
        {
            var done = Volatile.Read(ref outcome);
            if (done == null) return "";
            return text ??= DecodeUtf8(done.Body);
        }
    }

    /// <summary>Completes when the request is done. For tools and tests; game code yields the request instead.</summary>
    public Task Completion => completion.Task;

    public override bool KeepWaiting => !IsDone;

    WebRequest(string url, TimeSpan timeout, long maxBytes)
    {
        Url = url;
        Timeout = timeout;
        MaxBytes = maxBytes;
    }

    /// <summary>Starts a GET of an http or https address at once. Any other address ends the request straight away with an error.</summary>
    public static WebRequest Get(string url, TimeSpan? timeout = null, long? maxBytes = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new WebRequest(url, CheckTimeout(timeout ?? DefaultTimeout), CheckMaxBytes(maxBytes ?? DefaultMaxBytes));
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsAllowedScheme(uri))
        {
            request.Finish(new Outcome(WebRequestResult.ConnectionError, 0, "Unsupported URL", Array.Empty<byte>()));
            return request;
        }
        // not the abort token: the run itself publishes an abort as its outcome, so it must start even then
        _ = Task.Run(() => request.RunAsync(uri), CancellationToken.None);
        return request;
    }

    /// <summary>Ends the request now with the error "Request aborted"; does nothing once it is done.</summary>
    public void Abort()
    {
        if (Finish(Failure(WebRequestResult.ConnectionError, "Request aborted")))
            abortSource.Cancel();
    }

    bool Finish(Outcome done)
    {
        if (Interlocked.CompareExchange(ref outcome, done, null) != null) return false;
        completion.TrySetResult();
        return true;
    }

    Outcome Failure(WebRequestResult result, string error) =>
        new(result, Interlocked.Read(ref lastResponseCode), error, Array.Empty<byte>());

    async Task RunAsync(Uri uri)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abortSource.Token);
        limit.CancelAfter(Timeout);
        Outcome done;
        try
        {
            done = await FetchAsync(uri, limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (abortSource.IsCancellationRequested)
        {
            done = Failure(WebRequestResult.ConnectionError, "Request aborted");
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            done = Failure(WebRequestResult.ConnectionError, "Request timeout");
        }
        catch (OperationCanceledException)
        {
            // The handler's own connect time-out.
            done = Failure(WebRequestResult.ConnectionError, "Cannot connect to destination host");
        }
        catch (HttpRequestException e)
        {
            done = Failure(WebRequestResult.ConnectionError, e.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => "Cannot resolve destination host",
                HttpRequestError.ConnectionError => "Cannot connect to destination host",
                _ => e.Message,
            });
        }
        catch (IOException e)
        {
            done = Failure(WebRequestResult.ConnectionError, "Connection lost while reading the response: " + e.Message);
        }
        catch (Exception e)
        {
            done = Failure(WebRequestResult.ConnectionError, e.Message);
        }
        Finish(done);
    }

    async Task<Outcome> FetchAsync(Uri start, CancellationToken token)
    {
        Uri current = start;
        for (int redirects = 0; ; redirects++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, current);
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            long code = (long)response.StatusCode;
            Interlocked.Exchange(ref lastResponseCode, code);

            if (IsRedirect(response.StatusCode))
            {
                Uri? location = response.Headers.Location;
                if (location == null)
                    return Failure(WebRequestResult.ProtocolError, StatusLine(response) + " (redirect without a location)");
                if (!location.IsAbsoluteUri) location = new Uri(current, location);
                if (!IsAllowedScheme(location))
                    return Failure(WebRequestResult.ConnectionError, $"Redirect to a refused scheme '{location.Scheme}'");
                if (redirects >= MaxRedirects)
                    return Failure(WebRequestResult.ConnectionError, "Redirect limit exceeded");
                current = location;
                continue;
            }

            string tooLarge = $"Response body larger than {MaxBytes} bytes";
            if (response.Content.Headers.ContentLength > MaxBytes)
                return Failure(WebRequestResult.DataProcessingError, tooLarge);
            byte[]? body = await ReadCappedAsync(response.Content, token).ConfigureAwait(false);
            if (body == null)
                return Failure(WebRequestResult.DataProcessingError, tooLarge);
            if (code >= 400)
                return new Outcome(WebRequestResult.ProtocolError, code, StatusLine(response), body);
            return new Outcome(WebRequestResult.Success, code, null, body);
        }
    }

    /// <summary>Reads the body, giving up (null) as soon as it passes <see cref="MaxBytes"/>.</summary>
    async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) return buffer.ToArray();
            if (buffer.Length + read > MaxBytes) return null;
            await buffer.WriteAsync(chunk.AsMemory(0, read), token).ConfigureAwait(false);
        }
    }

    static string StatusLine(HttpResponseMessage response)
    {
        string line = $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode}";
        return string.IsNullOrEmpty(response.ReasonPhrase) ? line : line + " " + response.ReasonPhrase;
    }

    static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    static bool IsAllowedScheme(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    static string DecodeUtf8(byte[] body)
    {
        ReadOnlySpan<byte> span = body;
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    static TimeSpan CheckTimeout(TimeSpan value)
    {
        if (value <= TimeSpan.Zero || value > TimeSpan.FromHours(1))
            throw new ArgumentOutOfRangeException(nameof(value), value, "time-out must be above zero and at most one hour");
        return value;
    }

    static long CheckMaxBytes(long value)
    {
        if (value <= 0 || value > int.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(value), value, "size cap must be above zero and fit in memory");
        return value;
    }

    static HttpClient CreateClient()
    {
#pragma warning disable CA2000 // the client owns its handler and disposes it with itself
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseCookies = false,
        };
        var http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
#pragma warning restore CA2000
        http.DefaultRequestHeaders.UserAgent.ParseAdd("HushHouse/1.0");
        return http;
    }
}
