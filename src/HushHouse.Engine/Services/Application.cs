namespace HushHouse.Engine;

/// <summary>What the game knows of the application around it: its identifier, the platform, quitting, opening links.</summary>
public static partial class Application
{
    static ProductIdentity product = ProductIdentity.Unnamed;

    /// <summary>The product the engine runs, as the host names it once at start-up (the game's identity).</summary>
    public static ProductIdentity Product
    {
        get => product;
        set => product = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The product's own identifier, which every run starts with.</summary>
    public static string DefaultIdentifier => product.Identifier;

    static readonly RunLocal<string> identifierOfRun = new(() => product.Identifier);
    static readonly RunLocal<IUrlOpener> urlOpenerOfRun = new(() => new SystemUrlOpener());
    static readonly RunLocal<Action<string>?> clipboardOfRun = new();

    /// <summary>Puts text on the system's clipboard where the host gave one (<see cref="ClipboardWriter"/>); false where there is none.</summary>
    public static bool CopyToClipboard(string text)
    {
        if (clipboardOfRun.Value is not { } write) return false;
        try { write(text); return true; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"could not copy to the clipboard: {e.Message}");
            return false;
        }
    }

    /// <summary>The host's clipboard: set by a desktop host, null headless.</summary>
    public static Action<string>? ClipboardWriter { get => clipboardOfRun.Value; set => clipboardOfRun.Value = value; }

    /// <summary>The application's store identifier, as in "market://details?id=" links: the product's, unless the host sets another for the run.</summary>
    public static string Identifier
    {
        get => identifierOfRun.Value;
        set => identifierOfRun.Value = string.IsNullOrWhiteSpace(value) ? throw new ArgumentException("The application identifier cannot be empty.", nameof(value)) : value;
    }

    public static RuntimePlatform Platform { get; } =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>True while an engine run exists.</summary>
    public static bool IsPlaying => EngineRuntime.Current != null;

    static readonly RunLocal<bool> quitWithoutRuntimeOfRun = new();

    /// <summary>True once a quit was asked for in this run (by <see cref="Quit"/> or by the host closing); a new run starts false.</summary>
    public static bool IsQuitting => EngineRuntime.Current?.QuitRequested ?? quitWithoutRuntimeOfRun.Value;

    /// <summary>Forgets a quit asked for while no engine was running.</summary>
    internal static void ResetQuit() => quitWithoutRuntimeOfRun.Value = false;

    /// <summary>Raised by <see cref="Quit"/>, before the running engine is told to stop after this frame.</summary>
    static readonly RunLocal<Action?> quitRequestedHandlers = new();
    public static event Action? QuitRequested
    {
        add => quitRequestedHandlers.Ref += value;
        remove => quitRequestedHandlers.Ref -= value;
    }

    /// <summary>Where <see cref="OpenURL"/> sends the URLs it accepts. Tests put a <see cref="RecordingUrlOpener"/> here.</summary>
    public static IUrlOpener UrlOpener
    {
        get => urlOpenerOfRun.Value;
        set => urlOpenerOfRun.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Asks the engine to end the run: <see cref="QuitRequested"/> is raised (every listener hears it even if
    /// another one throws), then the running engine tells the behaviours and stops after this frame.
    /// </summary>
    public static void Quit()
    {
        Log.Info("Application quit requested.");
        var runtime = EngineRuntime.Current;
        if (runtime == null) quitWithoutRuntimeOfRun.Value = true;
        var handlers = quitRequestedHandlers.Value;
        if (handlers != null)
        {
            foreach (Action handler in handlers.GetInvocationList())
            {
                try { handler(); }
                catch (Exception e) { Log.Error($"A quit listener failed: {e}"); }
            }
        }
        runtime?.RequestQuit();
    }

    /// <summary>
    /// Opens an absolute http, https, mailto or market URL with the system's handler. Anything else
    /// (another scheme, a relative URL, a value that starts with '-') is refused with a warning in the log.
    /// Never throws.
    /// </summary>
    /// <returns>How it went: a refused URL or a handler that failed is <see cref="UrlOpeningState.Failed"/>, at once or a little later.</returns>
    public static UrlOpening OpenURL(string url)
    {
        string? refusal = UrlPolicy.Refusal(url);
        if (refusal != null)
        {
            Log.Warning($"Refused to open URL {Printable(url)}: {refusal}.");
            return UrlOpening.Done(false);
        }
        try { return urlOpenerOfRun.Value.Begin(url); }
        catch (Exception e)
        {
            Log.Error($"Opening URL {url} failed: {e.Message}");
            return UrlOpening.Done(false);
        }
    }

    /// <summary>The URL as it may appear in the log: quoted, control characters replaced, long values cut.</summary>
    static string Printable(string? url)
    {
        if (url == null) return "(null)";
        var chars = url.Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray();
        return "\"" + new string(chars) + (url.Length > 200 ? "...\"" : "\"");
    }
}
