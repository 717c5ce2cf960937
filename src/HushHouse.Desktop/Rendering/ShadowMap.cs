using System.Numerics;
using Raylib_cs;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The characters' real-time shadow (the high quality preset): a depth map of the characters alone, seen from the
/// lamp that lights them most. The house's surfaces read it and lose that lamp's share of their light where a
/// character stands between. Only characters are drawn into it, so it costs one draw per character; the house's
/// own shadows are baked. Needs an open window.
/// </summary>
public sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Width and height of the depth map in texels.</summary>
    public const int Size = 1024;

    readonly uint framebuffer;
    readonly Shader depthShader;
    Raylib_cs.Material depthMaterial;

    /// <summary>The depth texture, for a material map slot of the receiving shader.</summary>
    public Raylib_cs.Texture2D Depth { get; }
    /// <summary>World to the lamp's clip space (row-vector convention).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }
    public float Near { get; private set; }
    public float Far { get; private set; }
    public PointLightData Lamp { get; private set; }
    /// <summary>Whether this frame has a shadow (a lamp reaches a character).</summary>
    public bool Active { get; private set; }
    /// <summary>Draw calls of the last pass.</summary>
    public int DrawCalls { get; private set; }

    public ShadowMap()
    {
        framebuffer = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Depth = new Raylib_cs.Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(depth);
            throw new InvalidOperationException("this graphics driver cannot draw into a depth texture");
        }
        depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (!Raylib.IsShaderValid(depthShader) || depthShader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the shadow's depth shader did not compile on this graphics driver");
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
    }

    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// The lamp that gives the characters the most light, if any reaches one: its brightness times the fall-off of
    /// its range at the character, the strongest over all. <paramref name="casters"/> are the characters' spheres.
    /// </summary>
    /// <param name="sees">Whether a lamp at the first point has a clear line to the second: a lamp behind a wall lights no one here.</param>
    public static int StrongestLamp(IReadOnlyList<PointLightData> lamps, IReadOnlyList<(Vector3 Centre, float Radius)> casters, Func<Vector3, Vector3, bool>? sees = null)
    {
        int best = -1;
        float bestScore = 0.02f;
        for (int i = 0; i < lamps.Count; i++)
        {
            var l = lamps[i];
            float bright = Vector3.Dot(l.Color, new Vector3(0.2126f, 0.7152f, 0.0722f));
            foreach (var (c, _) in casters)
            {
                float d2 = Vector3.DistanceSquared(l.Position, c);
                float fall = Math.Clamp(1f - d2 / (l.Range * l.Range), 0f, 1f);
                float score = bright * fall * fall;
                if (score > bestScore && (sees is null || sees(l.Position, c))) { bestScore = score; best = i; }
            }
        }
        return best;
    }

    /// <summary>
    /// The lamp's view of the characters within its reach: looking at their middle, wide enough to hold them all
    /// (120 degrees at most), from 5 cm to the lamp's range.
    /// </summary>
    public static (Matrix4x4 View, Matrix4x4 Projection, float Near, float Far) Frame(PointLightData lamp, IReadOnlyList<(Vector3 Centre, float Radius)> casters)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (c, r) in casters)
        {
            if (Vector3.Distance(c, lamp.Position) > lamp.Range + r) continue;
            min = Vector3.Min(min, c - new Vector3(r));
            max = Vector3.Max(max, c + new Vector3(r));
        }
        if (min.X > max.X) { min = max = lamp.Position - Vector3.UnitY; }
        var centre = (min + max) / 2;
        float radius = MathF.Max(0.3f, (max - min).Length() / 2);
        var to = centre - lamp.Position;
        float distance = MathF.Max(to.Length(), 1e-3f);
        var forward = to / distance;
        var up = MathF.Abs(forward.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(lamp.Position, centre, up);
        float half = distance > radius ? MathF.Asin(radius / distance) : MathF.PI / 3;
        half = Math.Clamp(half * 1.1f, 0.05f, MathF.PI / 3);
        float near = 0.05f, far = MathF.Max(lamp.Range, distance + radius) + 0.5f;
        float f = 1f / MathF.Tan(half);
        var projection = new Matrix4x4(
            f, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
        return (view, projection, near, far);
    }

    /// <summary>
    /// Draws the casters' meshes into the depth map from <paramref name="lamp"/>, then binds
    /// <paramref name="framebufferAfter"/> again with a <paramref name="width"/> x <paramref name="height"/> viewport.
    /// </summary>
    public void Render(PointLightData lamp, IReadOnlyList<(Vector3 Centre, float Radius)> casters, IReadOnlyList<Mesh> meshes,
        uint framebufferAfter, int width, int height)
    {
        var (view, projection, near, far) = Frame(lamp, casters);
        Lamp = lamp;
        Near = near;
        Far = far;
        LightViewProjection = view * projection;
        Active = true;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Renderer3D.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Renderer3D.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var m in meshes) Raylib.DrawMesh(m, depthMaterial, Matrix4x4.Identity);
        DrawCalls = meshes.Count;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableFramebuffer(framebufferAfter);
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>No shadow this frame.</summary>
    public void Skip()
    {
        Active = false;
        DrawCalls = 0;
    }

    public void Dispose()
    {
        depthMaterial.Shader = default;
        Raylib.UnloadShader(depthShader);
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadTexture(Depth.Id);
    }
}
