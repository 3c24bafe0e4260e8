using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Searches paths on one baked area. Each query keeps its own search memory, so separate queries may search the
/// same area at the same time (one per thread); one query is not to be shared between threads. A query stays on
/// the area it was made for, even after the scene is baked again.
/// </summary>
public sealed class NavQuery
{
    readonly NavGraph _graph;
    readonly float _reach;

    // The area, read only.
    readonly float _cell;
    readonly int _w;
    readonly float[] _y;
    readonly int[] _col, _link, _clusterOf;
    readonly int[] _nodeSpan, _nodeOfSpan, _adjStart, _adjNode;
    readonly float[] _adjCost;
    readonly int[] _clusterNodeStart, _clusterNodes, _local, _fieldStart;
    readonly ushort[] _field;
    readonly float[] _landmark;
    readonly int[] _nodeX, _nodeZ;
    const ushort FieldNone = NavGraph.FieldNone;
    const int LandmarkCount = NavGraph.LandmarkCount;

    // Grid search memory.
    float[] _g = Array.Empty<float>();
    int[] _parent = Array.Empty<int>();
    int[] _seen = Array.Empty<int>();
    int[] _closed = Array.Empty<int>();
    int _gen;
    readonly NavHeap _open = new();
    readonly List<int> _raw = new();
    readonly List<int> _turns = new();

    // Graph search memory; the start and the goal join the graph as two extra nodes.
    readonly float[] _landmarkGoal = new float[LandmarkCount];
    readonly float[] _ag, _ah;
    readonly int[] _aparent, _aseen, _aclosed;
    readonly float[] _toGoal;
    readonly int[] _toGoalSeen;
    int _agen;
    readonly NavHeap _aopen = new();
    readonly List<int> _startNodes = new();
    readonly List<float> _startCosts = new();
    readonly List<int> _waypoints = new();
    readonly List<int> _seg = new();

    internal NavQuery(NavGraph graph, float startReach = 0f)
    {
        _graph = graph;
        _reach = startReach;
        _cell = graph.Cell;
        _w = graph.W;
        _y = graph.Heights;
        _col = graph.Columns;
        _link = graph.Links;
        _clusterOf = graph.ClusterOf;
        _nodeSpan = graph.NodeSpan;
        _nodeOfSpan = graph.NodeOfSpan;
        _adjStart = graph.AdjStart;
        _adjNode = graph.AdjNode;
        _adjCost = graph.AdjCost;
        _clusterNodeStart = graph.ClusterNodeStart;
        _clusterNodes = graph.ClusterNodes;
        _local = graph.Local;
        _fieldStart = graph.FieldStart;
        _field = graph.Field;
        _landmark = graph.Landmark;
        _nodeX = graph.NodeX;
        _nodeZ = graph.NodeZ;
        int nn = _nodeSpan.Length;
        _ag = new float[nn + 2];
        _ah = new float[nn + 2];
        _aparent = new int[nn + 2];
        _aseen = new int[nn + 2];
        _aclosed = new int[nn + 2];
        _toGoal = new float[nn];
        _toGoalSeen = new int[nn];
        // Room for the longest ways up front, so that paths after the first few allocate nothing.
        int longest = 4 * (graph.W + graph.H);
        _raw.Capacity = _turns.Capacity = _seg.Capacity = longest;
        int cw = (graph.W + NavGraph.ClusterSize - 1) / NavGraph.ClusterSize, ch = (graph.H + NavGraph.ClusterSize - 1) / NavGraph.ClusterSize;
        _waypoints.Capacity = 4 * (cw + ch) + 16;
        // A search joins the graph through every entrance of the start's cluster.
        int entrances = 0;
        for (int c = 0; c + 1 < _clusterNodeStart.Length; c++) entrances = Math.Max(entrances, _clusterNodeStart[c + 1] - _clusterNodeStart[c]);
        _startNodes.Capacity = _startCosts.Capacity = entrances;
        _open.Reserve(4 * NavGraph.ClusterSize * NavGraph.ClusterSize);
        _aopen.Reserve(Math.Min(nn + 2, 1 << 16));
        // The search's own memory too: made lazily, the level's first path paid for it (hundreds of kilobytes) in play.
        EnsureMemory();
    }

    /// <summary>
    /// Search every cell for the exact shortest way instead of the cluster graph: far slower; a reference for
    /// checking path lengths.
    /// </summary>
    public bool ExactSearch { get; set; }

    /// <summary>Searches that the graph could not answer and that fell back to the whole grid (should stay 0).</summary>
    internal int Fallbacks { get; private set; }

    /// <summary>
    /// Fills <paramref name="path"/> with a path from <paramref name="from"/> to <paramref name="to"/> (see
    /// <see cref="NavPathStatus"/>); returns false when it is invalid.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckPoint(from, "path start");
        CheckPoint(to, "path goal");
        path.Clear();
        var grid = _graph;
        int start = grid.Nearest(from, _reach, -1, out var a);
        if (start < 0) return false;
        int region = grid.Region(start);
        int goal = grid.Nearest(to, _reach, region, out var b);
        var status = NavPathStatus.Complete;
        if (goal < 0)
        {
            // Unreachable goal: head for the reachable point nearest to it.
            goal = grid.NearestInRegion(to, region, out b);
            if (goal < 0) return false;
            status = NavPathStatus.Partial;
        }
        if (!FindPath(start, a, goal, b, path.Corners, ExactSearch)) { path.Clear(); return false; }
        path.Status = status;
        return true;
    }

    internal static void CheckPoint(Vector3 p, string what)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) throw new ArgumentException($"{what} {p} is not finite");
    }

    /// <summary>Whether the last <see cref="Search"/> settled <paramref name="span"/>.</summary>
    internal bool Settled(int span) => _closed[span] == _gen;

    /// <summary>The cost to <paramref name="span"/> in the last <see cref="Search"/> (when settled).</summary>
    internal float Cost(int span) => _g[span];

    Vector3 Centre(int span) => _graph.Centre(span);

    bool LineOfSight(int from, Vector3 a, int to, Vector3 b) => _graph.LineOfSight(from, a, to, b);

    /// <summary>
    /// A path from span to span, smoothed into <paramref name="corners"/> from <paramref name="a"/> to
    /// <paramref name="b"/>. Both must lie in one region. <paramref name="exact"/> searches the whole grid instead
    /// of the cluster graph (a reference for the graph's path lengths; far slower).
    /// </summary>
    internal bool FindPath(int start, Vector3 a, int goal, Vector3 b, List<Vector3> corners, bool exact = false)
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
        int dx = Math.Abs(c % _w - gx), dz = Math.Abs(c / _w - gz);
        int mn = Math.Min(dx, dz), mx = Math.Max(dx, dz);
        return (mx - mn + mn * 1.41421356f) * _cell;
    }

    /// <summary>A* toward <paramref name="goal"/> (Dijkstra when it is -1), over the whole grid or inside one cluster.</summary>
    internal bool Search(int start, int goal, int cluster, float weight)
    {
        EnsureMemory();
        if (++_gen == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _gen = 1; }
        int gen = _gen;
        int gx = 0, gz = 0;
        if (goal >= 0) { int gc = _col[goal]; gx = gc % _w; gz = gc / _w; }
        else weight = 0f;
        _open.Clear();
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = gen;
        _open.Push(weight > 0f ? Octile(start, gx, gz) * weight : 0f, start);
        float diag = _cell * 1.41421356f;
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
                    Relax(s, j, gs + _cell + MathF.Abs(_y[j] - _y[s]), gen, gx, gz, weight);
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
        int gx = gc % _w, gz = gc / _w;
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
        int orth = (int)MathF.Round(_cell * 100f), diag = (int)MathF.Round(_cell * 141.421356f);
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
        float h = (mx - mn + mn * 1.41421356f) * _cell;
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
}
