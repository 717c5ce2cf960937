using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Desktop.Rendering;

/// <summary>A point light as the shader takes it: world position, colour times intensity, range.</summary>
public readonly record struct PointLightData(Vector3 Position, Vector3 Color, float Range);

/// <summary>Everything about one frame's view that does not depend on the objects drawn.</summary>
public sealed class RenderView
{
    /// <summary>Camera position in the world.</summary>
    public Vector3 CameraPosition;
    /// <summary>Camera rotation in the world; the camera looks along its +Z.</summary>
    public Quaternion CameraRotation = Quaternion.Identity;
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 200f;
    public Color ClearColor = new(0.1f, 0.1f, 0.12f);

    public Color Ambient = new(0.35f, 0.35f, 0.4f);
    public Color FogColor = new(0.5f, 0.5f, 0.55f);
    public float FogDensity;

    /// <summary>Direction the sun's light travels; ignored when <see cref="SunColor"/> is black.</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
    public Vector3 SunColor;
    public readonly List<PointLightData> PointLights = new();
    /// <summary>A point kept in sight: what stands between the lens and it is dithered away (null: nothing is).</summary>
    public Vector3? SeeThroughTo;
    /// <summary>Radius of the see-through tube at the lens (metres); it narrows towards the point.</summary>
    public float SeeThroughRadius = 0.7f;

    /// <summary>
    /// True when the camera is narrowed to 1 degree or less. The cut scenes use that to cover the lens:
    /// the view shows black rather than a magnified speck of the scene.
    /// </summary>
    public bool LensCovered => FieldOfView <= 1f;

    /// <summary>The view matrix for OpenGL's right-handed eye space (row-vector convention).</summary>
    public Matrix4x4 ViewMatrix()
    {
        var world = Matrix4x4.CreateFromQuaternion(CameraRotation) * Matrix4x4.CreateTranslation(CameraPosition);
        Matrix4x4.Invert(world, out var view);
        // the engine is left-handed (+Z forward); OpenGL looks down -Z
        return view * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>OpenGL perspective projection (row-vector convention, depth -1..1).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float fov = Math.Clamp(FieldOfView, 0.01f, 179f) * MathF.PI / 180f;
        float near = Math.Max(Near, 0.001f), far = Math.Max(Far, near + 0.01f);
        float f = 1f / MathF.Tan(fov / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Lights a frame considers at most; each draw then takes the (up to 8) that reach it.</summary>
    public const int MaxFrameLights = 64;

    /// <summary>The sorted copy of <paramref name="lights"/>: nearest to <paramref name="focus"/> first, at most <paramref name="max"/>.</summary>
    public static List<PointLightData> Nearest(IReadOnlyList<PointLightData> lights, Vector3 focus, int max = LitShaderSource.MaxPointLights)
    {
        var list = new List<PointLightData>();
        Nearest(lights, focus, max, list);
        return list;
    }

    /// <summary>
    /// Puts into <paramref name="into"/> (emptied first) at most <paramref name="max"/> of <paramref name="lights"/>,
    /// nearest to <paramref name="focus"/> relative to their range first, equals in their given order; allocates nothing.
    /// </summary>
    public static void Nearest(IReadOnlyList<PointLightData> lights, Vector3 focus, int max, List<PointLightData> into)
    {
        into.Clear();
        if (max <= 0) return;
        static float Score(PointLightData l, Vector3 focus) => Vector3.DistanceSquared(l.Position, focus) / Math.Max(l.Range * l.Range, 1e-6f);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            float s = Score(l, focus);
            if (into.Count == max && s >= Score(into[^1], focus)) continue;
            int k = into.Count;
            while (k > 0 && Score(into[k - 1], focus) > s) k--;
            if (into.Count == max) into.RemoveAt(into.Count - 1);
            into.Insert(k, l);
        }
    }
}
