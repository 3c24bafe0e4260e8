using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The active components of one kind, per engine. The HUD's radar, the bot and the console ask for them several
/// times a second, so they are kept as they come and go instead of being found by walking the whole scene.
/// </summary>
public sealed class ActiveSet<T> where T : Component
{
    readonly List<T> _all = new(64);

    static List<T> All => EngineRegistry.GetOrCreate<ActiveSet<T>>()._all;

    /// <summary>The component became active (its <c>OnActivate</c>).</summary>
    public static void Join(T c)
    {
        var all = All;
        if (!all.Contains(c)) all.Add(c);
    }

    /// <summary>The component went inactive or was destroyed.</summary>
    public static void Leave(T c)
    {
        if (GameEngine.HasCurrent) All.Remove(c);
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the members on an active object that <paramref name="alive"/> accepts, in the
    /// order they came into play; members destroyed meanwhile leave the set.
    /// </summary>
    public static void Living(List<T> into, Func<T, bool> alive)
    {
        into.Clear();
        var all = All;
        for (int i = all.Count - 1; i >= 0; i--)
            if (all[i].IsDestroyed || all[i].SceneObject.IsDestroyed) all.RemoveAt(i);
        foreach (var c in all)
            if (c.SceneObject.ActiveInHierarchy && alive(c)) into.Add(c);
    }
}
