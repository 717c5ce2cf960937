using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// A room's box of space (axis-aligned, <see cref="Size"/> around the object's position): from inside, the camera
/// sees out of it only through the <see cref="VisibilityPortal"/>s on its sides, so the renderer skips what lies in
/// the cells it cannot see into. Space in no cell is the outdoors, one cell of its own.
/// </summary>
public sealed class VisibilityCell : Component
{
    public Vector3 Size { get; set; } = Vector3.One;
}
