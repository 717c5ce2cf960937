using System.Numerics;
using HushHouse.Desktop.Rendering;
using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;
using HushHouse.Game;
using Box = HushHouse.Desktop.Rendering.CellVisibility.Box;

namespace HushHouse.Desktop.Tests;

/// <summary>
/// The rooms the renderer draws are every room the camera can see into: from points all over the house, whatever a
/// straight line reaches past the house's walls, floors and ceilings lies in a room found visible, inside the part of
/// the screen that room was seen through. And what no line reaches is left out.
/// </summary>
public sealed class CellVisibilityTests : IDisposable
{
    static readonly string RepoRoot = RepoPaths.Root;
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    sealed record House(List<Box> Cells, List<Box> Portals, List<Box> Solid);

    House LoadHouse()
    {
        ComponentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        GameAssets.Initialize(Path.Combine(RepoRoot, "assets"));
        SceneManager.Register("HouseOnly", () => Prefabs.Instantiate("House"));
        SceneManager.LoadScene("HouseOnly");
        host.StepFrame();
        var house = GameObject.Find("House")!;
        var cells = house.GetComponentsInChildren<VisibilityCell>(true).Select(c => Box.Around(c.Transform.Position, c.Size)).ToList();
        var portals = house.GetComponentsInChildren<VisibilityPortal>(true).Select(p => Box.Around(p.Transform.Position, p.Size)).ToList();
        // what the eye never sees through: the floors, walls and painted windows (furniture and door leaves aside)
        var solid = new List<Box>();
        foreach (var group in new[] { "Floors", "Walls", "Windows" })
        {
            foreach (var mr in house.Transform.Find(group)!.GameObject.GetComponentsInChildren<MeshRenderer>(true))
                solid.Add(Box.Around(mr.Transform.Position, mr.Transform.LossyScale));
        }
        Assert.NotEmpty(cells);
        Assert.NotEmpty(portals);
        return new House(cells, portals, solid);
    }

    static bool Blocked(List<Box> solid, Vector3 from, Vector3 to)
    {
        var d = to - from;
        foreach (var b in solid)
        {
            float t0 = 0, t1 = 1;
            bool miss = false;
            for (int a = 0; a < 3 && !miss; a++)
            {
                float o = a == 0 ? from.X : a == 1 ? from.Y : from.Z, dir = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
                float lo = a == 0 ? b.Min.X : a == 1 ? b.Min.Y : b.Min.Z, hi = a == 0 ? b.Max.X : a == 1 ? b.Max.Y : b.Max.Z;
                if (MathF.Abs(dir) < 1e-9f) { miss = o <= lo || o >= hi; continue; }
                float ta = (lo - o) / dir, tb = (hi - o) / dir;
                if (ta > tb) (ta, tb) = (tb, ta);
                t0 = MathF.Max(t0, ta);
                t1 = MathF.Min(t1, tb);
                miss = t0 >= t1;
            }
            if (!miss) return true;
        }
        return false;
    }

    // points on a grid inside each room and, wider apart, out round the house, at a child's eye, a third-person
    // camera's height and up under the ceiling (on the stairs the hall reaches up to the landing's floor); and one in
    // every doorway
    static List<Vector3> Points(House house, float step, float outdoorStep, float[] heights)
    {
        var list = new List<Vector3>();
        void Grid(Vector3 min, Vector3 max, float step, bool outdoors)
        {
            for (float x = min.X + step / 2; x < max.X; x += step)
            {
                for (float z = min.Z + step / 2; z < max.Z; z += step)
                {
                    foreach (float h in heights)
                    {
                        var p = new Vector3(x, min.Y + 0.1f + h, z);
                        if (p.Y < max.Y - 0.15f && !(outdoors && house.Cells.Any(c => Vector3.Clamp(p, c.Min, c.Max) == p))) list.Add(p);
                    }
                }
            }
        }
        foreach (var c in house.Cells) Grid(c.Min, c.Max, step, false);
        Grid(new Vector3(-3, -0.1f, -4), new Vector3(21, 2.9f, 24), outdoorStep, true);
        foreach (var p in house.Portals) list.Add((p.Min + p.Max) / 2);
        return list;
    }

    static (Matrix4x4 ViewProjection, Frustum Frustum) Looking(Vector3 eye, Vector3 at)
    {
        var forward = Vector3.Normalize(at - eye);
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var viewProjection = Matrix4x4.CreateLookAt(eye, at, up) * Matrix4x4.CreatePerspectiveFieldOfView(70f * MathF.PI / 180f, 16f / 9f, 0.05f, 100f);
        return (viewProjection, new Frustum(viewProjection));
    }

    [Fact]
    public void Every_point_a_straight_line_reaches_lies_in_a_room_seen_through_the_part_of_the_screen_it_is_on()
    {
        var house = LoadHouse();
        var visibility = new CellVisibility(house.Cells, house.Portals);
        var eyes = Points(house, 0.9f, 2f, new[] { 0.5f, 1.7f, 2.6f });
        var targets = Points(house, 1.3f, 2.5f, new[] { 0.2f, 1.4f, 2.6f });
        var missed = new List<string>();
        int seen = 0, culled = 0, hidden = 0;
        bool Drawn(Vector3 eye, Vector3 target)
        {
            var (vp, frustum) = Looking(eye, target);
            visibility.Update(eye, vp, frustum, 0.1f);
            // the target is drawn when the cells of a speck at it were reached where it shows on screen
            var speck = new Vector3(0.01f);
            return visibility.Sees(visibility.MaskOf(target - speck, target + speck), target - speck, target + speck);
        }
        foreach (var eye in eyes)
        {
            foreach (var target in targets)
            {
                if (Vector3.Distance(eye, target) < 0.3f) continue;
                if (Blocked(house.Solid, eye, target))
                {
                    // a sample of the hidden ones is enough to show that rooms are left out
                    if (hidden++ % 8 == 0 && !Drawn(eye, target)) culled++;
                    continue;
                }
                seen++;
                if (!Drawn(eye, target) && missed.Count < 10) missed.Add($"{target} from {eye}");
            }
        }
        Assert.True(missed.Count == 0, "seen but not drawn: " + string.Join("; ", missed));
        Assert.True(seen > 1000, $"only {seen} lines of sight were tried");
        // and the rooms behind walls are left out
        Assert.True(culled > hidden / 8 / 2, $"only {culled} of {hidden / 8} points behind walls tried were left out");
    }

    // two rooms side by side on the floor plan (x 0-4 and 4-8), a doorway between them at z 1-2, and one room above the first
    static readonly Box[] Rooms = { new(new(0, 0, 0), new(4, 3, 4)), new(new(4, 0, 0), new(8, 3, 4)), new(new(0, 3, 0), new(4, 6, 4)) };
    static readonly Box[] Doorway = { new(new(3.95f, 0, 1), new(4.05f, 2, 2)) };

    public static TheoryData<string, Vector3, Vector3, ulong> Masks => new()
    {
        { "a wall's face in the first room", new(3.93f, 0, 0.05f), new(3.93f, 2.8f, 3.95f), 0b1 },
        { "a face on the rooms' common side", new(4, 0, 0.05f), new(4, 2.8f, 3.95f), 0b11 },
        { "a long face along both rooms", new(0.05f, 0.02f, 0.05f), new(7.95f, 0.02f, 3.95f), 0b11 },
        { "a floor of the room above", new(0.05f, 3.02f, 0.05f), new(3.95f, 3.02f, 3.95f), 0b100 },
        { "an outer wall's face", new(-0.07f, 0, 0), new(-0.07f, 2.8f, 4), 0b1000 },
        { "a face that runs out of the house", new(6, 0.02f, 1), new(10, 0.02f, 2), 0b1010 },
        { "a roof over the second room, above which there is no room", new(4.05f, 3.02f, 0.05f), new(7.95f, 3.02f, 3.95f), 0b1000 },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_box_lies_in_the_rooms_it_touches_and_in_the_outdoors_when_part_of_it_is_in_no_room(string what, Vector3 min, Vector3 max, ulong cells)
    {
        var visibility = new CellVisibility(Rooms, Doorway);
        Assert.True(visibility.MaskOf(min, max) == cells, $"{what}: {Convert.ToString((long)visibility.MaskOf(min, max), 2)}");
    }

    public static TheoryData<string, Vector3, Vector3, bool> Looks => new()
    {
        { "through the doorway", new(2, 1.2f, 1.5f), new(6, 1.2f, 1.5f), true },
        { "at the wall beside it, the doorway still on screen", new(2, 1.2f, 1.5f), new(6, 1.2f, 3.5f), true },
        { "at the wall away from the doorway", new(1, 1.2f, 3.5f), new(1, 1.2f, 3.9f), false },
        { "away from the doorway", new(2, 1.2f, 1.5f), new(0, 1.2f, 1.5f), false },
        { "from the doorway itself, looking back", new(4, 1.2f, 1.5f), new(0, 1.2f, 1.5f), true },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_next_room_is_reached_only_through_a_doorway_on_screen(string what, Vector3 eye, Vector3 at, bool reached)
    {
        var visibility = new CellVisibility(Rooms, Doorway);
        var (vp, frustum) = Looking(eye, at);
        visibility.Update(eye, vp, frustum, 0.1f);
        Assert.True(((visibility.Reached >> 1) & 1) == (reached ? 1UL : 0UL), $"{what}: reached {Convert.ToString((long)visibility.Reached, 2)}");
        // the room above has no opening to the first
        Assert.True(((visibility.Reached >> 2) & 1) == 0, $"{what}: the room above was reached");
    }

    [Fact]
    public void Static_pieces_split_between_rooms_keep_every_triangle_and_hide_whole()
    {
        var visibility = new CellVisibility(Rooms, Doorway);
        // a slab under both rooms and a wall between them: each of their faces goes to the rooms it faces
        var slab = new object();
        var wall = new object();
        var box = PrimitiveMeshes.Get(PrimitiveShape.Box);
        var pieces = new[]
        {
            new StaticGeometry.Piece(slab, new MeshInstance(box, Matrix4x4.CreateScale(8, 0.2f, 4) * Matrix4x4.CreateTranslation(4, -0.1f, 2), 0xFFFFFFFF), null, default),
            new StaticGeometry.Piece(wall, new MeshInstance(box, Matrix4x4.CreateScale(0.1f, 2.8f, 4) * Matrix4x4.CreateTranslation(4, 1.4f, 2), 0xFFFFFFFF), null, default),
        };
        using var geometry = new StaticGeometry(pieces, visibility);
        Assert.True(geometry.ChunkCount > 1, "the pieces were not split by room");
        Assert.Equal(2 * box.TriangleCount, geometry.BakeAll().Sum(m => m.TriangleCount));
        geometry.SetVisible(wall, false);
        Assert.Equal(box.TriangleCount, geometry.BakeAll().Sum(m => m.TriangleCount));
    }
}
