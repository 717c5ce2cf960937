/*
 * Exercises pickUpThingsController, which leads a character through an ordered course of objects,
 * and GenericIks, which feeds the hand and head targets to the animator. Scene lays out the floor,
 * the character, one item per requested kind with its pick and drop spots, and the vacuum parts.
 * Pick and PutDown then run one half of a carry each and wait for it to finish; they must
 * alternate, because both call the same G_pick. CourseIndex moves on after each put-down, and the
 * course freezes once the last object is down.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;
using Kind = HushHouse.Game.pickUpThingsController.objectType;

namespace HushHouse.Game.Tests;

public sealed class PickUpTests : EnemyFixture
{
    GameObject character = null!, hands = null!, marker = null!, picks = null!, drops = null!, vacuumModel = null!, vacuumTrigger = null!;
    Animator anim = null!;
    GenericIks iks = null!;
    pickUpThingsController course = null!;
    GameObject[] items = null!;

    /// <summary>Receives the course's completion message.</summary>
    public sealed class CourseEnd : Behaviour
    {
        /// <summary>
        /// Counts the messages, so the test can tell a single completion from a repeated one.
        /// </summary>
        public int count;
        public void CourseDone() => count++;
    }

    /// <summary>A carriable box: grips as children 0 and 1, the pick spot as child 2.</summary>
    static GameObject Item(string name, Vector3 at, Kind? kind)
    {
        var go = At(name, at);
        // The squashed height lets a test see that picking restores the scale to one. It also
        // changes the resting height, as half the box is 0.1 at this scale and 0.2 at full scale.
        go.Transform.LocalScale = new Vector3(1, 0.5f, 1);
        Box(go, new Vector3(0.4f, 0.4f, 0.4f));
        At("GripL", at + new Vector3(-0.2f, 0, 0), go.Transform);
        At("GripR", at + new Vector3(0.2f, 0, 0), go.Transform);
        // Cancelling the item's height puts the spot on the floor, one unit in front: an item at
        // (4, 0.1, 0) gets its spot at (4, 0, -1).
        var spot = At("PickSpot", at + new Vector3(0, -at.Y, -1), go.Transform);
        spot.Transform.Rotation = Quat.Euler(0, 30, 0);
        // A null kind leaves the item without a type component, which is how the untyped case is
        // tested.
        if (kind is { } k) go.AddComponent<pickObjectType>().type = k;
        return go;
    }

    void Scene(params Kind?[] kinds)
    {
        Load(() =>
        {
            Floor();
            character = At("Child", new Vector3(0, 0, -4));
            HumanoidRigBuilder.CreateBones(character.Transform, 0.6f);
            anim = character.AddComponent<Animator>();
            anim.Controller = Controller(new[] { "walk" }, pickLayers: true);
            iks = character.AddComponent<GenericIks>();
            iks.animator = anim;
            hands = At("MainREF", character.Transform.Position + new Vector3(0, 0.8f, 0.3f), character.Transform);
            // The marker starts away from the pick and drop spots, so finding it on one of them
            // proves that the course moved it.
            marker = At("Marker", new Vector3(0, 0, 8));
            marker.SetActive(false);
            picks = At("Picks", Vector3.Zero);
            drops = At("Drops", Vector3.Zero);
            items = new GameObject[kinds.Length];
            for (int i = 0; i < kinds.Length; i++)
            {
                // Items, pick spots and drop spots share one index and stand four units apart.
                // Item 1 is at x = 4, with its pick at (4, 0, -1) and its drop at (4, 0, 6), so
                // the children must be added in this order.
                items[i] = Item("Item" + i, new Vector3(4 * i, 0.1f, 0), kinds[i]);
                At("Pick" + i, new Vector3(4 * i, 0, -1), picks.Transform);
                At("Drop" + i, new Vector3(4 * i, 0, 6), drops.Transform);
            }
            vacuumModel = Obj("VacuumInHands", hands.Transform, active: false);
            var handle = At("Handle", Vector3.Zero, vacuumModel.Transform);
            // The two grips are the first and second child of the handle, and the vacuum test
            // expects them as the left and right hand targets.
            At("HandleL", Vector3.Zero, handle.Transform);
            At("HandleR", Vector3.Zero, handle.Transform);
            vacuumTrigger = Obj("VacuumTrigger", null, active: false);
            course = character.AddComponent<pickUpThingsController>();
            course.MainREF = hands;
            course.parentCubes = items;
            course.positions_pick = picks;
            course.positions_drop = drops;
            course.CYL_TRIGGER = marker;
            course.VC_ = vacuumModel;
            course.vacuumTrigger1 = vacuumTrigger;
            // The mask holds only the ground layer's bit, so the ground search ignores objects on
            // other layers.
            course.layer = 1 << GroundLayer;
        });
        host.StepFrames(2);
    }

    void Pick()
    {
        course.G_pick();
        // Holding alone is not enough: the pick is over only when the weight of layer 7 is back at
        // zero as well.
        Assert.True(host.AdvanceUntil(() => course.Holding && anim.GetLayerWeight(7) == 0f, 5f), "pick did not finish");
    }

    void PutDown()
    {
        // The index is read before the call, because the end of a put-down is recognised by it
        // growing by exactly one.
        int at = course.CourseIndex;
        course.G_pick();
        Assert.True(host.AdvanceUntil(() => course.CourseIndex == at + 1, 5f), "put-down did not finish");
    }

    [Fact]
    public void A_course_picks_each_object_at_its_spot_puts_it_down_on_the_ground_and_ends_with_its_message()
    {
        Scene(Kind.default1, Kind.bowl);
        var receiver = At("Receiver", Vector3.Zero).AddComponent<CourseEnd>();
        course.completionDetail(receiver.GameObject, nameof(CourseEnd.CourseDone));

        // No frame is stepped before the next checks, so hiding the marker, switching on the IK,
        // raising the layer and moving the character must all happen inside this call. The
        // position comes from the course's pick spot and the yaw of 30 from the item's own spot.
        course.G_pick();
        Assert.False(marker.ActiveSelf);
        Assert.True(iks.doNow);
        Assert.Equal(1f, anim.GetLayerWeight(7));
        Assert.Equal(new Vector3(0, 0, -1), character.Transform.Position);
        Assert.Equal(30f, character.Transform.EulerAngles.Y, 3);
        Assert.True(host.AdvanceUntil(() => items[0].Transform.Parent == hands.Transform, 3f));
        Assert.Equal(Vector3.Zero, items[0].Transform.LocalPosition);
        Assert.Equal(Vector3.One, items[0].Transform.LocalScale);
        Assert.True(host.AdvanceUntil(() => anim.GetLayerWeight(7) == 0f, 3f));
        Assert.True(marker.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 6), marker.Transform.Position);   // the drop spot
        // Child 1 is the right grip, so the hand target belongs to the item being carried.
        Assert.Same(items[0].Transform.GetChild(1).GameObject, iks.rightHandIK);

        PutDown();
        var put = items[0].Transform;
        Assert.Null(put.Parent);
        var ahead = character.Transform.Position + character.Transform.Forward;
        Assert.Equal(ahead.X, put.Position.X, 3);
        Assert.Equal(ahead.Z, put.Position.Z, 3);
        Assert.Equal(0.2f, put.Position.Y, 3);          // resting on the floor: scale 1 x size 0.4 / 2
        Assert.False(iks.doNow);
        Assert.Equal(new Vector3(4, 0, -1), marker.Transform.Position);  // on to the next pick spot

        Pick();
        // The second object is a bowl, which hangs below and behind the anchor instead of sitting
        // exactly on it.
        Assert.Equal(new Vector3(0, -0.38f, -0.42f), items[1].Transform.LocalPosition);
        PutDown();
        Assert.True(course.Frozen);
        Assert.Equal(1, receiver.count);
        // A frozen course must ignore further calls: after two seconds the index is still 2 and
        // the last object is still released.
        course.G_pick();
        host.Advance(2f);
        Assert.Equal(2, course.CourseIndex);
        Assert.Null(items[1].Transform.Parent);
    }

    [Fact]
    public void Put_down_over_empty_space_lands_at_the_fixed_height_and_a_course_without_a_receiver_only_locks()
    {
        Scene(Kind.toy1);
        Pick();
        Assert.Null(items[0].Transform.Parent);        // a toy is not attached by this controller
        items[0].Transform.Position = new Vector3(50, 1, 50);   // beyond the floor
        course.setYYY(new Vector3(51, 7, 52));
        // X and Z come from the argument, while its height of 7 gives way to the fixed height
        // because there is no ground below.
        Assert.Equal(new Vector3(51, PickUpHolding.NoGroundHeight, 52), items[0].Transform.Position);
        // No completion receiver was registered, so reaching the end must freeze the course
        // without one.
        PutDown();
        Assert.True(course.Frozen);
    }

    /// <summary>
    /// A null parent means that this controller leaves the item unattached, and the offsets are
    /// then not checked. An item with no kind is held like default1. The feeder uses the bowl's
    /// offset here, unlike in the second controller's table.
    /// </summary>
    [Theory]
    [InlineData(null, "MainREF", 0f, 0f, 0f)]
    [InlineData(Kind.default1, "MainREF", 0f, 0f, 0f)]
    [InlineData(Kind.bowl, "MainREF", 0f, -0.38f, -0.42f)]
    [InlineData(Kind.feeder, "MainREF", 0f, -0.38f, -0.42f)]
    [InlineData(Kind.phone, "Head", 0.088f, 0.051f, 0.078f)]
    [InlineData(Kind.grocery, null, 0f, 0f, 0f)]
    [InlineData(Kind.baby, null, 0f, 0f, 0f)]
    [InlineData(Kind.waterner, null, 0f, 0f, 0f)]
    public void The_course_holds_each_kind_as_its_table_says(Kind? kind, string? parent, float x, float y, float z)
    {
        Scene(kind);
        if (kind == Kind.phone)
        {
            // Pick is not used for the phone, because the empty left hand has to be seen right
            // after the call, before the later step fills it again.
            course.G_pick();
            Assert.Null(iks.leftHandIK);               // the phone is held in one hand
            Assert.True(host.AdvanceUntil(() => course.Holding && anim.GetLayerWeight(7) == 0f, 5f));
            // The expected yaw is -96.474, which ToEuler reports as 263.526; subtracting 360
            // brings it back to the signed form.
            Assert.Equal(-96.474f, Quat.ToEuler(items[0].Transform.LocalRotation).Y - 360f, 2);
        }
        else
        {
            Pick();
        }

        var t = items[0].Transform;
        Assert.Equal(parent, t.Parent?.Name);
        if (parent is not null) Assert.True(Vector3.Distance(new Vector3(x, y, z), t.LocalPosition) < 1e-4f, $"{t.LocalPosition}");
        Assert.NotNull(iks.leftHandIK);                // the drop step renews both hands from the grips
    }

    [Fact]
    public void A_vacuum_cleaner_is_swapped_for_the_model_in_the_hands_and_its_trigger_shows_a_second_later()
    {
        Scene(Kind.vacuum);
        course.notPosLev = true;
        course.G_pick();
        Assert.True(host.AdvanceUntil(() => vacuumModel.ActiveSelf, 3f));
        Assert.False(items[0].ActiveSelf);
        Assert.Equal("HandleL", iks.leftHandIK?.Name);
        Assert.Equal("HandleR", iks.rightHandIK?.Name);
        Assert.False(vacuumTrigger.ActiveSelf);
        // The trigger is still hidden when the swap is seen, and the extra 0.05 seconds carry the
        // clock just past the one-second delay.
        host.Advance(1.05f);
        Assert.True(vacuumTrigger.ActiveSelf);
        Assert.True(host.AdvanceUntil(() => anim.GetLayerWeight(7) == 0f, 3f));
        Assert.False(marker.ActiveSelf);               // notPosLev: no drop marker
    }

    [Fact]
    public void GenericIks_sets_every_goal_it_has_a_target_for_in_the_IK_pass()
    {
        Scene(Kind.default1);
        var right = At("RightTarget", new Vector3(0.3f, 1, -3));
        var head = At("Look", new Vector3(0, 1.5f, 0));
        // One hand is left without a target on purpose: its weight must stay at zero while the
        // other hand and the head get theirs.
        iks.leftHandIK = null;
        iks.rightHandIK = right;
        iks.HEAD_IK = head;
        iks.doNow = true;
        host.StepFrame();
        Assert.Equal(1f, anim.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(right.Transform.Position, anim.GetIKPosition(AvatarIKGoal.RightHand));
        Assert.Equal(0f, anim.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(1f, anim.IkGoals.LookAtWeight);
        // Clearing the flag must release the hand on the next frame, even though its target is
        // still set.
        iks.doNow = false;
        host.StepFrame();
        Assert.Equal(0f, anim.GetIKPositionWeight(AvatarIKGoal.RightHand));
    }
}
