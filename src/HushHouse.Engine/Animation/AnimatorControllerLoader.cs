/*
 * Turns the JSON text of a controller into an AnimatorController and rejects bad input while doing
 * so, so that playback can use the indices and lengths it stores. LoadFile reads the text and
 * hands it to Parse, which works in a needed order: parameters first, then for each layer its
 * mask, states, default state and transitions. States and conditions store positions in the
 * parameter list, and transitions hold references to state objects, so what they refer to must
 * already exist. Each check that fails throws an error made from the JSON node concerned, so no
 * half-built controller is returned.
 */
#pragma warning disable RS0030 // an asset loader: reads controller files
namespace HushHouse.Engine;

/// <summary>
/// Reads controllers from assets/animators/NAME.controller.json:
/// <code>
/// { "format": 1,
///   "parameters": [ { "name": "Speed", "type": "float", "default": 0 }, { "name": "pickUp", "type": "trigger" } ],
///   "layers": [ { "name": "Base Layer", "weight": 1, "ikPass": true, "mask": ["LeftUpperArm", ...], "defaultState": "idle",
///     "states": [ { "name": "idle", "clip": "idle", "length": 2.0, "loop": true, "speed": 1, "speedParameter": "StrideRate" } ],
///     "transitions": [ { "from": "idle" | "Any State", "to": "walk", "exitTime": 0.9, "duration": 0.2, "offset": 0,
///                        "conditions": [ { "parameter": "Speed", "mode": "greater", "threshold": 0.1 } ] } ] } ] }
/// </code>
/// Condition modes: "true" and "false" (bool), "greater" and "less" (float, int), "equals" and "notEqual" (int), "trigger".
/// A state's length and loop flag default to its clip's; a state without a clip poses nothing and lasts 1 s.
/// A state's speedParameter names a float parameter its speed is multiplied by.
/// </summary>
public static class AnimatorControllerLoader
{
    public const string Extension = ".controller.json";
    public const string AnyState = "Any State";

    /// <summary>
    /// The callback is asked for each clip name a state gives, and a null answer makes the load
    /// fail. The bare file name goes to the JSON reader, while the controller is named after it
    /// without the extension.
    /// </summary>
    public static AnimatorController LoadFile(string path, Func<string, AnimationClip?> clips) =>
        Parse(File.ReadAllText(path), Path.GetFileName(path), NameFromPath(path), clips);

    /// <summary>
    /// Strips the whole double extension: "guard.controller.json" gives "guard", where
    /// GetFileNameWithoutExtension alone would leave "guard.controller". That call serves only
    /// paths with some other ending.
    /// </summary>
    public static string NameFromPath(string path)
    {
        string file = Path.GetFileName(path);
        return file.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? file[..^Extension.Length] : Path.GetFileNameWithoutExtension(file);
    }

    public static AnimatorController Parse(string json, string fileName, string controllerName, Func<string, AnimationClip?> clips)
    {
        var root = DataNode.Parse(json, fileName).ExpectObject();
        root.AllowOnly("format", "parameters", "layers");
        AnimationClipLoader.CheckFormat(root);

        // A parameter's place in this list is its identity from here on: conditions, speed
        // parameters and the playback's value array use the index, so the order must stay as it
        // is.
        var parameters = new List<AnimatorControllerParameter>();
        if (root.Optional("parameters") is { } ps)
        {
            foreach (var p in ps.Items())
            {
                p.AllowOnly("name", "type", "default");
                string name = NonEmpty(p, "name");
                // A repeated name would be ambiguous: searches in this list find the first entry,
                // while the playback's dictionary would keep the last.
                if (parameters.Any(x => x.Name == name)) throw p.FieldError("name", $"parameter '{name}' is declared twice");
                var typeNode = p.Required("type");
                var type = typeNode.AsString() switch
                {
                    "float" => AnimatorControllerParameterType.Float,
                    "int" => AnimatorControllerParameterType.Int,
                    "bool" => AnimatorControllerParameterType.Bool,
                    "trigger" => AnimatorControllerParameterType.Trigger,
                    var other => throw typeNode.Error($"'type' must be \"float\", \"int\", \"bool\" or \"trigger\", found \"{other}\""),
                };
                // Each type shares one float: an int is converted, true becomes 1 and false 0.
                // Without a default the parameter starts at 0, which for a trigger means not set.
                float value = 0;
                if (p.Optional("default") is { } d)
                {
                    value = type switch
                    {
                        AnimatorControllerParameterType.Float => d.AsFloat(),
                        AnimatorControllerParameterType.Int => d.AsInt(),
                        AnimatorControllerParameterType.Bool => d.AsBool() ? 1 : 0,
                        _ => throw d.Error("a trigger has no default"),
                    };
                }
                parameters.Add(new AnimatorControllerParameter(name, type, value));
            }
        }

        var layers = new List<AnimatorControllerLayer>();
        foreach (var l in root.Required("layers").Items())
        {
            l.AllowOnly("name", "weight", "ikPass", "mask", "defaultState", "states", "transitions");
            string layerName = NonEmpty(l, "name");
            if (layers.Any(x => x.Name == layerName)) throw l.FieldError("name", $"layer '{layerName}' is declared twice");
            // The first layer counts fully by default and later ones not at all, so an added layer
            // stays without effect until the file or SetLayerWeight gives it a weight.
            float weight = l.Float("weight", layers.Count == 0 ? 1 : 0);
            if (weight < 0 || weight > 1) throw l.FieldError("weight", $"'weight' must be between 0 and 1, found {weight}");
            bool ik = l.Bool("ikPass", false);

            // No mask and an empty mask differ: null lets the layer move all joints, while an
            // empty list leaves every entry false, so the layer moves none.
            bool[]? mask = null;
            if (l.Optional("mask") is { } m)
            {
                mask = new bool[HumanoidRig.JointCount];
                foreach (var j in m.Items())
                {
                    int index = HumanoidRig.IndexOf(j.AsString());
                    if (index < 0) throw j.Error($"unknown joint '{j.AsString()}' (joints: {string.Join(", ", HumanoidRig.JointNames)})");
                    mask[index] = true;
                }
            }

            var states = new List<AnimatorState>();
            foreach (var s in l.Required("states").Items())
            {
                s.AllowOnly("name", "clip", "length", "loop", "speed", "speedParameter");
                string name = NonEmpty(s, "name");
                // A transition's "from" is compared with this text before states are searched, so
                // a state of that name could not be the source of a transition.
                if (name == AnyState) throw s.FieldError("name", $"'{AnyState}' is reserved for transitions from every state");
                // Names must be unique within a layer only. Two layers may both have "idle", and
                // the full path with the layer name tells them apart.
                if (states.Any(x => x.Name == name)) throw s.FieldError("name", $"state '{name}' is declared twice in layer '{layerName}'");
                AnimationClip? clip = null;
                if (s.Optional("clip") is { } c)
                {
                    string clipName = c.AsString();
                    clip = clips(clipName) ?? throw c.Error($"unknown clip '{clipName}' (no assets/clips/{clipName}{AnimationClipLoader.Extension})");
                }
                // Playback divides by this length to get normalised time, so it has to be above
                // zero. A clip of 0.8 s in a state of length 2 is stretched: after 1 s the clip is
                // sampled at 0.4 s.
                float length = s.PositiveFloat("length", clip?.Length ?? 1f);
                bool loop = s.Bool("loop", clip?.Loop ?? false);
                float speed = s.Float("speed", 1);
                string? speedParameter = null;
                // -1 stands for no speed parameter, and playback then uses the state's own speed
                // alone. A name that is not found also yields -1, which is why it is refused here
                // and not stored.
                int speedIndex = -1;
                if (s.Optional("speedParameter") is { } sp)
                {
                    speedParameter = sp.AsString();
                    speedIndex = parameters.FindIndex(x => x.Name == speedParameter);
                    if (speedIndex < 0 || parameters[speedIndex].Type != AnimatorControllerParameterType.Float)
                        throw sp.Error($"'speedParameter' must name a float parameter of this controller, found \"{speedParameter}\"");
                }
                states.Add(new AnimatorState(layerName, name, clip, length, loop, speed) { SpeedParameter = speedParameter, SpeedParameterIndex = speedIndex });
            }
            if (states.Count == 0) throw l.FieldError("states", $"layer '{layerName}' has no states");

            // The first state listed is where the layer starts unless the file says otherwise. The
            // check for an empty list must come before this line, or the index would fail without
            // naming the layer.
            AnimatorState defaultState = states[0];
            if (l.Optional("defaultState") is { } ds)
                defaultState = states.Find(x => x.Name == ds.AsString()) ?? throw ds.Error($"unknown state '{ds.AsString()}' in layer '{layerName}'");

            // Transitions from any state are kept on the layer, the others on their source state.
            // Both lists keep the file's order, and that order is their priority: playback takes
            // the first one that is ready.
            var any = new List<AnimatorTransition>();
            if (l.Optional("transitions") is { } ts)
            {
                foreach (var t in ts.Items())
                {
                    t.AllowOnly("from", "to", "conditions", "exitTime", "duration", "offset");
                    var fromNode = t.Required("from");
                    string fromName = fromNode.AsString();
                    AnimatorState? from = null;
                    if (fromName != AnyState)
                        from = states.Find(x => x.Name == fromName) ?? throw fromNode.Error($"unknown state '{fromName}' in layer '{layerName}'");
                    var toNode = t.Required("to");
                    var to = states.Find(x => x.Name == toNode.AsString()) ?? throw toNode.Error($"unknown state '{toNode.AsString()}' in layer '{layerName}'");

                    var conditions = new List<AnimatorCondition>();
                    if (t.Optional("conditions") is { } cs)
                        foreach (var c in cs.Items()) conditions.Add(ReadCondition(c, parameters));
                    // Null means no waiting, which is not the same as 0: on a looping state 0
                    // allows the transition only when a new pass begins. There is no upper limit,
                    // since 2.5 is a valid wait of two and a half passes.
                    float? exitTime = null;
                    if (t.Optional("exitTime") is { } et)
                    {
                        exitTime = et.AsFloat();
                        if (exitTime < 0) throw et.Error($"'exitTime' must not be negative, found {exitTime}");
                    }
                    // An empty "conditions" list counts as having none, because the number of
                    // entries is tested and not the presence of the field.
                    if (conditions.Count == 0 && exitTime is null)
                        throw t.Error("a transition needs conditions or an exit time (it would fire every frame)");
                    // Zero is allowed and makes playback cut straight to the destination. The
                    // duration is in seconds, whereas the offset read below is a fraction of the
                    // destination's length.
                    float duration = t.Float("duration", 0.25f);
                    if (duration < 0) throw t.FieldError("duration", $"'duration' must not be negative, found {duration}");
                    var transition = new AnimatorTransition
                    {
                        From = from, To = to, Conditions = conditions, ExitTime = exitTime, Duration = duration, Offset = t.Float("offset", 0),
                    };
                    // The source state is changed after it was created. This works because the
                    // layer receives the same state objects, so the transitions added here are
                    // seen through it.
                    if (from is null) any.Add(transition); else from.Transitions.Add(transition);
                }
            }
            layers.Add(new AnimatorControllerLayer(layerName, weight, ik, mask, states, defaultState, any));
        }
        // The controller's constructor refuses an empty list too, but its exception could not
        // point to the field in the file.
        if (layers.Count == 0) throw root.FieldError("layers", "a controller needs at least one layer");
        return new AnimatorController(controllerName, parameters, layers);
    }

    /// <summary>
    /// Text made only of white space is refused, but accepted text is returned untrimmed, so "
    /// idle" and "idle" remain two different names.
    /// </summary>
    static string NonEmpty(DataNode node, string field)
    {
        string s = node.String(field);
        if (string.IsNullOrWhiteSpace(s)) throw node.FieldError(field, $"'{field}' must not be empty");
        return s;
    }

    /// <summary>
    /// Looks up the parameter, translates the mode, then checks that the mode suits the parameter's
    /// type before reading a threshold. The result stores the parameter's index, so the list must
    /// be complete when this is called.
    /// </summary>
    static AnimatorCondition ReadCondition(DataNode c, List<AnimatorControllerParameter> parameters)
    {
        c.AllowOnly("parameter", "mode", "threshold");
        var pNode = c.Required("parameter");
        string pName = pNode.AsString();
        int index = parameters.FindIndex(p => p.Name == pName);
        if (index < 0) throw pNode.Error($"unknown parameter '{pName}'");
        var type = parameters[index].Type;
        var modeNode = c.Required("mode");
        string modeText = modeNode.AsString();
        // "true" and "trigger" end up as the same mode, since both test for a value other than
        // zero. Only the text still tells them apart, so the type check below uses the text.
        AnimatorConditionMode mode = modeText switch
        {
            "true" or "trigger" => AnimatorConditionMode.If,
            "false" => AnimatorConditionMode.IfNot,
            "greater" => AnimatorConditionMode.Greater,
            "less" => AnimatorConditionMode.Less,
            "equals" => AnimatorConditionMode.Equals,
            "notEqual" => AnimatorConditionMode.NotEqual,
            _ => throw modeNode.Error($"unknown condition mode \"{modeText}\" (modes: true, false, greater, less, equals, notEqual, trigger)"),
        };
        // Floats may only be compared as above or below, and the last case is int. So "equals" on
        // a float is refused, and so is "trigger" on a bool, although its mode would evaluate the
        // same way.
        bool fits = type switch
        {
            AnimatorControllerParameterType.Bool => modeText is "true" or "false",
            AnimatorControllerParameterType.Trigger => modeText is "trigger",
            AnimatorControllerParameterType.Float => modeText is "greater" or "less",
            _ => modeText is "greater" or "less" or "equals" or "notEqual",
        };
        if (!fits) throw modeNode.Error($"mode \"{modeText}\" does not apply to the {type.ToString().ToLowerInvariant()} parameter '{pName}'");
        float threshold = 0;
        // A threshold belongs to the four comparisons. On a bool or trigger condition it would
        // have no effect, so giving one is an error and is not silently dropped.
        if (mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual)
            threshold = c.Float("threshold");
        else if (c.Optional("threshold") is { } th) throw th.Error($"mode \"{modeText}\" takes no threshold");
        return new AnimatorCondition(index, mode, threshold);
    }
}
