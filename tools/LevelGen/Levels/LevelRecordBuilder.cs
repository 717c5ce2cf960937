/*
 * Builds the object tree of one level: an inactive root whose children are the start, checkpoints,
 * goal, patrol points, adult and optional extras, with two components that hold the level's
 * settings and door states. Build fills the children and the parameters side by side, and the
 * parameters refer to children by name, so both must change together. It expects a source that
 * LevelReader and LevelRules have accepted, because a missing patrol point or an unknown hiding
 * place makes it throw.
 */
using System.Text.Json.Nodes;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;

namespace HushHouse.Tools.LevelGen.Levels;

/// <summary>Turns a level source into its record under /Levels of the Gameplay scene.</summary>
public static class LevelRecordBuilder
{
    /// <summary>Where the child stands when the scene opens: in the cot of its room.</summary>
    public static readonly double[] ChildStart = [1.0, 3.37, 4.2];

    /// <summary>
    /// Degrees about the vertical axis. It needs a key for every entry of LevelReader.Facings.
    /// </summary>
    static readonly Dictionary<string, int> FacingYaw = new(StringComparer.Ordinal) { ["N"] = 0, ["E"] = 90, ["S"] = 180, ["W"] = 270 };

    /// <summary>The main door stays closed in every level.</summary>
    public const string MainDoor = "D1";

    public static JsonObject Build(LevelSource level, HouseFacts house, IReadOnlyDictionary<string, HidingPlace> hidingPlaces)
    {
        var kids = new List<JsonNode> { WrittenAt(O("StartPoint", pos: level.Start.ToArray(), rot: [0, FacingYaw[level.Facing], 0]), level.File, level.Start.Line) };
        var parameters = new JsonObject { ["type"] = "VELevelParameters", ["_playerPos"] = "StartPoint", ["_destinationPoint"] = "Goal" };

        var chain = level.Checkpoints;
        // Each checkpoint points to the next and the last to the goal: A, B gives A "../B" and B
        // "../Goal". Only the first starts active.
        for (int k = 0; k < chain.Count; k++)
            kids.Add(WrittenAt(Level.Checkpoint(chain[k], "../" + (k + 1 < chain.Count ? chain[k + 1].Name : "Goal"), active: k == 0), level.File, chain[k].Line));
        // the goal shows once the chain has led to it
        var carried = chain.FirstOrDefault(c => c.Carry);
        kids.Add(WrittenAt(Level.Goal(level.Goal, active: chain.Count == 0, carried: carried is not null), level.File, level.Goal.Line));
        if (carried is not null)
        {
            // The course begins at the checkpoint before the carried one, or at the level's start
            // when the carried one is first.
            int at = chain.ToList().IndexOf(carried);
            kids.Add(Carrying.Course(carried, at > 0 ? chain[at - 1].Position : level.Start, level.Goal));
        }
        if (level.HidingPlaces.Count > 0)
            kids.Add(O("HidingPlaces", children: level.HidingPlaces.Select(h => (JsonNode)Level.HidingPlaceInstance(hidingPlaces[h.Id]))));
        // every grille of the house works in every level (the vent hint points at all of them)
        kids.Add(O("Vents", prefab: Level.VentsPrefab));

        // The three parameters are written only when the scene exists; without it the keys are
        // absent.
        if (level.EndCutScene is { } end)
        {
            kids.Add(WrittenAt(Level.CutScene(end, level.File), level.File, end.Line));
            parameters["_haveCutScene"] = true;
            parameters["cutSceneTime"] = Node(end.Seconds);
            parameters["_cutScene"] = end.Name;
        }
        if (level.IntermediateCutScene is { } inter)
        {
            kids.Add(WrittenAt(Level.CutScene(inter, level.File), level.File, inter.Line));
            parameters["_haveIntermediateCutScene"] = true;
            parameters["intermediateCutSceneTime"] = Node(inter.Seconds);
            parameters["_intermediateCutScene"] = inter.Name;
        }

        // the adult starts at the first patrol point and walks between the two
        kids.Add(WrittenAt(O("PatrolA", pos: level.Patrol[0].ToArray()), level.File, level.Patrol[0].Line));
        kids.Add(WrittenAt(O("PatrolB", pos: level.Patrol[1].ToArray()), level.File, level.Patrol[1].Line));
        kids.Add(O("Adult", prefab: level.Adult, active: false, pos: level.Patrol[0].ToArray(), comps: [
            C("LineOfSight", new { _Player = "/Player/SightTarget" }),
            C("ChasePlayer", new { target = "/Player" })]));
        // A JSON node can have only one parent and these already belong to the source's array, so
        // adding them without a clone would throw.
        if (level.Characters.Count > 0)
            kids.Add(O("HouseCharacters", children: level.Characters.Select(c => c!.DeepClone())));
        // These must equal the names given to the objects above; LevelRules keeps checkpoints and
        // cut scenes from taking them.
        parameters["_Enemy"] = "Adult";
        parameters["_grannyPoints"] = new JsonArray("PatrolA", "PatrolB");

        var closed = new HashSet<string>(level.ClosedDoors.Select(d => d.Door), StringComparer.Ordinal) { MainDoor };
        var doors = house.DoorNames.ToList();
        // The three lists run in the same door order, so index i means the same door in each. With
        // D1 and D2 and nothing listed, closed is [true, false].
        var doorStates = C("LevelDoorStates", new
        {
            doors = doors.Select(n => "/House/Doors/" + n),
            closedAngles = doors.Select(n => house.DoorClosedAngles[n]),
            closed = doors.Select(closed.Contains),
        });
        return WrittenAt(O(level.RecordName, active: false, comps: [parameters, doorStates], children: kids), level.File, 1);
    }
}
