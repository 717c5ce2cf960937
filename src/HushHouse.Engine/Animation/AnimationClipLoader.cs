/*
 * Turns the JSON text of one clip into an AnimationClip, checking it as it reads. LoadFile takes
 * the text and the clip's name from a path and hands both to Parse, which splits the keys into one
 * list per joint, one for the hips and one per transform track. ReadTime vets each key's time, and
 * MakeCurve turns each finished list into a curve with the clip's length, loop and interpolation.
 * Problems found here are thrown at the node concerned, so the first one ends the load and no
 * partial clip is returned.
 */
#pragma warning disable RS0030 // an asset loader: reads clip files
using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// Reads clips from assets/clips/NAME.clip.json:
/// <code>
/// { "format": 1, "length": 1.0, "loop": true, "interpolation": "smooth" | "linear",
///   "keys": [ { "t": 0, "hipsHeight": -0.02, "joints": { "LeftUpperLeg": [-25, 0, 0], ... } }, ... ],
///   "transforms": [ { "path": "", "property": "localEulerAngles", "keys": [ { "t": 0, "v": [0, 0, 0] }, ... ] } ] }
/// </code>
/// Joint values are Euler degrees (applied Z, X, Y) relative to the rest pose; a joint is animated between the keys that name it.
/// With the arms hanging: negative X swings an arm or a thigh forwards, positive X bends a knee and leans the spine forwards,
/// negative Z lifts the left arm sideways and positive Z the right arm. Transform curves are relative to the object's rest transform.
/// </summary>
public static class AnimationClipLoader
{
    public const string Extension = ".clip.json";

    public static AnimationClip LoadFile(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path), NameFromPath(path));

    /// <summary>
    /// The extension holds two dots, so it is cut off whole: "walk.clip.json" gives "walk", where
    /// GetFileNameWithoutExtension alone would give "walk.clip". That call serves only names with
    /// another ending.
    /// </summary>
    public static string NameFromPath(string path)
    {
        string file = Path.GetFileName(path);
        return file.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? file[..^Extension.Length] : Path.GetFileNameWithoutExtension(file);
    }

    public static AnimationClip Parse(string json, string fileName, string clipName)
    {
        var root = DataNode.Parse(json, fileName).ExpectObject();
        root.AllowOnly("format", "length", "loop", "interpolation", "keys", "transforms");
        CheckFormat(root);
        float length = root.PositiveFloat("length");
        bool loop = root.Bool("loop", false);
        bool linear = false;
        if (root.Optional("interpolation") is { } interp)
        {
            string mode = interp.AsString();
            if (mode is not ("smooth" or "linear")) throw interp.Error($"'interpolation' must be \"smooth\" or \"linear\", found \"{mode}\"");
            linear = mode == "linear";
        }

        var jointKeys = new Dictionary<HumanBodyBones, List<(float, Vector3)>>();
        var hipsKeys = new List<(float, Vector3)>();
        if (root.Optional("keys") is { } keys)
        {
            // Starts below zero so that a first key at time 0 passes ReadTime's test for strictly
            // rising times.
            float previous = -1;
            foreach (var key in keys.Items())
            {
                key.AllowOnly("t", "hipsHeight", "joints");
                float t = ReadTime(key, length, previous);
                previous = t;
                // The height travels in X of a vector so it can share Curve3 with the joints;
                // AnimationClip.SampleHumanoid reads X back.
                if (key.Optional("hipsHeight") is { } hh) hipsKeys.Add((t, new Vector3(hh.AsFloat(), 0, 0)));
                if (key.Optional("joints") is { } js)
                {
                    foreach (var (name, value) in js.Members())
                    {
                        int index = HumanoidRig.IndexOf(name);
                        if (index < 0) throw value.Error($"unknown joint '{name}' (joints: {string.Join(", ", HumanoidRig.JointNames)})");
                        var bone = (HumanBodyBones)index;
                        // A joint's list is created by the first key that names it, so lists are
                        // never empty and a joint absent from a key simply has no entry at that
                        // time.
                        if (!jointKeys.TryGetValue(bone, out var list)) jointKeys[bone] = list = new();
                        list.Add((t, value.AsVector3()));
                    }
                }
            }
        }

        var curves = jointKeys.ToDictionary(kv => kv.Key, kv => MakeCurve(kv.Value, length, loop, linear));
        var hips = hipsKeys.Count > 0 ? MakeCurve(hipsKeys, length, loop, linear) : null;

        var transforms = new List<TransformCurve>();
        if (root.Optional("transforms") is { } tracks)
        {
            foreach (var track in tracks.Items())
            {
                track.AllowOnly("path", "property", "keys");
                // A missing path becomes "", which Animator.ApplyChannels takes as the animator's
                // own object.
                string path = track.String("path", "")!;
                var propNode = track.Required("property");
                ClipProperty property = propNode.AsString() switch
                {
                    "localPosition" => ClipProperty.LocalPosition,
                    "localEulerAngles" => ClipProperty.LocalEulerAngles,
                    "localScale" => ClipProperty.LocalScale,
                    var other => throw propNode.Error($"'property' must be \"localPosition\", \"localEulerAngles\" or \"localScale\", found \"{other}\""),
                };
                var list = new List<(float, Vector3)>();
                // Times restart for each track, so tracks need not share key times with each other
                // or with the joints.
                float previous = -1;
                foreach (var key in track.Required("keys").Items())
                {
                    key.AllowOnly("t", "v");
                    float t = ReadTime(key, length, previous);
                    previous = t;
                    list.Add((t, key.Required("v").AsVector3()));
                }
                if (list.Count == 0) throw track.FieldError("keys", "a transform curve needs at least one key");
                transforms.Add(new TransformCurve(path, property, MakeCurve(list, length, loop, linear)));
            }
        }

        if (curves.Count == 0 && hips == null && transforms.Count == 0) throw root.Error("the clip animates nothing: give 'keys' with joints or hipsHeight, or 'transforms'");
        return new AnimationClip(clipName, length, loop, curves, hips, transforms);
    }

    /// <summary>
    /// A file without "format" is accepted as format 1.
    /// </summary>
    internal static void CheckFormat(DataNode root)
    {
        if (root.Optional("format") is { } f && f.AsInt() != 1) throw f.Error($"unsupported format {f.AsInt()} (this engine reads format 1)");
    }

    /// <summary>
    /// Times must lie within 0 to length, both ends included, and rise strictly within one key
    /// list: with length 1, the times 0, 0.5, 0.5 fail at the third key.
    /// </summary>
    static float ReadTime(DataNode key, float length, float previous)
    {
        var node = key.Required("t");
        float t = node.AsFloat();
        if (t < 0 || t > length) throw node.Error($"key time {t} is outside the clip (0 to {length})");
        if (t <= previous) throw node.Error($"key time {t} does not come after the previous key ({previous})");
        return t;
    }

    static Curve3 MakeCurve(List<(float Time, Vector3 Value)> keys, float length, bool loop, bool linear)
    {
        // a looping clip's key at its very end is the same instant as its start
        if (loop && keys.Count > 1 && keys[^1].Time >= length) keys.RemoveAt(keys.Count - 1);
        return new Curve3(keys, length, loop, linear);
    }
}
