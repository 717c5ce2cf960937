/*
 * Saves a captured frame to a binary file and replays it in a plain raylib window to time it. Save
 * writes the view, its light and the draws with their vertices already in world space; Read takes
 * them back in the same order and merges draws of equal state into groups. Run turns the groups
 * into meshes and materials, warms up, then either times once or answers timing requests. The
 * capture held by Run is shared by its local functions, so a reload must replace it before
 * rebuilding. Window creation has to come before textures, shaders or meshes, which need its
 * graphics context.
 */
using System.Diagnostics;
using System.Numerics;
using HushHouse.Desktop.Rendering;
using Raylib_cs;
using EColor = HushHouse.Engine.Color;

namespace HushHouse.Bench.Render;

/// <summary>
/// The program to compare against: the captured frame's draws redrawn with the same shader programs, lights,
/// surface patterns and uniforms, but merged into as few meshes as the shaders allow (one per program, light set,
/// pattern, colour and glow, split only at the 16-bit index limit), with no scene, engine, game or UI.
/// </summary>
static class BareProgram
{
    /// <summary>What the frame's shaders share: the view and its light.</summary>
    public sealed record FrameLook(Vector3 CameraPosition, Quaternion CameraRotation, float FieldOfView, float Near, float Far, EColor Clear,
        EColor Ambient, Vector3 SunDirection, Vector3 SunColor, EColor FogColor, float FogDensity);

    /// <summary>
    /// The format has no field names or version, so a change in order or type here needs the same
    /// change in Read.
    /// </summary>
    public static void Save(string path, RenderView view, List<Renderer3D.RecordedDraw> draws)
    {
        using var w = new BinaryWriter(File.Create(path));
        void V(Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
        void C(EColor c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
        V(view.CameraPosition);
        w.Write(view.CameraRotation.X); w.Write(view.CameraRotation.Y); w.Write(view.CameraRotation.Z); w.Write(view.CameraRotation.W);
        w.Write(view.FieldOfView); w.Write(view.Near); w.Write(view.Far);
        C(view.ClearColor); C(view.Ambient);
        // Normalising a zero vector would give NaN, so a view without a sun direction gets
        // straight down.
        V(view.SunDirection == Vector3.Zero ? -Vector3.UnitY : Vector3.Normalize(view.SunDirection)); V(view.SunColor);
        C(view.FogColor); w.Write(view.FogDensity);
        w.Write(draws.Count);
        foreach (var d in draws)
        {
            w.Write((int)d.Shader);
            w.Write(d.Lights.Length);
            foreach (var l in d.Lights) { V(l.Position); V(l.Color); w.Write(l.Range); }
            // the triangles placed in the world: the bare program draws everything with an identity model matrix
            Matrix4x4 normalMatrix = Matrix4x4.Invert(d.World, out var inv) ? Matrix4x4.Transpose(inv) : d.World;
            w.Write(d.Positions.Length);
            for (int i = 0; i < d.Positions.Length; i++)
            {
                V(Vector3.Transform(d.Positions[i], d.World));
                // The inverse transpose keeps normals at right angles to stretched surfaces. With
                // a scale of (2,1,1), the normal (0.707,0.707,0) becomes (0.354,0.707,0), then
                // (0.447,0.894,0) once normalised. A world matrix that can't be inverted is used
                // as it is.
                var n = Vector3.TransformNormal(d.Normals[i], normalMatrix);
                // A normal shorter than about 1e-10 has no usable direction, and up takes its
                // place to avoid dividing by almost nothing.
                V(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                w.Write(d.TexCoords[i].X); w.Write(d.TexCoords[i].Y);
                w.Write(d.Colors[i]);
            }
            w.Write(d.Indices.Length);
            // The overload follows the element type, which has to stay 16 bits wide to match
            // ReadUInt16 in Read.
            foreach (var i in d.Indices) w.Write(i);
            C(d.Color); w.Write(d.Surface); C(d.Emissive);
        }
    }

    /// <summary>
    /// One mesh to be: the state its merged draws have in common, and their geometry joined end to
    /// end.
    /// </summary>
    sealed class Group
    {
        public Renderer3D.DrawnShader Shader;
        public PointLightData[] Lights = Array.Empty<PointLightData>();
        public string Surface = "";
        public EColor Color, Emissive;
        public readonly List<(Vector3 P, Vector3 N, Vector2 T, uint C)> Vertices = new();
        /// <summary>
        /// Counted from the group's first vertex, not from the start of the draw they came from.
        /// </summary>
        public readonly List<int> Indices = new();
    }

    /// <summary>A captured frame as read back: the view, its light and the draws merged into groups.</summary>
    sealed class Captured
    {
        public RenderView View = new();
        public EColor Clear, Ambient, FogColor;
        public Vector3 SunDir, SunColor;
        public float FogDensity;
        /// <summary>
        /// Counts distinct states, so it can be lower than the number of groups when one state had
        /// to be split.
        /// </summary>
        public int Materials;
        /// <summary>
        /// Keeps groups in the order their first draw was captured, which is the order they are
        /// drawn in.
        /// </summary>
        public readonly List<Group> Order = new();
    }

    /// <summary>
    /// Relies on C# evaluating arguments left to right: each nested read moves the stream on, so
    /// reordering them would mix up the fields.
    /// </summary>
    static Captured Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        Vector3 V() => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        EColor C() => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var c = new Captured();
        var view = c.View;
        view.CameraPosition = V();
        view.CameraRotation = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        view.FieldOfView = r.ReadSingle(); view.Near = r.ReadSingle(); view.Far = r.ReadSingle();
        c.Clear = C(); c.Ambient = C(); c.SunDir = V(); c.SunColor = V(); c.FogColor = C(); c.FogDensity = r.ReadSingle();
        int n = r.ReadInt32();
        var groups = new Dictionary<string, List<Group>>(StringComparer.Ordinal);
        var order = c.Order;
        for (int i = 0; i < n; i++)
        {
            var shader = (Renderer3D.DrawnShader)r.ReadInt32();
            var lights = new PointLightData[r.ReadInt32()];
            for (int k = 0; k < lights.Length; k++) lights[k] = new PointLightData(V(), V(), r.ReadSingle());
            var verts = new (Vector3, Vector3, Vector2, uint)[r.ReadInt32()];
            for (int k = 0; k < verts.Length; k++) verts[k] = (V(), V(), new Vector2(r.ReadSingle(), r.ReadSingle()), r.ReadUInt32());
            var idx = new ushort[r.ReadInt32()];
            for (int k = 0; k < idx.Length; k++) idx[k] = r.ReadUInt16();
            var colour = C(); var surface = r.ReadString(); var emissive = C();
            // Draws merge only when these parts give the same text. Lights are joined in stored
            // order, so that order is part of the key.
            string key = $"{shader}|{string.Join(";", lights)}|{surface}|{colour}|{emissive}";
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<Group>();
            // only the vertices the indices reach (a refilled mesh's buffers may hold more)
            int used = idx.Length == 0 ? 0 : idx.Max() + 1;
            // Only the newest group of this state is tried. If it holds 60,000 vertices and the
            // draw reaches 10,000 more, the sum is past what 16-bit indices can address, and a new
            // group starts.
            var g = list.Count > 0 && list[^1].Vertices.Count + used <= MeshData.MaxVertices ? list[^1] : null;
            if (g is null)
            {
                g = new Group { Shader = shader, Lights = lights, Surface = surface, Color = colour, Emissive = emissive };
                list.Add(g);
                order.Add(g);
            }
            // Taken before the draw's vertices are added: with 100 already in the group, the
            // draw's index 3 becomes 103.
            int baseIndex = g.Vertices.Count;
            for (int k = 0; k < used; k++) g.Vertices.Add(verts[k]);
            foreach (var x in idx) g.Indices.Add(baseIndex + x);
        }
        c.Materials = groups.Count;
        return c;
    }

    /// <summary>
    /// Prints the result line: milliseconds per frame, draw calls, groups, triangles. Served, it times the rounds
    /// asked for on its input instead (see <see cref="BenchProcess.Serve"/>), and "reload" reads the capture again
    /// (the game saves the frame it is about to time there before each round).
    /// </summary>
    public static int Run(string path, int frames, int warmup, bool serve = false)
    {
        var cap = Read(path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1280, 720, "bare raylib");
        // Without a window nothing can be timed, so it leaves before printing a result line.
        if (!Raylib.IsWindowReady()) return 1;
        // Zero lifts the frame rate cap, which would otherwise add waiting to the measured time.
        Raylib.SetTargetFPS(0);
        // Stands for "no pattern": sampling white leaves the colour it is multiplied with
        // unchanged.
        var white = Raylib.LoadTextureFromImage(Raylib.GenImageColor(1, 1, Raylib_cs.Color.White));
        var textures = new Dictionary<string, Raylib_cs.Texture2D>(StringComparer.Ordinal);
        // Keyed by light count too, because the count goes into the generated shader source.
        // Entries outlive a reload, so known programs aren't compiled again.
        var programs = new Dictionary<(Renderer3D.DrawnShader, int), Shader>();
        var draws = new List<(Mesh Mesh, Raylib_cs.Material Material, Group Group, Uniforms U)>();
        Matrix4x4 projection = default, viewMatrix = default;
        // Replaces the uploaded draws with those of the current capture. The first call finds the
        // list empty; later ones must free the old meshes first, or each reload would leak them.
        void Build()
        {
            foreach (var (mesh, material, _, _) in draws)
            {
                Raylib.UnloadMesh(mesh);
                // the maps only: the shader and textures are shared and kept
                unsafe { Raylib.MemFree(material.Maps); }
            }
            draws.Clear();
            foreach (var g in cap.Order)
            {
                // A group without indices draws nothing, so it is left out of the draw count as
                // well.
                if (g.Indices.Count == 0) continue;
                var key = (g.Shader, g.Lights.Length);
                if (!programs.TryGetValue(key, out var shader)) programs[key] = shader = Compile(g.Shader, g.Lights.Length);
                var material = Raylib.LoadMaterialDefault();
                unsafe
                {
                    material.Shader = shader;
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = Texture(g.Surface, textures, white);
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = Renderer3D.ToRaylibColor(g.Color);
                }
                draws.Add((Upload(g), material, g, new Uniforms(shader, g)));
            }
            // The aspect ratio must match the window size given to InitWindow.
            projection = Renderer3D.ToRaylib(cap.View.ProjectionMatrix(1280f / 720f));
            viewMatrix = Renderer3D.ToRaylib(cap.View.ViewMatrix());
        }
        Build();
        // Loads the captured matrices by hand in place of BeginMode3D.
        void Frame()
        {
            var view = cap.View;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Renderer3D.ToRaylibColor(cap.Clear with { A = 1 }));
            // Flushes anything still batched, so it is drawn with the old matrices and not the
            // ones set next.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            // EndMode3D pops this projection matrix, so the two must stay paired.
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(viewMatrix);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            foreach (var (mesh, material, g, u) in draws)
            {
                // the uniforms each draw of the game sets
                var sh = material.Shader;
                Raylib.SetShaderValue(sh, u.Ambient, Renderer3D.ToVec3(cap.Ambient), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(sh, u.SunDir, cap.SunDir, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(sh, u.SunColor, cap.SunColor, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(sh, u.ViewPos, view.CameraPosition, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(sh, u.FogColor, Renderer3D.ToVec3(cap.FogColor), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(sh, u.FogDensity, Math.Max(0f, cap.FogDensity), ShaderUniformDataType.Float);
                Raylib.SetShaderValue(sh, u.Emissive, Renderer3D.ToVec3(g.Emissive), ShaderUniformDataType.Vec3);
                // A program built for no lights has no light arrays to fill.
                if (g.Lights.Length > 0)
                {
                    Raylib.SetShaderValueV(sh, u.PointPos, u.Positions, ShaderUniformDataType.Vec3, g.Lights.Length);
                    Raylib.SetShaderValueV(sh, u.PointColor, u.Colors, ShaderUniformDataType.Vec3, g.Lights.Length);
                    Raylib.SetShaderValueV(sh, u.PointRange, u.Ranges, ShaderUniformDataType.Float, g.Lights.Length);
                }
                // The saved vertices are already in world space, so a real model matrix would
                // place them twice.
                Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        for (int i = 0; i < warmup; i++) Frame();
        // Gives the mean, not the median: 600 frames in 1,200 ms return 2. The count must be above
        // zero.
        double Time(int count)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < count; i++) Frame();
            return sw.Elapsed.TotalMilliseconds / count;
        }
        // Stays NaN in a served run, where the times have already been returned round by round.
        double ms = double.NaN;
        if (serve)
        {
            // the same pause and settling as the game's served rounds
            BenchProcess.Serve((word, n) =>
            {
                switch (word)
                {
                    case "sample":
                        // Untimed frames let the program settle after waiting for the request, so
                        // the pause doesn't count in the sample.
                        for (int i = 0; i < SceneBench.SettleFrames; i++) Frame();
                        return new[] { ("ms", Time(n)) };
                    case "reload":
                        // the game's frame as it is now, warmed up as the first was (untimed)
                        cap = Read(path);
                        // Build and Frame read the shared variable, so they see the capture just
                        // assigned above.
                        Build();
                        for (int i = 0; i < warmup; i++) Frame();
                        return new[] { ("draws", (double)draws.Count) };
                    default:
                        return null;
                }
            });
        }
        else
        {
            ms = Time(frames);
        }
        // After reloads, the totals describe the latest capture, since Build emptied the list.
        int tris = draws.Sum(d => d.Mesh.TriangleCount);
        BenchProcess.Result(("ms", ms), ("draws", draws.Count), ("materials", cap.Materials), ("triangles", tris));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A draw's uniform locations and light arrays, looked up once.</summary>
    sealed class Uniforms
    {
        /// <summary>
        /// A location is -1 when the program lacks that uniform, and raylib then ignores the value
        /// set.
        /// </summary>
        public readonly int Ambient, SunDir, SunColor, ViewPos, FogColor, FogDensity, Emissive, PointPos, PointColor, PointRange;
        public readonly Vector3[] Positions, Colors;
        public readonly float[] Ranges;

        public Uniforms(Shader sh, Group g)
        {
            int L(string name) => Raylib.GetShaderLocation(sh, name);
            Ambient = L("ambientColor"); SunDir = L("sunDirection"); SunColor = L("sunColor"); ViewPos = L("viewPosition");
            FogColor = L("fogColor"); FogDensity = L("fogDensity"); Emissive = L("emissive");
            // The first element's location is enough to upload the whole array in one call.
            PointPos = L("pointPosition[0]"); PointColor = L("pointColor[0]"); PointRange = L("pointRange[0]");
            // Split into plain arrays once, because the uniform calls take one array per property
            // and the frame loop shouldn't allocate.
            Positions = g.Lights.Select(l => l.Position).ToArray();
            Colors = g.Lights.Select(l => l.Color).ToArray();
            Ranges = g.Lights.Select(l => l.Range).ToArray();
        }
    }

    static Shader Compile(Renderer3D.DrawnShader shader, int lights)
    {
        var s = shader switch
        {
            Renderer3D.DrawnShader.Baked => Raylib.LoadShaderFromMemory(LitShaderSource.VertexBakedWorld, LitShaderSource.FragmentVertexLit),
            Renderer3D.DrawnShader.VertexLitWorld => Raylib.LoadShaderFromMemory(LitShaderSource.VertexLitWorld(lights), LitShaderSource.FragmentVertexLit),
            _ => Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.FragmentFor(lights)),
        };
        unsafe
        {
            // DrawMesh finds the matrices to upload through these slots.
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(s, "matModel");
            s.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(s, "matNormal");
        }
        return s;
    }

    /// <summary>The surface pattern's texture, made as the game's renderer makes it (256 pixels, mipmaps, repeat).</summary>
    static unsafe Raylib_cs.Texture2D Texture(string surface, Dictionary<string, Raylib_cs.Texture2D> made, Raylib_cs.Texture2D white)
    {
        if (surface.Length == 0) return white;
        if (made.TryGetValue(surface, out var t)) return t;
        const int size = 256;
        var pixels = SurfacePatterns.Generate(surface, size);
        // An unknown pattern is remembered as white, so it isn't generated again for the next
        // group.
        if (pixels is null) return made[surface] = white;
        // Pins the managed array, since the image holds only a raw pointer to it during the
        // upload.
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        // Mipmaps must exist before trilinear filtering is chosen, as it blends between their
        // levels.
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        return made[surface] = t;
    }

    /// <summary>The group as one mesh; its indices are already in OpenGL's order (taken from the game's buffers).</summary>
    static unsafe Mesh Upload(Group g)
    {
        var mesh = new Mesh(g.Vertices.Count, g.Indices.Count / 3);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocColors(); mesh.AllocIndices();
        // These are views over the mesh's native buffers, so they can be taken only after the
        // allocations above.
        var v = mesh.VerticesAs<Vector3>(); var nn = mesh.NormalsAs<Vector3>(); var t = mesh.TexCoordsAs<Vector2>(); var c = mesh.ColorsAs<uint>(); var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < g.Vertices.Count; i++) (v[i], nn[i], t[i], c[i]) = g.Vertices[i];
        // The cast loses nothing because Read closes a group before it passes the vertex limit.
        for (int i = 0; i < g.Indices.Count; i++) idx[i] = (ushort)g.Indices[i];
        // Passed by reference because the upload stores the buffer ids in the struct, which must
        // happen before it is returned. False asks for static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
