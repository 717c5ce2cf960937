using System.Text.Json.Nodes;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;

namespace HushHouse.Tools.LevelGen.Prefabs;

/// <summary>Primitive shapes with emissive materials, the building blocks of the adults, traps and characters.</summary>
public static class Parts
{
    public static JsonObject Mesh(string shape, string color, string? emissive = null, bool shadows = true)
    {
        var material = new JsonObject { ["Color"] = color };
        if (emissive is not null) material["Emissive"] = emissive;
        var c = C("MeshRenderer", new { Shape = shape, Material = material });
        if (!shadows) c["CastShadows"] = false;
        return c;
    }

    public static JsonObject Part(string name, string shape, double[] pos, double[] scale, string color, string? emissive = null, double[]? rot = null, bool active = true)
    {
        var o = new JsonObject { ["name"] = name, ["position"] = Node(pos), ["scale"] = Node(scale), ["components"] = new JsonArray(Mesh(shape, color, emissive)) };
        if (rot is not null) o["rotation"] = Node(rot);
        if (!active) o["active"] = false;
        return o;
    }

    /// <summary>A prefab document: its root and a line saying what it is.</summary>
    public static JsonObject Prefab(JsonObject root, string comment) => new() { ["comment"] = comment, ["root"] = root };
}
