using System.Runtime.CompilerServices;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>The player's settings the kits play by: the difficulty's three factors and the slow-motion limit.</summary>
public interface IPlaySettings
{
    /// <summary>How many times the tuned hit points an NPC takes to kill.</summary>
    float NpcToughness { get; }

    /// <summary>How many times the tuned damage an enemy's blow or shot deals the player.</summary>
    float NpcDamageScale { get; }

    /// <summary>How many times the tuned walk and run speed NPCs move at.</summary>
    float NpcSpeedScale { get; }

    /// <summary>The slowest time scale the player lets slow motion reach.</summary>
    float SlowestTimeScale { get; }
}

/// <summary>
/// The difficulty and the slow-motion limit as the kits apply them, in this one place. Unset, or set to
/// something that is not a positive number, every factor is 1 and slow motion runs as tuned.
/// </summary>
public sealed class PlayRules
{
    static readonly ConditionalWeakTable<GameEngine, PlayRules> s_of = new();

    PlayRules() { }

    public static PlayRules Of(GameEngine engine) => s_of.GetValue(engine, static _ => new PlayRules());

    public IPlaySettings? Settings { get; set; }

    public float NpcToughness => Factor(Settings?.NpcToughness);

    public float NpcSpeedScale => Factor(Settings?.NpcSpeedScale);

    public float NpcDamageScale => Factor(Settings?.NpcDamageScale);

    /// <summary>
    /// A hit as the player takes it: an enemy's blow or shot scales with the difficulty. Blasts, falls and
    /// hazards hurt as tuned, and NPCs fighting each other never pass through here.
    /// </summary>
    public Hit OnPlayer(in Hit hit) =>
        !hit.ByPlayer && hit.Kind is DamageKind.Blow or DamageKind.Bullet ? hit with { Amount = hit.Amount * NpcDamageScale } : hit;

    /// <summary>A slow-motion time scale raised to the player's limit; a freeze (0) and normal speed are left alone.</summary>
    public float Slowed(float scale)
    {
        float floor = Settings?.SlowestTimeScale ?? 0f;
        return scale > 0f && floor > scale && floor <= 1f ? floor : scale;
    }

    static float Factor(float? v) => v is > 0f and float f && float.IsFinite(f) ? f : 1f;
}
