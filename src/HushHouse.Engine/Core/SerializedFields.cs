using System.Reflection;

namespace HushHouse.Engine;

/// <summary>The fields of a type that scene files set and clones copy: public instance fields and [SerializeField] ones.</summary>
public static class SerializedFields
{
    static readonly Dictionary<Type, FieldInfo[]> cache = new();

    public static FieldInfo[] For(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsInitOnly || field.IsLiteral) continue;
                    if (field.IsDefined(typeof(NonSerializedFieldAttribute)) || field.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (field.Name.Contains('<', StringComparison.Ordinal)) continue; // compiler-made backing fields
                    if (!field.IsPublic && !field.IsDefined(typeof(SerializeFieldAttribute))) continue;
                    if (!seen.Add(field.Name)) continue;
                    list.Add(field);
                }
            }
            f = list.ToArray();
            cache[type] = f;
            return f;
        }
    }

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in For(type)) if (f.Name == name) return f;
        return null;
    }

    /// <summary>Settable public properties a scene file may also set (engine components expose settings as properties).</summary>
    public static PropertyInfo? FindProperty(Type type, string name)
    {
        var p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        return p is not null && p.CanWrite && p.GetSetMethod() is not null && p.GetIndexParameters().Length == 0
            && p.DeclaringType != typeof(Component) && p.DeclaringType != typeof(Behaviour) ? p : null;
    }

    /// <summary>Settable public properties declared by engine component types, copied by clones.</summary>
    public static PropertyInfo[] CopyableProperties(Type type)
    {
        var list = new List<PropertyInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            if (t.Assembly != typeof(Component).Assembly) continue;
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.CanRead && p.CanWrite && p.GetSetMethod() is not null && p.GetIndexParameters().Length == 0
                    && !p.IsDefined(typeof(NonSerializedPropertyAttribute)))
                {
                    list.Add(p);
                }
            }
        }
        return list.ToArray();
    }
}

/// <summary>Marks an engine property that clones must not copy (runtime state rather than a setting).</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class NonSerializedPropertyAttribute : Attribute { }
