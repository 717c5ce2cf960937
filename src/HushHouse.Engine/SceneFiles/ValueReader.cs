/*
 * Converts parsed JSON nodes into boxed .NET values that can be stored in fields by reflection.
 * TryRead picks a case by the target type, not by the JSON, and calls itself for array items, list
 * items and the fields of serializable objects; vectors, colours, layer masks and references have
 * helpers of their own. The loader supplies the lookup of objects and prefabs and collects the
 * error reports. Problems in the data are reported and turned into a false result, and reading
 * then goes on with the sibling values, so one load can show several mistakes.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace HushHouse.Engine.SceneFiles;

/// <summary>Turns a JSON value into a field value of a given type, resolving references within the file being loaded.</summary>
internal sealed class ValueReader
{
    readonly SceneFileLoader loader;

    public ValueReader(SceneFileLoader loader) => this.loader = loader;

    /// <summary>
    /// Says where a value belongs: relative object paths start from Owner, and reports name all
    /// three parts. Nested reads copy it with a longer Field, so a bad number deep inside is
    /// reported as, say, "steps[2].delay".
    /// </summary>
    public sealed record Context(GameObject Owner, string? Component, string Field);

    /// <summary>Returns false (and reports) when the value does not fit the type.</summary>
    public bool TryRead(JsonNode node, Type type, Context ctx, out object? value)
    {
        // Null is set first, so a bare "return true" below means that null was read successfully,
        // and each failing return leaves the out value assigned.
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        // A nullable type takes JSON null here and is otherwise read as its underlying type. A
        // plain int or bool gets no such exit, so null is refused as the wrong kind.
        if (underlying is not null)
        {
            if (node is JsonNullNode) return true;
            type = underlying;
        }

        if (type == typeof(string))
        {
            if (node is JsonNullNode) return true;
            if (node is JsonStringNode s) { value = s.Value; return true; }
            return Wrong(node, ctx, "a string");
        }
        if (type == typeof(bool))
        {
            if (node is JsonBoolNode b) { value = b.Value; return true; }
            return Wrong(node, ctx, "true or false");
        }
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
        {
            if (node is JsonNumberNode { IsInteger: true } n)
            {
                // ChangeType checks the range where a plain cast would wrap: 300 for a byte field
                // throws OverflowException, which becomes a report.
                try { value = Convert.ChangeType((long)n.Value, type, System.Globalization.CultureInfo.InvariantCulture); return true; }
                catch (OverflowException) { return Fail(node, ctx, $"{n.Value} is out of range for {type.Name}"); }
            }
            return Wrong(node, ctx, "a whole number");
        }
        if (type == typeof(float) || type == typeof(double))
        {
            // The cast to object keeps the two branches from being unified to one numeric type; a
            // float field needs a boxed float, as reflection does not narrow a double.
            if (node is JsonNumberNode n) { value = type == typeof(float) ? (object)(float)n.Value : n.Value; return true; }
            return Wrong(node, ctx, "a number");
        }
        if (type.IsEnum)
        {
            if (node is JsonStringNode s)
            {
                // Enum.Parse alone would also accept digits such as "7" and comma-separated lists,
                // so the text must first match a declared name exactly, including case.
                if (Enum.GetNames(type).Contains(s.Value)) { value = Enum.Parse(type, s.Value); return true; }
                return Fail(node, ctx, $"\"{s.Value}\" is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
            }
            return Wrong(node, ctx, $"the name of a {type.Name}");
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(RectF))
            return ReadVector(node, type, ctx, out value);
        if (type == typeof(Color)) return ReadColor(node, ctx, out value);
        if (type == typeof(LayerMask)) return ReadLayerMask(node, ctx, out value);

        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return ReadReference(node, type, ctx, out value);
        if (typeof(Asset).IsAssignableFrom(type))
        {
            if (node is JsonNullNode) return true;
            if (node is not JsonStringNode s) return Wrong(node, ctx, $"the name of a {type.Name}");
            value = AssetDatabase.Get(type, s.Value);
            if (value is null) return Fail(node, ctx, $"no {type.Name} named \"{s.Value}\"");
            return true;
        }
        if (type.IsArray)
        {
            // Null gives an empty array, not a null field; lists do the same.
            if (node is JsonNullNode) { value = Array.CreateInstance(type.GetElementType()!, 0); return true; }
            if (node is not JsonArrayNode arr) return Wrong(node, ctx, "an array");
            var elem = type.GetElementType()!;
            var result = Array.CreateInstance(elem, arr.Items.Count);
            bool ok = true;
            for (int i = 0; i < arr.Items.Count; i++)
            {
                // A refused item leaves its slot at the element type's default, so the others keep
                // their index.
                if (TryRead(arr.Items[i], elem, ctx with { Field = $"{ctx.Field}[{i}]" }, out var v)) result.SetValue(v, i);
                else ok = false;
            }
            value = result;
            return ok;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (node is JsonNullNode) { value = Activator.CreateInstance(type); return true; }
            if (node is not JsonArrayNode arr) return Wrong(node, ctx, "an array");
            var elem = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            bool ok = true;
            for (int i = 0; i < arr.Items.Count; i++)
            {
                // A refused item is not added, so later ones move up: [1, "x", 3] read as
                // List<int> holds 1 and 3, and the result is false.
                if (TryRead(arr.Items[i], elem, ctx with { Field = $"{ctx.Field}[{i}]" }, out var v)) list.Add(v);
                else ok = false;
            }
            value = list;
            return ok;
        }
        // Primitives without a case above, such as char or ulong, are kept out and end at the
        // final Fail.
        if (type.IsDefined(typeof(SerializableAttribute)) && (type.IsClass || type.IsValueType) && !type.IsPrimitive)
        {
            if (node is JsonNullNode && !type.IsValueType) return true;
            if (node is not JsonObjectNode obj) return Wrong(node, ctx, $"an object ({type.Name})");
            // The constructor runs, so fields the JSON leaves out keep their initial values; it
            // may be private but must take no arguments. A struct stays boxed in this variable,
            // which lets SetValue below change it in place.
            object instance = Activator.CreateInstance(type, nonPublic: true)!;
            // Spots are keyed by object identity. A struct is copied out of its box when stored,
            // so a spot recorded for it could not be found again.
            if (!type.IsValueType) SourceSpots.Record(instance, loader.FileLabel, node.Line);
            bool ok = true;
            foreach (var (key, keyLine, member) in obj.Members)
            {
                // Matches public instance fields by exact name; readonly ones are reported as
                // unknown too.
                var f = type.GetField(key, BindingFlags.Instance | BindingFlags.Public);
                if (f is null || f.IsInitOnly)
                {
                    loader.Report(keyLine, ctx.Owner, ctx.Component, $"{ctx.Field}.{key}", $"unknown field \"{key}\" of {type.Name}");
                    ok = false;
                    continue;
                }
                if (TryRead(member, f.FieldType, ctx with { Field = $"{ctx.Field}.{key}" }, out var v)) f.SetValue(instance, v);
                else ok = false;
            }
            // With false this object is only partly filled, and the recursive calls above then do
            // not store it in its parent.
            value = instance;
            return ok;
        }
        return Fail(node, ctx, $"a field of type {type.Name} cannot be set from a data file");
    }

    bool ReadVector(JsonNode node, Type type, Context ctx, out object? value)
    {
        value = null;
        int want = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        // The count must match exactly, except that a Quaternion takes three numbers as well as
        // four.
        if (node is not JsonArrayNode arr || arr.Items.Any(i => i is not JsonNumberNode)
            || !(arr.Items.Count == want || type == typeof(Quaternion) && arr.Items.Count == 3))
        {
            string expected = type == typeof(Quaternion) ? "[x, y, z] Euler degrees or [x, y, z, w]" : $"an array of {want} numbers";
            return Wrong(node, ctx, expected);
        }
        var n = arr.Items.Select(i => (float)((JsonNumberNode)i).Value).ToArray();
        // Three numbers for a Quaternion are Euler degrees; four are normalized, so [0, 0, 0, 2]
        // becomes [0, 0, 0, 1].
        value = type == typeof(Vector2) ? new Vector2(n[0], n[1])
            : type == typeof(Vector3) ? new Vector3(n[0], n[1], n[2])
            : type == typeof(Vector4) ? new Vector4(n[0], n[1], n[2], n[3])
            : type == typeof(RectF) ? new RectF(n[0], n[1], n[2], n[3])
            : n.Length == 3 ? Quat.Euler(n[0], n[1], n[2]) : Quaternion.Normalize(new Quaternion(n[0], n[1], n[2], n[3]));
        return true;
    }

    bool ReadColor(JsonNode node, Context ctx, out object? value)
    {
        value = null;
        if (node is JsonStringNode s)
        {
            if (Color.TryParseHex(s.Value, out var c)) { value = c; return true; }
            return Fail(node, ctx, $"\"{s.Value}\" is not a colour (#RRGGBB or #RRGGBBAA)");
        }
        if (node is JsonArrayNode arr && arr.Items.Count is 3 or 4 && arr.Items.All(i => i is JsonNumberNode))
        {
            var n = arr.Items.Select(i => (float)((JsonNumberNode)i).Value).ToArray();
            // Alpha is 1 when left out: [1, 0.5, 0] is opaque.
            value = new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
            return true;
        }
        return Wrong(node, ctx, "a colour (\"#RRGGBB\" or [r, g, b, a])");
    }

    bool ReadLayerMask(JsonNode node, Context ctx, out object? value)
    {
        value = null;
        // A whole number is taken as the mask bits themselves, not as a layer index: 5 selects
        // layers 0 and 2.
        if (node is JsonNumberNode { IsInteger: true } n) { value = new LayerMask((int)(long)n.Value); return true; }
        if (node is not JsonArrayNode arr) return Wrong(node, ctx, "a list of layer names");
        int mask = 0;
        bool ok = true;
        foreach (var item in arr.Items)
        {
            if (item is not JsonStringNode s) { ok = Wrong(item, ctx, "a layer name"); continue; }
            int layer = Layers.NameToLayer(s.Value);
            if (layer < 0) { ok = Fail(item, ctx, $"unknown layer \"{s.Value}\""); continue; }
            // Each name adds one bit, so layers 0 and 3 give 1 | 8 = 9; repeats change nothing and
            // an empty list gives 0.
            mask |= 1 << layer;
        }
        value = new LayerMask(mask);
        return ok;
    }

    bool ReadReference(JsonNode node, Type type, Context ctx, out object? value)
    {
        value = null;
        if (node is JsonNullNode) return true;
        // The prefab form must have "prefab" as its sole key; with any other key beside it, the
        // node falls through to the path check and is refused there.
        if (node is JsonObjectNode obj && obj.Get("prefab") is JsonStringNode prefabName && obj.Members.Count == 1)
        {
            if (type != typeof(GameObject) && !typeof(Component).IsAssignableFrom(type))
                return Fail(node, ctx, "a prefab can only be given to a GameObject or component field");
            var template = loader.ResolvePrefab(prefabName.Value, prefabName.Line, ctx.Owner, ctx.Component, ctx.Field);
            // Nothing is reported here, since ResolvePrefab was handed the line, owner and field.
            if (template is null) return false;
            if (type == typeof(GameObject)) { value = template; return true; }
            value = type == typeof(Transform) ? template.Transform : template.GetComponent(type);
            if (value is null) return Fail(node, ctx, $"prefab \"{prefabName.Value}\" has no {type.Name}");
            return true;
        }
        if (node is not JsonStringNode s) return Wrong(node, ctx, "a path to an object (\"/Root/Child\", \"Child\", \".\", \"../Sibling\") or {\"prefab\": name}");
        // The lookup happens during this read, so the target must already be findable from the
        // owner; a null result counts as an error.
        var target = loader.ResolvePath(ctx.Owner, s.Value, out string missing);
        if (target is null)
        {
            loader.ReportMissingObject(missing, s.Value, node.Line, ctx.Owner, ctx.Component, ctx.Field);
            return false;
        }
        if (type == typeof(GameObject)) { value = target; return true; }
        if (type == typeof(Transform)) { value = target.Transform; return true; }
        value = target.GetComponent(type);
        if (value is null)
        {
            loader.ReportMissingComponent(target, type.Name, node.Line, ctx.Owner, ctx.Component, ctx.Field);
            return false;
        }
        return true;
    }

    bool Wrong(JsonNode node, Context ctx, string expected)
        => Fail(node, ctx, $"expected {expected}, found {node.Kind}");

    /// <summary>
    /// Always returns false, so a caller can report and leave in one statement, or assign the
    /// result to its ok flag and carry on.
    /// </summary>
    bool Fail(JsonNode node, Context ctx, string message)
    {
        loader.Report(node.Line, ctx.Owner, ctx.Component, ctx.Field, message);
        return false;
    }
}
