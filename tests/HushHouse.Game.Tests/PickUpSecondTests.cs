/*
 * Drives pickUpThingsController2, which carries one object at a time, through picking up and
 * putting down in a small physics scene. Scene builds the character, the hand anchor and the item
 * with its grips and pick spot, and then hooks counters to the two completion callbacks. A test
 * names the current object with init_newCube, calls G_pick once to lift it and again to release
 * it, and uses Run to wait for the matching counter. The put-down cases cover a drop spot, a
 * prepared replacement object, and no spot at all.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;
using Kind = HushHouse.Game.pickUpThingsController.objectType;

namespace HushHouse.Game.Tests;

public sealed class PickUpSecondTests : EnemyFixture
{
    GameObject character = null!, hands = null!, item = null!;
    Animator anim = null!;
    GenericIks iks = null!;
    pickUpThingsController2 carrier = null!;
    int picked, put;

    void Scene(Kind kind)
    {
        Load(() =>
        {
            Floor();
            character = At("Mother", new Vector3(0, 0, -4));
            anim = character.AddComponent<Animator>();
            anim.Controller = Controller(new[] { "walk" }, pickLayers: true);
            var holder = At("Holder", character.Transform.Position, character.Transform);
            iks = holder.AddComponent<GenericIks>();
            hands = At("MainREF", new Vector3(0, 1, -3.6f), character.Transform);
            item = At("Thing", new Vector3(2, 0.2f, 0));
            Box(item, new Vector3(0.4f, 0.4f, 0.4f));
            At("GripL", new Vector3(1.8f, 0.2f, 0), item.Transform);
            At("GripR", new Vector3(2.2f, 0.2f, 0), item.Transform);
            var spot = At("PickSpot", new Vector3(2, 0, -1), item.Transform);
            // The turned spot gives the pick a yaw that the character does not have beforehand, so
            // the 45 degrees seen later must come from here.
            spot.Transform.Rotation = Quat.Euler(0, 45, 0);
            item.AddComponent<pickObjectType>().type = kind;
            carrier = holder.AddComponent<pickUpThingsController2>();
            carrier.MainREF = hands;
            carrier.layer = 1 << GroundLayer;
        });
        host.StepFrames(2);
        // Counters are cleared and callbacks attached after the start-up frames, so each scene
        // counts from zero and a second Scene call in one test can wait for 1 again.
        picked = put = 0;
        carrier.afterPickD = () => picked++;
        carrier.afterPutD = () => put++;
    }

    /// <summary>
    /// Waits in simulated time and fails after five seconds, so a callback that is not raised
    /// cannot hang the test.
    /// </summary>
    void Run(Func<bool> done) => Assert.True(host.AdvanceUntil(done, 5f));

    [Fact]
    public void Without_a_current_object_G_pick_does_nothing()
    {
        Scene(Kind.default1);
        carrier.G_pick();
        // The wait gives a wrongly started pick time to show up in the layer weight, the holding
        // flag or the counter.
        host.Advance(2f);
        Assert.Equal(0f, anim.GetLayerWeight(7));
        Assert.False(carrier.Holding);
        Assert.Equal(0, picked);
    }

    /// <summary>
    /// The three numbers are the item's expected local position under the hand anchor once the pick
    /// has ended.
    /// </summary>
    [Theory]
    [InlineData(Kind.default1, 0f, 0f, 0f)]
    [InlineData(Kind.grocery, 0f, 0f, 0f)]
    [InlineData(Kind.notebook, 0f, 0f, 0f)]
    [InlineData(Kind.bowl, 0f, -0.38f, -0.42f)]
    [InlineData(Kind.toy1, 0f, 0f, -0.45f)]
    [InlineData(Kind.feeder, 0f, 0f, -0.45f)]
    [InlineData(Kind.baby, -0.11f, -0.382f, -0.706f)]
    [InlineData(Kind.book, 0f, -0.097f, -0.34f)]
    [InlineData(Kind.waterner, 0.311f, -0.86f, -0.323f)]
    public void The_second_controller_holds_each_kind_under_the_anchor_as_its_table_says(Kind kind, float x, float y, float z)
    {
        Scene(kind);
        carrier.init_newCube(item);
        Assert.Equal("GripL", iks.leftHandIK?.Name);
        carrier.G_pick();
        // The left grip was set by init_newCube; starting the pick clears it for the waterner
        // alone among these kinds, leaving a one-handed hold.
        Assert.Equal(kind == Kind.waterner, iks.leftHandIK is null);
        Assert.Equal(45f, character.Transform.EulerAngles.Y, 3);     // the pick spot's world angles
        Run(() => picked == 1);
        Assert.Same(hands.Transform, item.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), item.Transform.LocalPosition) < 1e-4f, $"{item.Transform.LocalPosition}");
        Assert.Equal(0f, anim.GetLayerWeight(7));
    }

    [Fact]
    public void Putting_down_at_a_drop_spot_turns_the_object_half_round_there()
    {
        Scene(Kind.default1);
        var spot = At("Shelf", new Vector3(5, 1, 5));
        spot.Transform.Rotation = Quat.Euler(0, 20, 0);
        carrier.init_newCube(item, spot);
        carrier.G_pick();
        Run(() => picked == 1);
        // The same call puts the object down when one is being held.
        carrier.G_pick();
        Run(() => put == 1);
        Assert.Null(item.Transform.Parent);
        Assert.Equal(new Vector3(5, 1, 5), item.Transform.Position);
        // The spot's yaw of 20 plus the half turn of 180 gives 200. Comparing the angle between
        // rotations avoids depending on how Euler angles are written, since 200 and -160 are the
        // same turn.
        Assert.True(Quat.Angle(Quat.Euler(0, 200, 0), item.Transform.Rotation) < 0.01f);
        Assert.False(iks.doNow);
        Assert.False(carrier.Holding);
    }

    [Fact]
    public void An_active_drop_swaps_the_object_for_the_prepared_one_and_without_a_spot_it_lands_ahead_on_the_ground()
    {
        Scene(Kind.default1);
        // The replacement starts inactive, and passing true with it asks for a swap: the carried
        // item is hidden and this one is shown.
        var prepared = Obj("OnShelf", null, active: false);
        carrier.init_newCube(item, prepared, true);
        carrier.G_pick();
        Run(() => picked == 1);
        carrier.G_pick();
        Run(() => put == 1);
        Assert.False(item.ActiveSelf);
        Assert.True(prepared.ActiveSelf);

        Scene(Kind.default1);
        carrier.init_newCube(item);
        carrier.G_pick();
        Run(() => picked == 1);
        carrier.G_pick();
        Run(() => put == 1);
        var ahead = character.Transform.Position + character.Transform.Forward;
        // With no spot the item lands one unit ahead of the character. Its centre rests at 0.2,
        // half of the 0.4 box height, above the floor at zero.
        Assert.True(Vector3.Distance(new Vector3(ahead.X, 0.2f, ahead.Z), item.Transform.Position) < 1e-3f, $"{item.Transform.Position}");
    }
}
