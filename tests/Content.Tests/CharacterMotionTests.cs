/*
 * Tests how a zombie's body answers a hit: the limp fall after a deadly one, and the choice of
 * flinch after any other. The fall is stepped in a real engine, with the body parts found by name
 * in the transform tree and measured before and after. The flinch is a plain function of head, hit
 * direction and facing, so it is checked from a table without an engine.
 */
using System.Numerics;
using Deadwave.Content;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content.Tests;

public class CharacterMotionTests
{
    [Fact]
    public void A_dead_body_falls_limp_the_way_it_was_hit_stays_above_the_ground_and_comes_to_rest()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, Seed = 3 });
        var z = Characters.Zombie(CharacterBodies.Brute, "Z", ArtMaterials.ZombieEyes);
        z.Transform.LocalScale = new Vector3(1.28f);
        z.Add<Animator>(a => a.Controller = ZombieRig.For(CharacterBodies.Brute));
        // The body must outlast the four seconds measured after the hit, hence the long removal
        // delay.
        var damage = z.Add<NpcDamage>(d => { d.hitPoints = 10f; d.removeDelay = 60f; });
        z.Add<CharacterRagdoll>();
        e.Scenes.Active.Add(z);
        z.Transform.Position = new Vector3(0, 2f, 0);
        e.StepSeconds(0.5f);
        var parts = Characters.PartNames.Select(n => Find(z.Transform, n)!).ToArray();
        float standing = Find(z.Transform, Characters.Head)!.Position.Y;

        // 50 damage against 10 hit points kills at once, and the direction is the +X the head must
        // later have moved along.
        damage.TakeHit(new Hit(50f, new Vector3(0, 3f, 0), new Vector3(1f, 0, 0), null, DamageKind.Bullet) { From = new Vector3(-5f, 2f, 0) });
        e.StepSeconds(3.5f);
        var head = Find(z.Transform, Characters.Head)!.Position;
        // Ground level is y = 2, so heights are taken from there: a head that stood 2 m up must
        // end below 0.6 m.
        Assert.True(head.Y < 2f + 0.3f * (standing - 2f), $"the head is still {head.Y - 2f:0.00} m up (it stood at {standing - 2f:0.00})");
        Assert.True(head.X > 0.2f, $"a hit travelling +X left the head at x {head.X:0.00}");
        foreach (var p in parts)
        {
            Assert.True(float.IsFinite(p.Position.Length()), $"{p.SceneObject.Name} is at {p.Position}");
            Assert.True(p.Position.Y > 2f - 0.02f, $"{p.SceneObject.Name} sank to {p.Position.Y - 2f:0.00} under the ground");
        }
        var settled = parts.Select(p => p.Position).ToArray();
        e.StepSeconds(0.5f);
        // A tenth of a millimetre over half a second counts as rest.
        for (int i = 0; i < parts.Length; i++) Assert.True(Vector3.Distance(settled[i], parts[i].Position) < 1e-4f, $"{parts[i].SceneObject.Name} still moves");
    }

    /// <summary>
    /// Depth first and including the starting transform; the first match wins, and null means no
    /// such name.
    /// </summary>
    static Transform? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        foreach (var c in t.Children)
            if (Find(c, name) is { } f) return f;
        return null;
    }

    /// <summary>
    /// The last rows cover the edges: a hit slightly off the side still counts as from that side,
    /// and one with no direction falls back to the chest.
    /// </summary>
    public static TheoryData<bool, float, float, int> Hits => new()
    {
        // head, hit travelling (x, z) at a zombie facing +Z: its right is +X
        { true, 1f, 0f, ZombieRig.HitHead },
        { false, 0f, -1f, ZombieRig.HitChest },
        { false, 1f, 0f, ZombieRig.HitFromLeft },
        { false, -1f, -0.2f, ZombieRig.HitFromRight },
        { false, 0f, 0f, ZombieRig.HitChest },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_picks_its_reaction_by_where_it_landed(bool head, float x, float z, int part)
    {
        Assert.Equal(part, ZombieFlinch.PartHit(head, new Vector3(x, 0, z), Vector3.UnitZ));
        // The same hit on a zombie turned half round comes from the other side.
        int turned = part == ZombieRig.HitFromLeft ? ZombieRig.HitFromRight : part == ZombieRig.HitFromRight ? ZombieRig.HitFromLeft : part;
        // Only left and right swap; head and chest stay the same when the zombie faces the other
        // way.
        Assert.Equal(turned, ZombieFlinch.PartHit(head, new Vector3(x, 0, z), -Vector3.UnitZ));
    }
}
