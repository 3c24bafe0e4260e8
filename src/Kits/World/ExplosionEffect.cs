using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// One blast's look: the particle emitters below it (fireball, smoke, debris) fire together, a point light
/// flashes and fades, a scorch mark is left on the ground below and the camera shakes when it is close. It
/// goes back to the object pool (or away) when its smoke has cleared. Harmless: the damage is the caller's.
/// </summary>
public sealed class ExplosionEffect : Behaviour
{
    public float lifetime = 3.5f;
    public float flashSeconds = 0.35f;
    public float flashIntensity = 6f;
    public float scorchSize = 3f;
    public float scorchSeconds = 25f;
    public Color scorchColor = new(0.04f, 0.035f, 0.03f, 0.85f);
    public float shakeRadius = 18f;
    public float shakeStrength = 0.6f;
    /// <summary>The pool slot it came from; 0 when it was spawned on its own.</summary>
    public int poolIndex;

    static readonly int GroundMask = Layers.Mask(Layers.World, Layers.Default);

    ParticleEmitter[] _emitters = Array.Empty<ParticleEmitter>();
    Light? _flash;
    float _age;
    bool _playing;

    public bool IsPlaying => _playing;

    protected override void OnCreate()
    {
        _emitters = SceneObject.GetAllInChildren<ParticleEmitter>(includeInactive: true).ToArray();
        _flash = SceneObject.GetInChildren<Light>(includeInactive: true);
        if (_flash != null) _flash.Intensity = 0f;
    }

    /// <summary>Fires the effect where its object stands.</summary>
    public void Play()
    {
        _age = 0f;
        _playing = true;
        for (int i = 0; i < _emitters.Length; i++)
        {
            _emitters[i].Stop(clear: true);
            _emitters[i].Play();
        }
        if (_flash != null) { _flash.Intensity = flashIntensity; _flash.Enabled = true; }
        var at = Transform.Position;
        if (Physics.Raycast(at + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var ground, 4f, GroundMask))
            Decals.Add(ground.Point + ground.Normal * 0.02f, ground.Normal, scorchSize, scorchColor, scorchSeconds);
        CameraShake.Shake(at, shakeRadius, shakeStrength);
    }

    protected override void OnFrame()
    {
        if (!_playing) return;
        _age += Time.Delta;
        if (_flash != null)
        {
            float k = 1f - _age / flashSeconds;
            _flash.Intensity = k > 0f ? flashIntensity * k * k : 0f;
            _flash.Enabled = k > 0f;
        }
        if (_age < lifetime) return;
        _playing = false;
        var pool = ObjectPool.Instance;
        if (poolIndex != 0 && pool != null) pool.Recycle(poolIndex, SceneObject);
        else SceneObject.Destroy(SceneObject);
    }
}
