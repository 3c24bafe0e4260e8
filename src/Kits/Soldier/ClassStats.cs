using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>What sets a soldier class apart: its aim, rate, damage, magazine, cover habits and effects.</summary>
[SharedWhenCopied]
public sealed class ClassStats
{
    public float shotErrorRate = 0.04f;
    public float shotRateFactor = 1f;
    public float bulletDamage = 4f;
    public int maxBullets = 24;
    public int maximumBurst = 5;
    public float viewRadius = 40f;
    public float nearRadius = 4f;
    public float perceptionRadius = 18f;
    /// <summary>Percent chance, on an armed test, to move up to a new cover.</summary>
    public int changeCoverChance = 20;
    /// <summary>How much a spot off to the target's side is worth (metres of run per metre aside): flankers' taste.</summary>
    public float flankWeight;
    /// <summary>Seconds a soldier stays down in cover after a burst: a value between these.</summary>
    public float minCoverTime = 1.5f, maxCoverTime = 3f;
    /// <summary>Seconds a soldier keeps firing at a target it no longer sees.</summary>
    public float blindEngageTime = 4f;
    public float health = 100f;
    public Template? shot;
    public Template? bulletHole;
    public Template? sparks;
    public AudioClip? shotSound;
    public AudioClip? reloadSound;
}
