using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The root of the service objects (ad manager, analytics manager, cross-promotion) kept alive for the whole
/// run. Its children are inactive in the data; the first root of a run switches them on, and a later copy
/// (the menus scene opened again, or after the splash) removes itself before any of its services wakes.
/// </summary>
public class ServicesRoot : Behaviour
{
    static readonly RunLocal<ServicesRoot?> currentOfRun = new();

    /// <summary>The root serving this run, if any.</summary>
    public static ServicesRoot? Current => currentOfRun.Value is { IsDestroyed: false } ? currentOfRun.Value : null;

    protected override void Awake()
    {
        if (Current is { } other && !ReferenceEquals(other, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        currentOfRun.Value = this;
        GameObject.DontDestroyOnLoad(Transform.Root.GameObject);
        foreach (var child in Transform.Children.ToArray()) child.GameObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(currentOfRun.Value, this)) currentOfRun.Value = null;
    }
}
