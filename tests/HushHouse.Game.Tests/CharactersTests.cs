/*
 * Runs environment characters through small scenes built in code and checks where they go and
 * which animation state they reach. A test composes its scene inside the Load callback, then
 * advances the fixture's host by game time and reads the result from the component, its Animator
 * or the log. Points has to run before Character, because the shared pointz root it stores is
 * handed to the characters built afterwards. The last test covers a separate trigger handler that
 * plays a state on an object other than its own.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;
using static HushHouse.Game.EnvironmentCharactersBehaviourScript;

namespace HushHouse.Game.Tests;

public sealed class CharactersTests : EnemyFixture
{
    /// <summary>
    /// Written by Points and copied into the characters by Character, so a character built first
    /// would receive null.
    /// </summary>
    GameObject pointz = null!;

    /// <summary>
    /// Builds a character with the parts these tests rely on: an agent at speed 4, an Animator
    /// holding the named states, and a trigger capsule. The second and third animations differ on
    /// purpose, so a test can tell from the state name which of the two was played.
    /// </summary>
    EnvironmentCharactersBehaviourScript Character(string name, PlayerType type, int charNo, Vector3 at)
    {
        var go = At(name, at);
        go.AddComponent<NavMeshAgent>().Speed = 4f;
        Animated(go, "walk_fwd", "lookingdown", "talking", "idle", "lookingAround");
        var body = go.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        body.Center = new Vector3(0, 0.9f, 0);
        body.Height = 1.8f;
        var c = go.AddComponent<EnvironmentCharactersBehaviourScript>();
        c.currentType = type;
        c.pointz = pointz;
        c.charNo = charNo;
        c.secondAnimation = AnimationName.talking;
        c.thirdAnimation = AnimationName.lookingdown;
        return c;
    }

    /// <summary>
    /// Groups are created in argument order under one root, and charNo picks among them by
    /// position: with two arrays, charNo 1 walks the points of the second.
    /// </summary>
    void Points(params Vector3[][] groups)
    {
        pointz = At("Pointz", Vector3.Zero);
        for (int g = 0; g < groups.Length; g++)
        {
            var group = Obj("Group" + g, pointz.Transform);
            for (int i = 0; i < groups[g].Length; i++) At($"P{g}_{i}", groups[g][i], group.Transform);
        }
    }

    static readonly Vector3[] Triangle = { new(-5, 0, -5), new(5, 0, -5), new(0, 0, 5) };

    [Fact]
    public void A_walker_starts_at_point_0_and_loops_1_2_0_1()
    {
        EnvironmentCharactersBehaviourScript walker = null!;
        Load(() =>
        {
            Floor();
            // Group 0 is a decoy with a single point. The three walking points asserted below
            // therefore prove that charNo 1 selected the second group.
            Points(new[] { new Vector3(8, 0, 8) }, Triangle);
            walker = Character("Walker", PlayerType.type1, 1, new Vector3(10, 0, -10));
        });
        host.Advance(0.1f);
        Assert.False(walker.DontStart);
        Assert.Equal(3, walker.walkingPoints.Length);
        // The walker was built about 15.8 units from this corner. At speed 4 it covers roughly 0.4
        // units in 0.1 s, so it must have been placed at point 0 rather than have walked there.
        Assert.True(Vector3.Distance(Triangle[0], walker.Transform.Position) < 0.3f);
        var order = new List<int>();
        for (int step = 0; step < 4; step++)
        {
            // index names the point being walked to and changes on arrival, so the old value is
            // kept to check which corner was reached. The first value is 1, which makes the
            // recorded sequence 2, 0, 1, 2.
            int from = walker.index;
            Assert.True(host.AdvanceUntil(() => walker.index != from, 10f), $"stuck walking to {from}");
            Assert.True(Vector3.Distance(Triangle[from], walker.Transform.Position) < 1f);
            order.Add(walker.index);
        }
        Assert.Equal(new[] { 2, 0, 1, 2 }, order);
    }

    [Theory]
    [InlineData(PlayerType.type1, false)]
    [InlineData(PlayerType.type3, true)]
    public void Only_a_stopping_walker_stops_at_a_PlayAnimation_spot_and_plays_its_animation(PlayerType type, bool stops)
    {
        EnvironmentCharactersBehaviourScript walker = null!;
        GameObject spot = null!;
        Load(() =>
        {
            Floor();
            // The straight line between these two points runs through the spot at x = 0, so the
            // walker cannot miss it.
            Points(new[] { new Vector3(-6, 0, 0), new Vector3(6, 0, 0) });
            walker = Character("Walker", type, 0, Vector3.Zero);
            spot = At("Spot", new Vector3(0, 0.5f, 0), tag: "PlayAnimation");
            Box(spot, new Vector3(1, 1, 3), trigger: true);
        });
        // From x = -6 to x = 2 is 8 units, about 2 s at speed 4. Six seconds is ample for a walker
        // that ignores the spot, so a timeout means that it stopped.
        bool passed = host.AdvanceUntil(() => walker.Transform.Position.X > 2f, 6f);
        Assert.Equal(!stops, passed);
        var anim = walker.GetComponent<Animator>()!;
        var agent = walker.GetComponent<NavMeshAgent>()!;
        if (stops)
        {
            // This is the third animation; a character that played its second one would be in
            // "talking" instead.
            Assert.Equal("lookingdown", State(anim));
            Assert.Equal(0f, agent.Speed);
            Assert.True(MathF.Abs(walker.Transform.Position.X) < 1.5f, $"stayed at the spot: {walker.Transform.Position}");
            Assert.True(spot.ActiveSelf);
        }
        else
        {
            Assert.Equal(4f, agent.Speed);
            Assert.NotEqual("lookingdown", State(anim), StringComparer.Ordinal);
        }
    }

    [Theory]
    [InlineData("EnvCharacters", "talking")]
    [InlineData("Player", "Idle")]
    public void A_watcher_reacts_only_to_another_house_character_in_its_ray(string otherTag, string expected)
    {
        EnvironmentCharactersBehaviourScript watcher = null!;
        Load(() =>
        {
            Points(Triangle);
            watcher = Character("Watcher", PlayerType.type2, 0, Vector3.Zero);
            watcher.eyeSightObject = At("Eye", new Vector3(0, 1.6f, 0), watcher.Transform);
            watcher.rayLength = 6f;
            // The layer mask has one bit per layer, hence the shift. Both cases put the other
            // object on this layer, which leaves the tag as the sole difference between them.
            watcher.myLayer = 1 << EnvironmentLayer;
            // Four units ahead lies within the ray length of 6, and the capsule reaches up to 1.8,
            // above the eye height of 1.6, so the ray meets it in both cases.
            var other = At("Other", new Vector3(0, 0, 4), tag: otherTag);
            other.Layer = EnvironmentLayer;
            var c = other.AddComponent<CapsuleCollider>();
            c.IsTrigger = true;                 // trigger volumes count for the watcher's ray
            c.Center = new Vector3(0, 0.9f, 0);
            c.Height = 1.8f;
        });
        host.Advance(0.5f);
        Assert.Equal(expected, State(watcher.GetComponent<Animator>()!));
        Assert.Equal(Vector3.Zero, watcher.Transform.Position);   // a watcher never walks
    }

    [Fact]
    public void A_character_without_its_point_group_reports_not_found_once_and_stands()
    {
        EnvironmentCharactersBehaviourScript walker = null!;
        Load(() =>
        {
            Floor();
            Points(Triangle);
            // One group exists, at position 0, so charNo 4 has nothing to find.
            walker = Character("Lost", PlayerType.type1, 4, new Vector3(2, 0, 2));
        });
        host.Advance(2f);
        // Many frames pass in the 2 s, so a single matching error shows that the failure is not
        // reported again on every frame.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("not found!", StringComparison.Ordinal));
        Assert.Empty(walker.walkingPoints);
        Assert.Equal(new Vector3(2, 0, 2), walker.Transform.Position);
    }

    [Fact]
    public void CutSceneEnemyTriggerHandler_plays_the_state_on_the_other_object_at_a_PlayAnimation_spot()
    {
        Animator other = null!;
        GameObject walker = null!;
        Load(() =>
        {
            var target = At("Granny", new Vector3(5, 0, 5));
            other = Animated(target, "GrannyScream");
            walker = At("Grandpa", Vector3.Zero);
            var c = walker.AddComponent<CapsuleCollider>();
            c.IsTrigger = true;
            var h = walker.AddComponent<CutSceneEnemyTriggerHandler>();
            h._Animation = "GrannyScream";
            h._gameObject = target;
            // The door trigger is a control: it overlaps the walker just as the mark does but
            // carries another tag, so the state must still be "Idle" after it.
            var spot = At("Door", new Vector3(0, 0, 3), tag: "Door");
            Box(spot, Vector3.One, trigger: true);
            var mark = At("Mark", new Vector3(0, 0, 6), tag: "PlayAnimation");
            Box(mark, Vector3.One, trigger: true);
        });
        walker.Transform.Position = new Vector3(0, 0, 3);
        host.Advance(0.1f);
        Assert.Equal("Idle", State(other));
        walker.Transform.Position = new Vector3(0, 0, 6);
        host.Advance(0.1f);
        Assert.Equal("GrannyScream", State(other));
    }
}
