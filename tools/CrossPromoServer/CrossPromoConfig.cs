/*
 * Turns a JSON file into the answers the server gives for an application identifier. Load reads
 * the file and hands its text to Parse, which checks the shape and builds the lookup that Find
 * uses for each request. A malformed entry fails the whole load, so the server does not start with
 * part of a config.
 */
using System.Text.Json;

namespace CrossPromoServer;

/// <summary>What the two query scripts answer for one application identifier.</summary>
public sealed record AppAnswer(string Group, string Enabled);

/// <summary>
/// The server's answers, read from a JSON file:
/// <code>{ "apps": { "com.example.app": { "group": "Group1", "enabled": "1" } }, "default": { "group": "Group2", "enabled": "0" } }</code>
/// "group" and "enabled" are sent back exactly as written. "default" is optional and answers unknown identifiers.
/// </summary>
public sealed class CrossPromoConfig
{
    public IReadOnlyDictionary<string, AppAnswer> Apps { get; }
    public AppAnswer? Default { get; }

    public CrossPromoConfig(IReadOnlyDictionary<string, AppAnswer> apps, AppAnswer? fallback)
    {
        Apps = apps;
        Default = fallback;
    }

    /// <summary>
    /// Returns null for an unknown identifier when there is no default; the server then answers 404
    /// for the group and "0" for the switch.
    /// </summary>
    public AppAnswer? Find(string identifier) => Apps.TryGetValue(identifier, out var answer) ? answer : Default;

    public static CrossPromoConfig Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read and parse failures both leave as InvalidDataException naming the path, so a
            // caller has one type to catch for them. Parse called directly can also throw
            // JsonException.
            throw new InvalidDataException($"cannot read the config file '{path}': {e.Message}", e);
        }
        try
        {
            return Parse(text);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            throw new InvalidDataException($"config file '{path}': {e.Message}", e);
        }
    }

    public static CrossPromoConfig Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the config must be a JSON object");

        // Identifiers match by exact case. If one is listed twice, the later entry replaces the
        // earlier.
        var apps = new Dictionary<string, AppAnswer>(StringComparer.Ordinal);
        if (root.TryGetProperty("apps", out var appsElement))
        {
            if (appsElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"apps\" must be an object");
            foreach (var app in appsElement.EnumerateObject())
                apps[app.Name] = ReadAnswer(app.Value, $"apps.{app.Name}");
        }
        AppAnswer? fallback = null;
        // An explicit null counts as no default, whereas a null under "apps" is rejected by
        // ReadAnswer.
        if (root.TryGetProperty("default", out var defaultElement) && defaultElement.ValueKind != JsonValueKind.Null)
            fallback = ReadAnswer(defaultElement, "default");
        return new CrossPromoConfig(apps, fallback);
    }

    static AppAnswer ReadAnswer(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{where}\" must be an object");
        return new AppAnswer(ReadText(element, "group", where), ReadText(element, "enabled", where));
    }

    static string ReadText(JsonElement element, string name, string where)
    {
        if (!element.TryGetProperty(name, out var value)) throw new InvalidDataException($"\"{where}\" has no \"{name}\"");
        // A number keeps its spelling in the file, so 1 gives "1" and 1.0 gives "1.0"; true, false
        // and null are refused. The strings stay valid after Parse disposes the document.
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString()!,
            JsonValueKind.Number => value.GetRawText(),
            _ => throw new InvalidDataException($"\"{where}.{name}\" must be a string"),
        };
    }
}
