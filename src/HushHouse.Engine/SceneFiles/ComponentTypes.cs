/*
 * Maps component names written in data files to their types. RegisterAssembly scans an assembly
 * into two tables, by full name and by simple name, and TryFind looks a name up in them. The
 * static constructor registers the engine's own assembly before either method can run. The set of
 * registered assemblies is also the lock for all the tables.
 */
using System.Reflection;

namespace HushHouse.Engine.SceneFiles;

/// <summary>Component classes by name, from the assemblies registered with it (the engine's always).</summary>
public static class ComponentTypes
{
    static readonly Dictionary<string, Type> bySimpleName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    static readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> registered = new();

    static ComponentTypes() => RegisterAssembly(typeof(Component).Assembly);

    public static void RegisterAssembly(Assembly assembly)
    {
        lock (registered)
        {
            if (!registered.Add(assembly)) return;
            foreach (var t in assembly.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t == typeof(Transform) || t.IsGenericTypeDefinition) continue;
                byFullName[t.FullName!] = t;
                // The first type keeps the simple name; a second one only marks it ambiguous, so
                // the result never depends on registration order.
                if (bySimpleName.TryGetValue(t.Name, out var other) && other != t) ambiguous.Add(t.Name);
                else bySimpleName[t.Name] = t;
            }
        }
    }

    /// <summary>Finds a type by its simple name, or its full name when two share a simple name.</summary>
    public static bool TryFind(string name, out Type type, out string? problem)
    {
        lock (registered)
        {
            problem = null;
            // Full names go first, so a type without a namespace is still found when its simple
            // name is ambiguous.
            if (byFullName.TryGetValue(name, out type!)) return true;
            if (ambiguous.Contains(name)) { problem = $"component type \"{name}\" is ambiguous: use its full name"; type = null!; return false; }
            if (bySimpleName.TryGetValue(name, out type!)) return true;
            problem = $"unknown component type \"{name}\"";
            return false;
        }
    }
}
