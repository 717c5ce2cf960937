/*
 * Draws debug shapes into the 3D view and a panel of figures over the picture. Draw3D issues
 * world-space lines, so it has to run inside a 3D camera pass, while Draw places its panel in
 * window pixels and belongs after that pass. Neither method looks at Visible; the caller decides
 * whether to call them, and the Visible setter only switches the collecting of DebugDraw lines.
 * Held works as a one-frame message: set it before Draw, which shows it and lowers it again.
 */
using System.Numerics;
using HushHouse.Desktop.Rendering;
using HushHouse.Desktop.Text;
using HushHouse.Engine;
using Raylib_cs;

namespace HushHouse.Desktop.Window;

/// <summary>
/// The level designers' overlay (F1): physics volumes, the navigation mesh, agents' paths and destinations,
/// the tagged points (goals, hiding places, vents, cut-scene points), the game's debug lines (eye rays),
/// and the frame time.
/// </summary>
public sealed class DebugOverlay
{
    readonly FontLibrary fonts;
    readonly List<NavDebugQuad> quads = new();
    /// <summary>
    /// The mesh that quads was taken from. Draw3D compares it by reference, so the quads are
    /// fetched again only when another mesh object becomes active.
    /// </summary>
    NavMeshData? quadsOf;
    /// <summary>
    /// A ring of the latest 120 frame times; frameIndex counts the Draw calls and is reduced to a
    /// slot only on writing.
    /// </summary>
    readonly double[] frameTimes = new double[120];
    int frameIndex;

    bool visible;
    public bool Visible
    {
        get => visible;
        // Switching off also drops the lines collected so far, so they don't reappear when the
        // overlay is shown again.
        set { visible = value; DebugDraw.Enabled = value; if (!value) DebugDraw.Clear(); }
    }

    /// <summary>Set by the host on frames where the game is held (options panel, focus pause).</summary>
    public bool Held { get; set; }

    public DebugOverlay(FontLibrary fonts) => this.fonts = fonts;

    /// <summary>The 3D part, drawn inside the scene's 3D pass.</summary>
    public void Draw3D()
    {
        // With the depth test off, walls in front don't hide the lines.
        Rlgl.DisableDepthTest();
        foreach (var c in Physics.Colliders)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var colour = c.IsTrigger ? new Raylib_cs.Color(255, 200, 40, 255) : new Raylib_cs.Color(60, 255, 90, 255);
            DrawCollider(c, colour);
        }
        if (NavMesh.Active is { } nav)
        {
            if (!ReferenceEquals(nav, quadsOf)) { quads.Clear(); nav.GetDebugQuads(quads); quadsOf = nav; }
            var navColour = new Raylib_cs.Color(60, 140, 255, 160);
            foreach (var q in quads)
            {
                var lift = new Vector3(0, 0.03f, 0);
                Raylib.DrawLine3D(q.A + lift, q.B + lift, navColour);
                Raylib.DrawLine3D(q.B + lift, q.C + lift, navColour);
                Raylib.DrawLine3D(q.C + lift, q.D + lift, navColour);
                Raylib.DrawLine3D(q.D + lift, q.A + lift, navColour);
            }
        }
        if (EngineRuntime.Current?.GetSystem<NavigationSystem>() is { } navigation)
        {
            foreach (var agent in navigation.Agents)
            {
                if (agent.IsDestroyed || !agent.IsActiveAndEnabled) continue;
                var corners = agent.Path.Corners;
                // The path starts at the agent's present position, so with no corners only the
                // destination sphere appears.
                var prev = agent.Transform.Position;
                foreach (var c in corners)
                {
                    Raylib.DrawLine3D(prev + Vector3.UnitY * 0.1f, c + Vector3.UnitY * 0.1f, Raylib_cs.Color.Magenta);
                    prev = c;
                }
                Raylib.DrawSphereWires(agent.Destination, 0.15f, 4, 6, Raylib_cs.Color.Magenta);
            }
        }
        if (EngineRuntime.Current is { } rt)
        {
            MarkPoints(rt.ActiveScene);
            MarkPoints(rt.PersistentScene);
        }
        foreach (var line in DebugDraw.Current()) Raylib.DrawLine3D(line.From, line.To, Renderer3D.ToRaylibColor(line.Color));
        // raylib batches lines, so they must be flushed while the depth test is still off;
        // otherwise they would be drawn with it on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>Marker colours of the level designers' point objects, by tag.</summary>
    static readonly (string Tag, Raylib_cs.Color Colour)[] pointTags =
    {
        ("Destination", new Raylib_cs.Color(255, 80, 80, 255)),
        ("HiddenPoint", new Raylib_cs.Color(80, 200, 255, 255)),
        ("AirVentPoint", new Raylib_cs.Color(200, 200, 200, 255)),
        ("CutScenePoint", new Raylib_cs.Color(255, 160, 40, 255)),
    };

    static void MarkPoints(Scene scene)
    {
        foreach (var root in scene.RootObjects) Mark(root);
    }

    static void Mark(GameObject go)
    {
        // Returning here skips the whole subtree, which is why testing ActiveSelf is enough for
        // children of an inactive parent.
        if (go.IsDestroyed || !go.ActiveSelf) return;
        foreach (var (tag, colour) in pointTags)
        {
            if (go.CompareTag(tag))
            {
                var p = go.Transform.Position;
                Raylib.DrawSphereWires(p, 0.2f, 4, 6, colour);
                Raylib.DrawLine3D(p, p + new Vector3(0, 1.2f, 0), colour);
            }
        }

        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Mark(t.GetChild(i).GameObject);
    }

    static void DrawCollider(Collider c, Raylib_cs.Color colour)
    {
        var centre = c.WorldCenter;
        var rot = c.WorldRotation;
        switch (c)
        {
            case BoxCollider box:
                var h = box.WorldHalfExtents;
                Span<Vector3> p = stackalloc Vector3[8];
                // Bits 0, 1 and 2 of i choose the sign on X, Y and Z: corner 5 (binary 101) is +X,
                // -Y, +Z.
                for (int i = 0; i < 8; i++)
                    p[i] = centre + Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), rot);
                // Each pair differs in exactly one bit, so it runs along one axis, four edges per
                // axis: 5 and 7 differ in bit 1, an edge along Y.
                ReadOnlySpan<(int, int)> edges = stackalloc (int, int)[] { (0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7) };
                foreach (var (a, b) in edges) Raylib.DrawLine3D(p[a], p[b], colour);
                break;
            case SphereCollider sphere:
                var s = c.Transform.LossyScale;
                // The largest absolute scale sets the radius: 0.5 under scale (1, -3, 2) gives
                // 1.5.
                Raylib.DrawSphereWires(centre, sphere.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))), 6, 8, colour);
                break;
            case CapsuleCollider capsule:
                var up = Vector3.Transform(Vector3.UnitY, rot);
                // Distance from the centre to each cap's centre: height 2 and radius 0.5 at scale
                // 1 give 0.5. A height of at most twice the radius gives 0, leaving a sphere.
                float half = MathF.Max(0, capsule.Height / 2 - capsule.Radius) * MathF.Abs(c.Transform.LossyScale.Y);
                Raylib.DrawCapsuleWires(centre - up * half, centre + up * half, capsule.Radius * MathF.Abs(c.Transform.LossyScale.X), 8, 3, colour);
                break;
        }
    }

    /// <summary>The text part, over everything.</summary>
    public void Draw(EngineRuntime runtime, SceneRenderer scene, CanvasViewport viewport, double frameMs)
    {
        frameTimes[frameIndex++ % frameTimes.Length] = frameMs;
        // Until the ring is full only the written slots count, so unused zeros don't lower the
        // average.
        int n = Math.Min(frameIndex, frameTimes.Length);
        double sum = 0, worst = 0;
        for (int i = 0; i < n; i++) { sum += frameTimes[i]; worst = Math.Max(worst, frameTimes[i]); }
        var r = scene.Renderer;
        string text =
            $"frame {frameMs:F1} ms  (avg {sum / Math.Max(n, 1):F1}, worst {worst:F1})  {Raylib.GetFPS()} fps\n" +
            $"{r.DrawCalls} draws  {r.Triangles / 1000.0:F1}k triangles  {scene.StaticChunksDrawn}/{scene.StaticChunks} static chunks ({scene.StaticRebuilds} builds)\n" +
            $"scene {runtime.ActiveScene.Name}  time scale {Time.TimeScale:0.#######}  colliders {Physics.Colliders.Count}" +
            (Held ? "  (game held)" : "") + "\n" +
            "F1 overlay  F10 options  F11 fullscreen  F12 screenshot";
        // Cleared only after the text is built, so the host must set it again for every held
        // frame.
        Held = false;
        float size = MathF.Max(12, 15 * viewport.Scale);
        var pos = new Vector2(viewport.X + 8, viewport.Y + 8);
        // Measured first because the backing rectangle needs the text's size and must be drawn
        // beneath it, with a 4-pixel margin.
        var m = fonts.Measure(text, size);
        Raylib.DrawRectangle((int)pos.X - 4, (int)pos.Y - 4, (int)m.X + 8, (int)m.Y + 8, new Raylib_cs.Color(0, 0, 0, 170));
        fonts.Draw(text, pos, size, new Raylib_cs.Color(230, 255, 230, 255));
    }
}
