using System.Text.Json.Nodes;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;
using static HushHouse.Tools.LevelGen.Prefabs.Parts;

namespace HushHouse.Tools.LevelGen.Prefabs;

/// <summary>
/// The adult who patrols a level. Enemy_Adult is the one definition; the father and the mother are instances of it
/// that only change its looks.
/// </summary>
public static class AdultPrefabs
{
    /// <summary>The adult's walking speed, metres a second (his navigation agent's).</summary>
    public const double WalkSpeed = 2.0;

    public static IEnumerable<(string Name, JsonObject Document)> Build()
    {
        yield return ("Enemy_Adult", Prefab(Adult(), "The level's adult: patrols between the record's two points, chases a child it sees within 10 m, " +
            "catches on touch, springs traps. A scene instance sets LineOfSight._Player and ChasePlayer.target (the child)."));
        yield return ("Enemy_Father", Prefab(Looks("Enemy_Father", "father", "#C8B79A"), "The father as the level's adult (Enemy_Adult in an oatmeal sweater)."));
        yield return ("Enemy_Mother", Prefab(Looks("Enemy_Mother", "mother", "#9E1F2F"), "The mother as the level's adult (Enemy_Adult with the mother's looks)."));
    }

    static JsonObject Looks(string name, string look, string shirt)
        => O(name, prefab: "Enemy_Adult", comps: [C("HumanoidRenderer", new { Look = look, Shirt = shirt })]);

    static JsonObject Adult()
    {
        var arrow = new JsonObject
        {
            ["name"] = "Arrow", ["active"] = false, ["position"] = Node(new[] { 0, 2.35, 0 }),
            ["children"] = new JsonArray(
                Part("Head", "Box", [0, 0, 0], [0.28, 0.28, 0.28], "#FFD23F", "#FFB000", rot: [45, 0, 45]),
                Part("Shaft", "Cylinder", [0, 0.32, 0], [0.1, 0.3, 0.1], "#FFD23F", "#FFB000")),
            ["components"] = new JsonArray(C("scaleEffect", new { time = 0.5, scl = 1.25 })),
        };
        var ring = Part("RingInHand", "Cylinder", [0.32, 0.85, 0.12], [0.22, 0.03, 0.22], "#9AA3AD", "#30363C", rot: [90, 0, 0], active: false);
        var leg = O("LegInjuryTrap", active: false, pos: [0.12, 0.12, 0], children: [
            Part("Jaw", "Cylinder", [0, 0, 0], [0.26, 0.06, 0.26], "#7D858E", "#202428"),
            Part("Teeth", "Box", [0, 0.05, 0], [0.3, 0.04, 0.05], "#C9CED4")]);
        var bars = Enumerable.Range(0, 8).Select(i => (JsonNode)Part($"Bar{i}", "Cylinder",
            [Math.Round(0.62 * Math.Cos(i * Math.PI / 4), 3), 1.0, Math.Round(0.62 * Math.Sin(i * Math.PI / 4), 3)], [0.04, 1.0, 0.04], "#C9A2FF", "#9B5CFF"));
        var barrier = O("Barrier", active: false, pos: [0, 0, 0], children: bars.Concat([
            Part("Rim", "Cylinder", [0, 0.02, 0], [1.4, 0.02, 1.4], "#E2C6FF", "#B070FF"),
            Part("Crown", "Cylinder", [0, 2.02, 0], [1.3, 0.03, 1.3], "#C9A2FF", "#9B5CFF")]));
        // The eye ray aims one unit above the child's sight target and is as long as the distance to it. With the
        // target 0.8 below the child (the Gameplay scene's /Player/SightTarget) and the eye 1.0 up, the ray ends
        // exactly at the middle of the small child's body, at every range and on every floor.
        var eye = O("Eye", pos: [0, 1.0, 0.1]);
        // its own follow camera (placed in world space every frame); depth -10 keeps the look camera drawing
        var enemyCamera = O("EnemyCamera", active: false, comps: [C("Camera", new { FieldOfView = 60, Depth = -10 }), C("EnemyCameraScript", new { _Enemy = ".." })]);
        // what the child hears of it: steps at its feet, its voice at its head, placed in the house and muffled by walls
        var feet = O("Feet", pos: [0, 0.2, 0], comps: [C("AudioSource", new { PlayOnAwake = false, Group = "Effects", Volume = 0.9, SpatialBlend = 1, MinDistance = 1.5, MaxDistance = 14, OcclusionGain = 0.3 })]);
        var voice = O("Voice", pos: [0, 1.6, 0], comps: [C("AudioSource", new { PlayOnAwake = false, Group = "Effects", Volume = 0.8, SpatialBlend = 1, MinDistance = 2, MaxDistance = 20, OcclusionGain = 0.35 })]);
        return O("Enemy_Adult", tag: "Enemy", layer: "Enemy", comps: [
            C("NavMeshAgent", new { Speed = WalkSpeed, Acceleration = 8, AngularSpeed = 240, StoppingDistance = 0, Radius = 0.3, Height = 1.75 }),
            C("Animator", new { Controller = "enemy" }),
            C("HumanoidRenderer", new { Look = "granny", Shirt = "#9E1F2F" }),
            // the walk and run played at the pace the agent moves, so the feet stay planted
            C("StrideMatch"),
            C("CapsuleCollider", new { IsTrigger = true, Center = new[] { 0, 0.875, 0 }, Radius = 0.45, Height = 1.75 }),
            C("RandomWalk"),
            C("ChasePlayer", new { enabled = false }),
            C("LineOfSight", new { eyeSightObject = "Eye", _EnemyCamera = "EnemyCamera", myLayer = new[] { "Player", "Environment", "Ground" } }),
            C("TrapsHandler", new { barrier = "Barrier", ringInHand = "RingInHand", legInjuryTrap = "LegInjuryTrap", arrow = "Arrow" }),
            C("AdultSounds", new { feet = "Feet", voice = "Voice", footstep = "Footstep", grumble = "EnemySoundSFX", stride = 0.75, voiceEveryMin = 7, voiceEveryMax = 14, muffledBy = new[] { "Environment" } }),
        ], children: [eye, arrow, ring, leg, barrier, enemyCamera, feet, voice]);
    }
}
