/*
 * Checks meshes, cameras, effects and skinning through numbers alone: geometry, projected
 * coordinates, counts and exceptions, not drawn images. The mesh tests work straight on what the
 * factories return. The camera, effects and skinning tests each create an engine of their own, put
 * components on objects in its active scene and read back the state, disposing the engine at the
 * end. Game time moves forward only where a test steps it, so lifetimes can be checked against
 * plain sums. Static entry points such as Decals.Add and Camera.Main take no engine argument, so
 * the engine has to exist before they are called.
 */
using System.Numerics;

namespace Deadwave.Engine.Tests;

public class RenderingMeshTests
{
    /// <summary>
    /// Each name becomes one theory row and must have a matching arm in Make, which throws
    /// ArgumentException for a name it doesn't know.
    /// </summary>
    public static TheoryData<string> ClosedMeshes => new() { "box", "sphere", "capsule", "cylinder", "prism", "coarse sphere", "combined", "mirrored" };

    /// <summary>
    /// The two bodies in "combined" stand well apart, the box around x = 3 and the sphere around z
    /// = -4. Their edges therefore never share a position, and the closed-surface check can treat
    /// them as one mesh.
    /// </summary>
    static Mesh Make(string kind) => kind switch
    {
        "box" => Mesh.Box(new Vector3(1, 2, 3)),
        "sphere" => Mesh.Sphere(0.5f, 12),
        "capsule" => Mesh.Capsule(0.3f, 1.8f, 10),
        "cylinder" => Mesh.Cylinder(0.4f, 1.2f, 9),
        "prism" => Mesh.Cylinder(0.1f, 0.5f, 3),
        "coarse sphere" => Mesh.Sphere(0.3f, 5, 3),
        "combined" => Mesh.Combine(Mesh.Part.At(Mesh.Box(1), new Vector3(3, 0, 0)), Mesh.Part.At(Mesh.Sphere(0.5f, 8), new Vector3(0, 0, -4), new Vector3(30, 45, 0))),
        // A mirroring transform must not turn the faces inside out.
        "mirrored" => Mesh.Combine(new Mesh.Part(Mesh.Capsule(0.3f, 1f, 8), Matrix4x4.CreateScale(-1, 1, 2))),
        _ => throw new ArgumentException(kind),
    };

    [Theory, MemberData(nameof(ClosedMeshes))]
    public void Factory_meshes_are_closed_and_wind_along_their_normals(string kind)
    {
        var m = Make(kind);
        var v = m.Vertices; var n = m.Normals; var idx = m.Indices;
        // Edges keyed by quantised positions: a closed surface meets every directed edge once, reversed once.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Positions are compared rather than indices because corners with different normals are
        // separate vertices: a box has 24 vertices for its 8 corners. Rounding to four decimals
        // lets corners that differ only by float error count as the same point.
        static Vector3 Q(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The cross product is twice the triangle's area in length, so this demands a length
            // above 1e-7. It runs before the winding check, since a zero-area face would give a
            // dot product of zero and be reported as wrongly wound.
            Assert.True(face.LengthSquared() > 1e-14f, $"{kind}: degenerate triangle {t / 3}");
            // Left unnormalised because only the sign of the dot product matters. Summing the
            // three corners suits smooth shapes, where no single corner normal equals the face
            // normal.
            var avg = n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0, $"{kind}: triangle {t / 3} winds against its normals");
            // The outward normal also points away from the centre for these convex-ish parts.
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = (Q(p), Q(q));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        foreach (var ((p, q), count) in edges)
        {
            // One use of p→q plus the presence of q→p means exactly two triangles share the edge
            // and run along it in opposite directions. A count of 2 would point to a doubled
            // triangle or a neighbour wound the wrong way.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((q, p)), $"{kind}: edge {p}→{q} has no opposite: the mesh has a hole");
        }
        // The "mirrored" row makes this more than a formality: its scale of (-1, 1, 2) stretches
        // normals unless they are brought back to unit length.
        for (int i = 0; i < n.Length; i++) Assert.InRange(n[i].Length(), 0.999f, 1.001f);
    }

    [Fact]
    public void Sphere_normals_point_outward_and_bounds_fit()
    {
        var m = Mesh.Sphere(2f, 16);
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.InRange(m.Vertices[i].Length(), 1.999f, 2.001f);
            // The sphere is centred on the origin, so a vertex's position doubles as its outward
            // direction.
            Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i]) > 0);
        }
        Assert.InRange(m.BoundsRadius, 1.99f, 2.01f);
    }

    [Fact]
    public void Plane_faces_up_and_repeats_uvs_per_unit()
    {
        var m = Mesh.Plane(4, 6, 2, uvPerUnit: true);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]]; var b = m.Vertices[m.Indices[t + 1]]; var c = m.Vertices[m.Indices[t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
        }
        // The expected 3 is the second argument, 6, divided by the third, 2.
        Assert.Equal(3f, m.Uvs.ToArray().Max(u => u.Y), 3);
    }

    [Fact]
    public void Bad_meshes_are_refused_with_the_mesh_named()
    {
        // Three indices form a whole triangle and the vertex arrays agree in length, which leaves
        // index 5 into a single vertex as the fault to be caught.
        var e1 = Assert.Throws<ArgumentException>(() => new Mesh(new[] { Vector3.Zero }, new[] { Vector3.UnitY }, new[] { Vector2.Zero }, new[] { 0, 0, 5 }, name: "Broken"));
        Assert.Contains("Broken", e1.Message);
        var big = Mesh.Sphere(1, 64);
        // The division rounds down, so one more part always takes the total past the limit. With a
        // limit of 100 and 30 vertices a part, 100 / 30 + 1 gives 4 parts and 120 vertices. The
        // same mesh is reused for each part, so only one sphere is built.
        var parts = Enumerable.Repeat(new Mesh.Part(big, Matrix4x4.Identity), Mesh.MaxVertices / big.VertexCount + 1).ToArray();
        var e2 = Assert.Throws<ArgumentException>(() => Mesh.Combine(parts));
        Assert.Contains("vertices", e2.Message);
    }
}

public class RenderingCameraTests
{
    public static TheoryData<float, float, float, float, float> Views => new()
    {
        // yaw, pitch, viewport x, viewport width, field of view
        { 0, 0, 0, 1, 60 },
        { 35, -20, 0, 1, 75 },
        { -120, 40, 0.5f, 0.5f, 30 },
        { 200, 5, 0.25f, 0.25f, 90 },
    };

    /// <summary>
    /// The camera sits away from the origin so that a projection ignoring its position would fail.
    /// The viewport always covers 0.1 to 0.9 of the height, which is rows 72 to 648 on a 720-pixel
    /// screen.
    /// </summary>
    static Camera MakeCamera(GameEngine e, float yaw, float pitch, float vx, float vw, float fov)
    {
        var o = e.Scenes.Active.Create("Cam");
        o.Transform.Position = new Vector3(1, 2, -3);
        o.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        return o.Add<Camera>(c => { c.FieldOfView = fov; c.Viewport = new ViewportRect(vx, 0.1f, vw, 0.8f); });
    }

    [Theory, MemberData(nameof(Views))]
    public void Screen_point_to_ray_and_back_round_trip(float yaw, float pitch, float vx, float vw, float fov)
    {
        using var e = TestEngine.Create();
        var cam = MakeCamera(e, yaw, pitch, vx, vw, fov);
        var screen = new Vector2(1280, 720);
        // Takes a pixel near the left edge, one in the middle and one near the right edge of the
        // viewport. For x = 0.25 and width 0.25 these are columns 325, 480 and 637, and rows 100,
        // 360 and 640 also stay inside the viewport.
        foreach (var px in new[] { new Vector2(vx * 1280 + 5, 100), new Vector2((vx + vw / 2) * 1280, 360), new Vector2((vx + vw) * 1280 - 3, 640) })
            foreach (var dist in new[] { 0.5f, 7f, 300f })
            {
                var ray = cam.ScreenPointToRay(px, screen);
                Assert.InRange(ray.Direction.Length(), 0.999f, 1.001f);
                var back = cam.WorldToScreenPoint(ray.GetPoint(dist), screen);
                Assert.Equal(px.X, back.X, 2);
                Assert.Equal(px.Y, back.Y, 2);
                Assert.True(back.Z > 0);
                // The projection matrix the UI uses lands on the same pixel.
                var vp = CameraMath.ViewProjection(cam, cam.AspectFor(screen));
                // This call takes the viewport in pixels, whereas the camera stores it as
                // fractions of the screen, hence the multiplications.
                Assert.True(CameraMath.WorldToViewport(vp, ray.GetPoint(dist), vx * 1280, 0.1f * 720, vw * 1280, 0.8f * 720, out var p2));
                Assert.Equal(px.X, p2.X, 1);
                Assert.Equal(px.Y, p2.Y, 1);
            }
    }

    [Fact]
    public void Right_up_and_behind_land_where_a_player_expects()
    {
        using var e = TestEngine.Create();
        // With no transform set, the camera stands at the origin looking along +Z. Screen Y grows
        // downwards, so a point above the centre must land below 300.
        var cam = e.Scenes.Active.Create("Cam").Add<Camera>();
        var screen = new Vector2(800, 600);
        var centre = cam.ScreenPointToRay(new Vector2(400, 300), screen);
        Assert.Equal(Vector3.UnitZ.X, centre.Direction.X, 4);
        Assert.Equal(1f, centre.Direction.Z, 4);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5), screen);
        Assert.True(right.X > 400);
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5), screen);
        Assert.True(up.Y < 300);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5), screen).Z < 0);
        // The two paths report a point behind the camera differently: WorldToScreenPoint gives a
        // negative Z, while WorldToViewport returns false. The aspect of 4/3 matches the 800 by
        // 600 screen.
        Assert.False(CameraMath.WorldToViewport(CameraMath.ViewProjection(cam, 4f / 3), new Vector3(0, 0, -5), 0, 0, 800, 600, out _));
    }

    /// <summary>
    /// A layer is drawn when the bit with its number is set in the mask. -1 has all 32 bits set,
    /// including sign bit 31; 1 &lt;&lt; 8 holds layer 8 alone, and its complement holds every
    /// layer but 8.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 31, true)]
    [InlineData(0, 0, false)]
    [InlineData(1 << 8, 8, true)]
    [InlineData(1 << 8, 0, false)]
    [InlineData(~(1 << 8), 8, false)]
    [InlineData(~(1 << 8), 9, true)]
    public void Culling_mask_filters_by_layer_bit(int mask, int layer, bool drawn)
    {
        using var e = TestEngine.Create();
        var cam = e.Scenes.Active.Create("Cam").Add<Camera>(c => c.CullingMask = mask);
        Assert.Equal(drawn, cam.DrawsLayer(layer));
    }

    [Fact]
    public void Main_camera_prefers_the_tag_and_skips_disabled_ones()
    {
        using var e = TestEngine.Create();
        // The untagged camera is created first, so picking by creation order alone would return it
        // and fail the first check.
        var first = e.Scenes.Active.Create("First").Add<Camera>();
        var tagged = e.Scenes.Active.Create("Tagged");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.Add<Camera>();
        Assert.Same(main, Camera.Main);
        // Main has to follow changes at once, with no step between them. Disabling the component
        // and deactivating its object both rule a camera out, and null is the answer when none is
        // left.
        main.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Bad_camera_settings_are_refused_with_the_object_named()
    {
        using var e = TestEngine.Create();
        var cam = e.Scenes.Active.Create("Scope Cam").Add<Camera>();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => cam.FieldOfView = 0);
        Assert.Contains("Scope Cam", ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.Near = -1);
        // A refused assignment must leave the earlier value in place, here the default of 60.
        Assert.Equal(60f, cam.FieldOfView);
    }
}

public class RenderingEffectsTests
{
    [Fact]
    public void Burst_particles_emit_move_and_expire_headless()
    {
        using var e = TestEngine.Create();
        var o = e.Scenes.Active.Create("Blood");
        var em = o.Add<ParticleEmitter>(p => p.Kind = ParticleKind.Blood);
        e.Step();
        Assert.False(em.IsPlaying);
        em.Play();
        // Play releases the whole burst immediately, before any step has run.
        Assert.Equal(em.Burst, em.AliveCount);
        Assert.True(em.IsPlaying);
        e.StepSeconds(0.2f);
        // Gravity pulls blood down.
        float meanY = 0; int n = 0;
        // The emitter is at the origin, so a negative mean height shows a net fall. The mean is
        // used because single particles may still be above their start.
        foreach (var p in em.Particles) if (p.Alive) { meanY += p.Position.Y; n++; }
        Assert.True(n > 0 && meanY / n < 0);
        e.StepSeconds(em.StartLifetime * 1.3f);
        Assert.Equal(0, em.AliveCount);
        Assert.False(em.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_emitter_that_went_quiet_moves_its_particles_again_once_woken(bool byPlay)
    {
        using var e = TestEngine.Create();
        var em = e.Scenes.Active.Create("Sparks").Add<ParticleEmitter>(p => p.Kind = ParticleKind.Sparks);
        e.Step();
        em.Play();
        e.StepSeconds(em.StartLifetime * 1.5f);
        Assert.Equal(0, em.AliveCount);
        e.StepSeconds(0.5f); // quiet frames

        if (byPlay) em.Play(); else Assert.Equal(4, em.Emit(4));
        int made = em.AliveCount;
        // The copy keeps the positions from before the step, to be compared slot by slot with
        // those after it.
        var before = em.Particles.ToArray();
        e.Step();
        var after = em.Particles;
        for (int i = 0; i < after.Length; i++)
            if (before[i].Alive && after[i].Alive) Assert.True(after[i].Age > 0f && after[i].Position != before[i].Position);
        // Guards the loop above, which would pass without comparing anything if waking the emitter
        // had made no particles.
        Assert.True(made > 0);
        e.StepSeconds(em.StartLifetime * 1.5f);
        Assert.Equal(0, em.AliveCount);
    }

    [Fact]
    public void Particles_freeze_at_time_scale_zero()
    {
        using var e = TestEngine.Create();
        var em = e.Scenes.Active.Create("Flash").Add<ParticleEmitter>(p => p.Kind = ParticleKind.Explosion);
        e.Step();
        em.Play();
        e.Time.Scale = 0;
        e.StepSeconds(5f);
        Assert.Equal(em.Burst, em.AliveCount);
        e.Time.Scale = 1;
        e.StepSeconds(2f);
        Assert.Equal(0, em.AliveCount);
    }

    [Fact]
    public void Count_stays_bounded_and_steady_emission_allocates_nothing()
    {
        using var e = TestEngine.Create();
        // At 200 particles a second, each 1/60 s step asks for about 3.3 new ones, so a pool of 20
        // is kept under constant pressure.
        var em = e.Scenes.Active.Create("Smoke").Add<ParticleEmitter>(p => { p.Kind = ParticleKind.Smoke; p.Capacity = 20; p.EmissionRate = 200; });
        e.Step();
        Assert.Equal(20, em.Emit(1000));
        em.Play();
        // Warms up for half a second of simulated time so that first-call costs fall outside the
        // measured windows.
        for (int i = 0; i < 30; i++) em.Simulate(1 / 60f);
        // A window of frames can catch the runtime's own one-off work (code being recompiled under load); a real
        // per-frame allocation shows in every window, so the quietest of three must be zero.
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            // The counter covers the current thread only, so allocations made by other threads
            // don't disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) em.Simulate(1 / 60f);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
        Assert.True(em.IsEmitting);
        Assert.InRange(em.AliveCount, 1, 20);
        em.Stop(clear: true);
        Assert.Equal(0, em.AliveCount);
    }

    [Fact]
    public void Bad_capacity_is_a_clear_error()
    {
        using var e = TestEngine.Create();
        var o = new SceneObject("Sparks");
        // Setting the capacity on an object outside any scene raises nothing; the error comes when
        // the object joins the scene.
        o.Add<ParticleEmitter>(p => p.Capacity = 0);
        var ex = Assert.ThrowsAny<Exception>(() => e.Scenes.Active.Add(o));
        // ToString also prints inner exceptions, so the name is found even if the error arrives
        // wrapped in another one.
        Assert.Contains("Sparks", ex.ToString());
    }

    [Fact]
    public void Decals_and_tracers_live_on_game_time_and_give_way_when_full()
    {
        using var e = TestEngine.Create();
        e.Scenes.Active.Create("x");
        var world = RenderWorld.Of(e);
        Decals.Add(Vector3.Zero, Vector3.UnitY, 0.2f, Color.Black, lifetime: 1f);
        Tracers.Add(Vector3.Zero, Vector3.UnitZ * 10, Color.Yellow, 0.5f);
        Assert.Equal(1, world.Decals.AliveCount);
        Assert.Equal(1, world.Tracers.AliveCount);
        // The ages add up over the test. At 0.6 s the 0.5 s tracer is gone and the 1 s decal
        // remains; three seconds at scale zero add nothing; another 0.5 s brings the decal to 1.1
        // s and ends it.
        e.StepSeconds(0.6f);
        Assert.Equal(0, world.Tracers.AliveCount);
        Assert.Equal(1, world.Decals.AliveCount);
        e.Time.Scale = 0;
        e.StepSeconds(3f);
        Assert.Equal(1, world.Decals.AliveCount);
        e.Time.Scale = 1;
        e.StepSeconds(0.5f);
        Assert.Equal(0, world.Decals.AliveCount);
        // Ten more than the pool can hold: the extra calls must not throw, and the count must stop
        // at Capacity.
        for (int i = 0; i < DecalPool.Capacity + 10; i++) Decals.Add(new Vector3(i, 0, 0), Vector3.UnitY, 0.1f, Color.Black);
        Assert.Equal(DecalPool.Capacity, world.Decals.AliveCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Decals.Add(Vector3.Zero, Vector3.UnitY, 0f, Color.Black));
    }

    [Fact]
    public void Scene_load_resets_fog_and_clears_decals()
    {
        using var e = TestEngine.Create();
        e.Scenes.Register("A", s => s.Create("a"));
        e.Scenes.Register("B", s => s.Create("b"));
        e.Scenes.LoadImmediately("A");
        RenderSettings.Current.SetFog(Color.Red, 5, 10);
        Decals.Add(Vector3.Zero, Vector3.UnitY, 0.2f, Color.Black);
        // Loading the second scene is what must undo both the fog and the decal set under the
        // first.
        e.Scenes.LoadImmediately("B");
        Assert.False(RenderSettings.Current.FogEnabled);
        Assert.Equal(0, RenderWorld.Of(e).Decals.AliveCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderSettings.Current.SetFog(Color.Red, 10, 5));
    }

    [Fact]
    public void Registries_follow_activation_and_depth_of_field_is_found_by_type_name()
    {
        using var e = TestEngine.Create();
        var world = RenderWorld.Of(e);
        var cam = e.Scenes.Active.Create("Main Camera");
        cam.Add<Camera>();
        var dof = cam.Add<DepthOfField>();
        var r = e.Scenes.Active.Create("Box").Add<MeshRenderer>(m => m.Mesh = Mesh.Box(1));
        Assert.Equal(1, world.Renderers.Count);
        // Deactivating, reactivating and copying change the registry at once, with no step.
        // Destroy is checked only after a step has run.
        r.SceneObject.SetActive(false);
        Assert.Equal(0, world.Renderers.Count);
        r.SceneObject.SetActive(true);
        var copy = r.SceneObject.Copy();
        Assert.Equal(2, world.Renderers.Count);
        SceneObject.Destroy(copy);
        e.Step();
        Assert.Equal(1, world.Renderers.Count);
        Assert.Same(dof, cam.GetByTypeName("DepthOfField"));
    }

    [Fact]
    public void Static_batch_merges_per_material_and_bakes_world_positions()
    {
        using var e = TestEngine.Create();
        var root = e.Scenes.Active.Create("Level");
        var stone = new Material(Color.Gray, name: "Stone");
        var wood = new Material(Color.Orange, name: "Wood");
        for (int i = 0; i < 10; i++)
        {
            var o = e.Scenes.Active.Create("Tile" + i, root.Transform);
            o.Transform.Position = new Vector3(i * 2, 0, 0);
            // Even tiles are stone, at x = 0, 4, 8, 12 and 16; odd ones are wood. That gives two
            // materials with five boxes each.
            o.Add<MeshRenderer>(m => { m.Mesh = Mesh.Box(1); m.Material = i % 2 == 0 ? stone : wood; });
        }
        var made = StaticBatch.Combine(root);
        Assert.Equal(2, made.Count);
        // Only the two merged renderers may remain registered; if the ten source tiles stayed, the
        // level would be drawn twice.
        Assert.Equal(2, RenderWorld.Of(e).Renderers.Count);
        var stoneMesh = made.Select(o => o.Get<MeshRenderer>()!).Single(m => m.Material == stone).Mesh!;
        Assert.Equal(5 * 24, stoneMesh.VertexCount);
        // Unit boxes reach 0.5 either side of their centres, so stone runs from 0 - 0.5 to 16 +
        // 0.5. Vertices left in local space would span only -0.5 to 0.5.
        Assert.Equal(-0.5f, stoneMesh.BoundsMin.X, 4);
        Assert.Equal(16.5f, stoneMesh.BoundsMax.X, 4);
    }
}

public class SkinnedDetailTests
{
    [Fact]
    public void Each_coarser_level_takes_a_parts_own_mesh_or_falls_back_to_the_next_finer_one()
    {
        using var e = TestEngine.Create();
        var root = e.Scenes.Active.Create("Body");
        Mesh near = Mesh.Sphere(0.2f, 12), far = Mesh.Sphere(0.2f, 6), distant = Mesh.Sphere(0.2f, 5, 3), box = Mesh.Box(0.3f);
        // Null for a coarser mesh means the part has none of its own at that level.
        MeshRenderer Part(string name, Mesh mesh, Mesh? farMesh, Mesh? distantMesh)
        {
            var o = e.Scenes.Active.Create(name, root.Transform);
            return o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(Color.White); r.FarMesh = farMesh; r.DistantMesh = distantMesh; });
        }
        var all = Part("All", near, far, distant);
        Part("FarOnly", near, far, null);
        Part("Plain", box, null, null);
        var skin = root.Add<SkinnedRenderer>();
        // Builds the skins directly, so the test needs no engine step.
        skin.Refresh();

        Assert.Equal(near.VertexCount * 2 + box.VertexCount, skin.Skin!.Mesh.VertexCount);
        Assert.Equal(far.VertexCount * 2 + box.VertexCount, skin.FarSkin!.Mesh.VertexCount);
        // "All" supplies its distant mesh, "FarOnly" falls back to its far mesh, and "Plain",
        // having neither, falls through to its box.
        Assert.Equal(distant.VertexCount + far.VertexCount + box.VertexCount, skin.DistantSkin!.Mesh.VertexCount);
        // The three heights lie in separate bands, so the exact switching points between levels
        // are not pinned here.
        Assert.Same(skin.Skin, skin.SkinForHeight(500f, out var d0));
        Assert.Same(skin.FarSkin, skin.SkinForHeight(100f, out var d1));
        Assert.Same(skin.DistantSkin, skin.SkinForHeight(20f, out var d2));
        Assert.Equal((SkinDetail.Near, SkinDetail.Far, SkinDetail.Distant), (d0, d1, d2));

        // Taking the only distant mesh away is noticed at the next refresh: tiny bodies draw their far meshes.
        all.DistantMesh = null;
        skin.Refresh();
        // With no part offering a distant mesh, the level is dropped altogether instead of being
        // built as a duplicate of the far one.
        Assert.Null(skin.DistantSkin);
        Assert.Same(skin.FarSkin, skin.SkinForHeight(20f, out var d3));
        Assert.Equal(SkinDetail.Far, d3);
    }
}
