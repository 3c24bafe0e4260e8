using System.Collections;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

// The chase itself is ordered pass by pass from the attack routine (AI.Attack.cs): run to the target.
// Players hate zombies that stand stuck on a corner or idle out of reach. A chasing NPC that makes no headway
// for a while asks for a fresh path; one that still gets nowhere, or whose target cannot be reached, is moved
// to a spawn point the player cannot see. New arrivals likewise never appear in view or on top of the player.
public partial class AI
{
    const float HeadwayCheck = 0.5f;
    /// <summary>Beyond this distance past the strike range a still NPC counts as stuck, not as waiting its turn.</summary>
    const float CrowdMargin = 2.5f;
    const float ViewHalfAngle = 60f;
    const float ViewDistance = 90f;

    Vector3 _checkpoint;
    float _checkDistance;
    float _stalled;
    bool _repathed;

    /// <summary>Re-paths made because the NPC got nowhere.</summary>
    public int repaths;

    public IEnumerator Headway()
    {
        ResetHeadway();
        // The relocation line is made as the NPC sets off, not the first time it gets stuck in a fight.
        if (Log.MinimumLevel <= LogLevel.Debug) RelocatedText();
        while (true)
        {
            yield return Wait.Seconds(HeadwayCheck);
            CheckHeadway(HeadwayCheck);
        }
    }

    void ResetHeadway()
    {
        _checkpoint = Transform.Position;
        _checkDistance = target != null ? Vector3.Distance(Transform.Position, target.Position) : 0f;
        _stalled = 0f;
        _repathed = false;
    }

    void CheckHeadway(float dt)
    {
        if (agent == null || !agent.IsOnArea || target == null || !target.SceneObject.ActiveInHierarchy || !attackFinished || speedAmt <= 0f || attackTime >= Now)
        {
            ResetHeadway();
            return;
        }
        var p = Transform.Position;
        float d = Vector3.Distance(p, target.Position);
        if (d <= shootRange + CrowdMargin || Vector3.Distance(p, _checkpoint) >= 0.75f || d < _checkDistance - 0.5f)
        {
            ResetHeadway();
            return;
        }
        _stalled += dt;
        bool unreachable = agent.PathStatus == NavPathStatus.Partial || agent.PathStatus == NavPathStatus.Invalid;
        if (_stalled >= stuckSeconds && !_repathed)
        {
            _repathed = true;
            repaths++;
            agent.ResetPath();
            agent.SetDestination(target.Position);
            return;
        }
        if (_stalled >= 2f * stuckSeconds || (_repathed && unreachable && _stalled >= stuckSeconds + HeadwayCheck))
        {
            if (MoveToHiddenSpawnPoint(target.Position, requireReach: true))
            {
                relocations++;
                if (Log.MinimumLevel <= LogLevel.Debug) Log.Debug(RelocatedText());
                agent.SetDestination(target.Position);
            }
            ResetHeadway();
        }
    }

    /// <summary>On arrival: a spawn point in the player's view or too close to the player is traded for a hidden one.</summary>
    public void AppearOutOfSight()
    {
        if (playerTransform == null || !PlayerCanSeeOrTouch(Transform.Position)) return;
        MoveToHiddenSpawnPoint(playerTransform.Position, requireReach: false);
    }

    bool PlayerCanSeeOrTouch(Vector3 p)
    {
        if (playerTransform == null) return false;
        if (Vector3.Distance(p, playerTransform.Position) < minSpawnDistance) return true;
        return PlayerSees(p);
    }

    /// <summary>Whether a body standing at <paramref name="p"/> is in the player's view, unhidden by level geometry.</summary>
    public bool PlayerSees(Vector3 p)
    {
        var cam = Camera.Main;
        if (cam == null) return false;
        var eye = cam.Transform.Position;
        var chest = p + Vector3.UnitY * 1.2f;
        var to = chest - eye;
        float dist = to.Length();
        if (dist < 1e-3f) return true;
        if (dist > ViewDistance) return false;
        var dir = to / dist;
        if (Vector3.Dot(dir, cam.Transform.Forward) < MathF.Cos(ViewHalfAngle * MathUtil.Deg2Rad)) return false;
        return !Engine.Physics.Raycast(eye, dir, out _, dist, 1 << Layers.World);
    }

    readonly List<Transform> _hidden = new(16);
    readonly NavPath _reachPath = new();
    string? _relocatedText, _relocatedPath;

    // A stuck zombie in a crowd moves every few seconds: the line is built again only when the NPC's place in
    // the scene has changed, not for every move.
    string RelocatedText()
    {
        if (_relocatedText == null || !PathIs(Transform, _relocatedPath!))
        {
            _relocatedPath = Transform.Path;
            _relocatedText = $"'{_relocatedPath}' could not reach its target and moved to a spawn point out of sight";
        }
        return _relocatedText;
    }

    /// <summary>Whether <paramref name="t"/>'s path in the scene reads <paramref name="path"/>, built without new strings.</summary>
    static bool PathIs(Transform t, string path)
    {
        int end = path.Length;
        for (var at = t; at != null; at = at.Parent)
        {
            var name = at.SceneObject.Name;
            int start = end - name.Length;
            if (start < 0 || string.CompareOrdinal(path, start, name, 0, name.Length) != 0) return false;
            if (at.Parent == null) return start == 0;
            if (start == 0 || path[start - 1] != '/') return false;
            end = start - 1;
        }
        return false;
    }

    bool MoveToHiddenSpawnPoint(Vector3 goal, bool requireReach)
    {
        var points = reappearPoints ?? EnemySpawner.Instance?._spawnPoints;
        if (points == null || agent == null) return false;
        _hidden.Clear();
        var children = points.Transform.Children;
        for (int c = 0; c < children.Count; c++)
            if (!PlayerCanSeeOrTouch(children[c].Position)) _hidden.Add(children[c]);
        while (_hidden.Count > 0)
        {
            int i = Random.Range(0, _hidden.Count);
            var at = _hidden[i].Position;
            _hidden.RemoveAt(i);
            if (requireReach)
            {
                Engine.Navigation.CalculatePath(at, goal, _reachPath);
                if (_reachPath.Status != NavPathStatus.Complete) continue;
            }
            if (agent.Warp(at)) return true;
        }
        return false;
    }
}
