using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// Shakes the camera it sits on after a blast nearby: a random offset each frame that dies away. The offset is
/// taken off again before the next frame's hooks, so aiming and the camera rig never see it, and it holds still
/// while the game is frozen.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public float maxOffset = 0.22f;
    /// <summary>Shake lost per second (1 = a full shake dies in a second).</summary>
    public float decay = 1.5f;

    float _trauma;
    Vector3 _applied;
    Vector3 _leftAt;
    bool _offset;
    Rand? _rand;

    public float Trauma => _trauma;

    /// <summary>Shakes the main camera when it is within <paramref name="radius"/> of <paramref name="source"/>, harder the closer it is.</summary>
    public static void Shake(Vector3 source, float radius, float strength)
    {
        var cam = Camera.Main;
        if (cam == null || !(radius > 0f)) return;
        float d = Vector3.Distance(cam.Transform.Position, source);
        if (d >= radius) return;
        float scale = Math.Clamp(PlayerHooks.Of(cam.Engine).ShakeScale?.Invoke() ?? 1f, 0f, 1f);
        if (scale <= 0f) return;
        var shake = cam.SceneObject.Get<CameraShake>() ?? cam.SceneObject.Add<CameraShake>();
        shake.Add(strength * scale * (1f - d / radius));
    }

    public void Add(float amount) => _trauma = Math.Clamp(_trauma + amount, 0f, 1f);

    protected override void OnFrame() => TakeOff();

    protected override void OnDeactivate()
    {
        TakeOff();
        _trauma = 0f;
    }

    void TakeOff()
    {
        // Only when nothing else has moved the camera since: a rig that placed it anew already dropped the offset.
        if (_offset && Transform.LocalPosition == _leftAt) Transform.LocalPosition -= _applied;
        _offset = false;
    }

    protected override void OnLateFrame()
    {
        if (_trauma <= 0f || Time.Delta <= 0f) return;
        _trauma = MathF.Max(0f, _trauma - decay * Time.Delta);
        _rand ??= new Rand(Random.Seed * 31 + 7);
        _applied = _rand.InsideUnitSphere * (maxOffset * _trauma * _trauma);
        Transform.LocalPosition += _applied;
        _leftAt = Transform.LocalPosition;
        _offset = true;
    }
}
