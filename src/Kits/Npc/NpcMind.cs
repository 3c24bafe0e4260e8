using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// What the NPC kit's parts (registry, damage routine, spawner, move trigger) read and write on an NPC's behaviour.
/// The game's NPC behaviour derives from it; the kit never names the game's classes.
/// </summary>
public abstract class NpcMind : Behaviour
{
    /// <summary>1 on the player's side, 2 hostile to the player, 3 hostile to everyone.</summary>
    public int factionNum = 1;
    /// <summary>A hunter runs straight for the player from the moment it spawns.</summary>
    public bool huntPlayer;
    /// <summary>Damage from the player does not turn this NPC on the player.</summary>
    public bool ignoreFriendlyFire;
    public float eyeHeight = 0.4f;
    public float pickNextDestDist = 2.5f;

    public bool playerAttacked;
    public float attackedTime = -16f;
    public bool damaged;
    public bool heardPlayer;
    public bool heardTarget;
    public bool playerIsBehind;
    public bool cancelRotate;
    public bool followed;

    public Transform? target;
    public NpcMind? TargetAIComponent;
    public float targetEyeHeight;
    public Vector3 lastVisibleTargetPosition;
    /// <summary>Until when the NPC counts as striking (the blow's time + 2 s).</summary>
    public float attackTime = -16f;

    /// <summary>The player character's root object and transform, found when the NPC wakes.</summary>
    public SceneObject? playerObj;
    public Transform? playerTransform;

    // The player's capsule, kept between frames: every NPC looks at it several times a frame, and a search of the
    // player's components for it cost a crowd more than its sight lines did. Looked up again when the player
    // object changes or the capsule goes.
    SceneObject? _capsuleOf;
    Collider? _capsule;

    /// <summary>The player's capsule collider (character mover or capsule), if it has one.</summary>
    public Collider? PlayerCapsule
    {
        get
        {
            var p = playerObj;
            if (!ReferenceEquals(p, _capsuleOf) || _capsule == null || _capsule.IsDestroyed)
            {
                _capsuleOf = p;
                _capsule = PlayerSenses.Capsule(p);
            }
            return _capsule;
        }
    }

    /// <summary>The player's capsule height, for the chest point (1.8 when the player has no capsule).</summary>
    public float PlayerCapsuleHeight => PlayerSenses.CapsuleHeight(PlayerCapsule);

    /// <summary>Makes the player this NPC's target, aimed at the chest.</summary>
    public void TargetPlayer()
    {
        target = playerTransform;
        targetEyeHeight = 0.25f * PlayerCapsuleHeight;
        TargetAIComponent = null;
    }

    /// <summary>Makes another NPC this NPC's target, aimed at its eyes.</summary>
    public void TargetNpc(NpcMind other)
    {
        TargetAIComponent = other;
        targetEyeHeight = other.eyeHeight;
        target = other.Transform;
        lastVisibleTargetPosition = other.Transform.Position + other.Transform.Up * other.eyeHeight;
    }

    /// <summary>Orders the NPC to a position; the watch or patrol routine carries it out.</summary>
    public abstract void GoToPosition(Vector3 position, bool runToPos);

    /// <summary>Turns the NPC on the spot towards a point (a move trigger's last step).</summary>
    public abstract void TurnTowards(Vector3 position, float rotationSpeed, float turnTimer);

    /// <summary>Set-up by a kit NPC spawner that has just created this NPC from its template.</summary>
    public abstract void SpawnedBy(NpcSpawner spawner);

    /// <summary>Whether faction <paramref name="a"/> attacks NPCs of faction <paramref name="b"/>.</summary>
    public static bool Attacks(int a, int b) => a switch
    {
        1 => b is 2 or 3,
        2 => b is 1 or 3,
        3 => b is 1 or 2,
        _ => false,
    };
}
