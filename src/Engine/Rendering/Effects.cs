using System.Numerics;

namespace Deadwave.Engine;

/// <summary>A short-lived effect with a birth and an end on scaled game time.</summary>
public interface ITimedEffect
{
    double BornAt { get; }
    double ExpiresAt { get; }
}

/// <summary>A bullet hole or splat: a square card on a surface that fades out at the end of its life.</summary>
public struct Decal : ITimedEffect
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Size;
    public Color Color;
    public float Rotation;
    public double BornAt { get; set; }
    public double ExpiresAt { get; set; }
}

/// <summary>A bullet's streak from muzzle to hit, fading over its seconds.</summary>
public struct Tracer : ITimedEffect
{
    public Vector3 From;
    public Vector3 To;
    public Color Color;
    public float Width;
    public double BornAt { get; set; }
    public double ExpiresAt { get; set; }
}

/// <summary>A bounded ring of timed effects; the oldest gives way when it is full. Lives on scaled game time.</summary>
public abstract class TimedRing<T> where T : struct, ITimedEffect
{
    readonly T[] _items;
    int _next;
    int _count;

    protected TimedRing(GameEngine engine, int capacity)
    {
        Engine = engine;
        _items = new T[capacity];
    }

    protected GameEngine Engine { get; }

    protected double Now => Engine.Time.GameTime;

    protected void Put(in T item)
    {
        _items[_next] = item;
        _next = (_next + 1) % _items.Length;
        _count = Math.Min(_items.Length, _count + 1);
    }

    /// <summary>Every slot ever filled; read those with <see cref="IsAlive"/>.</summary>
    public ReadOnlySpan<T> Items => _items.AsSpan(0, _count);

    public bool IsAlive(in T item) => item.ExpiresAt > Now;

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

public sealed class DecalPool : TimedRing<Decal>
{
    public const int Capacity = 256;
    int _serial;

    internal DecalPool(GameEngine engine) : base(engine, Capacity) { }

    public void Add(Vector3 point, Vector3 normal, float size, Color color, float lifetime = 30f)
    {
        if (!(size > 0)) throw new ArgumentOutOfRangeException(nameof(size), $"decal size {size} must be above 0");
        if (normal.LengthSquared() < 1e-12f) normal = Vector3.UnitY;
        double now = Now;
        // Each hole turns a little from the last so repeated hits don't look stamped.
        float rotation = (_serial++ % Capacity * 137.5f) % 360f;
        Put(new Decal { Position = point, Normal = Vector3.Normalize(normal), Size = size, Color = color, Rotation = rotation, BornAt = now, ExpiresAt = now + lifetime });
    }

    /// <summary>1 while fresh, fading to 0 over the last second.</summary>
    public float FadeOf(in Decal d) => (float)Math.Clamp(d.ExpiresAt - Now, 0.0, 1.0);
}

public sealed class TracerPool : TimedRing<Tracer>
{
    public const int Capacity = 128;

    internal TracerPool(GameEngine engine) : base(engine, Capacity) { }

    public void Add(Vector3 from, Vector3 to, Color color, float seconds = 0.08f, float width = 0.025f)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), $"tracer time {seconds} must be above 0");
        double now = Now;
        Put(new Tracer { From = from, To = to, Color = color, Width = width, BornAt = now, ExpiresAt = now + seconds });
    }

    /// <summary>1 at birth to 0 at the end.</summary>
    public float FadeOf(in Tracer t)
    {
        double span = t.ExpiresAt - t.BornAt;
        return span <= 0 ? 0f : (float)Math.Clamp((t.ExpiresAt - Now) / span, 0.0, 1.0);
    }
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
