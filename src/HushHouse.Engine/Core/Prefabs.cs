using System.Numerics;
using HushHouse.Engine.SceneFiles;

namespace HushHouse.Engine;

/// <summary>Creation from a prefab by name.</summary>
public static class Prefabs
{
    public static GameObject? Template(string name) => GameAssets.Prefabs.GetTemplate(name, out _);

    /// <summary>Creates a live copy of the named prefab; null (and a log line) when there is no such prefab.</summary>
    public static GameObject? Instantiate(string name, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var template = GameAssets.Prefabs.GetTemplate(name, out var problem);
        if (template is null)
        {
            Log.Error(problem ?? $"unknown prefab \"{name}\"");
            return null;
        }
        return GameObject.Instantiate(template, position, rotation, parent);
    }
}
