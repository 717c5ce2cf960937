namespace HushHouse.Engine;

/// <summary>
/// What a navigation mesh is baked from: boxes whose top face can be walked on (floors, stairs, ramps, steps)
/// and boxes that only block (walls, furniture). Walkable boxes block too: nothing stands inside a stair.
/// </summary>
public sealed class NavBakeInput
{
    public List<NavBox> Walkable { get; } = new();
    public List<NavBox> Obstacles { get; } = new();

    public NavBakeInput AddWalkable(NavBox box) { Walkable.Add(box); return this; }
    public NavBakeInput AddObstacle(NavBox box) { Obstacles.Add(box); return this; }
}
