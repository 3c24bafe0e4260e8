using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// A trigger volume that orders one NPC to a position when the player walks in; once the NPC has arrived it turns
/// to face the player and the trigger switches itself off.
/// </summary>
public sealed class MoveTrigger : Behaviour, ITriggerHandler
{
    public NpcMind? npcToMove;
    public Transform? movePosition;
    public bool runToPosition = true;
    public bool moved;
    public bool rotated;

    protected override void OnStart()
    {
        if (npcToMove == null) Log.Error($"move trigger '{Transform.Path}' has no NPC to move");
        if (movePosition == null) Log.Error($"move trigger '{Transform.Path}' has no position to move to");
    }

    public void OnTriggerEnter(Collider other)
    {
        if (moved || npcToMove == null || movePosition == null || !npcToMove.Enabled) return;
        if (other.SceneObject.GetInParent<PlayerController>() == null) return;
        npcToMove.GoToPosition(movePosition.Position, runToPosition);
        moved = true;
    }

    protected override void OnFrame()
    {
        if (!moved || rotated || npcToMove == null || movePosition == null || npcToMove.IsDestroyed) return;
        if (Vector3.Distance(npcToMove.Transform.Position, movePosition.Position) >= npcToMove.pickNextDestDist) return;
        npcToMove.cancelRotate = false;
        var player = npcToMove.playerTransform;
        if (player != null) npcToMove.TurnTowards(player.Position, 10f, 2f);
        npcToMove.followed = false;
        rotated = true;
        SceneObject.SetActive(false);
    }
}
