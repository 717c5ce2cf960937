using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The fifteen level records of the real Gameplay scene: where the child starts, goes and hides, and the doors.</summary>
public sealed class LevelLayoutTests : GameplayAssets
{
    GTGamePlayManager LoadGameplay()
    {
        SceneManager.LoadScene("Gameplay");
        host.StepFrames(2);
        return GameObject.FindObjectOfType<GTGamePlayManager>()!;
    }

    /// <summary>The record's checkpoint chain, from the one shown at the start to the goal.</summary>
    static List<GameObject> Chain(VELevelParameters record)
    {
        // Later checkpoints are hidden at the start, so inactive ones are gathered too; the
        // chain's head is the one that is shown.
        var first = record.GetComponentsInChildren<CheckPointsScript>(includeInactive: true);
        var chain = new List<GameObject>();
        var heads = first.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.True(heads.Count <= 1, $"{record.GameObject.Path}: {heads.Count} checkpoints shown at the start");
        // With none shown the walk is skipped and the chain is empty, which the count at the end
        // accepts only for a record without checkpoints.
        var at = heads.FirstOrDefault()?.GameObject;
        while (at is not null && at != record._destinationPoint)
        {
            // Stops a loop: a checkpoint that leads back to an earlier one would otherwise keep
            // this going for ever.
            Assert.DoesNotContain(at, chain);
            chain.Add(at);
            // A missing link or script gives null, which fails on the next line; the goal ends the
            // walk and is not added. With A shown, A leading to B and B to the goal, the chain is
            // A, B.
            at = at.GetComponent<CheckPointsScript>()?.nextCheckPoint;
            Assert.True(at is not null, $"{record.GameObject.Path}: the chain stops before the goal");
        }
        Assert.Equal(first.Length, chain.Count); // every checkpoint belongs to the chain
        return chain;
    }

    const float ChildClimb = 0.45f; // the child jumps 0.7 m; the stairs ramp needs this step at its ends

    /// <summary>
    /// Explains a failed leg by the path's status and last corner, or the start when there are no
    /// corners. It reads only the first mesh, so the bake must have run.
    /// </summary>
    string Why(Vector3 a, Vector3 b)
    {
        var path = new NavMeshPath();
        meshes[0].CalculatePath(a, b, path);
        return $"{path.Status} ends {(path.CornerCount > 0 ? path.Corners[^1] : a)}";
    }

    /// <summary>
    /// The ray starts 0.3 m above the point and ends 0.2 m below it, and the hit must lie within
    /// 0.12 m of the point's height. For a point at 3.0, a floor at 3.05 passes, while one at 2.85
    /// is hit but refused. Triggers are ignored, so a hiding volume is not taken for floor.
    /// </summary>
    static bool OnFloor(Vector3 p) =>
        Physics.Raycast(p + new Vector3(0, 0.3f, 0), -Vector3.UnitY, out var hit, 0.5f, LayerMask.GetMask("Ground", "Environment"), QueryTriggerInteraction.Ignore)
        && MathF.Abs(hit.Point.Y - p.Y) < 0.12f;

    /// <summary>
    /// Empty until the walking test bakes it, and while empty Walk finds no way at all. The order
    /// matters: index 0 is the mesh as narrow as the child, which Why and the hiding place check
    /// read directly.
    /// </summary>
    NavMeshData[] meshes = Array.Empty<NavMeshData>();

    bool Walk(Vector3 a, Vector3 b) => meshes.Any(m => Walk(m, a, b));

    /// <summary>
    /// A complete path is accepted only if its last corner is within 0.35 m of the target, measured
    /// in plan. Height is not compared here; OnFloor tests the stops for that.
    /// </summary>
    static bool Walk(NavMeshData mesh, Vector3 a, Vector3 b)
    {
        var path = new NavMeshPath();
        return mesh.CalculatePath(a, b, path) && path.Status == NavMeshPathStatus.Complete
            && Vector2.Distance(new(path.Corners[^1].X, path.Corners[^1].Z), new(b.X, b.Z)) < 0.35f;
    }

    [Fact]
    public void Every_level_s_start_checkpoints_and_goal_stand_on_the_floor_and_the_child_can_walk_the_chain()
    {
        var manager = LoadGameplay();
        // A child-sized mesh; doors are left open in the bake (the child opens them with the door button).
        // The child climbs onto furniture as low as the toy chest standing on a floor: such tops are walked on.
        var input = NavSceneBaker.Gather(SceneManager.ActiveScene);
        // Picks boxes at most 0.45 m high and at least 0.4 m across each way, whose underside is
        // within 0.05 m of height 0 or 3. A box centred at 3.2 with half height 0.2 stands at 3.0
        // and counts; the same box with its underside at 1.0 stays an obstacle.
        var low = input.Obstacles.Where(b => b.HalfExtents.Y * 2 <= ChildClimb && b.HalfExtents.X >= 0.2f && b.HalfExtents.Z >= 0.2f
            && (MathF.Abs(b.Center.Y - b.HalfExtents.Y) < 0.05f || MathF.Abs(b.Center.Y - b.HalfExtents.Y - 3f) < 0.05f)).ToList();
        // Each low box moves from one list to the other: left among the obstacles, it would still
        // block the child.
        input.Obstacles.RemoveAll(low.Contains);
        input.Walkable.AddRange(low);
        // Two bakes: one as narrow as the child (the cot's rail gap, under furniture) and the house's own, whose
        // coarser cells join the stairs ramp to both floors.
        meshes = new[]
        {
            NavMesh.Bake(input, new NavBakeSettings { CellSize = 0.05f, AgentRadius = 0.12f, AgentHeight = 0.5f, MaxClimb = ChildClimb }),
            NavMesh.Bake(input, new NavBakeSettings()),
        };
        var problems = new List<string>();
        foreach (var go in manager._levelsParms)
        {
            var record = go.GetComponent<VELevelParameters>()!;
            var goal = record._destinationPoint;
            Assert.NotNull(goal);
            // where the thing is carried to it, putting the thing down reaches the goal, not walking in
            bool carried = go.GetComponentInChildren<CarryCourse>(includeInactive: true) is not null;
            Assert.Equal(carried ? "Untagged" : GTConstants.kTagDestination, goal!.Tag);
            var chain = Chain(record);
            Assert.Equal(chain.Count == 0, goal.ActiveSelf); // the goal shows only once the chain has led to it
            var stops = new List<(string Name, Vector3 At)> { ("start", record._playerPos!.Position) };
            stops.AddRange(chain.Select(c => (c.Name, c.Transform.Position)));
            stops.Add(("goal", goal.Transform.Position));

            // vent pairs: entry volume i leads out at opening i^1
            var vents = go.GetComponentInChildren<AirVentScript>(includeInactive: true);
            var links = new List<(Vector3 In, Vector3 Out)>();
            if (vents is not null)
            {
                var openings = vents.positions!;
                var entries = vents.Transform.Find("Entries")!;
                Assert.Equal(openings.ChildCount, entries.ChildCount);
                for (int i = 0; i < entries.ChildCount; i++)
                {
                    var entry = entries.GetChild(i);
                    Assert.Equal(GTConstants.kTagAirVentPoint, entry.GameObject.Tag);
                    // The object's name gives the index, not its place among its siblings. Entry 4
                    // leads out at opening 5, and entry 5 at opening 4.
                    int index = int.Parse(entry.GameObject.Name, CultureInfo.InvariantCulture);
                    var exit = openings.GetChild(AirVentScript.ExitFor(index)).Position;
                    // the arrival is clear of every entry volume, or the child would be sent straight back
                    foreach (var other in entries.GetComponentsInChildren<BoxCollider>(includeInactive: true))
                    {
                        // Closeness is measured in plan, and the height limit of 1 m keeps an
                        // entry on the other floor, 3 m away, from counting.
                        if (Vector2.Distance(new(exit.X, exit.Z), new(other.Transform.Position.X, other.Transform.Position.Z)) < 0.4f && MathF.Abs(exit.Y - other.Transform.Position.Y) < 1f)
                            problems.Add($"{go.Name}: vent exit {exit} inside entry {other.GameObject.Name}");
                    }

                    if (!OnFloor(exit)) problems.Add($"{go.Name}: vent exit {exit} off the floor");
                    links.Add((entry.Position, exit));
                }
            }
            foreach (var (name, at) in stops)
                if (!OnFloor(at)) problems.Add($"{go.Name}: {name} {at} is not on the floor");
            // Each leg between neighbouring stops is judged by itself: either one walk, or a walk
            // to a vent entry and another from its exit. A leg that needs two vents in a row is
            // not accepted.
            for (int k = 1; k < stops.Count; k++)
            {
                var (a, b) = (stops[k - 1].At, stops[k].At);
                if (!Walk(a, b) && !links.Any(l => Walk(a, l.In) && Walk(l.Out, b)))
                    problems.Add($"{go.Name}: no way from {stops[k - 1].Name} {a} to {stops[k].Name} {b} ({Why(a, b)})");
            }
            foreach (var hide in go.GetComponentsInChildren<BoxCollider>(includeInactive: true).Where(c => c.GameObject.Tag == GTConstants.kTagHiddenPoint))
            {
                Assert.True(hide.IsTrigger, hide.GameObject.Path);
                // Mesh must be found within 1.1 m and no more than 0.3 m above or below: for a
                // volume at height 3, between 2.7 and 3.3.
                if (!meshes[0].SamplePosition(hide.Transform.Position, out var h, 1.1f) || MathF.Abs(h.Position.Y - hide.Transform.Position.Y) > 0.3f)
                    problems.Add($"{go.Name}: hiding place {hide.GameObject.Name} cannot be reached");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Child 0 of the door is the leaf, whose own child 0 is the panel; child 1 is the door's
    /// volume. If the volume measures 0.8 in X and 1.6 in Z, the wall runs along X, so a panel
    /// whose Z is 0.02 m from the door's is closed, and one standing 0.4 m out is open.
    /// </summary>
    static bool LeafClosed(GameObject door)
    {
        var panel = door.Transform.GetChild(0).GetChild(0).Position;
        var volume = door.Transform.GetChild(1).LossyScale;
        var p = door.Transform.Position;
        // a closed leaf lies in the wall: the volume is narrow along the wall
        return volume.X < volume.Z ? MathF.Abs(panel.Z - p.Z) < 0.1f : MathF.Abs(panel.X - p.X) < 0.1f;
    }

    [Theory]
    [InlineData(2, "D1,D11")]
    [InlineData(4, "D1,D2,D3,D4")]
    [InlineData(11, "D1,D8,D10")]
    [InlineData(15, "D1,D2,D4,D8")]
    public void A_level_record_turns_the_house_doors_to_its_own_start_state(int level, string closed)
    {
        var manager = LoadGameplay();
        var doors = Find("/House/Doors");
        // another level first, so every door has to be turned
        var other = manager._levelsParms[level == 4 ? 10 : 3];
        other.SetActive(true);
        host.StepFrame();
        other.SetActive(false);
        manager._levelsParms[level - 1].SetActive(true);
        host.StepFrame();
        var want = closed.Split(',').ToHashSet(StringComparer.Ordinal);
        for (int i = 0; i < doors.Transform.ChildCount; i++)
        {
            var door = doors.Transform.GetChild(i).GameObject;
            // Checks both directions: named doors must be closed and the others open, so a door
            // left over from the previous record is caught.
            Assert.True(want.Contains(door.Name) == LeafClosed(door), $"level {level}: {door.Name} closed should be {want.Contains(door.Name)}");
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void Door_states_with_a_missing_door_or_short_lists_are_reported_and_the_rest_applied()
    {
        // Made inactive so that the lists can be filled before the component runs: switching the
        // record on applies them, as the first rotation check shows.
        var record = Obj("Record", active: false);
        var door = Obj("D", record.Transform);
        var leaf = Obj("Leaf", door.Transform);
        // This starting rotation serves as the open pose: the last part expects the leaf back at
        // 90 once it is no longer closed.
        leaf.Transform.LocalRotation = Quat.Euler(270, 270, 90);
        var states = record.AddComponent<LevelDoorStates>();
        states.doors = new GameObject?[] { door, null };
        states.closedAngles = new[] { new Vector3(270, 270, 0) };
        states.closed = new[] { true, false };
        record.SetActive(true);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // means that the angles match.
        Assert.True(Quaternion.Dot(Quat.Euler(270, 270, 0), leaf.Transform.LocalRotation) is > 0.9999f or < -0.9999f);
        Assert.Contains(Errors, e => e.Contains("leaf angles", StringComparison.Ordinal));
        // The lists now have full length, which leaves the null door to be reported. The record is
        // already active, so Apply is called directly.
        states.closed = new[] { false, false };
        states.closedAngles = new[] { new Vector3(270, 270, 0), Vector3.Zero };
        states.Apply();
        Assert.True(Quaternion.Dot(Quat.Euler(270, 270, 90), leaf.Transform.LocalRotation) is > 0.9999f or < -0.9999f);
        Assert.Contains(Errors, e => e.Contains("door 1 is not set", StringComparison.Ordinal));
    }
}

/// <summary>Levels played from the objective screen: the vents, hiding places and closed doors of each record at work.</summary>
public sealed class LevelLayoutPlayTests : GameplayAssets
{
    /// <summary>
    /// Looked up on each use because Play loads the scene anew, and a kept reference would belong
    /// to the old one.
    /// </summary>
    GameObject Child => Find("/Player");

    /// <summary>
    /// Preferences and the chosen level, counted from 0 here, are set before the load so that the
    /// scene starts with them. The objective screen has up to 20 s to appear; once it is confirmed,
    /// the running level's record is returned.
    /// </summary>
    VELevelParameters Play(int level)
    {
        Prefs.SetInt(GTConstants.kKEYFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 1);
        GTSessionManager._selectedLvl = level - 1;
        SceneManager.LoadScene("Gameplay");
        host.StepFrames(2);
        var objective = GTGamePlayUIManager.instance!._ObjectiveScreen!;
        Assert.True(host.AdvanceUntil(() => objective.ActiveSelf, 20f)); // after the first level's opening cut scene
        objective.GetComponent<GTObjectiveControl>()!.OKButtonClick();
        host.StepFrames(2);
        // the adult is taken out of play: these tests look at the house, not at the chase
        VELevelParameters.instance!._Enemy?.SetActive(false);
        return VELevelParameters.instance!;
    }

    [Fact]
    public void In_level_two_a_child_who_stands_still_has_time_to_hide_before_the_adult_sees_it()
    {
        var record = Play(2);
        record._Enemy!.SetActive(true); // Play takes the adult out; this test wants it
        bool caught = false;
        void OnDeath() => caught = true;
        // The event is static and outlives the test, so the handler is removed in the finally
        // block; left on, it would keep being called in later tests.
        LineOfSight.onPlayerDeath += OnDeath;
        try
        {
            host.Advance(3f);
            var chase = record._Enemy.GetComponentInChildren<ChasePlayer>();
            Assert.False(chase is not null && chase.Enabled, "the adult chases the child within 3 s of the start");
            Assert.False(caught);
        }
        finally { LineOfSight.onPlayerDeath -= OnDeath; }
    }

    /// <summary>
    /// The sync hands the new position to physics before the frames run, and those frames let the
    /// triggers there respond.
    /// </summary>
    void Put(Vector3 at)
    {
        Child.Transform.Position = at;
        Physics.SyncTransforms();
        host.StepFrames(3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void Each_vent_opening_sends_the_child_to_its_pair_and_each_hiding_place_hides_it(int level)
    {
        var record = Play(level);
        var vents = record.GetComponentInChildren<AirVentScript>()!;
        var entries = vents.Transform.Find("Entries")!;
        Assert.Equal(10, entries.ChildCount); // every grille of the house
        var grilles = Find("/House/Vents").Transform;
        for (int g = 0; g < grilles.ChildCount; g++)
        {
            var grille = grilles.GetChild(g).Position;
            Assert.True(Enumerable.Range(0, entries.ChildCount).Any(i => Vector3.Distance(entries.GetChild(i).Position, grille) < 0.5f),
                $"level {level}: no vent opening at the grille {grilles.GetChild(g).GameObject.Name}");
        }
        for (int i = 0; i < entries.ChildCount; i++)
        {
            var entry = entries.GetChild(i);
            int pair = AirVentScript.ExitFor(int.Parse(entry.GameObject.Name, CultureInfo.InvariantCulture));
            var exit = vents.positions!.GetChild(pair);
            var wallOpening = entries.Find(pair.ToString(CultureInfo.InvariantCulture))!;   // the entry at the opening the child comes out of
            Put(new Vector3(0, 40, 0));
            Put(entry.Position);
            Assert.True(Vector3.Distance(Child.Transform.Position, exit.Position) < 0.15f,
                $"level {level}: vent {entry.GameObject.Name} at {entry.Position} left the child at {Child.Transform.Position}, not at {exit.Position}");
            // it arrives facing into the room, away from the opening in the wall
            Assert.True(Vector3.Dot(Child.Transform.Forward, Vector3.Normalize(exit.Position - wallOpening.Position)) > 0.9f,
                $"level {level}: vent {entry.GameObject.Name} exit faces {Child.Transform.Forward}");
        }
        foreach (var hide in record.GetComponentsInChildren<BoxCollider>().Where(c => c.GameObject.Tag == GTConstants.kTagHiddenPoint))
        {
            Put(new Vector3(0, 40, 0));
            Assert.Equal(GTConstants.kTagPlayer, Child.Tag);
            // at the volume's own middle on the floor: a wardrobe's volume is cut at the wall behind it, so the piece's
            // middle may lie nearer that wall, and the child put there is pushed out through it
            var middle = hide.Transform.Position + new Vector3(hide.Center.X, 0.05f, hide.Center.Z);
            Put(middle);
            Assert.True(Child.Tag == VEPlayerTriggerHandler.HiddenTag, $"level {level}: {hide.GameObject.Name} does not hide the child put at {middle} (it stands at {Child.Transform.Position})");
        }
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each level is one where the named door starts closed. The offsets place the child 0.6 m to
    /// one side of the doorway, along Z for D1 and along X for D3 and D10.
    /// </summary>
    [Theory]
    [InlineData(15, "D1", 0, 0.6f)]
    [InlineData(4, "D3", 0.6f, 0)]
    [InlineData(11, "D10", -0.6f, 0)]
    public void A_door_closed_at_the_start_opens_with_the_door_button(int level, string name, float dx, float dz)
    {
        Play(level);
        var door = Find("/House/Doors/" + name);
        var panel = door.Transform.GetChild(0).GetChild(0);
        var closed = panel.Position;
        Put(door.Transform.Position + new Vector3(dx, 0, dz));
        Assert.True(GTGamePlayUIManager.instance!._DoorInvisibleButton!.ActiveSelf, $"no door button at {name}");
        GTGamePlayUIManager.instance.DoorBtnClicked();
        host.Advance(4f);
        Assert.True(Vector3.Distance(closed, panel.Position) > 0.4f, $"{name} stayed at {panel.Position}");
    }

    [Fact]
    public void A_door_open_at_the_start_closes_with_the_door_button_and_opens_again()
    {
        Play(4); // D5, living room to kitchen, is open in level 4
        var door = Find("/House/Doors/D5");
        var leaf = door.Transform.GetChild(0);
        Assert.Equal(90f, leaf.LocalEulerAngles.Z, 1);
        Put(door.Transform.Position + new Vector3(0, 0, 0.6f));
        GTGamePlayUIManager.instance!.DoorBtnClicked();
        host.Advance(6f);
        Assert.True(leaf.LocalEulerAngles.Z < 10f, $"D5 reads {leaf.LocalEulerAngles} after closing");
        GTGamePlayUIManager.instance.DoorBtnClicked();
        host.Advance(6f);
        Assert.True(leaf.LocalEulerAngles.Z > 80f, $"D5 reads {leaf.LocalEulerAngles} after opening again");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void The_goal_plays_the_level_s_end_cut_scene_through_its_own_camera_before_the_level_complete_screen(int level)
    {
        var record = Play(level);
        Assert.True(record._haveCutScene);
        var scene = record._cutScene!;
        Assert.False(scene.ActiveSelf);
        var goal = record._destinationPoint!;
        // Shown by hand, which skips the checkpoint chain that would otherwise lead to the goal.
        goal.SetActive(true);
        Put(goal.Transform.Position + new Vector3(0, 0.05f, 0));
        // a carrying level ends when the thing is down at the drop spot (the carrying tests walk that part)
        if (record.GetComponentInChildren<CarryCourse>() is { } course) course.Delivered();
        Assert.True(scene.ActiveSelf);
        Assert.Same(scene.GetComponentInChildren<Camera>(), Camera.Current);
        Assert.False(GTGamePlayUIManager.instance!._LevelCompltScreen!.ActiveSelf);
        // Runs half a second beyond the cut scene's length so that its end has been handled. The
        // check before it found the screen still hidden, so the order is proved as well.
        host.Advance(record.cutSceneTime + 0.5f);
        Assert.True(GTGamePlayUIManager.instance._LevelCompltScreen.ActiveSelf);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(7, "KitchenTap")]
    [InlineData(10, "EmptyHook")]
    public void A_cut_scene_checkpoint_plays_the_intermediate_cut_scene_then_shows_the_goal(int level, string point)
    {
        var record = Play(level);
        var at = record.Transform.Find(point)!.GameObject;
        var goal = record._destinationPoint!;
        at.SetActive(true);
        Put(at.Transform.Position + new Vector3(0, 0.05f, 0));
        // The checkpoint hides itself on being reached, while the goal is only expected once the
        // cut scene has run its time.
        Assert.False(at.ActiveSelf);
        Assert.True(record._intermediateCutScene!.ActiveSelf);
        Assert.Same(record._intermediateCutScene.GetComponentInChildren<Camera>(), Camera.Current);
        host.Advance(record.intermediateCutSceneTime + 0.5f);
        Assert.False(record._intermediateCutScene.ActiveSelf);
        Assert.True(goal.ActiveSelf);
        Assert.True(GTGamePlayUIManager.instance!.GameObject.ActiveSelf);
        Assert.Empty(Errors);
    }
}
