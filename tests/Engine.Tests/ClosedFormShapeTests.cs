/*
 * Holds the engine's closed-form answers for rays, overlaps and capsule sweeps against Jitter's
 * own for the same geometry. The first class asks the shapes and UprightBox directly; the second
 * fills a GameEngine scene with random colliders, steps it once, then puts the same query to the
 * engine's physics and to Jitter's DynamicTree. Random cases come from fixed seeds, so adding or
 * moving a draw shifts the cases after it. The loops count their hits and check the count at the
 * end, so that a test can't pass by agreeing on misses alone.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Deadwave.Engine.Tests;

/// <summary>The closed-form answers for rays on capsules and offset shapes, and for the character's capsule against
/// upright boxes, agree with Jitter's general iterative tests.</summary>
public sealed class ClosedFormShapeTests
{
    /// <summary>
    /// A name that Make doesn't list falls to its last arm, which is how "flat capsule" gets its
    /// shapes. A new name needs an arm of its own there, or it tests the flat capsule a second
    /// time.
    /// </summary>
    public static TheoryData<string> Pairs => new() { "capsule", "offset box", "offset capsule", "flat capsule" };

    /// <summary>
    /// Both sides of a pair get the same sizes and offset, so a difference in the answers comes
    /// from the way they are computed. A capsule's second number is its straight part without the
    /// round ends: 0.32 and 0.76 make a height of 0.76 + 2 * 0.32 = 1.4.
    /// </summary>
    static (RigidBodyShape Ours, RigidBodyShape Jitters) Make(string name) => name switch
    {
        "capsule" => (new RayCapsuleShape(0.32f, 0.76f), new CapsuleShape(0.32f, 0.76f)),
        "offset box" => (new OffsetShape(new BoxShape(1f, 2f, 0.6f), new JVector(0.3f, 0.82f, -0.2f)),
                         new TransformedShape(new BoxShape(1f, 2f, 0.6f), new JVector(0.3f, 0.82f, -0.2f))),
        "offset capsule" => (new OffsetShape(new RayCapsuleShape(0.4f, 1.1f), new JVector(0f, 0.9f, 0f)),
                             new TransformedShape(new CapsuleShape(0.4f, 1.1f), new JVector(0f, 0.9f, 0f))),
        // Nearly a sphere: the ends' test carries the answer.
        _ => (new RayCapsuleShape(0.5f, 1e-4f), new CapsuleShape(0.5f, 1e-4f)),
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Rays_hit_where_and_as_the_general_test_says(string name)
    {
        var (ours, jitters) = Make(name);
        var rng = new Random(7);
        float R(float span) => (float)(rng.NextDouble() * 2 - 1) * span;
        int hits = 0, inside = 0;
        for (int i = 0; i < 400; i++)
        {
            // Origins around and inside the shape, directions of any length, aimed near it half of the time.
            var o = new JVector(R(2.5f), R(2.5f) + 0.5f, R(2.5f));
            var aim = new JVector(R(0.6f), R(1.2f) + 0.6f, R(0.6f)) - o;
            // The direction isn't normalised, so lambda counts multiples of d and not units of
            // length: with d of length 2, a hit at 1.5 lies 3 units away. An answer that took d
            // for a unit vector would disagree here.
            var d = (i % 2 == 0 ? aim : new JVector(R(1f), R(1f), R(1f))) * (0.2f + (float)rng.NextDouble() * 3f);
            bool a = ours.LocalRayCast(o, d, out var na, out float la);
            bool b = jitters.LocalRayCast(o, d, out var nb, out float lb);
            if (a != b)
            {
                // Only a graze may be told apart: the general test stops within its tolerance of the surface.
                float hitAt = a ? la : lb;
                var n = a ? na : nb;
                // With a unit normal, a dot product below 0.05 means that the ray runs within
                // about 3 degrees of the surface. A disagreement at a steeper angle fails.
                Assert.True(MathF.Abs(JVector.Dot(n, JVector.Normalize(d))) < 0.05f,
                    $"{name} ray {i} from {o} along {d}: ours {a} at {la}, Jitter's {b} at {lb} (not a graze, at {hitAt})");
                continue;
            }
            if (!a) continue;
            hits++;
            Assert.True(MathF.Abs(la - lb) * d.Length() < 2e-3f, $"{name} ray {i}: ours at {la}, Jitter's at {lb}");
            // A lambda of exactly 0 marks an origin inside the shape, where there is no surface
            // crossing to take a normal from. The distance check above has already held Jitter's
            // lambda to about 0 as well.
            if (la == 0f) { inside++; continue; }
            Assert.True(JVector.Dot(JVector.Normalize(na), JVector.Normalize(nb)) > 0.99f, $"{name} ray {i}: normals {na} and {nb}");
        }
        Assert.InRange(hits, 40, 400);
        Assert.True(inside > 0, $"{name}: no ray started inside");
    }

    public static TheoryData<string> Boxes => new() { "level floor", "turned crate", "offset post" };

    /// <summary>
    /// Builds a static body turned about the vertical axis alone, which keeps the box upright as
    /// UprightBox.Of demands. The floor's top face lies at y = -0.5 + 0.5 = 0, and the post's
    /// offset of 1 puts its 2-high box between y = 0 and 2. The caller reaches the body through
    /// shape.RigidBody.
    /// </summary>
    static RigidBodyShape PlaceBox(World world, string name)
    {
        var (shape, pos, turn) = name switch
        {
            "level floor" => ((RigidBodyShape)new BoxShape(40f, 1f, 40f), new Vector3(0f, -0.5f, 0f), 0f),
            "turned crate" => (new BoxShape(1f, 1f, 0.6f), new Vector3(0.4f, 0.5f, 0.2f), 0.7f),
            _ => (new OffsetShape(new BoxShape(0.3f, 2f, 0.3f), new JVector(0.2f, 1f, -0.1f)), new Vector3(-0.3f, 0f, 0.1f), -2.1f),
        };
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = JConv.J(pos);
        body.Orientation = JConv.J(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
        body.MotionType = MotionType.Static;
        return shape;
    }

    [Theory]
    [MemberData(nameof(Boxes))]
    public void An_upright_capsule_meets_an_upright_box_as_the_general_tests_say(string name)
    {
        var world = new World();
        var shape = PlaceBox(world, name);
        Assert.True(UprightBox.Of(shape, out var box));
        // hl is half the straight part, while CapsuleShape takes the whole of it, hence the
        // doubling: 1.1 plus two radii of 0.35 gives a capsule 1.8 tall.
        const float r = 0.35f, hl = 0.55f;
        var capsule = new CapsuleShape(r, 2f * hl);
        var body = shape.RigidBody;
        var rng = new Random(11);
        float R(float span) => (float)(rng.NextDouble() * 2 - 1) * span;
        int touching = 0, swept = 0;
        for (int i = 0; i < 300; i++)
        {
            var c = new Vector3(R(1.6f), R(1.6f) + 0.8f, R(1.6f));
            // Push-out: Jitter's answer is the penetration (negative apart) and the normal from the capsule to the box.
            UprightBox.Collide(box, c, r, hl, out var n, out float pen);
            // Poses the question in the capsule's frame: the capsule sits unturned at the origin
            // and the box's body is moved by -c. Depths are compared down to a gap of 0.2. A pair
            // 0.15 apart has jpen = -0.15 and is compared, while one 0.3 apart goes to the else
            // branch, where our depth merely has to be negative.
            if (NarrowPhase.Collision(capsule, shape, body.Orientation, body.Position - JConv.J(c), out _, out _, out var jn, out float jpen)
                && jpen > -0.2f)
            {
                Assert.True(MathF.Abs(pen - jpen) < 2e-3f, $"{name} {i} at {c}: penetration {pen}, Jitter's {jpen}");
                if (MathF.Abs(pen) > 0.01f) Assert.True(Vector3.Dot(n, JConv.V(jn)) > 0.99f, $"{name} {i} at {c}: normal {n}, Jitter's {JConv.V(jn)}");
                touching++;
            }
            else Assert.True(pen < 0f, $"{name} {i} at {c}: Jitter says apart, ours penetrates by {pen}");

            // Sweep: distance along the unit direction to first touch, normal toward the box; 0 and no normal when overlapping.
            var dir = Vector3.Normalize(new Vector3(R(1f), R(1f), R(1f)) + (i % 2 == 0 ? Vector3.Normalize(box.Centre - c) * 1.5f : Vector3.Zero));
            const float max = 3f;
            bool ours = UprightBox.Sweep(box, c, r, hl, dir, max, out float d, out var sn, out var at);
            // This call takes no maximum distance, so the limit is applied to its result
            // afterwards; without that, a hit at 4 would count as a disagreement with our sweep,
            // which is given max = 3.
            bool theirs = NarrowPhase.Sweep(capsule, shape, JQuaternion.Identity, body.Orientation, JConv.J(c), body.Position,
                JConv.J(dir), JVector.Zero, out _, out var jb, out var jsn, out float jd) && jd <= max;
            if (ours != theirs)
            {
                // Only a graze may be told apart.
                Assert.True(MathF.Abs(Vector3.Dot(ours ? sn : JConv.V(jsn), dir)) < 0.05f, $"{name} sweep {i} from {c} along {dir}: ours {ours} at {d}, Jitter's {theirs} at {jd}");
                continue;
            }
            if (!ours) continue;
            swept++;
            Assert.True(MathF.Abs(d - jd) < 2e-3f, $"{name} sweep {i} from {c} along {dir}: ours {d}, Jitter's {jd}");
            // A start that already overlaps has distance 0 and must give exactly the zero vector
            // as normal, which leaves no direction to compare with Jitter's.
            if (d == 0f) { Assert.Equal(Vector3.Zero, sn); continue; }
            Assert.True(Vector3.Dot(sn, Vector3.Normalize(JConv.V(jsn))) > 0.99f, $"{name} sweep {i}: normal {sn}, Jitter's {JConv.V(jsn)}");
            // The touched point lies on the box's surface, where the capsule at that distance touches it.
            var touchedCentre = c + dir * d;
            // The capsule is the set of points within r of its upright core, so the core point
            // nearest to the touched point must be r away from it. For a touched centre at y = 1
            // the core runs from 0.45 to 1.55.
            Assert.True(MathF.Abs(Vector3.Distance(LiveShapes.Nearest(touchedCentre - new Vector3(0, hl, 0), touchedCentre + new Vector3(0, hl, 0), at), at) - r) < 2e-3f,
                $"{name} sweep {i}: point {at} is not where the capsule touches");
        }
        Assert.True(touching > 20 && swept > 20, $"{name}: {touching} touching, {swept} swept");
    }

    /// <summary>
    /// The ramp is refused for its tilt of 0.3 radians about X, the sphere for its shape, since its
    /// body is never turned.
    /// </summary>
    [Fact]
    public void A_tilted_box_or_a_round_shape_is_left_to_the_general_tests()
    {
        var world = new World();
        var body = world.CreateRigidBody();
        var ramp = new BoxShape(2f, 0.2f, 4f);
        body.AddShape(ramp);
        body.Orientation = JConv.J(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f));
        body.MotionType = MotionType.Static;
        Assert.False(UprightBox.Of(ramp, out _));
        var other = world.CreateRigidBody();
        var round = new SphereShape(0.5f);
        other.AddShape(round);
        Assert.False(UprightBox.Of(round, out _));
    }
}

public sealed class TreeRayTests : IDisposable
{
    readonly GameEngine _e = new(new EngineSettings { EchoLog = false, ThrowOnHookError = true });

    public void Dispose() => _e.Dispose();

    [Fact]
    public void The_engine_walks_the_tree_to_the_same_nearest_hit_as_Jitters_own_ray_cast()
    {
        var rng = new Random(5);
        float R(float span) => (float)(rng.NextDouble() * 2 - 1) * span;
        for (int i = 0; i < 60; i++)
        {
            var o = new SceneObject("Piece" + i);
            o.Transform.Position = new Vector3(R(12f), R(3f) + 2f, R(12f));
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(R(3f), i % 3 == 0 ? R(1f) : 0f, 0f);
            switch (i % 3)
            {
                case 0: o.Add<BoxCollider>(b => { b.Size = new Vector3(0.5f + (float)rng.NextDouble() * 3f, 0.3f + (float)rng.NextDouble(), 1f); b.Center = new Vector3(0.2f, 0f, 0f); }); break;
                case 1: o.Add<SphereCollider>(c => c.Radius = 0.2f + (float)rng.NextDouble()); break;
                default: o.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; }); break;
            }
            _e.Scenes.Active.Add(o);
        }
        // All pieces go in before this one step and nothing steps afterwards, so the engine and
        // Jitter query the same unmoving world.
        _e.Step();
        var tree = _e.Physics.JitterWorld.DynamicTree;
        int hits = 0;
        for (int i = 0; i < 600; i++)
        {
            var from = new Vector3(R(15f), R(4f) + 2f, R(15f));
            var dir = Vector3.Normalize(new Vector3(R(1f), R(0.5f), R(1f)));
            float max = i % 4 == 0 ? float.PositiveInfinity : 5f + (float)rng.NextDouble() * 20f;
            bool ours = _e.Physics.Raycast(from, dir, out var h, max);
            bool theirs = float.IsPositiveInfinity(max)
                ? tree.RayCast(JConv.J(from), JConv.J(dir), null, null, out var proxy, out var n, out float l)
                : tree.RayCast(JConv.J(from), JConv.J(dir), max, null, null, out proxy, out n, out l);
            // Hit or miss must match outright here, with no allowance for grazes, unlike in the
            // sweep test below.
            Assert.Equal(theirs, ours);
            if (!ours) continue;
            hits++;
            // Jitter returns the shape it hit, and ColliderOf leads from it back to the engine's
            // collider, so this proves that both picked the same piece and not just the same
            // distance.
            Assert.Same(PhysicsWorld.ColliderOf((Jitter2.Collision.Shapes.RigidBodyShape)proxy!), h.Collider);
            Assert.True(MathF.Abs(h.Distance - l) < 1e-4f, $"ray {i}: {h.Distance} vs {l}");
            Assert.True(Vector3.Distance(h.Normal, JConv.V(n)) < 1e-4f, $"ray {i}: normal {h.Normal} vs {JConv.V(n)}");
        }
        Assert.InRange(hits, 40, 600);
    }

    [Fact]
    public void The_movers_sweep_walks_the_tree_to_the_same_nearest_hit_as_Jitters_own_sweep()
    {
        var rng = new Random(9);
        float R(float span) => (float)(rng.NextDouble() * 2 - 1) * span;
        for (int i = 0; i < 60; i++)
        {
            var o = new SceneObject("Piece" + i);
            o.Transform.Position = new Vector3(R(10f), R(2f) + 1f, R(10f));
            // Half the boxes are tilted, which the closed form leaves to Jitter.
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(R(3f), i % 4 == 0 ? R(0.8f) : 0f, 0f);
            switch (i % 4)
            {
                case 0 or 1: o.Add<BoxCollider>(b => b.Size = new Vector3(0.5f + (float)rng.NextDouble() * 3f, 0.3f + (float)rng.NextDouble(), 0.4f + (float)rng.NextDouble() * 2f)); break;
                case 2: o.Add<SphereCollider>(c => c.Radius = 0.2f + (float)rng.NextDouble()); break;
                default: o.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; }); break;
            }
            _e.Scenes.Active.Add(o);
        }
        var self = new SceneObject("Self");
        // Jitter's sweep gets no filter, so the mover must be out of its reach. Sweeps start no
        // lower than y = -1 and run at most 14, which ends far above -50.
        self.Transform.Position = new Vector3(0f, -50f, 0f);
        var mover = self.Add<CharacterMover>();
        _e.Scenes.Active.Add(self);
        _e.Step();
        var tree = _e.Physics.JitterWorld.DynamicTree;
        const float r = 0.35f, hl = 0.55f;
        int hits = 0;
        for (int i = 0; i < 600; i++)
        {
            var from = new Vector3(R(12f), R(2f) + 1f, R(12f));
            var dir = Vector3.Normalize(new Vector3(R(1f), R(0.6f), R(1f)));
            float max = 2f + (float)rng.NextDouble() * 12f;
            bool ours = _e.Physics.SweepCapsule(r, hl, from, dir, max, mover, out float d, out var n, out var other);
            bool theirs = tree.SweepCastCapsule(r, hl, JQuaternion.Identity, JConv.J(from), JConv.J(dir), max, null, null,
                out var proxy, out _, out _, out var jn, out float jd);
            if (ours != theirs)
            {
                // Only a graze may be told apart: the closed form and Jitter's iterative sweep differ at a touch.
                var sn = ours ? n : -Vector3.Normalize(JConv.V(jn));
                Assert.True(MathF.Abs(Vector3.Dot(sn, dir)) < 0.05f, $"sweep {i} from {from} along {dir}: ours {ours} at {d}, Jitter's {theirs} at {jd}");
                continue;
            }
            if (!ours) continue;
            hits++;
            Assert.True(MathF.Abs(d - jd) < 2e-3f, $"sweep {i} from {from} along {dir}: ours {d} on '{other?.Name}', Jitter's {jd} on '{PhysicsWorld.ColliderOf((Jitter2.Collision.Shapes.RigidBodyShape)proxy!)?.Name}'");
        }
        Assert.InRange(hits, 60, 600);
    }
}
