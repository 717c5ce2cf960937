namespace HushHouse.Tools.LevelGen.Levels;

/// <summary>What a level rule may look at: the house and the hiding places the levels pick from.</summary>
public sealed record LevelContext(HouseFacts House, IReadOnlyDictionary<string, HidingPlace> HidingPlaces, string HidingPlacesFile);

/// <summary>Reports one problem of a level at a line of its file, naming the field.</summary>
public delegate void LevelReport(int line, string field, string message);

/// <summary>
/// The checks every level source passes before anything is written. Each rule looks at one level and reports
/// through <see cref="LevelReport"/>; to add a rule, write a method of that shape and list it in <see cref="PerLevel"/>.
/// </summary>
public static class LevelRules
{
    public static readonly IReadOnlyList<(string Name, Action<LevelSource, LevelContext, LevelReport> Check)> PerLevel =
    [
        ("names are unique in the record", UniqueNames),
        ("closed doors are doors of the house", KnownDoors),
        ("hiding places are in the list", KnownHidingPlaces),
        ("patrol points are on the walkable floor", PatrolOnFloor),
        ("patrol points keep clear of the checkpoints and the goal", PatrolClearOfRoute),
        ("checkpoints are clear of hiding volumes", CheckpointsClearOfHiding),
        ("where the adult first sees the child, it can get away", FirstSightRule.Check),
    ];

    /// <summary>Runs every rule on every level, then the checks of the shared hiding-place list.</summary>
    public static List<LevelError> Check(IEnumerable<LevelSource> levels, LevelContext context)
    {
        var errors = new List<LevelError>();
        foreach (var level in levels)
        {
            foreach (var (_, check) in PerLevel)
                check(level, context, (line, field, message) => errors.Add(new LevelError(level.File, line, field, message)));
        }

        foreach (var h in context.HidingPlaces.Values.OrderBy(h => h.Position.Line))
            HidingPlaceClearOfWalls(h, context, (line, field, message) => errors.Add(new LevelError(context.HidingPlacesFile, line, field, message)));
        return errors;
    }

    /// <summary>The names the record gives its own children, which checkpoints and cut scenes must not take.</summary>
    static readonly string[] RecordNames = ["StartPoint", "Goal", "HidingPlaces", "Vents", "PatrolA", "PatrolB", "Adult", "HouseCharacters"];

    static void UniqueNames(LevelSource level, LevelContext _, LevelReport report)
    {
        var seen = new HashSet<string>(RecordNames, StringComparer.Ordinal);
        for (int i = 0; i < level.Checkpoints.Count; i++)
        {
            if (!seen.Add(level.Checkpoints[i].Name))
                report(level.Checkpoints[i].Line, $"checkpoints[{i}].name", $"the name \"{level.Checkpoints[i].Name}\" is already used in this level");
        }

        foreach (var (cs, field) in new[] { (level.EndCutScene, "endCutScene"), (level.IntermediateCutScene, "intermediateCutScene") })
        {
            if (cs is null) continue;
            if (!seen.Add(cs.Name)) report(cs.Line, field + ".name", $"the name \"{cs.Name}\" is already used in this level");
            var props = new HashSet<string>(StringComparer.Ordinal) { "Camera" };
            for (int i = 0; i < cs.Props.Count; i++)
            {
                if (!props.Add(cs.Props[i].Name))
                    report(cs.Props[i].Line, $"{field}.props[{i}].name", $"the name \"{cs.Props[i].Name}\" is already used in this cut scene");
            }
        }
        var hides = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < level.HidingPlaces.Count; i++)
        {
            if (!hides.Add(level.HidingPlaces[i].Id))
                report(level.HidingPlaces[i].Line, $"hidingPlaces[{i}]", $"\"{level.HidingPlaces[i].Id}\" is listed twice");
        }
    }

    static void KnownDoors(LevelSource level, LevelContext context, LevelReport report)
    {
        for (int i = 0; i < level.ClosedDoors.Count; i++)
        {
            var (door, line) = level.ClosedDoors[i];
            if (!context.House.DoorClosedAngles.ContainsKey(door))
                report(line, $"closedDoors[{i}]", $"the house has no door \"{door}\" (doors: {string.Join(", ", context.House.DoorNames)})");
        }
    }

    static void KnownHidingPlaces(LevelSource level, LevelContext context, LevelReport report)
    {
        for (int i = 0; i < level.HidingPlaces.Count; i++)
        {
            var (id, line) = level.HidingPlaces[i];
            if (!context.HidingPlaces.ContainsKey(id))
                report(line, $"hidingPlaces[{i}]", $"no hiding place \"{id}\" in {context.HidingPlacesFile}");
        }
    }

    /// <summary>How far an adult keeps its centre from a wall: the agent's radius, which the navigation mesh leaves out.</summary>
    public const double AgentRadius = 0.3;

    static void PatrolOnFloor(LevelSource level, LevelContext context, LevelReport report)
    {
        for (int i = 0; i < level.Patrol.Count; i++)
        {
            var p = level.Patrol[i];
            if (!OnWalkableFloor(context.House, p))
                report(p.Line, $"patrol[{i}]", $"[{p.X}, {p.Y}, {p.Z}] is off the navigation mesh: not on a floor of the house, or within {AgentRadius} m of a wall");
        }
    }

    /// <summary>How far the adult's patrol points keep from every checkpoint and the goal: he must not stand on the route's marks.</summary>
    public const double PatrolClearance = 1.5;

    static void PatrolClearOfRoute(LevelSource level, LevelContext _, LevelReport report)
    {
        var marks = level.Checkpoints.Select((c, i) => (c.Position, $"checkpoint {c.Name}")).Append((level.Goal.Position, "the goal"));
        for (int i = 0; i < level.Patrol.Count; i++)
        {
            var p = level.Patrol[i];
            foreach (var (at, what) in marks)
            {
                double d = Math.Sqrt((p.X - at.X) * (p.X - at.X) + (p.Z - at.Z) * (p.Z - at.Z));
                if (Math.Abs(p.Y - at.Y) < 1.5 && d < PatrolClearance)
                    report(p.Line, $"patrol[{i}]", $"[{p.X}, {p.Y}, {p.Z}] is {d:0.00} m from {what}; keep patrol points {PatrolClearance} m from the route's checkpoints and goal");
            }
        }
    }

    /// <summary>The child's body radius: a checkpoint is touched this far outside its volume.</summary>
    const double ChildRadius = 0.14;
    /// <summary>A checkpoint volume's footprint (x, z); see <see cref="Level.CheckpointTemplate"/>.</summary>
    const double CheckpointWidth = 0.5, CheckpointDepth = 0.4;

    static void CheckpointsClearOfHiding(LevelSource level, LevelContext context, LevelReport report)
    {
        for (int i = 0; i < level.Checkpoints.Count; i++)
        {
            var cp = level.Checkpoints[i];
            var c = cp.Position;
            foreach (var (id, _) in level.HidingPlaces)
            {
                if (!context.HidingPlaces.TryGetValue(id, out var h) || Math.Abs(h.Position.Y - c.Y) > 1) continue;
                var (w, d, _) = Level.HidingVolume(h);
                bool overlapX = Math.Abs(c.X - h.Position.X) < w / 2 + CheckpointWidth / 2 + ChildRadius;
                bool overlapZ = Math.Abs(c.Z - h.Position.Z) < d / 2 + CheckpointDepth / 2 + ChildRadius;
                if (overlapX && overlapZ)
                {
                    report(cp.Line, $"checkpoints[{i}].position",
                        $"checkpoint {cp.Name} at [{c.X}, {c.Y}, {c.Z}] touches the hiding volume of {id}: a hidden child does not count at a checkpoint, so move it clear");
                }
            }
        }
    }

    /// <summary>On the top of a floor slab, and at least an agent's radius from every wall of that storey.</summary>
    public static bool OnWalkableFloor(HouseFacts house, SourcePoint p, double clearance = AgentRadius)
    {
        bool onFloor = house.Floors.Any(f => f.ContainsXz(p.X, p.Z) && Math.Abs(f.Y1 - p.Y) < 0.25);
        bool nearWall = house.Walls.Any(w => p.Y >= w.Y0 - 0.25 && p.Y < w.Y1 && w.ContainsXz(p.X, p.Z, clearance));
        return onFloor && !nearWall;
    }

    /// <summary>
    /// A hiding place may reach to a wall's middle (curtains hang against one) but not past it: a footprint that covers
    /// more than half a wall's thickness, over more than this length along it, stands in the wall.
    /// </summary>
    const double WallTouch = 0.1;

    static void HidingPlaceClearOfWalls(HidingPlace h, LevelContext context, LevelReport report)
    {
        double w = h.Width, d = h.Depth;
        var p = h.Position;
        var wall = context.House.Walls.FirstOrDefault(b => p.Y >= b.Y0 - 0.25 && p.Y < b.Y1
            && b.CrossedBy(p.X - w / 2, p.Z - d / 2, p.X + w / 2, p.Z + d / 2, WallTouch));
        if (wall is not null)
            report(p.Line, h.Id + ".position", $"the hiding place reaches into the wall {wall.Name} of the house");
    }
}
