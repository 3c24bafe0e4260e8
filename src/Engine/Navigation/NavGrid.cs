using System.Numerics;

namespace Deadwave.Engine;

/// <summary>How the walkable area is baked.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Edge of one grid cell in metres (at most 0.25).</summary>
    public float CellSize { get; set; } = 0.25f;
    public float AgentRadius { get; set; } = 0.4f;
    public float AgentHeight { get; set; } = 1.8f;
    /// <summary>Tallest ledge an agent steps up or down.</summary>
    public float MaxStep { get; set; } = 0.4f;
    /// <summary>Steepest walkable surface in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;
    /// <summary>
    /// Layers whose static colliders make up the level. Layers the layer table marks as characters' are left out
    /// whatever this says.
    /// </summary>
    public int LayerMask { get; set; } = PhysicsLayers.All;

    /// <summary>A bad setting is refused with a message naming it.</summary>
    public void Validate()
    {
        if (!(CellSize > 0f && CellSize <= 0.25f)) throw new ArgumentException($"navigation cell size {CellSize} must be above 0 and at most 0.25 m");
        if (!(AgentRadius > 0f) || !float.IsFinite(AgentRadius)) throw new ArgumentException($"navigation agent radius {AgentRadius} must be above 0");
        if (!(AgentHeight > 0f) || !float.IsFinite(AgentHeight)) throw new ArgumentException($"navigation agent height {AgentHeight} must be above 0");
        if (!(MaxStep >= 0f) || !float.IsFinite(MaxStep)) throw new ArgumentException($"navigation max step {MaxStep} must be 0 or more");
        if (!(MaxSlope >= 0f && MaxSlope < 90f)) throw new ArgumentException($"navigation max slope {MaxSlope} must be within 0–90 degrees");
    }

    public NavBakeSettings Clone() => (NavBakeSettings)MemberwiseClone();
}

/// <summary>Whether a path reaches its goal.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the goal.</summary>
    Complete,
    /// <summary>The goal cannot be reached: the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: the start is off the walkable area or nothing is baked.</summary>
    Invalid,
}

/// <summary>A path: its corners from start to end and whether it reaches the goal.</summary>
public sealed class NavPath
{
    public List<Vector3> Corners { get; } = new();
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public float Length
    {
        get
        {
            float l = 0f;
            for (int i = 1; i < Corners.Count; i++) l += Vector3.Distance(Corners[i - 1], Corners[i]);
            return l;
        }
    }

    public void Clear()
    {
        Corners.Clear();
        Status = NavPathStatus.Invalid;
    }
}

/// <summary>
/// The baked walkable area: a grid of columns, each holding the walkable surfaces ("spans") found in it, with
/// links between spans of neighbouring columns that an agent can step between. Paths are searched over a graph
/// of cluster entrances, refined on the grid and smoothed by line of sight; all search memory is kept between
/// searches.
/// </summary>
internal sealed class NavGrid
{
    // Direction order: +X, +Z, -X, -Z.
    static readonly int[] s_dx = { 1, 0, -1, 0 };
    static readonly int[] s_dz = { 0, 1, 0, -1 };

    public readonly float Cell;
    public readonly float OriginX, OriginZ;
    public readonly int W, H;
    public readonly float MaxStep;
    readonly int[] _colStart;   // W*H+1
    readonly float[] _y;        // per span
    readonly int[] _col;        // per span: column index
    readonly int[] _link;       // 4 per span, -1 when not linked
    readonly int[] _region;     // per span

    // Search memory.
    float[] _g = Array.Empty<float>();
    int[] _parent = Array.Empty<int>();
    int[] _seen = Array.Empty<int>();
    int[] _closed = Array.Empty<int>();
    int _gen;
    readonly MinHeap _open = new();
    readonly List<int> _raw = new();
    readonly List<int> _turns = new();

    public int SpanCount => _y.Length;
    public int RegionCount { get; }

    NavGrid(float cell, float ox, float oz, int w, int h, float maxStep, int[] colStart, float[] y, int[] col, int[] link)
    {
        Cell = cell; OriginX = ox; OriginZ = oz; W = w; H = h; MaxStep = maxStep;
        _colStart = colStart; _y = y; _col = col; _link = link;
        _region = new int[y.Length];
        RegionCount = LabelRegions();
        BuildHierarchy();
    }

    // ---------------------------------------------------------------- baking

    public static NavGrid Bake(PhysicsWorld physics, NavBakeSettings s, Aabb bounds)
    {
        float cs = s.CellSize;
        var size = bounds.Size;
        int w = Math.Max(1, (int)MathF.Ceiling(size.X / cs));
        int h = Math.Max(1, (int)MathF.Ceiling(size.Z / cs));
        if ((long)w * h > 16_000_000) throw new ArgumentException($"navigation bounds {bounds} need {(long)w * h} cells; the limit is 16 million (bake a smaller area or a larger cell)");
        float top = bounds.Max.Y + 1f;
        float depth = size.Y + 2f;
        float minNormalY = MathF.Cos(s.MaxSlope * MathUtil.Deg2Rad) - 1e-4f;
        float half = MathF.Max(s.AgentRadius, cs * 0.5f + 0.01f);
        // The clearance box starts above what a step or a walkable slope can raise within the agent's footprint.
        float lift = MathF.Max(s.MaxStep, half * MathF.Tan(s.MaxSlope * MathUtil.Deg2Rad)) + 0.05f;
        float boxHeight = MathF.Max(s.AgentHeight - lift, 0.05f);

        var colStart = new int[w * h + 1];
        var blocked = new List<float>?[w * h]; // surfaces under obstacles, per column
        var ys = new List<float>(w * h);
        var hits = new List<RayHit>();
        var heights = new List<float>();
        for (int z = 0; z < h; z++)
        for (int x = 0; x < w; x++)
        {
            int ci = z * w + x;
            colStart[ci] = ys.Count;
            float cx = bounds.Min.X + (x + 0.5f) * cs;
            float cz = bounds.Min.Z + (z + 0.5f) * cs;
            hits.Clear();
            physics.RaycastLevel(new Vector3(cx, top, cz), -Vector3.UnitY, depth, s.LayerMask, hits);
            if (hits.Count == 0) continue;
            heights.Clear();
            foreach (var hit in hits)
                if (hit.Normal.Y >= minNormalY && hit.Point.Y >= bounds.Min.Y - 0.01f) heights.Add(hit.Point.Y);
            heights.Sort();
            float lastKept = float.NegativeInfinity;
            for (int i = 0; i < heights.Count; i++)
            {
                float y = heights[i];
                if (y - lastKept < 0.01f) continue; // the same surface met twice (touching shapes)
                var boxCentre = new Vector3(cx, y + lift + boxHeight * 0.5f, cz);
                if (physics.CheckBoxLevel(boxCentre, new Vector3(half, boxHeight * 0.5f, half), s.LayerMask))
                {
                    (blocked[ci] ??= new List<float>(1)).Add(y);
                    continue;
                }
                ys.Add(y);
                lastKept = y;
            }
        }
        colStart[w * h] = ys.Count;
        int n = ys.Count;
        var yArr = ys.ToArray();
        var col = new int[n];
        for (int c = 0; c < w * h; c++)
            for (int i = colStart[c]; i < colStart[c + 1]; i++) col[i] = c;
        var link = new int[n * 4];
        Array.Fill(link, -1);
        for (int i = 0; i < n; i++)
        {
            int c = col[i];
            int x = c % w, z = c / w;
            for (int d = 0; d < 4; d++)
            {
                int nx = x + s_dx[d], nz = z + s_dz[d];
                if (nx < 0 || nz < 0 || nx >= w || nz >= h) continue;
                int nc = nz * w + nx;
                int best = -1;
                float bestDy = float.MaxValue;
                for (int k = colStart[nc]; k < colStart[nc + 1]; k++)
                {
                    float dy = MathF.Abs(yArr[k] - yArr[i]);
                    if (dy <= s.MaxStep + 1e-4f && dy < bestDy) { best = k; bestDy = dy; }
                }
                link[i * 4 + d] = best;
            }
        }
        // Links must agree both ways.
        for (int i = 0; i < n; i++)
            for (int d = 0; d < 4; d++)
            {
                int j = link[i * 4 + d];
                if (j >= 0 && link[j * 4 + ((d + 2) & 3)] != i) link[i * 4 + d] = -1;
            }
        // Keep the agent's radius back from drop-offs (edges where the next column has nothing to stand on and
        // nothing blocking); edges at obstacles are already kept clear by the clearance box. This also drops wall
        // tops and rails too narrow to stand on.
        var keep = new bool[n];
        Array.Fill(keep, true);
        int erode = Math.Max(1, (int)MathF.Round(s.AgentRadius / cs));
        var remove = new List<int>();
        for (int pass = 0; pass < erode; pass++)
        {
            remove.Clear();
            for (int i = 0; i < n; i++)
            {
                if (!keep[i]) continue;
                int c = col[i];
                int x = c % w, z = c / w;
                for (int d = 0; d < 4; d++)
                {
                    if (link[i * 4 + d] >= 0) continue;
                    int nx = x + s_dx[d], nz = z + s_dz[d];
                    bool obstacle = false;
                    if (nx >= 0 && nz >= 0 && nx < w && nz < h)
                    {
                        var list = blocked[nz * w + nx];
                        if (list != null)
                            foreach (var by in list)
                                if (MathF.Abs(by - yArr[i]) <= s.MaxStep + 1e-4f) { obstacle = true; break; }
                    }
                    if (!obstacle) { remove.Add(i); break; }
                }
            }
            foreach (int i in remove)
            {
                keep[i] = false;
                for (int d = 0; d < 4; d++)
                {
                    int j = link[i * 4 + d];
                    if (j >= 0) link[j * 4 + ((d + 2) & 3)] = -1;
                    link[i * 4 + d] = -1;
                }
            }
        }
        return Compact(cs, bounds.Min.X, bounds.Min.Z, w, h, s.MaxStep, colStart, yArr, col, link, keep);
    }

    static NavGrid Compact(float cs, float ox, float oz, int w, int h, float maxStep, int[] colStart, float[] y, int[] col, int[] link, bool[] keep)
    {
        int n = y.Length;
        var map = new int[n];
        int m = 0;
        for (int i = 0; i < n; i++) map[i] = keep[i] ? m++ : -1;
        var ny = new float[m];
        var ncol = new int[m];
        var nlink = new int[m * 4];
        var nstart = new int[w * h + 1];
        for (int c = 0; c < w * h; c++)
        {
            nstart[c] = 0;
        }
        for (int i = 0; i < n; i++)
        {
            if (map[i] < 0) continue;
            int k = map[i];
            ny[k] = y[i];
            ncol[k] = col[i];
            for (int d = 0; d < 4; d++)
            {
                int j = link[i * 4 + d];
                nlink[k * 4 + d] = j >= 0 ? map[j] : -1;
            }
        }
        // Spans stay in column order, so column starts follow from a count.
        var counts = new int[w * h];
        for (int k = 0; k < m; k++) counts[ncol[k]]++;
        int acc = 0;
        for (int c = 0; c < w * h; c++) { nstart[c] = acc; acc += counts[c]; }
        nstart[w * h] = acc;
        return new NavGrid(cs, ox, oz, w, h, maxStep, nstart, ny, ncol, nlink);
    }

    int LabelRegions()
    {
        Array.Fill(_region, -1);
        int next = 0;
        var stack = new Stack<int>();
        for (int i = 0; i < _y.Length; i++)
        {
            if (_region[i] >= 0) continue;
            _region[i] = next;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int s = stack.Pop();
                for (int d = 0; d < 4; d++)
                {
                    int j = _link[s * 4 + d];
                    if (j >= 0 && _region[j] < 0) { _region[j] = next; stack.Push(j); }
                }
            }
            next++;
        }
        return next;
    }

    // ---------------------------------------------------------------- geometry

    public int Region(int span) => _region[span];

    public Vector3 Centre(int span)
    {
        int c = _col[span];
        return new Vector3(OriginX + (c % W + 0.5f) * Cell, _y[span], OriginZ + (c / W + 0.5f) * Cell);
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

    bool LineOfSight(int from, Vector3 a, int to, Vector3 b) => Walk(from, a, b, out float t) == to && t >= 1f;

    // ---------------------------------------------------------------- hierarchy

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

    int _cw, _ch;
    int[] _clusterOf = Array.Empty<int>();          // per span
    int[] _nodeSpan = Array.Empty<int>();           // per node
    int[] _nodeOfSpan = Array.Empty<int>();         // per span, -1 when not an entrance
    int[] _adjStart = Array.Empty<int>();           // per node + 1
    int[] _adjNode = Array.Empty<int>();
    float[] _adjCost = Array.Empty<float>();
    int[] _clusterNodeStart = Array.Empty<int>();   // per cluster + 1
    int[] _clusterNodes = Array.Empty<int>();
    int[] _clusterRegionStart = Array.Empty<int>(); // per cluster + 1
    int[] _clusterRegions = Array.Empty<int>();
    int[] _nodeX = Array.Empty<int>(), _nodeZ = Array.Empty<int>();
    // Every entrance keeps its distance (in centimetres) to each span of its cluster, so that joining a start or a
    // goal to the graph is a lookup and a way to an entrance is a walk downhill.
    int[] _local = Array.Empty<int>();              // per span: its place among its cluster's spans
    int[] _clusterSpanCount = Array.Empty<int>();   // per cluster
    int[] _fieldStart = Array.Empty<int>();         // per node
    ushort[] _field = Array.Empty<ushort>();
    const ushort FieldNone = ushort.MaxValue;
    // Graph distances from a few landmarks per region (slot-major). By the triangle inequality
    // |d(L, goal) - d(L, v)| never exceeds d(v, goal), so the estimate stays exact-safe while it sees the long way
    // round a wall that the straight-line estimate cannot.
    internal const int LandmarkCount = 8;
    float[] _landmark = Array.Empty<float>();
    readonly float[] _landmarkGoal = new float[LandmarkCount];

    // Graph search memory; the start and the goal join the graph as two extra nodes.
    float[] _ag = Array.Empty<float>();
    float[] _ah = Array.Empty<float>();
    int[] _aparent = Array.Empty<int>();
    int[] _aseen = Array.Empty<int>();
    int[] _aclosed = Array.Empty<int>();
    float[] _toGoal = Array.Empty<float>();
    int[] _toGoalSeen = Array.Empty<int>();
    int _agen;
    readonly MinHeap _aopen = new();
    readonly List<int> _startNodes = new();
    readonly List<float> _startCosts = new();
    readonly List<int> _waypoints = new();
    readonly List<int> _run = new();
    readonly List<int> _seg = new();

    public int NodeCount => _nodeSpan.Length;

    /// <summary>Searches that the graph could not answer and that fell back to the whole grid (should stay 0).</summary>
    internal int Fallbacks { get; private set; }

    int ClusterOfColumn(int c) => (c / W / ClusterSize) * _cw + (c % W) / ClusterSize;

    void BuildHierarchy()
    {
        int n = _y.Length;
        _cw = (W + ClusterSize - 1) / ClusterSize;
        _ch = (H + ClusterSize - 1) / ClusterSize;
        int clusters = _cw * _ch;
        _clusterOf = new int[n];
        for (int i = 0; i < n; i++) _clusterOf[i] = ClusterOfColumn(_col[i]);
        _nodeOfSpan = new int[n];
        Array.Fill(_nodeOfSpan, -1);
        var nodes = new List<int>();
        var eu = new List<int>();
        var ev = new List<int>();
        var ec = new List<float>();
        int AddNode(int span)
        {
            if (_nodeOfSpan[span] < 0) { _nodeOfSpan[span] = nodes.Count; nodes.Add(span); }
            return _nodeOfSpan[span];
        }
        void AddEdge(int u, int v, float c)
        {
            eu.Add(u); ev.Add(v); ec.Add(c);
            eu.Add(v); ev.Add(u); ec.Add(c);
        }
        void ScanBorder(int x, int z, int across, int along, int count)
        {
            int back = (along + 2) & 3;
            for (int k = 0; k < count; k++)
            {
                int c = (z + k * s_dz[along]) * W + x + k * s_dx[along];
                for (int p = _colStart[c]; p < _colStart[c + 1]; p++)
                {
                    int q = _link[p * 4 + across];
                    if (q < 0) continue;
                    if (k > 0)
                    {
                        int pp = _link[p * 4 + back], qq = _link[q * 4 + back];
                        if (pp >= 0 && qq >= 0 && _link[pp * 4 + across] == qq) continue; // inside a run
                    }
                    _run.Clear();
                    int cp = p, cq = q;
                    for (int kk = k; ; kk++)
                    {
                        _run.Add(cp);
                        if (kk + 1 >= count) break;
                        int np = _link[cp * 4 + along], nq = _link[cq * 4 + along];
                        if (np < 0 || nq < 0 || _link[np * 4 + across] != nq) break;
                        cp = np; cq = nq;
                    }
                    int len = _run.Count;
                    int picks = len <= EntranceSpacing / 2 ? 1 : (len - 1 + EntranceSpacing - 1) / EntranceSpacing + 1;
                    for (int e = 0; e < picks; e++)
                    {
                        int idx = picks == 1 ? len / 2 : (int)MathF.Round(e * (len - 1) / (float)(picks - 1));
                        int a = _run[idx], b = _link[a * 4 + across];
                        AddEdge(AddNode(a), AddNode(b), Cell + MathF.Abs(_y[a] - _y[b]));
                    }
                }
            }
        }
        for (int cz = 0; cz < _ch; cz++)
            for (int cx = 0; cx < _cw; cx++)
            {
                if ((cx + 1) * ClusterSize < W)
                    ScanBorder((cx + 1) * ClusterSize - 1, cz * ClusterSize, 0, 1, Math.Min(ClusterSize, H - cz * ClusterSize));
                if ((cz + 1) * ClusterSize < H)
                    ScanBorder(cx * ClusterSize, (cz + 1) * ClusterSize - 1, 1, 0, Math.Min(ClusterSize, W - cx * ClusterSize));
            }
        _nodeSpan = nodes.ToArray();
        int nn = _nodeSpan.Length;

        // Entrances by cluster.
        _clusterNodeStart = new int[clusters + 1];
        foreach (int span in _nodeSpan) _clusterNodeStart[_clusterOf[span] + 1]++;
        for (int c = 0; c < clusters; c++) _clusterNodeStart[c + 1] += _clusterNodeStart[c];
        _clusterNodes = new int[nn];
        var fill = new int[clusters];
        for (int u = 0; u < nn; u++)
        {
            int c = _clusterOf[_nodeSpan[u]];
            _clusterNodes[_clusterNodeStart[c] + fill[c]++] = u;
        }

        // Spans by cluster.
        _local = new int[n];
        _clusterSpanCount = new int[clusters];
        for (int i = 0; i < n; i++) _local[i] = _clusterSpanCount[_clusterOf[i]]++;
        _fieldStart = new int[nn];
        long fieldLength = 0;
        for (int u = 0; u < nn; u++)
        {
            _fieldStart[u] = (int)fieldLength;
            fieldLength += _clusterSpanCount[_clusterOf[_nodeSpan[u]]];
        }
        if (fieldLength > int.MaxValue) throw new ArgumentException($"navigation area too large for its cluster graph ({fieldLength} distances)");
        _field = new ushort[fieldLength];
        Array.Fill(_field, FieldNone);

        // Exact ways from each entrance to every span of its cluster, and so between the entrances. A way that is
        // no longer than going through a third entrance adds nothing to the graph but edges to relax, so it is left
        // out (on open floor most of them are).
        EnsureMemory();
        var between = new float[16 * 16];
        for (int c = 0; c < clusters; c++)
        {
            int s0 = _clusterNodeStart[c], s1 = _clusterNodeStart[c + 1];
            int k = s1 - s0;
            if (k == 0) continue;
            if (between.Length < k * k) between = new float[k * k];
            int x0 = (c % _cw) * ClusterSize, z0 = (c / _cw) * ClusterSize;
            int x1 = Math.Min(x0 + ClusterSize, W), z1 = Math.Min(z0 + ClusterSize, H);
            for (int i = 0; i < k; i++)
            {
                int u = _clusterNodes[s0 + i];
                Search(_nodeSpan[u], -1, c, 0f);
                int f0 = _fieldStart[u];
                for (int z = z0; z < z1; z++)
                    for (int q = _colStart[z * W + x0]; q < _colStart[z * W + x1]; q++)
                        if (_closed[q] == _gen) _field[f0 + _local[q]] = (ushort)Math.Min(FieldNone - 1, (int)MathF.Round(_g[q] * 100f));
                for (int j = 0; j < k; j++)
                {
                    int vs = _nodeSpan[_clusterNodes[s0 + j]];
                    between[i * k + j] = _closed[vs] == _gen ? _g[vs] : float.PositiveInfinity;
                }
            }
            for (int i = 0; i < k; i++)
                for (int j = i + 1; j < k; j++)
                {
                    float d = between[i * k + j];
                    if (float.IsPositiveInfinity(d)) continue;
                    bool through = false;
                    for (int w = 0; w < k && !through; w++)
                        through = w != i && w != j && between[i * k + w] + between[w * k + j] <= d + 1e-3f;
                    if (!through) AddEdge(_clusterNodes[s0 + i], _clusterNodes[s0 + j], d);
                }
        }
        _adjStart = new int[nn + 1];
        foreach (int u in eu) _adjStart[u + 1]++;
        for (int u = 0; u < nn; u++) _adjStart[u + 1] += _adjStart[u];
        _adjNode = new int[eu.Count];
        _adjCost = new float[eu.Count];
        fill = new int[nn];
        for (int e = 0; e < eu.Count; e++)
        {
            int u = eu[e];
            int at = _adjStart[u] + fill[u]++;
            _adjNode[at] = ev[e];
            _adjCost[at] = ec[e];
        }

        // The regions present in each cluster, for the nearest reachable point to a far goal.
        var regionStamp = new int[RegionCount];
        Array.Fill(regionStamp, -1);
        var regionStart = new int[clusters + 1];
        var regions = new List<int>();
        for (int c = 0; c < clusters; c++)
        {
            regionStart[c] = regions.Count;
            int x0 = (c % _cw) * ClusterSize, z0 = (c / _cw) * ClusterSize;
            int x1 = Math.Min(x0 + ClusterSize, W), z1 = Math.Min(z0 + ClusterSize, H);
            for (int z = z0; z < z1; z++)
                for (int i = _colStart[z * W + x0]; i < _colStart[z * W + x1]; i++)
                {
                    int r = _region[i];
                    if (regionStamp[r] != c) { regionStamp[r] = c; regions.Add(r); }
                }
        }
        regionStart[clusters] = regions.Count;
        _clusterRegionStart = regionStart;
        _clusterRegions = regions.ToArray();

        _ag = new float[nn + 2];
        _ah = new float[nn + 2];
        _aparent = new int[nn + 2];
        _aseen = new int[nn + 2];
        _aclosed = new int[nn + 2];
        _toGoal = new float[nn];
        _toGoalSeen = new int[nn];
        _agen = 0;
        // Room for the longest ways up front, so that paths after the first few allocate nothing.
        int longest = 4 * (W + H);
        _raw.Capacity = _turns.Capacity = _seg.Capacity = longest;
        _waypoints.Capacity = 4 * (_cw + _ch) + 16;
        _open.Reserve(4 * ClusterSize * ClusterSize);
        _aopen.Reserve(Math.Min(nn + 2, 1 << 16));
        _nodeX = new int[nn];
        _nodeZ = new int[nn];
        for (int u = 0; u < nn; u++) { int c = _col[_nodeSpan[u]]; _nodeX[u] = c % W; _nodeZ[u] = c / W; }
        BuildLandmarks();
    }

    void BuildLandmarks()
    {
        int nn = _nodeSpan.Length;
        _landmark = new float[LandmarkCount * nn];
        if (nn == 0) return;
        // Each slot holds one landmark per region, as far as can be from the landmarks already taken there, so one
        // multi-source pass over the graph fills a slot for every region at once.
        var nearest = new float[nn];
        var far = new int[RegionCount];
        var farD = new float[RegionCount];
        Array.Fill(nearest, float.PositiveInfinity);
        for (int k = 0; k <= LandmarkCount; k++)
        {
            Array.Fill(far, -1);
            Array.Fill(farD, -1f);
            for (int u = 0; u < nn; u++)
            {
                int r = _region[_nodeSpan[u]];
                // The first pass (k == 0) only finds a far-off start: from the region's first node.
                float d = k == 0 ? 0f : nearest[u];
                if (k == 0 ? far[r] < 0 : d > farD[r]) { far[r] = u; farD[r] = d; }
            }
            if (k == 0)
            {
                GraphDijkstra(far, nearest);
                continue;
            }
            var slot = new Span<float>(_landmark, (k - 1) * nn, nn);
            var dist = new float[nn];
            GraphDijkstra(far, dist);
            dist.CopyTo(slot);
            for (int u = 0; u < nn; u++) nearest[u] = k == 1 ? dist[u] : MathF.Min(nearest[u], dist[u]);
        }
    }

    /// <summary>Shortest graph distances from <paramref name="sources"/> (one per region, -1 for none) to every node.</summary>
    void GraphDijkstra(int[] sources, float[] dist)
    {
        Array.Fill(dist, float.PositiveInfinity);
        _aopen.Clear();
        foreach (int s in sources)
            if (s >= 0) { dist[s] = 0f; _aopen.Push(0f, s); }
        while (_aopen.Count > 0)
        {
            float d = _aopen.PeekKey;
            int u = _aopen.Pop();
            if (d > dist[u]) continue;
            for (int e = _adjStart[u]; e < _adjStart[u + 1]; e++)
            {
                int v = _adjNode[e];
                float nd = d + _adjCost[e];
                if (nd < dist[v]) { dist[v] = nd; _aopen.Push(nd, v); }
            }
        }
    }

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

    // ---------------------------------------------------------------- paths

    /// <summary>
    /// A path from span to span, smoothed into <paramref name="corners"/> from <paramref name="a"/> to
    /// <paramref name="b"/>. Both must lie in one region. <paramref name="exact"/> searches the whole grid instead
    /// of the cluster graph (a reference for the graph's path lengths; far slower).
    /// </summary>
    public bool FindPath(int start, Vector3 a, int goal, Vector3 b, List<Vector3> corners, bool exact = false)
    {
        corners.Clear();
        if (start == goal || LineOfSight(start, a, goal, b))
        {
            corners.Add(a);
            corners.Add(b);
            return true;
        }
        _raw.Clear();
        bool found = !exact && SearchGraph(start, goal);
        if (!found)
        {
            if (!exact) Fallbacks++;
            EnsureMemory();
            if (!Search(start, goal, -1, 1f)) return false;
            AppendRaw(goal);
        }
        Smooth(a, b, corners);
        return true;
    }

    void EnsureMemory()
    {
        int n = _y.Length;
        if (_g.Length == n) return;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _gen = 0;
    }

    float Octile(int s, int gx, int gz)
    {
        int c = _col[s];
        int dx = Math.Abs(c % W - gx), dz = Math.Abs(c / W - gz);
        int mn = Math.Min(dx, dz), mx = Math.Max(dx, dz);
        return (mx - mn + mn * 1.41421356f) * Cell;
    }

    /// <summary>A* toward <paramref name="goal"/> (Dijkstra when it is -1), over the whole grid or inside one cluster.</summary>
    bool Search(int start, int goal, int cluster, float weight)
    {
        if (++_gen == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _gen = 1; }
        int gen = _gen;
        int gx = 0, gz = 0;
        if (goal >= 0) { int gc = _col[goal]; gx = gc % W; gz = gc / W; }
        else weight = 0f;
        _open.Clear();
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = gen;
        _open.Push(weight > 0f ? Octile(start, gx, gz) * weight : 0f, start);
        float diag = Cell * 1.41421356f;
        while (_open.Count > 0)
        {
            int s = _open.Pop();
            if (_closed[s] == gen) continue;
            _closed[s] = gen;
            if (s == goal) return true;
            float gs = _g[s];
            for (int d = 0; d < 4; d++)
            {
                int j = _link[s * 4 + d];
                if (j >= 0 && (cluster < 0 || _clusterOf[j] == cluster))
                    Relax(s, j, gs + Cell + MathF.Abs(_y[j] - _y[s]), gen, gx, gz, weight);
            }
            // Diagonals, only when both ways round are open (a cluster is a rectangle, so both stay inside it).
            for (int d = 0; d < 4; d++)
            {
                int e = (d + 1) & 3;
                int a1 = _link[s * 4 + d], b1 = _link[s * 4 + e];
                if (a1 < 0 || b1 < 0) continue;
                int j1 = _link[a1 * 4 + e], j2 = _link[b1 * 4 + d];
                if (j1 < 0 || j1 != j2) continue;
                if (cluster >= 0 && _clusterOf[j1] != cluster) continue;
                Relax(s, j1, gs + diag + MathF.Abs(_y[j1] - _y[s]), gen, gx, gz, weight);
            }
        }
        return goal < 0;
    }

    void Relax(int s, int j, float g, int gen, int gx, int gz, float weight)
    {
        if (_closed[j] == gen) return;
        if (_seen[j] == gen && _g[j] <= g) return;
        _seen[j] = gen;
        _g[j] = g;
        _parent[j] = s;
        _open.Push(weight > 0f ? g + Octile(j, gx, gz) * weight : g, j);
    }

    /// <summary>Appends the searched way to <paramref name="end"/> to the raw path, leaving out a first span already there.</summary>
    void AppendRaw(int end)
    {
        int from = _raw.Count;
        for (int s = end; s >= 0; s = _parent[s]) _raw.Add(s);
        _raw.Reverse(from, _raw.Count - from);
        if (from > 0 && _raw[from] == _raw[from - 1]) _raw.RemoveAt(from);
    }

    // On open floor the octile estimate is exact, so countless ways tie; leaning on it by a thousandth makes the
    // search follow one of them straight to the goal instead of settling them all, for at most a millimetre a metre.
    const float TieBreak = 1.001f;

    bool SearchGraph(int start, int goal)
    {
        int nn = _nodeSpan.Length;
        int sNode = nn, gNode = nn + 1;
        int cs = _clusterOf[start], cg = _clusterOf[goal];
        EnsureMemory();

        // The start joins the graph through the entrances of its cluster, the goal through those of its own.
        if (++_agen == int.MaxValue) { Array.Clear(_aseen); Array.Clear(_aclosed); Array.Clear(_toGoalSeen); _agen = 1; }
        int agen = _agen;
        _startNodes.Clear();
        _startCosts.Clear();
        int ls = _local[start], lg = _local[goal];
        for (int i = _clusterNodeStart[cs]; i < _clusterNodeStart[cs + 1]; i++)
        {
            int u = _clusterNodes[i];
            ushort d = _field[_fieldStart[u] + ls];
            if (d != FieldNone) { _startNodes.Add(u); _startCosts.Add(d * 0.01f); }
        }
        _landmarkGoal.AsSpan().Fill(float.PositiveInfinity);
        for (int i = _clusterNodeStart[cg]; i < _clusterNodeStart[cg + 1]; i++)
        {
            int u = _clusterNodes[i];
            ushort d = _field[_fieldStart[u] + lg];
            if (d == FieldNone) continue;
            float tg = d * 0.01f;
            _toGoalSeen[u] = agen;
            _toGoal[u] = tg;
            for (int k = 0; k < LandmarkCount; k++)
                _landmarkGoal[k] = MathF.Min(_landmarkGoal[k], _landmark[k * nn + u] + tg);
        }
        // Both in one cluster: the way that stays inside it competes with those that leave it.
        float direct = float.PositiveInfinity;
        if (cs == cg && Search(start, goal, cs, TieBreak)) direct = _g[goal];
        if (_startNodes.Count == 0 && float.IsPositiveInfinity(direct)) return false;

        int gc = _col[goal];
        int gx = gc % W, gz = gc / W;
        _aopen.Clear();
        _ag[sNode] = 0f;
        _aparent[sNode] = -1;
        _aseen[sNode] = agen;
        _aopen.Push(0f, sNode);
        bool reached = false;
        while (_aopen.Count > 0)
        {
            int u = _aopen.Pop();
            if (_aclosed[u] == agen) continue;
            _aclosed[u] = agen;
            if (u == gNode) { reached = true; break; }
            float gu = _ag[u];
            if (u == sNode)
            {
                for (int i = 0; i < _startNodes.Count; i++) GraphRelax(u, _startNodes[i], gu + _startCosts[i], agen, gx, gz);
                if (!float.IsPositiveInfinity(direct)) GraphRelax(u, gNode, gu + direct, agen, gx, gz);
                continue;
            }
            for (int e = _adjStart[u]; e < _adjStart[u + 1]; e++) GraphRelax(u, _adjNode[e], gu + _adjCost[e], agen, gx, gz);
            if (_toGoalSeen[u] == agen) GraphRelax(u, gNode, gu + _toGoal[u], agen, gx, gz);
        }
        if (!reached) return false;

        // Refine: the grid way between each pair of consecutive waypoints stays inside one cluster (or is one step
        // across a border).
        _waypoints.Clear();
        for (int u = _aparent[gNode]; u >= 0 && u != sNode; u = _aparent[u]) _waypoints.Add(_nodeSpan[u]);
        _waypoints.Add(start);
        _waypoints.Reverse();
        _waypoints.Add(goal);
        _raw.Add(start);
        if (_waypoints.Count == 2)
        {
            // The way inside the one cluster.
            if (!Search(start, goal, cs, TieBreak)) { _raw.Clear(); return false; }
            _raw.Clear();
            AppendRaw(goal);
            return true;
        }
        for (int i = 1; i < _waypoints.Count; i++)
        {
            int from = _waypoints[i - 1], to = _waypoints[i];
            if (from == to) continue;
            if (_clusterOf[from] != _clusterOf[to]) { _raw.Add(to); continue; } // a border step
            if (i < _waypoints.Count - 1)
            {
                if (!Downhill(from, _nodeOfSpan[to], _raw)) { _raw.Clear(); return false; }
            }
            else
            {
                // Into the goal: walk downhill from the goal to the last entrance and take that way backwards.
                _seg.Clear();
                if (!Downhill(to, _nodeOfSpan[from], _seg)) { _raw.Clear(); return false; }
                for (int k = _seg.Count - 2; k >= 0; k--) _raw.Add(_seg[k]);
                _raw.Add(to);
            }
        }
        return true;
    }

    /// <summary>
    /// Appends the way from span <paramref name="from"/> to entrance <paramref name="node"/> inside their cluster,
    /// following the entrance's distances down (<paramref name="from"/> itself is left out).
    /// </summary>
    bool Downhill(int from, int node, List<int> into)
    {
        int f0 = _fieldStart[node];
        int cluster = _clusterOf[from];
        int orth = (int)MathF.Round(Cell * 100f), diag = (int)MathF.Round(Cell * 141.421356f);
        int s = from;
        int here = _field[f0 + _local[s]];
        if (here == FieldNone) return false;
        while (here > 0)
        {
            int best = -1, bestKey = int.MaxValue, bestHere = 0;
            for (int d = 0; d < 4; d++)
            {
                int j = _link[s * 4 + d];
                if (j < 0 || _clusterOf[j] != cluster) continue;
                int fj = _field[f0 + _local[j]];
                if (fj >= here) continue;
                int key = fj + orth + (int)MathF.Round(MathF.Abs(_y[j] - _y[s]) * 100f);
                if (key < bestKey) { bestKey = key; best = j; bestHere = fj; }
            }
            for (int d = 0; d < 4; d++)
            {
                int e = (d + 1) & 3;
                int a1 = _link[s * 4 + d], b1 = _link[s * 4 + e];
                if (a1 < 0 || b1 < 0) continue;
                int j = _link[a1 * 4 + e];
                if (j < 0 || j != _link[b1 * 4 + d] || _clusterOf[j] != cluster) continue;
                int fj = _field[f0 + _local[j]];
                if (fj >= here) continue;
                int key = fj + diag + (int)MathF.Round(MathF.Abs(_y[j] - _y[s]) * 100f);
                if (key < bestKey) { bestKey = key; best = j; bestHere = fj; }
            }
            if (best < 0) return false;
            into.Add(best);
            s = best;
            here = bestHere;
        }
        return s == _nodeSpan[node];
    }

    void GraphRelax(int u, int v, float g, int agen, int gx, int gz)
    {
        if (_aclosed[v] == agen) return;
        if (_aseen[v] == agen)
        {
            if (_ag[v] <= g) return;
        }
        else
        {
            _aseen[v] = agen;
            _ah[v] = GraphEstimate(v, gx, gz);
        }
        _ag[v] = g;
        _aparent[v] = u;
        _aopen.Push(g + _ah[v], v);
    }

    float GraphEstimate(int v, int gx, int gz)
    {
        int nn = _nodeSpan.Length;
        if (v >= nn) return 0f;
        int dx = Math.Abs(_nodeX[v] - gx), dz = Math.Abs(_nodeZ[v] - gz);
        int mn = Math.Min(dx, dz), mx = Math.Max(dx, dz);
        float h = (mx - mn + mn * 1.41421356f) * Cell;
        for (int k = 0; k < LandmarkCount; k++)
        {
            float lg = _landmarkGoal[k];
            if (float.IsPositiveInfinity(lg)) continue;
            float lv = _landmark[k * nn + v];
            if (float.IsPositiveInfinity(lv)) continue;
            h = MathF.Max(h, MathF.Abs(lg - lv));
        }
        return h * TieBreak;
    }

    void Smooth(Vector3 a, Vector3 b, List<Vector3> corners)
    {
        if (_raw.Count <= 1)
        {
            // Start and goal share a cell: walk straight there.
            corners.Add(a);
            corners.Add(b);
            return;
        }
        // Only where the raw path turns can a corner be needed.
        _turns.Clear();
        for (int i = 1; i < _raw.Count - 1; i++)
        {
            int p = _col[_raw[i - 1]], c = _col[_raw[i]], n = _col[_raw[i + 1]];
            if (c - p != n - c) _turns.Add(i);
        }
        _turns.Add(_raw.Count - 1);
        corners.Add(a);
        int anchor = 0;
        var anchorPt = a;
        int t = 0;
        while (true)
        {
            while (t < _turns.Count && _turns[t] <= anchor) t++;
            if (t == _turns.Count) break; // the anchor is the last cell
            // The farthest turn in sight: gallop out until one is hidden, then halve back. Each corner sees the next,
            // which is all a path needs; the gallop keeps long open stretches from being walked turn by turn.
            int lo = -1, hi = t, step = 1;
            while (hi < _turns.Count && TurnVisible(anchor, anchorPt, hi, b)) { lo = hi; hi = lo + step; step *= 2; }
            if (hi > _turns.Count) hi = _turns.Count;
            while (lo >= 0 && hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (TurnVisible(anchor, anchorPt, mid, b)) lo = mid; else hi = mid;
            }
            if (lo == _turns.Count - 1) break; // the end is in sight
            int next;
            if (lo >= 0) next = _turns[lo];
            else
            {
                // No turn point visible: take the farthest visible raw step before the next turn.
                int i = _turns[t];
                next = anchor + 1;
                for (int k = i - 1; k > anchor + 1; k--)
                    if (LineOfSight(_raw[anchor], anchorPt, _raw[k], Centre(_raw[k]))) { next = k; break; }
            }
            anchor = next;
            anchorPt = Centre(_raw[anchor]);
            corners.Add(anchorPt);
        }
        corners.Add(b);
    }

    bool TurnVisible(int anchor, Vector3 anchorPt, int turn, Vector3 b)
    {
        int i = _turns[turn];
        return LineOfSight(_raw[anchor], anchorPt, _raw[i], i == _raw.Count - 1 ? b : Centre(_raw[i]));
    }

    sealed class MinHeap
    {
        float[] _keys = new float[256];
        int[] _vals = new int[256];
        public int Count { get; private set; }

        public float PeekKey => _keys[0];

        public void Reserve(int capacity)
        {
            if (capacity <= _keys.Length) return;
            Array.Resize(ref _keys, capacity);
            Array.Resize(ref _vals, capacity);
        }

        public void Clear() => Count = 0;

        public void Push(float key, int val)
        {
            if (Count == _keys.Length)
            {
                Array.Resize(ref _keys, Count * 2);
                Array.Resize(ref _vals, Count * 2);
            }
            int i = Count++;
            while (i > 0)
            {
                int p = (i - 1) >> 1;
                if (_keys[p] <= key) break;
                _keys[i] = _keys[p]; _vals[i] = _vals[p];
                i = p;
            }
            _keys[i] = key; _vals[i] = val;
        }

        public int Pop()
        {
            int top = _vals[0];
            int n = --Count;
            if (n == 0) return top;
            float key = _keys[n];
            int val = _vals[n];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= n) break;
                int r = l + 1;
                int m = r < n && _keys[r] < _keys[l] ? r : l;
                if (_keys[m] >= key) break;
                _keys[i] = _keys[m]; _vals[i] = _vals[m];
                i = m;
            }
            _keys[i] = key; _vals[i] = val;
            return top;
        }
    }
}
