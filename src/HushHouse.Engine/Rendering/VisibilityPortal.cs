using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// An opening that joins the cells its box touches (a doorway, a stairwell; <see cref="Size"/> around the object's
/// position): the one cell it touches, and the outdoors, when it is an outside door. A door's leaf does not close it,
/// since leaves open in play.
/// </summary>
public sealed class VisibilityPortal : Component
{
    public Vector3 Size { get; set; } = Vector3.One;
}
