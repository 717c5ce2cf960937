using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// The root of a tree of UI rectangles. Its own rectangle is its reference resolution in canvas pixels (origin
/// top-left, y down); the host fits that rectangle into the screen keeping its aspect. Canvases draw in
/// ascending <see cref="SortOrder"/> (later enabled first among equals); a higher order is on top and takes the
/// pointer first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280, 720);

    Vector2 referenceResolution = DefaultReferenceResolution;

    /// <summary>Width and height of the canvas in canvas pixels; both must be positive.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), "a canvas needs a positive width and height");
            referenceResolution = value;
        }
    }

    public int SortOrder { get; set; }

    /// <summary>Order in which canvases were enabled, to keep equal sort orders stable.</summary>
    internal long EnableSerial;

    protected override void OnEnable() => UiSystem.Require().RegisterCanvas(this);
    protected override void OnDisable() => EngineRuntime.Current?.GetSystem<UiSystem>()?.UnregisterCanvas(this);

    /// <summary>
    /// The rectangle the children are laid out in: the reference resolution shrunk by the interface scale
    /// (<see cref="UiSystem.Scale"/>), so at a scale above 1 every element keeps its size in canvas pixels while the
    /// canvas is fitted larger: anchored elements stay at their edges and all of them draw larger.
    /// </summary>
    public Vector2 LayoutSize => referenceResolution / (EngineRuntime.Current?.GetSystem<UiSystem>()?.Scale ?? 1f);

    /// <summary>Screen pixels per canvas pixel when fitted into <paramref name="screen"/> keeping the aspect.</summary>
    public float ScaleFor(Vector2 screen)
    {
        var size = LayoutSize;
        return MathF.Min(screen.X / size.X, screen.Y / size.Y);
    }

    /// <summary>Top-left corner of the fitted canvas inside <paramref name="screen"/> (letterbox bars share the rest).</summary>
    public Vector2 OffsetFor(Vector2 screen) => (screen - LayoutSize * ScaleFor(screen)) * 0.5f;
}
