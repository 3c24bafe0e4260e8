using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Bakes the walkable area from the physics world's level geometry: each column of the grid is probed for
/// surfaces with room above them, neighbours within a step are linked, edges at drop-offs are kept an agent's
/// radius back, and the cluster graph is built over the result.
/// </summary>
internal static class NavBaker
{
    // Direction order: +X, +Z, -X, -Z.
    static readonly int[] s_dx = { 1, 0, -1, 0 };
    static readonly int[] s_dz = { 0, 1, 0, -1 };

    public static NavGraph Bake(PhysicsWorld physics, NavBakeSettings s, Aabb bounds)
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

    static NavGraph Compact(float cs, float ox, float oz, int w, int h, float maxStep, int[] colStart, float[] y, int[] col, int[] link, bool[] keep)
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
        return new NavGraph(new Builder(cs, ox, oz, w, h, maxStep, nstart, ny, ncol, nlink));
    }

    /// <summary>Labels the regions and builds the cluster graph and landmarks over a compacted grid.</summary>
    internal sealed class Builder
    {
        internal readonly float Cell;
        internal readonly float OriginX, OriginZ;
        internal readonly int W, H;
        internal readonly float MaxStep;
        internal readonly int[] _colStart;
        internal readonly float[] _y;
        internal readonly int[] _col;
        internal readonly int[] _link;
        internal readonly int[] _region;
        internal readonly int RegionCount;
        // The cluster graph and why paths over it stay near the shortest: see NavGraph.
        const int ClusterSize = NavGraph.ClusterSize;
        const int EntranceSpacing = NavGraph.EntranceSpacing;

        internal int _cw, _ch;
        internal int[] _clusterOf = Array.Empty<int>();          // per span
        internal int[] _nodeSpan = Array.Empty<int>();           // per node
        internal int[] _nodeOfSpan = Array.Empty<int>();         // per span, -1 when not an entrance
        internal int[] _adjStart = Array.Empty<int>();           // per node + 1
        internal int[] _adjNode = Array.Empty<int>();
        internal float[] _adjCost = Array.Empty<float>();
        internal int[] _clusterNodeStart = Array.Empty<int>();   // per cluster + 1
        internal int[] _clusterNodes = Array.Empty<int>();
        internal int[] _clusterRegionStart = Array.Empty<int>(); // per cluster + 1
        internal int[] _clusterRegions = Array.Empty<int>();
        internal int[] _nodeX = Array.Empty<int>(), _nodeZ = Array.Empty<int>();
        // Every entrance keeps its distance (in centimetres) to each span of its cluster, so that joining a start or a
        // goal to the graph is a lookup and a way to an entrance is a walk downhill.
        internal int[] _local = Array.Empty<int>();              // per span: its place among its cluster's spans
        internal int[] _clusterSpanCount = Array.Empty<int>();   // per cluster
        internal int[] _fieldStart = Array.Empty<int>();         // per node
        internal ushort[] _field = Array.Empty<ushort>();
        const ushort FieldNone = NavGraph.FieldNone;
        // Graph distances from a few landmarks per region (slot-major). By the triangle inequality
        // |d(L, goal) - d(L, v)| never exceeds d(v, goal), so the estimate stays exact-safe while it sees the long way
        // round a wall that the straight-line estimate cannot.
        const int LandmarkCount = NavGraph.LandmarkCount;
        internal float[] _landmark = Array.Empty<float>();
        readonly List<int> _run = new();
        readonly NavHeap _aopen = new();

        internal Builder(float cell, float ox, float oz, int w, int h, float maxStep, int[] colStart, float[] y, int[] col, int[] link)
        {
            Cell = cell; OriginX = ox; OriginZ = oz; W = w; H = h; MaxStep = maxStep;
            _colStart = colStart; _y = y; _col = col; _link = link;
            _region = new int[y.Length];
            RegionCount = LabelRegions();
            BuildHierarchy();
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

        int ClusterOfColumn(int c) => (c / W / ClusterSize) * _cw + (c % W) / ClusterSize;

        // The cluster graph over the spans, step by step: clusters, the entrances on their borders, the distance
        // fields inside each cluster and the edges they give, then the adjacency, regions and places the queries read.
        void BuildHierarchy()
        {
            AssignClusters();
            var edges = new EdgeList();
            FindEntrances(edges);
            GroupEntrancesByCluster();
            AllocateDistanceFields();
            LinkEntrancesInsideClusters(edges);
            BuildAdjacency(edges);
            ListRegionsByCluster();
            PlaceNodes();
            BuildLandmarks();
        }

        int ClusterCount => _cw * _ch;

        /// <summary>Both directions of every edge of the cluster graph, in the order they were found.</summary>
        sealed class EdgeList
        {
            public readonly List<int> From = new(), To = new();
            public readonly List<float> Cost = new();

            public void AddBoth(int u, int v, float c)
            {
                From.Add(u); To.Add(v); Cost.Add(c);
                From.Add(v); To.Add(u); Cost.Add(c);
            }
        }

        void AssignClusters()
        {
            int n = _y.Length;
            _cw = (W + ClusterSize - 1) / ClusterSize;
            _ch = (H + ClusterSize - 1) / ClusterSize;
            _clusterOf = new int[n];
            for (int i = 0; i < n; i++) _clusterOf[i] = ClusterOfColumn(_col[i]);
            _nodeOfSpan = new int[n];
            Array.Fill(_nodeOfSpan, -1);
        }

        /// <summary>Entrances on every border between neighbouring clusters, each pair joined by an edge across it.</summary>
        void FindEntrances(EdgeList edges)
        {
            var nodes = new List<int>();
            for (int cz = 0; cz < _ch; cz++)
                for (int cx = 0; cx < _cw; cx++)
                {
                    if ((cx + 1) * ClusterSize < W)
                        ScanBorder(nodes, edges, (cx + 1) * ClusterSize - 1, cz * ClusterSize, 0, 1, Math.Min(ClusterSize, H - cz * ClusterSize));
                    if ((cz + 1) * ClusterSize < H)
                        ScanBorder(nodes, edges, cx * ClusterSize, (cz + 1) * ClusterSize - 1, 1, 0, Math.Min(ClusterSize, W - cx * ClusterSize));
                }
            _nodeSpan = nodes.ToArray();
        }

        int AddNode(List<int> nodes, int span)
        {
            if (_nodeOfSpan[span] < 0) { _nodeOfSpan[span] = nodes.Count; nodes.Add(span); }
            return _nodeOfSpan[span];
        }

        /// <summary>
        /// Walks <paramref name="count"/> columns of one cluster's border from (x, z) in direction
        /// <paramref name="along"/>; each run of spans linked <paramref name="across"/> gets entrances spread along it.
        /// </summary>
        void ScanBorder(List<int> nodes, EdgeList edges, int x, int z, int across, int along, int count)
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
                        edges.AddBoth(AddNode(nodes, a), AddNode(nodes, b), Cell + MathF.Abs(_y[a] - _y[b]));
                    }
                }
            }
        }

        void GroupEntrancesByCluster()
        {
            int clusters = ClusterCount, nn = _nodeSpan.Length;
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
        }

        /// <summary>Each span's place in its cluster, and room for every entrance's distance to each span of its cluster.</summary>
        void AllocateDistanceFields()
        {
            int n = _y.Length, nn = _nodeSpan.Length;
            _local = new int[n];
            _clusterSpanCount = new int[ClusterCount];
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
        }

        // Exact ways from each entrance to every span of its cluster, and so between the entrances. A way that is no
        // longer than going through a third entrance adds nothing to the graph but edges to relax, so it is left out
        // (on open floor most of them are).
        void LinkEntrancesInsideClusters(EdgeList edges)
        {
            var query = new NavQuery(new NavGraph(this));
            var between = new float[16 * 16];
            for (int c = 0; c < ClusterCount; c++)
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
                    query.Search(_nodeSpan[u], -1, c, 0f);
                    int f0 = _fieldStart[u];
                    for (int z = z0; z < z1; z++)
                        for (int q = _colStart[z * W + x0]; q < _colStart[z * W + x1]; q++)
                            if (query.Settled(q)) _field[f0 + _local[q]] = (ushort)Math.Min(FieldNone - 1, (int)MathF.Round(query.Cost(q) * 100f));
                    for (int j = 0; j < k; j++)
                    {
                        int vs = _nodeSpan[_clusterNodes[s0 + j]];
                        between[i * k + j] = query.Settled(vs) ? query.Cost(vs) : float.PositiveInfinity;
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
                        if (!through) edges.AddBoth(_clusterNodes[s0 + i], _clusterNodes[s0 + j], d);
                    }
            }
        }

        void BuildAdjacency(EdgeList edges)
        {
            int nn = _nodeSpan.Length;
            var eu = edges.From;
            _adjStart = new int[nn + 1];
            foreach (int u in eu) _adjStart[u + 1]++;
            for (int u = 0; u < nn; u++) _adjStart[u + 1] += _adjStart[u];
            _adjNode = new int[eu.Count];
            _adjCost = new float[eu.Count];
            var fill = new int[nn];
            for (int e = 0; e < eu.Count; e++)
            {
                int u = eu[e];
                int at = _adjStart[u] + fill[u]++;
                _adjNode[at] = edges.To[e];
                _adjCost[at] = edges.Cost[e];
            }
        }

        /// <summary>The regions present in each cluster, for the nearest reachable point to a far goal.</summary>
        void ListRegionsByCluster()
        {
            int clusters = ClusterCount;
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
        }

        void PlaceNodes()
        {
            int nn = _nodeSpan.Length;
            _nodeX = new int[nn];
            _nodeZ = new int[nn];
            for (int u = 0; u < nn; u++) { int c = _col[_nodeSpan[u]]; _nodeX[u] = c % W; _nodeZ[u] = c / W; }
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
    }
}
