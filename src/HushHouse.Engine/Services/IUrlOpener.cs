namespace HushHouse.Engine;

/// <summary>Hands a URL to whatever the system opens URLs with. <see cref="Application.OpenURL"/> checks the URL first.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
