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
    /// <summary>Layers whose static colliders make up the level; characters' layers are left out by default.</summary>
    public int LayerMask { get; set; } = Layers.All & ~Layers.Mask(Layers.Player, Layers.Npc, Layers.Ragdoll);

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
/// links between spans of neighbouring columns that an agent can step between. Paths are A* over spans with
/// line-of-sight smoothing; all search memory is kept between searches.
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

    // ---------------------------------------------------------------- paths

    /// <summary>A* from span to span, smoothed into <paramref name="corners"/> from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public bool FindPath(int start, Vector3 a, int goal, Vector3 b, List<Vector3> corners)
    {
        corners.Clear();
        if (start == goal || LineOfSight(start, a, goal, b))
        {
            corners.Add(a);
            corners.Add(b);
            return true;
        }
        if (!Search(start, goal)) return false;
        Smooth(start, a, goal, b, corners);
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

    // Weighted A*: the octile estimate counts 1.5 times, which cuts the cells searched around obstacles by an order
    // of magnitude for paths a few per cent longer before smoothing (never more than 1.5 times the shortest).
    const float HeuristicWeight = 1.5f;

    float Heuristic(int s, int gx, int gz)
    {
        int c = _col[s];
        int dx = Math.Abs(c % W - gx), dz = Math.Abs(c / W - gz);
        int mn = Math.Min(dx, dz), mx = Math.Max(dx, dz);
        return (mx - mn + mn * 1.41421356f) * Cell * HeuristicWeight;
    }

    bool Search(int start, int goal)
    {
        EnsureMemory();
        if (++_gen == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _gen = 1; }
        int gen = _gen;
        int gc = _col[goal];
        int gx = gc % W, gz = gc / W;
        _open.Clear();
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = gen;
        _open.Push(Heuristic(start, gx, gz), start);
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
                if (j >= 0) Relax(s, j, gs + Cell + MathF.Abs(_y[j] - _y[s]), gen, gx, gz);
            }
            // Diagonals, only when both ways round are open.
            for (int d = 0; d < 4; d++)
            {
                int e = (d + 1) & 3;
                int a1 = _link[s * 4 + d], b1 = _link[s * 4 + e];
                if (a1 < 0 || b1 < 0) continue;
                int j1 = _link[a1 * 4 + e], j2 = _link[b1 * 4 + d];
                if (j1 < 0 || j1 != j2) continue;
                Relax(s, j1, gs + diag + MathF.Abs(_y[j1] - _y[s]), gen, gx, gz);
            }
        }
        return false;
    }

    void Relax(int s, int j, float g, int gen, int gx, int gz)
    {
        if (_closed[j] == gen) return;
        if (_seen[j] == gen && _g[j] <= g) return;
        _seen[j] = gen;
        _g[j] = g;
        _parent[j] = s;
        _open.Push(g + Heuristic(j, gx, gz), j);
    }

    void Smooth(int start, Vector3 a, int goal, Vector3 b, List<Vector3> corners)
    {
        _raw.Clear();
        for (int s = goal; s >= 0; s = _parent[s]) _raw.Add(s);
        _raw.Reverse();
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
        int lastOk = 0;
        for (int t = 0; t < _turns.Count; t++)
        {
            int i = _turns[t];
            var pt = i == _raw.Count - 1 ? b : Centre(_raw[i]);
            if (LineOfSight(_raw[anchor], anchorPt, _raw[i], pt)) { lastOk = i; continue; }
            if (anchor >= i) continue; // already standing on it
            if (lastOk == anchor)
            {
                // No turn point visible: take the farthest visible raw step before this one.
                lastOk = anchor + 1;
                for (int k = i - 1; k > anchor + 1; k--)
                    if (LineOfSight(_raw[anchor], anchorPt, _raw[k], Centre(_raw[k]))) { lastOk = k; break; }
            }
            anchor = lastOk;
            anchorPt = Centre(_raw[anchor]);
            corners.Add(anchorPt);
            t--; // test this turn again from the new corner
        }
        corners.Add(b);
    }

    sealed class MinHeap
    {
        float[] _keys = new float[256];
        int[] _vals = new int[256];
        public int Count { get; private set; }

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
