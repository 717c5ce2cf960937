using System.Text.Json.Nodes;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;

namespace HushHouse.Tools.LevelGen.Levels;

/// <summary>
/// A level's carrying task: the thing the child picks up at its checkpoint and carries by hand to the goal's drop
/// spot, with the marker that shows where to pick it up and where to put it down (see the game's CarryCourse).
/// </summary>
public static class Carrying
{
    /// <summary>The child's pick-up controller and hands: on its figure, where its animator is.</summary>
    public const string Carrier = "/Player/Body";
    public const string PickButton = "/Canvas/HUD/MainUI/PickButton";

    /// <summary>How far from the thing the child stands to pick it up.</summary>
    const double PickDistance = 0.35;

    public static JsonObject Course(Checkpoint at, SourcePoint from, Goal goal)
    {
        var pos = at.Position;
        if (at.PickFrom is { } stand) from = stand;
        // the child picks the thing up facing it from the way the route comes (or from where the level says)
        double dx = pos.X - from.X, dz = pos.Z - from.Z, len = Math.Sqrt(dx * dx + dz * dz);
        if (len < 1e-6) { dx = 0; dz = 1; len = 1; }
        dx /= len; dz /= len;
        double yaw = Math.Round(((Math.Atan2(dx, dz) * 180 / Math.PI) + 360) % 360, 1);
        var kids = new List<JsonNode>
        {
            // children 0 and 1: the hand grips, 2: the pick spot (where the child stands, turned to the thing)
            O("LeftGrip", pos: [-0.07, 0.1, 0]),
            O("RightGrip", pos: [0.07, 0.1, 0]),
            O("PickSpot", pos: at.PickFrom is { } s ? [Math.Round(s.X - pos.X, 3), 0, Math.Round(s.Z - pos.Z, 3)] : [Math.Round(-dx * PickDistance, 3), 0, Math.Round(-dz * PickDistance, 3)], rot: [0, yaw, 0]),
        };
        kids.AddRange(Pickups.Parts(at.Pickup!));
        var thing = O("Thing", layer: "Trigger", pos: pos.ToArray(), comps: [
            // a thin trigger box: put down, the thing rests with its origin on the floor, as its parts are drawn
            C("BoxCollider", new { IsTrigger = true, Size = new[] { 0.3, 0.02, 0.3 }, Center = new[] { 0, 0, 0 } }),
            // held in both hands in front of the child (the default holding)
            C("pickObjectType"),
        ], children: kids);
        var marker = O("Marker", active: false, pos: pos.ToArray(), children: [
            O("Ring", pos: [0, 0.02, 0], scale: [0.7, 0.01, 0.7], comps: [Level.Mesh("Cylinder", new[] { 1, 0.8, 0.2, 0.55 }, "#FFC933")]),
            // above the child's eyes: seen across the room, out of the view when standing at it
            O("Beacon", pos: [0, 1.0, 0], scale: [0.1, 0.1, 0.1], comps: [Level.Mesh("Sphere", "#FFE08A", "#FFC933")]),
        ]);
        return O("Carry", comps: [C("CarryCourse", new
        {
            carrier = Carrier, objects = new[] { "Thing" }, pickSpots = "PickSpots", dropSpots = "DropSpots", marker = "Marker",
            showAfter = "../" + at.Name, dropSpotSign = "../Goal", button = PickButton, buttonLabel = PickButton + "/Label",
        })], children: [
            thing,
            O("PickSpots", children: [O("0", pos: pos.ToArray())]),
            O("DropSpots", children: [O("0", pos: goal.Position.ToArray())]),
            marker,
        ]);
    }
}
