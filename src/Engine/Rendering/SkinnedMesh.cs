using System.Numerics;

namespace Deadwave.Engine;

/// <summary>Which of a character's levels of detail a draw used.</summary>
public enum SkinDetail { Near, Far, Distant }

/// <summary>
/// Several part meshes baked into one, each vertex tagged with the part (bone) it belongs to. Vertices stay in
/// their part's own space, so a bone's matrix is simply its part's local-to-world matrix.
/// </summary>
public sealed class SkinnedMesh
{
    readonly byte[] _bones;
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
        for (int i = 0; i < parts.Length; i++)
        {
            combine[i] = new Mesh.Part(parts[i], Matrix4x4.Identity);
            total += parts[i].VertexCount;
            _partCentre[i] = parts[i].BoundsCenter;
            _partRadius[i] = parts[i].BoundsRadius;
        }
        Mesh = Mesh.Combine(combine, "Skinned");
        _bones = new byte[total];
        int at = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            _bones.AsSpan(at, parts[i].VertexCount).Fill((byte)i);
            at += parts[i].VertexCount;
        }
        PartCount = parts.Length;
    }

    public Mesh Mesh { get; }
    public int PartCount { get; }

    /// <summary>The part (bone) of each vertex.</summary>
    public ReadOnlySpan<byte> VertexBones => _bones;

    /// <summary>Bounding sphere of a part in its own space.</summary>
    public (Vector3 Centre, float Radius) PartBounds(int part) => (_partCentre[part], _partRadius[part]);
}
