/*
 * Checks that a scene's colliders are baked into a navigation mesh and that an agent can walk on
 * it. Both tests register the same two-room layout as a scene, load it and step one frame before
 * looking at the result. The first calls the baker itself and inspects the gathered input and a
 * path. The second never calls it, relying on the load to leave a mesh in NavMesh.Active, then
 * walks an agent across. That static mesh is shared state, so Dispose checks that it is gone once
 * the host is.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests;

public sealed class NavSceneBakeTests : IDisposable
{
    readonly HeadlessHost host = new(1f / 60f);

    public void Dispose()
    {
        host.Dispose();
        Assert.Null(NavMesh.Active); // a mesh does not outlive its engine run
    }

    /// <summary>
    /// Turns two opposite corners into a centred box: the floor's (0, -0.1, 0) and (10, 0, 5) give
    /// centre (5, -0.05, 2.5) and size (10, 0.1, 5), so its top lies at y = 0. Each component of
    /// min must not exceed that of max, or the size turns negative.
    /// </summary>
    static GameObject Block(string name, Vector3 min, Vector3 max, bool walkable = false, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent);
        go.Transform.Position = (min + max) * 0.5f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = max - min;
        box.Walkable = walkable;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>Two rooms on a floor, split by a wall along x = 5 with a 0.9 m doorway, its leaf closed.</summary>
    static void BuildTwoRooms(bool doorMarked)
    {
        Block("Floor", new Vector3(0, -0.1f, 0), new Vector3(10, 0, 5), walkable: true);
        Block("WallSouth", new Vector3(4.95f, 0, 0), new Vector3(5.05f, 2.5f, 2.05f));
        Block("WallNorth", new Vector3(4.95f, 0, 2.95f), new Vector3(5.05f, 2.5f, 5));
        var door = new GameObject("Door");
        if (doorMarked) door.AddComponent<NavDoor>();
        // The leaf fills the gap from z = 2.05 to 2.95, so without a NavDoor on its parent the
        // rooms are cut off from each other.
        Block("Leaf", new Vector3(4.97f, 0, 2.05f), new Vector3(5.03f, 2.2f, 2.95f), parent: door.Transform);
        Block("DoorVolume", new Vector3(4.5f, 0, 2.05f), new Vector3(5.5f, 2f, 2.95f), trigger: true, parent: door.Transform);
        var sofa = Block("Sofa", new Vector3(1.5f, 0, 1.5f), new Vector3(3.5f, 0.8f, 3.5f));
        sofa.Transform.Rotation = Quat.Euler(0, 30, 0);
    }

    [Theory]
    [InlineData(true, NavMeshPathStatus.Complete)]
    [InlineData(false, NavMeshPathStatus.Partial)]
    public void Scene_colliders_bake_into_a_mesh_with_doors_passable(bool doorMarked, NavMeshPathStatus expected)
    {
        SceneManager.Register("Rooms", () => BuildTwoRooms(doorMarked));
        SceneManager.LoadScene("Rooms");
        host.StepFrame();

        var input = NavSceneBaker.Gather(SceneManager.ActiveScene);
        Assert.Single(input.Walkable);
        // Two walls and the sofa make 3; an unmarked door adds its leaf as the fourth.
        Assert.Equal(doorMarked ? 3 : 4, input.Obstacles.Count); // the trigger volume never counts
        var mesh = NavSceneBaker.Bake(SceneManager.ActiveScene, new NavBakeSettings());
        Assert.Same(mesh, NavMesh.Active);
        var path = new NavMeshPath();
        // The call returns true even for the blocked door, so only the status tells a full route
        // from a partial one.
        Assert.True(mesh.CalculatePath(new Vector3(0.7f, 0, 4.3f), new Vector3(8, 0, 1), path));
        Assert.Equal(expected, path.Status);
        // The turned sofa is walked around: its own centre is off the mesh.
        Assert.False(mesh.SamplePosition(new Vector3(2.5f, 0, 2.5f), out _, 0.3f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // switched on after the load, like the level's enemy at the start of play
    public void A_loaded_scene_bakes_its_mesh_and_its_agent_walks_through_the_doorway(bool activeAtLoad)
    {
        SceneManager.Register("Rooms", () =>
        {
            BuildTwoRooms(doorMarked: true);
            var walker = new GameObject("Walker");
            walker.Transform.Position = new Vector3(1, 0, 4.3f);
            walker.AddComponent<NavMeshAgent>();
            walker.AddComponent<CapsuleCollider>(); // its own body is no obstacle
            walker.SetActive(activeAtLoad);
            var ball = new GameObject("Ball");
            ball.Transform.Position = new Vector3(8, 0.25f, 4);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
        });
        SceneManager.LoadScene("Rooms");
        host.StepFrame();
        // A walker switched off at load is found only because inactive objects are included.
        var walkerObject = SceneManager.ActiveScene.Find("Walker", includeInactive: true)!;
        if (!activeAtLoad)
        {
            host.StepFrame();
            walkerObject.SetActive(true);
        }

        var mesh = NavMesh.Active;
        Assert.NotNull(mesh);
        // The ball's radius is 0.25, yet nothing is found within 0.4 of its centre, so the mesh
        // keeps a margin around obstacles.
        Assert.False(mesh.SamplePosition(new Vector3(8, 0, 4), out _, 0.4f)); // the ball blocks, the walker does not
        Assert.True(mesh.SamplePosition(new Vector3(1, 0, 4.3f), out _, 0.01f));
        var agent = walkerObject.GetComponent<NavMeshAgent>()!;
        Assert.True(agent.IsOnNavMesh);
        var goal = new Vector3(8, 0, 1);
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        // Ten seconds is the limit for arriving within 1 cm of the goal.
        Assert.True(host.AdvanceUntil(() => Vector3.Distance(agent.Transform.Position, goal) < 0.01f, 10f));
    }
}
