using System.Text.Json.Nodes;
using HushHouse.Tools.HouseGen;

namespace HushHouse.Tools.LevelGen.Levels;

/// <summary>An axis-aligned box of the house, in world metres.</summary>
public sealed record HouseBox(string Name, double X0, double Y0, double Z0, double X1, double Y1, double Z1)
{
    public bool ContainsXz(double x, double z, double margin = 0) => x > X0 - margin && x < X1 + margin && z > Z0 - margin && z < Z1 + margin;

    /// <summary>
    /// Whether a footprint rectangle reaches past the middle of this box across its thin side, over more than
    /// <paramref name="alongTolerance"/> along its long side: for a wall, whether the footprint stands in it.
    /// </summary>
    public bool CrossedBy(double x0, double z0, double x1, double z1, double alongTolerance)
    {
        double overlapX = Math.Min(x1, X1) - Math.Max(x0, X0), overlapZ = Math.Min(z1, Z1) - Math.Max(z0, Z0);
        bool thinX = X1 - X0 <= Z1 - Z0;
        double across = thinX ? overlapX : overlapZ, along = thinX ? overlapZ : overlapX, thickness = thinX ? X1 - X0 : Z1 - Z0;
        return across > thickness / 2 + 0.005 && along > alongTolerance;
    }

    /// <summary>Whether the straight line from (ax, ay, az) to (bx, by, bz) passes through this box.</summary>
    public bool CutBy(double ax, double ay, double az, double bx, double by, double bz)
    {
        double t0 = 0, t1 = 1;
        return Slab(ax, bx - ax, X0, X1, ref t0, ref t1) && Slab(ay, by - ay, Y0, Y1, ref t0, ref t1) && Slab(az, bz - az, Z0, Z1, ref t0, ref t1);
    }

    static bool Slab(double from, double delta, double lo, double hi, ref double t0, ref double t1)
    {
        if (Math.Abs(delta) < 1e-9) return from > lo && from < hi;
        double a = (lo - from) / delta, b = (hi - from) / delta;
        if (a > b) (a, b) = (b, a);
        t0 = Math.Max(t0, a);
        t1 = Math.Min(t1, b);
        return t0 < t1;
    }
}

/// <summary>A doorway: the middle of its floor, and whether its wall runs along z (a wall at one x) or along x.</summary>
public sealed record DoorFrame(string Name, double X, double Y, double Z, bool AlongZ)
{
    /// <summary>The leaf of the closed door, as a box standing in the doorway.</summary>
    public HouseBox ClosedLeaf()
    {
        const double half = 0.45, thick = 0.05, height = 2.0;
        return AlongZ
            ? new HouseBox(Name, X - thick, Y, Z - half, X + thick, Y + height, Z + half)
            : new HouseBox(Name, X - half, Y, Z - thick, X + half, Y + height, Z + thick);
    }
}

/// <summary>
/// What the levels need to know of the house, read from tools/HouseGen's output (assets/prefabs/House.prefab.json)
/// and, for the vent openings, from the layout through HouseGen: doors and their closed angles, walkable floors,
/// walls, and the air-vent openings. Nothing of the house is measured again here.
/// </summary>
public sealed class HouseFacts
{
    public IReadOnlyDictionary<string, double[]> DoorClosedAngles { get; }
    public IReadOnlyList<HouseBox> Floors { get; }
    public IReadOnlyList<HouseBox> Walls { get; }
    public IReadOnlyList<HouseGenerator.VentOpening> Vents { get; }
    /// <summary>Where each door stands: the middle of its doorway on the floor, and the leaf a closed door puts in it.</summary>
    public IReadOnlyList<DoorFrame> Doors { get; }
    /// <summary>What stops an eye: walls and what stands above and below windows and doorways, floor slabs, the stair blocks.</summary>
    public IReadOnlyList<HouseBox> SightBlockers { get; }
    /// <summary>Where the stairs are walked onto: the floor before the first step and the floor past the last; null without stairs.</summary>
    public ((double X, double Y, double Z) Foot, (double X, double Y, double Z) Head)? Stairs { get; }

    HouseFacts(Dictionary<string, double[]> doors, List<HouseBox> floors, List<HouseBox> walls, IReadOnlyList<HouseGenerator.VentOpening> vents,
        List<DoorFrame> frames, List<HouseBox> blockers, List<HouseBox> steps)
    {
        Stairs = StairEnds(steps);
        DoorClosedAngles = doors;
        Floors = floors;
        Walls = walls;
        Vents = vents;
        Doors = frames;
        SightBlockers = blockers;
    }

    public static HouseFacts Read(string housePrefabText, string layoutText)
    {
        var root = JsonNode.Parse(housePrefabText)!["root"]!.AsObject();
        JsonArray Group(string name) => root["children"]!.AsArray().First(c => (string)c!["name"]! == name)!["children"]!.AsArray();

        var doors = new Dictionary<string, double[]>(StringComparer.Ordinal);
        var frames = new List<DoorFrame>();
        foreach (var d in Group("Doors"))
        {
            var leafRot = d!["children"]![0]!["rotation"]?.AsArray();
            string name = (string)d["name"]!;
            doors[name] = [leafRot is null ? 0 : (double)leafRot[0]!, leafRot is null ? 0 : (double)leafRot[1]!, 0];
            var at = d["position"]!.AsArray().Select(v => (double)v!).ToArray();
            // the door's volume reaches across the doorway, both sides of the leaf: its narrow side runs along the wall
            var volume = d["children"]!.AsArray().FirstOrDefault(c => (string)c!["name"]! == "Volume")?["scale"]?.AsArray();
            bool alongZ = volume is not null && (double)volume[0]! > (double)volume[2]!;
            frames.Add(new DoorFrame(name, at[0], at[1], at[2], alongZ));
        }
        var floors = Group("Floors").Where(f => ((string)f!["name"]!).StartsWith("Floor_", StringComparison.Ordinal)).Select(f => Box(f!)).ToList();
        floors.AddRange(Group("Stairs").Where(s => (string)s!["name"]! == "Ramp").Select(s => Box(s!)));
        var walls = Group("Walls").Where(w => ((string)w!["name"]!).StartsWith("Wall_", StringComparison.Ordinal)).Select(w => Box(w!)).ToList();
        var blockers = Group("Walls").Where(w => !((string)w!["name"]!).StartsWith("Rail", StringComparison.Ordinal)).Select(w => Box(w!)).ToList();
        blockers.AddRange(Group("Floors").Where(f => ((string)f!["name"]!).StartsWith("Floor_", StringComparison.Ordinal)).Select(f => Box(f!)));
        var steps = Group("Stairs").Where(s => ((string)s!["name"]!).StartsWith("Step_", StringComparison.Ordinal)).Select(s => Box(s!)).ToList();
        blockers.AddRange(steps);
        // the furniture's solid parts (each placed in house coordinates)
        foreach (var piece in Group("Furniture"))
            blockers.AddRange(Solids(piece!));
        return new HouseFacts(doors, floors, walls, HouseGenerator.VentOpenings(layoutText), frames, blockers, steps);
    }

    /// <summary>The floor a step's depth before the lowest step and past the top of the highest, along the way they climb.</summary>
    static ((double X, double Y, double Z), (double X, double Y, double Z))? StairEnds(List<HouseBox> steps)
    {
        if (steps.Count < 2) return null;
        var low = steps.MinBy(s => s.Y1)!;
        var high = steps.MaxBy(s => s.Y1)!;
        double cx0 = (low.X0 + low.X1) / 2, cz0 = (low.Z0 + low.Z1) / 2, cx1 = (high.X0 + high.X1) / 2, cz1 = (high.Z0 + high.Z1) / 2;
        double dx = cx1 - cx0, dz = cz1 - cz0, len = Math.Sqrt(dx * dx + dz * dz);
        if (len < 1e-6) return null;
        dx /= len; dz /= len;
        double HalfDepth(HouseBox b) => (Math.Abs(dx) * (b.X1 - b.X0) + Math.Abs(dz) * (b.Z1 - b.Z0)) / 2 + 0.2;
        double h0 = HalfDepth(low), h1 = HalfDepth(high);
        return ((cx0 - dx * h0, low.Y0, cz0 - dz * h0), (cx1 + dx * h1, high.Y1, cz1 + dz * h1));
    }

    static IEnumerable<HouseBox> Solids(JsonNode o)
    {
        bool solid = o["components"]?.AsArray().Any(c => (string)c!["type"]! == "BoxCollider" && c["IsTrigger"] is null) == true;
        if (solid && o["position"] is not null && o["scale"] is not null && o["rotation"] is null) yield return Box(o);
        foreach (var c in o["children"]?.AsArray() ?? [])
            foreach (var b in Solids(c!)) yield return b;
    }

    static HouseBox Box(JsonNode o)
    {
        var p = o["position"]!.AsArray().Select(v => (double)v!).ToArray();
        var s = o["scale"]!.AsArray().Select(v => (double)v!).ToArray();
        return new HouseBox((string)o["name"]!, p[0] - s[0] / 2, p[1] - s[1] / 2, p[2] - s[2] / 2, p[0] + s[0] / 2, p[1] + s[1] / 2, p[2] + s[2] / 2);
    }

    /// <summary>The door names in number order: D1, D2, ... D13.</summary>
    public IEnumerable<string> DoorNames => DoorClosedAngles.Keys.OrderBy(n => int.Parse(n[1..], System.Globalization.CultureInfo.InvariantCulture));
}
