/*
 * Checks the static Physics queries (rays, lines, sphere casts, overlaps and the collider list)
 * against small worlds of boxes, spheres and capsules with distances that can be worked out by
 * hand. A test builds its colliders through Box or directly, queries, and compares names,
 * distances and points. Only the navigation listing steps a frame; the others query straight after
 * building or changing colliders, so they also require queries to see such changes without a
 * physics step. The trigger setting and the layer names are static, so they are put back after
 * use.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests;

public sealed class PhysicsQueryTests : IDisposable
{
    readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose()
    {
        // The trigger setting is static and outlives the host, so a test that turned it off would
        // change the results of later ones.
        Physics.QueriesHitTriggers = true;
        host.Dispose();
    }

    /// <summary>
    /// Creates an axis-aligned box around a world position. Its near face along x lies at position
    /// minus half the size: centre 10 and width 1 put it at 9.5, a number many of the expected
    /// distances below rest on.
    /// </summary>
    static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// The volume stands in front of the wall, so the name of the first hit shows whether triggers
    /// were counted. An explicit Ignore or Collide overrides the global setting in both directions;
    /// UseGlobal follows it.
    /// </summary>
    [Theory]
    // global setting, per-query choice, expected first hit
    [InlineData(true, QueryTriggerInteraction.UseGlobal, "volume")]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, "wall")]
    [InlineData(true, QueryTriggerInteraction.Ignore, "wall")]
    [InlineData(false, QueryTriggerInteraction.Collide, "volume")]
    public void Rays_hit_trigger_volumes_as_asked(bool global, QueryTriggerInteraction choice, string expected)
    {
        Box("volume", new Vector3(5, 0, 0), new Vector3(1, 4, 4), trigger: true);
        Box("wall", new Vector3(10, 0, 0), new Vector3(1, 4, 4));
        Physics.QueriesHitTriggers = global;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 50f, Physics.AllLayers, choice));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(expected == "volume" ? 4.5f : 9.5f, hit.Distance, 1e-3f);
        // With a ray from the origin along x, the hit point's x is the distance itself, so this
        // compares exactly.
        Assert.Equal(new Vector3(hit.Distance, 0, 0), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        Assert.Same(hit.Collider.Transform, hit.Transform);
    }

    [Fact]
    public void A_ray_is_as_long_as_asked_and_ignores_what_it_starts_in()
    {
        Box("wall", new Vector3(10, 0, 0), new Vector3(1, 4, 4));
        Box("around", Vector3.Zero, new Vector3(2, 2, 2));
        // The wall's face is at 9.5, so 9.4 falls short and 9.6 below reaches it. The box around
        // the origin would be hit first if a ray counted the collider it starts in.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 9.4f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX * 7f, out var hit, 9.6f));   // direction length does not matter
        Assert.Equal("wall", hit.Collider.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));                   // no limit
        Assert.Equal(9.5f, hit.Distance, 1e-3f);
        // A zero direction gives a miss rather than an error. The next line looks away from the
        // wall and also shows that leaving the surrounding box is no hit.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, 100f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitX, 100f));
        Assert.True(Physics.Linecast(new Vector3(0, 0, 0), new Vector3(12, 0, 0)));
        // A line is bounded by its end point: x = 9 stops before the face at 9.5, while x = 12
        // passes it.
        Assert.False(Physics.Linecast(new Vector3(0, 0, 0), new Vector3(9, 0, 0)));
    }

    [Fact]
    public void Layer_masks_choose_what_a_ray_sees()
    {
        // Layer names are static too, hence the reset in the finally block, which runs even when
        // an assertion fails.
        Layers.Define(8, "Walls");
        try
        {
            Box("near", new Vector3(5, 0, 0), new Vector3(1, 4, 4), layer: 9);
            Box("far", new Vector3(10, 0, 0), new Vector3(1, 4, 4), layer: 8);
            Box("ignored", new Vector3(2, 0, 0), new Vector3(1, 4, 4), layer: Layers.IgnoreRaycast);
            Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit);
            Assert.Equal("near", hit.Collider.Name);                        // the default mask leaves out "Ignore Raycast"
            Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, Physics.AllLayers);
            Assert.Equal("ignored", hit.Collider.Name);
            Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, LayerMask.GetMask("Walls"));
            Assert.Equal("far", hit.Collider.Name);
            // A mask of 0 selects no layer, so nothing can be hit.
            Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, 0));
            // A layer change takes effect at once.
            hit.Collider.GameObject.Layer = 3;
            // "far" was the only collider on layer 8, so moving it to layer 3 leaves the mask with
            // nothing to find.
            Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, LayerMask.GetMask("Walls")));
        }
        finally { Layers.Reset(); }
    }

    /// <summary>
    /// One box is changed step by step and the changes add up, so each expected distance depends on
    /// the lines before it; reordering them changes the numbers.
    /// </summary>
    [Fact]
    public void Queries_see_moves_rotations_scales_and_size_changes_at_once()
    {
        var box = Box("box", new Vector3(0, 0, 20), new Vector3(1, 1, 1));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f));
        box.Transform.Position = new Vector3(10, 0, 0);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f));
        Assert.Equal(9.5f, hit.Distance, 1e-3f);
        // Width 1 scaled by 4 gives a half width of 2, so the face moves from 9.5 to 10 - 2 = 8.
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f);
        Assert.Equal(8f, hit.Distance, 1e-3f);
        box.Transform.Rotation = Quat.Euler(0, 90, 0);                      // the long side now runs along z
        Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f);
        Assert.Equal(9.5f, hit.Distance, 1e-3f);
        // The scale of 4 acts on local x, now along world z, so depth 3 stays 3 and the face is at
        // 10 - 1.5 = 8.5.
        box.Size = new Vector3(1, 1, 3);                                   // local z now lies along world x
        Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f);
        Assert.Equal(8.5f, hit.Distance, 1e-3f);
        // The world centre shifts from x = 10 to 9, which puts the face at 9 - 1.5 = 7.5.
        box.Center = new Vector3(0, 0, -1);                                // local -z is world -x after the turn
        Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f);
        Assert.Equal(7.5f, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(9, 0, 0), box.Bounds.Center, new Vec3Comparer(1e-3f));
        box.GameObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f));
    }

    [Fact]
    public void Sphere_casts_hit_what_a_ray_beside_them_misses()
    {
        Box("post", new Vector3(10, 0, 0), new Vector3(1, 1, 1));
        // The post's top is at y = 0.5, so a line at 0.8 passes 0.3 above it. A sphere must be
        // larger than 0.3 to touch: 0.5 does, 0.2 does not.
        var start = new Vector3(0, 0.8f, 0);
        Assert.False(Physics.Raycast(start, Vector3.UnitX, 100f));
        Assert.True(Physics.SphereCast(start, 0.5f, Vector3.UnitX, out var hit, 100f));
        Assert.Equal("post", hit.Collider.Name);
        // Touches the top edge: |(dx, 0.3)| = 0.5 at dx = 0.4 before the near face.
        Assert.Equal(9.5f - 0.4f, hit.Distance, 0.01f);
        Assert.Equal(new Vector3(9.5f, 0.5f, 0), hit.Point, new Vec3Comparer(0.01f));
        Assert.True(hit.Normal.X < 0 && hit.Normal.Y > 0, $"normal {hit.Normal}");
        Assert.False(Physics.SphereCast(start, 0.2f, Vector3.UnitX, out _, 100f));
        // Contact comes at 9.1, just beyond this limit of 9.
        Assert.False(Physics.SphereCast(start, 0.5f, Vector3.UnitX, out _, 9f));
        // The child's ground probe: a sphere of 0.1 from 0.2 above the feet, 0.1 down.
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The floor's top is y = 0. A sphere of 0.1 centred at 0.18 has 0.08 to fall, within the
        // 0.1 allowed; from 0.25 it has 0.15 to fall and misses.
        Assert.True(Physics.SphereCast(new Vector3(0, 0.18f, 0), 0.1f, -Vector3.UnitY, out hit, 0.1f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("floor", hit.Collider.Name);
        Assert.False(Physics.SphereCast(new Vector3(0, 0.25f, 0), 0.1f, -Vector3.UnitY, out _, 0.1f));
    }

    [Fact]
    public void Overlap_sphere_finds_the_colliders_it_touches()
    {
        Box("a", new Vector3(2, 0, 0), Vector3.One);
        Box("b", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var go = new GameObject("ball");
        go.Transform.Position = new Vector3(-3.5f, 0, 0);
        go.AddComponent<SphereCollider>().Radius = 0.6f;
        var capsule = new GameObject("pole").AddComponent<CapsuleCollider>();
        capsule.Transform.Position = new Vector3(0, 0, -6);
        capsule.Direction = 2;                                             // along z: reaches z = -5
        capsule.Radius = 0.5f;
        capsule.Height = 2f;

        string Names(Collider[] cs) => string.Join(",", cs.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal));
        // Distances from the origin to the nearest surface are 1.5 for a, 2.5 for b and 3.5 - 0.6
        // = 2.9 for the ball. The radii 1.3, 2.6 and 3 therefore find none, two and three of them.
        // Names sorts the result, so no order is demanded of the query.
        Assert.Equal("a,b", Names(Physics.OverlapSphere(Vector3.Zero, 2.6f)));
        Assert.Equal("a", Names(Physics.OverlapSphere(Vector3.Zero, 2.6f, Physics.AllLayers, QueryTriggerInteraction.Ignore)));
        Assert.Equal("a,b,ball", Names(Physics.OverlapSphere(Vector3.Zero, 3f)));
        Assert.Equal("", Names(Physics.OverlapSphere(Vector3.Zero, 1.3f)));
        // The pole's tip at z = -5 is 0.5 away from this centre, so 0.6 reaches it and 0.4 does
        // not.
        Assert.Equal("pole", Names(Physics.OverlapSphere(new Vector3(0, 0, -4.5f), 0.6f)));
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, -4.5f), 0.4f));
    }

    /// <summary>
    /// The boxes are created out of order, so creation order cannot pass for sorting by distance.
    /// </summary>
    [Fact]
    public void Ray_cast_all_returns_every_hit_nearest_first()
    {
        Box("far", new Vector3(9, 0, 0), Vector3.One);
        Box("near", new Vector3(3, 0, 0), Vector3.One, trigger: true);
        Box("mid", new Vector3(6, 0, 0), Vector3.One);
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 20f);
        Assert.Equal(new[] { "near", "mid", "far" }, hits.Select(h => h.Collider.Name), StringComparer.Ordinal);
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        var buffer = new RaycastHit[2];
        // With the trigger left out, two hits remain and exactly fill the buffer, again nearest
        // first.
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 20f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(new[] { "mid", "far" }, buffer.Select(h => h.Collider.Name), StringComparer.Ordinal);
    }

    [Fact]
    public void Static_colliders_are_listed_for_navigation_with_their_world_boxes()
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        floor.Walkable = true;
        Box("volume", Vector3.Zero, Vector3.One, trigger: true);
        var door = Box("door", new Vector3(3, 1, 0), new Vector3(1, 2, 0.1f));
        host.StepFrame();
        door.Transform.Rotation = Quat.Euler(0, 90, 0);
        var list = Physics.GetStaticColliders();
        // The volume is missing as a trigger, and the door as a collider that was turned after the
        // step.
        Assert.Equal(new[] { "floor" }, list.Select(c => c.Name), StringComparer.Ordinal);
        var box = Assert.IsType<BoxCollider>(list[0]);
        Assert.True(box.Walkable);
        Assert.Equal(new Vector3(5, 0.5f, 5), box.WorldHalfExtents);
        Assert.Equal(new Vector3(0, -0.5f, 0), box.WorldCenter);
        Assert.Equal(new Bounds(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)), box.Bounds);
        // Bounds hold while a collider is out of the world too (a scene baked before it is played).
        var cmp = new Vec3Comparer(1e-3f);
        var doorBounds = door.Bounds;
        door.Enabled = false;
        Assert.Equal(doorBounds.Center, door.Bounds.Center, cmp);
        // The quarter turn swaps the door's x and z extents: (1, 2, 0.1) becomes (0.1, 2, 1).
        Assert.Equal(new Vector3(0.1f, 2, 1), door.Bounds.Size, cmp);
        var pole = new GameObject("pole").AddComponent<CapsuleCollider>();
        pole.Direction = 0;
        pole.Height = 3f;
        pole.Radius = 0.25f;
        var registered = pole.Bounds;
        pole.Enabled = false;
        // Direction 0 lays the capsule along x. Height 3 counts the round ends, and the other two
        // sides are twice the radius.
        Assert.Equal(new Vector3(3, 0.5f, 0.5f), pole.Bounds.Size, cmp);
        // The bounds taken while the collider was enabled may differ by up to 2 cm from those of
        // the disabled one, a looser match than the 1 mm above.
        Assert.Equal(registered.Size, pole.Bounds.Size, new Vec3Comparer(0.02f));
    }

    [Fact]
    public void Queries_without_any_collider_or_engine_find_nothing()
    {
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX));
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 10f));
        // Dispose runs again after the test, so the host has to accept a second call.
        host.Dispose();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX));
        Assert.Empty(Physics.Colliders);
    }
}

/// <summary>
/// Treats vectors as equal when their distance is within the tolerance. This is not transitive, so
/// it suits assertions and not dictionary keys.
/// </summary>
sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Two vectors that count as equal may differ in their bits, so only a constant keeps their
    /// hash codes the same.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
