namespace HushHouse.Tools.LevelGen.Levels;

/// <summary>
/// Where the adult first sees the child, the child must still be able to get away. For every place the route makes
/// the child stand (its start, each checkpoint, a drop-spot goal; a plain goal ends the level on touch), he walks his
/// beat from either end, and where he first sees that place the child needs a way out it reaches before he does: a
/// hiding place of the level, an open door, an air vent, or a spot a wall or furniture hides from him. Distances are
/// as the crow flies, which is kind to him (he walks round walls), so a level that passes leaves the child a chance.
/// </summary>
public static class FirstSightRule
{
    /// <summary>The adult's eye above his feet, and the height of the child he looks at above its feet.</summary>
    const double EyeHeight = 1.0, ChildHeight = 0.3;
    /// <summary>How far he sees and chases (the game's chase distance).</summary>
    public const double SightRange = 10.0;
    /// <summary>The child's pace at a full push of the stick (a player who is seen runs) and the adult's walk, metres a second.</summary>
    public const double ChildSpeed = 1.25, AdultSpeed = Prefabs.AdultPrefabs.WalkSpeed;
    /// <summary>How long a player takes to see him and turn, seconds.</summary>
    public const double Reaction = 0.5;
    /// <summary>How far the child's middle keeps from a wall.</summary>
    const double ChildClearance = 0.15;
    /// <summary>Steps along his beat at which his view is tried.</summary>
    const double BeatStep = 0.25;

    public static void Check(LevelSource level, LevelContext context, LevelReport report)
    {
        // a patrol point off the floor has its own error; his beat is not known then
        if (level.Patrol.Count != 2 || level.Patrol.Any(p => !LevelRules.OnWalkableFloor(context.House, p))) return;
        var closed = level.ClosedDoors.Select(d => d.Door).ToHashSet(StringComparer.Ordinal);
        var blockers = context.House.SightBlockers
            .Concat(context.House.Doors.Where(d => closed.Contains(d.Name) || d.Name == "D1").Select(d => d.ClosedLeaf()))
            .ToList();
        var hides = level.HidingPlaces.Select(h => context.HidingPlaces.GetValueOrDefault(h.Id)).OfType<HidingPlace>().ToList();

        var marks = new List<(SourcePoint At, string What, string Field, int Line)> { (level.Start, "the child's start", "start", level.Start.Line) };
        for (int i = 0; i < level.Checkpoints.Count; i++)
            marks.Add((level.Checkpoints[i].Position, $"checkpoint {level.Checkpoints[i].Name}", $"checkpoints[{i}].position", level.Checkpoints[i].Position.Line));
        // reaching the goal ends the level at once; only a drop spot, where the child stops to put a thing down, is a place to stand
        if (level.Goal.DropSpot) marks.Add((level.Goal.Position, "the goal", "goal.position", level.Goal.Position.Line));

        if (Beat(context.House, level.Patrol[0], level.Patrol[1]) is not { } beat)
        {
            report(level.Patrol[1].Line, "patrol", "a wall stands between the two patrol points and no doorway leads round it: the beat should stay in one room or pass through one door");
            return;
        }
        foreach (var (m, what, field, line) in marks)
        {
            // a child in a hiding place is not seen
            if (hides.Any(h => Inside(h, m))) continue;
            // he walks his beat both ways: on each, the first step from which he sees the mark is where he first sees
            // a child waiting there
            foreach (bool back in new[] { false, true })
            {
                if (FirstSight(beat, back, blockers, m) is not { } eye || WayOut(context, hides, closed, blockers, eye.X, eye.Y, eye.Z, m) is not null)
                    continue;
                double d = Distance3(eye.X, eye.Y, eye.Z, m.X, m.Y, m.Z);
                report(line, field,
                    $"the adult first sees {what} at [{m.X}, {m.Y}, {m.Z}] from [{Round(eye.X)}, {Round(eye.Y)}, {Round(eye.Z)}] on his beat, {d:0.0} m away, and the child has no way out there: "
                    + "no hiding place of the level, open door, vent or spot out of his view it reaches before him; move the patrol, the mark, or give the child cover near it");
                break;
            }
        }
    }

    /// <summary>
    /// The points of his beat a step apart: the straight line between his two points, or, where a wall stands across
    /// it, the two straight legs through the doorway he walks (he walks through closed doors too); between the floors,
    /// the way to the stairs on the one, up or down them, and on from them on the other.
    /// </summary>
    static List<(double X, double Y, double Z)>? Beat(HouseFacts house, SourcePoint a, SourcePoint b)
    {
        var from = (a.X, a.Y, a.Z);
        var to = (b.X, b.Y, b.Z);
        var corners = Leg(house, from, to);
        if (Math.Abs(a.Y - b.Y) > 1.5 && house.Stairs is { } stairs)
        {
            var (near, far) = a.Y < b.Y ? (stairs.Foot, stairs.Head) : (stairs.Head, stairs.Foot);
            corners = Leg(house, from, near) is { } first && Leg(house, far, to) is { } second ? [.. first, .. second] : null;
        }
        if (corners is null) return null;
        var points = new List<(double X, double Y, double Z)>();
        for (int i = 1; i < corners.Count; i++)
        {
            var (p, q) = (corners[i - 1], corners[i]);
            int steps = Math.Max(1, (int)Math.Ceiling(Distance3(p.X, p.Y, p.Z, q.X, q.Y, q.Z) / BeatStep));
            for (int s = i == 1 ? 0 : 1; s <= steps; s++)
            {
                double t = (double)s / steps;
                points.Add((p.X + (q.X - p.X) * t, p.Y + (q.Y - p.Y) * t, p.Z + (q.Z - p.Z) * t));
            }
        }
        return points;
    }

    /// <summary>
    /// His walk on one floor from <paramref name="a"/> to <paramref name="b"/>: straight, or through the one doorway
    /// that joins them (its middle, else a step before and after it, for a way that leaves the doorway along the wall);
    /// null with no such doorway.
    /// </summary>
    static List<(double X, double Y, double Z)>? Leg(HouseFacts house, (double X, double Y, double Z) a, (double X, double Y, double Z) b)
    {
        bool Clear((double X, double Y, double Z) p, (double X, double Y, double Z) q)
            => !house.Walls.Any(w => w.CutBy(p.X, p.Y + 1.0, p.Z, q.X, q.Y + 1.0, q.Z));
        if (Clear(a, b)) return [a, b];
        var doors = house.Doors
            .Where(d => d.Y > Math.Min(a.Y, b.Y) - 0.5 && d.Y < Math.Max(a.Y, b.Y) + 0.5)
            .OrderBy(d => Distance3(a.X, a.Y, a.Z, d.X, d.Y, d.Z) + Distance3(d.X, d.Y, d.Z, b.X, b.Y, b.Z))
            .ToList();
        foreach (var d in doors)
            if (Clear(a, (d.X, d.Y, d.Z)) && Clear((d.X, d.Y, d.Z), b)) return [a, (d.X, d.Y, d.Z), b];
        const double side = 0.4;
        foreach (var d in doors)
        {
            (double X, double Y, double Z) one = d.AlongZ ? (d.X - side, d.Y, d.Z) : (d.X, d.Y, d.Z - side);
            (double X, double Y, double Z) two = d.AlongZ ? (d.X + side, d.Y, d.Z) : (d.X, d.Y, d.Z + side);
            if (Distance3(a.X, a.Y, a.Z, two.X, two.Y, two.Z) < Distance3(a.X, a.Y, a.Z, one.X, one.Y, one.Z)) (one, two) = (two, one);
            if (Clear(a, one) && Clear(two, b)) return [a, one, two, b];
        }
        return null;
    }

    /// <summary>The first point of his beat, walked from one end or the other, from which he sees <paramref name="m"/>.</summary>
    static (double X, double Y, double Z)? FirstSight(List<(double X, double Y, double Z)> beat, bool back, List<HouseBox> blockers, SourcePoint m)
    {
        for (int s = 0; s < beat.Count; s++)
        {
            var (x, y, z) = beat[back ? beat.Count - 1 - s : s];
            if (Sees(blockers, x, y, z, m)) return (x, y, z);
        }
        return null;
    }

    /// <summary>Whether an eye at the adult's head over (x, y, z) sees a child standing at <paramref name="m"/>.</summary>
    static bool Sees(List<HouseBox> blockers, double x, double y, double z, SourcePoint m)
    {
        if (Distance3(x, y, z, m.X, m.Y, m.Z) >= SightRange) return false;
        double ay = y + EyeHeight, by = m.Y + ChildHeight;
        foreach (var box in blockers)
            if (box.CutBy(x, ay, z, m.X, by, m.Z)) return false;
        return true;
    }

    /// <summary>Seconds of walking away after which a child has surely found cover.</summary>
    const double FarEnough = 8.0;
    /// <summary>How far the child looks for a spot out of his view.</summary>
    const double SpotReach = 5.0;
    /// <summary>How near he catches the child.</summary>
    const double CatchReach = 0.9;

    /// <summary>
    /// The first cover the child at <paramref name="m"/> gets to before the adult at (x, y, z) does, or null: a hiding
    /// place, a vent, an open doorway, or a spot a few steps away that a wall or furniture hides from him, both where he
    /// stands and where he will have come to by then (walking straight at the child).
    /// </summary>
    static string? WayOut(LevelContext context, List<HidingPlace> hides, HashSet<string> closed, List<HouseBox> blockers,
        double x, double y, double z, SourcePoint m)
    {
        double toChild = Distance3(x, y, z, m.X, m.Y, m.Z);
        // so far off that he needs longer than this to close in on a child walking away: it has all the time it needs
        if ((toChild - CatchReach) / (AdultSpeed - ChildSpeed) > FarEnough) return "too far for him";
        for (double r = 0.5; r <= SpotReach; r += 0.5)
        {
            for (int k = 0; k < 16; k++)
            {
                double angle = k * Math.PI / 8;
                var q = new SourcePoint(m.X + Math.Sin(angle) * r, m.Y, m.Z + Math.Cos(angle) * r, m.Line);
                if (!LevelRules.OnWalkableFloor(context.House, q, ChildClearance)) continue;
                // the child walks there in a straight line: nothing solid in the way
                if (blockers.Any(b => b.CutBy(m.X, m.Y + ChildHeight, m.Z, q.X, q.Y + ChildHeight, q.Z))) continue;
                double seconds = r / ChildSpeed + Reaction;
                double walked = Math.Min(seconds * AdultSpeed, Math.Max(0, toChild - CatchReach));
                double f = toChild < 1e-6 ? 0 : walked / toChild;
                double nx = x + (m.X - x) * f, ny = y + (m.Y - y) * f, nz = z + (m.Z - z) * f;
                if (Distance3(nx, ny, nz, q.X, q.Y, q.Z) <= CatchReach + 0.3) continue;
                if (!Sees(blockers, x, y, z, q) && !Sees(blockers, nx, ny, nz, q)) return "out of his view";
            }
        }

        bool First(double cx, double cy, double cz, double childWay)
            => Math.Abs(cy - m.Y) < 1.0 && childWay / ChildSpeed + Reaction < Distance3(x, y, z, cx, cy, cz) / AdultSpeed;

        foreach (var h in hides)
        {
            var (w, d, _) = Level.HidingVolume(h);
            double dx = Math.Max(0, Math.Abs(m.X - h.Position.X) - w / 2), dz = Math.Max(0, Math.Abs(m.Z - h.Position.Z) - d / 2);
            if (First(h.Position.X, h.Position.Y, h.Position.Z, Math.Sqrt(dx * dx + dz * dz))) return h.Id;
        }
        foreach (var v in context.House.Vents)
            if (First(v.X, v.Y, v.Z, Distance3(m.X, m.Y, m.Z, v.X, v.Y, v.Z))) return v.Id;
        foreach (var door in context.House.Doors)
        {
            if (closed.Contains(door.Name) || door.Name == "D1") continue;
            if (First(door.X, door.Y, door.Z, Distance3(m.X, m.Y, m.Z, door.X, door.Y, door.Z))) return door.Name;
        }
        return null;
    }

    static bool Inside(HidingPlace h, SourcePoint m)
    {
        var (w, d, _) = Level.HidingVolume(h);
        return Math.Abs(m.Y - h.Position.Y) < 1.0 && Math.Abs(m.X - h.Position.X) < w / 2 && Math.Abs(m.Z - h.Position.Z) < d / 2;
    }

    static double Distance3(double ax, double ay, double az, double bx, double by, double bz)
        => Math.Sqrt((ax - bx) * (ax - bx) + (ay - by) * (ay - by) + (az - bz) * (az - bz));

    static double Round(double v) => Math.Round(v, 2);
}
