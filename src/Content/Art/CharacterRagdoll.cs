using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// Lets a dead character fall as a rag-doll: a moment into its dying motion the animator lets go and the body's
/// joints become points under gravity, held apart by their bones, pushed the way the last hit travelled and
/// stopped by the ground it stood on; each part is then turned to follow its points. It settles and stops
/// working within a few seconds. Finds its body's parts by the rig's names; works for zombies and soldiers.
/// </summary>
public sealed class CharacterRagdoll : Behaviour
{
    /// <summary>How long the dying motion plays before the body goes limp, in seconds.</summary>
    public float limpAfter = 0.18f;

    /// <summary>The speed the last hit gives the upper body, in metres a second.</summary>
    public float push = 2.6f;

    // Points: 0 hips, 1 neck, 2 crown, 3–5 left shoulder, elbow, hand, 6–8 the right's, 9–11 left hip, knee,
    // foot, 12–14 the right's.
    const int Points = 15;
    static readonly (int A, int B)[] s_links =
    {
        (0, 1), (1, 2), (1, 3), (3, 4), (4, 5), (1, 6), (6, 7), (7, 8), (0, 9), (9, 10), (10, 11), (0, 12), (12, 13), (13, 14),
        // Bracing that keeps the chest and pelvis from folding flat.
        (3, 6), (9, 12), (3, 9), (6, 12), (3, 12), (6, 9), (0, 3), (0, 6),
    };

    readonly Vector3[] _now = new Vector3[Points], _before = new Vector3[Points];
    readonly float[] _length = new float[s_links.Length];
    // Made with the body, not as it falls: a kill in play allocates nothing here.
    readonly Transform?[] _parts = new Transform?[s_bones.Length];
    readonly Vector3[] _restAim = new Vector3[s_bones.Length];
    // The pelvis's and chest's turns when the body went limp, and the turns their points then gave.
    readonly Quaternion[] _torsoTurn = new Quaternion[2], _torsoPoints = new Quaternion[2];
    NpcDamage? _npc;
    SoldierHealth? _soldier;
    Animator? _animator;
    float _dyingFor = -1f, _limpFor, _ground;
    bool _limp, _asleep;

    protected override void OnCreate()
    {
        _npc = Get<NpcDamage>();
        _soldier = Get<SoldierHealth>();
        _animator = Get<Animator>();
    }

    bool Dead => (_npc != null && _npc.IsDead) || (_soldier != null && _soldier.dead);

    protected override void OnLateFrame()
    {
        if (_asleep) return;
        if (_dyingFor < 0f)
        {
            if (!Dead) return;
            _dyingFor = 0f;
        }
        float dt = MathF.Min(Time.Delta, 1f / 30f);
        if (!_limp)
        {
            _dyingFor += Time.Delta;
            if (_dyingFor >= limpAfter && !GoLimp()) _asleep = true;
            return;
        }
        if (dt <= 0f) return;
        Step(dt);
        Pose();
        _limpFor += dt;
        if (_limpFor > 3f) _asleep = true;
    }

    static readonly string[] s_bones =
    {
        Characters.Hips, Characters.Spine, Characters.Head, Characters.LeftArm, Characters.LeftForeArm,
        Characters.RightArm, Characters.RightForeArm, Characters.LeftLeg, Characters.LeftShin, Characters.RightLeg, Characters.RightShin,
    };

    /// <summary>Each part's point at its joint and the point it turns toward.</summary>
    static readonly (int Joint, int Aim)[] s_partPoints = { (0, 1), (0, 1), (1, 2), (3, 4), (4, 5), (6, 7), (7, 8), (9, 10), (10, 11), (12, 13), (13, 14) };

    bool GoLimp()
    {
        var root = Transform;
        for (int i = 0; i < s_bones.Length; i++)
            if ((_parts[i] = Find(root, s_bones[i])) == null) return false;
        var p = _parts!;
        var hips = p[0]!; var spine = p[1]!; var head = p[2]!;
        _now[0] = hips.Position;
        _now[1] = head.Position;
        _now[2] = head.TransformPoint(new Vector3(0, 0.24f, 0.03f));
        for (int side = 0; side < 2; side++)
        {
            var arm = p[3 + 2 * side]!; var fore = p[4 + 2 * side]!;
            var leg = p[7 + 2 * side]!; var shin = p[8 + 2 * side]!;
            _now[3 + 3 * side] = arm.Position;
            _now[4 + 3 * side] = fore.Position;
            _now[5 + 3 * side] = fore.TransformPoint(new Vector3(0, -0.33f, 0));
            _now[9 + 3 * side] = leg.Position;
            _now[10 + 3 * side] = shin.Position;
            _now[11 + 3 * side] = shin.TransformPoint(new Vector3(0, -0.4f, 0.06f));
        }
        _ground = root.Position.Y;
        for (int i = 0; i < s_links.Length; i++) _length[i] = Vector3.Distance(_now[s_links[i].A], _now[s_links[i].B]);
        // Each part's aim in its own space now, so it keeps its twist while it follows its points.
        for (int i = 0; i < p.Length; i++)
        {
            var (j, a) = s_partPoints[i];
            var aim = _now[a] - _now[j];
            _restAim[i] = aim.LengthSquared() > 1e-8f ? Vector3.Normalize(p[i]!.InverseTransformDirection(aim)) : Vector3.UnitY;
        }
        for (int i = 0; i < 2; i++)
        {
            _torsoTurn[i] = p[i]!.Rotation;
            _torsoPoints[i] = TorsoPoints(i);
        }
        // The last hit's push, strongest at the head, a little back when the blow came from nowhere.
        var dir = _npc?.lastHitDirection ?? Vector3.Zero;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-6f) dir = -root.Forward;
        dir = Vector3.Normalize(dir);
        float dt = 1f / 60f;
        for (int i = 0; i < Points; i++)
        {
            float height = Math.Clamp((_now[i].Y - _ground) / MathF.Max(_now[2].Y - _ground, 0.1f), 0f, 1f);
            _before[i] = _now[i] - dir * (push * height * height * dt);
        }
        if (_animator != null) _animator.Enabled = false;
        _limp = true;
        return true;
    }

    static Transform? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (Find(children[i], name) is { } f) return f;
        return null;
    }

    void Step(float dt)
    {
        var gravity = new Vector3(0, -9.8f, 0) * (dt * dt);
        for (int i = 0; i < Points; i++)
        {
            var v = (_now[i] - _before[i]) * 0.985f;
            _before[i] = _now[i];
            _now[i] += v + gravity;
        }
        for (int pass = 0; pass < 6; pass++)
        {
            for (int k = 0; k < s_links.Length; k++)
            {
                var (a, b) = s_links[k];
                var d = _now[b] - _now[a];
                float len = d.Length();
                if (len < 1e-6f) continue;
                var fix = d * (0.5f * (len - _length[k]) / len);
                _now[a] += fix;
                _now[b] -= fix;
            }
            // The ground holds the points a little above it (a body has thickness), with friction along it.
            for (int i = 0; i < Points; i++)
            {
                float floor = _ground + (i == 2 ? 0.1f : 0.06f);
                if (_now[i].Y >= floor) continue;
                _now[i].Y = floor;
                _before[i].X = _now[i].X + (_before[i].X - _now[i].X) * 0.6f;
                _before[i].Z = _now[i].Z + (_before[i].Z - _now[i].Z) * 0.6f;
            }
        }
    }

    void Pose()
    {
        var p = _parts;
        p[0]!.Position = _now[0];
        // The pelvis and chest turn as their points have turned since the body went limp.
        for (int i = 0; i < 2; i++) p[i]!.Rotation = Quaternion.Normalize(TorsoPoints(i) * Quaternion.Conjugate(_torsoPoints[i]) * _torsoTurn[i]);
        for (int i = 2; i < p.Length; i++)
        {
            var (j, a) = s_partPoints[i];
            var t = p[i]!;
            var want = _now[a] - _now[j];
            if (want.LengthSquared() < 1e-8f) continue;
            var have = t.TransformDirection(_restAim[i]);
            t.Rotation = Quaternion.Normalize(FromTo(have, Vector3.Normalize(want)) * t.Rotation);
        }
    }

    /// <summary>
    /// The turn of the frame the pelvis's (0) or chest's (1) points make: up from the hips to the neck, across
    /// the hips or the shoulders.
    /// </summary>
    Quaternion TorsoPoints(int part)
    {
        var up = _now[1] - _now[0];
        var across = part == 0 ? _now[12] - _now[9] : _now[6] - _now[3];
        if (up.LengthSquared() < 1e-8f || across.LengthSquared() < 1e-8f) return Quaternion.Identity;
        var y = Vector3.Normalize(up);
        var z = Vector3.Cross(Vector3.Normalize(across), y);
        if (z.LengthSquared() < 1e-8f) return Quaternion.Identity;
        z = Vector3.Normalize(z);
        var x = Vector3.Cross(y, z);
        return Quaternion.CreateFromRotationMatrix(new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1));
    }

    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        float d = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var axis = Vector3.Cross(from, to);
        float s = axis.Length();
        if (s < 1e-6f) return d > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(MathF.Abs(from.X) < 0.9f ? Vector3.Normalize(Vector3.Cross(from, Vector3.UnitX)) : Vector3.UnitY, MathF.PI);
        return Quaternion.CreateFromAxisAngle(axis / s, MathF.Atan2(s, d));
    }
}
