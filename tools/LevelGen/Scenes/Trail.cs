using System.Text.Json.Nodes;
using HushHouse.Tools.LevelGen.Levels;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;

namespace HushHouse.Tools.LevelGen.Scenes;

/// <summary>
/// The footprint trail that shows the child the way: a fast guide agent per floor walks from the child to the next
/// step of the route and leaves pooled footprints behind (the game's footsteps_agent and TrailGuide).
/// </summary>
public static class Trail
{
    public static JsonObject Build()
    {
        JsonObject Guide(string name, double[] at) => O(name, active: false, pos: at, comps: [
            C("NavMeshAgent", new { Speed = 8, Acceleration = 200, AngularSpeed = 3000, Radius = 0.1, Height = 0.4, StoppingDistance = 0.2 })]);
        JsonObject Foot(string name, double x, double z) => O(name, pos: [x, 0.012, z], scale: [0.07, 0.004, 0.12],
            comps: [Level.Mesh("Cylinder", new[] { 0.75, 1, 0.9, 0.8 }, "#6FD8C0")]);
        return O("Trail", comps: [
            C("footsteps_agent", new { listAgents = new[] { "Guides/GroundFloor", "Guides/UpperFloor" }, startPos = "Start", endPos = "End", binFoots = "Footprints", footPrefab = "FootprintTemplate", timeF = 0.08, poolAtStart = 96 }),
            C("TrailGuide", new { trail = ".", guidedLevels = new[] { 1, 2, 3 }, idleSeconds = 45, guideSpeed = 8 }),
        ], children: [
            // one guide per floor: the trail starts with the one nearest the child's height
            O("Guides", children: [Guide("GroundFloor", [1.5, 0, 1.5]), Guide("UpperFloor", [1.8, 3, 2.5])]),
            // where the current trail begins and ends (moved for each trail)
            O("Start"), O("End"),
            O("Footprints"),
            // a pair of small soles, copied into the pool as the level starts (96: a trail of some 60 m at the
            // guide's pace) and again only when a trail is longer than any before
            O("FootprintTemplate", active: false, children: [Foot("Left", -0.06, 0.05), Foot("Right", 0.06, -0.05)]),
        ]);
    }
}
