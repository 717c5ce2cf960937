/*
 * Writes small projects into a temporary folder and checks that scene and prefab files turn into
 * live objects, or that their mistakes are reported in the right place. A test writes its JSON
 * with Write, hands the folder to GameAssets.Initialize and collects the errors from ValidateAll;
 * tests that need live objects then call SceneManager.LoadScene and step the host, since the load
 * happens within a frame. The component types declared first are what the JSON entries name, by
 * type name and field name. Expected errors carry line numbers counted from the first line of each
 * JSON text, so adding or moving a line there changes them.
 */
using System.Numerics;
using HushHouse.Engine.SceneFiles;

namespace HushHouse.Engine.Tests.Core;

/// <summary>
/// Calm comes first and is thus the value of a field the file leaves out. The error for an unknown
/// mood lists the names in this order.
/// </summary>
public enum Mood { Calm, Alert }

/// <summary>
/// Has a field for each kind of value the scene reader is tested with. The JSON uses these names as
/// keys, so renaming a field means changing the files and the expected errors too.
/// </summary>
public class Settings : Behaviour
{
    public float speed;
    public int count;
    public string title = "";
    public bool flag;
    public Mood mood;
    public Vector3 offset;
    public Color tint;
    public LayerMask mask;
    public GameObject? target;
    public Transform[] points = Array.Empty<Transform>();
    public Settings? peer;
    public GameObject? spawn;
    /// <summary>
    /// Validation reports this field when it is left unset, which is why entries meant to be valid
    /// give it a value, often "." for their own object.
    /// </summary>
    [Required] public GameObject? needed;
    /// <summary>
    /// Private, yet filled from the file because of the attribute; the Hidden property lets the
    /// test read it back.
    /// </summary>
    [SerializeField] int hidden = 0;
    public int Hidden => hidden;
    public Entry[] entries = Array.Empty<Entry>();
}

/// <summary>A component whose fields share their names with keys of a component entry.</summary>
public class Kinded : Behaviour
{
    public Mood type;
    public string comment = "";
    public float speed;
}

/// <summary>
/// A plain class, not a component: it is written as a nested object inside an array field.
/// </summary>
[Serializable]
public sealed class Entry
{
    public string name = "";
    public int value;
}

public sealed class SceneFileTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// A new GUID gives each test instance its own folder, so files from one test cannot appear in
    /// another's validation.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "hh-scenes-" + Guid.NewGuid().ToString("N"));

    public SceneFileTests()
    {
        // File.WriteAllText does not create missing folders, so both are made before any test
        // writes into them.
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        // The layer numbers are bit positions: Player is 8, so it becomes 1 << 8 in a mask. Tags
        // and layers missing from this file are reported as unknown.
        File.WriteAllText(Path.Combine(root, "project.json"), """
            { "format": 1, "tags": ["Player", "Enemy"], "layers": { "Default": 0, "Player": 8, "Walls": 10 } }
            """);
        // Makes the component types of this assembly known by name, which has to happen before a
        // file that uses them is read.
        ComponentTypes.RegisterAssembly(typeof(SceneFileTests).Assembly);
    }

    public void Dispose()
    {
        host.Dispose();
        // A folder that cannot be deleted is left behind and does not fail the test.
        try { Directory.Delete(root, true); } catch { }
    }

    void Write(string relative, string text) => File.WriteAllText(Path.Combine(root, relative), text);

    [Fact]
    public void A_good_scene_fills_every_kind_of_field_and_resolves_references_and_prefabs()
    {
        // "needed": "." means the object that holds the component, so each instance of the prefab
        // has to refer to itself and not to the prefab.
        Write("prefabs/Marker.prefab.json", """
            { "format": 1, "root": { "name": "Marker", "tag": "Enemy", "components": [ { "type": "Settings", "speed": 9, "needed": "." } ] } }
            """);
        // Paths come in three forms: "/Root/Child" starts at the scene's root, "Child/Grand" at
        // the object holding the component, and "." is that object. Child is inactive and must
        // still be found.
        Write("scenes/Level.scene.json", """
            {
              "format": 1,
              "objects": [
                { "name": "Root", "tag": "Player", "layer": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0],
                  "components": [
                    { "type": "Settings", "speed": 2.5, "count": 3, "title": "hi", "flag": true, "mood": "Alert",
                      "offset": [0, 1, 0], "tint": "#FF000080", "mask": ["Player", "Walls"], "target": "Child/Grand",
                      "points": ["/Root/Child", "Child/Grand"], "peer": "/Other", "spawn": { "prefab": "Marker" },
                      "needed": ".", "hidden": 7, "entries": [ { "name": "a", "value": 1 } ] }
                  ],
                  "children": [ { "name": "Child", "active": false, "children": [ { "name": "Grand" } ] } ] },
                { "name": "Other", "components": [ { "type": "Settings", "needed": "/Root", "enabled": false } ] },
                { "prefab": "Marker", "name": "PlacedMarker", "position": [5, 0, 0], "components": [ { "type": "Settings", "speed": 4 } ] }
              ]
            }
            """);
        Assert.Empty(GameAssets.Initialize(root));
        Assert.Empty(GameAssets.ValidateAll());
        SceneManager.LoadScene("Level");
        host.StepFrame();

        var s = GameObject.Find("Root")!.GetComponent<Settings>()!;
        Assert.Equal((2.5f, 3, "hi", true, Mood.Alert), (s.speed, s.count, s.title, s.flag, s.mood));
        Assert.Equal(new Vector3(0, 1, 0), s.offset);
        // The last pair of hex digits is alpha: 0x80 is 128, so 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.tint);
        // Player is bit 8 and Walls bit 10, so the mask is 256 + 1024 = 1280.
        Assert.Equal((1 << 8) | (1 << 10), s.mask.Value);
        Assert.Equal("/Root/Child/Grand", s.target!.Path);
        Assert.Equal(new[] { "/Root/Child", "/Root/Child/Grand" }, s.points.Select(p => p.GameObject.Path), StringComparer.Ordinal);
        Assert.False(s.peer!.Enabled);
        // A prefab reference yields a template, not an object in the scene; it is instantiated
        // further down.
        Assert.True(s.spawn!.IsTemplate);
        Assert.Equal(7, s.Hidden);
        Assert.Equal("a", s.entries.Single().name);
        Assert.Equal(8, s.GameObject.Layer);
        Assert.Equal(new Vector3(0, 90, 0), s.Transform.EulerAngles);
        Assert.False(GameObject.Find("Root")!.Transform.Find("Child")!.GameObject.ActiveSelf);

        var placed = GameObject.Find("PlacedMarker")!;
        // The scene's entry is merged over the prefab's: speed 4 replaces 9, while needed and the
        // tag still come from the prefab.
        Assert.Equal(4f, placed.GetComponent<Settings>()!.speed);
        Assert.Same(placed, placed.GetComponent<Settings>()!.needed);
        Assert.Equal("Enemy", placed.Tag);

        // The template keeps its own speed of 9, untouched by the override on PlacedMarker, and
        // its copy is active.
        var live = GameObject.Instantiate(s.spawn!);
        Assert.Equal(9f, live.GetComponent<Settings>()!.speed);
        Assert.True(live.ActiveInHierarchy);
    }

    [Fact]
    public void Fields_named_like_the_keys_of_a_component_entry_are_set_under_fields()
    {
        Write("prefabs/Kind.prefab.json", """
            { "format": 1, "root": { "name": "Kind", "components": [ { "type": "Kinded", "fields": { "type": "Alert" } } ] } }
            """);
        // In A, the outer "type" names the component and the outer "comment" is only a note; the
        // same keys under "fields" set the fields. "speed" clashes with no key and can stand
        // outside.
        Write("scenes/Level.scene.json", """
            {
              "format": 1,
              "objects": [
                { "name": "A", "components": [ { "type": "Kinded", "enabled": false, "comment": "not a field", "speed": 2,
                                                 "fields": { "type": "Alert", "comment": "a field" } } ] },
                { "name": "B", "components": [ { "type": "Kinded", "speed": 3 } ] },
                { "prefab": "Kind", "name": "C", "components": [ { "type": "Kinded", "speed": 4 } ] }
              ]
            }
            """);
        Assert.Empty(GameAssets.Initialize(root));
        Assert.Empty(GameAssets.ValidateAll());
        SceneManager.LoadScene("Level");
        host.StepFrame();

        var a = GameObject.Find("A")!.GetComponent<Kinded>()!;
        Assert.Equal((Mood.Alert, "a field", 2f, false), (a.type, a.comment, a.speed, a.Enabled));
        var b = GameObject.Find("B")!.GetComponent<Kinded>()!;
        // B sets neither clashing field, so both keep their defaults: the outer "type" must not
        // leak into the field of that name.
        Assert.Equal((Mood.Calm, "", 3f, true), (b.type, b.comment, b.speed, b.Enabled));
        // a prefab's instance keeps the field its file set under "fields" when the scene overrides another
        var c = GameObject.Find("C")!.GetComponent<Kinded>()!;
        Assert.Equal((Mood.Alert, 4f), (c.type, c.speed));
    }

    [Fact]
    public void A_bad_fields_entry_is_reported_at_its_line()
    {
        Write("scenes/Broken.scene.json", """
            {
              "format": 1,
              "objects": [
                { "name": "A", "components": [
                    { "type": "Kinded", "fields": [ "type", "Alert" ] },
                    { "type": "Kinded", "add": true, "speed": 1,
                      "fields": { "speed": 2, "type": "Sleepy", "wobble": 1 } } ] }
              ]
            }
            """);
        GameAssets.Initialize(root);
        var errors = GameAssets.ValidateAll().Select(e => e.ToString()).ToArray();
        Assert.Equal(new[]
        {
            "scenes/Broken.scene.json:5: /A: Kinded.fields: expected an object of field names and values",
            "scenes/Broken.scene.json:7: /A: Kinded.speed: \"speed\" is set twice: in \"fields\" and beside it",
            "scenes/Broken.scene.json:7: /A: Kinded.type: \"Sleepy\" is not a Mood (one of Calm, Alert)",
            "scenes/Broken.scene.json:7: /A: Kinded.wobble: unknown field \"wobble\"",
        }, errors);
    }

    [Fact]
    public void Every_error_names_the_file_line_object_component_and_field()
    {
        Write("scenes/Broken.scene.json", """
            {
              "format": 1,
              "objects": [
                { "name": "A", "tag": "Nobody",
                  "components": [
                    { "type": "NoSuchThing" },
                    { "type": "Settings", "speed": "fast", "colour": 1, "mood": "Sleepy", "target": "/Missing",
                      "offset": [1, 2], "count": 1.5, "spawn": { "prefab": "Ghost" }, "mask": ["Nope"] }
                  ] },
                { "name": "B", "layer": "Attic", "wobble": true }
              ]
            }
            """);
        GameAssets.Initialize(root);
        var errors = GameAssets.ValidateAll().Select(e => e.ToString()).ToArray();
        Assert.Equal(new[]
        {
            "scenes/Broken.scene.json:4: /A: tag: unknown tag \"Nobody\"",
            "scenes/Broken.scene.json:6: /A: NoSuchThing: unknown component type \"NoSuchThing\"",
            "scenes/Broken.scene.json:10: /B: layer: unknown layer \"Attic\"",
            "scenes/Broken.scene.json:10: /B: wobble: unknown object key \"wobble\"",
            "scenes/Broken.scene.json:7: /A: Settings.speed: expected a number, found a string",
            "scenes/Broken.scene.json:7: /A: Settings.colour: unknown field \"colour\"",
            "scenes/Broken.scene.json:7: /A: Settings.mood: \"Sleepy\" is not a Mood (one of Calm, Alert)",
            "scenes/Broken.scene.json:7: /A: Settings.target: no object at \"/Missing\"",
            "scenes/Broken.scene.json:8: /A: Settings.offset: expected an array of 3 numbers, found an array",
            "scenes/Broken.scene.json:8: /A: Settings.count: expected a whole number, found a number",
            "scenes/Broken.scene.json:8: /A: Settings.spawn: unknown prefab \"Ghost\"",
            "scenes/Broken.scene.json:8: /A: Settings.mask: unknown layer \"Nope\"",
            "scenes/Broken.scene.json:7: /A: Settings.needed: required reference is not set",
        }, errors);
    }

    [Fact]
    public void Errors_name_the_line_of_the_field_the_array_element_the_click_call_and_the_prefab_override()
    {
        UiSetup.Initialize();
        Write("prefabs/Pad.prefab.json", """
            {
              "format": 1,
              "root": { "name": "Pad",
                "components": [
                  { "type": "Settings", "needed": ".",
                    "count": "many" },
                  { "type": "Button", "OnClickCalls": [
                    { "Target": ".", "Method": "Missing" }
                  ] }
                ] }
            }
            """);
        Write("scenes/Lines.scene.json", """
            {
              "format": 1,
              "objects": [
                { "name": "A",
                  "components": [
                    { "type": "Settings", "needed": ".",
                      "speed": "fast",
                      "points": [
                        ".",
                        7
                      ] },
                    { "type": "Button", "OnClickCalls": [
                      { "Target": ".", "Method": "Nope" }
                    ] }
                  ] },
                { "prefab": "Pad", "name": "P1" },
                { "prefab": "Pad", "name": "P2",
                  "components": [ { "type": "Settings",
                    "title": 5 } ] }
              ]
            }
            """);
        GameAssets.Initialize(root);
        // Compares the parts of an error without its message, so a change of wording does not
        // break this test.
        var errors = GameAssets.ValidateAll().Select(e => (e.File, e.Line, e.ObjectPath, e.Component, e.Field)).ToArray();
        Assert.Equal(new (string, int, string?, string?, string?)[]
        {
            // the prefab's own fault, once, at its line in the prefab (not again for P1 and P2)
            ("prefabs/Pad.prefab.json", 6, "/Pad", "Settings", "count"),
            ("scenes/Lines.scene.json", 7, "/A", "Settings", "speed"),
            ("scenes/Lines.scene.json", 10, "/A", "Settings", "points[1]"),
            // the override of an instance: the scene line that writes it
            ("scenes/Lines.scene.json", 19, "/P2", "Settings", "title"),
            ("prefabs/Pad.prefab.json", 8, "/Pad", "Button", "OnClickCalls[0]"),
            ("scenes/Lines.scene.json", 13, "/A", "Button", "OnClickCalls[0]"),
        }, errors);
    }

    [Fact]
    public void A_missing_object_is_one_error_however_many_fields_refer_to_it_and_a_broken_prefab_is_reported_only_in_its_file()
    {
        // The text ends before its braces are closed, so the prefab cannot be read at all.
        Write("prefabs/Cracked.prefab.json", "{ \"format\": 1, \"root\": { \"name\": \"Cracked\", } ");
        // A, B and its points array all need the missing /Hud; E and F both want a Settings on
        // /Plain, which has none. C and the unnamed object use the broken prefab, and D refers to
        // something inside C.
        Write("scenes/Refs.scene.json", """
            {
              "generated": "by the test's tool",
              "format": 1,
              "objects": [
                { "name": "A", "source": "levels/a.json:3", "components": [ { "type": "Settings",
                  "needed": "/Hud/Panel" } ] },
                { "name": "B", "components": [ { "type": "Settings", "needed": ".",
                  "target": "/Hud",
                  "points": [ "/Hud/Panel/Icon" ] } ] },
                { "prefab": "Cracked", "name": "C" },
                { "prefab": "Cracked" },
                { "name": "D", "components": [ { "type": "Settings", "needed": "/C/Inside" } ] },
                { "name": "Plain" },
                { "name": "E", "components": [ { "type": "Settings", "needed": ".",
                  "peer": "/Plain" } ] },
                { "name": "F", "components": [ { "type": "Settings", "needed": ".",
                  "peer": "/Plain" } ] }
              ]
            }
            """);
        GameAssets.Initialize(root);
        var found = GameAssets.ValidateAll();
        var errors = found.Select(e => e.ToString()).ToArray();
        // One error for the prefab, one for /Hud and one for /Plain. The two uses of the broken
        // prefab and D's path into C add none.
        Assert.Equal(3, errors.Length);
        Assert.StartsWith("prefabs/Cracked.prefab.json:1: ", errors[0], StringComparison.Ordinal);
        // two fields wanting a component /Plain lacks: the cause once
        Assert.Equal("scenes/Refs.scene.json:15: /E: Settings.peer: /Plain has no Settings; 1 more reference(s) to it, line(s) 17", errors[2]);
        // no "required reference is not set" after the refused value, one error for the three references to /Hud
        // A says where it was made from: its error names that place too
        Assert.Equal("scenes/Refs.scene.json:6: /A: Settings.needed: no object at \"/Hud/Panel\": there is no /Hud; 2 more reference(s) to it, line(s) 8, 9 (written at levels/a.json:3)", errors[1]);
        // the scene says it is generated, so its error says where the fix belongs
        Assert.Equal(new string?[] { null, "by the test's tool", "by the test's tool" }, found.Select(e => e.GeneratedBy), StringComparer.Ordinal);
    }

    [Fact]
    public void A_file_that_is_not_json_reports_its_line_and_the_scene_still_loads_empty_without_a_crash()
    {
        Write("scenes/Bad.scene.json", "{\n  \"format\": 1,\n  \"objects\": [ { \"name\": \"x\" ]\n}");
        GameAssets.Initialize(root);
        var errors = GameAssets.ValidateAll();
        var e = Assert.Single(errors);
        Assert.Equal("scenes/Bad.scene.json", e.File);
        Assert.Equal(3, e.Line);
        // Attached only after validation, so the message found below was logged by the load
        // itself.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            SceneManager.LoadScene("Bad");
            host.StepFrame();
            // The scene becomes the active one although its file could not be read.
            Assert.Equal("Bad", SceneManager.ActiveScene.Name);
            Assert.True(log.Contains("scenes/Bad.scene.json:3:"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Validation_runs_no_game_code()
    {
        // Recorder journals its callbacks, so an object woken during validation would leave
        // entries behind.
        Write("scenes/Quiet.scene.json", """{ "format": 1, "objects": [ { "name": "r", "components": [ { "type": "Recorder" } ] } ] }""");
        // The journal is static and may hold entries from other tests.
        Recorder.Journal.Clear();
        GameAssets.Initialize(root);
        Assert.Empty(GameAssets.ValidateAll());
        Assert.Empty(Recorder.Journal);
    }
}
