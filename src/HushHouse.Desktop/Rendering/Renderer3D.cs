using HushHouse.Engine;
using System.Numerics;
using Raylib_cs;
using EColor = HushHouse.Engine.Color;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// Draws lit geometry with the house shader. Between <see cref="Begin"/> and <see cref="End"/>, draw merged
/// static meshes and single primitives. Needs an open window.
/// </summary>
public sealed unsafe class Renderer3D : IDisposable
{
    readonly Shader shader;
    Raylib_cs.Material material;
    readonly Mesh[] primitives;
    readonly Raylib_cs.Texture2D white;
    public TextureCache Textures { get; } = new();

    readonly int locEmissive, locAmbient, locSunDir, locSunColor, locPointCount, locPointPos, locPointColor, locPointRange, locViewPos, locFogColor, locFogDensity;
    readonly Vector3[] pointPos = new Vector3[LitShaderSource.MaxPointLights];
    readonly Vector3[] pointColor = new Vector3[LitShaderSource.MaxPointLights];
    readonly float[] pointRange = new float[LitShaderSource.MaxPointLights];
    Vector3 lastEmissive = new(-1);

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public Renderer3D()
    {
        shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile on this graphics driver");
        locEmissive = Loc("emissive");
        locAmbient = Loc("ambientColor");
        locSunDir = Loc("sunDirection");
        locSunColor = Loc("sunColor");
        locPointCount = Loc("pointCount");
        locPointPos = Loc("pointPosition[0]");
        locPointColor = Loc("pointColor[0]");
        locPointRange = Loc("pointRange[0]");
        locViewPos = Loc("viewPosition");
        locFogColor = Loc("fogColor");
        locFogDensity = Loc("fogDensity");
        // raylib binds these by the names it knows when it loads a shader; matModel and matNormal are looked up too
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");

        var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);

        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;

        var shapes = Enum.GetValues<PrimitiveShape>();
        primitives = new Mesh[shapes.Length];
        foreach (var s in shapes) primitives[(int)s] = GpuMesh.Upload(PrimitiveMeshes.Get(s));
    }

    int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    /// <summary>Starts 3D drawing into the current target's <paramref name="width"/> x <paramref name="height"/> viewport.</summary>
    public void Begin(RenderView view, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ToRaylib(view.ProjectionMatrix(width / (float)Math.Max(height, 1))));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ToRaylib(view.ViewMatrix()));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetVec3(locAmbient, ToVec3(view.Ambient));
        SetVec3(locSunDir, Vector3.Normalize(view.SunDirection == Vector3.Zero ? -Vector3.UnitY : view.SunDirection));
        SetVec3(locSunColor, view.SunColor);
        int count = Math.Min(view.PointLights.Count, LitShaderSource.MaxPointLights);
        for (int i = 0; i < LitShaderSource.MaxPointLights; i++)
        {
            var l = i < count ? view.PointLights[i] : default;
            pointPos[i] = l.Position;
            pointColor[i] = l.Color;
            pointRange[i] = l.Range;
        }
        Raylib.SetShaderValue(shader, locPointCount, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(shader, locPointPos, pointPos, ShaderUniformDataType.Vec3, pointPos.Length);
        Raylib.SetShaderValueV(shader, locPointColor, pointColor, ShaderUniformDataType.Vec3, pointColor.Length);
        Raylib.SetShaderValueV(shader, locPointRange, pointRange, ShaderUniformDataType.Float, pointRange.Length);
        SetVec3(locViewPos, view.CameraPosition);
        SetVec3(locFogColor, ToVec3(view.FogColor));
        Raylib.SetShaderValue(shader, locFogDensity, Math.Max(0f, view.FogDensity), ShaderUniformDataType.Float);
        lastEmissive = new Vector3(-1);
    }

    public void End()
    {
        Raylib.EndMode3D();
    }

    /// <summary>Draws a world-space mesh (identity model matrix) coloured by its vertex colours.</summary>
    public void DrawWorldMesh(Mesh mesh, Raylib_cs.Texture2D? texture, EColor emissive)
        => Draw(mesh, Matrix4x4.Identity, EColor.White, texture, emissive);

    /// <summary>Draws one primitive shape placed by <paramref name="world"/> (row-vector convention).</summary>
    public void DrawPrimitive(PrimitiveShape shape, Matrix4x4 world, EColor color, Raylib_cs.Texture2D? texture = null, EColor emissive = default)
        => Draw(primitives[(int)shape], world, color, texture, emissive);

    public void DrawMesh(Mesh mesh, Matrix4x4 world, EColor color, Raylib_cs.Texture2D? texture = null, EColor emissive = default)
        => Draw(mesh, world, color, texture, emissive);

    void Draw(Mesh mesh, Matrix4x4 world, EColor color, Raylib_cs.Texture2D? texture, EColor emissive)
    {
        var e = ToVec3(emissive);
        if (e != lastEmissive)
        {
            SetVec3(locEmissive, e);
            lastEmissive = e;
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? white;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylibColor(color);
        Raylib.DrawMesh(mesh, material, ToRaylib(world));
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>raylib stores matrices column by column: the transpose of a row-vector System.Numerics matrix.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Vector3 ToVec3(EColor c) => new(c.R, c.G, c.B);

    public static Raylib_cs.Color ToRaylibColor(EColor c)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    public void Dispose()
    {
        foreach (var m in primitives) Raylib.UnloadMesh(m);
        Textures.Dispose();
        Raylib.UnloadTexture(white);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        Raylib.UnloadShader(shader);
    }
}
