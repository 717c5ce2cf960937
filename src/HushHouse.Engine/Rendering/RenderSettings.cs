namespace HushHouse.Engine;

/// <summary>Ambient light and fog of a scene; put one on any object of the scene.</summary>
public sealed class RenderSettings : Behaviour
{
    static readonly RunLocal<RenderSettings?> activeOfRun = new();

    public Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.4f);
    public Color FogColor { get; set; } = new(0.1f, 0.1f, 0.12f);
    public float FogDensity { get; set; } = 0.01f;

    public static RenderSettings? Active => activeOfRun.Value is { IsDestroyed: false } ? activeOfRun.Value : null;

    protected override void OnEnable() => activeOfRun.Value = this;
    protected override void OnDisable() { if (activeOfRun.Value == this) activeOfRun.Value = null; }
}
