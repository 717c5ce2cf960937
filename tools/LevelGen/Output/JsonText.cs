/*
 * Serialises a `JsonNode` tree to text with a layout that depends only on the tree and the indent.
 * `Write` starts `WriteValue` at depth 0; that method calls itself for members and items, one
 * depth further in, and hands strings to `WriteString` and fractional numbers to `Number`. Members
 * keep the order they have in the object, so the code that builds the tree decides the order in
 * the file.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace HushHouse.Tools.LevelGen.Output;

/// <summary>
/// Writes a JSON tree the way every generated asset is laid out: one value a line, nested by a fixed indent, so a
/// diff of a generated file shows the values that changed and a validation error points at a single value.
/// </summary>
public static class JsonText
{
    public static string Write(JsonNode node, int indent)
    {
        var sb = new StringBuilder();
        WriteValue(sb, node, indent, 0);
        // Ends the text with one newline; `WriteValue` itself adds none after a value.
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Writes from the current position without indenting first, because the value may follow a key
    /// on the same line. With indent 2 and depth 1, members start at 4 spaces and the closing
    /// bracket at 2.
    /// </summary>
    static void WriteValue(StringBuilder sb, JsonNode? node, int indent, int depth)
    {
        switch (node)
        {
            // `JsonObject` and `JsonArray` hold a JSON null as a C# null, so it arrives here as a
            // null reference.
            case null: sb.Append("null"); break;
            case JsonObject obj:
                if (obj.Count == 0) { sb.Append("{}"); break; }
                sb.Append("{\n");
                int i = 0;
                foreach (var (key, value) in obj)
                {
                    sb.Append(' ', indent * (depth + 1));
                    WriteString(sb, key);
                    sb.Append(": ");
                    WriteValue(sb, value, indent, depth + 1);
                    // The comma goes after each member but the last, as JSON allows no trailing
                    // comma.
                    if (++i < obj.Count) sb.Append(',');
                    sb.Append('\n');
                }
                sb.Append(' ', indent * depth).Append('}');
                break;
            case JsonArray arr:
                if (arr.Count == 0) { sb.Append("[]"); break; }
                sb.Append("[\n");
                for (int k = 0; k < arr.Count; k++)
                {
                    sb.Append(' ', indent * (depth + 1));
                    WriteValue(sb, arr[k], indent, depth + 1);
                    if (k + 1 < arr.Count) sb.Append(',');
                    sb.Append('\n');
                }
                sb.Append(' ', indent * depth).Append(']');
                break;
            case JsonValue v:
                // Each test asks for one .NET type, so integers print directly and only
                // floating-point values go through `Number`; a type not listed falls back to the
                // library's own text.
                if (v.TryGetValue<string>(out var s)) WriteString(sb, s);
                else if (v.TryGetValue<bool>(out var b)) sb.Append(b ? "true" : "false");
                else if (v.TryGetValue<int>(out var n)) sb.Append(n.ToString(CultureInfo.InvariantCulture));
                else if (v.TryGetValue<long>(out var l)) sb.Append(l.ToString(CultureInfo.InvariantCulture));
                else if (v.TryGetValue<double>(out var d)) sb.Append(Number(d));
                else if (v.TryGetValue<float>(out var f)) sb.Append(Number(f));
                else sb.Append(v.ToJsonString());
                break;
        }
    }

    /// <summary>The shortest text that reads back as the same number; whole numbers without a fraction.</summary>
    public static string Number(double d)
    {
        // JSON has no form for NaN or infinity, so generation stops here rather than writing a
        // file that can't be parsed.
        if (double.IsNaN(d) || double.IsInfinity(d)) throw new ArgumentException($"{d} cannot be written to JSON");
        // 2.0 becomes "2" and 0.25 goes on to the line below. The 1e15 limit keeps the cast well
        // inside the range of `long` and the value exact.
        if (d == Math.Floor(d) && Math.Abs(d) < 1e15) return ((long)d).ToString(CultureInfo.InvariantCulture);
        return d.ToString("R", CultureInfo.InvariantCulture);
    }

    static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
