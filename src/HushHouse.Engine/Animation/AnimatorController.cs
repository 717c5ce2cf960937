namespace HushHouse.Engine;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

public sealed record AnimatorControllerParameter(string Name, AnimatorControllerParameterType Type, float DefaultValue);

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One condition of a transition: bool true or false, float or int above or below a threshold, int equal or not, trigger set (<see cref="AnimatorConditionMode.If"/>).</summary>
public sealed record AnimatorCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);

public sealed class AnimatorState
{
    public string Name { get; }
    public string FullPath { get; }
    public int ShortNameHash { get; }
    public int FullPathHash { get; }
    public AnimationClip? Clip { get; }
    /// <summary>Seconds for one pass at speed 1; the clip is stretched to it.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }
    /// <summary>
    /// The float parameter the state's speed is multiplied by (a walk played at the pace the character moves);
    /// null for none. <see cref="SpeedParameterIndex"/> is its place in the controller's parameters.
    /// </summary>
    public string? SpeedParameter { get; init; }
    public int SpeedParameterIndex { get; init; } = -1;
    internal List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorState(string layerName, string name, AnimationClip? clip, float length, bool loop, float speed)
    {
        Name = name;
        FullPath = layerName + "." + name;
        ShortNameHash = AnimatorHash.Of(name);
        FullPathHash = AnimatorHash.Of(FullPath);
        Clip = clip;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    public override string ToString() => FullPath;
}

/// <summary>A transition from one state (or from any state) to another.</summary>
public sealed class AnimatorTransition
{
    public AnimatorState? From { get; init; }
    public required AnimatorState To { get; init; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = Array.Empty<AnimatorCondition>();
    /// <summary>Normalised time of the source state from which the transition may fire; null: any time.</summary>
    public float? ExitTime { get; init; }
    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; init; }
    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; init; }
}

public sealed class AnimatorControllerLayer
{
    public string Name { get; }
    public float DefaultWeight { get; }
    public bool IkPass { get; }
    /// <summary>Joints this layer may move; null: all.</summary>
    public bool[]? Mask { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public AnimatorState DefaultState { get; }
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; }

    public AnimatorControllerLayer(string name, float defaultWeight, bool ikPass, bool[]? mask, IReadOnlyList<AnimatorState> states,
        AnimatorState defaultState, IReadOnlyList<AnimatorTransition> anyStateTransitions)
    {
        Name = name; DefaultWeight = defaultWeight; IkPass = ikPass; Mask = mask;
        States = states; DefaultState = defaultState; AnyStateTransitions = anyStateTransitions;
    }

    // indexed: scripts play states by name every frame, and a foreach over the interface boxes its enumerator
    public AnimatorState? FindState(string name)
    {
        var states = States;
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == name || states[i].FullPath == name) return states[i];
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        var states = States;
        for (int i = 0; i < states.Count; i++)
            if (states[i].ShortNameHash == hash || states[i].FullPathHash == hash) return states[i];
        return null;
    }
}

/// <summary>An animator's state machine as data: parameters and layers of states and transitions. Loaded from assets/animators/NAME.controller.json.</summary>
public sealed class AnimatorController : Asset
{
    public IReadOnlyList<AnimatorControllerParameter> Parameters { get; }
    public IReadOnlyList<AnimatorControllerLayer> Layers { get; }

    public AnimatorController(string name, IReadOnlyList<AnimatorControllerParameter> parameters, IReadOnlyList<AnimatorControllerLayer> layers)
    {
        if (layers.Count == 0) throw new ArgumentException("a controller needs at least one layer", nameof(layers));
        Name = name;
        Parameters = parameters;
        Layers = layers;
    }

    public int ParameterIndex(string name)
    {
        for (int i = 0; i < Parameters.Count; i++) if (Parameters[i].Name == name) return i;
        return -1;
    }

    /// <summary>All state names of all layers (for validators and tools).</summary>
    public IEnumerable<string> StateNames => Layers.SelectMany(l => l.States).Select(s => s.Name).Distinct(StringComparer.Ordinal);
}
