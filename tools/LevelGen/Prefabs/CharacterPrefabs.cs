/*
 * Builds a prefab document for each house character and yields it with its name. Most go through
 * one helper that puts shared looks, animation and trigger components ahead of the character's
 * own; those that walk also get a navigation agent from a second helper. The father of the
 * scripted scenes is put together separately. Values that depend on the level, such as targets and
 * walking points, are left to the scene instance, and the document's comment text says which.
 */
using System.Text.Json.Nodes;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;
using static HushHouse.Tools.LevelGen.Prefabs.Parts;

namespace HushHouse.Tools.LevelGen.Prefabs;

/// <summary>The house characters some levels place: the sister, grandpa, the visitor, a follower and the father of the scripted scenes.</summary>
public static class CharacterPrefabs
{
    /// <summary>
    /// The name goes into both the tuple and the root, so the two cannot differ. The capsule's
    /// centre is half its height (0.8 of 1.6), which puts its bottom at the root's origin. A
    /// JsonNode can have only one parent, so each call needs freshly built comps and children; a
    /// node already used in another prefab would throw here. Without children an empty array is
    /// still written, where O would leave the key out.
    /// </summary>
    static (string, JsonObject) Character(string name, string look, string shirt, string controller, JsonNode[] comps, string comment, JsonNode[]? children = null)
        => (name, Prefab(new JsonObject
        {
            ["name"] = name, ["tag"] = "EnvCharacters", ["layer"] = "Environment",
            ["components"] = new JsonArray(new JsonNode[] {
                C("Animator", new { Controller = controller }),
                C("HumanoidRenderer", new { Look = look, Shirt = shirt }),
                C("StrideMatch"),
                C("CapsuleCollider", new { IsTrigger = true, Center = new[] { 0, 0.8, 0 }, Radius = 0.35, Height = 1.6 }) }.Concat(comps).ToArray()),
            ["children"] = new JsonArray(children ?? []),
        }, comment));

    /// <summary>
    /// Two branches, because a null handed to C would be written as an explicit null; this way the
    /// AngularSpeed key is absent when no value is given.
    /// </summary>
    static JsonObject Walker(double speed, double acceleration, double? angularSpeed = null)
        => angularSpeed is double a
            ? C("NavMeshAgent", new { Speed = speed, Acceleration = acceleration, AngularSpeed = a, Radius = 0.3, Height = 1.7 })
            : C("NavMeshAgent", new { Speed = speed, Acceleration = acceleration, Radius = 0.3, Height = 1.7 });

    /// <summary>
    /// Documents are built while the caller enumerates, and a second enumeration builds new ones.
    /// The father bypasses Character because he carries no tag, uses the enemy controller and has a
    /// taller, wider capsule.
    /// </summary>
    public static IEnumerable<(string Name, JsonObject Document)> Build()
    {
        // No navigation agent, hence houseStill, the controller used here for those who stay in
        // place. The ray's mask must keep matching the layer Character gives its roots, and
        // eyeSightObject the name of the child object.
        yield return Character("Character_Girl", "girl", "#B88BD9", "houseStill", [
            C("EnvironmentCharactersBehaviourScript", new { currentType = "type2", secondAnimation = "talking", thirdAnimation = "idle", eyeSightObject = "Eye", rayLength = 4, myLayer = new[] { "Environment" } })],
            "The sister, watching from her desk: talks when another house character comes into her view.",
            [O("Eye", pos: [0, 1.2, 0.1])]);
        yield return Character("Character_GirlChasing", "girl", "#B88BD9", "house", [
            Walker(1.6, 6),
            C("ChasePlayer", new { enabled = false })],
            "The sister at her desk who, once she sees the child, runs after it for good; her catch ends nothing (only the adult's does). The instance adds Chasing (with the child as _Player and the Eye) and sets ChasePlayer.target.",
            // at chest height, as the adults' eyes: the ray, as long as the distance between the two, reaches the small child
            [O("Eye", pos: [0, 0.9, 0.1])]);
        // At 180 degrees a second, a full about-turn takes him about one second.
        yield return Character("Character_Grandpa", "grandpa", "#6E7B4A", "house", [
            Walker(0.9, 4, 180),
            C("EnvironmentCharactersBehaviourScript", new { currentType = "type1", secondAnimation = "talking", thirdAnimation = "lookingdown", charNo = 0 })],
            "Grandpa shuffling along his points: the instance sets pointz (a parent of point groups) and charNo.");
        // Differs from Character_Grandpa only in currentType, so a change to his pace or looks
        // belongs in both.
        yield return Character("Character_GrandpaStopping", "grandpa", "#6E7B4A", "house", [
            Walker(0.9, 4, 180),
            C("EnvironmentCharactersBehaviourScript", new { currentType = "type3", secondAnimation = "talking", thirdAnimation = "lookingdown", charNo = 0 })],
            "Grandpa walking his points until a PlayAnimation spot, where he stops and looks down: the instance sets pointz and charNo.");
        yield return Character("Character_GrandpaSitting", "grandpa", "#6E7B4A", "houseStill", [C("ChangeAnimation", new { _Animation = "sit" })],
            "Grandpa sitting in his armchair.");
        // Shares the father's look; only the shirt colour tells the two figures apart.
        yield return Character("Character_Visitor", "father", "#2A8C86", "houseStill", [C("ChangeAnimation", new { _Animation = "sit" })],
            "The visitor on the sofa.");
        yield return Character("Character_Follower", "mother", "#B8A38A", "house", [
            Walker(1.4, 6),
            C("Following", new { _FirstAnimation = "idle", _SecondAnimation = "walk_fwd" })],
            "A house character that walks after its target and stands beside it: the instance sets Following.target.");
        // the father's scripted routine: bows at PlayAnimation spots, picks up or puts down the baby, walks on
        yield return ("Character_Father", Prefab(O("Character_Father", layer: "Environment", comps: [
            C("Animator", new { Controller = "enemy" }),
            C("HumanoidRenderer", new { Look = "father", Shirt = "#C8B79A" }),
            C("StrideMatch"),
            C("CapsuleCollider", new { IsTrigger = true, Center = new[] { 0, 0.875, 0 }, Radius = 0.4, Height = 1.75 }),
            C("NavMeshAgent", new { Speed = 1.2, Acceleration = 6, Radius = 0.3, Height = 1.75 }),
            C("ChasePlayer"),
            C("FatherScript", new { firstAnimation = "bow", secondAnimation = "carryWalk", thirdAnimation = "pointing", anim = ".", babyInHand = "BabyInHand", mode = "picking" }),
        ], children: [
            O("BabyInHand", active: false, pos: [0, 1.05, 0.3], children: [
                Part("Body", "Capsule", [0, 0, 0], [0.22, 0.18, 0.22], "#FFC933", rot: [90, 0, 0]),
                Part("Head", "Sphere", [0, 0.05, 0.22], [0.16, 0.16, 0.16], "#EEC29E")]),
        ]), "The father of the scripted scenes: the instance sets babyDown, babyInCot, lights, secondTarget, thirdTarget, _camera, _wallClock and mode."));
    }
}
