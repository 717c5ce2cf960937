namespace HushHouse.Engine;

public enum LightType { Directional, Point }

/// <summary>A light of the scene; an inactive or disabled light gives no light.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
}
