using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// The named child transforms an animator or clip player drives, their rest poses, and the arithmetic of
/// sampling and blending pose offsets. Work arrays are allocated once, so playing costs no allocation.
/// </summary>
internal sealed class PoseRig
{
    public readonly string[] Parts;
    Transform?[] _bones;
    readonly Vector3[] _restPos;
    readonly Quaternion[] _restRot;
    readonly bool[] _hasRest;

    public PoseRig(string[] parts)
    {
        Parts = parts;
        _bones = new Transform?[parts.Length];
        _restPos = new Vector3[parts.Length];
        _restRot = new Quaternion[parts.Length];
        _hasRest = new bool[parts.Length];
    }

    public bool Bound { get; private set; }

    /// <summary>Parts of the rig that were not found below the root at the last bind.</summary>
    public IEnumerable<string> MissingParts()
    {
        for (int i = 0; i < Parts.Length; i++) if (_bones[i] == null) yield return Parts[i];
    }

    /// <summary>Finds the parts below <paramref name="root"/>; a part seen for the first time gives its rest pose.</summary>
    public void Bind(Transform root)
    {
        for (int i = 0; i < Parts.Length; i++)
        {
            var t = root.Find(Parts[i]);
            _bones[i] = t;
            if (t != null && !_hasRest[i])
            {
                _restPos[i] = t.LocalPosition;
                _restRot[i] = t.LocalRotation;
                _hasRest[i] = true;
            }
        }
        Bound = true;
    }

    /// <summary>A copy for a copied object: same rest poses, bones to be found again on the copy.</summary>
    public PoseRig CloneUnbound()
    {
        var r = new PoseRig(Parts);
        Array.Copy(_restPos, r._restPos, Parts.Length);
        Array.Copy(_restRot, r._restRot, Parts.Length);
        Array.Copy(_hasRest, r._hasRest, Parts.Length);
        return r;
    }

    /// <summary>A rig over <paramref name="parts"/> that keeps the rest poses already known for shared parts.</summary>
    public PoseRig WithParts(string[] parts)
    {
        var r = new PoseRig(parts);
        for (int i = 0; i < parts.Length; i++)
        {
            int j = Array.IndexOf(Parts, parts[i]);
            if (j < 0 || !_hasRest[j]) continue;
            r._restPos[i] = _restPos[j];
            r._restRot[i] = _restRot[j];
            r._hasRest[i] = true;
        }
        return r;
    }

    public void Unbind()
    {
        Array.Clear(_bones);
        Bound = false;
    }

    /// <summary>Writes rest pose plus offsets into the bound parts.</summary>
    public void Apply(Vector3[] offPos, Quaternion[] offRot)
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b == null || b.SceneObject.IsDestroyed) continue;
            b.LocalPosition = _restPos[i] + offPos[i];
            b.LocalRotation = Quaternion.Concatenate(offRot[i], _restRot[i]);
        }
    }

    /// <summary>Samples <paramref name="pose"/> at <paramref name="time"/>; parts it lacks get no offset.</summary>
    public static void Sample(Pose? pose, int[]? map, float time, Vector3[] pos, Quaternion[] rot)
    {
        for (int i = 0; i < pos.Length; i++)
        {
            int track = map == null ? -1 : map[i];
            if (pose == null || track < 0) { pos[i] = Vector3.Zero; rot[i] = Quaternion.Identity; continue; }
            pose.Sample(track, time, out pos[i], out rot[i]);
        }
    }

    /// <summary>out = lerp(a, b, w) part by part; out may be a or b.</summary>
    public static void Blend(Vector3[] aPos, Quaternion[] aRot, Vector3[] bPos, Quaternion[] bRot, float w, Vector3[] outPos, Quaternion[] outRot, int[]? onlyMapped = null)
    {
        for (int i = 0; i < outPos.Length; i++)
        {
            if (onlyMapped != null && onlyMapped[i] < 0) { outPos[i] = aPos[i]; outRot[i] = aRot[i]; continue; }
            outPos[i] = Vector3.Lerp(aPos[i], bPos[i], w);
            outRot[i] = Quaternion.Slerp(aRot[i], bRot[i], w);
        }
    }
}
