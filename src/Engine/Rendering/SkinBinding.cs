using System.Numerics;

namespace Deadwave.Engine;

/// <summary>Up to four bones of one vertex (indices into <see cref="SkinBinding.Bones"/>) and their weights.</summary>
public readonly record struct BoneWeights(byte I0, byte I1, byte I2, byte I3, float W0, float W1, float W2, float W3)
{
    public static BoneWeights One(byte bone) => new(bone, 0, 0, 0, 1f, 0f, 0f, 0f);

    public float Sum => W0 + W1 + W2 + W3;

    public (byte Bone, float Weight) this[int slot] => slot switch
    {
        0 => (I0, W0),
        1 => (I1, W1),
        2 => (I2, W2),
        3 => (I3, W3),
        _ => throw new ArgumentOutOfRangeException(nameof(slot), $"a vertex has four bone slots, not slot {slot}"),
    };
}

/// <summary>
/// Ties a part's mesh to a skeleton: the mesh belongs to the part named <see cref="Bone"/>, whose joint sat at
/// <see cref="Origin"/> turned by <see cref="Rotation"/> (in the character's space) when the mesh was made —
/// an arm held out from the side, say, where the part at rest hangs; its vertices are in that part's space. Each vertex is moved by up to four bones, named by
/// <see cref="Bones"/>, so a body made of one surface bends at its joints without gaps.
/// </summary>
public sealed class SkinBinding
{
    readonly string[] _bones;
    readonly BoneWeights[] _weights;

    public SkinBinding(string bone, Vector3 origin, string[] bones, BoneWeights[] weights, Quaternion? rotation = null)
    {
        Rotation = rotation ?? Quaternion.Identity;
        ArgumentException.ThrowIfNullOrEmpty(bone);
        ArgumentNullException.ThrowIfNull(bones);
        ArgumentNullException.ThrowIfNull(weights);
        if (bones.Length == 0 || bones.Length > 255) throw new ArgumentException($"binding of \"{bone}\" names {bones.Length} bones; 1..255 fit", nameof(bones));
        for (int i = 0; i < weights.Length; i++)
        {
            var w = weights[i];
            if (w.W0 < 0 || w.W1 < 0 || w.W2 < 0 || w.W3 < 0 || MathF.Abs(w.Sum - 1f) > 1e-3f)
                throw new ArgumentException($"binding of \"{bone}\": vertex {i}'s weights {w.W0}, {w.W1}, {w.W2}, {w.W3} are not a share of one", nameof(weights));
            if (w.I0 >= bones.Length || w.I1 >= bones.Length || w.I2 >= bones.Length || w.I3 >= bones.Length)
                throw new ArgumentException($"binding of \"{bone}\": vertex {i} names a bone beyond its {bones.Length}", nameof(weights));
        }
        Bone = bone;
        Origin = origin;
        _bones = (string[])bones.Clone();
        _weights = (BoneWeights[])weights.Clone();
    }

    public string Bone { get; }
    public Vector3 Origin { get; }
    public Quaternion Rotation { get; }

    /// <summary>The part's space at the time the mesh was made, in the character's space.</summary>
    public Matrix4x4 Bind => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Origin);
    public IReadOnlyList<string> Bones => _bones;
    public ReadOnlySpan<BoneWeights> Weights => _weights;
}
