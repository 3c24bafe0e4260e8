using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// A zombie out in the sniper's field: shambles to and fro along a short beat across the line of sight, takes
/// hits through the hit zones on its body parts and, once dead, falls, lets its hit zones go and is removed.
/// Its rig carries a "Radius" proximity volume and a "hips" volume for the sniper bullet.
/// </summary>
public class SniperTarget : NpcDamage
{
    public float walkSpeed = 0.6f;
    public float beat = 6f;
    public float removeAfter = 4f;

    Animator? _animator;
    Vector3 _origin;
    float _dir = 1f;
    bool _released;

    protected override void OnStart()
    {
        _animator = SceneObject.GetInChildren<Animator>();
        _origin = Transform.Position;
        _dir = Random.Range(0, 2) == 0 ? -1f : 1f;
        Face();
    }

    protected override void OnFrame()
    {
        if (IsDead)
        {
            // The body stops stopping shots and sight once no bullet is flying: the shot that killed it still
            // has to reach its hips for the kill camera.
            if (!_released && Bullet.Current == null)
            {
                _released = true;
                foreach (var c in SceneObject.GetAllInChildren<Collider>()) c.Enabled = false;
            }
            return;
        }
        var p = Transform.Position + Transform.Forward * walkSpeed * Time.Delta;
        Transform.Position = p;
        if ((p.X - _origin.X) * _dir >= beat * 0.5f)
        {
            _dir = -_dir;
            Face();
        }
    }

    void Face() => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _dir * MathF.PI / 2f);

    protected override void Die()
    {
        _animator?.SetBool("dead", true);
        SceneObject.Destroy(SceneObject, removeAfter);
    }
}
