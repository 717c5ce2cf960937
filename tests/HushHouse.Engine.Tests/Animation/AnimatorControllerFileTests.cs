/*
 * Feeds small JSON texts to the controller loader and checks both results: a broken file throws an
 * AssetDataException that points at the fault, and a good one yields states with the right values.
 * Faults in the file's structure are written out whole, while transition faults are wrapped into a
 * valid layer so that a case holds just the transition. Both groups end in AssertError, which
 * compares file, JSON path and message. Line numbers have a test of their own because they depend
 * on the line breaks in the text.
 */
namespace HushHouse.Engine.Tests.Anim;

public sealed class AnimatorControllerFileTests
{
    /// <summary>
    /// Puts the body of one layer into a complete controller. The body follows the name and a
    /// comma, so it must be one or more JSON members without a comma at the end. With two dollar
    /// signs, single braces are plain JSON and double ones insert a value.
    /// </summary>
    static string Wrap(string layerBody, string parameters = """[ { "name": "go", "type": "bool" }, { "name": "speed", "type": "float" } ]""") =>
        $$"""{ "parameters": {{parameters}}, "layers": [ { "name": "Base", {{layerBody}} } ] }""";

    /// <summary>
    /// The space after the opening quotes keeps the JSON's own quote from joining the raw string's
    /// delimiter.
    /// </summary>
    const string States = """ "states": [ { "name": "a" }, { "name": "b" } ] """;

    /// <summary>
    /// Two cases hold a second fault, an empty layer list, and still expect the parameter type or
    /// the format to be reported. The loader must therefore check those before it counts the
    /// layers.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [] }""", "$.layers", "at least one layer")]
    [InlineData("""{ "layers": [ { "name": "Base" } ] }""", "$.layers[0].states", "missing field 'states'")]
    [InlineData("""{ "parameters": [ { "name": "x", "type": "double" } ], "layers": [] }""", "$.parameters[0].type", "'type' must be")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "a", "clip": "nowhere" } ] } ] }""", "$.layers[0].states[0].clip", "unknown clip 'nowhere'")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "a" }, { "name": "a" } ] } ] }""", "$.layers[0].states[1].name", "declared twice")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "a", "length": -1 } ] } ] }""", "$.layers[0].states[0].length", "greater than 0")]
    [InlineData("""{ "layers": [ { "name": "Base", "defaultState": "z", "states": [ { "name": "a" } ] } ] }""", "$.layers[0].defaultState", "unknown state 'z'")]
    [InlineData("""{ "layers": [ { "name": "Base", "mask": [ "Tail" ], "states": [ { "name": "a" } ] } ] }""", "$.layers[0].mask[0]", "unknown joint 'Tail'")]
    [InlineData("""{ "format": 2, "layers": [] }""", "$.format", "unsupported format 2")]
    public void Broken_controller_files_name_the_file_the_path_and_the_field(string json, string path, string problem) => AssertError(json, path, problem);

    /// <summary>
    /// The paths start at the first transition because Wrap puts the case there. A transition with
    /// neither conditions nor an exit time is reported as a whole, as no single field is wrong.
    /// "Any State" passes as a source although no state has that name: that case expects the error
    /// at the mode.
    /// </summary>
    [Theory]
    [InlineData("""{ "from": "a", "to": "c", "exitTime": 1 }""", "$.layers[0].transitions[0].to", "unknown state 'c'")]
    [InlineData("""{ "from": "x", "to": "b", "exitTime": 1 }""", "$.layers[0].transitions[0].from", "unknown state 'x'")]
    [InlineData("""{ "from": "a", "to": "b" }""", "$.layers[0].transitions[0]", "needs conditions or an exit time")]
    [InlineData("""{ "from": "a", "to": "b", "conditions": [ { "parameter": "run", "mode": "true" } ] }""", "$.layers[0].transitions[0].conditions[0].parameter", "unknown parameter 'run'")]
    [InlineData("""{ "from": "a", "to": "b", "conditions": [ { "parameter": "go", "mode": "greater", "threshold": 1 } ] }""", "$.layers[0].transitions[0].conditions[0].mode", "does not apply to the bool parameter 'go'")]
    [InlineData("""{ "from": "a", "to": "b", "conditions": [ { "parameter": "speed", "mode": "greater" } ] }""", "$.layers[0].transitions[0].conditions[0].threshold", "missing field 'threshold'")]
    [InlineData("""{ "from": "Any State", "to": "b", "conditions": [ { "parameter": "go", "mode": "ture" } ] }""", "$.layers[0].transitions[0].conditions[0].mode", "unknown condition mode \"ture\"")]
    [InlineData("""{ "from": "a", "to": "b", "exitTime": 1, "duration": -0.1 }""", "$.layers[0].transitions[0].duration", "must not be negative")]
    public void Broken_transitions_name_the_field(string transition, string path, string problem) =>
        AssertError(Wrap(States + $$""", "transitions": [ {{transition}} ]"""), path, problem);

    /// <summary>
    /// The clip lookup finds nothing, which is what makes the clip "nowhere" unknown. The message
    /// must begin with exactly file and path, while the problem may stand anywhere in it, so its
    /// wording can grow around the expected part.
    /// </summary>
    static void AssertError(string json, string path, string problem)
    {
        var e = Assert.Throws<AssetDataException>(() => AnimatorControllerLoader.Parse(json, "enemy.controller.json", "enemy", _ => null));
        Assert.Equal("enemy.controller.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.StartsWith($"enemy.controller.json: {path}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("$.layers[0].states[1].length", 6)]              // the bad value's own line
    [InlineData("$.layers[0].transitions[0].conditions[0].threshold", 9)]   // a missing field: the line of its object
    public void Errors_carry_the_line_of_the_value_or_of_the_object_that_lacks_it(string path, int line)
    {
        string json = path.Contains("length", StringComparison.Ordinal)
            ? "{\n \"layers\": [\n  { \"name\": \"Base\",\n    \"states\": [\n      { \"name\": \"a\" },\n      { \"name\": \"b\", \"length\": 0 }\n    ] } ] }"
            : "{\n \"parameters\": [ { \"name\": \"s\", \"type\": \"float\" } ],\n \"layers\": [\n  { \"name\": \"Base\",\n    \"states\": [ { \"name\": \"a\" }, { \"name\": \"b\" } ],\n    \"transitions\": [\n      { \"from\": \"a\", \"to\": \"b\",\n        \"conditions\": [\n          { \"parameter\": \"s\", \"mode\": \"greater\" } ] } ] } ] }";
        var e = Assert.Throws<AssetDataException>(() => AnimatorControllerLoader.Parse(json, "x.controller.json", "x", _ => null));
        Assert.Equal(path, e.JsonPath);
        Assert.Equal(line, e.Line);
    }

    [Fact]
    public void A_state_takes_its_length_and_loop_from_its_clip_unless_it_says_otherwise()
    {
        var clip = AnimationClipLoader.Parse("""{ "length": 1.6, "loop": true, "keys": [ { "t": 0, "joints": { "Head": [0, 0, 0] } } ] }""", "idle.clip.json", "idle");
        // "idle" gives no values of its own and takes 1.6 s and looping from the clip; "slow" uses
        // the same clip but overrides both.
        var c = AnimatorControllerLoader.Parse("""{ "layers": [ { "name": "Base", "states": [ { "name": "idle", "clip": "idle" }, { "name": "slow", "clip": "idle", "length": 3.2, "loop": false, "speed": 0.5 } ] } ] }""",
            "x.controller.json", "x", n => n == "idle" ? clip : null);
        var states = c.Layers[0].States;
        // Neither the state nor the clip sets a speed, so 1 is the default.
        Assert.Equal((1.6f, true, 1f), (states[0].Length, states[0].Loop, states[0].Speed));
        Assert.Equal((3.2f, false, 0.5f), (states[1].Length, states[1].Loop, states[1].Speed));
        // With no defaultState in the file, the first declared state is the default.
        Assert.Same(states[0], c.Layers[0].DefaultState);
    }
}
