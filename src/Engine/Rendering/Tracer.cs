/*
 * Keeps bullet streaks in a fixed ring and works out how faded each one is. Tracers.Add passes a
 * shot to the current world's pool, which stamps it with birth and end times; nothing removes it
 * at its end, and its slot is reused once the ring comes round.
 */
using System.Numerics;

namespace Deadwave.Engine;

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

public sealed class TracerPool : TimedRing<Tracer>
{
    public const int Capacity = 128;

    internal TracerPool(GameEngine engine) : base(engine, Capacity) { }

    public void Add(Vector3 from, Vector3 to, Color color, float seconds = 0.08f, float width = 0.025f)
    {
        // Written as a negated test so that NaN is refused too.
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), $"tracer time {seconds} must be above 0");
        double now = Now;
        Put(new Tracer { From = from, To = to, Color = color, Width = width, BornAt = now, ExpiresAt = now + seconds });
    }

    /// <summary>1 at birth to 0 at the end.</summary>
    public float FadeOf(in Tracer t)
    {
        double span = t.ExpiresAt - t.BornAt;
        // A 0.08 s streak with 0.06 s left gives 0.75. A zero span returns 0 rather than dividing
        // by it.
        return span <= 0 ? 0f : (float)Math.Clamp((t.ExpiresAt - Now) / span, 0.0, 1.0);
    }
}

/// <summary>Bullet streaks in the current engine's world.</summary>
public static class Tracers
{
    public static void Add(Vector3 from, Vector3 to, Color color, float seconds = 0.08f, float width = 0.025f) =>
        RenderWorld.Current.Tracers.Add(from, to, color, seconds, width);
}
