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
    /// <summary>
    /// Pixels at the left, top, right and bottom that keep their size when the sprite is stretched (rounded
    /// corners): a simple image with a border draws nine-sliced. Zero: the whole sprite stretches.
    /// </summary>
    public Vector4 Border { get; init; }
    public bool HasBorder => Border != Vector4.Zero;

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
