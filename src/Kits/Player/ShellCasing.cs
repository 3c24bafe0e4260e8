using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// A spent casing: falls, bounces off the floor and lies there a moment. It stays active and only shows or
/// hides its look, since switching objects on and off for every shot would make garbage.
/// </summary>
public sealed class ShellCasing : Behaviour
{
    Vector3 _velocity;
    float _life;
    bool _resting;
    MeshRenderer? _look;

    protected override void OnCreate()
    {
        _look = Get<MeshRenderer>() ?? SceneObject.GetInChildren<MeshRenderer>(true);
        if (_look != null) _look.Enabled = false;
    }

    public void Throw(Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        _velocity = velocity;
        _life = 2.5f;
        _resting = false;
        FrameHookIdle = false;
        if (_look != null) _look.Enabled = true;
    }

    public bool Showing => _life > 0f;

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f) return;
        // Spent: nothing to do until it is thrown again.
        if (_life <= 0f) { FrameHookIdle = true; return; }
        _life -= dt;
        if (_life <= 0f) { if (_look != null) _look.Enabled = false; FrameHookIdle = true; return; }
        if (_resting) return;
        _velocity.Y -= 9.81f * dt;
        var step = _velocity * dt;
        float len = step.Length();
        if (len > 1e-6f && Engine.Physics.Raycast(Transform.Position, step / len, out var hit, len, WeaponHits.ShotMask))
        {
            Transform.Position = hit.Point + hit.Normal * 0.01f;
            _velocity = Vector3.Reflect(_velocity, hit.Normal) * 0.3f;
            if (_velocity.LengthSquared() < 0.25f) _resting = true;
            return;
        }
        Transform.Position += step;
        Transform.Rotation = Quaternion.Concatenate(Transform.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 12f * dt));
    }
}
