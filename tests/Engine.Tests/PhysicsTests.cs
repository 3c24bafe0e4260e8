/*
 * Tests the physics through the engine: ray, sphere and overlap queries, the character mover,
 * simulated bodies, triggers and the layer table. Box, Floor and Mover put objects into the active
 * scene, and the tests then move them, step the engine and read positions, hits or logged events.
 * Queries see changes to colliders at once, while falling, contact and trigger events need a Step,
 * and several tests depend on that difference. The allocation tests run a warm-up or use fresh
 * engines, measure several windows and keep the smallest, so that one-off work by the runtime does
 * not count.
 */
using System.Numerics;

namespace Deadwave.Engine.Tests;

/// <summary>Records trigger and collision events on its object.</summary>
sealed class EventLog : Behaviour, ITriggerHandler, ICollisionHandler
{
    /// <summary>
    /// Tests compare this list as a whole, so the order and number of events count as much as their
    /// names.
    /// </summary>
    public readonly List<string> Events = new();
    public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    public void OnCollisionEnter(Collision c) => Events.Add("hit " + c.Other.Name);
}

public sealed class PhysicsTests : IDisposable
{
    readonly GameEngine _e = new(new EngineSettings { EchoLog = false, ThrowOnHookError = true });

    public void Dispose() => _e.Dispose();

    Scene S => _e.Scenes.Active;

    /// <summary>
    /// A mass of zero adds no RigidBody and leaves a collider that does not fall; a positive mass
    /// makes a simulated body. All components are on the object before it joins the scene.
    /// </summary>
    SceneObject Box(string name, Vector3 pos, Vector3 size, int layer = 0, bool trigger = false, float mass = 0f)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = pos;
        o.Add<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
        if (mass > 0f) o.Add<RigidBody>(r => r.Mass = mass);
        S.Add(o);
        return o;
    }

    /// <summary>
    /// The y given is the height of the floor's top: the box is 1 m thick, so its centre goes half
    /// a metre lower.
    /// </summary>
    SceneObject Floor(float y = 0f, float size = 40f) => Box("Floor", new Vector3(0, y - 0.5f, 0), new Vector3(size, 1, size), Layers.World);

    [Fact]
    public void Jitters_pair_table_starts_small_grows_for_a_crowd_and_starts_small_again_in_the_next_scene()
    {
        var tree = _e.Physics.JitterWorld.DynamicTree;
        Assert.Equal(2048, tree.HashSetInfo.TotalSize);
        Floor();
        // A 30 × 30 field of crates a hand apart: every crate near its eight neighbours and the floor, thousands of pairs.
        var crates = new List<SceneObject>();
        // The 900 crates make 3422 neighbouring pairs, counting diagonals, plus 900 with the
        // floor: 4322 in all, more than the table's first 2048 places.
        for (int x = 0; x < 30; x++)
            for (int z = 0; z < 30; z++)
                crates.Add(Box($"Crate{x}_{z}", new Vector3(x * 1.05f - 15f, 0.5f, z * 1.05f - 15f), Vector3.One, mass: 1f));
        _e.StepSeconds(0.3f);
        Assert.True(tree.HashSetInfo.TotalSize > 2048, $"table {tree.HashSetInfo}");
        Assert.All(crates, c => Assert.InRange(c.Transform.Position.Y, 0.4f, 0.6f));

        _e.Scenes.Register("Next", _ => { });
        _e.Scenes.LoadImmediately("Next");
        _e.Step();
        // The tree was fetched before the scene changed, so the same tree must be back at its
        // starting size, not a new one in its place.
        Assert.Equal(2048, tree.HashSetInfo.TotalSize);
    }

    // ---- queries ----

    [Theory]
    [InlineData(Layers.All, QueryTriggers.Ignore, false, "Npc")]
    [InlineData(Layers.All, QueryTriggers.Collide, false, "Trigger")]
    [InlineData(1 << Layers.World, QueryTriggers.Collide, false, "Wall")]
    [InlineData((1 << Layers.Npc) | (1 << Layers.World), QueryTriggers.Ignore, true, "Wall")]
    [InlineData(1 << Layers.Player, QueryTriggers.Collide, false, null)]
    [InlineData(0, QueryTriggers.Collide, false, null)]
    public void Raycast_honours_layer_mask_triggers_and_disabled_colliders(int mask, QueryTriggers triggers, bool disableNpc, string? expected)
    {
        // The boxes stand in line at z = 2, 4 and 6, so the nearest one that passes the mask, the
        // trigger rule and the enabled check must win. Each near face is half a metre before its
        // centre, hence the distances 1.5, 3.5 and 5.5 below.
        Box("Trigger", new Vector3(0, 0, 2), new Vector3(1), Layers.Default, trigger: true);
        var npc = Box("Npc", new Vector3(0, 0, 4), new Vector3(1), Layers.Npc);
        Box("Wall", new Vector3(0, 0, 6), new Vector3(1), Layers.World);
        if (disableNpc) npc.Get<BoxCollider>()!.Enabled = false;

        bool hit = _e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask, triggers);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.SceneObject.Name);
        float face = expected == "Trigger" ? 1.5f : expected == "Npc" ? 3.5f : 5.5f;
        Assert.Equal(face, h.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, h.Normal);
    }

    /// <summary>
    /// The box's near face is at 4.5, just past the 4 m limit, and at 1.5 after the move. No Step
    /// is taken, so moving, deactivating and reactivating must all reach the queries straight away.
    /// A start that is not a number is refused with an exception rather than reported as a miss.
    /// </summary>
    [Fact]
    public void Raycast_stops_at_max_distance_and_sees_moved_and_deactivated_objects()
    {
        var box = Box("Box", new Vector3(0, 0, 5), new Vector3(1));
        Assert.False(_e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));
        box.Transform.Position = new Vector3(0, 0, 2); // no step in between: the query must see the move
        Assert.True(_e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 4f));
        Assert.Equal(1.5f, h.Distance, 3);
        box.SetActive(false);
        Assert.False(_e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.SetActive(true);
        Assert.True(_e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Throws<ArgumentException>(() => _e.Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_ray_from_inside_a_body_can_pass_over_that_body_and_meet_the_next_thing()
    {
        var body = Box("Body", new Vector3(0, 0, 0), new Vector3(1));
        var head = Box("Head", new Vector3(0, 0, 0.8f), new Vector3(0.4f));
        // As a child of the body, the head must be passed over with it. Its near face is at 0.6,
        // so a ray that skipped the body alone would meet the head before the wall.
        head.Transform.SetParent(body.Transform);
        Box("Wall", new Vector3(0, 0, 5), new Vector3(1));
        Assert.True(_e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 10f));
        Assert.Equal("Body", h.SceneObject.Name);
        Assert.True(_e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 10f, Layers.All, QueryTriggers.Ignore, body.Transform));
        Assert.Equal("Wall", h.SceneObject.Name);
        Assert.Equal(4.5f, h.Distance, 3);
        // The wall's face is at 4.5, so with a limit of 4 nothing is left to hit: passing over the
        // body does not lengthen the ray.
        Assert.False(_e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f, Layers.All, QueryTriggers.Ignore, body.Transform));
    }

    [Theory]
    [InlineData("static")]
    [InlineData("kinematic body")]
    [InlineData("moving")]
    public void A_capsule_that_changes_size_is_met_at_its_new_size(string kind)
    {
        var o = new SceneObject("Soldier") { Layer = Layers.Npc };
        // The centre is at half the height, which puts the capsule's foot at the object's origin
        // and its top at 1.8.
        var capsule = o.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        if (kind == "kinematic body") o.Add<RigidBody>(r => r.IsKinematic = true);
        S.Add(o);
        _e.Step();
        // Five small moves on successive steps, 1 cm apart, bring the collider to the size change
        // as a moving one rather than one that has stood still.
        if (kind == "moving")
            for (int i = 0; i < 5; i++) { o.Transform.Position = new Vector3(0, 0, i * 0.01f); _e.Step(); }
        // Measures the top by casting down from y = 5: a hit at distance 3.2 means a top at 1.8. A
        // miss gives NaN, which fails the comparisons below.
        float Top() => _e.Physics.Raycast(new Vector3(0, 5, o.Transform.Position.Z), -Vector3.UnitY, out var h, 10f) ? 5f - h.Distance : float.NaN;
        Assert.Equal(1.8f, Top(), 2);

        // Crouching: lower and shorter, as a soldier does behind cover.
        capsule.Height = 1.2f;
        capsule.Center = new Vector3(0, 0.6f, 0);
        // Checked before and after a step, so the new size must reach the queries at once and
        // survive the next update.
        Assert.Equal(1.2f, Top(), 2);
        _e.Step();
        Assert.Equal(1.2f, Top(), 2);
        // A centre at the object's origin is a different build of the shape: that works too.
        capsule.Center = Vector3.Zero;
        // With the centre at the origin, half of the 1.2 m height lies below it, so the top is at
        // 0.6. The ray 3 m to the side then makes sure that the shape has not grown outwards.
        Assert.Equal(0.6f, Top(), 2);
        Assert.False(_e.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out _, 10f));
    }

    [Fact]
    public void RaycastAll_meets_every_collider_on_the_line()
    {
        for (int i = 0; i < 5; i++) Box("OnLine" + i, new Vector3(0, 0, 2 + i * 2), new Vector3(0.5f), layer: i % 2 == 0 ? 0 : Layers.Npc);
        Box("Beside", new Vector3(3, 0, 4), new Vector3(0.5f));
        var sphere = new SceneObject("Ball");
        // The ball's near side is at 12.7, just beyond the 12.5 m limit of the first cast, so it
        // must not be counted.
        sphere.Transform.Position = new Vector3(0, 0, 13);
        sphere.Add<SphereCollider>(s => s.Radius = 0.3f);
        S.Add(sphere);

        var hits = new List<RayHit>();
        int n = _e.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 12.5f);

        Assert.Equal(5, n);
        // The hits are sorted here by distance, so the test does not rely on the order in which
        // RaycastAll returns them.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "OnLine" + i), hits.OrderBy(h => h.Distance).Select(h => h.SceneObject.Name));
        hits.Clear();
        _e.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100f, 1 << Layers.Npc);
        Assert.Equal(new[] { "OnLine1", "OnLine3" }, hits.Select(h => h.SceneObject.Name).Order());
    }

    [Fact]
    public void A_pooled_body_going_back_to_its_pool_allocates_nothing()
    {
        // A barrel: a simulated body with its collider, and a trim piece whose renderer is switched with it.
        Floor();
        var barrels = new List<SceneObject>();
        for (int i = 0; i < 8; i++)
        {
            var b = Box("Barrel" + i, new Vector3(i * 2f, 0.5f, 0f), new Vector3(0.6f, 1f, 0.6f), mass: 20f);
            new SceneObject("Hoop", b.Transform).Add<MeshRenderer>();
            barrels.Add(b);
        }
        var renderers = new List<MeshRenderer>(8);
        _e.Step();
        // Spawning makes Jitter bodies; only going back is measured, the quietest of three rounds.
        long quietest = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            foreach (var b in barrels) b.SetActive(true);
            _e.Step();
            // Back as it was: each collider rides its own simulated body again.
            Assert.Equal(9, _e.Physics.ColliderCount);
            Assert.All(barrels, b => Assert.Same(b.Get<RigidBody>(), b.Get<BoxCollider>()!.AttachedBody));
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var b in barrels)
            {
                renderers.Clear();
                // The list is made once, with room for eight, and cleared for each barrel, so
                // collecting the renderers does not itself allocate inside the measured stretch.
                b.CollectInChildren(renderers, includeInactive: true);
                foreach (var r in renderers) r.Enabled = false;
                b.SetActive(false);
            }
            _e.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Round 0 is a warm-up and is not counted. The smallest of the rest is kept because
            // unrelated one-off work can land in any single round, whereas a real cost of going
            // back would show in all of them.
            if (round > 0) quietest = Math.Min(quietest, bytes);
            Assert.Single(renderers);
            Assert.Equal(1, _e.Physics.ColliderCount);
        }
        Assert.Equal(0, quietest);
    }

    [Fact]
    public void A_field_of_crates_falling_asleep_together_allocates_nothing()
    {
        // Each crate rests apart from the others, so each is an island of its own, and they all settle at once:
        // the physics' sleep check meets more islands in one step than ever before.
        // Each window is a fresh world meeting that peak for the first time; the quietest of three leaves out the
        // runtime's own one-off work.
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            using var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true });
            var floor = e.Scenes.Active.Create("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Add<BoxCollider>(b => b.Size = new Vector3(80f, 1f, 80f));
            var crates = new List<RigidBody>();
            for (int i = 0; i < 150; i++)
            {
                var o = e.Scenes.Active.Create("Crate" + i);
                // Rows of 15 crates, 4 m apart: crate 17 is in column 2, row 1, at x = -22 and z =
                // -26. Each starts with its base on the floor, so it has no fall to make before it
                // settles.
                o.Transform.Position = new Vector3(-30f + i % 15 * 4f, 0.5f, -30f + i / 15 * 4f);
                o.Add<BoxCollider>(b => b.Size = Vector3.One);
                crates.Add(o.Add<RigidBody>(r => r.Mass = 1f));
            }
            e.StepSeconds(0.5f);
            // All crates must be awake before the measured stretch and asleep after it; otherwise
            // the moment they fall asleep would lie outside what is measured.
            Assert.DoesNotContain(crates, c => c.IsSleeping);
            long before = GC.GetAllocatedBytesForCurrentThread();
            e.StepSeconds(4f);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.All(crates, c => Assert.True(c.IsSleeping));
        }
        Assert.Equal(0, quietest);
    }

    [Fact]
    public void A_reused_hit_list_makes_ray_casts_allocation_free()
    {
        for (int i = 0; i < 5; i++) Box("OnLine" + i, new Vector3(0, 0, 2 + i * 2), new Vector3(0.5f));
        var hits = new List<RayHit>();
        void Cast()
        {
            hits.Clear();
            _e.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 50f);
        }
        // These first casts let the list grow to its full size and the code get compiled, neither
        // of which belongs in the measurement.
        for (int i = 0; i < 20; i++) Cast();
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++) Cast();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
        Assert.Equal(5, hits.Count);
    }

    [Theory]
    [InlineData(1.5f, true)]      // the sphere's surface is exactly at the radius: touching counts
    [InlineData(1.4999f, true)]   // within the documented 0.1 mm tolerance
    [InlineData(1.49f, false)]
    [InlineData(3.0f, true)]
    public void OverlapSphere_counts_touching_at_the_radius(float radius, bool expected)
    {
        var ball = new SceneObject("Ball");
        // The centre is 2 m away and the ball's radius is 0.5 m, so its nearest point is at 1.5 m.
        ball.Transform.Position = new Vector3(2, 0, 0);
        ball.Add<SphereCollider>(s => s.Radius = 0.5f);
        S.Add(ball);
        Box("Cube", new Vector3(0, 0, -2.5f), new Vector3(1)); // face at z = -2: touches radius 2 and more

        var found = new List<Collider>();
        _e.Physics.OverlapSphere(Vector3.Zero, radius, found);

        Assert.Equal(expected, found.Any(c => c.Name == "Ball"));
        // The cube's face is 2 m away, so of the four radii only 3 reaches it. Testing it
        // separately shows that the larger sphere finds both shapes.
        Assert.Equal(radius >= 2f, found.Any(c => c.Name == "Cube"));
        Assert.Equal(expected, _e.Physics.CheckSphere(Vector3.Zero, radius, 1 << Layers.Default));
    }

    [Fact]
    public void SphereCast_hits_what_a_thin_ray_misses()
    {
        // The post starts at x = 0.5, so a ray along x = 0 misses it while a sphere of radius 0.6
        // overlaps its edge. The sphere touches the near corner when its centre is at 4.9 -
        // sqrt(0.36 - 0.25), about 4.57 m along.
        Box("Post", new Vector3(0.6f, 0, 5), new Vector3(0.2f, 2, 0.2f));
        Assert.False(_e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f));
        Assert.True(_e.Physics.SphereCast(Vector3.Zero, 0.6f, Vector3.UnitZ, out var h, 10f));
        Assert.Equal("Post", h.SceneObject.Name);
        Assert.InRange(h.Distance, 4f, 4.9f);
    }

    // ---- character mover ----

    CharacterMover Mover(Vector3 feet)
    {
        // The position given is the feet, not the middle. The mover keeps its default radius and
        // step offset, so tests read Radius from it instead of assuming a number.
        var o = new SceneObject("Player") { Layer = Layers.Player };
        o.Transform.Position = feet;
        var m = o.Add<CharacterMover>();
        S.Add(o);
        return m;
    }

    [Fact]
    public void Mover_slides_along_a_wall_and_never_passes_through_it()
    {
        Floor();
        Box("Wall", new Vector3(1.5f, 1, 0), new Vector3(1, 2, 20), Layers.World);
        var m = Mover(Vector3.Zero);
        // Sixty moves ask for 6 m in both x and z. The wall takes away the x part, and z must
        // still come close to 6. The small downward part of each move keeps the mover on the
        // floor.
        for (int i = 0; i < 60; i++) { m.Move(new Vector3(0.1f, -0.05f, 0.1f)); _e.Step(); }
        var p = m.Transform.Position;
        Assert.InRange(p.X, 0.5f, 1.0f - m.Radius + 0.01f); // against the wall's face at x = 1
        Assert.InRange(p.Z, 5.5f, 6.01f);                     // kept sliding along it
        Assert.True(m.IsGrounded);
        Assert.True(m.Flags.HasFlag(CollisionFlags.Sides));
        Assert.Contains(m.Touched, c => c.Name == "Wall");

        // One enormous move still stops at the wall.
        m.Move(new Vector3(100f, 0, 0));
        // This single move is far longer than the wall is thick, so checking the end position
        // alone would miss the wall; the path between has to be checked.
        Assert.True(m.Transform.Position.X < 1.0f);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void Mover_climbs_a_step_up_to_its_step_offset(float stepHeight, bool climbs)
    {
        Floor();
        Box("Step", new Vector3(0, stepHeight / 2, 3), new Vector3(4, stepHeight, 2), Layers.World);
        var m = Mover(Vector3.Zero);
        // Settling first means that the walk starts from the ground and not from a mover that has
        // yet to touch it.
        m.Move(new Vector3(0, -0.1f, 0)); // settle: grounded
        int hits = 0, mostHits = 0;
        m.Hit += _ => hits++;
        // The count is reset before each move and the largest is kept, so the later assertion
        // speaks of a single move and not of the total over the walk.
        for (int i = 0; i < 40; i++) { hits = 0; m.Move(new Vector3(0, -0.05f, 0.1f)); mostHits = Math.Max(mostHits, hits); _e.Step(); }
        var p = m.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.Y, stepHeight - 0.01f, stepHeight + 0.05f);
            Assert.True(p.Z > 2.5f);
            // Each move reports only what its kept walk touched, the ground it lands on; the walk at floor height
            // that met the step's edge gave way to the climb and touched nothing.
            Assert.Equal(1, mostHits);
        }
        else
        {
            // The higher step is a wall to the mover: it stays at floor height and stops with its
            // side against the face at z = 2.
            Assert.InRange(p.Y, -0.01f, 0.05f);
            Assert.InRange(p.Z, 1.5f, 2f - m.Radius + 0.01f);
        }
        Assert.True(m.IsGrounded);
    }

    [Fact]
    public void Mover_walks_down_a_ledge_within_its_step_offset_and_stays_on_the_ground()
    {
        // The upper top is at y = 0 and the lower one at y = -0.2, meeting at z = 2. A move goes
        // down by just 0.05, less than the drop, so being grounded after every move requires the
        // mover to be brought down the ledge in the same move.
        Box("Upper", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), Layers.World);
        Box("Lower", new Vector3(0, -0.7f, 5), new Vector3(4, 1, 6), Layers.World);
        var m = Mover(Vector3.Zero);
        m.Move(new Vector3(0, -0.1f, 0));
        for (int i = 0; i < 40; i++)
        {
            m.Move(new Vector3(0, -0.05f, 0.1f));
            _e.Step();
            Assert.True(m.IsGrounded, $"off the ground at z {m.Transform.Position.Z}");
        }
        Assert.InRange(m.Transform.Position.Y, -0.21f, -0.15f);
        Assert.True(m.Transform.Position.Z > 3.5f);
    }

    [Fact]
    public void Mover_refuses_a_slope_steeper_than_its_limit()
    {
        Floor();
        var ramp = new SceneObject("Ramp") { Layer = Layers.World };
        ramp.Transform.Position = new Vector3(0, 0, 4);
        ramp.Transform.EulerAngles = new Vector3(-60, 0, 0); // rises toward -Z ... turned to face the mover
        ramp.Add<BoxCollider>(b => b.Size = new Vector3(4, 0.2f, 6));
        S.Add(ramp);
        var m = Mover(Vector3.Zero);
        for (int i = 0; i < 60; i++) { m.Move(new Vector3(0, -0.1f, 0.1f)); _e.Step(); }
        // The ramp's upper end is 3 × sin 60°, about 2.6 m, above the floor. Staying under 0.5 m
        // shows that 6 m of forward movement did not carry the mover up it.
        Assert.True(m.Transform.Position.Y < 0.5f, $"climbed a 60 degree slope to {m.Transform.Position}");
    }

    [Fact]
    public void Mover_walks_up_a_gentle_ramp_from_the_floor_and_stands_on_it()
    {
        // The floor is upright and the ramp tilted: the mover meets both kinds of box in one walk.
        Floor();
        var ramp = new SceneObject("Ramp") { Layer = Layers.World };
        // Tilted by 20 degrees, the ramp's low end dips about 1.03 m below its centre, which puts
        // the surface there slightly under the floor. The mover thus meets a slope and not a step
        // at its foot.
        ramp.Transform.Position = new Vector3(0, 0.9f, 6);
        ramp.Transform.EulerAngles = new Vector3(-20, 0, 0);
        ramp.Add<BoxCollider>(b => b.Size = new Vector3(4, 0.2f, 6));
        S.Add(ramp);
        var m = Mover(Vector3.Zero);
        for (int i = 0; i < 70; i++) { m.Move(new Vector3(0, -0.1f, 0.1f)); _e.Step(); }
        var p = m.Transform.Position;
        Assert.True(p.Z > 6.5f && p.Y > 1f, $"did not walk up the ramp: {p}");
        Assert.True(m.IsGrounded);
        // Standing on the ramp's surface, not sunk into it: a ray down the axis meets the ramp just below the feet (the
        // round bottom touches a slope uphill of the axis, a few centimetres above the surface under it).
        Assert.True(_e.Physics.Raycast(p + new Vector3(0, 1.5f, 0), -Vector3.UnitY, out var h, 3f, 1 << Layers.World), $"nothing below {p}");
        Assert.Equal("Ramp", h.SceneObject.Name);
        Assert.InRange(h.Point.Y - p.Y, -0.08f, 0.005f);
    }

    // ---- bodies ----

    [Fact]
    public void A_crate_falls_onto_the_floor_rests_and_reports_the_hit()
    {
        Floor();
        var crate = Box("Crate", new Vector3(0, 3, 0), new Vector3(1), mass: 10f);
        var log = crate.Add<EventLog>();
        _e.StepSeconds(4f);
        var rb = crate.Get<RigidBody>()!;
        // A crate 1 m high rests with its centre at 0.5; the range leaves room for the small
        // sinking and lift of a contact.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.Contains("hit Floor", log.Events);
        Assert.True(_e.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var h));
        // The hit must give the very body attached to the crate, so that a caller can push what
        // its ray met.
        Assert.Same(rb, h.RigidBody);
    }

    [Fact]
    public void A_changing_physics_step_keeps_the_simulation_sound()
    {
        Floor();
        var crate = Box("Crate", new Vector3(0, 2, 0), new Vector3(1), mass: 1f);
        _e.StepSeconds(0.3f);
        // The step is cut to a tiny value and raised again in two stages while the crate is on its
        // way down or settling. The last 3 seconds at an ordinary step give it time to come to
        // rest, where it must lie as if nothing had changed.
        _e.Time.PhysicsStep = 0.0001f;
        _e.StepSeconds(0.5f);
        _e.Time.PhysicsStep = 0.03f * 0.05f;
        _e.StepSeconds(0.5f);
        _e.Time.PhysicsStep = 1f / 60f;
        _e.StepSeconds(3f);
        var p = crate.Transform.Position;
        Assert.True(float.IsFinite(p.Y));
        Assert.InRange(p.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Explosion_push_falls_off_linearly_to_zero_at_the_radius()
    {
        var near = Box("Near", new Vector3(1, 0, 0), new Vector3(0.5f), mass: 2f);
        var far = Box("Far", new Vector3(-3, 0, 0), new Vector3(0.5f), mass: 2f);
        var outside = Box("Outside", new Vector3(0, 0, 5), new Vector3(0.5f), mass: 2f);
        foreach (var o in new[] { near, far, outside }) o.Get<RigidBody>()!.UseGravity = false;

        foreach (var o in new[] { near, far, outside }) o.Get<RigidBody>()!.AddExplosionForce(8f, Vector3.Zero, 4f, 0f, ForceMode.Impulse);

        var vn = near.Get<RigidBody>()!.Velocity;
        var vf = far.Get<RigidBody>()!.Velocity;
        // The share is 1 - distance / radius: at 1 m of 4 m it is 0.75, and an impulse of 8 on 2
        // kg gives 8 × 0.75 / 2 = 3 m/s. At 3 m it gives 1 m/s, and at 5 m nothing. Gravity is off
        // and no step is taken, so the velocity is the push alone.
        Assert.Equal(8f * 0.75f / 2f, vn.Length(), 3);
        Assert.Equal(8f * 0.25f / 2f, vf.Length(), 3);
        Assert.True(vn.X > 0 && vf.X < 0); // away from the centre
        Assert.Equal(Vector3.Zero, outside.Get<RigidBody>()!.Velocity);
        // An upwards modifier lifts the push.
        var lifted = near.Get<RigidBody>()!.AddExplosionForce(8f, Vector3.Zero, 4f, 3f, ForceMode.Impulse);
        Assert.True(lifted.Y > lifted.X);
    }

    [Fact]
    public void Ignored_pairs_and_layers_fall_through_each_other()
    {
        var floor = Floor();
        var a = Box("A", new Vector3(-2, 2, 0), new Vector3(1), mass: 1f);
        var b = Box("B", new Vector3(2, 2, 0), new Vector3(1), Layers.Ragdoll, mass: 1f);
        // Two separate rules are tried at once: A ignores this one floor collider, while B falls
        // because its whole layer ignores the floor's layer.
        _e.Physics.IgnoreCollision(a.Get<BoxCollider>()!, floor.Get<BoxCollider>()!);
        Physics.IgnoreLayerCollision(Layers.Ragdoll, Layers.World);
        _e.StepSeconds(1.5f);
        // The floor's underside is at y = -1, so a centre below -2 means that the crate has gone
        // right through.
        Assert.True(a.Transform.Position.Y < -2f);
        Assert.True(b.Transform.Position.Y < -2f);
        // The layer rule is set on the Physics class, not on this engine, so it would outlast the
        // test and let ragdolls fall through the level in later ones.
        Physics.IgnoreLayerCollision(Layers.Ragdoll, Layers.World, false);
    }

    [Fact]
    public void A_copied_body_gets_its_own_body_and_deactivation_removes_it()
    {
        Floor();
        var crate = Box("Crate", new Vector3(0, 2, 0), new Vector3(1), mass: 1f);
        _e.Step();
        var copy = crate.Copy(new Vector3(5, 4, 0));
        _e.StepSeconds(3f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(copy.Transform.Position.X, 4.9f, 5.1f);
        int before = _e.Physics.RigidBodyCount;
        copy.SetActive(false);
        Assert.Equal(before - 1, _e.Physics.RigidBodyCount);
        // The mask takes in the crate's layer but not the floor's, so a ray down the same line
        // hits nothing while the copy is inactive.
        Assert.False(_e.Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out var h, 10f, 1 << Layers.Default));
        copy.SetActive(true);
        Assert.True(_e.Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out h, 10f, 1 << Layers.Default));
        Assert.Same(copy, h.SceneObject);
    }

    // ---- triggers ----

    [Fact]
    public void A_trigger_moving_5_m_in_one_step_meets_a_thin_box_it_passed()
    {
        var thin = Box("Thin", new Vector3(0, 0, 2.5f), new Vector3(2, 2, 0.05f));
        var thinLog = thin.Add<EventLog>();
        var bullet = new SceneObject("Bullet");
        var bulletLog = bullet.Add<EventLog>();
        bullet.Add<SphereCollider>(s => { s.Radius = 0.05f; s.IsTrigger = true; });
        S.Add(bullet);
        // This step records where the bullet starts. The jump below is then judged along the line
        // between two steps, and neither of its ends touches the thin box.
        _e.Step();
        Assert.Empty(bulletLog.Events);

        bullet.Transform.Position = new Vector3(0, 0, 5f);
        _e.Step();

        // Entering and leaving fall in the same step, so both events must come at once, in that
        // order, and to both objects. The further step checks that neither is reported again.
        Assert.Equal(new[] { "enter Thin", "exit Thin" }, bulletLog.Events);
        Assert.Equal(new[] { "enter Bullet", "exit Bullet" }, thinLog.Events);
        _e.Step();
        Assert.Equal(2, bulletLog.Events.Count);
    }

    /// <summary>
    /// Moving away is the one case where the other collider still exists and is active; the other
    /// three take it out of the physics while it is inside.
    /// </summary>
    public enum Leave { Moved, Disabled, Deactivated, Destroyed }

    [Theory]
    [InlineData(Leave.Moved)]
    [InlineData(Leave.Disabled)]
    [InlineData(Leave.Deactivated)]
    [InlineData(Leave.Destroyed)]
    public void A_trigger_reports_enter_once_and_leave_however_the_other_goes(Leave how)
    {
        var zone = Box("Zone", new Vector3(0, 0, 0), new Vector3(4), trigger: true);
        var zoneLog = zone.Add<EventLog>();
        var player = Mover(new Vector3(10, 0, 0));
        _e.Step();
        player.Transform.Position = new Vector3(0, -0.5f, 0);
        // Half a second covers many steps with the player inside, so a single entry shows that
        // staying does not report again.
        _e.StepSeconds(0.5f);
        Assert.Equal(new[] { "enter Player" }, zoneLog.Events);
        var inside = new List<Collider>();
        _e.Physics.GetInside(zone.Get<BoxCollider>()!, inside);
        Assert.Single(inside);

        switch (how)
        {
            case Leave.Moved: player.Transform.Position = new Vector3(10, 0, 0); break;
            case Leave.Disabled: player.Enabled = false; break;
            case Leave.Deactivated: player.SceneObject.SetActive(false); break;
            case Leave.Destroyed: SceneObject.Destroy(player.SceneObject); break;
        }
        _e.StepSeconds(0.5f);

        // Exactly one exit is expected in all four cases, and it must still carry the player's
        // name when the object has been destroyed.
        Assert.Equal(new[] { "enter Player", "exit Player" }, zoneLog.Events);
    }

    [Fact]
    public void A_body_added_to_or_taken_from_a_collider_inside_a_trigger_does_not_make_it_leave()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(4), trigger: true);
        var log = zone.Add<EventLog>();
        var crate = Box("Crate", Vector3.Zero, new Vector3(0.5f));
        _e.Step();
        // Gaining or losing a body changes how the collider is held in the physics, yet it has not
        // moved, so the trigger must go on seeing the same collider with no exit or second entry.
        var body = crate.Add<RigidBody>(r => r.IsKinematic = true);
        _e.Step();
        Component.Destroy(body);
        _e.Step();
        _e.Step();
        Assert.Equal(new[] { "enter Crate" }, log.Events);
        crate.Transform.Position = new Vector3(10, 0, 0);
        _e.Step();
        Assert.Equal(new[] { "enter Crate", "exit Crate" }, log.Events);
    }

    [Fact]
    public void Triggers_do_not_push_bodies()
    {
        Floor();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var log = zone.Add<EventLog>();
        var crate = Box("Crate", new Vector3(0, 4, 0), new Vector3(0.5f), mass: 1f);
        _e.StepSeconds(2f);
        // The zone fills the space from the floor to y = 2. The crate falls through it and rests
        // with its centre at 0.25, half its height, as it would without the zone.
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Contains("enter Crate", log.Events);
    }

    // ---- layer table ----

    [Fact]
    public void The_layer_table_names_each_layer_once_and_keeps_characters_out_of_the_level()
    {
        var t = _e.Physics.Layers;
        Layers.Register(t);
        Layers.Register(t); // the same names again change nothing
        Assert.Equal("NPC", t.NameOf(Layers.Npc));
        // Names are looked up without regard to case. An unnamed layer is shown as its number, and
        // an unknown name gives -1, whereas MaskOf throws for one, since a mask built from -1
        // would quietly select the wrong layers.
        Assert.Equal(Layers.World, t.ByName("world"));
        Assert.Equal("7", t.NameOf(7));
        Assert.Equal(-1, t.ByName("Walls"));
        Assert.Equal((1 << Layers.World) | (1 << Layers.Player), t.MaskOf("World", "Player"));
        Assert.Contains("\"Walls\"", Assert.Throws<ArgumentException>(() => t.MaskOf("Walls")).Message);
        // A name belongs to one layer and a layer keeps its first name; a clash in either
        // direction is refused, and the message says what is already there.
        Assert.Contains("already layer 10", Assert.Throws<ArgumentException>(() => t.Register(5, "World")).Message);
        Assert.Contains("already named \"World\"", Assert.Throws<ArgumentException>(() => t.Register(Layers.World, "Walls")).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Register(32, "Past"));

        // A standing character's box is no obstacle to the walkable area; the same box on a plain layer is.
        Floor();
        Box("Standing", new Vector3(0, 1, 0), new Vector3(1, 2, 1), Layers.Npc);
        Box("Crate", new Vector3(6, 1, 0), new Vector3(1, 2, 1), 5);
        // The bounds are given here instead of being left to the bake. Both boxes are the same
        // size and stand on the floor, so their layer is what makes one an obstacle and the other
        // not.
        _e.Navigation.Bake(bounds: new Aabb(new Vector3(-10, -1, -10), new Vector3(10, 3, 10)));
        Assert.True(_e.Navigation.IsOnArea(Vector3.Zero));
        Assert.False(_e.Navigation.IsOnArea(new Vector3(6, 0, 0)));
    }
}
