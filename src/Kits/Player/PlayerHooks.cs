using System.Runtime.CompilerServices;

namespace Deadwave.Kits;

/// <summary>
/// Where the player kit asks the game: the stored gun, ownership, look settings and the auto-fire decision.
/// The game installs these in each engine it starts (the kit sits below it); unset hooks fall back to kit
/// defaults. They live in the running engine, so two engines in one process never call each other's game.
/// </summary>
public sealed class PlayerHooks
{
    static readonly ConditionalWeakTable<Engine.GameEngine, PlayerHooks> s_of = new();

    /// <summary>The hooks of <paramref name="engine"/>.</summary>
    public static PlayerHooks Of(Engine.GameEngine engine) => s_of.GetValue(engine, static _ => new PlayerHooks());

    /// <summary>The stored selected gun number (1-based, = weapon slot).</summary>
    public Func<int>? GetSelectedGun;

    /// <summary>Stores a gun number as the selected gun.</summary>
    public Action<int>? SetSelectedGun;

    /// <summary>The owned flag of the stored selected gun (1 when owned).</summary>
    public Func<int>? SelectedGunOwned;

    /// <summary>Look sensitivity the player set, replacing the kit's own at start.</summary>
    public Func<float>? LookSensitivity;

    /// <summary>Inverted vertical look.</summary>
    public Func<bool>? InvertLook;

    /// <summary>How much of a camera shake the player wants, 0..1 (1 when unset).</summary>
    public Func<float>? ShakeScale;

    /// <summary>Auto-fire has an enemy under the crosshair: fire counts as held.</summary>
    public Func<bool>? AutoFireOnTarget;

    /// <summary>An enemy (or a "Head") sits under the crosshair, whether or not auto-fire is on.</summary>
    public Func<bool>? EnemyUnderCrosshair;

    /// <summary>A weapon switch shows the slot's gun picture in the HUD.</summary>
    public Action<int>? ShowGunPicture;

    /// <summary>The player used what the use ray met (friendly NPCs take their orders here).</summary>
    public Action<PlayerController, Engine.RayHit>? Used;

    /// <summary>Whether gun n is owned (weapon cycling skips guns not bought).</summary>
    public Func<int, bool>? SelectedGunOwnedFor;
}
