using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

/// <summary>
/// A small walled yard for NPC tests: a baked floor, the "NPC Manager" with its registry, and a player with a
/// capsule, senses and a camera facing +Z. Extra walls and NPCs are added by the test before <see cref="Start"/>.
/// </summary>
internal sealed class NpcScene : IDisposable
{
    public readonly GameEngine E;
    public readonly Scene S;
    public readonly SceneObject Player;
    public readonly PlayerController Controller;
    public readonly PlayerSenses Senses;
    public readonly NpcRegistry Registry;
    public const float Half = 20f;

    public NpcScene(int seed = 1)
    {
        E = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true, Seed = seed });
        E.Log.Capture();
        KitBindings.Install(E);
        Layers.Register(E.Physics.Layers);
        S = E.Scenes.Active;
        Wall(new Vector3(0f, -0.5f, 0f), new Vector3(2f * Half, 1f, 2f * Half), "Floor");
        Registry = S.Create(NpcRegistry.ObjectName).Add<NpcRegistry>();
        Player = S.Create("Player");
        Player.Tag = "Player";
        Player.Layer = Layers.Player;
        Player.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        Controller = Player.Add<PlayerController>();
        Senses = Player.Add<PlayerSenses>();
        var eye = new SceneObject("Eye", Player.Transform) { Tag = Camera.MainCameraTag };
        eye.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        eye.Add<Camera>();
    }

    public SceneObject Wall(Vector3 centre, Vector3 size, string name = "Wall")
    {
        var w = S.Create(name);
        w.Layer = Layers.World;
        w.Transform.Position = centre;
        w.Add<BoxCollider>(b => b.Size = size);
        return w;
    }

    /// <summary>A zombie-like NPC: capsule body hit zone, agent, damage routine, melee attack and behaviour.</summary>
    public AI Npc(Vector3 at, Action<AI>? setup = null, float yawDegrees = 0f, int faction = 2, bool hunter = false)
    {
        var o = new SceneObject("Npc" + S.AllObjects().Count()) { Layer = Layers.Npc };
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        o.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.4f; c.Center = new Vector3(0f, 0.8f, 0f); });
        o.Add<HitZone>();
        o.Add<NavAgent>(n => { n.Radius = 0.35f; n.StoppingDistance = 1f; n.AngularSpeed = 360f; });
        o.Add<NpcDamage>(d => d.hitPoints = 100f);
        o.Add<NpcAttack>(a => { a.melee = true; a.muzzleFlash = false; a.range = 2f; a.damage = 10f; a.fireInterval = 0.5f; });
        var ai = o.Add<AI>(ai =>
        {
            ai.factionNum = faction;
            ai.huntPlayer = hunter;
            ai.runSpeed = 4f;
            ai.walkSpeed = 1f;
            ai.shootRange = 1.6f;
            ai.shootAngle = 25f;
            ai.eyeHeight = 1.5f;
            setup?.Invoke(ai);
        });
        S.Add(o);
        return ai;
    }

    /// <summary>Bakes the walkable area (after the test's walls are in) and runs the first frames.</summary>
    public void Start()
    {
        E.Navigation.Bake(new NavBakeSettings { CellSize = 0.25f, AgentRadius = 0.35f, LayerMask = 1 << Layers.World },
            new Aabb(new Vector3(-Half, -1f, -Half), new Vector3(Half, 4f, Half)));
        E.Step();
    }

    public void Run(float seconds) => E.StepSeconds(seconds);

    public void Dispose() => E.Dispose();
}
