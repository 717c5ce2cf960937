using System.Numerics;

namespace HushHouse.Desktop.Window;

/// <summary>
/// Where the game's canvas sits in the window: as large as fits with the canvas's aspect, centred, the rest
/// left as bars. Canvas coordinates have their origin at the top left of the canvas.
/// </summary>
public readonly record struct CanvasViewport(float X, float Y, float Width, float Height, float CanvasWidth, float CanvasHeight)
{
    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => Width / CanvasWidth;

    public static CanvasViewport Fit(int windowWidth, int windowHeight, float canvasWidth, float canvasHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        float scale = MathF.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        // whole pixels, so the UI and the 3D view line up exactly
        float w = MathF.Round(canvasWidth * scale), h = MathF.Round(canvasHeight * scale);
        float x = MathF.Floor((windowWidth - w) / 2), y = MathF.Floor((windowHeight - h) / 2);
        return new CanvasViewport(x, y, w, h, canvasWidth, canvasHeight);
    }

    public Vector2 ToCanvas(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);
    public Vector2 ToWindow(Vector2 canvas) => new(X + canvas.X * Scale, Y + canvas.Y * Scale);
    public bool CoversWindow(int windowWidth, int windowHeight) => X == 0 && Y == 0 && (int)Width == windowWidth && (int)Height == windowHeight;
}
