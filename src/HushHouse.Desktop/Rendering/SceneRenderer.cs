using System.Numerics;
using HushHouse.Desktop.Window;
using HushHouse.Engine;
using Raylib_cs;
using EColor = HushHouse.Engine.Color;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// Draws the engine's loaded scenes: the drawing camera, its lights, static geometry merged into chunks,
/// moving mesh renderers one by one, and humanoid characters posed by their animators.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    readonly Renderer3D renderer;
    readonly RenderView view = new();
    readonly List<MeshRenderer> statics = new();
    // a static piece's look: its material object and that material's change count (either changing re-bakes)
    readonly List<(HushHouse.Engine.Material, int, PrimitiveShape)> staticVersions = new();
    readonly List<MeshRenderer> previousStatics = new();
    readonly List<(HushHouse.Engine.Material, int, PrimitiveShape)> previousVersions = new();
    readonly List<MeshRenderer> dynamics = new();
    readonly List<MeshRenderer> transparent = new();
    readonly List<HumanoidRenderer> humanoids = new();
    readonly List<PointLightData> points = new();
    readonly List<RigPart> parts = new();
    readonly Dictionary<HumanoidRenderer, CharacterMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly record struct Looks(EColor Skin, EColor Hair, EColor Shirt, EColor Trousers, EColor Shoes);
    readonly Dictionary<HumanoidRenderer, (HumanoidBuild Source, Looks Overrides, HumanoidBuild Build, HumanoidSkeleton Skeleton)> builds = new(ReferenceEqualityComparer.Instance);
    StaticGeometry? geometry;
    Frustum frustum;
    // the rooms of the house and the openings between them, as placed in the scenes: what the camera cannot see
    // into is not drawn
    readonly List<CellVisibility.Box> cellBoxes = new(), portalBoxes = new();
    readonly List<CellVisibility.Box> previousCells = new(), previousPortals = new();
    CellVisibility? visibility;
    /// <summary>The rooms seen in the last frame (null in a scene without cells).</summary>
    public CellVisibility? Visibility => visibility;
    readonly List<MeshRenderer> drawnDynamics = new();
    readonly DynamicBatches batches = new();
    // see-through pieces (the footprint trail, a glow) merged the same way, drawn after everything opaque: a trail
    // of prints one draw per cell and look instead of one per print
    readonly DynamicBatches seeThrough = new();
    readonly List<HumanoidRenderer> gone = new();
    Light? sun;
    float sunStrength;

    // baked light of the static house: lamps are switched by their objects, so their state is part of the look
    BakedLight? bake;
    bool bakeLoaded;
    readonly Dictionary<Light, int> lampIndex = new(ReferenceEqualityComparer.Instance);
    Vector3[] lampState = Array.Empty<Vector3>();
    Vector3[] previousLampState = Array.Empty<Vector3>();
    Vector3 bakedAmbient = new(-1), bakedMoon = new(-1);

    /// <summary>The baked light used for the static house; by default read from the assets' lighting folder on first draw.</summary>
    public BakedLight? Bake
    {
        get => bake;
        set { bake = value; bakeLoaded = true; lampIndex.Clear(); geometryStale = true; }
    }
    bool geometryStale;
    /// <summary>Static pieces drawn with baked light in the last rebuild.</summary>
    public int BakedPieces { get; private set; }

    /// <summary>Overrides every camera's field of view (the players' option); null keeps the scene's.</summary>
    public float? FieldOfViewOverride { get; set; }
    /// <summary>Drawn inside the 3D pass after the scene (the debug overlay's lines).</summary>
    public Action? AfterScene { get; set; }
    public RenderView LastView => view;
    public Renderer3D Renderer => renderer;
    public int StaticChunks => geometry?.ChunkCount ?? 0;
    public int StaticChunksDrawn => geometry?.ChunksDrawn ?? 0;
    public int StaticRebuilds { get; private set; }
    /// <summary>Chunk meshes baked so far (one per chunk per change).</summary>
    public int StaticChunkBakes => bakesBefore + (geometry?.Rebuilds ?? 0);
    int bakesBefore;
    public IReadOnlyList<HumanoidRenderer> Humanoids => humanoids;

    /// <summary>The last frame's main-pass draws by what issued them (for the bench and the debug overlay).</summary>
    public readonly record struct DrawsByKind(int Statics, int Batches, int Overflow, int Characters, int Transparent, int After)
    {
        public override string ToString() => $"statics {Statics} batches {Batches} overflow {Overflow} characters {Characters} transparent {Transparent} after {After}";
    }

    public DrawsByKind LastDraws { get; private set; }

    public SceneRenderer(Renderer3D renderer) => this.renderer = renderer;

    /// <summary>The characters cast real-time shadows from the lamp that lights them most (the high quality preset).</summary>
    public bool Shadows
    {
        get => shadowsOn;
        set
        {
            shadowsOn = value;
            if (value && shadowMap is null && !shadowsFailed)
            {
                try
                {
                    shadowMap = new ShadowMap();
                    renderer.CompileFeatures(LitFeatures.SeeThrough | LitFeatures.Shadow);
                }
                catch (InvalidOperationException e)
                {
                    shadowsFailed = true;
                    shadowMap?.Dispose();
                    shadowMap = null;
                    HushHouse.Engine.Log.Warning($"no real-time shadows: {e.Message}");
                }
            }
        }
    }
    bool shadowsOn, shadowsFailed;
    ShadowMap? shadowMap;
    /// <summary>The framebuffer <see cref="Draw"/> draws into (0: the window); the shadow pass binds it again after.</summary>
    public uint TargetFramebuffer { get; set; }
    /// <summary>Draw calls of the last frame's shadow pass.</summary>
    public int ShadowDrawCalls => shadowMap is { Active: true } m ? m.DrawCalls : 0;

    readonly List<(HumanoidRenderer Who, HumanoidBuild Build, CharacterMesh Mesh, bool Seen)> drawnCharacters = new();
    readonly List<(Vector3 Centre, float Radius)> casters = new();
    readonly List<Mesh> casterMeshes = new();

    /// <summary>Draws the scenes into the current target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(EngineRuntime runtime, int width, int height)
    {
        Collect(runtime);
        var camera = Camera.Current;
        if (camera is null || camera.IsDestroyed)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        FillView(camera);
        if (view.LensCovered)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        Raylib.ClearBackground(Renderer3D.ToRaylibColor(view.ClearColor with { A = 1 }));
        RefreshStatics();

        float aspect = width / (float)Math.Max(height, 1);
        var viewProjection = view.ViewMatrix() * view.ProjectionMatrix(aspect);
        frustum = new Frustum(viewProjection);
        if (visibility != null)
        {
            var eye = view.CameraPosition;
            var thinned = new CellVisibility.Box(eye, eye);
            if (view.SeeThroughTo is { } to)
            {
                // the thinned walls round the line to the child, and a wall's thickness beyond them
                var wide = new Vector3(view.SeeThroughRadius + SeeThroughBeyond);
                thinned = new CellVisibility.Box(Vector3.Min(eye - wide, to - wide), Vector3.Max(eye + wide, to + wide));
            }
            visibility.Update(eye, viewProjection, frustum, NearPlaneReach(aspect), thinned);
        }
        FrameTrace.Mark(FrameTrace.Phase.Gather);
        // the characters first: their meshes are the shadow map's casters, drawn before what takes their shadow
        parts.Clear();
        drawnCharacters.Clear();
        // what belongs to a scene that has gone is let go with the scene (a character or lamp kept here keeps its whole
        // scene in memory); within a scene, once enough have gone
        var active = SceneManager.ActiveScene;
        if (!ReferenceEquals(active, sceneDrawn) || builds.Count > 2 * humanoids.Count + 32 || meshes.Count > humanoids.Count + 16)
        {
            sceneDrawn = active;
            DropGone();
        }
        foreach (var h in humanoids)
        {
            // a character fits in a sphere of its height around its middle
            var root = h.Transform.Position;
            float size = 2.2f * MathF.Max(1f, MathF.Abs(h.Transform.LossyScale.Y));
            var middle = root + new Vector3(0, size / 2, 0);
            if (!frustum.IntersectsSphere(middle, size)) continue;
            int start = parts.Count;
            var build = AddHumanoid(h);
            if (parts.Count == start) continue;
            AddShadow(h, build, start);
            // the whole figure, its face and its shadow in one draw
            if (!meshes.TryGetValue(h, out var mesh)) meshes[h] = mesh = new CharacterMesh();
            mesh.Fill(parts, start, parts.Count - start);
            // one in a room the camera cannot see into still casts its shadow (the lamp is chosen by all of them)
            drawnCharacters.Add((h, build, mesh, Sees(middle - new Vector3(size), middle + new Vector3(size))));
        }
        FrameTrace.Mark(FrameTrace.Phase.Characters);
        RenderShadow(width, height);
        FrameTrace.Mark(FrameTrace.Phase.Shadow);

        renderer.Begin(view, width, height);
        if (prepareProgramsNow)
        {
            prepareProgramsNow = false;
            renderer.PrepareLitPrograms();
        }
        geometry?.Draw(renderer, frustum, view.CameraPosition);
        int afterStatics = renderer.DrawCalls;
        FrameTrace.Mark(FrameTrace.Phase.Statics);
        drawnDynamics.Clear();
        // moving pieces: merged per look and cell, each batch filled again only when one of its pieces changed
        batches.Begin();
        foreach (var mr in dynamics) batches.Add(mr, mr.Transform.LocalToWorldMatrix);
        batches.Draw(renderer, frustum, visibility);
        int afterBatches = renderer.DrawCalls;
        foreach (var mr in batches.Overflow) DrawRenderer(mr);
        int afterOverflow = renderer.DrawCalls;
        FrameTrace.Mark(FrameTrace.Phase.Moving);
        foreach (var (_, build, mesh, seen) in drawnCharacters)
            if (seen) renderer.DrawCharacterMesh(mesh.Mesh, mesh.Min, mesh.Max, build.Glow);
        int afterCharacters = renderer.DrawCalls;
        seeThrough.Begin();
        foreach (var mr in transparent) seeThrough.Add(mr, mr.Transform.LocalToWorldMatrix);
        seeThrough.Draw(renderer, frustum, visibility);
        foreach (var mr in seeThrough.Overflow) DrawRenderer(mr);
        int afterTransparent = renderer.DrawCalls;
        AfterScene?.Invoke();
        LastDraws = new DrawsByKind(afterStatics, afterBatches - afterStatics, afterOverflow - afterBatches, afterCharacters - afterOverflow,
            afterTransparent - afterCharacters, renderer.DrawCalls - afterTransparent);
        renderer.End();
        FrameTrace.Mark(FrameTrace.Phase.Late);
    }

    void RenderShadow(int width, int height)
    {
        renderer.Shadow = null;
        if (!shadowsOn || shadowMap is null) return;
        casters.Clear();
        casterMeshes.Clear();
        foreach (var (_, _, mesh, _) in drawnCharacters)
        {
            casters.Add(((mesh.Min + mesh.Max) / 2, Vector3.Distance(mesh.Min, mesh.Max) / 2));
            casterMeshes.Add(mesh.Mesh);
        }
        lampSees ??= LampSees;
        int lamp = casters.Count == 0 ? -1 : ShadowMap.StrongestLamp(points, casters, lampSees);
        if (lamp < 0)
        {
            shadowMap.Skip();
            return;
        }
        shadowMap.Render(points[lamp], casters, casterMeshes, TargetFramebuffer, width, height);
        renderer.Shadow = shadowMap;
    }

    Func<Vector3, Vector3, bool>? lampSees;

    /// <summary>Whether nothing of the house stands between a lamp and a character's middle (a lamp in the next room casts no shadow here).</summary>
    bool LampSees(Vector3 lamp, Vector3 centre)
    {
        if (floorMask == 0) floorMask = LayerMask.GetMask("Ground", "Environment");
        var way = centre - lamp;
        float distance = way.Length();
        // the last half metre is the character's own: its collider does not block its own light
        return distance < 0.6f || !Physics.Raycast(lamp, way / distance, out _, distance - 0.5f, floorMask, QueryTriggerInteraction.Ignore);
    }

    Scene? sceneDrawn;

    void DropGone()
    {
        // characters and lamps of unloaded scenes
        gone.Clear();
        foreach (var k in builds.Keys) if (k.IsDestroyed) gone.Add(k);
        foreach (var k in meshes.Keys) if (k.IsDestroyed && !gone.Contains(k)) gone.Add(k);
        foreach (var k in gone)
        {
            builds.Remove(k);
            if (meshes.Remove(k, out var mesh)) mesh.Dispose();
        }
        gone.Clear();
        floorBakes.Clear();
        goneLamps.Clear();
        foreach (var l in lampIndex.Keys) if (l.IsDestroyed) goneLamps.Add(l);
        foreach (var l in goneLamps) lampIndex.Remove(l);
        goneLamps.Clear();
    }

    readonly List<Light> goneLamps = new();

    /// <summary>How far past the see-through tube a room still shows through the walls it thins (a wall's thickness and more).</summary>
    const float SeeThroughBeyond = 0.2f;

    bool Sees(Vector3 min, Vector3 max) => visibility is not { } v || v.Sees(v.MaskOf(min, max), min, max);

    // how far from the eye the near plane's corners reach: the eye stands in every room that near
    float NearPlaneReach(float aspect)
    {
        float t = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        return view.Near * MathF.Sqrt(1f + t * t + t * aspect * t * aspect) + 0.02f;
    }

    void DrawRenderer(MeshRenderer mr)
    {
        var world = mr.Transform.LocalToWorldMatrix;
        float radius = Frustum.BoundingRadius(mr.Shape, world);
        if (!frustum.IntersectsSphere(world.Translation, radius) || !Sees(world.Translation - new Vector3(radius), world.Translation + new Vector3(radius))) return;
        drawnDynamics.Add(mr);
        var m = mr.Material;
        Raylib_cs.Texture2D? tex = m.MainTexture != null ? renderer.Textures.Get(m.MainTexture) : renderer.Surface(m.Surface);
        renderer.DrawPrimitive(mr.Shape, world, m.Color, tex, m.Emissive);
    }

    // ---- gathering ----

    /// <summary>The house's baked light, under the assets' lighting folder.</summary>
    public const string BakeFileName = "House.bake.json";

    void Collect(EngineRuntime runtime)
    {
        if (!bakeLoaded)
        {
            bakeLoaded = true;
            if (HushHouse.Engine.SceneFiles.GameAssets.Root is { } root)
            {
                bake = BakedLight.Load(Path.Combine(root, "lighting", BakeFileName), out var problem);
                if (problem != null) Console.Error.WriteLine($"lighting: {problem}; the house is lit live");
            }
        }
        if (bake != null && lampState.Length != bake.Lamps.Count) lampState = new Vector3[bake.Lamps.Count];
        Array.Clear(lampState);
        statics.Clear();
        staticVersions.Clear();
        cellBoxes.Clear();
        portalBoxes.Clear();
        dynamics.Clear();
        transparent.Clear();
        humanoids.Clear();
        points.Clear();
        sun = null;
        sunStrength = 0;
        renderersSeen = humanoidsSeen = 0;
        Array.Clear(movingShapes);
        Array.Clear(seeThroughShapes);
        // the trees are walked again only when one has changed shape; a frame that changed none takes what the last
        // walk found, in the same order, and reads each one's settings afresh
        int version = GameObject.StructureVersion;
        if (version != foundVersion || !ReferenceEquals(runtime.PersistentScene, foundPersistent) || !ReferenceEquals(runtime.ActiveScene, foundActive))
        {
            found.Clear();
            Walk(runtime.PersistentScene);
            Walk(runtime.ActiveScene);
            (foundVersion, foundPersistent, foundActive) = (version, runtime.PersistentScene, runtime.ActiveScene);
            // room for a few more, so that pieces made in play grow nothing
            if (found.Capacity < found.Count + found.Count / 4 + 16) found.Capacity = found.Count + found.Count / 4 + 16;
        }
        for (int i = 0; i < found.Count; i++) Take(found[i].Component, found[i].Active);
        // room for every piece and character of the scene, shown or hidden, so that pieces coming on in play (a
        // trail of footprints, a character walking into view) grow nothing; the lists grow as a scene loads
        dynamics.EnsureCapacity(renderersSeen);
        transparent.EnsureCapacity(renderersSeen);
        drawnDynamics.EnsureCapacity(renderersSeen);
        humanoids.EnsureCapacity(humanoidsSeen);
        parts.EnsureCapacity(humanoidsSeen * PartsPerCharacter);
        Reserve(batches, movingShapes);
        Reserve(seeThrough, seeThroughShapes);
    }

    string? lastSurface;

    /// <summary>
    /// Makes a piece's surface pattern as its scene loads, shown or hidden, rather than when it first comes into
    /// view (a room first run into in play made a 256 KB pattern). Pieces in a row mostly share one pattern.
    /// </summary>
    void WarmSurface(HushHouse.Engine.Material m)
    {
        if (m.MainTexture is not null || m.Surface is not { Length: > 0 } surface || string.Equals(surface, lastSurface, StringComparison.Ordinal)) return;
        lastSurface = surface;
        renderer.Surface(surface);
    }

    // the moving and see-through pieces of the scene by shape, shown or hidden (a trail's hidden prints too)
    readonly int[] movingShapes = new int[Enum.GetValues<PrimitiveShape>().Length];
    readonly int[] seeThroughShapes = new int[Enum.GetValues<PrimitiveShape>().Length];

    static void Reserve(DynamicBatches into, int[] shapes)
    {
        int pieces = 0, vertices = 0, indices = 0;
        for (int i = 0; i < shapes.Length; i++)
        {
            if (shapes[i] == 0) continue;
            var mesh = PrimitiveMeshes.Get((PrimitiveShape)i);
            pieces += shapes[i];
            vertices += shapes[i] * mesh.VertexCount;
            indices += shapes[i] * mesh.Indices.Count;
        }
        into.Reserve(pieces, vertices, indices);
    }

    /// <summary>Room kept per character for its primitives and shadow (a figure has some 30 to 40).</summary>
    const int PartsPerCharacter = 64;

    int renderersSeen, humanoidsSeen;
    bool programsPrepared, prepareProgramsNow;

    void Walk(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], true);
    }

    // what the last walk found to draw, light or cull by (renderers, lights, rooms and openings, characters), in the
    // walk's order, with whether its object and every parent were on
    readonly List<(Component Component, bool Active)> found = new();
    int foundVersion = -1;
    Scene? foundPersistent, foundActive;

    void Visit(GameObject go, bool parentActive)
    {
        if (go.IsDestroyed) return;
        bool active = parentActive && go.ActiveSelf;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer or Light or VisibilityCell or VisibilityPortal or HumanoidRenderer) found.Add((components[i], active));
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).GameObject, active);
    }

    void Take(Component component, bool active)
    {
        switch (component)
        {
            case MeshRenderer mr when !mr.IsDestroyed:
                renderersSeen++;
                WarmSurface(mr.Material);
                if (mr.Static)
                {
                    // static pieces stay in the merged geometry while hidden, so toggling them costs one chunk
                    statics.Add(mr);
                    staticVersions.Add((mr.Material, mr.Material.Version, mr.Shape));
                }
                else
                {
                    bool clear = mr.Material.Color.A < 0.999f;
                    (clear ? seeThroughShapes : movingShapes)[(int)mr.Shape]++;
                    if (active && mr.Enabled) (clear ? transparent : dynamics).Add(mr);
                }
                break;
            case Light light when !light.IsDestroyed:
                if (bake != null) NoteLamp(light, active && light.Enabled);
                if (active && light.Enabled) AddLight(light);
                break;
            case VisibilityCell cell when active && !cell.IsDestroyed:
                cellBoxes.Add(CellVisibility.Box.Around(cell.Transform.Position, cell.Size));
                break;
            case VisibilityPortal portal when active && !portal.IsDestroyed:
                portalBoxes.Add(CellVisibility.Box.Around(portal.Transform.Position, portal.Size));
                break;
            case HumanoidRenderer h when !h.IsDestroyed:
                humanoidsSeen++;
                // its look and mesh are made as its scene loads, shown or hidden, so the adult first walking
                // into view in play makes nothing
                BuildOf(h);
                if (!meshes.ContainsKey(h)) meshes[h] = new CharacterMesh();
                if (active && h.Enabled) humanoids.Add(h);
                break;
        }
    }

    void NoteLamp(Light light, bool on)
    {
        if (!lampIndex.TryGetValue(light, out int index))
        {
            index = -1;
            var path = BakedLight.PathOf(light.GameObject);
            for (int i = 0; i < bake!.Lamps.Count; i++)
                if (bake.Lamps[i] == path) { index = i; break; }
            lampIndex[light] = index;
        }
        if (index < 0 || !on) return;
        var c = light.Color;
        lampState[index] = new Vector3(c.R, c.G, c.B) * MathF.Max(0, light.Intensity);
    }

    void AddLight(Light light)
    {
        var c = light.Color;
        var colour = new Vector3(c.R, c.G, c.B) * MathF.Max(0, light.Intensity);
        if (light.Type == LightType.Directional)
        {
            // one sun: the strongest directional light
            float strength = colour.X + colour.Y + colour.Z;
            if (sun is null || strength > sunStrength)
            {
                sun = light;
                sunStrength = strength;
            }
        }
        else
        {
            points.Add(new PointLightData(light.Transform.Position, colour, MathF.Max(0.01f, light.Range)));
        }
    }

    void FillView(Camera camera)
    {
        var t = camera.Transform;
        view.CameraPosition = t.Position;
        view.CameraRotation = t.Rotation;
        // the covered-lens look of a 1-degree camera belongs to the scene, not to the player's option
        view.FieldOfView = camera.FieldOfView <= 1f ? camera.FieldOfView : FieldOfViewOverride ?? camera.FieldOfView;
        view.Near = camera.NearClipPlane;
        view.Far = camera.FarClipPlane;
        view.ClearColor = camera.BackgroundColor;
        view.SeeThroughTo = camera.KeepInSight;
        if (RenderSettings.Active is { } rs)
        {
            view.Ambient = rs.AmbientColor;
            view.FogColor = rs.FogColor;
            view.FogDensity = rs.FogDensity;
        }
        else
        {
            view.Ambient = new EColor(0.35f, 0.35f, 0.4f);
            view.FogDensity = 0;
        }
        if (sun is { } s)
        {
            var c = s.Color;
            view.SunColor = new Vector3(c.R, c.G, c.B) * MathF.Max(0, s.Intensity);
            // the moving things are lit from where the bake's moon shines, so their light agrees with the house's
            view.SunDirection = bake?.MoonDirection ?? s.Transform.Forward;
        }
        else
        {
            view.SunColor = Vector3.Zero;
        }

        RenderView.Nearest(points, view.CameraPosition, RenderView.MaxFrameLights, view.PointLights);
    }

    void RefreshStatics()
    {
        bool same = geometry != null && statics.Count == previousStatics.Count && !geometryStale;
        for (int i = 0; same && i < statics.Count; i++)
        {
            same = ReferenceEquals(statics[i], previousStatics[i]) && ReferenceEquals(staticVersions[i].Item1, previousVersions[i].Item1)
                && staticVersions[i].Item2 == previousVersions[i].Item2 && staticVersions[i].Item3 == previousVersions[i].Item3;
        }

        if (!cellBoxes.SequenceEqual(previousCells) || !portalBoxes.SequenceEqual(previousPortals))
        {
            same = false;
            previousCells.Clear();
            previousCells.AddRange(cellBoxes);
            previousPortals.Clear();
            previousPortals.AddRange(portalBoxes);
            visibility = cellBoxes.Count == 0 ? null : new CellVisibility(cellBoxes, portalBoxes);
        }

        var ambient = Renderer3D.ToVec3(view.Ambient);
        if (bake != null)
        {
            // a lamp switched, or the night's colours changed: the baked colours are made again
            same = same && ambient == bakedAmbient && view.SunColor == bakedMoon && lampState.AsSpan().SequenceEqual(previousLampState);
        }
        if (!same)
        {
            // a house with lamps: every light count's shader is made while it loads, not when a room first shows
            if (points.Count > 0 && !programsPrepared)
            {
                programsPrepared = true;
                prepareProgramsNow = true;
            }
            geometryStale = false;
            bakesBefore += geometry?.Rebuilds ?? 0;
            geometry?.Dispose();
            var pieces = new List<StaticGeometry.Piece>(statics.Count);
            var light = new BakedColours(ambient, view.SunColor, lampState, bake?.LightScale ?? 1f);
            int baked = 0;
            foreach (var mr in statics)
            {
                var m = mr.Material;
                var world = mr.Transform.LocalToWorldMatrix;
                var entry = bake?.Find(BakedLight.PathOf(mr.GameObject));
                if (entry != null && entry.Shape == mr.Shape.ToString())
                {
                    var mesh = BakedMeshes.Build(mr.Shape, world, entry, m.Color, m.Surface, light);
                    pieces.Add(new StaticGeometry.Piece(mr, new MeshInstance(mesh, world, 0xFFFFFFFF), m.MainTexture, m.Emissive, m.Surface, true));
                    baked++;
                }
                else
                {
                    var rgba = MeshData.PackColor(m.Color);
                    var mesh = PrimitiveMeshes.ForLighting(mr.Shape, ScaleOf(world));
                    pieces.Add(new StaticGeometry.Piece(mr, new MeshInstance(mesh, world, rgba), m.MainTexture, m.Emissive, m.Surface));
                }
            }
            BakedPieces = baked;
            geometry = new StaticGeometry(pieces, visibility);
            StaticRebuilds++;
            previousStatics.Clear();
            previousStatics.AddRange(statics);
            previousVersions.Clear();
            previousVersions.AddRange(staticVersions);
            bakedAmbient = ambient;
            bakedMoon = view.SunColor;
            if (previousLampState.Length != lampState.Length) previousLampState = new Vector3[lampState.Length];
            lampState.AsSpan().CopyTo(previousLampState);
        }
        foreach (var mr in statics) geometry!.SetVisible(mr, mr.IsActiveAndEnabled);
    }

    static Vector3 ScaleOf(Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());

    // ---- characters ----

    HumanoidBuild AddHumanoid(HumanoidRenderer h)
    {
        var (build, fallbackSkeleton) = BuildOf(h);
        var animator = h.GetComponent<Animator>() ?? h.GameObject.GetComponentInParent<Animator>() ?? h.GameObject.GetComponentInChildren<Animator>();
        if (animator is { IsDestroyed: false })
        {
            // a character with bone objects is drawn on them (carried things sit in its hands); one without
            // has the shared adult rig, so it is drawn with its own look's proportions (a child is small)
            var skeleton = ReferenceEquals(animator.Skeleton, HumanoidRig.DefaultSkeleton) ? fallbackSkeleton : animator.Skeleton;
            HumanoidFigure.Build(build, skeleton, animator.Pose, animator.RigToWorld, parts, view.CameraPosition);
        }
        else
        {
            HumanoidFigure.Build(build, fallbackSkeleton, null, h.Transform.LocalToWorldMatrix, parts, view.CameraPosition);
        }

        return build;
    }

    int floorMask;

    void AddShadow(HumanoidRenderer h, HumanoidBuild build, int firstPart)
    {
        if (floorMask == 0) floorMask = LayerMask.GetMask("Ground", "Environment");
        var foot = h.Transform.Position;
        float radius = build.Height * 0.3f * MathF.Abs(h.Transform.LossyScale.Y);
        // the floor under the feet; a character held far above any floor (carried in a cut scene) casts none here
        if (!Physics.Raycast(foot + new Vector3(0, 0.3f, 0), -Vector3.UnitY, out var hit, 1.5f, floorMask, QueryTriggerInteraction.Ignore)) return;
        HumanoidFigure.AddShadow(parts, foot, hit.Point.Y, radius);
        if (shadowsOn && bake != null && view.SunColor != Vector3.Zero) AddMoonShadow(hit, foot, build, firstPart);
    }

    readonly Dictionary<GameObject, BakedLight.Entry?> floorBakes = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The character's shadow from the moon, where it stands in moonlight (the high preset). Laid every frame while
    /// the moon is up, faded out elsewhere, so the character's mesh keeps its shape as it walks in and out of the light.
    /// </summary>
    void AddMoonShadow(in RaycastHit floor, Vector3 foot, HumanoidBuild build, int firstPart)
    {
        var moonWay = bake!.MoonDirection;
        float share = 0;
        var go = floor.GameObject;
        if (!floorBakes.TryGetValue(go, out var entry))
        {
            entry = go.GetComponent<MeshRenderer>() is { Static: true } ? bake.Find(BakedLight.PathOf(go)) : null;
            floorBakes[go] = entry;
        }
        if (entry != null)
        {
            var colours = new BakedColours(Renderer3D.ToVec3(view.Ambient), view.SunColor, lampState, bake.LightScale);
            share = MoonShadow.ShareAt(entry, go.Transform.LocalToWorldMatrix, floor.Point, colours);
        }
        float length = 0.001f, width = 0.001f;
        if (share >= MoonShadow.MinShare)
        {
            // as tall as the figure stands now: a crouching or crawling child lays a short one
            float top = floor.Point.Y;
            for (int k = firstPart; k < parts.Count; k++) top = MathF.Max(top, parts[k].World.M42);
            float height = (top - floor.Point.Y) * 1.08f;
            length = MoonShadow.Length(height, moonWay);
            // cut short where a wall or tall furniture stands in its way, so it never shows in the next room; low
            // things (a pool's rim, a rug, a bed's frame) hide the part of it that runs under them themselves
            var start = new Vector3(foot.X, floor.Point.Y + 0.45f, foot.Z);
            var flat = Vector3.Normalize(new Vector3(moonWay.X, 0, moonWay.Z));
            if (Physics.Raycast(start, flat, out var wall, length, floorMask, QueryTriggerInteraction.Ignore)) length = MathF.Max(0.001f, wall.Distance);
            width = build.Height * 0.32f;
        }
        var place = MoonShadow.Place(foot, floor.Point.Y, moonWay, width, length);
        parts.Add(new RigPart(PrimitiveShape.Cylinder, place, new EColor(1, 1, 1, Math.Clamp(share * 0.9f, 0, 1)), MoonShadow.Strip));
    }

    (HumanoidBuild, HumanoidSkeleton) BuildOf(HumanoidRenderer h)
    {
        var source = HumanoidBuild.Preset(h.Look) ?? HumanoidBuild.Father;
        var wanted = new Looks(h.Skin, h.Hair, h.Shirt, h.Trousers, h.Shoes);
        if (builds.TryGetValue(h, out var cached) && ReferenceEquals(cached.Source, source) && cached.Overrides == wanted)
            return (cached.Build, cached.Skeleton);
        static EColor Pick(EColor over, EColor own) => over.A > 0 ? over : own;
        var build = source with
        {
            Skin = Pick(h.Skin, source.Skin),
            Hair = Pick(h.Hair, source.Hair),
            Shirt = Pick(h.Shirt, source.Shirt),
            Trousers = Pick(h.Trousers, source.Trousers),
            Shoes = Pick(h.Shoes, source.Shoes),
        };
        var skeleton = build.Skeleton();
        builds[h] = (source, wanted, build, skeleton);
        return (build, skeleton);
    }

    /// <summary>A drawn piece of the last frame, for benchmarks: its mesh, placement and material.</summary>
    public readonly record struct DrawnPiece(MeshData Mesh, Matrix4x4 World, EColor Color, HushHouse.Engine.Texture2D? Texture, EColor Emissive);

    /// <summary>Everything the last <see cref="Draw"/> put on screen (static, moving and character pieces).</summary>
    public List<DrawnPiece> CaptureLastFrame()
    {
        var list = new List<DrawnPiece>();
        if (geometry != null)
        {
            foreach (var piece in geometry.PiecesDrawn(frustum))
            {
                var mr = (MeshRenderer)piece.Owner;
                list.Add(new DrawnPiece(piece.Instance.Mesh, piece.Instance.World, mr.Material.Color, mr.Material.MainTexture, mr.Material.Emissive));
            }
        }

        foreach (var (mr, world) in batches.PiecesIn(frustum).Concat(seeThrough.PiecesIn(frustum)))
            list.Add(new DrawnPiece(PrimitiveMeshes.Get(mr.Shape), world, mr.Material.Color, mr.Material.MainTexture, mr.Material.Emissive));
        foreach (var mr in drawnDynamics)
            list.Add(new DrawnPiece(PrimitiveMeshes.Get(mr.Shape), mr.Transform.LocalToWorldMatrix, mr.Material.Color, mr.Material.MainTexture, mr.Material.Emissive));
        foreach (var p in parts) list.Add(new DrawnPiece(p.Custom ?? PrimitiveMeshes.Get(p.Shape), p.World, p.Color, null, default));
        return list;
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) m.Dispose();
        meshes.Clear();
        geometry?.Dispose();
        geometry = null;
        batches.Dispose();
        seeThrough.Dispose();
        shadowMap?.Dispose();
        shadowMap = null;
    }
}
