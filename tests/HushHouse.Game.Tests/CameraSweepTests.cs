using System.Numerics;
using System.Text.Json.Nodes;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>
/// The child walked into every wall of the house, into its corners, on the stairs and crawling, in first and
/// third person, while the player turns the view: the camera stays inside the house's rooms and the corners of
/// its near plane never reach into a wall or furniture.
/// </summary>
public sealed class CameraSweepTests : PlaythroughFixture
{
    /// <summary>
    /// X0 to X1 and Z0 to Z1 are the room's extent on the ground plan; Floor and Top are world
    /// heights.
    /// </summary>
    sealed record Room(string Id, float X0, float X1, float Z0, float Z1, float Floor, bool Outdoor, float Top);

    /// <summary>
    /// Static initializers run in the order they are written, so layout, storey and wallHeight must
    /// stay above rooms, which reads them all, also through Stairwell().
    /// </summary>
    static readonly JsonObject layout = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoPaths.Assets, "house", "house-layout.json")))!.AsObject();
    static readonly float storey = (float)layout["storeyHeight"]!;
    static readonly float wallHeight = (float)layout["wallHeight"]!;
    /// <summary>
    /// A room without an "outdoor" entry counts as indoor. The stairwell is appended as one tall
    /// room, so a camera above the flight is not reported as outside the house.
    /// </summary>
    static readonly List<Room> rooms = layout["rooms"]!.AsArray().Select(r => new Room((string)r!["id"]!,
        (float)r["x"]![0]!, (float)r["x"]![1]!, (float)r["z"]![0]!, (float)r["z"]![1]!, (int)r["storey"]! * storey,
        r["outdoor"] is { } o && (bool)o, (int)r["storey"]! * storey + wallHeight)).Append(Stairwell()).ToList();

    // the flight's own space, from the ground floor up to the upper storey's ceiling
    static Room Stairwell()
    {
        var s = layout["stairs"]!;
        return new Room("stairs", (float)s["x"]![0]!, (float)s["x"]![1]!, (float)s["z"]![0]!, (float)s["z"]![1]!, 0, false, storey + wallHeight);
    }

    // after the fixture has read the project's layers
    int blockers => LayerMask.GetMask("Environment", "Ground");
    readonly List<string> problems = new();
    Camera camera = null!;
    CameraClearance clearance = null!;

    public override void Dispose()
    {
        // ThirdPerson is static and would otherwise carry over into the next test.
        CameraClearance.ThirdPerson = false;
        base.Dispose();
    }

    void Begin(bool thirdPerson)
    {
        // The view is chosen before the level loads, so the level already starts in it.
        CameraClearance.ThirdPerson = thirdPerson;
        StartLevel(2);
        // the adult would end the walk by catching the child
        VELevelParameters.instance!._Enemy!.SetActive(false);
        camera = Find("/CameraRig/MainCamera").GetComponent<Camera>()!;
        clearance = camera.GetComponent<CameraClearance>()!;
    }

    /// <summary>
    /// The probe sphere spans 0.06 to 0.38 above p (0.22 ± 0.16), so the floor under p does not
    /// count as an obstacle, but furniture at the child's height does.
    /// </summary>
    bool Standable(Vector3 p) => !Physics.CheckSphere(p + new Vector3(0, 0.22f, 0), 0.16f, blockers, QueryTriggerInteraction.Ignore);

    /// <summary>Puts the child at <paramref name="at"/>, then pushes the stick along <paramref name="push"/> (world) while the mouse turns the view.</summary>
    void Walk(Vector3 at, Vector3 push, string where, int frames = 16, float turn = 9f)
    {
        Child.Transform.Position = at;
        // Hands the new position to physics before the first frame; otherwise queries could still
        // see the child at its previous place.
        Physics.SyncTransforms();
        for (int f = 0; f < frames; f++)
        {
            // The stick is relative to the view while push is a world direction, so push is split
            // anew each frame onto the view's flat forward and right. Facing +Z, right is +X and a
            // push along +X gives stick (1, 0); once the view has turned to +X, right is -Z and
            // the same push gives (0, 1). The child thus keeps pressing on the same wall as the
            // view turns.
            var forward = camera.Transform.Forward with { Y = 0 };
            // A view straight up or down has no flat part, and normalizing a zero vector would
            // give NaN.
            if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
            forward = Vector3.Normalize(forward);
            var right = new Vector3(forward.Z, 0, -forward.X);
            Stick(Vector3.Dot(push, right), Vector3.Dot(push, forward));
            Host.Input.SetAxis("Mouse X", turn);
            // Four frames one way, four frames back, so the pitch swings instead of running to its
            // limit.
            Host.Input.SetAxis("Mouse Y", f % 8 < 4 ? 3f : -3f);
            Host.StepFrame();
            Check(where);
        }
        // Input keeps its last value, so it is zeroed to stop it leaking into the next walk or the
        // asserts.
        Stick(0, 0);
        Host.Input.SetAxis("Mouse X", 0);
        Host.Input.SetAxis("Mouse Y", 0);
    }

    void Check(string where)
    {
        var p = camera.Transform.Position;
        float need = CameraClearance.NearCornerDistance(camera);
        if (Physics.CheckSphere(p, need, blockers, QueryTriggerInteraction.Ignore))
            problems.Add($"{where}: the near plane reaches into {Physics.OverlapSphere(p, need, blockers, QueryTriggerInteraction.Ignore).FirstOrDefault()?.GameObject.Path} at {p}");
        static bool In(Room r, Vector3 p) => p.X > r.X0 && p.X < r.X1 && p.Z > r.Z0 && p.Z < r.Z1 && p.Y > r.Floor && p.Y < r.Top;
        // out on the porch or in the yard the view may go anywhere outside; only walls must stay out of it
        var child = Child.Transform.Position + new Vector3(0, 0.2f, 0);
        bool childInside = rooms.Any(r => !r.Outdoor && In(r, child)) && !rooms.Any(r => r.Outdoor && In(r, child));
        if (childInside && !rooms.Any(r => In(r, p))) problems.Add($"{where}: the camera is outside every room at {p}");
        // from behind, what stands between the lens and the child's body is drawn see-through; through the eyes nothing is
        var sight = camera.KeepInSight;
        if (CameraClearance.ThirdPerson != sight.HasValue || (sight is { } s && Vector3.Distance(s, Child.Transform.Position + new Vector3(0, 0.25f, 0)) > 0.35f))
            problems.Add($"{where}: the view keeps {sight?.ToString(null, System.Globalization.CultureInfo.InvariantCulture) ?? "nothing"} in sight, the child is at {Child.Transform.Position}");
    }

    void SweepWalls()
    {
        // Wider than Standable's 0.16 probe radius, so a wall lying on the room's bounds does not
        // by itself rule a point out.
        const float inset = 0.22f;
        foreach (var r in rooms.Where(r => r.Id != "stairs"))
        {
            float y = r.Floor + 0.02f;
            var walls = new (string Name, Vector3 A, Vector3 B, Vector3 Out)[]
            {
                ("S", new(r.X0 + inset, y, r.Z0 + inset), new(r.X1 - inset, y, r.Z0 + inset), -Vector3.UnitZ),
                ("N", new(r.X0 + inset, y, r.Z1 - inset), new(r.X1 - inset, y, r.Z1 - inset), Vector3.UnitZ),
                ("W", new(r.X0 + inset, y, r.Z0 + inset), new(r.X0 + inset, y, r.Z1 - inset), -Vector3.UnitX),
                ("E", new(r.X1 - inset, y, r.Z0 + inset), new(r.X1 - inset, y, r.Z1 - inset), Vector3.UnitX),
            };
            foreach (var (name, a, b, outward) in walls)
            {
                // Points are at most 1.2 apart and include both corners: a 5 m line gives
                // ceil(4.17) = 5 steps, so six points 1 m apart. A short wall still gets its two
                // ends and the middle.
                int steps = Math.Max(2, (int)MathF.Ceiling(Vector3.Distance(a, b) / 1.2f));
                for (int i = 0; i <= steps; i++)
                {
                    var at = Vector3.Lerp(a, b, i / (float)steps);
                    if (!Standable(at)) continue; // furniture stands against the wall there
                    Walk(at, outward, $"room {r.Id} wall {name} at {at}");
                }
            }
        }
    }

    void SweepStairs()
    {
        var stairs = layout["stairs"]!;
        float x0 = (float)stairs["x"]![0]!, x1 = (float)stairs["x"]![1]!, z0 = (float)stairs["z"]![0]!, z1 = (float)stairs["z"]![1]!;
        for (float z = z0 + 0.3f; z < z1 - 0.2f; z += 0.5f)
        {
            var top = new Vector3((x0 + x1) / 2, storey + 0.5f, z);
            // The ray starts 0.5 above the upper floor and ends 0.5 below the ground floor, so it
            // finds the step at this z. A hit less than 0.1 below the upper floor, or higher, is
            // not on the flight and is skipped.
            if (!Physics.Raycast(top, -Vector3.UnitY, out var hit, storey + 1f, blockers, QueryTriggerInteraction.Ignore) || hit.Point.Y > storey - 0.1f) continue;
            // up and down the flight, and into its side walls
            Walk(hit.Point + new Vector3(0, 0.05f, 0), Vector3.UnitZ, $"stairs at z {z}", frames: 12);
            Walk(hit.Point + new Vector3(0, 0.05f, 0), -Vector3.UnitZ, $"stairs at z {z}", frames: 12);
            Walk(hit.Point + new Vector3(0, 0.05f, 0), Vector3.UnitX, $"stairs at z {z}", frames: 12);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Along_every_wall_and_up_the_stairs_the_camera_stays_in_the_rooms_and_clear_of_walls(bool thirdPerson)
    {
        Begin(thirdPerson);
        SweepWalls();
        SweepStairs();
        // The count includes repeats, while the message lists at most twelve different entries.
        Assert.True(problems.Count == 0, $"{problems.Count} bad frames, first:\n" + string.Join("\n", problems.Distinct(StringComparer.Ordinal).Take(12)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Crawling_under_a_bed_keeps_the_camera_below_the_bed(bool thirdPerson)
    {
        Begin(thirdPerson);
        var top = Find("/House/Furniture/U2_Bed/Frame").Transform.Position;
        // Starts 0.1 below the bed frame's position and tests the Ground layer alone, so the hit
        // is the floor under the bed rather than the bed.
        Assert.True(Physics.Raycast(top with { Y = top.Y - 0.1f }, -Vector3.UnitY, out var hit, 1.5f, LayerMask.GetMask("Ground"), QueryTriggerInteraction.Ignore));
        // Crawl is held down for the whole walk and released only after it. The assert on
        // IsCrawling keeps a child that never went down from passing as a camera result.
        Host.Input.SetButton(GameActions.Crawl, true);
        Host.StepFrames(3);
        Assert.True(Child.GetComponent<Character_Controller>()!.IsCrawling, "the crawl action did not lower the child");
        Walk(hit.Point + new Vector3(0, 0.02f, 0), Vector3.UnitX, "under the bed", frames: 30, turn: 6f);
        Host.Input.SetButton(GameActions.Crawl, false);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct(StringComparer.Ordinal).Take(12)));
        Assert.True(camera.Transform.Position.Y < top.Y, $"the camera at {camera.Transform.Position} is not under the bed's mattress at {top}");
        // Being below the mattress is not enough in third person: the distance must also have been
        // shortened, which shows that the clearance reacted to the bed.
        if (thirdPerson) Assert.True(clearance.CurrentDistance < 3f, "nothing pulled the third-person camera in under the bed");
    }

    /// <summary>
    /// Third person, the child walked backwards by the stick from the middle of its room up to the wall behind it:
    /// while its body is drawn the lens never comes closer than 0.75 m to its head (it sat at the back of the head,
    /// the onesie filling the view); at the wall the view is through its eyes with the body not drawn; walked back out,
    /// the view is behind it again with the body drawn.
    /// </summary>
    [Fact]
    public void In_third_person_a_wall_behind_the_child_takes_the_view_to_its_eyes_not_to_the_back_of_its_head()
    {
        Begin(thirdPerson: true);
        var body = Child.GetComponentsInChildren<HumanoidRenderer>(true);
        Assert.NotEmpty(body);
        Child.Transform.Position = new Vector3(2.5f, 3.02f, 2.5f);
        Physics.SyncTransforms();
        Host.StepFrames(30);
        Assert.True(body.All(b => b.Enabled), "the child is not drawn in the middle of its room");
        Vector3 Back() { var f = camera.Transform.Forward with { Y = 0 }; return -Vector3.Normalize(f); }
        var back = Back();
        float closest = float.PositiveInfinity;
        for (int f = 0; f < 150; f++)
        {
            var forward = -back;
            var right = new Vector3(forward.Z, 0, -forward.X);
            Stick(Vector3.Dot(back, right), Vector3.Dot(back, forward));
            Host.StepFrame();
            var head = Child.Transform.Position + new Vector3(0, clearance.focusHeight, 0);
            float d = Vector3.Distance(camera.Transform.Position, head);
            if (body.All(b => b.Enabled)) closest = MathF.Min(closest, d);
        }
        Stick(0, 0);
        Host.StepFrames(5);
        Assert.True(closest >= 0.75f, $"the lens came to {closest:0.00} m of the child's head with the child drawn");
        Assert.True(clearance.CurrentDistance < clearance.eyeDistance, $"the wall behind never pulled the view in ({clearance.CurrentDistance:0.00} m), the child at {Child.Transform.Position}");
        Assert.True(body.All(b => !b.Enabled), "at the wall the child's body is still drawn");
        float eye = camera.Transform.Position.Y - Child.Transform.Position.Y;
        Assert.True(eye is > 0.3f and < 0.8f, $"at the wall the view is {eye:0.00} m above the child's feet, not at its eyes");

        Stick(0, 1);
        Host.StepFrames(90);
        Stick(0, 0);
        Host.StepFrames(30);
        Assert.True(body.All(b => b.Enabled), "walked away from the wall, the child is still not drawn");
        Assert.True(clearance.CurrentDistance > 1.5f, $"walked away from the wall, the view stays {clearance.CurrentDistance:0.00} m behind");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void From_a_level_s_first_frame_the_view_is_at_the_child_s_eyes()
    {
        Prefs.SetInt(GTConstants.kKEYFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 1);
        SceneManager.LoadScene(GameSetup.PrepareLevel(8));
        Host.StepFrames(2);
        WaitForObjective();
        camera = Find("/CameraRig/MainCamera").GetComponent<Camera>()!;
        Click("/Canvas/ObjectiveScreen/Card/OKButton");
        // the level put the child at its start (upstairs): the view does not sink or rise to it over the next frames
        for (int f = 0; f < 20; f++)
        {
            // Measured before the step, so frame 0 is the view right after the OK click. Both
            // heights are read in the same frame, so a camera that lags behind the child's move
            // upstairs falls outside 0.45 to 0.7.
            float eye = camera.Transform.Position.Y - Child.Transform.Position.Y;
            Assert.True(eye is > 0.45f and < 0.7f, $"frame {f}: the eye is {eye:0.00} m above the child's feet");
            Host.StepFrame();
        }
    }
}
