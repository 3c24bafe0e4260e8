using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Turns a signed distance field sampled on a regular grid (negative inside) into a closed triangle surface:
/// one vertex per cell the surface passes through, one quad across every grid edge whose ends differ in sign.
/// A surface that stays clear of the grid's outer layer of samples comes out closed, each edge shared by two
/// triangles, wound so that (b − a) × (c − a) points out of the shape.
/// </summary>
public static class SurfaceNets
{
    /// <summary>A surface as plain arrays, for the caller to colour and wrap in a <see cref="Mesh"/>.</summary>
    public sealed record Surface(Vector3[] Positions, Vector3[] Normals, int[] Indices)
    {
        public int TriangleCount => Indices.Length / 3;
    }

    /// <summary>
    /// Meshes <paramref name="values"/>, laid out x fastest then y then z (index x + nx·(y + ny·z)), the sample
    /// (x, y, z) sitting at <paramref name="origin"/> + (x, y, z)·<paramref name="cell"/>. With a
    /// <paramref name="field"/>, each vertex is pulled onto the surface it approximates and takes its normal
    /// from the field's gradient; without one, normals come from the samples.
    /// </summary>
    public static Surface Build(ReadOnlySpan<float> values, int nx, int ny, int nz, Vector3 origin, float cell, Func<Vector3, float>? field = null)
    {
        if (nx < 2 || ny < 2 || nz < 2) throw new ArgumentException($"a grid of {nx}×{ny}×{nz} samples has no cells");
        if (values.Length != nx * ny * nz) throw new ArgumentException($"{values.Length} samples for a grid of {nx}×{ny}×{nz}", nameof(values));
        if (!(cell > 0)) throw new ArgumentOutOfRangeException(nameof(cell), $"cell size {cell} must be above 0");
        int cx = nx - 1, cy = ny - 1, cz = nz - 1;
        var cellVertex = new int[cx * cy * cz];
        Array.Fill(cellVertex, -1);
        var positions = new List<Vector3>();
        Span<float> corner = stackalloc float[8];
        for (int z = 0; z < cz; z++)
            for (int y = 0; y < cy; y++)
                for (int x = 0; x < cx; x++)
                {
                    int mask = 0;
                    for (int c = 0; c < 8; c++)
                    {
                        float v = values[Index(x + (c & 1), y + ((c >> 1) & 1), z + ((c >> 2) & 1), nx, ny)];
                        corner[c] = v;
                        if (v < 0) mask |= 1 << c;
                    }
                    if (mask == 0 || mask == 255) continue;
                    // The mean of the points where the cell's edges cross zero.
                    var sum = Vector3.Zero;
                    int crossings = 0;
                    for (int e = 0; e < 12; e++)
                    {
                        int a = s_edges[e * 2], b = s_edges[e * 2 + 1];
                        if (((mask >> a) & 1) == ((mask >> b) & 1)) continue;
                        float t = corner[a] / (corner[a] - corner[b]);
                        sum += Vector3.Lerp(Corner(a), Corner(b), t);
                        crossings++;
                    }
                    var local = sum / crossings;
                    cellVertex[x + cx * (y + cy * z)] = positions.Count;
                    positions.Add(origin + (new Vector3(x, y, z) + local) * cell);
                }

        var normals = new Vector3[positions.Count];
        var pos = positions.ToArray();
        for (int i = 0; i < pos.Length; i++)
        {
            if (field != null)
            {
                // A few steps along the gradient land the vertex on the surface; the move is held within a cell
                // so a sharp corner cannot pull it across its neighbours.
                var start = pos[i];
                var p = start;
                for (int step = 0; step < 3; step++)
                {
                    var g = Gradient(field, p, cell * 0.25f);
                    float len2 = g.LengthSquared();
                    if (len2 < 1e-12f) break;
                    p -= g * (field(p) / len2);
                }
                var move = p - start;
                if (move.Length() > cell) p = start + Vector3.Normalize(move) * cell;
                pos[i] = p;
                var n = Gradient(field, p, cell * 0.25f);
                normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
            else
            {
                normals[i] = SampledNormal(values, nx, ny, nz, (pos[i] - origin) / cell);
            }
        }

        var indices = new List<int>();
        // Edges along X, Y and Z; each needs the four cells around it.
        for (int z = 0; z < nz; z++)
            for (int y = 0; y < ny; y++)
                for (int x = 0; x < nx; x++)
                {
                    bool inside = values[Index(x, y, z, nx, ny)] < 0;
                    if (x < cx && y > 0 && z > 0 && y < ny - 1 && z < nz - 1 && inside != (values[Index(x + 1, y, z, nx, ny)] < 0))
                        Quad(indices, pos, inside,
                            Cell(cellVertex, x, y - 1, z - 1, cx, cy), Cell(cellVertex, x, y, z - 1, cx, cy),
                            Cell(cellVertex, x, y, z, cx, cy), Cell(cellVertex, x, y - 1, z, cx, cy));
                    if (y < cy && x > 0 && z > 0 && x < nx - 1 && z < nz - 1 && inside != (values[Index(x, y + 1, z, nx, ny)] < 0))
                        Quad(indices, pos, inside,
                            Cell(cellVertex, x - 1, y, z - 1, cx, cy), Cell(cellVertex, x - 1, y, z, cx, cy),
                            Cell(cellVertex, x, y, z, cx, cy), Cell(cellVertex, x, y, z - 1, cx, cy));
                    if (z < cz && x > 0 && y > 0 && x < nx - 1 && y < ny - 1 && inside != (values[Index(x, y, z + 1, nx, ny)] < 0))
                        Quad(indices, pos, inside,
                            Cell(cellVertex, x - 1, y - 1, z, cx, cy), Cell(cellVertex, x, y - 1, z, cx, cy),
                            Cell(cellVertex, x, y, z, cx, cy), Cell(cellVertex, x - 1, y, z, cx, cy));
                }
        return new Surface(pos, normals, indices.ToArray());
    }

    // Corner c of a cell is (c & 1, c >> 1 & 1, c >> 2 & 1); the twelve edges as pairs of corners.
    static readonly int[] s_edges = { 0, 1, 2, 3, 4, 5, 6, 7, 0, 2, 1, 3, 4, 6, 5, 7, 0, 4, 1, 5, 2, 6, 3, 7 };

    static Vector3 Corner(int c) => new(c & 1, (c >> 1) & 1, (c >> 2) & 1);

    static int Index(int x, int y, int z, int nx, int ny) => x + nx * (y + ny * z);

    static int Cell(int[] cells, int x, int y, int z, int cx, int cy) => cells[x + cx * (y + cy * z)];

    /// <summary>
    /// The quad a-b-c-d runs counter-clockwise seen from the edge's positive end; that end is outside when
    /// <paramref name="startInside"/>, otherwise the quad is turned round. It is cut along its shorter diagonal.
    /// </summary>
    static void Quad(List<int> into, Vector3[] pos, bool startInside, int a, int b, int c, int d)
    {
        if (!startInside) (b, d) = (d, b);
        if (Vector3.DistanceSquared(pos[a], pos[c]) <= Vector3.DistanceSquared(pos[b], pos[d]))
        {
            into.Add(a); into.Add(b); into.Add(c);
            into.Add(a); into.Add(c); into.Add(d);
        }
        else
        {
            into.Add(a); into.Add(b); into.Add(d);
            into.Add(b); into.Add(c); into.Add(d);
        }
    }

    /// <summary>The field's gradient by central differences.</summary>
    public static Vector3 Gradient(Func<Vector3, float> field, Vector3 p, float h)
    {
        float dx = field(p + new Vector3(h, 0, 0)) - field(p - new Vector3(h, 0, 0));
        float dy = field(p + new Vector3(0, h, 0)) - field(p - new Vector3(0, h, 0));
        float dz = field(p + new Vector3(0, 0, h)) - field(p - new Vector3(0, 0, h));
        return new Vector3(dx, dy, dz) / (2f * h);
    }

    static Vector3 SampledNormal(ReadOnlySpan<float> values, int nx, int ny, int nz, Vector3 g)
    {
        int x = Math.Clamp((int)MathF.Round(g.X), 1, nx - 2), y = Math.Clamp((int)MathF.Round(g.Y), 1, ny - 2), z = Math.Clamp((int)MathF.Round(g.Z), 1, nz - 2);
        var n = new Vector3(
            values[Index(x + 1, y, z, nx, ny)] - values[Index(x - 1, y, z, nx, ny)],
            values[Index(x, y + 1, z, nx, ny)] - values[Index(x, y - 1, z, nx, ny)],
            values[Index(x, y, z + 1, nx, ny)] - values[Index(x, y, z - 1, nx, ny)]);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }
}
