using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>One promoted app: its store page and its icon.</summary>
public sealed class AppDetails
{
    public string url;
    public Sprite icon;

    public AppDetails(string url, Sprite icon)
    {
        this.url = url;
        this.icon = icon;
    }
}
