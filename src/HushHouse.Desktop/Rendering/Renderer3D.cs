using System.Numerics;
using HushHouse.Engine;
using Raylib_cs;
using EColor = HushHouse.Engine.Color;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// Draws lit geometry with the house shader. Between <see cref="Begin"/> and <see cref="End"/>, draw merged
/// static meshes and single primitives. Each draw is lit by the (at most 8) point lights that reach it, with the
/// shader variant compiled for that many lights. Needs an open window.
/// </summary>
public sealed unsafe class Renderer3D : IDisposable
{
    /// <summary>One compiled variant of the lit shader with its uniform locations.</summary>
    sealed class LitProgram
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        public int Emissive, Ambient, SunDir, SunColor, PointPos, PointColor, PointRange, ViewPos, FogColor, FogDensity;
        public int SeeFrom, SeeTo, SeeRadius, ShadowMatrix, ShadowLampPos, ShadowLampColor, ShadowLampRange, ShadowNearFar, ShadowTexel;
        public Vector3 LastEmissive = new(-1);
        public int FrameStamp = -1;
        public readonly int[] Lights = new int[LitShaderSource.MaxPointLights];
        public int LightStamp = -1;

        public LitProgram(string vertex, string fragment, Raylib_cs.Texture2D white)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("the lit shader did not compile on this graphics driver");
            Emissive = Loc("emissive");
            Ambient = Loc("ambientColor");
            SunDir = Loc("sunDirection");
            SunColor = Loc("sunColor");
            PointPos = Loc("pointPosition[0]");
            PointColor = Loc("pointColor[0]");
            PointRange = Loc("pointRange[0]");
            ViewPos = Loc("viewPosition");
            FogColor = Loc("fogColor");
            FogDensity = Loc("fogDensity");
            SeeFrom = Loc("seeFrom");
            SeeTo = Loc("seeTo");
            SeeRadius = Loc("seeRadius");
            ShadowMatrix = Loc("shadowMatrix");
            ShadowLampPos = Loc("shadowLampPosition");
            ShadowLampColor = Loc("shadowLampColor");
            ShadowLampRange = Loc("shadowLampRange");
            ShadowNearFar = Loc("shadowNearFar");
            ShadowTexel = Loc("shadowTexel");
            // the depth map rides in a material slot the house never uses, so each draw binds it
            Shader.Locs[(int)ShaderLocationIndex.MapBrdf] = Loc("shadowMap");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        }

        int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
    }

    /// <summary>Variants by [world-space mesh ? 1 : 0, light count, features], compiled on first use.</summary>
    readonly LitProgram?[,,] programs = new LitProgram?[2, LitShaderSource.MaxPointLights + 1, 4];
    readonly LitProgram?[] bakedPrograms = new LitProgram?[4];

    /// <summary>The characters' shadow map of this frame (high quality), or null.</summary>
    public ShadowMap? Shadow { get; set; }
    LitFeatures frameFeatures;
    readonly Dictionary<string, Raylib_cs.Texture2D?> surfaces = new(StringComparer.Ordinal);
    int surfaceDetail = 1;

    /// <summary>Surface pattern detail: 0 plain colours, 1 patterns at 256 pixels a metre, 2 at 512 with mipmaps.</summary>
    public int SurfaceDetail
    {
        get => surfaceDetail;
        set
        {
            value = Math.Clamp(value, 0, 2);
            if (value == surfaceDetail) return;
            surfaceDetail = value;
            UnloadSurfaces();
        }
    }

    /// <summary>The GPU texture of a surface pattern (made on first use), or null for plain colour.</summary>
    public Raylib_cs.Texture2D? Surface(string name)
    {
        if (surfaceDetail == 0 || string.IsNullOrEmpty(name)) return null;
        if (surfaces.TryGetValue(name, out var t)) return t;
        int size = surfaceDetail == 2 ? 512 : 256;
        var pixels = SurfacePatterns.Generate(name, size);
        Raylib_cs.Texture2D? made = null;
        if (pixels != null)
        {
            fixed (byte* p = pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var gpu = Raylib.LoadTextureFromImage(image);
                Raylib.GenTextureMipmaps(ref gpu);
                Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
                made = gpu;
            }
        }
        surfaces[name] = made;
        if (made is { } m) surfaceOfTexture[m.Id] = name;
        return made;
    }

    void UnloadSurfaces()
    {
        foreach (var t in surfaces.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        surfaces.Clear();
        surfaceOfTexture.Clear();
    }
    readonly Mesh[] primitives;
    readonly Raylib_cs.Texture2D white;
    public TextureCache Textures { get; } = new();

    RenderView? view;
    int frame;
    readonly List<PointLightData> frameLights = new();
    readonly int[] chosen = new int[LitShaderSource.MaxPointLights];
    readonly Vector3[] pointPos = new Vector3[LitShaderSource.MaxPointLights];
    readonly Vector3[] pointColor = new Vector3[LitShaderSource.MaxPointLights];
    readonly float[] pointRange = new float[LitShaderSource.MaxPointLights];

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    /// <summary>Point lights summed over the draws since <see cref="Begin"/> (each draw counts the lights that reach it).</summary>
    public int LightEvaluations { get; private set; }

    public Renderer3D()
    {
        var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // compile the common variants up front so a driver that cannot is found at start-up
        Program(false, 0, LitFeatures.None);
        Program(true, 0, LitFeatures.None);
        Baked(LitFeatures.None);

        var shapes = Enum.GetValues<PrimitiveShape>();
        primitives = new Mesh[shapes.Length];
        foreach (var s in shapes) primitives[(int)s] = GpuMesh.Upload(PrimitiveMeshes.Get(s));
    }

    LitProgram Program(bool worldSpace, int lights, LitFeatures features)
    {
        // moving pieces drawn per pixel are not shadow receivers
        if (!worldSpace) features &= ~LitFeatures.Shadow;
        return programs[worldSpace ? 1 : 0, lights, (int)features] ??= worldSpace
            ? new LitProgram(LitShaderSource.VertexLitWorld(lights, features), LitShaderSource.FragmentVertexLitFor(features), white)
            : new LitProgram(LitShaderSource.Vertex, LitShaderSource.FragmentFor(lights, features), white);
    }

    LitProgram Baked(LitFeatures features)
        => bakedPrograms[(int)features] ??= new LitProgram(LitShaderSource.VertexBakedWorldFor(features), LitShaderSource.FragmentVertexLitFor(features), white);

    /// <summary>Compiles every variant the quality options can ask for (start-up finds a driver that cannot).</summary>
    public void CompileFeatures(LitFeatures features)
    {
        for (int f = 0; f <= (int)features; f++)
        {
            if ((f & ~(int)features) != 0) continue;
            Baked((LitFeatures)f);
            Program(true, 0, (LitFeatures)f);
            Program(false, 0, (LitFeatures)f);
        }
    }

    /// <summary>
    /// Makes every light count's lit shader variant for the features of the frame begun, so that the first view of
    /// a room with a light count not drawn before compiles nothing in play. The scene renderer asks for it as a
    /// house with point lights loads.
    /// </summary>
    public void PrepareLitPrograms()
    {
        for (int lights = 0; lights <= LitShaderSource.MaxPointLights; lights++)
        {
            Program(false, lights, frameFeatures);
            Program(true, lights, frameFeatures);
        }
    }

    /// <summary>Starts 3D drawing into the current target's <paramref name="width"/> x <paramref name="height"/> viewport.</summary>
    public void Begin(RenderView view, int width, int height)
    {
        this.view = view;
        frame++;
        DrawCalls = 0;
        Triangles = 0;
        LightEvaluations = 0;
        frameFeatures = (view.SeeThroughTo is null ? LitFeatures.None : LitFeatures.SeeThrough)
            | (Shadow is { Active: true } ? LitFeatures.Shadow : LitFeatures.None);
        frameLights.Clear();
        frameLights.AddRange(view.PointLights);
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
    }

    void SetFrame(LitProgram p)
    {
        if (p.FrameStamp == frame || view is null) return;
        p.FrameStamp = frame;
        p.LightStamp = -1;
        var sh = p.Shader;
        SetVec3(sh, p.Ambient, ToVec3(view.Ambient));
        SetVec3(sh, p.SunDir, Vector3.Normalize(view.SunDirection == Vector3.Zero ? -Vector3.UnitY : view.SunDirection));
        SetVec3(sh, p.SunColor, view.SunColor);
        SetVec3(sh, p.ViewPos, view.CameraPosition);
        SetVec3(sh, p.FogColor, ToVec3(view.FogColor));
        Raylib.SetShaderValue(sh, p.FogDensity, Math.Max(0f, view.FogDensity), ShaderUniformDataType.Float);
        if (p.SeeFrom >= 0 && view.SeeThroughTo is { } to)
        {
            SetVec3(sh, p.SeeFrom, view.CameraPosition);
            SetVec3(sh, p.SeeTo, to);
            Raylib.SetShaderValue(sh, p.SeeRadius, view.SeeThroughRadius, ShaderUniformDataType.Float);
        }
        if (p.ShadowMatrix >= 0 && Shadow is { Active: true } shadow)
        {
            Raylib.SetShaderValueMatrix(sh, p.ShadowMatrix, Matrix4x4.Transpose(shadow.LightViewProjection));
            SetVec3(sh, p.ShadowLampPos, shadow.Lamp.Position);
            SetVec3(sh, p.ShadowLampColor, shadow.Lamp.Color);
            Raylib.SetShaderValue(sh, p.ShadowLampRange, shadow.Lamp.Range, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(sh, p.ShadowNearFar, new Vector2(shadow.Near, shadow.Far), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(sh, p.ShadowTexel, 1f / ShadowMap.Size, ShaderUniformDataType.Float);
            p.Material.Maps[(int)MaterialMapIndex.Brdf].Texture = shadow.Depth;
        }
        p.LastEmissive = new Vector3(-1);
    }

    int ChooseLights(Vector3 centre, float radius) => LightPicker.Choose(frameLights, centre, radius, chosen);

    void SetLights(LitProgram p, int count)
    {
        // the same set as this variant's last draw: nothing to upload
        bool same = p.LightStamp == frame;
        for (int i = 0; same && i < count; i++) same = p.Lights[i] == chosen[i];
        if (same || count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var l = frameLights[chosen[i]];
            pointPos[i] = l.Position;
            pointColor[i] = l.Color;
            pointRange[i] = l.Range;
            p.Lights[i] = chosen[i];
        }
        p.LightStamp = frame;
        Raylib.SetShaderValueV(p.Shader, p.PointPos, pointPos, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(p.Shader, p.PointColor, pointColor, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(p.Shader, p.PointRange, pointRange, ShaderUniformDataType.Float, count);
    }

    public void End()
    {
        Raylib.EndMode3D();
        view = null;
    }

    /// <summary>Draws a world-space mesh (identity model matrix) coloured by its vertex colours, lit by the lights reaching its box.</summary>
    public void DrawWorldMesh(Mesh mesh, Vector3 min, Vector3 max, Raylib_cs.Texture2D? texture, EColor emissive)
        => Draw(true, mesh, Matrix4x4.Identity, (min + max) / 2, Vector3.Distance(min, max) / 2, EColor.White, texture, emissive);

    /// <summary>Draws a character's world-space mesh as <see cref="DrawWorldMesh"/> does, always solid and casting, not taking, shadow.</summary>
    public void DrawCharacterMesh(Mesh mesh, Vector3 min, Vector3 max, EColor emissive)
        => Draw(true, mesh, Matrix4x4.Identity, (min + max) / 2, Vector3.Distance(min, max) / 2, EColor.White, null, emissive, LitFeatures.None);

    /// <summary>
    /// Draws a world-space mesh (identity model matrix) coloured by its vertex colours and lit per pixel, as single
    /// pieces are, by the lights reaching its box: merged moving pieces and characters.
    /// </summary>
    public void DrawLitWorldMesh(Mesh mesh, Vector3 min, Vector3 max, Raylib_cs.Texture2D? texture, EColor emissive)
        => Draw(false, mesh, Matrix4x4.Identity, (min + max) / 2, Vector3.Distance(min, max) / 2, EColor.White, texture, emissive);

    /// <summary>Draws a world-space mesh whose vertex colours already hold its baked light; only fog and glow are added.</summary>
    public void DrawBakedMesh(Mesh mesh, Raylib_cs.Texture2D? texture, EColor emissive)
    {
        var p = Baked(frameFeatures);
        SetFrame(p);
        var e = ToVec3(emissive);
        if (e != p.LastEmissive)
        {
            SetVec3(p.Shader, p.Emissive, e);
            p.LastEmissive = e;
        }
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? white;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        Raylib.DrawMesh(mesh, p.Material, Matrix4x4.Identity);
        DrawCalls++;
        Triangles += mesh.TriangleCount;
        Recording?.Add(Record(DrawnShader.Baked, 0, mesh, Matrix4x4.Identity, EColor.White, texture, emissive));
    }

    /// <summary>Which of the lit shader's programs a recorded draw used.</summary>
    public enum DrawnShader { PerPixel, VertexLitWorld, Baked }

    /// <summary>
    /// One draw as it went to the GPU, for benchmarks that redraw the same frame without the engine: the program
    /// and the lights it was given, the mesh's triangles (raylib's CPU copy, indices in OpenGL's order), placement,
    /// colour, surface pattern and glow.
    /// </summary>
    public sealed record RecordedDraw(DrawnShader Shader, PointLightData[] Lights, Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords,
        uint[] Colors, ushort[] Indices, Matrix4x4 World, EColor Color, string Surface, EColor Emissive);

    /// <summary>While set, every draw is appended here (a copy of its mesh: slow, for one captured frame).</summary>
    public List<RecordedDraw>? Recording { get; set; }

    readonly Dictionary<uint, string> surfaceOfTexture = new();

    RecordedDraw Record(DrawnShader shader, int lights, Mesh mesh, Matrix4x4 world, EColor color, Raylib_cs.Texture2D? texture, EColor emissive)
    {
        var used = new PointLightData[lights];
        for (int i = 0; i < lights; i++) used[i] = frameLights[chosen[i]];
        int n = mesh.VertexCount, k = mesh.TriangleCount * 3;
        var colors = mesh.Colors == null ? Enumerable.Repeat(0xFFFFFFFFu, n).ToArray() : new ReadOnlySpan<uint>(mesh.Colors, n).ToArray();
        string surface = texture is { } t && surfaceOfTexture.TryGetValue(t.Id, out var name) ? name : "";
        return new RecordedDraw(shader, used, new ReadOnlySpan<Vector3>(mesh.Vertices, n).ToArray(), new ReadOnlySpan<Vector3>(mesh.Normals, n).ToArray(),
            new ReadOnlySpan<Vector2>(mesh.TexCoords, n).ToArray(), colors, new ReadOnlySpan<ushort>(mesh.Indices, k).ToArray(), world, color, surface, emissive);
    }

    /// <summary>Draws one primitive shape placed by <paramref name="world"/> (row-vector convention).</summary>
    public void DrawPrimitive(PrimitiveShape shape, Matrix4x4 world, EColor color, Raylib_cs.Texture2D? texture = null, EColor emissive = default)
        => Draw(false, primitives[(int)shape], world, world.Translation, Frustum.BoundingRadius(shape, world), color, texture, emissive);

    readonly Dictionary<MeshData, Mesh> custom = new(ReferenceEqualityComparer.Instance);

    /// <summary>Draws a mesh of the host's own (uploaded once), placed by <paramref name="world"/>; <paramref name="radius"/> bounds it for lighting.</summary>
    public void DrawCustom(MeshData data, Matrix4x4 world, float radius, EColor color)
    {
        if (!custom.TryGetValue(data, out var mesh)) custom[data] = mesh = GpuMesh.Upload(data);
        Draw(false, mesh, world, world.Translation, radius, color, null, default);
    }

    void Draw(bool worldSpace, Mesh mesh, Matrix4x4 world, Vector3 centre, float radius, EColor color, Raylib_cs.Texture2D? texture, EColor emissive,
        LitFeatures? only = null)
    {
        int lights = ChooseLights(centre, radius);
        var p = Program(worldSpace, lights, only ?? frameFeatures);
        SetFrame(p);
        SetLights(p, lights);
        LightEvaluations += lights;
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
        Recording?.Add(Record(worldSpace ? DrawnShader.VertexLitWorld : DrawnShader.PerPixel, lights, mesh, world, color, texture, emissive));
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
        foreach (var m in custom.Values) Raylib.UnloadMesh(m);
        custom.Clear();
        Textures.Dispose();
        Raylib.UnloadTexture(white);
        foreach (var p in programs) if (p != null) Raylib.UnloadShader(p.Shader);
        foreach (var p in bakedPrograms) if (p != null) Raylib.UnloadShader(p.Shader);
        UnloadSurfaces();
    }
}
