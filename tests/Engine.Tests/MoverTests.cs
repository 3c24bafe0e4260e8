using System.Numerics;

namespace Deadwave.Engine.Tests;

/// <summary>
/// Static colliders that keep moving (characters) leave Jitter's tree and are answered from their live pose, and the
/// simulation skips steps in which nothing could move. Neither may change an answer.
/// </summary>
public sealed class MoverTests : IDisposable
{
    readonly GameEngine _e = new(new EngineSettings { EchoLog = false, ThrowOnHookError = true });

    public void Dispose() => _e.Dispose();

    Scene S => _e.Scenes.Active;

    static readonly (string Name, Vector3 Pos, float Turn)[] s_poses =
    {
        ("Capsule", new Vector3(0, 0, 4), 0.3f),
        ("Head", new Vector3(0.2f, 1.7f, 4.1f), 0f),
        ("Crate", new Vector3(-2, 0.5f, 6), 0.8f),
        ("Post", new Vector3(2, 1, 7), -0.5f),
        ("Limb", new Vector3(-0.6f, 1.0f, 7.3f), 0.4f),
    };

    // A rag-doll's limb lies at a slant: its capsule's axis is not upright.
    static Quaternion Turn(string name, float turn) =>
        name == "Limb" ? Quaternion.CreateFromYawPitchRoll(turn, 0.9f, 0.3f) : Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);

    /// <summary>
    /// The same four colliders at the same final poses: standing where they were made, or walked there over a few
    /// steps first (which makes them movers).
    /// </summary>
    List<SceneObject> Build(bool walked)
    {
        var list = new List<SceneObject>();
        foreach (var (name, pos, turn) in s_poses)
        {
            var o = new SceneObject(name) { Layer = Layers.Npc };
            o.Transform.Position = pos;
            o.Transform.Rotation = Turn(name, turn);
            switch (name)
            {
                case "Capsule": o.Add<CapsuleCollider>(c => { c.Radius = 0.32f; c.Height = 1.4f; c.Center = new Vector3(0, 0.82f, 0); }); break;
                case "Head": o.Add<SphereCollider>(c => c.Radius = 0.18f); break;
                case "Limb": o.Add<CapsuleCollider>(c => { c.Radius = 0.08f; c.Height = 0.7f; c.Center = new Vector3(0, 0.1f, 0.05f); }); break;
                case "Crate": o.Add<BoxCollider>(b => b.Size = new Vector3(1, 1, 0.6f)); break;
                default: o.Add<BoxCollider>(b => { b.Size = new Vector3(0.3f, 2, 0.3f); b.Center = new Vector3(0, 0.2f, 0); }); break;
            }
            S.Add(o);
            list.Add(o);
        }
        _e.Step();
        if (walked)
        {
            for (int i = 0; i < 6; i++)
            {
                foreach (var o in list) o.Transform.Position += new Vector3(0.05f, 0, -0.03f);
                _e.Step();
            }
            for (int i = 0; i < list.Count; i++)
            {
                list[i].Transform.Position = s_poses[i].Pos;
                list[i].Transform.Rotation = Turn(s_poses[i].Name, s_poses[i].Turn);
            }
        }
        return list;
    }

    /// <summary>
    /// Every query's answer over a fixed spread of rays, sweeps and spheres: what was met as text, and a normal and
    /// point (Jitter finds those iteratively, the live tests in closed form, so they are compared within a tolerance).
    /// </summary>
    List<(string Text, Vector3 Normal, Vector3 Point)> Answers()
    {
        var p = _e.Physics;
        var rnd = new Random(7);
        var lines = new List<(string, Vector3, Vector3)>();
        for (int i = 0; i < 200; i++)
        {
            var from = new Vector3(rnd.NextSingle() * 8 - 4, rnd.NextSingle() * 2.5f, rnd.NextSingle() * 2 - 1);
            var to = new Vector3(rnd.NextSingle() * 6 - 3, rnd.NextSingle() * 2.2f, 4 + rnd.NextSingle() * 4);
            var dir = to - from;
            lines.Add(p.Raycast(from, dir, out var h, 20f) ? ($"ray {h.SceneObject.Name}", h.Normal, h.Point) : ("ray -", default, default));
            var all = new List<RayHit>();
            p.RaycastAll(from, dir, all, 20f);
            all.Sort((a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name));
            lines.Add(("all " + string.Join(" ", all.Select(x => x.SceneObject.Name)), default, new Vector3(all.Sum(x => x.Distance), 0, 0)));
            lines.Add(p.SphereCast(from, 0.2f, dir, out var sh, 20f) ? ($"ball {sh.SceneObject.Name}", sh.Normal, sh.Point) : ("ball -", default, default));
            // A character's capsule swept along the same line: what it meets first, how far along and the normal (a side
            // touches along a stretch, so the touched point is not compared).
            lines.Add(p.SweepCapsule(0.3f, 0.6f, from, Vector3.Normalize(dir), 8f, null!, out float sd, out var sn, out var sc, out _)
                ? ($"sweep {sc!.Name} {(sd == 0f ? "inside" : "")}", sn, new Vector3(sd, 0, 0)) : ("sweep -", default, default));
            var near = new List<Collider>();
            p.OverlapSphere(to, 0.4f, near);
            // A character's capsule standing there is pushed out of what it overlaps. Out of several at once the push
            // depends on the order they are met in, which differs between the tree and the movers: only a push out of
            // one is compared.
            var touched = new List<Collider>();
            var push = p.Depenetrate(0.3f, 0.6f, to, 0.02f, null!, touched);
            lines.Add(touched.Count > 1 ? ("push several", default, default) : ("push", default, push));
            lines.Add(("near " + string.Join(" ", near.Select(c => c.Name).OrderBy(x => x, StringComparer.Ordinal)) + " " + p.CheckSphere(to, 0.4f), default, default));
        }
        return lines;
    }

    [Fact]
    public void A_collider_that_keeps_moving_answers_every_query_as_one_standing_there()
    {
        Build(walked: false);
        Assert.Equal(0, _e.Physics.MoverCount);
        var still = Answers();
        foreach (var o in S.Roots.ToArray()) SceneObject.Destroy(o);
        _e.Step();

        Build(walked: true);
        Assert.Equal(s_poses.Length, _e.Physics.MoverCount);
        var moving = Answers();

        Assert.Contains(still, l => l.Text.StartsWith("ray Capsule", StringComparison.Ordinal));
        Assert.Contains(still, l => l.Text.StartsWith("ball Head", StringComparison.Ordinal));
        Assert.Contains(still, l => l.Text.StartsWith("near Crate", StringComparison.Ordinal));
        Assert.Contains(still, l => l.Text == "push" && l.Point.Length() > 0.1f);
        Assert.Contains(still, l => l.Text == "sweep Capsule ");
        Assert.Contains(still, l => l.Text == "sweep Head ");
        Assert.Contains(still, l => l.Text.StartsWith("ray Limb", StringComparison.Ordinal));
        for (int i = 0; i < still.Count; i++)
        {
            Assert.Equal(still[i].Text, moving[i].Text);
            Assert.True(Vector3.Distance(still[i].Normal, moving[i].Normal) < 0.03f, $"{still[i].Text}: normal {still[i].Normal} vs {moving[i].Normal}");
            float within = still[i].Text == "push" ? 0.01f : 0.005f;
            Assert.True(Vector3.Distance(still[i].Point, moving[i].Point) < within, $"{still[i].Text}: point {still[i].Point} vs {moving[i].Point}");
        }
    }

    SceneObject Walker(Vector3 at)
    {
        var o = new SceneObject("Walker") { Layer = Layers.Npc };
        o.Transform.Position = at;
        o.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        S.Add(o);
        return o;
    }

    SceneObject Crate(Vector3 at)
    {
        var o = new SceneObject("Crate");
        o.Transform.Position = at;
        o.Add<BoxCollider>(b => b.Size = new Vector3(0.8f));
        o.Add<RigidBody>(r => r.Mass = 10f);
        S.Add(o);
        return o;
    }

    void Floor()
    {
        var f = new SceneObject("Floor") { Layer = Layers.World };
        f.Transform.Position = new Vector3(0, -0.5f, 0);
        f.Add<BoxCollider>(b => b.Size = new Vector3(60, 1, 60));
        S.Add(f);
    }

    [Fact]
    public void Character_movers_and_triggers_meet_a_walking_character_where_it_is()
    {
        Floor();
        var walker = Walker(new Vector3(0, 0, 3));
        var gate = new SceneObject("Gate");
        gate.Transform.Position = new Vector3(0, 1, 8);
        gate.Add<BoxCollider>(b => { b.Size = new Vector3(3, 2, 0.4f); b.IsTrigger = true; });
        var log = gate.Add<EventLog>();
        S.Add(gate);
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0, 0.05f, 0);
        var m = player.Add<CharacterMover>(c => { c.Radius = 0.3f; c.Height = 1.8f; });
        S.Add(player);
        _e.Step();

        // The walker heads away and then comes back to stand in the player's way; it is a mover by then.
        for (int i = 0; i < 30; i++) { walker.Transform.Position += new Vector3(0, 0, 0.2f); _e.Step(); }
        Assert.Contains("enter Walker", log.Events);
        Assert.True(_e.Physics.MoverCount >= 1);
        for (int i = 0; i < 30; i++) { walker.Transform.Position -= new Vector3(0, 0, 0.2f); _e.Step(); }
        Assert.Contains("exit Walker", log.Events);

        for (int i = 0; i < 60; i++) { m.Move(new Vector3(0, -0.05f, 0.1f)); _e.Step(); }
        // Blocked by the walker's capsule at z = 3: the two radii apart, give or take the mover's skin.
        Assert.InRange(player.Transform.Position.Z, 2.2f, 2.4f);
    }

    [Fact]
    public void A_walking_character_pushes_a_crate_and_a_quiet_level_skips_its_steps()
    {
        Floor();
        var crate = Crate(new Vector3(0, 0.4f, 6));
        var walker = Walker(new Vector3(0, 0, 0));
        _e.StepSeconds(3f); // the crate settles and sleeps
        Assert.True(crate.Get<RigidBody>()!.IsSleeping);

        // Walking about far from the crate: nothing can move, so the simulation does not run.
        long skipped = _e.Physics.SkippedSteps;
        for (int i = 0; i < 60; i++) { walker.Transform.Position = new Vector3(MathF.Sin(i * 0.1f) * 2, 0, 0); _e.Step(); }
        Assert.True(_e.Physics.MoverCount >= 1);
        Assert.True(_e.Physics.SkippedSteps - skipped >= 50, $"skipped {_e.Physics.SkippedSteps - skipped} of 60");
        Assert.Equal(6f, crate.Transform.Position.Z, 2);

        // Walking into it wakes it and pushes it.
        for (int i = 0; i < 120; i++) { walker.Transform.Position = new Vector3(0, 0, i * 0.06f); _e.Step(); }
        Assert.True(crate.Transform.Position.Z > 6.5f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_push_on_a_sleeping_body_reaches_the_next_step()
    {
        Floor();
        var crate = Crate(new Vector3(0, 0.4f, 0));
        _e.StepSeconds(3f);
        var body = crate.Get<RigidBody>()!;
        Assert.True(body.IsSleeping);
        long skipped = _e.Physics.SkippedSteps;
        _e.StepSeconds(0.5f);
        Assert.True(_e.Physics.SkippedSteps > skipped);

        body.AddForce(new Vector3(0, 0, 40f), ForceMode.Impulse);
        _e.StepSeconds(0.5f);
        Assert.True(crate.Transform.Position.Z > 0.5f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_character_mover_is_met_upright_where_it_walks_and_still_pushes_crates()
    {
        Floor();
        var crate = Crate(new Vector3(0, 0.4f, 4));
        var gate = new SceneObject("Gate");
        gate.Transform.Position = new Vector3(3, 1, 0);
        gate.Add<BoxCollider>(b => { b.Size = new Vector3(0.4f, 2, 3); b.IsTrigger = true; });
        var log = gate.Add<EventLog>();
        S.Add(gate);
        var walker = new SceneObject("Walker") { Layer = Layers.Npc };
        var m = walker.Add<CharacterMover>(c => { c.Radius = 0.3f; c.Height = 1.8f; });
        S.Add(walker);
        _e.StepSeconds(3f); // the crate settles and sleeps
        Assert.True(crate.Get<RigidBody>()!.IsSleeping);
        // A character's capsule moves every frame: it is answered where it stands from the start.
        Assert.Equal(1, _e.Physics.MoverCount);

        // Tipped over, the object's capsule still stands upright: a level ray at its middle meets its side.
        walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f);
        Assert.True(_e.Physics.Raycast(new Vector3(-3, 1.2f, 0), Vector3.UnitX, out var hit, 10f));
        Assert.Equal("Walker", hit.Collider.Name);
        Assert.Equal(-0.3f, hit.Point.X, 2);
        walker.Transform.Rotation = Quaternion.Identity;

        // Sideways into the trigger and back out, then on into the sleeping crate, which it wakes and pushes.
        for (int i = 0; i < 30; i++) { m.Move(new Vector3(0.1f, -0.05f, 0)); _e.Step(); }
        Assert.Contains("enter Walker", log.Events);
        for (int i = 0; i < 30; i++) { m.Move(new Vector3(-0.1f, -0.05f, 0)); _e.Step(); }
        Assert.Contains("exit Walker", log.Events);
        for (int i = 0; i < 120; i++) { m.Move(new Vector3(0, -0.05f, 0.06f)); _e.Step(); }
        Assert.True(crate.Transform.Position.Z > 4.5f, $"crate at {crate.Transform.Position}");
        Assert.True(walker.Transform.Position.Z > 4f, $"walker at {walker.Transform.Position}");
    }
}
