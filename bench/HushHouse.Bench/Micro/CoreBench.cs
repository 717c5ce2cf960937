/*
 * Measures the engine's per-frame cost on a scene of small behaviours. Run builds the objects,
 * steps the runtime until it is warm, then times a longer run and counts its allocations. The
 * three behaviours share the work out over Update, FixedUpdate and LateUpdate: two write local
 * transforms, and the third reads world positions.
 */
using System.Diagnostics;
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Bench;

/// <summary>
/// 1,000 objects with three components each, stepped frame after frame at 60 frames per second:
/// time per frame and bytes allocated per frame once the scene is warm and no sequence starts.
/// </summary>
public static class CoreBench
{
    sealed class Spinner : Behaviour
    {
        float angle;
        protected override void Update()
        {
            // At 60 frames per second this adds 1.5 a frame.
            angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = Quat.Euler(0, angle, 0);
        }
    }

    sealed class Bobber : Behaviour
    {
        public float Phase;
        protected override void FixedUpdate()
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(Time.GameTime + Phase), p.Z);
        }
    }

    sealed class Follower : Behaviour
    {
        public Transform? Target;
        protected override void LateUpdate()
        {
            // The distance is thrown away; reading the two world positions is the load. The first
            // object has no target and skips it.
            if (Target is not null) _ = Vector3.Distance(Transform.Position, Target.Position);
        }
    }

    public static void Run()
    {
        using var runtime = new EngineRuntime();
        var root = new GameObject("root");
        Transform? previous = null;
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("obj" + i);
            // Makes chains ten deep: objects 0, 10, 20 and so on hang from the root, and each of
            // the others from the one before it. A world position can therefore depend on up to
            // ten parents, and the grid position set below is relative to the parent.
            go.Transform.SetParent(i % 10 == 0 ? root.Transform : previous ?? root.Transform, false);
            go.Transform.LocalPosition = new Vector3(i % 32, 0, i / 32);
            go.AddComponent<Spinner>();
            go.AddComponent<Bobber>().Phase = i * 0.1f;
            go.AddComponent<Follower>().Target = previous;
            previous = go.Transform;
        }
        const float dt = 1f / 60f;
        for (int i = 0; i < 600; i++) runtime.Step(dt); // warm up: JIT, list growth

        const int frames = 3000;
        // Read before the stopwatch is created, so that one small object is counted too; spread
        // over 3000 frames it rounds to 0.0.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) runtime.Step(dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Console.WriteLine($"core: 1000 objects x 3 components, {frames} frames");
        Console.WriteLine($"core: {sw.Elapsed.TotalMilliseconds / frames:F4} ms per frame, {(double)bytes / frames:F1} bytes allocated per frame");
    }
}
