namespace HushHouse.Engine;

/// <summary>Hands a URL to whatever the system opens URLs with. <see cref="Application.OpenURL"/> checks the URL first.</summary>
public interface IUrlOpener
{
    void Open(string url);

    /// <summary>Opens the URL and says whether a program took it; an opener that cannot tell counts the hand-over as opened.</summary>
    UrlOpening Begin(string url)
    {
        Open(url);
        return UrlOpening.Done(true);
    }
}
