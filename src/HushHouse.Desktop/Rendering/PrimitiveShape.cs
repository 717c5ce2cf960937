namespace HushHouse.Desktop.Rendering;

/// <summary>The built-in shapes, sized like the usual component engines' primitives.</summary>
public enum PrimitiveShape
{
    /// <summary>1 x 1 x 1 cube centred on the origin.</summary>
    Box,
    /// <summary>Sphere of diameter 1.</summary>
    Sphere,
    /// <summary>Cylinder of diameter 1 and height 2 along Y.</summary>
    Cylinder,
    /// <summary>Capsule of diameter 1 and total height 2 along Y.</summary>
    Capsule,
    /// <summary>10 x 10 floor plane on XZ facing +Y.</summary>
    Plane,
    /// <summary>1 x 1 quad on XY facing -Z (towards a camera looking along +Z).</summary>
    Quad,
}
