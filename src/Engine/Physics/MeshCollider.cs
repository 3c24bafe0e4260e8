using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Deadwave.Engine;

/// <summary>
/// A static triangle mesh for level geometry: vertices in the object's frame and three indices per triangle.
/// It never moves with a rigid body; degenerate triangles are dropped.
/// </summary>
public class MeshCollider : Collider
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    int[] _indices = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Sets the mesh; a bad index list is refused with a message and the old mesh kept.</summary>
    public void SetMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Count % 3 != 0) throw new ArgumentException($"mesh collider needs three indices per triangle; got {indices.Count}", nameof(indices));
        for (int i = 0; i < indices.Count; i++)
            if (indices[i] < 0 || indices[i] >= vertices.Count)
                throw new ArgumentException($"mesh collider index {indices[i]} at {i} is outside the {vertices.Count} vertices", nameof(indices));
        foreach (var v in vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new ArgumentException($"mesh collider vertex {v} is not finite", nameof(vertices));
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        ShapeChanged();
    }

    internal override bool CanBeDynamic => false;

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        if (_indices.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = JConv.J(_vertices[i] * scale);
        var mesh = new TriangleMesh(verts, _indices, true);
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) into.Add(t);
    }

    internal override void AddShapeKey(GeometryHash key)
    {
        key.Add(_vertices.Length);
        key.Add(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_vertices.AsSpan()));
        key.Add(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_indices.AsSpan()));
    }
}
