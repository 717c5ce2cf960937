/*
 * Turns a house layout written as JSON into the JSON text of a scene prefab, without touching the
 * disk. Generate reads the shared measurements and the colour table into static fields, turns
 * rooms and doors into records, then hands named groups to builders that append finished nodes to
 * them. The builders work in world coordinates and mostly end in Box, which turns two corners into
 * a centre and a size. Because those static fields are read all through the building, they must be
 * set first and two runs must not overlap. VentOpenings is a second entry point that reads the
 * same layout but returns positions, sharing VentWall with the grilles so both agree on the wall.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HushHouse.Tools.HouseGen;

/// <summary>
/// Raised where the layout breaks a rule that is checked by hand, with a message naming the key,
/// door, room, vent or colour to look for.
/// </summary>
public sealed class LayoutException(string message) : Exception(message);

/// <summary>
/// Builds the House prefab from the layout: floor slabs (walkable), walls with door gaps and lintels, windows,
/// stairs (visual steps over one walkable ramp), rails, door leaves that turn about their local z with a "Door"
/// volume beside them, furniture and one light per room.
/// </summary>
public static class HouseGenerator
{
    /// <summary>
    /// X0 to X1 runs west to east and Z0 to Z1 south to north, in world units. Storey times
    /// storeyHeight gives the height of the walking surface, so storey 0 lies at y = 0. Windows
    /// stays raw JSON because both the wall cutting and the pane building read it.
    /// </summary>
    sealed record Room(string Id, string Name, double X0, double X1, double Z0, double Z1, int Storey, string Floor,
        string Light, bool LightOn, double LightIntensity, bool Outdoor, bool Ceiling, List<(double X0, double X1, double Z0, double Z1)> Voids, JsonArray Windows);

    /// <summary>
    /// Axis names the coordinate that is fixed: 'z' means the wall stands at z = At and runs along
    /// x, so Center is an x; with 'x' the two swap. Wall lines use the same convention, which is
    /// how a door finds its wall.
    /// </summary>
    sealed record Door(string Id, char Axis, double At, double Center, int Storey, bool Closed);

    /// <summary>
    /// Set by Generate before anything is built. VentOpenings sets storeyHeight alone, so code
    /// reached from there must not depend on the others.
    /// </summary>
    static double wallHeight, wallThickness, storeyHeight, doorWidth, doorHeight, fenceHeight;
    /// <summary>
    /// Colour names of the current layout, matched with exact case. Color reads this table, so it
    /// has to be filled before the first Box or Renderer call.
    /// </summary>
    static Dictionary<string, string> colors = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns the whole prefab as indented text with a newline at the end. Builders append in
    /// layout order, so the same layout gives the same node order and the output can be compared
    /// between runs.
    /// </summary>
    public static string Generate(string layoutJson)
    {
        // Comments and trailing commas are accepted. Parse gives a null node for the JSON text
        // null, and that null is what the exception here catches.
        var layout = JsonNode.Parse(layoutJson, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip })?.AsObject()
            ?? throw new LayoutException("the layout must be a JSON object");
        // A missing format reads as null, which also differs from 1, so a layout without the key
        // is refused too.
        if ((int?)layout["format"] != 1) throw new LayoutException("\"format\" must be 1");
        wallHeight = Num(layout, "wallHeight");
        wallThickness = Num(layout, "wallThickness");
        storeyHeight = Num(layout, "storeyHeight");
        doorWidth = Num(layout, "doorWidth");
        doorHeight = Num(layout, "doorHeight");
        fenceHeight = Num(layout, "fenceHeight");
        colors = layout["colors"]!.AsObject().ToDictionary(kv => kv.Key, kv => (string)kv.Value!, StringComparer.Ordinal);

        var rooms = layout["rooms"]!.AsArray().Select(ReadRoom).ToList();
        var doors = layout["doors"]!.AsArray().Select(ReadDoor).ToList();

        var floors = Group("Floors");
        var walls = Group("Walls");
        var windows = Group("Windows");
        var doorGroup = Group("Doors");
        var furniture = Group("Furniture");
        var lights = Group("Lights");
        var stairs = Group("Stairs");
        var vents = Group("Vents");
        var thresholds = Group("Thresholds");
        var visibility = Group("Visibility");

        // Children returns the group's own live array, not a copy, so what a builder appends ends
        // up inside the group that is placed under the root below.
        foreach (var r in rooms) BuildFloor(r, Children(floors));
        BuildWalls(rooms, doors, Children(walls));
        BuildFences(rooms, Children(walls));
        foreach (var r in rooms) BuildWindows(r, Children(windows));
        foreach (var d in doors) Children(doorGroup).Add(BuildDoor(d));
        foreach (var d in doors) Children(thresholds).Add(BuildThreshold(d));
        BuildStairs(layout["stairs"]!.AsObject(), Children(stairs));
        // Rails go into the Stairs group. A layout may leave out rails or vents, while stairs and
        // furniture have to be present.
        foreach (var rail in layout["rails"]?.AsArray() ?? new JsonArray()) BuildRail(rail!.AsObject(), Children(stairs));
        // ToDictionary throws on a repeated key, so two rooms with one id stop the run here.
        // Furniture and vents find their room, and through it their storey, by this id.
        var roomsById = rooms.ToDictionary(r => r.Id, StringComparer.Ordinal);
        foreach (var f in layout["furniture"]!.AsArray()) BuildFurniture(f!.AsObject(), roomsById, Children(furniture));
        foreach (var r in rooms) Children(lights).Add(BuildLight(r));
        foreach (var v in layout["vents"]?.AsArray() ?? new JsonArray()) Children(vents).Add(BuildVent(v!.AsObject(), roomsById));
        BuildVisibility(rooms, doors, Children(visibility));

        // A JsonNode can have just one parent, so each group is attached once, here. The order of
        // this list is the order in the output and differs from the build order above.
        var root = new JsonObject
        {
            ["name"] = "House",
            ["children"] = new JsonArray(floors, walls, windows, doorGroup, stairs, furniture, vents, thresholds, lights, visibility),
        };
        var doc = new JsonObject
        {
            ["format"] = 1,
            ["comment"] = "Made by tools/HouseGen from assets/house/house-layout.json: edit the layout and run the tool, not this file.",
            ["root"] = root,
        };
        return doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    // ---- reading ----

    static double Num(JsonObject o, string key) => (double?)o[key] ?? throw new LayoutException($"missing number \"{key}\"");

    /// <summary>
    /// Reads a pair such as [2, 5] as it stands, without sorting. The lower value has to come
    /// first, because Subtract compares the ends in that order and Box would flatten a reversed
    /// pair to 0.01.
    /// </summary>
    static (double, double) Range(JsonObject o, string key)
    {
        var a = o[key]?.AsArray() ?? throw new LayoutException($"missing range \"{key}\"");
        return ((double)a[0]!, (double)a[1]!);
    }

    static Room ReadRoom(JsonNode? n)
    {
        var o = n!.AsObject();
        var (x0, x1) = Range(o, "x");
        var (z0, z1) = Range(o, "z");
        // Voids are rectangles cut out of this room's floor, in world coordinates and not relative
        // to the room's corner. A room without the key gets an empty list.
        var voids = (o["voids"]?.AsArray() ?? new JsonArray()).Select(v =>
        {
            var (vx0, vx1) = Range(v!.AsObject(), "x");
            var (vz0, vz1) = Range(v!.AsObject(), "z");
            return (vx0, vx1, vz0, vz1);
        }).ToList();
        // The casts with a fallback are the optional keys: a light is on at intensity 1 unless
        // told otherwise, and a room is indoors without a requested ceiling. The remaining keys
        // are required.
        return new Room((string)o["id"]!, (string)o["name"]!, x0, x1, z0, z1, (int)o["storey"]!, (string)o["floor"]!,
            (string)o["light"]!, (bool?)o["lightOn"] ?? true, (double?)o["lightIntensity"] ?? 1.0, (bool?)o["outdoor"] ?? false,
            (bool?)o["ceiling"] ?? false, voids, o["windows"]?.AsArray() ?? new JsonArray());
    }

    /// <summary>
    /// The axis is checked before the record is made because later code tests for 'z' alone and
    /// treats anything else as 'x'; a wrong letter would silently turn the door.
    /// </summary>
    static Door ReadDoor(JsonNode? n)
    {
        var o = n!.AsObject();
        string axis = (string)o["axis"]!;
        if (axis is not ("x" or "z")) throw new LayoutException($"door {(string?)o["id"]}: axis must be x or z");
        return new Door((string)o["id"]!, axis[0], (double)o["at"]!, (double)o["center"]!, (int)o["storey"]!, (bool?)o["closed"] ?? false);
    }

    /// <summary>
    /// Text starting with # passes through unchanged and unchecked; anything else must be a name in
    /// the layout's table. That lets furniture code mix fixed hex colours with names from the
    /// layout.
    /// </summary>
    static string Color(string nameOrHex) => nameOrHex.StartsWith('#') ? nameOrHex : colors.TryGetValue(nameOrHex, out var c) ? c : throw new LayoutException($"unknown colour \"{nameOrHex}\"");

    // ---- building blocks ----

    static JsonObject Group(string name) => new() { ["name"] = name, ["children"] = new JsonArray() };
    /// <summary>
    /// Expects a node made by Group, which gives it the "children" array.
    /// </summary>
    static JsonArray Children(JsonObject o) => o["children"]!.AsArray();

    /// <summary>
    /// Four decimals drop the tail of binary arithmetic, so 0.30000000000000004 is written as 0.3
    /// and the output stays steady. Positions are rounded here at the very end, after the exact
    /// values have been used.
    /// </summary>
    static JsonArray V(params double[] v)
    {
        var a = new JsonArray();
        foreach (var x in v) a.Add(Math.Round(x, 4));
        return a;
    }

    /// <summary>The surface pattern a colour name stands for (the renderer draws its grain, seams and wear).</summary>
    static readonly Dictionary<string, string> SurfaceOf = new(StringComparer.Ordinal)
    {
        ["wall"] = "wallpaper", ["wood"] = "wood", ["tiles"] = "tiles", ["concrete"] = "concrete", ["grass"] = "grass",
        ["stone"] = "stone", ["ceiling"] = "plaster", ["door"] = "paint", ["rail"] = "wood", ["glass"] = "window",
        ["carpet"] = "carpet", ["metal"] = "metal", ["fabric"] = "fabric",
    };

    /// <summary>
    /// The surface comes from the argument if given, else from the colour's name, else it is
    /// "paint". So "carpet" brings its own pattern, while "#EFE9DD" has no entry and needs an
    /// explicit surface to be anything but paint.
    /// </summary>
    static JsonObject Renderer(string color, string shape = "Box", string? emissive = null, bool isStatic = true, string? surface = null)
    {
        var material = new JsonObject { ["Color"] = Color(color) };
        if (emissive is not null) material["Emissive"] = Color(emissive);
        surface ??= SurfaceOf.GetValueOrDefault(color) ?? "paint";
        material["Surface"] = surface;
        return new JsonObject { ["type"] = "MeshRenderer", ["Shape"] = shape, ["Material"] = material, ["Static"] = isStatic };
    }

    /// <summary>
    /// The flags are written when true and left out otherwise. No size is written, so the object's
    /// scale is the one measure given for the collider.
    /// </summary>
    static JsonObject Collider(bool walkable = false, bool trigger = false)
    {
        var c = new JsonObject { ["type"] = "BoxCollider" };
        if (walkable) c["Walkable"] = true;
        if (trigger) c["IsTrigger"] = true;
        return c;
    }

    /// <summary>An axis-aligned box from its min corner to its max corner.</summary>
    static JsonObject Box(string name, double x0, double y0, double z0, double x1, double y1, double z1, string color,
        string layer = "Environment", bool collide = true, bool walkable = false, string shape = "Box", string? emissive = null, string? surface = null)
    {
        // Collision is on by default. Callers that want a piece to be looks alone must pass
        // collide: false, as Part does. With x0 = 2 and x1 = 5 the position becomes 3.5 and the
        // scale 3; the floor of 0.01 below keeps a flat or reversed box from getting a zero or
        // negative scale.
        var comps = new JsonArray(Renderer(color, shape, emissive, surface: surface));
        if (collide) comps.Add(Collider(walkable));
        return new JsonObject
        {
            ["name"] = name,
            ["layer"] = layer,
            ["position"] = V((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2),
            ["scale"] = V(Math.Max(x1 - x0, 0.01), Math.Max(y1 - y0, 0.01), Math.Max(z1 - z0, 0.01)),
            ["components"] = comps,
        };
    }

    // ---- floors ----

    static void BuildFloor(Room r, JsonArray into)
    {
        // This is the height people walk at. The slab hangs below it, so furniture, doors and
        // walls can start exactly at storey * storeyHeight.
        double top = r.Storey * storeyHeight;
        const double thickness = 0.2;
        var pieces = new List<(double X0, double X1, double Z0, double Z1)> { (r.X0, r.X1, r.Z0, r.Z1) };
        // Each void is cut from the pieces the earlier voids left, so overlapping voids work. A
        // void that covers the whole room leaves no piece and therefore no floor.
        foreach (var v in r.Voids) pieces = pieces.SelectMany(p => Subtract(p, v)).ToList();
        int i = 0;
        // A whole floor keeps the plain name; the number is added when voids have split it. Wooden
        // floors ask for "boards" here, since the colour name alone would give the "wood" surface
        // used on furniture.
        foreach (var p in pieces)
            into.Add(Box($"Floor_{r.Id}" + (pieces.Count > 1 ? $"_{i++}" : ""), p.X0, top - thickness, p.Z0, p.X1, top, p.Z1, r.Floor, "Ground", walkable: true, surface: r.Floor == "wood" ? "boards" : null));
        // Rooms of storey 1 get a ceiling whatever their Ceiling flag says. Voids are not cut from
        // a ceiling, as they belong to the floor.
        if (r.Storey == 1)
            into.Add(Box($"Ceiling_{r.Id}", r.X0, top + wallHeight, r.Z0, r.X1, top + wallHeight + 0.1, r.Z1, "ceiling"));
        else if (r.Ceiling)
            into.Add(Box($"Ceiling_{r.Id}", r.X0, wallHeight, r.Z0, r.X1, wallHeight + 0.1, r.Z1, "ceiling"));
    }

    /// <summary>
    /// Leaves up to four rectangles that do not overlap: full-width strips south and north of the
    /// void, then side pieces between them. Cutting x 2..4, z 1..3 from x 0..6, z 0..4 gives 0..6
    /// by 0..1, 0..6 by 3..4, 0..2 by 1..3 and 4..6 by 1..3, an area of 20 out of 24.
    /// </summary>
    static IEnumerable<(double, double, double, double)> Subtract((double X0, double X1, double Z0, double Z1) a, (double X0, double X1, double Z0, double Z1) v)
    {
        double ix0 = Math.Max(a.X0, v.X0), ix1 = Math.Min(a.X1, v.X1), iz0 = Math.Max(a.Z0, v.Z0), iz1 = Math.Min(a.Z1, v.Z1);
        // A void that misses the piece or just touches its edge has no overlap, and the piece
        // comes back whole.
        if (ix0 >= ix1 || iz0 >= iz1) { yield return a; yield break; }
        if (a.Z0 < iz0) yield return (a.X0, a.X1, a.Z0, iz0);
        if (iz1 < a.Z1) yield return (a.X0, a.X1, iz1, a.Z1);
        if (a.X0 < ix0) yield return (a.X0, ix0, iz0, iz1);
        if (ix1 < a.X1) yield return (ix1, a.X1, iz0, iz1);
    }

    // ---- walls ----

    static void BuildWalls(List<Room> rooms, List<Door> doors, JsonArray into)
    {
        // Wall lines: (storey, axis, at) -> intervals along the line. Axis 'x' = a wall at x = at running along z.
        var lines = new SortedDictionary<(int, char, double), List<(double, double)>>();
        // Gathers room edges that lie on one line. The key compares the coordinate exactly, so
        // neighbours must give the same number for a shared wall to land in one list. The sorted
        // dictionary makes the order of walls independent of the order of rooms.
        void Add(int storey, char axis, double at, double from, double to)
        {
            var key = (storey, axis, at);
            if (!lines.TryGetValue(key, out var l)) lines[key] = l = new();
            l.Add((Math.Min(from, to), Math.Max(from, to)));
        }
        // Outdoor rooms add no edges here; BuildFences closes them. Two indoor rooms that share a
        // wall both add it, and Merge turns the two into one.
        foreach (var r in rooms.Where(r => !r.Outdoor))
        {
            Add(r.Storey, 'z', r.Z0, r.X0, r.X1);
            Add(r.Storey, 'z', r.Z1, r.X0, r.X1);
            Add(r.Storey, 'x', r.X0, r.Z0, r.Z1);
            Add(r.Storey, 'x', r.X1, r.Z0, r.Z1);
        }
        foreach (var ((storey, axis, at), intervals) in lines)
        {
            var merged = Merge(intervals);
            // A door belongs to a wall by storey, axis and line, with a small tolerance on the
            // line. Its gap is doorWidth wide around Center: a centre of 4 and a width of 1 open
            // 3.5..4.5.
            var doorGaps = doors.Where(d => d.Storey == storey && d.Axis == axis && Math.Abs(d.At - at) < 1e-6)
                .Select(d => (d.Center - doorWidth / 2, d.Center + doorWidth / 2)).ToList();
            var windowGaps = WindowsOn(rooms, storey, axis, at);
            // Doors and windows are put in one list sorted by start, which Cut relies on.
            var gaps = doorGaps.Concat(windowGaps).OrderBy(g => g.Item1).ToList();
            var solid = merged.SelectMany(m => Cut(m, gaps)).ToList();
            double y0 = storey * storeyHeight, y1 = y0 + wallHeight;
            int i = 0;
            foreach (var (from, to) in solid)
                into.Add(WallBox($"Wall_{storey}{axis}{F(at)}_{i++}", axis, at, from, to, y0, y1));
            // the pieces over and under an opening fill it between the walls' ends (which reach half a wall's
            // thickness into it): overlapping, their faces would lie in one plane and flicker through each other
            double t = wallThickness / 2;
            // With a thickness of 0.2 and a gap of 3.5..4.5, the walls beside it reach to 3.6 and
            // 4.4. WallBox adds 0.1 at each end, so it is given 3.7..4.3 and the lintel fills
            // exactly 3.6..4.4.
            foreach (var (from, to) in doorGaps)
                into.Add(WallBox($"Lintel_{storey}{axis}{F(at)}_{F(from)}", axis, at, from + 2 * t, to - 2 * t, y0 + doorHeight, y1));
            // a window is a hole in the wall: the moon shines through it onto the floor
            foreach (var (from, to) in windowGaps)
            {
                // Each window entry makes its own sill and head, so a window in a wall shared by
                // two rooms should be listed by one of them alone.
                into.Add(WallBox($"Sill_{storey}{axis}{F(at)}_{F(from)}", axis, at, from + 2 * t, to - 2 * t, y0, y0 + WindowSill));
                into.Add(WallBox($"Head_{storey}{axis}{F(at)}_{F(from)}", axis, at, from + 2 * t, to - 2 * t, y0 + WindowHead, y1));
            }
        }
    }

    /// <summary>
    /// Heights above the storey's floor. Walls leave their hole and BuildWindows places its pane
    /// from the same pair, so pane and hole stay aligned when these change.
    /// </summary>
    const double WindowSill = 0.9, WindowHead = 2.1;

    /// <summary>
    /// Outdoor ground has no walls, so every edge of it that no other room of its storey meets gets a fence: without
    /// one the child walks off the edge of the yard and falls for the rest of the level.
    /// </summary>
    static void BuildFences(List<Room> rooms, JsonArray into)
    {
        foreach (var r in rooms.Where(r => r.Outdoor))
        {
            // The side letter goes into the fence's name, and the axis letter follows the wall
            // convention: south and north edges lie at a fixed z, west and east at a fixed x.
            var edges = new (char Axis, double At, double From, double To, string Side)[]
            {
                ('z', r.Z0, r.X0, r.X1, "S"), ('z', r.Z1, r.X0, r.X1, "N"), ('x', r.X0, r.Z0, r.Z1, "W"), ('x', r.X1, r.Z0, r.Z1, "E"),
            };
            foreach (var (axis, at, from, to, side) in edges)
            {
                // the stretches where a neighbour's edge lies on the same line are open to that neighbour
                bool OnLine(double a, double b) => Math.Abs(a - at) < 1e-6 || Math.Abs(b - at) < 1e-6;
                // Indoor and outdoor neighbours both count, since a house wall closes its stretch
                // and another yard continues it. Neighbours on the line but further along are not
                // filtered here; Cut passes over spans that lie outside the edge.
                var met = rooms.Where(o => o != r && o.Storey == r.Storey && (axis == 'z' ? OnLine(o.Z0, o.Z1) : OnLine(o.X0, o.X1)))
                    .Select(o => axis == 'z' ? (o.X0, o.X1) : (o.Z0, o.Z1)).OrderBy(g => g.Item1).ToList();
                double y0 = r.Storey * storeyHeight;
                int i = 0;
                // For a yard edge of 0..12 met by a house at 3..9 this gives fences at 0..3 and
                // 9..12. An edge that is met along its full length gets none.
                foreach (var (a, b) in Cut((from, to), met))
                    into.Add(WallBox($"Fence_{r.Id}{side}_{i++}", axis, at, a, b, y0, y0 + fenceHeight, "wood"));
            }
        }
    }

    /// <summary>
    /// Looks through all rooms of the storey, so a window listed by one room opens the wall it
    /// shares with the next.
    /// </summary>
    static List<(double, double)> WindowsOn(List<Room> rooms, int storey, char axis, double at)
    {
        var result = new List<(double, double)>();
        foreach (var r in rooms.Where(r => r.Storey == storey))
        {
            foreach (var w in r.Windows)
            {
                var o = w!.AsObject();
                string side = (string)o["wall"]!;
                // An unknown side becomes NaN, which fails the comparison below, so the entry
                // opens nothing here. BuildWindows later rejects the same entry with a message
                // that names the room.
                double line = side switch { "S" => r.Z0, "N" => r.Z1, "W" => r.X0, "E" => r.X1, _ => double.NaN };
                char wallAxis = side is "S" or "N" ? 'z' : 'x';
                if (wallAxis == axis && Math.Abs(line - at) < 1e-6) result.Add(((double)o["from"]!, (double)o["to"]!));
            }
        }

        return result;
    }

    /// <summary>
    /// Makes a number fit for a node name: 2.5 becomes 2p5 and -3.25 becomes m3p25. It keeps at
    /// most two decimals, so lines closer together than that can get the same text.
    /// </summary>
    static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture).Replace('.', 'p').Replace('-', 'm');

    /// <summary>
    /// Lengthens the wall by half its thickness at both ends. Two walls that meet at a corner stop
    /// at each other's centre line, and without this the outer square of the corner would stay
    /// open. Callers that need an exact length must allow for it.
    /// </summary>
    static JsonObject WallBox(string name, char axis, double at, double from, double to, double y0, double y1, string color = "wall")
    {
        double t = wallThickness / 2;
        return axis == 'z'
            ? Box(name, from - t, y0, at - t, to + t, y1, at + t, color)
            : Box(name, at - t, y0, from - t, at + t, y1, to + t, color);
    }

    /// <summary>
    /// Joins intervals that overlap or touch: (0,4), (4,7), (9,10) become (0,7), (9,10). Sorting by
    /// start means comparing with the last result is enough, and taking the larger end keeps a
    /// short interval inside a long one from shrinking it.
    /// </summary>
    static List<(double, double)> Merge(List<(double From, double To)> intervals)
    {
        var sorted = intervals.OrderBy(i => i.From).ToList();
        var result = new List<(double, double)>();
        foreach (var (from, to) in sorted)
        {
            if (result.Count > 0 && from <= result[^1].Item2 + 1e-6) result[^1] = (result[^1].Item1, Math.Max(result[^1].Item2, to));
            else result.Add((from, to));
        }
        return result;
    }

    /// <summary>
    /// Returns what is left of a span between the gaps, which must be sorted by start. Span 0..10
    /// with gaps (2,3), (2.5,4), (9,12) leaves 0..2 and 4..9. If a later gap came first, start
    /// would already be past the earlier one and the wall would run across it.
    /// </summary>
    static IEnumerable<(double, double)> Cut((double From, double To) span, List<(double, double)> gaps)
    {
        double start = span.From;
        foreach (var (g0, g1) in gaps)
        {
            if (g1 <= start || g0 >= span.To) continue;
            // The tolerance stops rounding from producing a sliver of wall where a gap begins at
            // the span's start or where two gaps touch.
            if (g0 > start + 1e-6) yield return (start, g0);
            start = Math.Max(start, g1);
        }
        if (span.To > start + 1e-6) yield return (start, span.To);
    }

    // ---- windows ----

    static void BuildWindows(Room r, JsonArray into)
    {
        // Window spans are world coordinates along the wall, x for S and N, z for W and E. The
        // pane is 0.02 thick on the room's edge line and keeps Box's collider, so the hole in the
        // wall can be seen through but not climbed through.
        double y0 = r.Storey * storeyHeight;
        int i = 0;
        foreach (var w in r.Windows)
        {
            var o = w!.AsObject();
            string side = (string)o["wall"]!;
            double from = (double)o["from"]!, to = (double)o["to"]!;
            double t = 0.01;
            JsonObject box = side switch
            {
                "S" => Box($"Window_{r.Id}_{i}", from, y0 + WindowSill, r.Z0 - t, to, y0 + WindowHead, r.Z0 + t, "glass", emissive: "#101A33"),
                "N" => Box($"Window_{r.Id}_{i}", from, y0 + WindowSill, r.Z1 - t, to, y0 + WindowHead, r.Z1 + t, "glass", emissive: "#101A33"),
                "W" => Box($"Window_{r.Id}_{i}", r.X0 - t, y0 + WindowSill, from, r.X0 + t, y0 + WindowHead, to, "glass", emissive: "#101A33"),
                "E" => Box($"Window_{r.Id}_{i}", r.X1 - t, y0 + WindowSill, from, r.X1 + t, y0 + WindowHead, to, "glass", emissive: "#101A33"),
                _ => throw new LayoutException($"room {r.Id}: window wall must be N, S, E or W"),
            };
            into.Add(box);
            i++;
        }
    }

    // ---- doors ----

    /// <summary>
    /// A door: its parent at the opening; child 0 is the leaf, a hinge whose local z is vertical, so the leaf's
    /// local Euler z is 0 when closed and 90 when open; child 1 is the "Door" volume on both sides of the leaf.
    /// </summary>
    static JsonObject BuildDoor(Door d)
    {
        // The parent stands on the floor at the middle of the opening and is not rotated. The
        // difference between the two wall directions is carried by the hinge's place, the leaf's
        // yaw and the volume's scale.
        double y = d.Storey * storeyHeight;
        double cx = d.Axis == 'z' ? d.Center : d.At;
        double cz = d.Axis == 'z' ? d.At : d.Center;
        double yaw = d.Axis == 'z' ? 0 : 270; // the leaf's local x runs along the wall
        // The hinge sits at the low end of the opening, half a door width from the centre, so that
        // turning the leaf swings it about its edge and not about its middle.
        var hinge = d.Axis == 'z' ? V(-doorWidth / 2, 0, 0) : V(0, 0, -doorWidth / 2);
        // Inside the leaf x is the width, y the thickness and z the height. The panel is centred
        // half a width from the hinge and half a height up, and its trimmed size leaves 0.02 free
        // at each side and 0.01 at top and bottom. It is not static because the leaf turns.
        var leaf = new JsonObject
        {
            ["name"] = "Leaf",
            ["position"] = hinge,
            ["rotation"] = V(270, yaw, d.Closed ? 0 : 90),
            ["children"] = new JsonArray(new JsonObject
            {
                ["name"] = "Panel",
                ["layer"] = "Environment",
                ["position"] = V(doorWidth / 2, 0, doorHeight / 2),
                ["scale"] = V(doorWidth - 0.04, 0.05, doorHeight - 0.02),
                ["components"] = new JsonArray(Renderer("door", isStatic: false), Collider()),
            }),
        };
        // The trigger reaches from the floor to 2.0 and 1.0 to either side of the wall line. It
        // hangs on the parent and not on the leaf, so it stays put while the door swings.
        var volume = new JsonObject
        {
            ["name"] = "Volume",
            ["tag"] = "Door",
            ["layer"] = "Trigger",
            ["position"] = V(0, 1.0, 0),
            ["scale"] = d.Axis == 'z' ? V(doorWidth, 2.0, 2.0) : V(2.0, 2.0, doorWidth),
            ["components"] = new JsonArray(Collider(trigger: true)),
        };
        return new JsonObject
        {
            ["name"] = d.Id,
            ["position"] = V(cx, y, cz),
            // agents walk through doorways whether the leaf is open or closed
            ["components"] = new JsonArray(new JsonObject { ["type"] = "NavDoor" }),
            ["children"] = new JsonArray(leaf, volume),
        };
    }

    // ---- what the camera can see from where ----

    /// <summary>
    /// A cell for each indoor room, from the middle of its floor slab to the middle of the slab above, and a portal
    /// for each doorway and each hole in a floor (the stairwell). Windows are painted panes: the eye does not pass.
    /// </summary>
    static void BuildVisibility(List<Room> rooms, List<Door> doors, JsonArray into)
    {
        // Has to equal the slab thickness in BuildFloor, because cells meet in the middle of a
        // slab and the portals of voids fill its depth.
        const double slab = 0.2;
        static JsonObject Space(string name, string type, double x0, double y0, double z0, double x1, double y1, double z1) => new()
        {
            ["name"] = name,
            ["position"] = V((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2),
            ["components"] = new JsonArray(new JsonObject { ["type"] = type, ["Size"] = V(x1 - x0, y1 - y0, z1 - z0) }),
        };
        foreach (var r in rooms.Where(r => !r.Outdoor))
        {
            // With a storey height of 3, storey 0 covers -0.1..2.9 and storey 1 covers 2.9..5.9,
            // so stacked cells touch without a gap. A void in the upper floor gives a portal at
            // 2.8..3.0, which crosses that border and links the two.
            double y0 = r.Storey * storeyHeight - slab / 2;
            into.Add(Space($"Cell_{r.Id}", "VisibilityCell", r.X0, y0, r.Z0, r.X1, y0 + storeyHeight, r.Z1));
        }
        foreach (var d in doors)
        {
            // The portal is as deep as the wall and centred on its line, so it reaches into the
            // cells on both sides. Whether the door is closed is not looked at here.
            double y = d.Storey * storeyHeight, half = doorWidth / 2, t = wallThickness / 2;
            into.Add(d.Axis == 'z'
                ? Space($"Portal_{d.Id}", "VisibilityPortal", d.Center - half, y, d.At - t, d.Center + half, y + doorHeight, d.At + t)
                : Space($"Portal_{d.Id}", "VisibilityPortal", d.At - t, y, d.Center - half, d.At + t, y + doorHeight, d.Center + half));
        }
        foreach (var r in rooms)
        {
            int i = 0;
            double top = r.Storey * storeyHeight;
            foreach (var v in r.Voids)
                into.Add(Space($"Portal_{r.Id}_void{i++}", "VisibilityPortal", v.X0, top - slab, v.Z0, v.X1, top, v.Z1));
        }
    }

    // ---- stairs and rails ----

    static void BuildStairs(JsonObject s, JsonArray into)
    {
        // The stairs start at y = 0 and climb towards z1; the x range is their width. The
        // direction is fixed, so z0 is the foot.
        var (x0, x1) = Range(s, "x");
        var (z0, z1) = Range(s, "z");
        int steps = (int)s["steps"]!;
        double rise = (double)s["rise"]!;
        string color = (string?)s["color"] ?? "wood";
        // The number of steps must be at least 1, as both values divide by it. A rise of 3 and a
        // run of 4.5 in 15 steps give steps 0.2 high and 0.3 deep.
        double depth = (z1 - z0) / steps, h = rise / steps;
        for (int i = 0; i < steps; i++)
        {
            // Each drawn step is a column from the ground up to its tread, so the side of the
            // stairs looks closed. It has no collider; the blocks and the ramp below take care of
            // that.
            var step = Box($"Step_{i:00}", x0, 0, z0 + i * depth, x1, (i + 1) * h, z0 + (i + 1) * depth, color, collide: false);
            into.Add(step);
        }
        // One walkable ramp through the middle of the step tops: smooth for the child's controller and for the
        // navigation mesh. It is thick enough that its underside at the back of a step lies below the solid block
        // under that step (below), so ramp and blocks leave no slit for an eye to see through.
        double run = z1 - z0, length = Math.Sqrt(run * run + rise * rise), angle = Math.Atan2(rise, run) * 180 / Math.PI;
        // For the ramp to reach the blocks, step height plus 0.02 must stay below thickness *
        // length / run. With steps of 0.2, a rise of 3 and a run of 4.5 that is 0.22 against about
        // 0.24. Higher or fewer steps need a thicker ramp.
        double thickness = 0.2;
        // The solid under the steps: one block per step, up to just under the ramp's surface at the step's front
        // (its lowest point over the step), so nothing stands out of the ramp. Without them the child walked into
        // the drawn steps and the adult's eye looked through them. Walkable for the navigation bake, like the ramp:
        // an obstacle is kept one agent radius away from, which would close the ramp above them.
        const double underRamp = 0.02;
        for (int i = 0; i < steps; i++)
        {
            // The ramp's surface is at (i + 0.5) * h over the front edge of step i. With h = 0.2
            // the first block is therefore 0.08 high and the second 0.28.
            double top = (i + 0.5) * h - underRamp;
            // Leaves out a first block that would be almost flat, which happens when a step is
            // about 0.06 high or less.
            if (top <= 0.01) continue;
            into.Add(new JsonObject
            {
                ["name"] = $"StepSolid_{i:00}",
                ["layer"] = "Environment",
                ["position"] = V((x0 + x1) / 2, top / 2, z0 + (i + 0.5) * depth),
                ["scale"] = V(x1 - x0, top, depth),
                ["components"] = new JsonArray(Collider(walkable: true)),
            });
        }
        double nx = 0, ny = run / length, nz = -rise / length; // the ramp's up normal
        // The ramp's surface passes through height rise / 2 + h / 2 at mid run, which is what lets
        // it cross each tread at its middle. The box is moved half its thickness against the
        // normal so that its top face, not its centre, lies on that line. The negative turn about
        // x lifts the far end.
        into.Add(new JsonObject
        {
            ["name"] = "Ramp",
            ["layer"] = "Ground",
            ["position"] = V((x0 + x1) / 2 - nx * thickness / 2, rise / 2 + h / 2 - ny * thickness / 2, (z0 + z1) / 2 - nz * thickness / 2),
            ["rotation"] = V(-angle, 0, 0),
            ["scale"] = V(x1 - x0, thickness, length),
            ["components"] = new JsonArray(Collider(walkable: true)),
        });
    }

    /// <summary>
    /// A rail is given as a line and grown by 0.05 on every side, so a range may have no width: x
    /// [3, 3] and z [1, 4] give a rail 0.1 wide and 3.1 long. It stands on its storey's floor and
    /// collides.
    /// </summary>
    static void BuildRail(JsonObject r, JsonArray into)
    {
        var (x0, x1) = Range(r, "x");
        var (z0, z1) = Range(r, "z");
        double y = (int)r["storey"]! * storeyHeight, height = (double?)r["height"] ?? 1.0, t = 0.05;
        into.Add(Box($"Rail_{F(x0)}_{F(z0)}", x0 - t, y, z0 - t, x1 + t, y + height, z1 + t, "rail"));
    }

    // ---- furniture ----

    static void BuildFurniture(JsonObject f, Dictionary<string, Room> rooms, JsonArray into)
    {
        string roomId = (string)f["room"]!;
        // The room is needed for more than the name: it gives the storey's height and the walls
        // that decide which way the piece faces.
        if (!rooms.TryGetValue(roomId, out var room)) throw new LayoutException($"furniture {(string?)f["name"]}: unknown room {roomId}");
        string name = $"{roomId}_{((string)f["name"]!).Replace(' ', '_')}";
        // Both center and size are [x, z] pairs in world directions. A piece has no rotation, so
        // to turn one the layout swaps its sizes and the facing is worked out from the walls.
        var c = f["center"]!.AsArray();
        double cx = (double)c[0]!, cz = (double)c[1]!;
        var s = f["size"]!.AsArray();
        double sx = (double)s[0]!, sz = (double)s[1]!;
        // The optional base raises a piece above the floor of its storey, and height is then
        // measured from there, not from the floor.
        double height = (double)f["height"]!, y = room.Storey * storeyHeight + ((double?)f["base"] ?? 0);
        string color = (string)f["color"]!;
        string? emissive = (string?)f["emissive"];
        string shape = (string?)f["shape"] ?? "Box";
        string? surface = (string?)f["surface"];
        // Honoured by the kinds that pass it on to their body. Bed, sofa, car and trike always get
        // their plain collider, and table, cot and pool collide through their own parts.
        bool solid = (bool?)f["solid"] ?? true;
        double x0 = cx - sx / 2, x1 = cx + sx / 2, z0 = cz - sz / 2, z1 = cz + sz / 2;
        var parts = new JsonArray();
        var components = new JsonArray();
        switch ((string?)f["kind"])
        {
            case "bed":
            {
                // The open height under the bed. The collider starts above it, and down there the
                // four legs alone collide, so the space stays free to crawl through.
                double clear = (double)f["clear"]!;
                parts.Add(Solid("Frame", x0, y + clear, z0, x1, y + height, z1));
                var (hx, hz) = Head(f, room, cx, cz, sx, sz);
                double top = y + height;
                parts.Add(Part("Base", x0, y + clear, z0, x1, y + clear + 0.08, z1, "wood"));
                parts.Add(Part("Mattress", x0 + 0.02, y + clear + 0.08, z0 + 0.02, x1 - 0.02, top - 0.04, z1 - 0.02, "#EFE9DD", "fabric"));
                // the blanket covers the foot two thirds and hangs a little over the sides
                var (bx0, bx1, bz0, bz1) = Along(x0 - 0.02, x1 + 0.02, z0 - 0.02, z1 + 0.02, hx, hz, 0.0, 0.68);
                parts.Add(Part("Blanket", bx0, top - 0.14, bz0, bx1, top, bz1, color, "fabric"));
                // For a bed 2.0 long with the head at the high end, the blanket ends near 1.37 and
                // the pillow covers about 1.49..1.84, leaving a strip of mattress between them.
                // The headboard takes the last 0.06.
                var (px0, px1, pz0, pz1) = Along(x0 + 0.12, x1 - 0.12, z0 + 0.12, z1 - 0.12, hx, hz, 0.78, 0.98);
                parts.Add(Part("Pillow", px0, top - 0.04, pz0, px1, top + 0.1, pz1, "#F7F3EA", "fabric"));
                var (gx0, gx1, gz0, gz1) = Along(x0, x1, z0, z1, hx, hz, 0.97, 1.0);
                parts.Add(Part("Headboard", gx0, y, gz0, gx1, top + 0.45, gz1, "wood"));
                foreach (var (lx, lz) in Corners(x0, x1, z0, z1, 0.06))
                    parts.Add(Box("Leg", lx - 0.04, y, lz - 0.04, lx + 0.04, y + clear, lz + 0.04, "wood"));
                break;
            }
            case "wardrobe":
            {
                parts.Add(Box("Body", x0, y, z0, x1, y + height, z1, color, collide: solid));
                var (fx, fz) = Front(room, cx, cz);
                // Plinth and cornice stand out from the body, so their faces do not share a plane
                // with it.
                parts.Add(Part("Plinth", x0 - 0.01, y, z0 - 0.01, x1 + 0.01, y + 0.08, z1 + 0.01, "#3B2A1E"));
                parts.Add(Part("Cornice", x0 - 0.03, y + height - 0.06, z0 - 0.03, x1 + 0.03, y + height, z1 + 0.03, color));
                // two doors with a dark seam between them, each with a knob
                double across = fx != 0 ? sz : sx;
                for (int k = 0; k < 2; k++)
                {
                    // For a front 1.2 wide the doors cover -0.57..-0.015 and 0.03..0.585, which
                    // leaves the seam of 0.045 between them.
                    double a0 = -across / 2 + 0.03 + k * across / 2, a1 = a0 + across / 2 - 0.045;
                    parts.Add(FrontPanel($"Door{k}", cx, cz, sx, sz, fx, fz, a0, a1, y + 0.12, y + height - 0.1, 0.015, "#B58558", "wood"));
                    // Each knob sits beside the seam: near the high edge of the first door and
                    // near the low edge of the second.
                    double knob = k == 0 ? a1 - 0.06 : a0 + 0.06;
                    parts.Add(FrontPanel($"Knob{k}", cx, cz, sx, sz, fx, fz, knob - 0.02, knob + 0.02, y + height * 0.5 - 0.03, y + height * 0.5 + 0.03, 0.045, "#C9B27A", "metal"));
                }
                break;
            }
            case "sofa":
            {
                // One plain box collides for the whole sofa, seat and back alike. The parts that
                // follow are looks alone.
                parts.Add(Solid("Body", x0, y, z0, x1, y + height, z1));
                var (fx, fz) = Front(room, cx, cz);
                // The seat is 0.42 high, or 55 percent of the height on a low sofa: a height of
                // 0.6 puts it at 0.33, so there is still a back above it.
                double depth = fx != 0 ? sx : sz, length = fx != 0 ? sz : sx, seat = y + Math.Min(0.42, height * 0.55);
                parts.Add(Box2(room, "Base", cx, cz, fx, fz, -depth / 2, depth / 2, -length / 2, length / 2, y + 0.08, seat - 0.12, color, "fabric"));
                parts.Add(Box2(room, "Back", cx, cz, fx, fz, -depth / 2, -depth / 2 + 0.22, -length / 2, length / 2, y + 0.08, y + height, color, "fabric"));
                parts.Add(Box2(room, "ArmA", cx, cz, fx, fz, -depth / 2, depth / 2, -length / 2, -length / 2 + 0.16, y + 0.08, seat + 0.2, color, "fabric"));
                parts.Add(Box2(room, "ArmB", cx, cz, fx, fz, -depth / 2, depth / 2, length / 2 - 0.16, length / 2, y + 0.08, seat + 0.2, color, "fabric"));
                // A sofa 1.8 long has 1.48 between its arms of 0.16, so each of two cushions gets
                // 0.74 less a seam: -0.73..-0.01 and 0.01..0.73. Changing the arm width means
                // changing 0.32 and 0.16 here as well.
                int cushions = length > 1.2 ? 2 : 1;
                double inner = length - 0.32, w = inner / cushions;
                for (int k = 0; k < cushions; k++)
                {
                    double a0 = -length / 2 + 0.16 + k * w + 0.01, a1 = a0 + w - 0.02;
                    parts.Add(Box2(room, $"Cushion{k}", cx, cz, fx, fz, -depth / 2 + 0.22, depth / 2 - 0.02, a0, a1, seat - 0.12, seat, Lighter(color), "fabric"));
                    parts.Add(Box2(room, $"BackCushion{k}", cx, cz, fx, fz, -depth / 2 + 0.2, -depth / 2 + 0.34, a0, a1, seat, y + height - 0.08, Lighter(color), "fabric"));
                }
                foreach (var (lx, lz) in Corners(x0, x1, z0, z1, 0.05))
                    parts.Add(Part("Foot", lx - 0.03, y, lz - 0.03, lx + 0.03, y + 0.08, lz + 0.03, "#3B2A1E"));
                break;
            }
            case "fridge":
            {
                parts.Add(Box("Body", x0, y, z0, x1, y + height, z1, color, collide: solid, surface: "metal"));
                var (fx, fz) = Front(room, cx, cz);
                // Divides freezer from fridge at 68 percent of the height, with 0.02 left between
                // the two doors. The handles are placed from the same line, one above and one
                // below.
                double across = fx != 0 ? sz : sx, split = y + height * 0.68;
                parts.Add(FrontPanel("Freezer", cx, cz, sx, sz, fx, fz, -across / 2 + 0.02, across / 2 - 0.02, split + 0.01, y + height - 0.02, 0.015, color, "metal"));
                parts.Add(FrontPanel("Door", cx, cz, sx, sz, fx, fz, -across / 2 + 0.02, across / 2 - 0.02, y + 0.06, split - 0.01, 0.015, color, "metal"));
                parts.Add(FrontPanel("HandleTop", cx, cz, sx, sz, fx, fz, across / 2 - 0.1, across / 2 - 0.07, split + 0.06, split + 0.3, 0.05, "#9AA3AD", "metal"));
                parts.Add(FrontPanel("HandleLow", cx, cz, sx, sz, fx, fz, across / 2 - 0.1, across / 2 - 0.07, split - 0.5, split - 0.08, 0.05, "#9AA3AD", "metal"));
                parts.Add(FrontPanel("Kick", cx, cz, sx, sz, fx, fz, -across / 2, across / 2, y, y + 0.05, 0.005, "#2B2F36", "metal"));
                break;
            }
            case "washer":
            {
                parts.Add(Box("Body", x0, y, z0, x1, y + height, z1, color, collide: solid, surface: "metal"));
                var (fx, fz) = Front(room, cx, cz);
                double across = fx != 0 ? sz : sx;
                parts.Add(FrontPanel("Panel", cx, cz, sx, sz, fx, fz, -across / 2 + 0.02, across / 2 - 0.02, y + height - 0.14, y + height - 0.02, 0.012, "#D5DBE0", "metal"));
                parts.Add(FrontDisc("Door", cx, cz, sx, sz, fx, fz, y + height * 0.45, Math.Min(across, height) * 0.62, 0.04, "#B8C2CC", null));
                // The glass is smaller than the door ring but stands out further, 0.06 against
                // 0.04; otherwise the ring's cap would cover it.
                parts.Add(FrontDisc("Glass", cx, cz, sx, sz, fx, fz, y + height * 0.45, Math.Min(across, height) * 0.46, 0.06, "#1C2630", "#05080C"));
                break;
            }
            case "tv":
            {
                parts.Add(Box("Body", x0, y, z0, x1, y + height, z1, color, collide: solid, surface: "metal"));
                var (fx, fz) = Front(room, cx, cz);
                double across = fx != 0 ? sz : sx;
                // A glow given in the layout goes to the screen and not to the body. Without one
                // the screen still gets a faint blue.
                parts.Add(FrontPanel("Screen", cx, cz, sx, sz, fx, fz, -across / 2 + 0.04, across / 2 - 0.04, y + 0.05, y + height - 0.04, 0.004, "#0B1322", "glass", emissive ?? "#0A1A3A"));
                break;
            }
            case "car":
            {
                parts.Add(Solid("Body", x0, y, z0, x1, y + height, z1));
                // The wheel's radius is used for the hub's height and handed on as wheelRadius, so
                // a change here keeps tyre, ground contact and rolling speed in step.
                double wheel = 0.62, r = wheel / 2;
                parts.Add(Part("Lower", x0, y + 0.2, z0, x1, y + 0.8, z1, color, "metal"));
                // Cabin and windows use fixed distances from cz, so a longer car gets a longer
                // bonnet and boot, not a longer cabin. The length has to run along z.
                parts.Add(Part("Cabin", x0 + 0.12, y + 0.8, cz - 1.05, x1 - 0.12, y + height, cz + 0.75, color, "metal"));
                parts.Add(Part("Windscreen", x0 + 0.16, y + 0.84, cz + 0.74, x1 - 0.16, y + height - 0.06, cz + 0.76, "#1A2638", "window"));
                parts.Add(Part("Rear window", x0 + 0.16, y + 0.84, cz - 1.06, x1 - 0.16, y + height - 0.06, cz - 1.04, "#1A2638", "window"));
                parts.Add(Part("Side window W", x0 + 0.11, y + 0.86, cz - 0.95, x0 + 0.13, y + height - 0.08, cz + 0.65, "#1A2638", "window"));
                parts.Add(Part("Side window E", x1 - 0.13, y + 0.86, cz - 0.95, x1 - 0.11, y + height - 0.08, cz + 0.65, "#1A2638", "window"));
                parts.Add(Part("Bumper N", x0 + 0.05, y + 0.22, z1, x1 - 0.05, y + 0.4, z1 + 0.06, "#2B2F36", "metal"));
                parts.Add(Part("Bumper S", x0 + 0.05, y + 0.22, z0 - 0.06, x1 - 0.05, y + 0.4, z0, "#2B2F36", "metal"));
                parts.Add(Part("Lamp NW", x0 + 0.15, y + 0.55, z1, x0 + 0.45, y + 0.68, z1 + 0.02, "#F4F0D8", "glass"));
                parts.Add(Part("Lamp NE", x1 - 0.45, y + 0.55, z1, x1 - 0.15, y + 0.68, z1 + 0.02, "#F4F0D8", "glass"));
                parts.Add(Part("Lamp SW", x0 + 0.15, y + 0.55, z0 - 0.02, x0 + 0.45, y + 0.68, z0, "#B3262E", "glass"));
                parts.Add(Part("Lamp SE", x1 - 0.45, y + 0.55, z0 - 0.02, x1 - 0.15, y + 0.68, z0, "#B3262E", "glass"));
                // the front is north (the white lamps): each wheel turns on a hub about the axle, across the car along x,
                // so its tyre is drawn live rather than baked into the house
                foreach (var (id, wx, wz) in new[] { ("FL", x0 + 0.08, z1 - 0.8), ("FR", x1 - 0.08, z1 - 0.8), ("RL", x0 + 0.08, z0 + 0.8), ("RR", x1 - 0.08, z0 + 0.8) })
                {
                    // The tyre sits at the centre of its hub, so turning the hub spins it in
                    // place. The hub is r above the ground, which lets the tyre just touch it.
                    var tyre = Wheel("Tyre", 0, 0, 0, wheel, 0.22, "#1B1D21", moving: true);
                    // The hub's name is what the VehicleWheelsRotation entry below refers to, so
                    // the two must be changed together.
                    parts.Add(new JsonObject { ["name"] = id, ["layer"] = "Environment", ["position"] = V(wx, y + r, wz), ["children"] = new JsonArray(tyre) });
                }
                // parked: the wheels stand still until something drives the car (speed in m/s)
                components.Add(new JsonObject
                {
                    ["type"] = "VehicleWheelsRotation", ["FL"] = "FL", ["FR"] = "FR", ["RL"] = "RL", ["RR"] = "RR", ["speed"] = 0, ["wheelRadius"] = r,
                });
                break;
            }
            case "trike":
            {
                parts.Add(Solid("Body", x0, y, z0, x1, y + height, z1));
                // the long side runs along x: the big front wheel at the east end, two small ones behind
                parts.Add(Wheel("Front wheel", x1 - 0.18, y + 0.18, cz, 0.36, 0.05, "#1B1D21", axisX: false));
                // Each wheel's height is half its diameter, 0.11 for 0.22 and 0.18 for the front
                // one's 0.36, so all three rest on the floor. Their axles lie along z because the
                // trike runs along x.
                parts.Add(Wheel("Rear wheel N", x0 + 0.14, y + 0.11, z1 - 0.05, 0.22, 0.04, "#1B1D21", axisX: false));
                parts.Add(Wheel("Rear wheel S", x0 + 0.14, y + 0.11, z0 + 0.05, 0.22, 0.04, "#1B1D21", axisX: false));
                parts.Add(Part("Axle", x0 + 0.12, y + 0.09, z0 + 0.06, x0 + 0.16, y + 0.13, z1 - 0.06, "#8C939B", "metal"));
                parts.Add(Part("Frame", x0 + 0.12, y + 0.2, cz - 0.03, x1 - 0.18, y + 0.27, cz + 0.03, color, "paint"));
                parts.Add(Part("Fork", x1 - 0.21, y + 0.18, cz - 0.03, x1 - 0.16, y + height - 0.08, cz + 0.03, color, "paint"));
                parts.Add(Part("Seat", x0 + 0.2, y + 0.27, cz - 0.09, x0 + 0.42, y + 0.33, cz + 0.09, "#222222", "fabric"));
                parts.Add(Part("Handlebar", x1 - 0.22, y + height - 0.1, z0 + 0.04, x1 - 0.16, y + height - 0.05, z1 - 0.04, "#8C939B", "metal"));
                break;
            }
            case "counter":
            {
                parts.Add(Box("Body", x0, y, z0, x1, y + height - 0.04, z1, color, collide: solid, surface: "paint"));
                parts.Add(Part("Top", x0 - 0.02, y + height - 0.04, z0 - 0.02, x1 + 0.02, y + height, z1 + 0.02, "#8C857C", "stone"));
                var (fx, fz) = Front(room, cx, cz);
                double across = fx != 0 ? sz : sx;
                // One door for about each 0.6 of width and at least one: 2.0 / 0.6 rounds to 3,
                // while 0.2 / 0.6 rounds to 0 and is raised to 1.
                int doors = Math.Max(1, (int)Math.Round(across / 0.6));
                for (int k = 0; k < doors; k++)
                {
                    // The doors share the width evenly with 0.03 between them. For three doors on
                    // 2.0 the first covers -0.985 to about -0.348.
                    double a0 = -across / 2 + k * across / doors + 0.015, a1 = a0 + across / doors - 0.03;
                    parts.Add(FrontPanel($"Door{k}", cx, cz, sx, sz, fx, fz, a0, a1, y + 0.1, y + height - 0.08, 0.012, Lighter(color), "paint"));
                }
                // The sink is the world x of the basin's centre, not a distance from the counter's
                // end. NaN marks a counter without one. The tap stands on the +z side of the
                // basin.
                double sinkAt = (double?)f["sink"] ?? double.NaN;
                if (!double.IsNaN(sinkAt))
                {
                    parts.Add(Part("Sink", sinkAt - 0.25, y + height - 0.002, cz - 0.18, sinkAt + 0.25, y + height + 0.004, cz + 0.18, "#A7B0B8", "metal"));
                    parts.Add(Part("Tap", sinkAt - 0.02, y + height, cz + 0.2, sinkAt + 0.02, y + height + 0.28, cz + 0.24, "#C0C8D0", "metal"));
                    parts.Add(Part("Spout", sinkAt - 0.02, y + height + 0.24, cz + 0.05, sinkAt + 0.02, y + height + 0.28, cz + 0.24, "#C0C8D0", "metal"));
                }
                break;
            }
            case "chest":
            {
                parts.Add(Box("Body", x0, y, z0, x1, y + height - 0.06, z1, color, collide: solid, surface: "paint"));
                parts.Add(Part("Lid", x0 - 0.02, y + height - 0.06, z0 - 0.02, x1 + 0.02, y + height, z1 + 0.02, Lighter(color), "paint"));
                // The band wraps around the body and stands out 0.01, less than the lid's 0.02, so
                // the lid still overhangs it.
                parts.Add(Part("Band", x0 - 0.01, y + height * 0.45, z0 - 0.01, x1 + 0.01, y + height * 0.45 + 0.04, z1 + 0.01, "#F2C14E", "paint"));
                break;
            }
            case "table":
            {
                // Glow and surface apply to the top alone. There is no box around the whole table,
                // so the space between the legs stays open.
                parts.Add(Box("Top", x0, y + height - 0.05, z0, x1, y + height, z1, color, emissive: emissive, surface: surface));
                foreach (var (lx, lz) in Corners(x0, x1, z0, z1, 0.06))
                    parts.Add(Box("Leg", lx - 0.03, y, lz - 0.03, lx + 0.03, y + height - 0.05, lz + 0.03, color));
                break;
            }
            case "cot":
            {
                // Mattress to stand on, rails on three sides, and a gap in the middle of the south rail to squeeze through.
                double m = (double)f["mattress"]!, t = 0.04, gap = 0.45;
                // The mattress is ground and walkable, unlike the rails, so it can be stood on.
                parts.Add(Box("Mattress", x0, y, z0, x1, y + m, z1, "#F7F3EA", layer: "Ground", walkable: true));
                parts.Add(Box("RailN", x0, y, z1 - t, x1, y + height, z1, color));
                parts.Add(Box("RailW", x0, y, z0, x0 + t, y + height, z1, color));
                parts.Add(Box("RailE", x1 - t, y, z0, x1, y + height, z1, color));
                // The two south rails leave 0.45 open around cx. The bar over it takes the top
                // 0.06, so with a height of 1.0 and a mattress of 0.4 the opening is 0.54 high.
                parts.Add(Box("RailS_W", x0, y, z0, cx - gap / 2, y + height, z0 + t, color));
                parts.Add(Box("RailS_E", cx + gap / 2, y, z0, x1, y + height, z0 + t, color));
                parts.Add(Box("RailS_Top", cx - gap / 2, y + height - 0.06, z0, cx + gap / 2, y + height, z0 + t, color));
                break;
            }
            case "pool":
            {
                // The south and north rims take the corners, and the west and east rims fit
                // between them, so no two overlap. Both sizes must be more than 0.6 for any water
                // to remain. The water collides but is not walkable.
                double rim = 0.3;
                parts.Add(Box("Water", x0 + rim, y, z0 + rim, x1 - rim, y + height - 0.05, z1 - rim, color, emissive: emissive));
                parts.Add(Box("RimS", x0, y, z0, x1, y + height, z0 + rim, "stone", layer: "Ground", walkable: true));
                parts.Add(Box("RimN", x0, y, z1 - rim, x1, y + height, z1, "stone", layer: "Ground", walkable: true));
                parts.Add(Box("RimW", x0, y, z0 + rim, x0 + rim, y + height, z1 - rim, "stone", layer: "Ground", walkable: true));
                parts.Add(Box("RimE", x1 - rim, y, z0 + rim, x1, y + height, z1 - rim, "stone", layer: "Ground", walkable: true));
                break;
            }
            // A missing kind and one that is not listed above both come here and give a single
            // box, the one case where the layout's shape is used.
            default:
                parts.Add(Box("Body", x0, y, z0, x1, y + height, z1, color, collide: solid, shape: shape, emissive: emissive, surface: surface));
                break;
        }
        // The piece itself has no position, because its parts already carry world coordinates.
        // Giving it one would shift them all.
        var piece = new JsonObject { ["name"] = name, ["tag"] = "Furniture" };
        if (components.Count > 0) piece["components"] = components;
        piece["children"] = parts;
        into.Add(piece);
    }

    /// <summary>
    /// The inset goes to the centre of the leg, so it must be at least half the leg's width to keep
    /// the leg inside the outline.
    /// </summary>
    static IEnumerable<(double, double)> Corners(double x0, double x1, double z0, double z1, double inset)
    {
        yield return (x0 + inset, z0 + inset);
        yield return (x1 - inset, z0 + inset);
        yield return (x0 + inset, z1 - inset);
        yield return (x1 - inset, z1 - inset);
    }

    /// <summary>A visible piece that does not collide (the furniture's collider is its plain box).</summary>
    static JsonObject Part(string name, double x0, double y0, double z0, double x1, double y1, double z1, string color, string? surface = null, string? emissive = null)
        => Box(name, x0, y0, z0, x1, y1, z1, color, collide: false, surface: surface, emissive: emissive);

    /// <summary>A collider with no look of its own: the furniture's parts draw it.</summary>
    static JsonObject Solid(string name, double x0, double y0, double z0, double x1, double y1, double z1) => new()
    {
        ["name"] = name,
        ["layer"] = "Environment",
        ["position"] = V((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2),
        ["scale"] = V(Math.Max(x1 - x0, 0.01), Math.Max(y1 - y0, 0.01), Math.Max(z1 - z0, 0.01)),
        ["components"] = new JsonArray(Collider()),
    };

    /// <summary>
    /// Moves each channel a sixth of the way to 255 and adds 8, capped at 255: #646464 becomes
    /// #858585, as 100 + 25 + 8 = 133. It reads the first six digits and returns hex, so the
    /// colour's name no longer picks a surface and callers pass one.
    /// </summary>
    static string Lighter(string color)
    {
        string hex = Color(color).TrimStart('#');
        int v = Convert.ToInt32(hex[..6], 16);
        int L(int c) => Math.Min(255, c + (255 - c) / 6 + 8);
        return $"#{L(v >> 16 & 255):X2}{L(v >> 8 & 255):X2}{L(v & 255):X2}";
    }

    /// <summary>The unit direction a piece of furniture faces: away from the wall it stands nearest to.</summary>
    static (int, int) Front(Room r, double cx, double cz)
    {
        // Distances are taken from the centre of the piece, not its edge. At (0.4, 2) in a room of
        // 5 by 4 the west wall is nearest, so it faces (1, 0). The sort is stable, so ties go in
        // the order west, east, south, north.
        var sides = new (double Distance, int Fx, int Fz)[] { (cx - r.X0, 1, 0), (r.X1 - cx, -1, 0), (cz - r.Z0, 0, 1), (r.Z1 - cz, 0, -1) };
        var s = sides.OrderBy(v => v.Distance).First();
        return (s.Fx, s.Fz);
    }

    /// <summary>The head end of a bed: given as "head" (N, S, E, W), else the end of its long side nearest a wall.</summary>
    static (int, int) Head(JsonObject f, Room r, double cx, double cz, double sx, double sz)
    {
        // The result points towards the wall, the opposite of Front. Any other value of "head" is
        // passed over and the nearest wall decides.
        switch ((string?)f["head"])
        {
            case "N": return (0, 1);
            case "S": return (0, -1);
            case "E": return (1, 0);
            case "W": return (-1, 0);
        }
        // A square bed counts as lying along x. When the centre is exactly midway the comparison
        // is false, so the head goes east, or north for a bed along z.
        if (sx >= sz) return cx - r.X0 < r.X1 - cx ? (-1, 0) : (1, 0);
        return cz - r.Z0 < r.Z1 - cz ? (0, -1) : (0, 1);
    }

    /// <summary>The share from <paramref name="from"/> to <paramref name="to"/> of a box's length along (hx, hz), 0 at the foot, 1 at the head.</summary>
    static (double, double, double, double) Along(double x0, double x1, double z0, double z1, int hx, int hz, double from, double to)
    {
        // A head at the low end mirrors the shares and swaps the ends, so the lower coordinate
        // still comes first. On z 0..2 with the head south, 0.78..0.98 becomes 0.04..0.44.
        if (hx != 0)
        {
            double a = hx > 0 ? x0 + (x1 - x0) * from : x1 - (x1 - x0) * to, b = hx > 0 ? x0 + (x1 - x0) * to : x1 - (x1 - x0) * from;
            return (a, b, z0, z1);
        }
        double c = hz > 0 ? z0 + (z1 - z0) * from : z1 - (z1 - z0) * to, d = hz > 0 ? z0 + (z1 - z0) * to : z1 - (z1 - z0) * from;
        return (x0, x1, c, d);
    }

    /// <summary>A box in the furniture's own frame: <paramref name="d0"/>..<paramref name="d1"/> from back (-) to front (+), <paramref name="a0"/>..<paramref name="a1"/> across.</summary>
    static JsonObject Box2(Room r, string name, double cx, double cz, int fx, int fz, double d0, double d1, double a0, double a1, double y0, double y1, string color, string? surface)
    {
        _ = r;
        // When the piece faces a negative direction the back lies at the higher coordinate, so the
        // depths swap to keep the min corner first. With fx = -1 and cx = 5, depths -0.4..-0.18
        // become x 5.18..5.4. The across values are not mirrored: they follow world z or x
        // whichever way the piece faces.
        return fx != 0
            ? Part(name, cx + fx * (fx > 0 ? d0 : d1), y0, cz + a0, cx + fx * (fx > 0 ? d1 : d0), y1, cz + a1, color, surface)
            : Part(name, cx + a0, y0, cz + fz * (fz > 0 ? d0 : d1), cx + a1, y1, cz + fz * (fz > 0 ? d1 : d0), color, surface);
    }

    /// <summary>A thin panel standing proud of the front face of a box of size sx x sz.</summary>
    static JsonObject FrontPanel(string name, double cx, double cz, double sx, double sz, int fx, int fz, double a0, double a1, double y0, double y1, double proud, string color, string? surface, string? emissive = null)
    {
        if (fx != 0)
        {
            // The panel starts on the face and grows outwards, and Min and Max put the corners in
            // order for either direction. With cx = 5, a size of 0.6, fx = -1 and 0.015 proud, it
            // covers 4.685..4.7.
            double face = cx + fx * sx / 2;
            return Part(name, Math.Min(face, face + fx * proud), y0, cz + a0, Math.Max(face, face + fx * proud), y1, cz + a1, color, surface, emissive);
        }
        double fzFace = cz + fz * sz / 2;
        return Part(name, cx + a0, y0, Math.Min(fzFace, fzFace + fz * proud), cx + a1, y1, Math.Max(fzFace, fzFace + fz * proud), color, surface, emissive);
    }

    /// <summary>A round door on the front face: a flat cylinder facing out.</summary>
    static JsonObject FrontDisc(string name, double cx, double cz, double sx, double sz, int fx, int fz, double y, double diameter, double proud, string color, string? emissive)
    {
        // The centre is half the disc's depth in front of the face, so its rear cap lies on the
        // face. Here y is the height of the disc's centre, not of its lower edge.
        double px = fx != 0 ? cx + fx * (sx / 2 + proud / 2) : cx, pz = fz != 0 ? cz + fz * (sz / 2 + proud / 2) : cz;
        return Round(name, px, y, pz, diameter, proud, fx != 0 ? V(0, 0, 90) : V(90, 0, 0), color, "metal", emissive);
    }

    /// <summary>A wheel: a cylinder whose axis runs across the vehicle (along x unless <paramref name="axisX"/> is false).</summary>
    static JsonObject Wheel(string name, double x, double y, double z, double diameter, double width, string color, bool axisX = true, bool moving = false)
        => Round(name, x, y, z, diameter, width, axisX ? V(0, 0, 90) : V(90, 0, 0), color, "rubber", null, moving);

    /// <summary>
    /// The length is halved in the scale, so the Cylinder shape is taken to be 2 long and 1 across
    /// before scaling, with its length along local y. No collider is added. A moving part is marked
    /// as not static.
    /// </summary>
    static JsonObject Round(string name, double x, double y, double z, double diameter, double length, JsonArray rotation, string color, string surface, string? emissive, bool moving = false) => new()
    {
        ["name"] = name,
        ["layer"] = "Environment",
        ["position"] = V(x, y, z),
        ["rotation"] = rotation,
        ["scale"] = V(diameter, length / 2, diameter),
        ["components"] = new JsonArray(Renderer(color, "Cylinder", emissive, isStatic: !moving, surface: surface)),
    };

    // ---- vents ----

    /// <summary>An air-vent opening: where the child stands to crawl in, and the way from its wall into the room (yaw, 0 north, 90 east).</summary>
    public sealed record VentOpening(string Id, double X, double Y, double Z, double YawIntoRoom);

    /// <summary>The layout's vent openings, in the layout's order, on the walls their grilles stand on.</summary>
    public static IReadOnlyList<VentOpening> VentOpenings(string layoutJson)
    {
        var layout = JsonNode.Parse(layoutJson, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip })?.AsObject()
            ?? throw new LayoutException("the layout must be a JSON object");
        // VentWall needs this for the height of the opening, so it is set here and the method
        // works without Generate having run. It replaces the value held for an earlier layout.
        storeyHeight = Num(layout, "storeyHeight");
        var rooms = layout["rooms"]!.AsArray().Select(ReadRoom).ToDictionary(r => r.Id, StringComparer.Ordinal);
        return (layout["vents"]?.AsArray() ?? new JsonArray()).Select(v =>
        {
            var (id, x, y, z, _, _, inward, axis) = VentWall(v!.AsObject(), rooms);
            // Turns the inward direction into degrees: from the west wall into the room is 90,
            // from the east wall 270, from the south wall 0 and from the north wall 180. ToList
            // below does the work at once, while storeyHeight still belongs to this layout.
            double yaw = axis == 'x' ? (inward > 0 ? 90 : 270) : (inward > 0 ? 0 : 180);
            return new VentOpening(id, x, y, z, yaw);
        }).ToList();
    }

    /// <summary>The wall nearest an opening: its axis, its line and the way into the room.</summary>
    static (string Id, double X, double Y, double Z, Room Room, double Line, int Inward, char Axis) VentWall(JsonObject v, Dictionary<string, Room> rooms)
    {
        // The point keeps the x and z of the layout and the height of the storey's floor; it is
        // not moved onto the wall. Line carries the wall's coordinate separately.
        string id = (string)v["id"]!, roomId = (string)v["room"]!;
        if (!rooms.TryGetValue(roomId, out var r)) throw new LayoutException($"vent {id}: unknown room {roomId}");
        var at = v["at"]!.AsArray();
        double x = (double)at[0]!, z = (double)at[1]!, y = r.Storey * storeyHeight;
        var sides = new (double Distance, char Axis, double Line, int Inward)[]
        {
            (x - r.X0, 'x', r.X0, 1), (r.X1 - x, 'x', r.X1, -1), (z - r.Z0, 'z', r.Z0, 1), (r.Z1 - z, 'z', r.Z1, -1),
        };
        // With equal distances the stable sort takes the first in the list, so an opening in a
        // corner should stand clearly nearer to the wall it is meant for.
        var (_, axis, line, inward) = sides.OrderBy(s => s.Distance).First();
        return (id, x, y, z, r, line, inward, axis);
    }

    /// <summary>A grille on the wall nearest the opening, facing into its room: what the look camera's vent ray meets.</summary>
    static JsonObject BuildVent(JsonObject v, Dictionary<string, Room> rooms)
    {
        var (id, x, y, z, _, line, inward, axis) = VentWall(v, rooms);
        // Line is the middle of the wall, so half the thickness brings the grille out to the
        // visible face. For a wall at x = 4 that is 0.2 thick and faces west, a = 3.9 and b =
        // 3.86, which are then sorted for Box.
        double w = 0.5, h = 0.4, t = 0.04, face = wallThickness / 2;
        double y0 = y + 0.05, y1 = y0 + h;
        double a = line + inward * face, b = line + inward * (face + t);
        double lo = Math.Min(a, b), hi = Math.Max(a, b);
        JsonObject grille = axis == 'x'
            ? Box(id, lo, y0, z - w / 2, hi, y1, z + w / 2, "#2FA4A8", layer: "AirVent", emissive: "#0E4C50")
            : Box(id, x - w / 2, y0, lo, x + w / 2, y1, hi, "#2FA4A8", layer: "AirVent", emissive: "#0E4C50");
        // Box has no argument for a tag, so it is added to the finished node. The AirVent layer is
        // set through Box.
        grille["tag"] = "AirVent";
        return grille;
    }

    /// <summary>
    /// The amber strip on the floor of a doorway, where the door can be opened from: wider than the leaf, so a line
    /// of it still shows on either side of a closed door, and glowing a little, so it reads in an unlit room.
    /// </summary>
    static JsonObject BuildThreshold(Door d)
    {
        double y = d.Storey * storeyHeight;
        double cx = d.Axis == 'z' ? d.Center : d.At, cz = d.Axis == 'z' ? d.At : d.Center;
        // The strip is 0.04 shorter than the opening and lies across the wall line, with the sizes
        // swapped for a wall along z. It is 0.012 high without a collider, so nobody trips on it.
        // Both of its colour names must be in the layout's table, or Color throws.
        double along = doorWidth - 0.04, across = 0.22;
        var (sx, sz) = d.Axis == 'z' ? (along, across) : (across, along);
        return Box($"Threshold_{d.Id}", cx - sx / 2, y, cz - sz / 2, cx + sx / 2, y + 0.012, cz + sz / 2, "doorStrip", collide: false, emissive: "doorStripGlow");
    }

    // ---- lights ----

    static JsonObject BuildLight(Room r)
    {
        // Indoors the lamp hangs 0.3 below the top of the walls, outdoors 3.5 above the ground. A
        // light that is off is still written, as inactive, so it can be switched on later.
        double y = r.Storey * storeyHeight + (r.Outdoor ? 3.5 : wallHeight - 0.3);
        // The reach follows the longer side of the room: 6 by 4 gives 6 * 1.2 + 1 = 8.2 indoors
        // and 7 outdoors.
        double range = Math.Max(r.X1 - r.X0, r.Z1 - r.Z0) * (r.Outdoor ? 1.0 : 1.2) + 1.0;
        return new JsonObject
        {
            ["name"] = $"Light_{r.Id}",
            ["active"] = r.LightOn,
            ["position"] = V((r.X0 + r.X1) / 2, y, (r.Z0 + r.Z1) / 2),
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "Light",
                ["Type"] = "Point",
                ["Color"] = Color(r.Light),
                ["Intensity"] = Math.Round(r.LightIntensity, 3),
                ["Range"] = Math.Round(range, 2),
            }),
        };
    }
}
