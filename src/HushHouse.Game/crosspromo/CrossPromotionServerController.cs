using System.Collections;
using System.Text.Json;
using System.Text.RegularExpressions;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Asks the cross-promotion server, once per run, which group this app is in and whether promotion is on;
/// if so it downloads the group's app list and one icon per app, and hands the list to the icon display
/// on the same object. Everything runs in timed sequences around background web requests, so nothing
/// waits on the frame loop; answers from the server are checked before they are used.
/// </summary>
public partial class CrossPromotionServerController : Behaviour
{
    public const string CrossPromotionPath = "CrossPromotion/";

    /// <summary>Largest icon file taken from the server.</summary>
    public const long MaxIconBytes = 2L << 20;

    /// <summary>The icons held this run, within their bounds; <see cref="CrossPromotionApps"/> is its list.</summary>
    public readonly PromoIconStore Icons = new();
    public List<AppDetails> CrossPromotionApps;
    public string googleStoreBaseURL = "https://play.google.com/store/apps/details?id=";
    public string storeBaseURL = "";
    /// <summary>Server address followed by "CrossPromotion/"; empty when no server is set for this run.</summary>
    public string baseURL = "";
    public string packagesURL = "MoreApps.json";
    public string controllerName = "GroupsController.php?unique_identifier=";
    public string controllerName2 = "EnableController.php?unique_identifier=";
    public string iconsURL = "Icons/";
    public string iconsExtention = ".png";
    public string Name1 = "Group1";
    public string Name2 = "Group2";
    public string Name3 = "Group3";
    public string? group;
    public string? IsEnabled;
    public int totalApps;
    public string DummyCheck = "";
    /// <summary>The texture of the icon being built; let go once the icons are held by <see cref="Icons"/>.</summary>
    public Texture2D? texture;

    static readonly RunLocal<bool> reportedNoServerOfRun = new();

    /// <summary>True once the exchange has ended, however it ended (for tools and tests).</summary>
    public bool Finished { get; private set; }
    /// <summary>True when the list was handed to the icon display.</summary>
    public bool HandedOver { get; private set; }

    /// <summary>Forgets that the missing server address was already reported (tests).</summary>
    public static void ResetReports() => reportedNoServerOfRun.Value = false;

    /// <summary>The base address of every request for a server address: the address with "CrossPromotion/" added unless it already ends in it.</summary>
    public static string? BaseAddressFor(string? server)
    {
        if (string.IsNullOrWhiteSpace(server)) return null;
        string s = server.Trim();
        if (!Uri.TryCreate(s, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            return null;
        }

        if (!s.EndsWith('/')) s += "/";
        if (!s.EndsWith("/" + CrossPromotionPath, StringComparison.Ordinal)) s += CrossPromotionPath;
        return s;
    }

    /// <summary>An application identifier as the server may send it: letters, digits, dots, underscores, hyphens.</summary>
    public static bool LooksLikeIdentifier(string? entry) =>
        entry is { Length: > 0 and <= 200 } && IdentifierPattern().IsMatch(entry);

    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9._-]*$", RegexOptions.None, matchTimeoutMilliseconds: 1000)]
    private static partial Regex IdentifierPattern();

    public CrossPromotionServerController() => CrossPromotionApps = Icons.Apps;

    protected override void Awake()
    {
        storeBaseURL = googleStoreBaseURL;
    }

    protected override void OnEnable()
    {
        try { GetApps(); }
        catch (Exception e) { Log.Error("Cross-promotion: " + e.Message); }
    }

    public void GetApps()
    {
        if (Finished || IsRunning) return;
        string? address = BaseAddressFor(GameSetup.Settings.CrossPromoServer);
        if (address == null)
        {
            if (!string.IsNullOrWhiteSpace(GameSetup.Settings.CrossPromoServer))
                Log.Warning($"Cross-promotion is off: the server address \"{GameSetup.Settings.CrossPromoServer}\" is not an http or https address.");
            else if (!reportedNoServerOfRun.Value)
                Log.Info("Cross-promotion is off: no server address is set.");
            reportedNoServerOfRun.Value = true;
            Finished = true;
            return;
        }
        baseURL = address;
        IsRunning = true;
        StartCoroutine(GetGroup());
    }

    bool IsRunning { get; set; }

    string EscapedIdentifier => Uri.EscapeDataString(Application.Identifier);

    public IEnumerator GetGroup()
    {
        var groupRequest = WebRequest.Get(baseURL + controllerName + EscapedIdentifier);
        yield return groupRequest;
        var switchRequest = WebRequest.Get(baseURL + controllerName2 + EscapedIdentifier);
        yield return switchRequest;

        if (groupRequest.Result != WebRequestResult.Success)
        {
            Log.Warning("Cross-promotion group request failed: " + groupRequest.Error);
            End();
            yield break;
        }
        group = groupRequest.Text;
        IsEnabled = switchRequest.Result == WebRequestResult.Success ? switchRequest.Text : "";
        Log.Info("Cross-promotion switch: " + Printable(IsEnabled));
        Log.Info("Cross-promotion group: " + Printable(group));
        if (group != Name1 && group != Name2 && group != Name3)
        {
            Log.Info("PackageName Missmatch");
            End();
            yield break;
        }
        if (IsEnabled != "1")
        {
            End();
            yield break;
        }
        yield return GetJSON();
    }

    public IEnumerator GetJSON()
    {
        var listRequest = WebRequest.Get(baseURL + packagesURL);
        yield return listRequest;
        if (listRequest.Result != WebRequestResult.Success)
        {
            Log.Warning("Cross-promotion list request failed: " + listRequest.Error);
            End();
            yield break;
        }
        var entries = ReadGroupList(listRequest.Text, group ?? "");
        if (entries == null)
        {
            End();
            yield break;
        }
        yield return LoadIcons(entries, group ?? "");
    }

    /// <summary>The group's entries from the list document; null (logged) when the document is unusable.</summary>
    static List<string?>? ReadGroupList(string text, string groupName)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Cross-promotion list is not a JSON object; no icons this run.");
                return null;
            }
            var list = new List<string?>();
            if (!doc.RootElement.TryGetProperty(groupName, out var member) || member.ValueKind == JsonValueKind.Null)
                return list;
            if (member.ValueKind != JsonValueKind.Array)
            {
                Log.Warning($"Cross-promotion list: \"{groupName}\" is not an array; no icons this run.");
                return null;
            }
            foreach (var item in member.EnumerateArray())
                list.Add(item.ValueKind == JsonValueKind.String ? item.GetString() : null);
            return list;
        }
        catch (JsonException e)
        {
            Log.Warning("Cross-promotion list cannot be read: " + e.Message);
            return null;
        }
    }

    public IEnumerator LoadIcons(List<string?> jsonNode, string Group)
    {
        totalApps = jsonNode.Count;
        bool reportedFull = false;
        foreach (var entry in jsonNode)
        {
            DummyCheck = entry ?? "";
            if (!LooksLikeIdentifier(entry))
            {
                Log.Warning($"Cross-promotion list entry {Printable(entry)} is not an application identifier; skipped.");
                continue;
            }
            if (!Icons.HasRoom)
            {
                if (!reportedFull)
                {
                    Log.Warning($"Cross-promotion list holds {jsonNode.Count} entries; icons stop at {Icons.Apps.Count} "
                        + $"(at most {PromoIconStore.MaxIcons} icons, {PromoIconStore.MaxCompressedBytes >> 20} MiB of PNG data).");
                }

                reportedFull = true;
                continue;
            }
            string id = Uri.EscapeDataString(entry!);
            var iconRequest = WebRequest.Get(baseURL + iconsURL + id + iconsExtention, maxBytes: MaxIconBytes);
            yield return iconRequest;
            if (iconRequest.Result != WebRequestResult.Success)
            {
                Log.Warning($"Cross-promotion icon of {entry} not loaded ({iconRequest.Error}); skipped.");
                continue;
            }
            // Decoding a large or hostile image takes a while: it runs on a worker while frames go on.
            byte[] png = iconRequest.Bytes;
            var decoding = Task.Run(() => AppDetails.Decode(png));
            yield return new WaitUntil(() => decoding.IsCompleted);
            var (sprite, error) = decoding.IsCompletedSuccessfully ? decoding.Result : (null, "the decoder failed");
            if (sprite == null)
            {
                Log.Warning($"Cross-promotion icon of {entry} is not a usable image ({error}); skipped.");
                continue;
            }
            texture = sprite.Texture;
            if (!Icons.Add(new AppDetails(storeBaseURL + id, sprite, png)))
                Log.Warning($"Cross-promotion icon of {entry} passes the bound of {PromoIconStore.MaxCompressedBytes >> 20} MiB of PNG data; skipped.");
        }
        texture = null;
        // The rotation counts the apps really held, so skipped entries can never be indexed.
        totalApps = CrossPromotionApps.Count;
        End();
        if (DummyCheck != Application.Identifier)
        {
            var client = GetComponent<CrossPromoClientController>();
            if (client == null)
            {
                Log.Error($"Cross-promotion: no icon display on {GameObject.Path}.");
                yield break;
            }
            HandedOver = true;
            client.StartCoroutine(client.poulateButtonData(CrossPromotionApps, totalApps, storeBaseURL, Icons));
        }
    }

    void End()
    {
        IsRunning = false;
        Finished = true;
    }

    /// <summary>A server text as it may appear in the log: quoted, control characters replaced, long values cut.</summary>
    static string Printable(string? text)
    {
        if (text == null) return "(none)";
        var chars = text.Take(80).Select(c => char.IsControl(c) ? '?' : c).ToArray();
        return "\"" + new string(chars) + (text.Length > 80 ? "...\"" : "\"");
    }
}
