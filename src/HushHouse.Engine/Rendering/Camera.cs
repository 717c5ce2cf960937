namespace HushHouse.Engine;

/// <summary>A view into the scene. The enabled camera with the highest depth draws.</summary>
public sealed class Camera : Behaviour
{
    static readonly RunLocal<List<Camera>> enabledCamerasOfRun = new(() => new List<Camera>());

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 200f;
    public float Depth { get; set; }
    public Color BackgroundColor { get; set; } = new(0.05f, 0.05f, 0.08f);
    /// <summary>Largest share of the window's pixels this camera's view is drawn at (a soft backdrop behind menus costs less); 1 for full.</summary>
    public float ResolutionScale { get; set; } = 1f;
    /// <summary>
    /// A point this view keeps in sight (the player's character seen from behind): whatever stands between the lens and it is
    /// drawn see-through; characters stay solid. Null for none.
    /// </summary>
    public System.Numerics.Vector3? KeepInSight { get; set; }

    protected override void OnEnable() => enabledCamerasOfRun.Value.Add(this);
    protected override void OnDisable() => enabledCamerasOfRun.Value.Remove(this);

    public static IReadOnlyList<Camera> AllEnabled => enabledCamerasOfRun.Value;

    /// <summary>The camera that draws: the enabled one with the highest depth (the last enabled wins a tie).</summary>
    public static Camera? Current
    {
        get
        {
            Camera? best = null;
            foreach (var c in enabledCamerasOfRun.Value)
                if (!c.IsDestroyed && (best is null || c.Depth >= best.Depth)) best = c;
            return best;
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in enabledCamerasOfRun.Value) if (!c.IsDestroyed && c.CompareTag(Tags.MainCamera)) return c;
            return null;
        }
    }
}
