using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The sister at her desk in level 6 turns, eased, to watch the child as the player walks it about her room.</summary>
public sealed class WatcherTests : PlaythroughFixture
{
    /// <summary>Degrees between the girl's facing (on the floor) and the way to the child.</summary>
    static float OffTheChild(GameObject girl, GameObject child)
    {
        var f = girl.Transform.Forward;
        var to = child.Transform.Position - girl.Transform.Position;
        float a = MathF.Atan2(f.X, f.Z), b = MathF.Atan2(to.X, to.Z);
        float d = MathF.Abs((b - a) * 180 / MathF.PI) % 360;
        return d > 180 ? 360 - d : d;
    }

    [Fact]
    public void In_level_6_the_girl_turns_to_the_child_as_it_walks_about_and_stays_upright()
    {
        StartLevel(6);
        VELevelParameters.instance!._Enemy!.SetActive(false);
        var girl = Find("/Levels/Level6/HouseCharacters/Girl");
        var look = girl.GetComponent<lookAtTargetZ>()!;
        Assert.Equal(lookAtTargetZ.t.t1, look.type);   // eased, set in the level through "fields"
        Assert.Same(Child.Transform, look.target);

        // walk back from her, then to one side, then the other: each time she comes round to face the child
        foreach (var (h, v) in new[] { (0f, -1f), (1f, 0f), (-1f, 0f) })
        {
            Stick(h, v);
            Host.Advance(0.8f);
            Stick(0, 0);
            float right = OffTheChild(girl, Child);
            Host.Advance(1.5f);
            Assert.True(OffTheChild(girl, Child) < 10f, $"after the walk ({h}, {v}) she still looks {OffTheChild(girl, Child):0}° away from the child");
            Assert.True(right > OffTheChild(girl, Child) || right < 10f, "she turned away from the child");
            // an eased turn on one floor: she never tips over towards the small child
            Assert.True(Vector3.Dot(girl.Transform.Up, Vector3.UnitY) > 0.97f, "the girl leans");
        }
        Assert.Empty(Errors);
    }
}
