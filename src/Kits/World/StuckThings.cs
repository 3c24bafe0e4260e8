using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>Frees what is stuck to an object that is about to go: decals back to the pool, arrows falling.</summary>
public static class StuckThings
{
    public static void Free(SceneObject owner)
    {
        var decals = owner.GetAllInChildren<FadingDecal>(includeInactive: true);
        foreach (var d in decals) if (d.SceneObject != owner) d.Release();
        var arrows = owner.GetAllInChildren<StuckArrow>(includeInactive: true);
        foreach (var a in arrows) if (a.SceneObject != owner) a.Fall();
    }
}
