/*
 * Builds a house of colliders in an engine runtime, lets it settle for 300 steps, then times it
 * from the outside in. Run first puts each kind of physics call through Query, next times whole
 * engine steps, then hands the same runtime to StepOnly, which moves the spheres itself and calls
 * the physics system directly. The stages share one scene, so objects are found again by name and
 * the state one stage leaves is where the next begins. Each timing follows some warm-up or earlier
 * use of the same code, and allocation figures cover the calling thread only.
 */
using System.Diagnostics;
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Bench;

/// <summary>
/// A house-sized physics load: 300 static boxes (floors, walls, furniture), 20 trigger volumes, 30 moving colliders
/// (half of them triggers) and a character controller. Measures each query kind and a whole physics step (sync,
/// trigger pass, callbacks): microseconds and bytes allocated once warm.
/// </summary>
public static class PhysicsBench
{
    sealed class Wanderer : Behaviour
    {
        public float Phase;
        protected override void FixedUpdate()
        {
            // Phase shifts each mover along the same closed-form path, so they are spread out from
            // the first step. With a radius of 12 about 15, x and z stay between 3 and 27, inside
            // the 30 m floor.
            float t = Time.FixedTime + Phase;
            Transform.Position = new Vector3(15 + 12 * MathF.Cos(t * 0.3f), 0.5f, 15 + 12 * MathF.Sin(t * 0.37f));
        }
    }

    sealed class Counter : Behaviour
    {
        /// <summary>
        /// Static, so the volumes and the movers add to one total. Run sets it to zero after the
        /// warm-up and the queries.
        /// </summary>
        public static int Calls;
        protected override void OnTriggerEnter(Collider other) => Calls++;
        protected override void OnTriggerStay(Collider other) => Calls++;
        protected override void OnTriggerExit(Collider other) => Calls++;
    }

    sealed class Walker : Behaviour
    {
        CharacterController? cc;
        float vy;
        protected override void Awake() => cc = GetComponent<CharacterController>();
        protected override void FixedUpdate()
        {
            var forward = Transform.Forward;
            // Three controller moves per step: the two forward ones exercise SimpleMove and Move,
            // and the vertical one below adds the fall.
            cc!.SimpleMove(forward * 0.02f);
            cc.Move(forward * 0.02f);
            vy -= 0.75f;
            cc.Move(new Vector3(0, vy * Time.DeltaTime, 0));
            if ((cc.CollisionFlags & CollisionFlags.Sides) != CollisionFlags.None) Transform.Rotate(new Vector3(0, 97, 0));
        }
    }

    /// <summary>
    /// The position is the box's centre and the size its full extent: the ground at y -0.5 with
    /// height 1 has its top at y 0, which the probe heights in Run rely on.
    /// </summary>
    static void Box(string name, Vector3 pos, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var b = go.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
    }

    public static void Run()
    {
        using var runtime = new EngineRuntime();
        // The fixed seed puts the furniture in the same places on each run, so figures from two
        // runs compare the same scene.
        var rng = new Random(7);
        // 300 static boxes: 2 floors, walls on a 3 m grid, furniture.
        Box("ground", new Vector3(15, -0.5f, 15), new Vector3(30, 1, 30));
        Box("upper", new Vector3(15, 2.95f, 15), new Vector3(30, 0.1f, 30));
        // Counts the boxes towards 300: 2 floors, then 10 x 10 walls make 102, and furniture fills
        // the remaining 198.
        int made = 2;
        for (int i = 0; i < 10 && made < 300; i++)
        {
            for (int j = 0; j < 10 && made < 300; j++, made++)
                Box($"wall{i}_{j}", new Vector3(i * 3 + 1.5f, 1.5f, j * 3), new Vector3(2.0f, 2.9f, 0.1f));
        }

        while (made < 300)
        {
            Box($"furniture{made}", new Vector3((float)rng.NextDouble() * 30, 0.4f, (float)rng.NextDouble() * 30), new Vector3(0.6f, 0.8f, 0.6f));
            made++;
        }
        for (int i = 0; i < 20; i++)
        {
            Box($"volume{i}", new Vector3(i * 1.5f, 1f, 15), new Vector3(1, 2, 1), trigger: true);
            // Box returns nothing, so the volume is looked up by its name; the names must stay
            // unique for this to reach the right object.
            GameObject.Find($"volume{i}")!.AddComponent<Counter>();
        }
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject($"mover{i}");
            var s = go.AddComponent<SphereCollider>();
            s.Radius = 0.4f;
            // Even numbers become triggers, 15 of the 30, so the pass meets solid and trigger
            // movers alike.
            s.IsTrigger = i % 2 == 0;
            go.AddComponent<Wanderer>().Phase = i * 1.7f;
            go.AddComponent<Counter>();
        }
        var child = new GameObject("child");
        child.Transform.Position = new Vector3(1, 0.1f, 1.5f);
        var cc = child.AddComponent<CharacterController>();
        cc.Radius = 0.2f;
        cc.Height = 0.8f;
        // Half the height of 0.8, which puts the capsule's bottom at the object's own position.
        cc.Center = new Vector3(0, 0.4f, 0);
        child.AddComponent<Walker>();

        // Six simulated seconds of warm-up, so first-call compilation and growing buffers fall
        // outside the figures.
        for (int i = 0; i < 300; i++) runtime.Step(0.02f);

        // The start moves through x 0 to 29, so successive rays cross different walls; the mask
        // takes in every layer but 5.
        Query("ray 20 m, layer mask", 200_000, i =>
            Physics.Raycast(new Vector3(i % 30, 1, 0.5f), Vector3.UnitZ, out _, 20f, ~(1 << 5), QueryTriggerInteraction.Ignore));
        // Runs along z 15, the line on which the 20 volumes stand, so the ray passes through the
        // whole row of them.
        Query("ray 20 m, hits triggers", 200_000, i =>
            Physics.Raycast(new Vector3(0, 1, 15), Vector3.UnitX, out _, 20f));
        // The sphere's lowest point starts at y 0.1 and travels 0.1, so it just reaches the
        // ground's top at y 0.
        Query("sphere cast r 0.1, 0.1 m (ground probe)", 200_000, i =>
            Physics.SphereCast(new Vector3(1 + i % 20, 0.2f, 1.5f), 0.1f, -Vector3.UnitY, out _, 0.1f, ~0, QueryTriggerInteraction.Ignore));
        // Made once outside the query, so the array is not counted as allocation; its length caps
        // the results at 16.
        var buffer = new Collider[16];
        Query("overlap sphere r 1.5", 200_000, i =>
            Physics.OverlapSphereNonAlloc(new Vector3(i % 30, 1, 15), 1.5f, buffer) > 0);
        // Unlike the other queries this changes the scene: the child really moves. The sine and
        // cosine steps turn round and largely cancel, so it stays near where it was unless
        // something blocks it.
        Query("controller move 0.05 m", 100_000, i =>
            cc.Move(new Vector3(MathF.Sin(i) * 0.05f, -0.01f, MathF.Cos(i) * 0.05f)) != CollisionFlags.None);

        // Whole physics steps: 30 movers + the walking controller, sync, trigger pass and callbacks.
        const int steps = 3000;
        Counter.Calls = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) runtime.Step(0.02f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Milliseconds times 1000 over the steps gives microseconds: 60 ms over 3000 steps prints
        // 20.0 us. The pair count is the state after the last step, not an average.
        Console.WriteLine($"engine frame with one physics step: {sw.Elapsed.TotalMilliseconds * 1000 / steps:F1} us, {bytes / (double)steps:F0} B per step, {Counter.Calls / (double)steps:F1} trigger callbacks per step, {runtime.GetSystem<PhysicsSystem>()!.World.PairCount} open pairs");
        StepOnly(runtime);
    }

    /// <summary>
    /// Times the physics pass without the rest of the engine step: positions are written here and
    /// OnFixedStep is called directly, with no runtime.Step. It needs the movers Run created, under
    /// the names mover0 to mover29.
    /// </summary>
    static void StepOnly(EngineRuntime runtime)
    {
        var sys = runtime.GetSystem<PhysicsSystem>()!;
        var movers = new List<Transform>();
        for (int i = 0; i < 30; i++) movers.Add(GameObject.Find($"mover{i}")!.Transform);
        void Once(int k)
        {
            for (int i = 0; i < movers.Count; i++)
            {
                // Gives the movers the path Wanderer gives them: 85 steps of 0.02 s are 1.7 s, the
                // phase between neighbours. Mover 2 at step 10 has t = (10 + 170) * 0.02 = 3.6.
                float t = (k + i * 85) * 0.02f;
                movers[i].Position = new Vector3(15 + 12 * MathF.Cos(t * 0.3f), 0.5f, 15 + 12 * MathF.Sin(t * 0.37f));
            }
            sys.OnFixedStep();
        }
        for (int k = 0; k < 500; k++) Once(k);
        const int steps = 5000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int k = 0; k < steps; k++) Once(k);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"physics pass alone (30 movers moved, sync, triggers, callbacks): {sw.Elapsed.TotalMilliseconds * 1000 / steps:F1} us, {bytes / (double)steps:F1} B per step");
        var world = sys.World;
        int hits = 0;
        sw.Restart();
        // The same ray as the first query in Run, asked of the world directly, so the gap between
        // the two figures is the cost of going through Physics.
        for (int i = 0; i < 200_000; i++)
            if (world.Raycast(new Vector3(i % 30, 1, 0.5f), Vector3.UnitZ, 20f, ~(1 << 5), false, null, out _)) hits++;
        sw.Stop();
        Console.WriteLine($"ray 20 m on the world alone (no transform sync): {sw.Elapsed.TotalMilliseconds * 1000 / 200_000:F2} us");
        sw.Restart();
        for (int i = 0; i < 200_000; i++) sys.SyncAll();
        sw.Stop();
        Console.WriteLine($"transform sync of {sys.Colliders.Count} colliders, nothing moved: {sw.Elapsed.TotalMilliseconds * 1000 / 200_000:F2} us");
    }

    /// <summary>
    /// Runs the query 2000 times untimed, then count times between the clock and allocation
    /// readings. The index starts again from 0, so a query must give sensible work for any i from 0
    /// up, and count must be above zero because the hit rate divides by it.
    /// </summary>
    static void Query(string name, int count, Func<int, bool> query)
    {
        for (int i = 0; i < 2000; i++) query(i);
        int hits = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) if (query(i)) hits++;
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The hit rate is integer division and rounds down: 199,999 hits of 200,000 print as 99%.
        Console.WriteLine($"{name}: {sw.Elapsed.TotalMilliseconds * 1000 / count:F2} us, {bytes / (double)count:F1} B per query, {hits * 100 / count}% hit");
    }
}
