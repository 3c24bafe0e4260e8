using System.Numerics;

namespace Deadwave.Engine;

public enum ParticleKind { Custom, MuzzleFlash, Blood, Sparks, Explosion, Dust, Smoke }

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public bool Alive;

    /// <summary>0 at birth to 1 at death.</summary>
    public readonly float Life01 => Lifetime > 0 ? Age / Lifetime : 1f;
}

/// <summary>
/// Emits and moves a bounded set of particles. Simulated in its own frame hook on scaled time, so particles
/// freeze with the game and run the same headless; the drawing side only reads <see cref="Particles"/>.
/// Particles are emitted from the object's position, in a cone of <see cref="Spread"/> degrees around its
/// forward axis, and then live in world space.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IRegistered, IPreparable
{
    public const int MaxCapacity = 2048;

    Particle[] _particles = Array.Empty<Particle>();
    int _alive;
    float _emitTime;
    float _emitDebt;
    Rand? _rand;
    ParticleKind _kind;

    public ParticleKind Kind
    {
        get => _kind;
        set { _kind = value; ApplyPreset(value); }
    }

    /// <summary>Most particles alive at once; fixed once the emitter first runs.</summary>
    public int Capacity { get; set; } = 64;
    public bool Looping { get; set; }
    /// <summary>Seconds of emission per play (a looping emitter starts over).</summary>
    public float Duration { get; set; } = 1f;
    public bool PlayOnStart { get; set; }
    /// <summary>Particles emitted at once when <see cref="Play"/> is called.</summary>
    public int Burst { get; set; }
    /// <summary>Particles a second while emitting.</summary>
    public float EmissionRate { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.2f;
    public float StartSpeed { get; set; } = 1f;
    public float StartLifetime { get; set; } = 1f;
    /// <summary>Cone angle in degrees around forward; 180 sprays every way.</summary>
    public float Spread { get; set; } = 30f;
    /// <summary>Multiplier of gravity (9.81 down).</summary>
    public float Gravity { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    /// <summary>Added to what is behind (fire, flashes, sparks) instead of blended over it.</summary>
    public bool Additive { get; set; }

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => IsEmitting || _alive > 0;

    public int AliveCount => _alive;

    /// <summary>Every slot; read those with <see cref="Particle.Alive"/>.</summary>
    public ReadOnlySpan<Particle> Particles => _particles;

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnCreate() => EnsureBuffer();

    /// <summary>The particle buffer, made now rather than when the emitter first goes live.</summary>
    public void PrepareAhead() => EnsureBuffer();

    protected internal override void OnActivate() => RenderWorld.Of(Engine).Emitters.Add(this);

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnDeactivate() => RenderWorld.Of(Engine).Emitters.Remove(this);

    protected internal override void OnCopied()
    {
        ((IRegistered)this).RegistryIndex = -1;
        _particles = Array.Empty<Particle>();
        _alive = 0;
        _rand = null;
        IsEmitting = false;
    }

    void EnsureBuffer()
    {
        if (_particles.Length > 0) return;
        if (Capacity <= 0 || Capacity > MaxCapacity)
            throw new InvalidOperationException($"particle emitter on '{SceneObject?.Name}' has capacity {Capacity}; it must be within 1..{MaxCapacity}");
        _particles = new Particle[Capacity];
        _rand = new Rand(unchecked(GameEngine.HasCurrent ? GameEngine.Current.Random.Seed * 7919 + Capacity + _kind.GetHashCode() : 1));
    }

    /// <summary>Starts (or restarts) emission: the burst at once, then the rate for the duration.</summary>
    public void Play()
    {
        EnsureBuffer();
        FrameHookIdle = false;
        IsEmitting = true;
        _emitTime = 0;
        _emitDebt = 0;
        if (Burst > 0) Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (!clear) return;
        for (int i = 0; i < _particles.Length; i++) _particles[i].Alive = false;
        _alive = 0;
    }

    /// <summary>Emits up to <paramref name="count"/> particles now; those beyond the capacity are dropped.</summary>
    public int Emit(int count)
    {
        EnsureBuffer();
        if (count <= 0) return 0;
        FrameHookIdle = false;
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        int made = 0;
        for (int i = 0; i < _particles.Length && made < count; i++)
        {
            if (_particles[i].Alive) continue;
            ref var p = ref _particles[i];
            p.Alive = true;
            p.Age = 0;
            p.Lifetime = StartLifetime * (0.8f + 0.4f * _rand!.Value);
            p.Position = origin;
            p.Velocity = Vector3.Transform(ConeDirection(), rot) * StartSpeed * (0.6f + 0.8f * _rand.Value);
            p.Rotation = _rand.Value * 360f;
            made++;
        }
        _alive += made;
        return made;
    }

    Vector3 ConeDirection()
    {
        float half = Math.Clamp(Spread, 0f, 180f) * MathUtil.Deg2Rad * 0.5f;
        // Uniform over the spherical cap around +Z.
        float cosMin = MathF.Cos(half);
        float z = cosMin + (1f - cosMin) * _rand!.Value;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float a = _rand.Value * 2f * MathF.PI;
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    protected internal override void OnFrame() => Simulate(Time.Delta);

    /// <summary>Advances emission and particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (IsEmitting)
        {
            float left = Looping ? dt : MathF.Min(dt, MathF.Max(0f, Duration - _emitTime));
            _emitDebt += EmissionRate * left;
            int n = (int)_emitDebt;
            if (n > 0) { _emitDebt -= n; Emit(n); }
            _emitTime += dt;
            if (_emitTime >= Duration)
            {
                if (Looping) _emitTime -= Duration;
                else IsEmitting = false;
            }
        }
        // Nothing to emit or move: the frame hook sleeps until the next play or emit.
        if (_alive == 0) { FrameHookIdle = !IsEmitting; return; }
        var g = new Vector3(0, -9.81f * Gravity * dt, 0);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        int alive = 0;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Lifetime) { p.Alive = false; continue; }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            alive++;
        }
        _alive = alive;
    }

    /// <summary>Colour of a particle at its point of life.</summary>
    public Color ColorAt(float life01) => Color.Lerp(StartColor, EndColor, life01);

    public float SizeAt(float life01) => StartSize + (EndSize - StartSize) * MathUtil.Clamp01(life01);

    void ApplyPreset(ParticleKind kind)
    {
        switch (kind)
        {
            case ParticleKind.MuzzleFlash:
                Set(capacity: 16, burst: 8, rate: 0, life: 0.06f, size: 0.22f, endSize: 0.05f, speed: 2.5f, spread: 25, gravity: 0, drag: 0,
                    start: new Color(1f, 0.9f, 0.55f), end: new Color(1f, 0.45f, 0.1f, 0f), additive: true, duration: 0.05f);
                break;
            case ParticleKind.Blood:
                Set(capacity: 48, burst: 24, rate: 0, life: 0.6f, size: 0.07f, endSize: 0.04f, speed: 3f, spread: 50, gravity: 1f, drag: 0.5f,
                    start: new Color(0.55f, 0.02f, 0.02f), end: new Color(0.3f, 0f, 0f, 0f), additive: false, duration: 0.1f);
                break;
            case ParticleKind.Sparks:
                Set(capacity: 32, burst: 14, rate: 0, life: 0.35f, size: 0.035f, endSize: 0.01f, speed: 6f, spread: 70, gravity: 1f, drag: 0.2f,
                    start: new Color(1f, 0.85f, 0.4f), end: new Color(1f, 0.4f, 0.05f, 0f), additive: true, duration: 0.05f);
                break;
            case ParticleKind.Explosion:
                Set(capacity: 96, burst: 48, rate: 0, life: 0.9f, size: 0.7f, endSize: 2.2f, speed: 7f, spread: 180, gravity: -0.05f, drag: 3f,
                    start: new Color(1f, 0.75f, 0.3f), end: new Color(0.25f, 0.2f, 0.18f, 0f), additive: true, duration: 0.1f);
                break;
            case ParticleKind.Dust:
                Set(capacity: 48, burst: 0, rate: 10, life: 2f, size: 0.3f, endSize: 0.8f, speed: 0.3f, spread: 180, gravity: 0, drag: 0.5f,
                    start: new Color(0.6f, 0.55f, 0.45f, 0.35f), end: new Color(0.6f, 0.55f, 0.45f, 0f), additive: false, duration: 1f);
                Looping = true;
                break;
            case ParticleKind.Smoke:
                Set(capacity: 64, burst: 0, rate: 12, life: 3f, size: 0.5f, endSize: 2f, speed: 1f, spread: 25, gravity: -0.05f, drag: 0.3f,
                    start: new Color(0.35f, 0.35f, 0.35f, 0.5f), end: new Color(0.5f, 0.5f, 0.5f, 0f), additive: false, duration: 1f);
                Looping = true;
                break;
        }
    }

    void Set(int capacity, int burst, float rate, float life, float size, float endSize, float speed, float spread, float gravity, float drag,
        Color start, Color end, bool additive, float duration)
    {
        if (_particles.Length == 0) Capacity = capacity;
        Burst = burst; EmissionRate = rate; StartLifetime = life; StartSize = size; EndSize = endSize; StartSpeed = speed;
        Spread = spread; Gravity = gravity; Drag = drag; StartColor = start; EndColor = end; Additive = additive; Duration = duration;
        Looping = false;
    }
}
