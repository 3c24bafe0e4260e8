using System.Globalization;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// The physics and navigation sandbox: a walled arena with obstacles, stacks of crates that fall and settle, a
/// fixed ray-cast gun that knocks a crate about every so often, 40 agents walking between points around the
/// obstacles, and a trigger gate that counts what passes through it. "sandbox-stats" prints how it is going.
/// The look (meshes, lights, the first-person player) is added last by <see cref="SandboxVisuals"/>.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public const float ArenaHalf = 20f;
    const float WallHeight = 2.5f;
    const int AgentCount = 40;

    /// <summary>Points the agents walk between: open floor around the obstacles.</summary>
    static readonly Vector3[] s_points =
    {
        new(-15, 0, -15), new(0, 0, -16), new(15, 0, -15), new(16, 0, 0),
        new(15, 0, 15), new(0, 0, 16), new(-15, 0, 15), new(-16, 0, 0),
        new(-6, 0, 6), new(6, 0, -6),
    };

    /// <summary>The sandbox's console commands; registered with the content so scripts can name them up front.</summary>
    public static void RegisterCommands(GameEngine engine)
    {
        engine.Console.Register("sandbox-stats", "sandbox-stats", "prints the physics sandbox's figures", _ =>
        {
            var stats = SceneObject.FindComponent<SandboxStats>() ?? throw new ConsoleError($"the {Name} scene is not loaded");
            engine.Log.Info(stats.Report());
        });
    }

    public static void Build(Scene scene) => Build(scene, AgentCount);

    /// <summary>The sandbox with <paramref name="agents"/> walkers (benchmarks compare crowd sizes).</summary>
    public static void Build(Scene scene, int agents)
    {
        var stats = BuildController(scene);
        BuildArena(scene);
        BuildObstacles(scene);
        BuildCrates(scene);
        BuildGun(scene, stats);
        BuildGate(scene, stats);
        BuildAgents(scene, agents);
        SandboxCompanion.Build(scene, new Vector3(3f, 0f, -9f));
        SandboxUi.Build(scene);
        SandboxVisuals.Build(scene);
    }

    /// <summary>The scene's root holder: the statistics, its console command and the navigation bake marker.</summary>
    static SandboxStats BuildController(Scene scene)
    {
        var root = scene.Create("Sandbox");
        root.Add<NavArea>(a =>
        {
            a.Settings = new NavBakeSettings { AgentRadius = 0.35f, AgentHeight = 1.8f, MaxStep = 0.35f, MaxSlope = 40f };
            a.Bounds = new Aabb(new Vector3(-ArenaHalf, -1f, -ArenaHalf), new Vector3(ArenaHalf, WallHeight + 1f, ArenaHalf));
        });
        return root.Add<SandboxStats>();
    }

    static SceneObject Solid(Scene scene, string name, Vector3 centre, Vector3 size, Transform? parent = null)
    {
        var o = scene.Create(name, parent);
        o.Layer = Layers.World;
        o.Transform.Position = centre;
        o.Add<BoxCollider>(b => b.Size = size);
        return o;
    }

    static void BuildArena(Scene scene)
    {
        var arena = scene.Create("Arena");
        float h = ArenaHalf;
        Solid(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(2 * h + 2, 1, 2 * h + 2), arena.Transform);
        Solid(scene, "WallNorth", new Vector3(0, WallHeight / 2, h + 0.5f), new Vector3(2 * h + 2, WallHeight, 1), arena.Transform);
        Solid(scene, "WallSouth", new Vector3(0, WallHeight / 2, -h - 0.5f), new Vector3(2 * h + 2, WallHeight, 1), arena.Transform);
        Solid(scene, "WallEast", new Vector3(h + 0.5f, WallHeight / 2, 0), new Vector3(1, WallHeight, 2 * h), arena.Transform);
        Solid(scene, "WallWest", new Vector3(-h - 0.5f, WallHeight / 2, 0), new Vector3(1, WallHeight, 2 * h), arena.Transform);
    }

    static void BuildObstacles(Scene scene)
    {
        var group = scene.Create("Obstacles");
        // Two long barriers with a gap between them (the gate stands in the gap), and blocks to walk around.
        Solid(scene, "BarrierWest", new Vector3(-7.5f, 1, 0), new Vector3(11, 2, 1), group.Transform);
        Solid(scene, "BarrierEast", new Vector3(7.5f, 1, 0), new Vector3(11, 2, 1), group.Transform);
        Solid(scene, "BlockA", new Vector3(-8, 1, -8), new Vector3(3, 2, 3), group.Transform);
        Solid(scene, "BlockB", new Vector3(8, 1, 8), new Vector3(3, 2, 3), group.Transform);
        Solid(scene, "BlockC", new Vector3(9, 0.75f, -9), new Vector3(2, 1.5f, 4), group.Transform);
        // A low platform with a step up, walkable on top.
        Solid(scene, "Platform", new Vector3(-9, 0.15f, 9), new Vector3(4, 0.3f, 4), group.Transform);
    }

    static void BuildCrates(Scene scene)
    {
        var group = scene.Create("Crates");
        const float size = 0.8f;
        var stacks = new[] { new Vector3(4, 0, -4), new Vector3(-4, 0, -4), new Vector3(12, 0, 4) };
        int n = 0;
        foreach (var at in stacks)
        {
            for (int level = 0; level < 3; level++)
            {
                var crate = scene.Create("Crate" + n++, group.Transform);
                crate.Transform.Position = at + new Vector3(0.03f * level, size / 2 + 0.3f + level * (size + 0.25f), 0);
                crate.Add<BoxCollider>(b => b.Size = new Vector3(size));
                crate.Add<RigidBody>(r => r.Mass = 20f);
            }
        }
        // Loose crates dropped from higher up.
        for (int i = 0; i < 3; i++)
        {
            var crate = scene.Create("Crate" + n++, group.Transform);
            crate.Transform.Position = new Vector3(-12 + i * 1.5f, 3f + i, -10);
            crate.Transform.EulerAngles = new Vector3(0, 20 * i, 15);
            crate.Add<BoxCollider>(b => b.Size = new Vector3(size));
            crate.Add<RigidBody>(r => r.Mass = 20f);
        }
    }

    static void BuildGun(Scene scene, SandboxStats stats)
    {
        var gun = scene.Create("Gun");
        gun.Transform.Position = new Vector3(0, 0.5f, -18);
        gun.Add<CrateGun>(g => g.Stats = stats);
    }

    static void BuildGate(Scene scene, SandboxStats stats)
    {
        var gate = scene.Create("Gate");
        gate.Transform.Position = new Vector3(0, 1, 0);
        gate.Add<BoxCollider>(b => { b.Size = new Vector3(4, 2, 0.5f); b.IsTrigger = true; });
        gate.Add<GateCounter>(g => g.Stats = stats);
    }

    static void BuildAgents(Scene scene, int count)
    {
        var group = scene.Create("Agents");
        for (int i = 0; i < count; i++)
        {
            var a = scene.Create("Agent" + i, group.Transform);
            a.Layer = Layers.Npc;
            int ring = i % 2;
            float angle = i * MathF.Tau / count;
            float radius = 13f + ring * 3f;
            a.Transform.Position = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            a.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
            a.Add<NavAgent>(n => { n.Speed = 3f + (i % 5) * 0.3f; n.Acceleration = 10f; n.AngularSpeed = 360f; n.Radius = 0.35f; n.StoppingDistance = 0.3f; });
            a.Add<Wanderer>(w => w.Points = s_points);
        }
    }
}
