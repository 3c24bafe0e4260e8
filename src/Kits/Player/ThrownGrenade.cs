/*
 * Launch sets position, velocity and fuse and shows the object; OnFrame then runs the fuse,
 * gravity and bounces until the burst. The burst goes to the owner's blast template or, without
 * one, to this object's particles and sound and the owner's Burst. Launch clears the burst state,
 * so the same object can be thrown again.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>One thrown grenade: flies under gravity, bounces off what it meets, bursts when its fuse ends.</summary>
public sealed class ThrownGrenade : Behaviour
{
    internal GrenadeThrower? owner;
    Vector3 _velocity;
    float _fuseLeft, _hideAt;
    bool _burst;

    public void Launch(Vector3 position, Vector3 velocity, float fuse)
    {
        Transform.Position = position;
        _velocity = velocity;
        _fuseLeft = fuse;
        _burst = false;
        SetLook(true);
        SceneObject.SetActive(true);
    }

    void SetLook(bool on)
    {
        foreach (var r in SceneObject.Transform.Children) r.SceneObject.SetActive(on);
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f) return;
        if (_burst)
        {
            if (Time.GameTime >= _hideAt) SceneObject.SetActive(false);
            return;
        }
        _fuseLeft -= dt;
        if (_fuseLeft <= 0f)
        {
            _burst = true;
            _hideAt = (float)Time.GameTime + 1.5f;
            // Hides only the children: this object stays active so its emitter and sound can play
            // on and OnFrame can reach _hideAt.
            SetLook(false);
            if (owner?.blastTemplate != null)
            {
                owner.blastTemplate.Spawn(Transform.Position);
                return;
            }
            Get<ParticleEmitter>()?.Play();
            if (owner?.explosionSound != null) Get<AudioSource>()?.PlayOneShot(owner.explosionSound);
            owner?.Burst(Transform.Position);
            return;
        }
        _velocity.Y -= 9.81f * dt;
        var step = _velocity * dt;
        float len = step.Length();
        // Casting along the whole step keeps a fast grenade from skipping through thin surfaces.
        if (len > 1e-6f && Engine.Physics.Raycast(Transform.Position, step / len, out var hit, len + 0.05f, WeaponHits.ShotMask))
        {
            Transform.Position = hit.Point + hit.Normal * 0.06f;
            // Falling straight at 10 onto level floor, it rebounds at 3.5.
            _velocity = Vector3.Reflect(_velocity, hit.Normal) * 0.35f;
            return;
        }
        Transform.Position += step;
    }
}
