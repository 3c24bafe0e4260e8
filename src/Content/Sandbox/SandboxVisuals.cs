using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// The look of the sandbox: a sun-lit, fogged arena. It dresses what the physics build made (boxes get meshes,
/// walking agents get characters with a walk cycle, trigger volumes a faint glass) and adds the first-person
/// player with a gun. Call it last in the scene's build. P toggles depth of field on the player's camera.
/// </summary>
public static class SandboxVisuals
{
    /// <summary>The player's weapon is drawn on this layer by the weapon camera, over the world.</summary>
    public const int WeaponLayer = 8;

    public static void Build(Scene scene)
    {
        Lighting();
        var existing = scene.AllObjects().ToList();
        DressBoxes(existing);
        DressAgents(existing);
        StaticBatch.Combine(Scenery(scene));
        Player(scene);
    }

    static void Lighting()
    {
        var s = RenderSettings.Current;
        s.AmbientColor = new Color(0.36f, 0.38f, 0.44f);
        s.SkyTopColor = new Color(0.30f, 0.44f, 0.66f);
        s.SkyHorizonColor = new Color(0.74f, 0.76f, 0.78f);
        s.SetFog(new Color(0.70f, 0.72f, 0.75f), 25f, 110f);
    }

    static readonly Material s_triggerGlass = new(new Color(0.3f, 0.8f, 1f, 0.18f), null, "TriggerGlass") { Transparent = true, Unlit = true, DoubleSided = true };

    /// <summary>Every box collider without a renderer gets a box mesh of its size: crates in wood, the rest in concrete.</summary>
    static void DressBoxes(List<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            if (o.Get<MeshRenderer>() != null) continue;
            var box = o.Get<BoxCollider>();
            if (box == null) continue;
            Material mat;
            if (box.IsTrigger) mat = s_triggerGlass;
            else if (o.Get<RigidBody>() is { IsKinematic: false }) mat = ArtMaterials.Wood;
            else if (box.Size.Y < 0.5f && box.Size.X > 8f) mat = ArtMaterials.FloorTiles;
            else mat = ArtMaterials.Concrete;
            var size = box.Size;
            var mesh = Mesh.Combine(Mesh.Part.At(Mesh.Box(size), box.Center));
            // Big static slabs repeat their texture every 2 m instead of stretching it.
            if (mat == ArtMaterials.FloorTiles || (mat == ArtMaterials.Concrete && MathF.Max(size.X, size.Z) > 3f))
                mat = TiledMaterials.Repeat(mat, MathF.Max(1f, MathF.Round(MathF.Max(size.X, size.Z) / 2f)));
            o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = mat; });
        }
    }

    static AnimatorController? s_walker;

    static AnimatorController WalkerController()
    {
        if (s_walker != null) return s_walker;
        var c = new AnimatorController("SandboxWalker");
        c.Base.AddState(HumanoidClips.Walk, HumanoidClips.BuildWalk());
        c.Base.DefaultState = HumanoidClips.Walk;
        return s_walker = c;
    }

    /// <summary>Each walking agent carries a character whose feet sit at the bottom of its collider.</summary>
    static void DressAgents(List<SceneObject> objects)
    {
        int n = 0;
        foreach (var o in objects)
        {
            if (o.Get<NavAgent>() == null || o.Transform.Find(Characters.Hips) != null) continue;
            float feet = 0f;
            if (o.Get<CapsuleCollider>() is { } cap) feet = cap.Center.Y - cap.Height * 0.5f;
            foreach (var r in o.GetAll<MeshRenderer>()) r.Enabled = false;
            var body = (n % 5) switch
            {
                3 => Characters.Soldier("Body"),
                4 => Characters.Survivor("Body"),
                _ => Characters.Zombie("Body", n),
            };
            body.Transform.SetParent(o.Transform, keepWorld: false);
            body.Transform.LocalPosition = new Vector3(0, feet, 0);
            int phase = n;
            body.Add<Animator>(a => { a.Controller = WalkerController(); a.CullWhenUnseen = true; });
            body.Add<WalkPhase>(w => w.Offset = (phase * 0.37f) % 1f);
            n++;
        }
    }

    /// <summary>Trees, rocks and barrels around the arena, merged into a few meshes.</summary>
    static SceneObject Scenery(Scene scene)
    {
        var root = scene.Create("Scenery");
        var rand = new Rand(7);
        for (int i = 0; i < 18; i++)
        {
            float a = i / 18f * MathF.PI * 2f + rand.Range(-0.1f, 0.1f);
            float d = rand.Range(34f, 44f);
            var tree = Props.Tree("Tree" + i, rand.Range(4f, 6.5f));
            tree.Transform.SetParent(root.Transform, keepWorld: false);
            tree.Transform.Position = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
        }
        for (int i = 0; i < 10; i++)
        {
            float a = rand.Range(0f, MathF.PI * 2f), d = rand.Range(26f, 32f);
            var rock = Props.Rock("Rock" + i, rand.Range(0.8f, 2f));
            rock.Transform.SetParent(root.Transform, keepWorld: false);
            rock.Transform.Position = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            rock.Transform.EulerAngles = new Vector3(0, rand.Range(0f, 360f), 0);
        }
        var ground = Props.Ground(140f, "Outer Ground");
        ground.Transform.SetParent(root.Transform, keepWorld: false);
        ground.Transform.Position = new Vector3(0, -0.02f, 0);
        for (int i = 0; i < 4; i++)
        {
            var barrel = Props.Barrel("Barrel" + i);
            barrel.Transform.SetParent(root.Transform, keepWorld: false);
            barrel.Transform.Position = new Vector3(-14f + i * 0.7f, 0, 14f - (i % 2) * 0.7f);
        }

        var sun = scene.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(48f, 35f, 0f);
        sun.Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(1f, 0.95f, 0.85f); l.Intensity = 1.05f; });
        return root;
    }

    /// <summary>The first-person player: the game's own player kit with its guns, knife, grenades and HUD.</summary>
    static void Player(Scene scene)
    {
        var player = scene.Create("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0, 0, -12f);
        var canvas = UiBuild.Canvas(scene, "PlayerCanvas", 5);
        var rig = PlayerRig.Build(scene, player, canvas, firstLevel: true);
        rig.MainCamera.SceneObject.Add<DepthOfField>(d => { d.FocusDistance = 8f; d.Aperture = 0.15f; d.BlurAmount = 5f; d.Enabled = false; });
        player.Add<DepthOfFieldKey>(k => k.View = rig.MainCamera.SceneObject);
    }
}
