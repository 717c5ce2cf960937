/*
 * Copies a GameObject tree in two passes that share one map from each source object to its copy.
 * CloneTree first creates the objects, transforms and components, filling the map as it goes.
 * CopySettings then fills in the components, with Remap swapping references through the map. The
 * passes can't be merged, because a component may refer to an object or component whose copy
 * doesn't exist yet.
 */
using System.Collections;
using System.Reflection;

namespace HushHouse.Engine;

/// <summary>
/// Deep copy of an object tree with its components: settings are copied, and references to objects or
/// components inside the copied tree point at their copies; references outside stay as they are.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject original, Scene? scene)
    {
        // Keyed by reference, so a type with its own Equals can't make two source objects share
        // one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clone = CloneTree(original, null, scene, map);
        // The map also holds game objects and transforms, which CloneTree has finished. Nothing
        // may be added to it while this loop runs.
        foreach (var (src, dst) in map)
        {
            if (src is Component sc && dst is Component dc && sc is not Transform)
                CopySettings(sc, dc, map);
        }

        return clone;
    }

    static GameObject CloneTree(GameObject src, GameObject? parent, Scene? scene, Dictionary<object, object> map)
    {
        var go = new GameObject(src.Name, scene, template: false) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) go.SetActiveSilently(false);
        map[src] = go;
        map[src.Transform] = go.Transform;
        if (parent is not null) go.Transform.SetParentSilently(parent.Transform);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        if (src.Transform.HasEulerHint) go.Transform.LocalEulerAngles = src.Transform.LocalEulerAngles;
        go.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.components)
        {
            // The new object's own Transform is already mapped, and a destroyed component gets no
            // copy.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (c is Behaviour b && copy is Behaviour cb) cb.SetEnabledSilently(b.Enabled);
            go.AttachComponent(copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children) CloneTree(child.GameObject, go, scene, map);
        return go;
    }

    static void CopySettings(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var p in SerializedFields.CopyableProperties(src.GetType()))
        {
            // A getter or setter that throws costs the clone this one property; the remaining ones
            // are still copied.
            try { p.SetValue(dst, Remap(p.GetValue(src), map)); }
            catch (Exception e) { Log.Warning($"clone of {src}: property {p.Name} not copied: {e.Message}"); }
        }
        foreach (var f in SerializedFields.For(src.GetType()))
            f.SetValue(dst, Remap(f.GetValue(src), map));
    }

    static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case GameObject or Component: return map.TryGetValue(value, out var m) ? m : value;
            case string or Asset: return value;
        }
        var type = value.GetType();
        // The boxed value can be reused as it is, but a struct with a reference field goes on,
        // since that field may need remapping.
        if (type.IsPrimitive || type.IsEnum || type.IsValueType && !HasReferenceFields(type)) return value;
        if (value is Array arr)
        {
            // An array of [child in the tree, object outside] becomes a new array of [the child's
            // copy, the same outside object].
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(Remap(item, map));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute)) && !typeof(Delegate).IsAssignableFrom(type))
        {
            // A class needs a parameterless constructor, public or not, or this throws.
            var copy = type.IsValueType ? Activator.CreateInstance(type)! : Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                f.SetValue(copy, Remap(f.GetValue(value), map));
            if (!type.IsValueType) SceneFiles.SourceSpots.CopyTo(value, copy);
            return copy;
        }
        // Delegates and types without the attribute end up shared with the source.
        return value;
    }

    static bool HasReferenceFields(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.FieldType.IsValueType) return true;
        return false;
    }
}
