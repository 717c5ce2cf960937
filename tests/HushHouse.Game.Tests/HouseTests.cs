/*
 * Checks the house in two ways. The first two tests rebuild the prefab and the light bake from
 * their sources and compare the text with the committed files. The others load the House prefab as
 * the only content of a scene under a headless host and query its navigation, physics and objects.
 * They share an order: component types and assets are set up, the scene is registered and loaded,
 * and one frame is stepped before anything is asked.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;
using HushHouse.Game.Tests.Support;
using HushHouse.Tools.HouseGen;
using HushHouse.Tools.LightBake;

namespace HushHouse.Game.Tests;

/// <summary>The house the levels play in: its prefab matches its layout, and people can walk it.</summary>
public sealed class HouseTests : IDisposable
{
    static readonly string RepoRoot = RepoPaths.Root;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row gets its
    /// own host, disposed after it.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_committed_prefab_is_what_the_layout_gives()
    {
        string layout = File.ReadAllText(Path.Combine(RepoRoot, "assets", "house", "house-layout.json"));
        string prefab = File.ReadAllText(Path.Combine(RepoRoot, "assets", "prefabs", "House.prefab.json"));
        // The comparison is exact, so a difference in white space or line endings fails too. The
        // message gives the command that rebuilds the file.
        Assert.True(HouseGenerator.Generate(layout) == prefab, "assets/prefabs/House.prefab.json is stale: run `dotnet run --project tools/HouseGen`");
    }

    [Fact]
    public void The_committed_light_bake_is_what_the_prefab_gives()
    {
        string committed = File.ReadAllText(HouseLightBake.OutputPath(RepoRoot));
        // The bake follows from the prefab, so after a layout change regenerate the prefab first
        // and the bake second.
        Assert.True(HouseLightBake.Expected(RepoRoot) == committed, "assets/lighting/House.bake.json is stale: run `dotnet run --project tools/LightBake`");
    }

    [Theory]
    [InlineData(1.0f, 0f, 1.0f, 2.5f, 3f, 2.5f)]    // living room to the child's room: through the hall and up the stairs
    [InlineData(10.0f, 0f, 2.0f, 16.0f, 0f, 8.0f)]  // laundry to the side path, through the garage
    [InlineData(2.5f, 3f, 8.0f, 6.0f, 0f, 13.0f)]   // sister's room down to the backyard
    [InlineData(9.5f, 3f, 3.5f, 9.5f, 3f, 8.0f)]    // daddy's room to grandpa's, across the landing
    public void An_adult_can_walk_between_rooms_on_both_floors(float x0, float y0, float z0, float x1, float y1, float z1)
    {
        ComponentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        GameAssets.Initialize(Path.Combine(RepoRoot, "assets"));
        // Only this test needs paths, so only it asks for the navigation system, and it does so
        // before the scene loads.
        host.Runtime.GetOrAddSystem<NavigationSystem>();
        SceneManager.Register("HouseOnly", () => Prefabs.Instantiate("House"));
        SceneManager.LoadScene("HouseOnly");
        host.StepFrame();
        Assert.NotNull(NavMesh.Active);

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The path must also end near the point asked for: one that stopped on the ground floor
        // below a target at height 3 would be about 3 away and fail.
        Assert.True(Vector3.Distance(path.Corners[^1], new Vector3(x1, y1, z1)) < 0.5f);
    }

    [Theory]
    [InlineData(1.5f, 3.25f, 0.8f, -1f, 0f, "V1A")]   // child's room, west wall
    [InlineData(9.5f, 3.25f, 6.4f, -1f, 0f, "V2B")]  // grandpa's room, west wall
    [InlineData(4.0f, 0.25f, 13.0f, 0f, -1f, "V5B")] // the garden side of the kitchen's vent
    public void A_look_along_the_floor_at_a_vent_meets_its_grille_tagged_AirVent(float x, float y, float z, float dx, float dz, string vent)
    {
        ComponentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        GameAssets.Initialize(Path.Combine(RepoRoot, "assets"));
        SceneManager.Register("HouseOnly", () => Prefabs.Instantiate("House"));
        SceneManager.LoadScene("HouseOnly");
        host.StepFrame();
        // The ray runs level, 0.25 above the floor (3.25 upstairs). Triggers are ignored, so the
        // first solid collider within 20 must be the grille; furniture placed in front of it would
        // fail the row.
        Assert.True(Physics.Raycast(new Vector3(x, y, z), new Vector3(dx, 0, dz), out var hit, 20f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(vent, hit.Collider.GameObject.Name);
        Assert.Equal("AirVent", hit.Collider.GameObject.Tag);
    }
    [Fact]
    public void Every_doorway_shows_a_glowing_amber_strip_on_its_floor_that_nothing_trips_on()
    {
        ComponentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        GameAssets.Initialize(Path.Combine(RepoRoot, "assets"));
        SceneManager.Register("HouseOnly", () => Prefabs.Instantiate("House"));
        SceneManager.LoadScene("HouseOnly");
        host.StepFrame();
        var doors = GameObject.Find("House")!.Transform.Find("Doors")!;
        // With no doors the loop below would check nothing and pass.
        Assert.True(doors.ChildCount > 0);
        for (int i = 0; i < doors.ChildCount; i++)
        {
            var door = doors.GetChild(i);
            // Strips are paired with doors by name alone, so renaming a door means renaming its
            // strip.
            var strip = GameObject.Find("House")!.Transform.Find("Thresholds/Threshold_" + door.GameObject.Name);
            Assert.True(strip != null, $"door {door.GameObject.Name} has no strip");
            // The doorway's centre is read from the door's second child, so the order of a door's
            // children matters.
            var volume = door.GetChild(1).Position;
            var at = strip!.Position;
            Assert.True(MathF.Abs(at.X - volume.X) < 0.01f && MathF.Abs(at.Z - volume.Z) < 0.01f, $"{door.GameObject.Name}'s strip at {at} is not in its doorway {volume}");
            Assert.InRange(at.Y - door.Position.Y, 0f, 0.02f);
            var look = strip.GameObject.GetComponent<MeshRenderer>()!.Material;
            // Red must lead blue by more than 0.3: red 0.9 with blue 0.5 passes, red 0.9 with blue
            // 0.7 does not.
            Assert.True(look.Color.R > look.Color.B + 0.3f && look.Emissive.R > 0.1f, $"{door.GameObject.Name}'s strip is not a glowing amber ({look.Color}, glow {look.Emissive})");
            Assert.Null(strip.GameObject.GetComponent<Collider>());
        }
    }
}
