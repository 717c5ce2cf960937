using System.Reflection;

namespace HushHouse.Engine;

/// <summary>The argument a scene-bound call passes to its method.</summary>
public enum CallArgument { None, Int, Float, String, Bool, Object }

/// <summary>
/// A click handler wired in scene data: call <see cref="Method"/> on a component of <see cref="Target"/>, with no
/// argument or with the one <see cref="Argument"/> names. An Object argument goes to a parameter of type
/// GameObject, Transform or any component type (that component of <see cref="ObjectArgument"/>), so a handler
/// can be given the pressed button itself (path "."). <see cref="Component"/> optionally names the component type
/// when several components of the target have a method of that name.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public GameObject? Target;
    public string Component = "";
    public string Method = "";
    public CallArgument Argument = CallArgument.None;
    public int IntArgument;
    public float FloatArgument;
    public string StringArgument = "";
    public bool BoolArgument;
    public GameObject? ObjectArgument;

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>Finds the component and method to call, or says why there is none.</summary>
    public bool TryResolve(out Component? receiver, out MethodInfo? method, out string? problem)
    {
        receiver = null; method = null; problem = null;
        if (Target is null || Target.IsDestroyed) { problem = "has no target object"; return false; }
        if (string.IsNullOrEmpty(Method)) { problem = "names no method"; return false; }
        var components = Target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || c is Transform) continue;
            var type = c.GetType();
            if (Component.Length > 0 && type.Name != Component && type.FullName != Component) continue;
            var m = MethodOf(type, Method, Argument);
            if (m is not null)
            {
                receiver = c; method = m;
                return true;
            }
        }
        string signature = Argument == CallArgument.None ? "()" : $"({Argument.ToString().ToLowerInvariant()})";
        problem = $"finds no public method {Method}{signature} on {(Component.Length > 0 ? Component + " of " : "")}{Target.Path}";
        return false;
    }

    /// <summary>Each type's method for a name and argument, found once: resolving a call again (a button shown again) allocates nothing.</summary>
    static readonly Dictionary<(Type, string, CallArgument), MethodInfo?> methods = new();

    static MethodInfo? MethodOf(Type type, string name, CallArgument argument)
    {
        lock (methods)
        {
            if (methods.TryGetValue((type, name, argument), out var found)) return found;
            found = null;
            foreach (var m in type.GetMethods(Flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.IsSpecialName) continue;
                if (Accepts(argument, m.GetParameters())) { found = m; break; }
            }
            methods[(type, name, argument)] = found;
            return found;
        }
    }

    static bool Accepts(CallArgument argument, ParameterInfo[] ps)
    {
        if (argument == CallArgument.None) return ps.Length == 0;
        if (ps.Length != 1) return false;
        var t = ps[0].ParameterType;
        return argument switch
        {
            CallArgument.Int => t == typeof(int),
            CallArgument.Float => t == typeof(float),
            CallArgument.String => t == typeof(string),
            CallArgument.Bool => t == typeof(bool),
            CallArgument.Object => t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t),
            _ => false,
        };
    }

    object? ArgumentFor(Type parameter)
    {
        switch (Argument)
        {
            case CallArgument.Int: return IntArgument;
            case CallArgument.Float: return FloatArgument;
            case CallArgument.String: return StringArgument ?? "";
            case CallArgument.Bool: return BoolArgument;
        }
        if (ObjectArgument is null || ObjectArgument.IsDestroyed) return null;
        if (parameter == typeof(GameObject)) return ObjectArgument;
        if (parameter == typeof(Transform)) return ObjectArgument.Transform;
        return ObjectArgument.GetComponent(parameter);
    }

    /// <summary>Makes the call; a call that cannot be resolved or that throws is logged with <paramref name="source"/>.</summary>
    internal void Invoke(Component source)
    {
        if (!TryResolve(out var receiver, out var method, out var problem))
        {
            Log.Error($"{source}: click call {problem}");
            return;
        }
        var ps = method!.GetParameters();
        var args = ps.Length == 0 ? null : new[] { ArgumentFor(ps[0].ParameterType) };
        var runtime = EngineRuntime.Current;
        if (runtime is null) { method.Invoke(receiver, args); return; }
        runtime.Lifecycle.Guard(receiver!, Method, () => method.Invoke(receiver, args));
    }
}
