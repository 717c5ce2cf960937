namespace HushHouse.Engine;

/// <summary>Which URLs the game may hand to the system: absolute web, mail and store links, nothing else.</summary>
internal static class UrlPolicy
{
    static readonly string[] AllowedSchemes = { "http", "https", "mailto", "market" };

    /// <summary>Null when <paramref name="url"/> may be opened, else why not.</summary>
    public static string? Refusal(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "it is empty";
        if (url.StartsWith('-')) return "it starts with '-'";
        if (url.Any(char.IsControl)) return "it contains control characters";
        if (url.Trim().Length != url.Length) return "it has leading or trailing spaces";
        if (url.StartsWith('/') || url.StartsWith('\\')) return "it is not an absolute URL";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "it is not an absolute URL";
        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)) return $"the scheme '{uri.Scheme}' is not allowed";
        if (uri.Scheme is "http" or "https" && string.IsNullOrEmpty(uri.Host)) return "it has no host";
        return null;
    }
}
