using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The autopilot's map of the real house: baked once, and again only when the house it was baked from changed.</summary>
public sealed class ChildRouteMapTests : GameplayAssets
{
    const float Radius = 0.14f, Height = 0.44f;

    [Fact]
    public void A_map_is_baked_again_only_when_a_door_or_a_held_adult_changed_the_house()
    {
        GTSessionManager._selectedLvl = 3;
        SceneManager.LoadScene("Gameplay");
        host.StepFrames(2);
        var first = ChildRouteMap.Build(null, Radius, Height);
        Assert.True(first.Mesh.CellCount > 100_000, $"{first.Mesh.CellCount} cells");

        // nothing moved: the same mesh, not a second bake
        var same = ChildRouteMap.Build(null, Radius, Height, earlier: first);
        Assert.Same(first.Mesh, same.Mesh);

        // a door turned the other way: its open leaf stands in the way (or no longer does)
        var leaf = Find("/House/Doors/D5").Transform.GetChild(0);
        var angles = leaf.LocalEulerAngles;
        leaf.LocalEulerAngles = new Vector3(angles.X, angles.Y, ChildRouteMap.IsOpen(leaf.Parent!) ? 0f : LevelDoorStates.OpenZ);
        var doorMoved = ChildRouteMap.Build(null, Radius, Height, earlier: same);
        Assert.NotSame(first.Mesh, doorMoved.Mesh);
        Assert.NotEqual(first.Mesh.CellCount, doorMoved.Mesh.CellCount);

        // an adult held on the spot is walked round
        var held = ChildRouteMap.Build(null, Radius, Height, new Vector3(3, 0, 3), earlier: doorMoved);
        Assert.NotSame(doorMoved.Mesh, held.Mesh);
        Assert.Same(held.Mesh, ChildRouteMap.Build(null, Radius, Height, new Vector3(3, 0, 3), earlier: held).Mesh);
    }
}
