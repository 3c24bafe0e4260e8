namespace Deadwave.Kits;

/// <summary>A soldier's own running figures that the shared actions and decisions read and write.</summary>
public sealed class SoldierVariables
{
    public int shotsInRound;
    public int currentShots;
    public float startShootTimer;
    public float shotTimer;
    public float waitInCoverTimer;
    public float blindEngageTimer;
    public float coverTime = 2f;
    public bool feelAlert;
    public bool hearAlert;
    public int waitRounds;
    public bool advanceCoverDecision;
    public int patrolIndex;
    /// <summary>The aim target's missing health has been reported for this soldier.</summary>
    public bool reportedNoTargetHealth;
    /// <summary>The focused move of this soldier: where it was heading and whether it has turned to the target yet.</summary>
    public FocusMoveProgress focusMove;
}

/// <summary>Where a focused move was heading and whether the turn to the target is done.</summary>
public struct FocusMoveProgress
{
    public System.Numerics.Vector3 currentDest;
    public bool aligned;
}
