using System.Numerics;

namespace HushHouse.Engine;

/// <summary>A rectangle of a texture with a pivot, drawn by UI images.</summary>
public sealed class Sprite : Asset
{
    public Texture2D Texture { get; }
    /// <summary>Pixel rectangle inside the texture: x, y (from the top), width, height.</summary>
    public RectF Rect { get; }
    /// <summary>Normalised pivot, (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    public Sprite(Texture2D texture, RectF rect, Vector2 pivot)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
    }

    public static Sprite Create(Texture2D texture, RectF rect, Vector2 pivot) => new(texture, rect, pivot);
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
