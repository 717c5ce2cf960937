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

    HouseFacts(Dictionary<string, double[]> doors, List<HouseBox> floors, List<HouseBox> walls, IReadOnlyList<HouseGenerator.VentOpening> vents)
    {
        DoorClosedAngles = doors;
        Floors = floors;
        Walls = walls;
        Vents = vents;
    }

    public static HouseFacts Read(string housePrefabText, string layoutText)
    {
        var root = JsonNode.Parse(housePrefabText)!["root"]!.AsObject();
        JsonArray Group(string name) => root["children"]!.AsArray().First(c => (string)c!["name"]! == name)!["children"]!.AsArray();

        var doors = new Dictionary<string, double[]>(StringComparer.Ordinal);
        foreach (var d in Group("Doors"))
        {
            var leafRot = d!["children"]![0]!["rotation"]?.AsArray();
            doors[(string)d["name"]!] = [leafRot is null ? 0 : (double)leafRot[0]!, leafRot is null ? 0 : (double)leafRot[1]!, 0];
        }
        var floors = Group("Floors").Where(f => ((string)f!["name"]!).StartsWith("Floor_", StringComparison.Ordinal)).Select(f => Box(f!)).ToList();
        floors.AddRange(Group("Stairs").Where(s => (string)s!["name"]! == "Ramp").Select(s => Box(s!)));
        var walls = Group("Walls").Where(w => ((string)w!["name"]!).StartsWith("Wall_", StringComparison.Ordinal)).Select(w => Box(w!)).ToList();
        return new HouseFacts(doors, floors, walls, HouseGenerator.VentOpenings(layoutText));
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
