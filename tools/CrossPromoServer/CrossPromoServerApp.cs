using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace CrossPromoServer;

/// <summary>
/// The local cross-promotion server. Everything lives under "/CrossPromotion/":
/// "GroupsController.php?unique_identifier=ID" answers the app's group name as plain text,
/// "EnableController.php?unique_identifier=ID" answers its switch text ("1" = on),
/// "MoreApps.json" is the list document from the root folder and "Icons/NAME.png" the icons beside it.
/// Paths are matched exactly, case included, like the files of a plain web server.
/// </summary>
public static partial class CrossPromoServerApp
{
    public const string BasePath = "/CrossPromotion/";
    public const string GroupsScript = BasePath + "GroupsController.php";
    public const string EnableScript = BasePath + "EnableController.php";
    public const string ListDocument = BasePath + "MoreApps.json";
    public const string IconsPath = BasePath + "Icons/";
    public const string IdentifierKey = "unique_identifier";

    /// <summary>Starts the server in this process and returns once it listens.</summary>
    /// <param name="root">Folder with MoreApps.json and Icons/; missing icons are drawn into Icons/ first.</param>
    /// <param name="config">JSON file with each app's group and switch (see <see cref="CrossPromoConfig"/>).</param>
    /// <param name="urls">Where to listen, e.g. "http://127.0.0.1:0" for a free port.</param>
    /// <param name="hostile">How the list and the icons misbehave (see <see cref="HostileMode"/>); changeable later.</param>
#pragma warning disable CA2000 // handed to the caller, who disposes it
    public static RunningCrossPromoServer Start(string root, string config, string urls = "http://127.0.0.1:0", HostileMode hostile = HostileMode.None) =>
        StartAsync(root, config, urls, hostile: hostile).GetAwaiter().GetResult();
#pragma warning restore CA2000

    public static async Task<RunningCrossPromoServer> StartAsync(string root, string config, string urls = "http://127.0.0.1:0", bool asConsoleProgram = false,
        HostileMode hostile = HostileMode.None)
    {
        root = Path.GetFullPath(root);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"root folder '{root}' does not exist");
        var answers = CrossPromoConfig.Load(config);
        var generated = EnsureIcons(root);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = ["--urls", urls], ContentRootPath = root });
        builder.Logging.ClearProviders();
        if (asConsoleProgram) builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        // Inside another process (tests, the game's tools) the host must not take over Ctrl+C and SIGTERM.
        else builder.Services.AddSingleton<IHostLifetime, InProcessLifetime>();
        var app = builder.Build();

        var requests = new ConcurrentQueue<string>();
        var hostileAnswers = new HostileAnswers(hostile);
        app.Run(context => Answer(context, root, answers, hostileAnswers, requests));

        await app.StartAsync(CancellationToken.None).ConfigureAwait(false);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses
            ?? throw new InvalidOperationException("the server reports no address");
        string address = addresses.FirstOrDefault(a => a.StartsWith("http://", StringComparison.OrdinalIgnoreCase)) ?? addresses.First();
        return new RunningCrossPromoServer(app, address.TrimEnd('/') + "/", root, requests, generated, hostileAnswers);
    }

    static async Task Answer(HttpContext context, string root, CrossPromoConfig answers, HostileAnswers hostile, ConcurrentQueue<string> requests)
    {
        var request = context.Request;
        requests.Enqueue(context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? request.Path + request.QueryString);
        var response = context.Response;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return;
        }

        string path = request.Path.Value ?? "";
        switch (path)
        {
            case GroupsScript:
            case EnableScript:
            {
                string? identifier = request.Query[IdentifierKey].FirstOrDefault();
                if (identifier == null)
                {
                    await Text(response, StatusCodes.Status400BadRequest, $"missing {IdentifierKey}");
                    return;
                }
                var answer = answers.Find(identifier);
                if (path == GroupsScript)
                {
                    if (answer == null) await Text(response, StatusCodes.Status404NotFound, "unknown application identifier");
                    else await Text(response, StatusCodes.Status200OK, answer.Group);
                }
                else
                {
                    await Text(response, StatusCodes.Status200OK, answer?.Enabled ?? "0");
                }
                return;
            }
            case ListDocument:
                if (await hostile.TryAnswerList(context)) return;
                await SendFile(response, Path.Combine(root, "MoreApps.json"), "application/json");
                return;
        }

        if (path.StartsWith(IconsPath, StringComparison.Ordinal))
        {
            string name = path[IconsPath.Length..];
            if (IsSafeIconName(name))
            {
                if (await hostile.TryAnswerIcon(context)) return;
                await SendFile(response, Path.Combine(root, "Icons", name), "image/png");
                return;
            }
        }
        await Text(response, StatusCodes.Status404NotFound, "not found");
    }

    static Task Text(HttpResponse response, int status, string text)
    {
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        byte[] body = Encoding.UTF8.GetBytes(text);
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body, response.HttpContext.RequestAborted).AsTask();
    }

    static async Task SendFile(HttpResponse response, string file, string contentType)
    {
        byte[] body;
        try { body = await File.ReadAllBytesAsync(file, response.HttpContext.RequestAborted); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            await Text(response, StatusCodes.Status404NotFound, "not found");
            return;
        }
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body, response.HttpContext.RequestAborted);
    }

    /// <summary>An icon file name made of an identifier and ".png": letters, digits, '.', '_', '-', nothing that climbs folders.</summary>
    public static bool IsSafeIconName(string name) =>
        name.EndsWith(".png", StringComparison.Ordinal) && IsSafeIdentifier(name[..^4]);

    public static bool IsSafeIdentifier(string identifier) =>
        identifier.Length is > 0 and <= 200 && SafeIdentifier().IsMatch(identifier) && !identifier.Contains("..", StringComparison.Ordinal);

    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9._-]*$", RegexOptions.None, matchTimeoutMilliseconds: 1000)]
    private static partial Regex SafeIdentifier();

    /// <summary>Draws the icon of every identifier listed in MoreApps.json that has none yet; returns the files written.</summary>
    public static IReadOnlyList<string> EnsureIcons(string root)
    {
        string list = Path.Combine(root, "MoreApps.json");
        if (!File.Exists(list)) return [];
        var identifiers = new SortedSet<string>(StringComparer.Ordinal);
        using (var doc = JsonDocument.Parse(File.ReadAllText(list)))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return [];
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.Array) continue;
                foreach (var entry in member.Value.EnumerateArray())
                {
                    if (entry.ValueKind == JsonValueKind.String && IsSafeIdentifier(entry.GetString()!))
                        identifiers.Add(entry.GetString()!);
                }
            }
        }

        string icons = Path.Combine(root, "Icons");
        var written = new List<string>();
        foreach (string identifier in identifiers)
        {
            string file = Path.Combine(icons, identifier + ".png");
            if (File.Exists(file)) continue;
            Directory.CreateDirectory(icons);
            File.WriteAllBytes(file, IconPainter.Paint(identifier));
            written.Add(file);
        }
        return written;
    }
}

sealed class InProcessLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

/// <summary>A started server; dispose to stop it.</summary>
public sealed class RunningCrossPromoServer : IDisposable, IAsyncDisposable
{
    readonly WebApplication app;
    readonly ConcurrentQueue<string> requests;
    readonly HostileAnswers hostile;
    int disposed;

    internal RunningCrossPromoServer(WebApplication app, string baseAddress, string root, ConcurrentQueue<string> requests, IReadOnlyList<string> generatedIcons,
        HostileAnswers hostile)
    {
        this.app = app;
        this.requests = requests;
        this.hostile = hostile;
        BaseAddress = baseAddress;
        Root = root;
        GeneratedIcons = generatedIcons;
    }

    /// <summary>Scheme, host and port with a final '/', e.g. "http://127.0.0.1:41234/".</summary>
    public string BaseAddress { get; }
    /// <summary>The prefix of every request: <see cref="BaseAddress"/> + "CrossPromotion/".</summary>
    public string CrossPromotionUrl => BaseAddress + CrossPromoServerApp.BasePath.TrimStart('/');
    public string Root { get; }
    /// <summary>Icon files drawn at start because they were missing.</summary>
    public IReadOnlyList<string> GeneratedIcons { get; }
    /// <summary>Every request received so far, path and query exactly as sent, in arrival order.</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    /// <summary>How the list and the icons misbehave from the next request on.</summary>
    public HostileMode Hostile { get => hostile.Mode; set => hostile.Mode = value; }

    /// <summary>Completes when the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync(CancellationToken.None);

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        await app.StopAsync(CancellationToken.None).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}
