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

/// <summary>
/// The player kit's weapon effects for blasts: hands out explosion effects from the object pool. Explosives,
/// grenades and mines all ask it, so one warm pool serves every blast in a scene.
/// </summary>
public sealed class BlastEffects : Behaviour
{
    public Template? explosionTemplate;
    /// <summary>Effects made up front, enough for a chain of blasts.</summary>
    public int prewarm = 8;

    int _slot;

    /// <summary>The scene's blast effects (the player's, or any other), or null.</summary>
    public static BlastEffects? Find()
    {
        var player = SceneObject.FindWithTag("Player");
        var own = player?.GetInChildren<BlastEffects>(includeInactive: true);
        if (own != null) return own;
        // An active one is found without building a list; a switched-off one (a player waiting for play) only then.
        var active = SceneObject.FindComponent<BlastEffects>();
        if (active != null) return active;
        var all = GameEngine.Current.Scenes.FindComponents<BlastEffects>(includeInactive: true);
        return all.Count > 0 ? all[0] : null;
    }

    protected override void OnStart()
    {
        if (explosionTemplate == null) Log.Error($"scene requirement: BlastEffects on '{Transform.Path}' has no explosionTemplate");
        else WarmUp();
    }

    void WarmUp()
    {
        var pool = ObjectPool.Instance;
        if (_slot == 0 && pool != null && explosionTemplate != null) _slot = pool.SlotFor(explosionTemplate, prewarm);
    }

    /// <summary>An explosion effect at <paramref name="position"/>; null when the scene gives it none to show.</summary>
    public ExplosionEffect? SpawnExplosion(Vector3 position)
    {
        if (explosionTemplate == null)
        {
            Log.Error($"scene requirement: BlastEffects on '{Transform.Path}' has no explosionTemplate");
            return null;
        }
        WarmUp();
        var pool = ObjectPool.Instance;
        var obj = _slot != 0 && pool != null ? pool.Spawn(_slot, position, Quaternion.Identity) : explosionTemplate.Spawn(position);
        var effect = obj.Get<ExplosionEffect>();
        if (effect == null)
        {
            Log.Error($"explosion template \"{explosionTemplate.Name}\" has no ExplosionEffect");
            return null;
        }
        effect.poolIndex = _slot != 0 && pool != null ? _slot : 0;
        effect.Play();
        return effect;
    }
}
