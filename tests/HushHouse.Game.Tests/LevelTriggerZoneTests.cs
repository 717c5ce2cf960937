/*
 * Checks how the player character reacts to the level's trigger volumes: air vents, hiding places,
 * checkpoints and doors. The constructor builds a level and dismisses its objective, so each test
 * starts in play. A test then adds its own volumes, moves the child with Place and steps frames so
 * that the triggers can respond. Results are read from the child's position and tag, the HUD, the
 * door trigger handler and the captured log. The last theory needs no volume and calls the door's
 * interpolation function directly.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class LevelTriggerZoneTests : LevelFixture
{
    readonly LevelScene s = new();
    readonly MemoryLogSink log = new();

    public LevelTriggerZoneTests()
    {
        // The sink goes in before the level is built, so that messages from the building are
        // captured too. Dispose has to take it out again, because Log is shared by the whole
        // process.
        Log.AddSink(log);
        // The level index is static state and has to be set before Build, so that the scene is
        // built with it in place.
        GTSessionManager._selectedLvl = 1;
        s.Build(withStartCutScene: false);
        host.StepFrame();
        // Pressing OK on the objective stands for the player starting the level. The frame before
        // it lets the new scene start, and the frame after it lets the press take effect.
        s.Objective.GetComponent<GTObjectiveControl>()!.OKButtonClick();
        host.StepFrame();
    }

    public override void Dispose()
    {
        Log.RemoveSink(log);
        base.Dispose();
    }

    /// <summary>
    /// Makes a trigger box centred on the given point. The volumes of one unit are placed at y =
    /// 0.5, so they reach from the floor to y = 1 and enclose a child placed at y = 0.
    /// </summary>
    static GameObject Volume(string name, string tag, Vector3 at, Transform? parent = null, float size = 1f)
    {
        var go = Obj(name, parent, tag: tag);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size);
        return go;
    }

    /// <summary>
    /// A spot away from the volumes the tests place, used to make the child leave a trigger.
    /// </summary>
    static readonly Vector3 Far = new(-50, 0, -50);

    /// <summary>
    /// Builds six openings named 0 to 5, each with its own place and yaw, so that a wrong exit
    /// shows up in both. Opening 5, for example, lies at x = -20 + 5 * 4 = 0 and is turned 5 * 30 =
    /// 150 degrees. The frame at the end lets the script start before a test uses it.
    /// </summary>
    AirVentScript Vents()
    {
        var vents = Obj("AirVents");
        var positions = Obj("Positions", vents.Transform);
        for (int i = 0; i < 6; i++)
        {
            var p = Obj(i.ToString(CultureInfo.InvariantCulture), positions.Transform);
            p.Transform.Position = new Vector3(-20 + i * 4, 0, -20);
            p.Transform.Rotation = Quat.Euler(0, i * 30, 0);
        }
        var script = vents.AddComponent<AirVentScript>();
        script.positions = positions.Transform;
        host.StepFrame();
        return script;
    }

    /// <summary>
    /// Openings work in pairs, 0 with 1, 2 with 3 and 4 with 5, and the rows cover both directions:
    /// an even entry leads one up and an odd entry one down. The entry volume's name carries its
    /// number.
    /// </summary>
    [Theory]
    [InlineData("4", 5)]
    [InlineData("5", 4)]
    [InlineData("0", 1)]
    [InlineData("3", 2)]
    public void An_air_vent_entry_moves_the_child_to_the_paired_opening(string entry, int exit)
    {
        var vents = Vents();
        Volume(entry, GTConstants.kTagAirVentPoint, new Vector3(30, 0.5f, 30));
        s.Place(new Vector3(30, 0, 30));
        host.StepFrames(3);
        var target = vents.positions!.GetChild(exit);
        Assert.True(Vector3.Distance(target.Position, s.Child.Transform.Position) < 0.05f, $"child at {s.Child.Transform.Position}");
        Assert.Equal(exit * 30f, s.Child.Transform.EulerAngles.Y, 1);
    }

    /// <summary>
    /// The two rows fail at different stages. "vent" cannot be read as a number, while 7 can, but
    /// its partner would be 6 and the openings end at 5. Each has its own error text.
    /// </summary>
    [Theory]
    [InlineData("vent")]
    [InlineData("7")]
    public void A_vent_entry_without_a_number_or_a_paired_opening_is_reported_and_moves_nothing(string entry)
    {
        Vents();
        Volume(entry, GTConstants.kTagAirVentPoint, new Vector3(30, 0.5f, 30));
        s.Place(new Vector3(30, 0, 30));
        host.StepFrames(3);
        Assert.True(Vector3.Distance(new Vector3(30, 0, 30), s.Child.Transform.Position) < 0.5f);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(entry == "7" ? "no paired opening" : "not named", StringComparison.Ordinal));
    }

    /// <summary>
    /// With size 2, HideA spans x from 29 to 31 and HideB from 30 to 32. The child's centre
    /// therefore goes from A alone (29.5) to both (30.5) and then to B alone (31.5). The exit from
    /// A restores the Player tag even though the child is still within B, so overlapping places are
    /// not counted.
    /// </summary>
    [Fact]
    public void Hiding_places_retag_the_child_and_leaving_any_of_them_restores_Player()
    {
        Volume("HideA", GTConstants.kTagHiddenPoint, new Vector3(30, 0.5f, 30), size: 2f);
        Volume("HideB", GTConstants.kTagHiddenPoint, new Vector3(31, 0.5f, 30), size: 2f);
        s.Place(new Vector3(29.5f, 0, 30));
        host.StepFrames(2);
        Assert.Equal("invisible", s.Child.Tag);
        s.Place(new Vector3(30.5f, 0, 30)); // now inside both
        host.StepFrames(2);
        Assert.Equal("invisible", s.Child.Tag);
        s.Place(new Vector3(31.5f, 0, 30)); // left A, still in B
        host.StepFrames(2);
        Assert.Equal("Player", s.Child.Tag);
        Assert.True(log.Contains("//////////////// HiddenPoint Exit ^^^^^^^^^^"));
    }

    [Fact]
    public void A_checkpoint_reveals_the_next_one_for_the_child_but_not_for_the_hidden_child()
    {
        var first = Volume("CP1", "Untagged", new Vector3(30, 0.5f, 30));
        var second = Volume("CP2", "Untagged", new Vector3(40, 0.5f, 30));
        // The second checkpoint starts inactive, so only the first one's script can reveal it.
        second.SetActive(false);
        first.AddComponent<CheckPointsScript>().nextCheckPoint = second;
        second.AddComponent<CheckPointsScript>();
        s.Child.Tag = "invisible";
        s.Place(new Vector3(30, 0, 30));
        host.StepFrames(2);
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        // The child has to leave before its tag changes, so that the next placement is a new entry
        // into the volume.
        s.Place(Far);
        host.StepFrames(2);
        s.Child.Tag = "Player";
        s.Place(new Vector3(30, 0, 30));
        host.StepFrames(2);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        s.Place(new Vector3(40, 0, 30));
        host.StepFrames(2);
        Assert.False(second.ActiveSelf); // the last one, without a next
    }

    /// <summary>
    /// Follows one door through opening, closing and the child walking away. The leaf starts with a
    /// yaw of 90 degrees, so a turn that disturbed the other axes would show in the X and Y checks.
    /// </summary>
    [Fact]
    public void The_door_button_opens_a_closed_door_and_closes_it_again_keeping_x_and_y()
    {
        var door = Obj("D8");
        door.Transform.Position = new Vector3(30, 0, 30);
        var leaf = Obj("Leaf", door.Transform);
        leaf.Transform.LocalRotation = Quat.Euler(0, 90, 0);
        Volume("Volume", GTConstants.kTagDoor, new Vector3(30, 0.5f, 30), door.Transform, 2f);
        s.Place(new Vector3(30, 0, 30));
        host.StepFrames(2);
        Assert.True(s.DoorText.ActiveSelf);
        Assert.True(s.DoorButton.ActiveSelf);

        s.Hud.DoorBtnClicked();
        host.StepFrames(2);
        var trigger = VEPlayerTriggerHandler.instance!;
        // The request flag reads false again two frames after the press, by which time the handler
        // has taken up the leaf and worked out its angles.
        Assert.False(trigger.opendoorCALL);
        Assert.Same(leaf.Transform, trigger.doorOBJ);
        Assert.False(trigger.directionBool);
        Assert.Equal(new Vector3(0, 90, 0), trigger.startAngle);
        // The open angle is the closed one with 90 added on Z: (0, 90, 0) becomes (0, 90, 90).
        Assert.Equal(new Vector3(0, 90, 90), trigger.openAngle);
        host.Advance(6f);
        var open = leaf.Transform.LocalEulerAngles;
        // The turn may still be a little short of its end after six seconds, so a range is
        // accepted instead of exactly 90.
        Assert.InRange(open.Z, 85f, 90.01f);
        Assert.Equal(90f, open.Y, 0);
        Assert.Equal(0f, open.X, 0);

        s.Hud.DoorBtnClicked();
        host.StepFrames(2);
        Assert.True(trigger.directionBool);
        host.Advance(6f);
        var closed = leaf.Transform.LocalEulerAngles;
        // Euler angles wrap at 360, so a leaf just short of closed can read as about 1 or about
        // 359. Both ends of the circle count as closed.
        Assert.True(closed.Z < 5f || closed.Z > 355f, $"z = {closed.Z}");
        Assert.Equal(90f, closed.Y, 0);

        s.Place(Far);
        host.StepFrames(2);
        Assert.False(s.DoorText.ActiveSelf);
        Assert.False(s.DoorButton.ActiveSelf);
    }

    /// <summary>
    /// The rows are the opening and the closing turn. Both ends must be met within a thousandth,
    /// and the halfway Z has to lie strictly between them, here from 1 to 89 degrees. The first row
    /// starts from a zero vector, which has no direction, hence the check for NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 90f)]
    [InlineData(0f, 90f, 90f, 0f)]
    public void The_door_turn_moves_between_the_angle_vectors(float x, float y, float fromZ, float toZ)
    {
        var from = new Vector3(x, y, fromZ);
        var to = new Vector3(x, y, toZ);
        var half = VEPlayerTriggerHandler.SlerpVector(from, to, 0.5f);
        Assert.InRange(half.Z, MathF.Min(fromZ, toZ) + 1f, MathF.Max(fromZ, toZ) - 1f);
        Assert.True(Vector3.Distance(to, VEPlayerTriggerHandler.SlerpVector(from, to, 1f)) < 1e-3f);
        Assert.True(Vector3.Distance(from, VEPlayerTriggerHandler.SlerpVector(from, to, 0f)) < 1e-3f);
        Assert.False(float.IsNaN(half.X) || float.IsNaN(half.Y));
    }
}
