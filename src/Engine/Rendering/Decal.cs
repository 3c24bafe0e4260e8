using System.Numerics;

namespace Deadwave.Engine;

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

/// <summary>Bullet holes in the current engine's world.</summary>
public static class Decals
{
    public static void Add(Vector3 point, Vector3 normal, float size, Color color, float lifetime = 30f) =>
        RenderWorld.Current.Decals.Add(point, normal, size, color, lifetime);
}
