namespace HushHouse.Engine;

/// <summary>
/// Marks a door: the colliders of this object and of everything under it do not block the navigation mesh, so
/// agents walk through the doorway whether the leaf is open or closed (the leaf still blocks bodies and rays).
/// </summary>
public sealed class NavDoor : Component
{
}
