using System.Collections;
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The NPC registry on the scene object "NPC Manager": every NPC that has woken appends itself to
/// <see cref="Npcs"/>, and the registry answers which target an NPC without one should take. It also runs the
/// brief slow motion of a kill, so that the effect outlives the body that started it.
/// </summary>
public sealed class NpcRegistry : Behaviour
{
    public const string ObjectName = "NPC Manager";

    /// <summary>Registered NPCs in the order they woke; destroyed ones drop out when next met.</summary>
    public readonly List<NpcMind> Npcs = new(128);

    /// <summary>The scene's registry, on the object named "NPC Manager"; null when the scene has none.</summary>
    public static NpcRegistry? Find() => SceneObject.Find(ObjectName)?.Get<NpcRegistry>();

    public void Register(NpcMind npc)
    {
        // Bodies leave the scene a few seconds after death; the list drops them as newcomers arrive, so a long
        // level's queries do not walk every NPC it ever had.
        Prune();
        if (!Npcs.Contains(npc)) Npcs.Add(npc);
    }

    /// <summary>Living, enabled NPCs hostile to the player (faction other than 1), for counts and for the bot.</summary>
    public int CountHostiles()
    {
        Prune();
        int n = 0;
        for (int i = 0; i < Npcs.Count; i++)
        {
            var m = Npcs[i];
            if (m.Enabled && m.SceneObject.ActiveInHierarchy && m.factionNum != 1) n++;
        }
        return n;
    }

    void Prune() => Npcs.RemoveAll(static m => m.IsDestroyed || m.SceneObject.IsDestroyed);

    /// <summary>
    /// Picks a target for <paramref name="asker"/> within <paramref name="range"/> of <paramref name="position"/>:
    /// the nearest NPC of a faction it attacks, unless the player is nearer and it is hostile to the player. A
    /// crouching player is noticed only within range × <paramref name="sneakRangeMod"/>, a prone one within
    /// 0.75 of that, unless the NPC has already heard the player. Writes the asker's target fields; with no
    /// candidate nothing changes.
    /// </summary>
    public void FindClosestTarget(SceneObject askerObject, NpcMind asker, Vector3 position, float range, int faction, float sneakRangeMod = 0.4f)
    {
        float nearest = range;
        float playerDistance = asker.playerTransform != null ? Vector3.Distance(position, asker.playerTransform.Position) : float.PositiveInfinity;
        float playerRange = range;
        var senses = asker.playerObj?.Get<PlayerSenses>();
        if (!asker.heardPlayer && senses != null)
        {
            if (senses.crouching) playerRange = range * sneakRangeMod;
            else if (senses.prone) playerRange = range * sneakRangeMod * 0.75f;
        }
        NpcMind? best = null;
        for (int i = 0; i < Npcs.Count; i++)
        {
            var other = Npcs[i];
            if (other == asker || other.IsDestroyed || !other.Enabled || !other.SceneObject.ActiveInHierarchy || other.SceneObject == askerObject) continue;
            float d = Vector3.Distance(position, other.Transform.Position);
            if (d < range && d < nearest && NpcMind.Attacks(faction, other.factionNum))
            {
                best = other;
                nearest = d;
            }
        }
        if (faction != 1 && asker.playerTransform != null && playerDistance < playerRange && playerDistance < nearest)
        {
            asker.TargetPlayer();
            return;
        }
        if (best == null) return;
        if (!asker.huntPlayer) asker.TargetNpc(best);
        else if (asker.playerTransform != null) asker.TargetPlayer();
    }

    // ---- slow motion of a kill ----

    public float slowMotionScale = 0.3f;
    public float slowMotionSeconds = 0.6f;
    bool _slowing;

    /// <summary>Slows the game briefly; the result screens' freeze (time scale 0) always wins over it.</summary>
    public void SlowMotion()
    {
        if (_slowing || Time.Scale != 1f) return;
        StartRoutine(Slow(), "SlowMotion");
    }

    float _slowScale;

    IEnumerator Slow()
    {
        _slowing = true;
        _slowScale = PlayRules.Of(Engine).Slowed(slowMotionScale);
        Time.Scale = _slowScale;
        yield return Wait.RealSeconds(slowMotionSeconds);
        // Only undo our own slowing: a panel that froze the game meanwhile keeps it frozen.
        if (Time.Scale == _slowScale) Time.Scale = 1f;
        _slowing = false;
    }

    protected override void OnDeactivate()
    {
        if (_slowing && Time.Scale == _slowScale) Time.Scale = 1f;
        _slowing = false;
    }
}
