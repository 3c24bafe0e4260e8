using System.Numerics;

namespace Deadwave.Engine;

/// <summary>Which of a character's levels of detail a draw used.</summary>
public enum SkinDetail { Near, Far, Distant }

/// <summary>
/// Several part meshes baked into one, each vertex tagged with the part (bone) it belongs to. A part without a
/// <see cref="Mesh.Binding"/> keeps its vertices in its own space and follows its bone alone; a bound part's
/// vertices are placed where the skeleton stood when they were made and blend up to four bones, each bone's
/// matrix then being <see cref="BoneOffset"/> times the part's local-to-world matrix.
/// </summary>
public sealed class SkinnedMesh
{
    /// <summary>The fraction a packed weight keeps below one, so the bone index survives in the whole part.</summary>
    const float MaxPackedWeight = 0.999f;

    readonly byte[] _bones;
    readonly Vector4[] _weights;
    readonly Matrix4x4[] _offsets;
    readonly Vector3[] _partCentre;
    readonly float[] _partRadius;

    public SkinnedMesh(ReadOnlySpan<Mesh> parts)
    {
        if (parts.Length == 0) throw new ArgumentException("a skinned mesh needs at least one part", nameof(parts));
        if (parts.Length > SkinnedRenderer.MaxParts) throw new ArgumentException($"a skinned mesh takes at most {SkinnedRenderer.MaxParts} parts, got {parts.Length}", nameof(parts));
        var combine = new Mesh.Part[parts.Length];
        int total = 0;
        _partCentre = new Vector3[parts.Length];
        _partRadius = new float[parts.Length];
        _offsets = new Matrix4x4[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var bind = parts[i].Binding?.Bind ?? Matrix4x4.Identity;
            combine[i] = new Mesh.Part(parts[i], bind);
            Matrix4x4.Invert(bind, out _offsets[i]);
            total += parts[i].VertexCount;
            _partCentre[i] = parts[i].BoundsCenter;
            _partRadius[i] = parts[i].BoundsRadius;
        }
        Mesh = Mesh.Combine(combine, "Skinned");
        _bones = new byte[total];
        _weights = new Vector4[total];
        int at = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            int n = parts[i].VertexCount;
            _bones.AsSpan(at, n).Fill((byte)i);
            var binding = parts[i].Binding;
            if (binding == null) _weights.AsSpan(at, n).Fill(new Vector4(i + MaxPackedWeight, 0, 0, 0));
            else PackWeights(parts, i, binding, _weights.AsSpan(at, n));
            at += n;
        }
        PartCount = parts.Length;
    }

    /// <summary>
    /// Each weight rides as bone index plus its share (kept below one), four to a vertex; the shader splits them
    /// and divides by their sum. A bone named by the binding but drawn by no part of this mesh gives its share
    /// to the vertex's own part.
    /// </summary>
    static void PackWeights(ReadOnlySpan<Mesh> parts, int self, SkinBinding binding, Span<Vector4> into)
    {
        var names = binding.Bones;
        var partOf = new int[names.Count];
        for (int b = 0; b < names.Count; b++)
        {
            partOf[b] = self;
            for (int j = 0; j < parts.Length; j++)
                if (parts[j].Binding?.Bone == names[b]) { partOf[b] = j; break; }
        }
        var w = binding.Weights;
        Span<int> part = stackalloc int[4];
        Span<float> share = stackalloc float[4];
        for (int v = 0; v < into.Length; v++)
        {
            int used = 0;
            for (int slot = 0; slot < 4; slot++)
            {
                var (bone, weight) = w[v][slot];
                if (weight <= 0) continue;
                int p = partOf[bone];
                int k = part[..used].IndexOf(p);
                if (k >= 0) share[k] += weight;
                else { part[used] = p; share[used] = weight; used++; }
            }
            var packed = Vector4.Zero;
            for (int k = 0; k < used; k++)
            {
                float value = part[k] + Math.Clamp(share[k], 1e-4f, MaxPackedWeight);
                if (k == 0) packed.X = value; else if (k == 1) packed.Y = value; else if (k == 2) packed.Z = value; else packed.W = value;
            }
            if (used == 0) packed.X = self + MaxPackedWeight;
            into[v] = packed;
        }
    }

    public Mesh Mesh { get; }
    public int PartCount { get; }

    /// <summary>The part (bone) of each vertex: whose material it takes, and which part hides it.</summary>
    public ReadOnlySpan<byte> VertexBones => _bones;

    /// <summary>Each vertex's bones and shares, packed as part index plus share in each of four channels.</summary>
    public ReadOnlySpan<Vector4> VertexWeights => _weights;

    /// <summary>Takes this mesh's vertices into part <paramref name="part"/>'s own space (identity for a rigid part).</summary>
    public Matrix4x4 BoneOffset(int part) => _offsets[part];

    /// <summary>Bounding sphere of a part in its own space.</summary>
    public (Vector3 Centre, float Radius) PartBounds(int part) => (_partCentre[part], _partRadius[part]);

    /// <summary>The bones and shares of vertex <paramref name="vertex"/>, unpacked (zero shares left out).</summary>
    public IEnumerable<(int Part, float Weight)> WeightsOf(int vertex)
    {
        var p = _weights[vertex];
        foreach (float c in new[] { p.X, p.Y, p.Z, p.W })
        {
            float whole = MathF.Floor(c), frac = c - whole;
            if (frac > 0) yield return ((int)whole, frac);
        }
    }
}
