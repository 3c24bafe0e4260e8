using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// The baked walkable area, never changed once baked: a grid of columns, each holding the walkable surfaces
/// ("spans") found in it, with links between spans of neighbouring columns that an agent can step between, the
/// regions they form, and the cluster graph paths are searched over. Anything may read it from any thread; the
/// memory of a search lives in a <see cref="NavQuery"/>.
/// </summary>
internal sealed class NavGraph
{
    public readonly float Cell;
    public readonly float OriginX, OriginZ;
    public readonly int W, H;
    public readonly float MaxStep;
    readonly int[] _colStart;   // W*H+1
    readonly float[] _y;        // per span
    readonly int[] _col;        // per span: column index
    readonly int[] _link;       // 4 per span, -1 when not linked
    readonly int[] _region;     // per span

    public int SpanCount => _y.Length;
    public int RegionCount { get; }

    // The grid is cut into square clusters. Where walkable cells pair up across a cluster border, each run of such
    // pairs gets entrances at both ends and at most EntranceSpacing cells apart between them; the entrances are the
    // nodes of a small graph whose edges are the exact shortest ways between entrances inside one cluster (found
    // when baking) and the single steps across borders. A path is searched on that graph (A* with the larger of
    // the straight-line and the landmark estimates) and then refined cluster by cluster on the grid, so its cost
    // depends on how many clusters it crosses, not on how much floor lies around it or how far a wall sends it.
    // Reachability comes from the regions first, so an unreachable goal never floods anything.
    //
    // Bound: the graph search is exact (to the 0.1 % tie-break) over the ways that cross cluster borders at
    // entrances. Moving any crossing of the shortest grid way to the nearest entrance of its run costs at most
    // EntranceSpacing cells there and back, so before smoothing a path is at most EntranceSpacing * cell size
    // (2 m at 0.25 m cells) longer than the shortest grid path per border it crosses. Smoothing takes nearly all of
    // that out: on the navigation benchmark's 200 m levels the smoothed paths are on average within 0.1 % of the
    // exact whole-grid search and at worst 3.5 % (4 m) longer.
    internal const int ClusterSize = 32;
    internal const int EntranceSpacing = 8;

    readonly int _cw, _ch;
    readonly int[] _clusterOf = Array.Empty<int>();          // per span
    readonly int[] _nodeSpan = Array.Empty<int>();           // per node
    readonly int[] _nodeOfSpan = Array.Empty<int>();         // per span, -1 when not an entrance
    readonly int[] _adjStart = Array.Empty<int>();           // per node + 1
    readonly int[] _adjNode = Array.Empty<int>();
    readonly float[] _adjCost = Array.Empty<float>();
    readonly int[] _clusterNodeStart = Array.Empty<int>();   // per cluster + 1
    readonly int[] _clusterNodes = Array.Empty<int>();
    readonly int[] _clusterRegionStart = Array.Empty<int>(); // per cluster + 1
    readonly int[] _clusterRegions = Array.Empty<int>();
    readonly int[] _nodeX = Array.Empty<int>(), _nodeZ = Array.Empty<int>();
    // Every entrance keeps its distance (in centimetres) to each span of its cluster, so that joining a start or a
    // goal to the graph is a lookup and a way to an entrance is a walk downhill.
    readonly int[] _local = Array.Empty<int>();              // per span: its place among its cluster's spans
    readonly int[] _clusterSpanCount = Array.Empty<int>();   // per cluster
    readonly int[] _fieldStart = Array.Empty<int>();         // per node
    readonly ushort[] _field = Array.Empty<ushort>();
    internal const ushort FieldNone = ushort.MaxValue;
    // Graph distances from a few landmarks per region (slot-major). By the triangle inequality
    // |d(L, goal) - d(L, v)| never exceeds d(v, goal), so the estimate stays exact-safe while it sees the long way
    // round a wall that the straight-line estimate cannot.
    internal const int LandmarkCount = 8;
    readonly float[] _landmark = Array.Empty<float>();

    public int NodeCount => _nodeSpan.Length;

    internal NavGraph(NavBaker.Builder b)
    {
        Cell = b.Cell; OriginX = b.OriginX; OriginZ = b.OriginZ; W = b.W; H = b.H; MaxStep = b.MaxStep;
        _colStart = b._colStart; _y = b._y; _col = b._col; _link = b._link; _region = b._region;
        RegionCount = b.RegionCount;
        _cw = b._cw; _ch = b._ch;
        _clusterOf = b._clusterOf; _nodeSpan = b._nodeSpan; _nodeOfSpan = b._nodeOfSpan;
        _adjStart = b._adjStart; _adjNode = b._adjNode; _adjCost = b._adjCost;
        _clusterNodeStart = b._clusterNodeStart; _clusterNodes = b._clusterNodes;
        _clusterRegionStart = b._clusterRegionStart; _clusterRegions = b._clusterRegions;
        _nodeX = b._nodeX; _nodeZ = b._nodeZ;
        _local = b._local; _clusterSpanCount = b._clusterSpanCount; _fieldStart = b._fieldStart; _field = b._field;
        _landmark = b._landmark;
    }

    // The arrays a search reads; a query keeps its own references to them.
    internal float[] Heights => _y;
    internal int[] Columns => _col;
    internal int[] Links => _link;
    internal int[] ClusterOf => _clusterOf;
    internal int[] NodeSpan => _nodeSpan;
    internal int[] NodeOfSpan => _nodeOfSpan;
    internal int[] AdjStart => _adjStart;
    internal int[] AdjNode => _adjNode;
    internal float[] AdjCost => _adjCost;
    internal int[] ClusterNodeStart => _clusterNodeStart;
    internal int[] ClusterNodes => _clusterNodes;
    internal int[] NodeX => _nodeX;
    internal int[] NodeZ => _nodeZ;
    internal int[] Local => _local;
    internal int[] FieldStart => _fieldStart;
    internal ushort[] Field => _field;
    internal float[] Landmark => _landmark;

    // ---------------------------------------------------------------- spatial queries

    public int Region(int span) => _region[span];

    public Vector3 Centre(int span)
    {
        var (cz, cx) = Math.DivRem(_col[span], W);
        return new Vector3(OriginX + (cx + 0.5f) * Cell, _y[span], OriginZ + (cz + 0.5f) * Cell);
    }

    bool ColumnOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - OriginX) / Cell);
        cz = (int)MathF.Floor((z - OriginZ) / Cell);
        return cx >= 0 && cz >= 0 && cx < W && cz < H;
    }

    /// <summary>The span under (or just above) <paramref name="p"/> in its own column, within the vertical reach.</summary>
    public int SpanAt(Vector3 p, float below, float above)
    {
        if (!ColumnOf(p.X, p.Z, out int cx, out int cz)) return -1;
        int c = cz * W + cx;
        int best = -1;
        float bestDy = float.MaxValue;
        for (int i = _colStart[c]; i < _colStart[c + 1]; i++)
        {
            float dy = p.Y - _y[i];
            if (dy > below || -dy > above) continue;
            if (MathF.Abs(dy) < bestDy) { bestDy = MathF.Abs(dy); best = i; }
        }
        return best;
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/>, optionally in one region.</summary>
    public int Nearest(Vector3 p, float maxDistance, int region, out Vector3 point)
    {
        point = p;
        ColumnOf(p.X, p.Z, out int cx, out int cz);
        int whole = Math.Max(W, H) + Math.Max(Math.Abs(cx), Math.Abs(cz)) + 1;
        float rings = maxDistance / Cell + 1f;
        int maxRing = rings >= whole ? whole : (int)MathF.Ceiling(rings);
        int best = -1;
        float bestD = maxDistance * maxDistance;
        for (int r = 0; r <= maxRing; r++)
        {
            // Cells in ring r are at least (r - 1) cells away horizontally.
            float ringMin = MathF.Max(0f, (r - 1) * Cell);
            if (best >= 0 && ringMin * ringMin > bestD) break;
            if (ringMin > maxDistance) break;
            for (int dz = -r; dz <= r; dz++)
            {
                int step = (dz == -r || dz == r) ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += Math.Max(step, 1))
                {
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= W || z >= H) continue;
                    int c = z * W + x;
                    float x0 = OriginX + x * Cell, z0 = OriginZ + z * Cell;
                    // Clamped into the cell, just short of its far edge so the point stays in this column.
                    float px = Math.Clamp(p.X, x0, x0 + Cell * 0.999f), pz = Math.Clamp(p.Z, z0, z0 + Cell * 0.999f);
                    for (int i = _colStart[c]; i < _colStart[c + 1]; i++)
                    {
                        if (region >= 0 && _region[i] != region) continue;
                        var q = new Vector3(px, _y[i], pz);
                        float d = Vector3.DistanceSquared(q, p);
                        if (d <= bestD) { bestD = d; best = i; point = q; }
                    }
                    if (r == 0) break;
                }
            }
        }
        return best;
    }

    /// <summary>Ground height at <paramref name="p"/> on span <paramref name="span"/>, blended towards linked neighbours.</summary>
    public float HeightAt(int span, Vector3 p)
    {
        var c = Centre(span);
        float h0 = _y[span];
        float fx = (p.X - c.X) / Cell, fz = (p.Z - c.Z) / Cell;
        int nx = _link[span * 4 + (fx >= 0 ? 0 : 2)];
        int nz = _link[span * 4 + (fz >= 0 ? 1 : 3)];
        float hx = nx >= 0 ? _y[nx] : h0;
        float hz = nz >= 0 ? _y[nz] : h0;
        return h0 + MathF.Min(MathF.Abs(fx), 1f) * (hx - h0) + MathF.Min(MathF.Abs(fz), 1f) * (hz - h0);
    }

    /// <summary>
    /// Walks from span <paramref name="from"/> at <paramref name="a"/> straight toward <paramref name="b"/> over linked
    /// cells. Returns the span reached and how far along (0–1) it got before something blocked the way.
    /// </summary>
    public int Walk(int from, Vector3 a, Vector3 b, out float reached)
    {
        reached = 1f;
        ColumnOf(a.X, a.Z, out int x, out int z);
        ColumnOf(b.X, b.Z, out int tx, out int tz);
        int span = from;
        if (x == tx && z == tz) return span;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float fx = (a.X - OriginX) / Cell, fz = (a.Z - OriginZ) / Cell;
        float tMaxX = sx != 0 ? ((sx > 0 ? MathF.Floor(fx) + 1f : MathF.Floor(fx)) - fx) / (dx / Cell) : float.PositiveInfinity;
        float tMaxZ = sz != 0 ? ((sz > 0 ? MathF.Floor(fz) + 1f : MathF.Floor(fz)) - fz) / (dz / Cell) : float.PositiveInfinity;
        float tDx = sx != 0 ? MathF.Abs(Cell / dx) : float.PositiveInfinity;
        float tDz = sz != 0 ? MathF.Abs(Cell / dz) : float.PositiveInfinity;
        int dirX = sx > 0 ? 0 : 2, dirZ = sz > 0 ? 1 : 3;
        int guard = Math.Abs(tx - x) + Math.Abs(tz - z) + 4;
        while ((x != tx || z != tz) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f && sx != 0 && sz != 0)
            {
                // Through a cell corner: both ways round must be open.
                int viaX = _link[span * 4 + dirX];
                int viaZ = _link[span * 4 + dirZ];
                int d1 = viaX >= 0 ? _link[viaX * 4 + dirZ] : -1;
                int d2 = viaZ >= 0 ? _link[viaZ * 4 + dirX] : -1;
                if (d1 < 0 || d2 < 0 || d1 != d2) { reached = MathF.Min(tMaxX, 1f); return span; }
                span = d1; x += sx; z += sz;
                tMaxX += tDx; tMaxZ += tDz;
            }
            else if (tMaxX < tMaxZ)
            {
                int next = _link[span * 4 + dirX];
                if (next < 0) { reached = MathF.Min(tMaxX, 1f); return span; }
                span = next; x += sx; tMaxX += tDx;
            }
            else
            {
                int next = _link[span * 4 + dirZ];
                if (next < 0) { reached = MathF.Min(tMaxZ, 1f); return span; }
                span = next; z += sz; tMaxZ += tDz;
            }
        }
        return span;
    }

    internal bool LineOfSight(int from, Vector3 a, int to, Vector3 b) => Walk(from, a, b, out float t) == to && t >= 1f;

    bool ClusterHasRegion(int cluster, int region)
    {
        for (int i = _clusterRegionStart[cluster]; i < _clusterRegionStart[cluster + 1]; i++)
            if (_clusterRegions[i] == region) return true;
        return false;
    }

    /// <summary>
    /// The point of <paramref name="region"/> nearest to <paramref name="p"/>, however far: clusters are visited in
    /// rings outward and only those holding the region are scanned.
    /// </summary>
    public int NearestInRegion(Vector3 p, int region, out Vector3 point)
    {
        point = p;
        float fx = (p.X - OriginX) / (Cell * ClusterSize), fz = (p.Z - OriginZ) / (Cell * ClusterSize);
        int ccx = Math.Clamp((int)MathF.Floor(fx), 0, _cw - 1), ccz = Math.Clamp((int)MathF.Floor(fz), 0, _ch - 1);
        int maxRing = Math.Max(Math.Max(ccx, _cw - 1 - ccx), Math.Max(ccz, _ch - 1 - ccz));
        int best = -1;
        float bestD = float.MaxValue;
        for (int r = 0; r <= maxRing; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            {
                int step = (dz == -r || dz == r) ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += Math.Max(step, 1))
                {
                    int x = ccx + dx, z = ccz + dz;
                    if (x < 0 || z < 0 || x >= _cw || z >= _ch) continue;
                    int c = z * _cw + x;
                    if (!ClusterHasRegion(c, region)) continue;
                    // Skip the cluster when even its nearest edge is farther than the best so far.
                    float x0 = OriginX + x * ClusterSize * Cell, z0 = OriginZ + z * ClusterSize * Cell;
                    float ex = MathF.Max(0f, MathF.Max(x0 - p.X, p.X - (x0 + ClusterSize * Cell)));
                    float ez = MathF.Max(0f, MathF.Max(z0 - p.Z, p.Z - (z0 + ClusterSize * Cell)));
                    if (ex * ex + ez * ez > bestD) continue;
                    int gx0 = x * ClusterSize, gz0 = z * ClusterSize;
                    int gx1 = Math.Min(gx0 + ClusterSize, W), gz1 = Math.Min(gz0 + ClusterSize, H);
                    for (int gz = gz0; gz < gz1; gz++)
                    {
                        float cz0 = OriginZ + gz * Cell;
                        float pz = Math.Clamp(p.Z, cz0, cz0 + Cell * 0.999f);
                        for (int gx = gx0; gx < gx1; gx++)
                        {
                            int col = gz * W + gx;
                            int i0 = _colStart[col], i1 = _colStart[col + 1];
                            if (i0 == i1) continue;
                            float cx0 = OriginX + gx * Cell;
                            float px = Math.Clamp(p.X, cx0, cx0 + Cell * 0.999f);
                            float hd = (px - p.X) * (px - p.X) + (pz - p.Z) * (pz - p.Z);
                            if (hd > bestD) continue;
                            for (int i = i0; i < i1; i++)
                            {
                                if (_region[i] != region) continue;
                                float dy = _y[i] - p.Y;
                                float d = hd + dy * dy;
                                if (d < bestD) { bestD = d; best = i; point = new Vector3(px, _y[i], pz); }
                            }
                        }
                    }
                    if (r == 0) break;
                }
            }
            // Clusters of the next ring are at least r cluster widths away.
            float ringMin = r * ClusterSize * Cell;
            if (best >= 0 && ringMin * ringMin > bestD) break;
        }
        return best;
    }

}
