using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>Something the player's use ray takes up (a pickup); <paramref name="user"/> is the player's object.</summary>
public interface IUsable
{
    void PickUpItem(SceneObject user);
}

/// <summary>Told when the player's hit points fall below 1; sits on the player's own object.</summary>
public interface IPlayerDeath
{
    void Die();
}

/// <summary>A weapon part the weapon set holsters when it switches away and readies when it switches back.</summary>
public interface IHolstered
{
    void Retract();
    void Ready();
}

/// <summary>The off-hand strike that the melee button throws while a gun is in hand.</summary>
public interface IOffHandMelee
{
    void Swing();
}

/// <summary>Calls a callback on each component of an object that has it.</summary>
public static class Callbacks
{
    /// <summary>Every live component of <paramref name="obj"/> that is a <typeparamref name="T"/>, called in order; false when none is.</summary>
    public static bool On<T>(SceneObject obj, Action<T> call) where T : class
    {
        if (obj.IsDestroyed) return false;
        bool any = false;
        var comps = obj.Components;
        // By index: a callback may add or remove components.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T target || comps[i].IsDestroyed) continue;
            any = true;
            call(target);
        }
        return any;
    }

    /// <summary>As <see cref="On{T}"/>, on the object and each of its parents up to the root.</summary>
    public static bool Upwards<T>(SceneObject obj, Action<T> call) where T : class
    {
        bool any = false;
        for (var t = obj.Transform; t != null; t = t.Parent) any |= On(t.SceneObject, call);
        return any;
    }
}
