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
    /// <summary>One compiled variant of the lit shader with its uniform locations.</summary>
    sealed class LitProgram
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        public int Emissive, Ambient, SunDir, SunColor, PointCount, PointPos, PointColor, PointRange, ViewPos, FogColor, FogDensity;
        public Vector3 LastEmissive = new(-1);

        public LitProgram(string vertex, string fragment, Raylib_cs.Texture2D white)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("the lit shader did not compile on this graphics driver");
            Emissive = Loc("emissive");
            Ambient = Loc("ambientColor");
            SunDir = Loc("sunDirection");
            SunColor = Loc("sunColor");
            PointCount = Loc("pointCount");
            PointPos = Loc("pointPosition[0]");
            PointColor = Loc("pointColor[0]");
            PointRange = Loc("pointRange[0]");
            ViewPos = Loc("viewPosition");
            FogColor = Loc("fogColor");
            FogDensity = Loc("fogDensity");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        }

        int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
    }

    readonly LitProgram lit, litWorld;
    readonly Mesh[] primitives;
    readonly Raylib_cs.Texture2D white;
    public TextureCache Textures { get; } = new();

    readonly Vector3[] pointPos = new Vector3[LitShaderSource.MaxPointLights];
    readonly Vector3[] pointColor = new Vector3[LitShaderSource.MaxPointLights];
    readonly float[] pointRange = new float[LitShaderSource.MaxPointLights];

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public Renderer3D()
    {
        var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        lit = new LitProgram(LitShaderSource.Vertex, LitShaderSource.Fragment, white);
        litWorld = new LitProgram(LitShaderSource.VertexWorld, LitShaderSource.Fragment, white);

        var shapes = Enum.GetValues<PrimitiveShape>();
        primitives = new Mesh[shapes.Length];
        foreach (var s in shapes) primitives[(int)s] = GpuMesh.Upload(PrimitiveMeshes.Get(s));
    }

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

        int count = Math.Min(view.PointLights.Count, LitShaderSource.MaxPointLights);
        for (int i = 0; i < LitShaderSource.MaxPointLights; i++)
        {
            var l = i < count ? view.PointLights[i] : default;
            pointPos[i] = l.Position;
            pointColor[i] = l.Color;
            pointRange[i] = l.Range;
        }
        SetFrame(lit, view, count);
        SetFrame(litWorld, view, count);
    }

    void SetFrame(LitProgram p, RenderView view, int count)
    {
        var sh = p.Shader;
        SetVec3(sh, p.Ambient, ToVec3(view.Ambient));
        SetVec3(sh, p.SunDir, Vector3.Normalize(view.SunDirection == Vector3.Zero ? -Vector3.UnitY : view.SunDirection));
        SetVec3(sh, p.SunColor, view.SunColor);
        Raylib.SetShaderValue(sh, p.PointCount, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(sh, p.PointPos, pointPos, ShaderUniformDataType.Vec3, pointPos.Length);
        Raylib.SetShaderValueV(sh, p.PointColor, pointColor, ShaderUniformDataType.Vec3, pointColor.Length);
        Raylib.SetShaderValueV(sh, p.PointRange, pointRange, ShaderUniformDataType.Float, pointRange.Length);
        SetVec3(sh, p.ViewPos, view.CameraPosition);
        SetVec3(sh, p.FogColor, ToVec3(view.FogColor));
        Raylib.SetShaderValue(sh, p.FogDensity, Math.Max(0f, view.FogDensity), ShaderUniformDataType.Float);
        p.LastEmissive = new Vector3(-1);
    }

    public void End()
    {
        Raylib.EndMode3D();
    }

    /// <summary>Draws a world-space mesh (identity model matrix) coloured by its vertex colours.</summary>
    public void DrawWorldMesh(Mesh mesh, Raylib_cs.Texture2D? texture, EColor emissive)
        => Draw(litWorld, mesh, Matrix4x4.Identity, EColor.White, texture, emissive);

    /// <summary>Draws one primitive shape placed by <paramref name="world"/> (row-vector convention).</summary>
    public void DrawPrimitive(PrimitiveShape shape, Matrix4x4 world, EColor color, Raylib_cs.Texture2D? texture = null, EColor emissive = default)
        => Draw(lit, primitives[(int)shape], world, color, texture, emissive);

    public void DrawMesh(Mesh mesh, Matrix4x4 world, EColor color, Raylib_cs.Texture2D? texture = null, EColor emissive = default)
        => Draw(lit, mesh, world, color, texture, emissive);

    void Draw(LitProgram p, Mesh mesh, Matrix4x4 world, EColor color, Raylib_cs.Texture2D? texture, EColor emissive)
    {
        var e = ToVec3(emissive);
        if (e != p.LastEmissive)
        {
            SetVec3(p.Shader, p.Emissive, e);
            p.LastEmissive = e;
        }
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? white;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylibColor(color);
        Raylib.DrawMesh(mesh, p.Material, ToRaylib(world));
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    static void SetVec3(Shader shader, int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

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
        Raylib.UnloadShader(lit.Shader);
        Raylib.UnloadShader(litWorld.Shader);
    }
}
