using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The player kit's weapon effects for blasts: hands out explosion effects from the object pool. Explosives,
/// grenades and mines all ask it, so one warm pool serves every blast in a scene.
/// </summary>
public sealed class BlastEffects : Behaviour
{
    public Template? explosionTemplate;
    /// <summary>Effects made up front, enough for a chain of blasts.</summary>
    public int prewarm = 8;

    int _slot;

    /// <summary>The scene's blast effects (the player's, or any other), or null.</summary>
    public static BlastEffects? Find()
    {
        var player = SceneObject.FindWithTag("Player");
        var own = player?.GetInChildren<BlastEffects>(includeInactive: true);
        if (own != null) return own;
        // An active one is found without building a list; a switched-off one (a player waiting for play) only then.
        var active = SceneObject.FindComponent<BlastEffects>();
        if (active != null) return active;
        var all = GameEngine.Current.Scenes.FindComponents<BlastEffects>(includeInactive: true);
        return all.Count > 0 ? all[0] : null;
    }

    protected override void OnStart()
    {
        if (explosionTemplate == null) Log.Error($"scene requirement: BlastEffects on '{Transform.Path}' has no explosionTemplate");
        else WarmUp();
    }

    void WarmUp()
    {
        var pool = ObjectPool.Instance;
        if (_slot == 0 && pool != null && explosionTemplate != null) _slot = pool.SlotFor(explosionTemplate, prewarm);
    }

    /// <summary>An explosion effect at <paramref name="position"/>; null when the scene gives it none to show.</summary>
    public ExplosionEffect? SpawnExplosion(Vector3 position)
    {
        if (explosionTemplate == null)
        {
            Log.Error($"scene requirement: BlastEffects on '{Transform.Path}' has no explosionTemplate");
            return null;
        }
        WarmUp();
        var pool = ObjectPool.Instance;
        var obj = _slot != 0 && pool != null ? pool.Spawn(_slot, position, Quaternion.Identity) : explosionTemplate.Spawn(position);
        var effect = obj.Get<ExplosionEffect>();
        if (effect == null)
        {
            Log.Error($"explosion template \"{explosionTemplate.Name}\" has no ExplosionEffect");
            return null;
        }
        effect.poolIndex = _slot != 0 && pool != null ? _slot : 0;
        effect.Play();
        return effect;
    }
}
