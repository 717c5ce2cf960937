using System.Diagnostics;
using System.Numerics;
using HushHouse.Desktop.Rendering;
using HushHouse.Engine;
using Raylib_cs;
using EColor = HushHouse.Engine.Color;

namespace HushHouse.Bench.Render;

/// <summary>
/// The limit to compare against: the captured frame's triangles merged into one mesh per material (split only
/// at the 16-bit index limit), drawn with raylib's own material, no scene walk, no lighting uniforms.
/// </summary>
static class BareProgram
{
    public static void Save(string path, RenderView view, List<SceneRenderer.DrawnPiece> pieces)
    {
        using var w = new BinaryWriter(File.Create(path));
        void V(Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
        V(view.CameraPosition);
        w.Write(view.CameraRotation.X); w.Write(view.CameraRotation.Y); w.Write(view.CameraRotation.Z); w.Write(view.CameraRotation.W);
        w.Write(view.FieldOfView); w.Write(view.Near); w.Write(view.Far);
        w.Write(pieces.Count);
        foreach (var p in pieces)
        {
            // the piece's triangles, already placed in the world
            w.Write(p.Mesh.VertexCount);
            foreach (var v in p.Mesh.Positions) V(Vector3.Transform(v, p.World));
            w.Write(p.Mesh.Indices.Count);
            foreach (var i in p.Mesh.Indices) w.Write(i);
            w.Write(p.Color.R); w.Write(p.Color.G); w.Write(p.Color.B); w.Write(p.Color.A);
            w.Write(p.Texture?.Name ?? ""); w.Write(p.Emissive.R); w.Write(p.Emissive.G); w.Write(p.Emissive.B);
        }
    }

    /// <summary>Prints the result line: milliseconds per frame, draw calls, materials, triangles.</summary>
    public static int Run(string path, int frames, int warmup)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        Vector3 V() => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var view = new RenderView { CameraPosition = V() };
        view.CameraRotation = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        view.FieldOfView = r.ReadSingle(); view.Near = r.ReadSingle(); view.Far = r.ReadSingle();
        int n = r.ReadInt32();
        var items = new List<(MeshInstance Instance, (EColor, string, EColor) Key)>();
        for (int i = 0; i < n; i++)
        {
            var mesh = new MeshData();
            int vc = r.ReadInt32();
            for (int k = 0; k < vc; k++) mesh.AddVertex(V(), Vector3.UnitY, Vector2.Zero);
            int ic = r.ReadInt32();
            for (int k = 0; k < ic; k++) mesh.Indices.Add(r.ReadUInt16());
            var world = Matrix4x4.Identity;
            var colour = new EColor(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var tex = r.ReadString();
            var emissive = new EColor(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            items.Add((new MeshInstance(mesh, world, 0xFFFFFFFF), (colour, tex, emissive)));
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1280, 720, "bare raylib");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(0);
        var meshes = new List<(Mesh Mesh, Raylib_cs.Color Color)>();
        var groups = items.GroupBy(i => i.Key).ToList();
        foreach (var g in groups)
            foreach (var m in MeshMerger.Merge(g.Select(i => i.Instance).ToList()))
                meshes.Add((GpuMesh.Upload(m), Renderer3D.ToRaylibColor(g.Key.Item1)));
        var material = Raylib.LoadMaterialDefault();
        var projection = Renderer3D.ToRaylib(view.ProjectionMatrix(1280f / 720f));
        var viewMatrix = Renderer3D.ToRaylib(view.ViewMatrix());
        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(viewMatrix);
            Rlgl.EnableDepthTest();
            foreach (var (mesh, colour) in meshes)
            {
                unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = colour; }
                Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        for (int i = 0; i < warmup; i++) Frame();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame();
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        int tris = meshes.Sum(m => m.Mesh.TriangleCount);
        BenchProcess.Result(("ms", ms), ("draws", meshes.Count), ("materials", groups.Count), ("triangles", tris));
        Raylib.CloseWindow();
        return 0;
    }
}
