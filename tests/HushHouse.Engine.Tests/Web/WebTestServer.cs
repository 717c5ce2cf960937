/*
 * Hosts a small ASP.NET Core application whose routes each produce one kind of answer: plain,
 * failing, compressed, slow, oversized, held back or redirecting. InitializeAsync maps the routes,
 * starts the server and only then fills BaseUrl, so Url gives usable addresses from that point on.
 * The gate is shared between tests and handlers: CloseGate puts a new unfinished task in place,
 * the /gate handler awaits it and OpenGate completes it. DisposeAsync opens the gate first, so
 * that a handler still waiting does not delay the shutdown.
 */
using System.IO.Compression;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace HushHouse.Engine.Tests.Web;

/// <summary>A real HTTP server on 127.0.0.1 with the answers the web request tests need.</summary>
public sealed class WebTestServer : IAsyncLifetime
{
    /// <summary>
    /// The text has characters outside ASCII, which take several bytes in UTF-8, so decoding with a
    /// wrong character set shows up.
    /// </summary>
    public const string Greeting = "héllo, wörld ✓";
    public const string GzipPlain = "this text travels gzip-encoded";

    WebApplication? app;
    /// <summary>
    /// The gate starts closed: /gate waits even if CloseGate has not been called.
    /// </summary>
    TaskCompletionSource gate = NewGate();

    public string BaseUrl { get; private set; } = "";

    public string Url(string path) => BaseUrl + path;

    /// <summary>Holds every request to /gate until <see cref="OpenGate"/>.</summary>
    public void CloseGate() => gate = NewGate();
    /// <summary>
    /// Releases the handlers that wait on the present gate; those that took an earlier one, before
    /// CloseGate replaced it, are not reached. TrySetResult lets a second call, such as the one
    /// from DisposeAsync, pass without an exception.
    /// </summary>
    public void OpenGate() => gate.TrySetResult();

    /// <summary>
    /// Asynchronous continuations keep the waiting handlers from running inside the call to
    /// OpenGate.
    /// </summary>
    static TaskCompletionSource NewGate() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static byte[] Gzip(string text)
    {
        using var output = new MemoryStream();
        // The GZipStream must be closed before ToArray, since closing writes the rest of the data
        // and the gzip trailer.
        using (var zip = new GZipStream(output, CompressionLevel.Optimal)) zip.Write(Encoding.UTF8.GetBytes(text));
        return output.ToArray();
    }

    public async Task InitializeAsync()
    {
        // Port 0 makes the system choose a free port, so parallel runs do not compete for a fixed
        // one.
        var builder = WebApplication.CreateSlimBuilder(["--urls", "http://127.0.0.1:0"]);
        builder.Logging.ClearProviders();
        app = builder.Build();

        app.MapGet("/text", () => Results.Text(Greeting, "text/plain; charset=utf-8"));
        app.MapGet("/bom", () => Results.Bytes([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("Group1")], "text/plain"));
        app.MapGet("/bytes", () => Results.Bytes(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), "application/octet-stream"));
        app.MapGet("/missing", (HttpContext c) => { c.Response.StatusCode = 404; return c.Response.WriteAsync("nothing here"); });
        app.MapGet("/broken", (HttpContext c) => { c.Response.StatusCode = 500; return c.Response.WriteAsync("oops"); });
        app.MapGet("/gzip", (HttpContext c) =>
        {
            c.Response.Headers.ContentEncoding = "gzip";
            c.Response.ContentType = "text/plain";
            return c.Response.Body.WriteAsync(Gzip(GzipPlain)).AsTask();
        });

        // size bytes of 'x'; declared=true sends a Content-Length, otherwise the body is chunked.
        app.MapGet("/sized", async (HttpContext c, int size, bool declared) =>
        {
            if (declared) c.Response.ContentLength = size;
            var block = new byte[4096];
            Array.Fill(block, (byte)'x');
            // The last block is cut to what is left: a size of 5000 is sent as 4096 and 904 bytes.
            for (int left = size; left > 0; left -= block.Length)
            {
                await c.Response.Body.WriteAsync(block.AsMemory(0, Math.Min(left, block.Length)), c.RequestAborted);
                await c.Response.Body.FlushAsync(c.RequestAborted);
            }
        });

        // Headers at once, then one byte every 100 ms for far longer than any test's time-out.
        app.MapGet("/trickle", async (HttpContext c) =>
        {
            c.Response.ContentLength = 600;
            await c.Response.StartAsync(c.RequestAborted);
            for (int i = 0; i < 600 && !c.RequestAborted.IsCancellationRequested; i++)
            {
                await c.Response.Body.WriteAsync(new byte[] { (byte)'.' }, c.RequestAborted);
                await c.Response.Body.FlushAsync(c.RequestAborted);
                await Task.Delay(100, c.RequestAborted);
            }
        });

        app.MapGet("/gate", async (HttpContext c) =>
        {
            // The wait ends with an exception after two minutes or when the client disconnects, so
            // a forgotten gate cannot hold a handler for ever.
            await gate.Task.WaitAsync(TimeSpan.FromMinutes(2), c.RequestAborted);
            await c.Response.WriteAsync("opened");
        });

        // /hop/N redirects to /hop/N-1 (relative or absolute location) and /hop/0 answers.
        app.MapGet("/hop/{n:int}", (HttpContext c, int n, int? code, bool? absolute) =>
        {
            if (n <= 0) return c.Response.WriteAsync("arrived");
            // The code and the form of the location travel along in the query, so each hop answers
            // like the first. For example /hop/2?code=307 leads to /hop/1?code=307&absolute=False.
            string next = $"/hop/{n - 1}?code={code ?? 302}&absolute={absolute ?? false}";
            if (absolute == true) next = BaseUrl + next;
            c.Response.StatusCode = code ?? 302;
            c.Response.Headers.Location = next;
            return Task.CompletedTask;
        });
        app.MapGet("/loop", (HttpContext c) => { c.Response.StatusCode = 302; c.Response.Headers.Location = "/loop"; });
        app.MapGet("/to", (HttpContext c, string target) => { c.Response.StatusCode = 302; c.Response.Headers.Location = target; });
        app.MapGet("/nowhere", (HttpContext c) => { c.Response.StatusCode = 302; });

        await app.StartAsync();
        // The real port is known only after the start. The trailing slash goes because the paths
        // given to Url begin with one.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        BaseUrl = addresses.Addresses.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        OpenGate();
        if (app != null) await app.DisposeAsync();
    }
}
