/*
 * Compares two sets of type names: the concrete Behaviour classes that reflection finds in the
 * game assembly, and the "type" strings reached by walking the scene JSON and the prefabs it leads
 * to. One test fails on a class that is neither reached nor listed in CreatedByCode; the other
 * fails on a listed name that is reached after all or is no game component. Both tests read the
 * asset files afresh and share only that list, which they do not change.
 */
using System.Text.Json.Nodes;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>
/// Every component of the game is met by a player: a scene, or a prefab that a scene places, holds it. The few that
/// code creates on purpose are listed with the reason.
/// </summary>
public sealed class ComponentPlacementTests
{
    /// <summary>Components built by code, never placed in a scene file.</summary>
    static readonly Dictionary<string, string> CreatedByCode = new(StringComparer.Ordinal)
    {
        [nameof(DesktopAdOverlay)] = "the desktop ad SDK builds it over the screen when an advert shows",
        [nameof(NativeAlertBox)] = "the native alert builds it when an alert is raised",
        [nameof(HudShortcuts)] = "the HUD manager adds it to its own object",
        [nameof(PhoneControls)] = "the HUD manager adds it to its own object",
        [nameof(CutSceneSkip)] = "the gameplay manager adds it to its own object",
        [nameof(KeyHint)] = "added by code to the panel whose keys it names",
        [nameof(Autopilot)] = "the desktop host adds it for --autopilot",
        [nameof(SoakMonkey)] = "the desktop host adds it for --soak",
        [nameof(StealthIndicator)] = "the HUD manager adds it to its own object",
        [nameof(SoundCaptions)] = "the HUD manager adds it to its own object",
    };

    /// <summary>
    /// Yields simple names without namespace, because they are compared with the "type" strings in
    /// the JSON; abstract bases are left out since they cannot be placed.
    /// </summary>
    static IEnumerable<string> GameComponents() =>
        typeof(GTGamePlayManager).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && typeof(Behaviour).IsAssignableFrom(t))
            .Select(t => t.Name);

    /// <summary>The component types placed by the scenes and by every prefab a scene (or a placed prefab) names.</summary>
    static HashSet<string> PlacedComponents(out HashSet<string> usedPrefabs)
    {
        string assets = RepoPaths.Assets;
        // The key is the file name less its suffix, so "Door.prefab.json" is found under "Door",
        // the form a "prefab" property must use, case included.
        var prefabs = Directory.GetFiles(Path.Combine(assets, "prefabs"), "*.prefab.json")
            .ToDictionary(p => Path.GetFileName(p)[..^".prefab.json".Length], p => JsonNode.Parse(File.ReadAllText(p))!, StringComparer.Ordinal);
        var types = new HashSet<string>(StringComparer.Ordinal);
        usedPrefabs = new HashSet<string>(StringComparer.Ordinal);
        var todo = new Stack<JsonNode>(Directory.GetFiles(Path.Combine(assets, "scenes"), "*.scene.json").Select(p => JsonNode.Parse(File.ReadAllText(p))!));
        while (todo.Count > 0)
        {
            foreach (var (type, prefab) in Walk(todo.Pop()))
            {
                if (type is not null) types.Add(type);
                // Add returns false for a prefab already seen, so each body is walked once and
                // prefabs that name each other cannot loop forever. A name with no matching file
                // is passed over.
                if (prefab is not null && prefabs.TryGetValue(prefab, out var body) && usedPrefabs.Add(prefab)) todo.Push(body);
            }
        }
        return types;
    }

    /// <summary>
    /// Recurses lazily through objects and arrays; null and plain values match no case and yield
    /// nothing.
    /// </summary>
    static IEnumerable<(string? Type, string? Prefab)> Walk(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["prefab"] is JsonValue p && p.TryGetValue(out string? prefab)) yield return (null, prefab);
                if (o["components"] is JsonArray comps)
                {
                    foreach (var c in comps)
                        if (c?["type"] is JsonValue t && t.TryGetValue(out string? type)) yield return (type, null);
                }

                // Descends into every property, "components" included, so a prefab named deep
                // inside a component's own data is found too.
                foreach (var (_, v) in o)
                    foreach (var x in Walk(v)) yield return x;
                break;
            case JsonArray a:
                foreach (var v in a)
                    foreach (var x in Walk(v)) yield return x;
                break;
        }
    }

    [Fact]
    public void Every_component_of_the_game_is_placed_by_a_scene_or_a_prefab_a_scene_uses()
    {
        var placed = PlacedComponents(out _);
        var unplaced = GameComponents().Where(c => !placed.Contains(c) && !CreatedByCode.ContainsKey(c)).Order(StringComparer.Ordinal).ToList();
        Assert.True(unplaced.Count == 0, "placed by no scene nor by a prefab a scene uses: " + string.Join(", ", unplaced));
    }

    [Fact]
    public void The_list_of_components_made_by_code_holds_only_game_components_no_scene_places()
    {
        var placed = PlacedComponents(out _);
        // an entry of the list that a scene places after all is stale
        Assert.DoesNotContain(CreatedByCode.Keys, placed.Contains);
        // nameof only proves that the type exists; this also requires a concrete Behaviour from
        // the game assembly.
        Assert.All(CreatedByCode.Keys, k => Assert.Contains(k, GameComponents(), StringComparer.Ordinal));
    }
}
