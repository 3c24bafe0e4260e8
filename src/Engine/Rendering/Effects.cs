using System.Numerics;

namespace Deadwave.Engine;

/// <summary>A bullet hole or splat: a square card on a surface that fades out at the end of its life.</summary>
public struct Decal
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Size;
    public Color Color;
    public float Rotation;
    public double BornAt;
    public double ExpiresAt;
}

/// <summary>A bounded ring of decals; the oldest gives way when it is full. Lives on scaled game time.</summary>
public sealed class DecalPool
{
    public const int Capacity = 256;

    readonly GameEngine _engine;
    readonly Decal[] _items = new Decal[Capacity];
    int _next;
    int _count;

    internal DecalPool(GameEngine engine) => _engine = engine;

    public void Add(Vector3 point, Vector3 normal, float size, Color color, float lifetime = 30f)
    {
        if (!(size > 0)) throw new ArgumentOutOfRangeException(nameof(size), $"decal size {size} must be above 0");
        if (normal.LengthSquared() < 1e-12f) normal = Vector3.UnitY;
        double now = _engine.Time.GameTime;
        ref var d = ref _items[_next];
        d.Position = point;
        d.Normal = Vector3.Normalize(normal);
        d.Size = size;
        d.Color = color;
        d.Rotation = (_next * 137.5f) % 360f;
        d.BornAt = now;
        d.ExpiresAt = now + lifetime;
        _next = (_next + 1) % Capacity;
        _count = Math.Min(Capacity, _count + 1);
    }

    /// <summary>Every slot ever filled; read those with <see cref="IsAlive"/>.</summary>
    public ReadOnlySpan<Decal> Items => _items.AsSpan(0, _count);

    public bool IsAlive(in Decal d) => d.ExpiresAt > _engine.Time.GameTime;

    /// <summary>1 while fresh, fading to 0 over the last second.</summary>
    public float FadeOf(in Decal d) => (float)Math.Clamp(d.ExpiresAt - _engine.Time.GameTime, 0.0, 1.0);

    public int AliveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (IsAlive(_items[i])) n++;
            return n;
        }
    }

    public void Clear() { _count = 0; _next = 0; }
}

/// <summary>A bullet's streak from muzzle to hit, fading over its seconds.</summary>
public struct Tracer
{
    public Vector3 From;
    public Vector3 To;
    public Color Color;
    public float Width;
    public double BornAt;
    public double ExpiresAt;
}

public sealed class TracerPool
{
    public const int Capacity = 128;

    readonly GameEngine _engine;
    readonly Tracer[] _items = new Tracer[Capacity];
    int _next;
    int _count;

    internal TracerPool(GameEngine engine) => _engine = engine;

    public void Add(Vector3 from, Vector3 to, Color color, float seconds = 0.08f, float width = 0.025f)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), $"tracer time {seconds} must be above 0");
        double now = _engine.Time.GameTime;
        _items[_next] = new Tracer { From = from, To = to, Color = color, Width = width, BornAt = now, ExpiresAt = now + seconds };
        _next = (_next + 1) % Capacity;
        _count = Math.Min(Capacity, _count + 1);
    }

    public ReadOnlySpan<Tracer> Items => _items.AsSpan(0, _count);

    public bool IsAlive(in Tracer t) => t.ExpiresAt > _engine.Time.GameTime;

    /// <summary>1 at birth to 0 at the end.</summary>
    public float FadeOf(in Tracer t)
    {
        double span = t.ExpiresAt - t.BornAt;
        return span <= 0 ? 0f : (float)Math.Clamp((t.ExpiresAt - _engine.Time.GameTime) / span, 0.0, 1.0);
    }

    public int AliveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (IsAlive(_items[i])) n++;
            return n;
        }
    }

    public void Clear() { _count = 0; _next = 0; }
}

/// <summary>Bullet holes in the current engine's world.</summary>
public static class Decals
{
    public static void Add(Vector3 point, Vector3 normal, float size, Color color, float lifetime = 30f) =>
        RenderWorld.Current.Decals.Add(point, normal, size, color, lifetime);
}

/// <summary>Bullet streaks in the current engine's world.</summary>
public static class Tracers
{
    public static void Add(Vector3 from, Vector3 to, Color color, float seconds = 0.08f, float width = 0.025f) =>
        RenderWorld.Current.Tracers.Add(from, to, color, seconds, width);
}

/// <summary>A polyline drawn as a flat ribbon facing the camera (laser sights, ropes, paths).</summary>
public sealed class LineRenderer : Component, IRegistered
{
    Vector3[] _points = Array.Empty<Vector3>();

    public float Width { get; set; } = 0.03f;
    public Color Color { get; set; } = Color.White;

    /// <summary>Points are world positions; otherwise they are local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public ReadOnlySpan<Vector3> Points => _points;

    /// <summary>Copies the points (at least two make a line).</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        if (_points.Length != points.Length) _points = new Vector3[points.Length];
        points.CopyTo(_points);
    }

    public void SetPoint(int index, Vector3 point) => _points[index] = point;

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnActivate() => RenderWorld.Of(Engine).Lines.Add(this);
    protected internal override void OnDeactivate() => RenderWorld.Of(Engine).Lines.Remove(this);
    protected internal override void OnCopied()
    {
        ((IRegistered)this).RegistryIndex = -1;
        _points = (Vector3[])_points.Clone();
    }
}
