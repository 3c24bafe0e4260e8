using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>What sets one kind of zombie apart: its toughness, pace, blow, size, look and voice.</summary>
public sealed record ZombieKind
{
    public required string Name { get; init; }
    public required float HitPoints { get; init; }
    public required float WalkSpeed { get; init; }
    public required float RunSpeed { get; init; }
    /// <summary>Least damage of a blow; a blow deals up to twice this.</summary>
    public required float Damage { get; init; }
    public float Scale { get; init; } = 1f;
    /// <summary>Share of a hit on the head that counts (a head shot is a fixed, large hit).</summary>
    public float HeadMultiplier { get; init; } = 1f;
    /// <summary>Seconds of recovery after a blow, before the next can start.</summary>
    public float Recovery { get; init; } = 0.4f;
    public float WindUp { get; init; } = 0.35f;
    /// <summary>How fast its motions play (a brute lumbers, a runner twitches).</summary>
    public float AnimationSpeed { get; init; } = 1f;
    public float SlowMotionChance { get; init; } = 0.1f;
    public required Material Skin { get; init; }
    public required Material Shirt { get; init; }
    public required Material Pants { get; init; }
    public Material Eyes { get; init; } = ArtMaterials.ZombieEyes;
    public IReadOnlyList<AudioClip>? Voice { get; init; }
}
