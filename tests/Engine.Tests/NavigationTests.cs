/*
 * Tests the walkable area: baking it from box colliders, searching paths over it, moving agents
 * along them, and the turning and crowd maths. Tests with a level keep one order: add the boxes,
 * call Bake, then query Navigation or add agents, since a bake sees the boxes already in the
 * scene. SetDestination files a request that a later Step serves, so agent tests alternate orders
 * and steps. Other tests hold a quick method against a plainer one on seeded random input: cluster
 * search against exact search, region lookup against a scan, shortcut turns against general
 * quaternion turns, and crowd pushes against one-by-one sums.
 */
using System.Numerics;

namespace Deadwave.Engine.Tests;

public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this engine and its scene
    /// belong to a single case, and Dispose ends them with it.
    /// </summary>
    readonly GameEngine _e = new(new EngineSettings { EchoLog = false, ThrowOnHookError = true });

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// The position is the box's centre, so a floor whose top is at y = 0 needs its centre half its
    /// height below. Nothing here bakes: the caller must call Bake after its last box for the area
    /// to take the boxes in.
    /// </summary>
    SceneObject Box(string name, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name) { Layer = Layers.World };
        o.Transform.Position = centre;
        o.Add<BoxCollider>(b => b.Size = size);
        _e.Scenes.Active.Add(o);
        return o;
    }

    /// <summary>A 20 x 20 m floor with a wall across the middle from x = -6 to 6 (open at both ends).</summary>
    void WallLevel()
    {
        // The floor spans y from -1 to 0, so agents walk at y = 0. The wall stands on it up to y =
        // 2 and is 0.3 m thick. With the floor ending at x = -10 and 10, a 4 m opening is left at
        // either end of the wall.
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("Wall", new Vector3(0, 1, 0), new Vector3(12, 2, 0.3f));
        _e.Navigation.Bake();
    }

    static bool SegmentCrossesWall(Vector3 a, Vector3 b)
    {
        // The wall occupies |x| <= 6 at z = 0 (plus the agent radius).
        if (MathF.Sign(a.Z) == MathF.Sign(b.Z) || a.Z == b.Z) return false;
        // The signs differ here, so the divisor cannot be zero. From x = 0, z = -5 to x = 7, z =
        // 5, t is -5 / -10 = 0.5 and x is 3.5: inside 6.3, so a crossing.
        float t = a.Z / (a.Z - b.Z);
        float x = a.X + (b.X - a.X) * t;
        return MathF.Abs(x) < 6.3f;
    }

    [Fact]
    public void A_path_goes_around_a_wall_with_few_corners()
    {
        WallLevel();
        var path = _e.Navigation.CalculatePath(new Vector3(0, 0, -5), new Vector3(1, 0, 5));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        var c = path.Corners;
        // The straight line to the goal runs through the wall, so at least one corner must lie
        // between the two ends. The upper limit rules out a path with a corner for every grid
        // cell.
        Assert.InRange(c.Count, 3, 6);
        Assert.Equal(new Vector3(0, 0, -5), c[0]);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 5), c[^1]) < 0.01f);
        for (int i = 1; i < c.Count; i++) Assert.False(SegmentCrossesWall(c[i - 1], c[i]), $"segment {c[i - 1]} -> {c[i]} crosses the wall");
        // Around one end of the wall: about 2 x sqrt(5^2 + 6.5^2) = 16.4 m; a grid walk would be longer.
        Assert.InRange(path.Length, 15.5f, 18f);
        // Straight across open floor: two corners.
        Assert.Equal(2, _e.Navigation.CalculatePath(new Vector3(-8, 0, -5), new Vector3(8, 0, -3)).Corners.Count);
        // Start and goal in one cell: a straight step, not a crash.
        var tiny = _e.Navigation.CalculatePath(new Vector3(3, 0, -5), new Vector3(3.05f, 0, -5.05f));
        Assert.Equal(NavPathStatus.Complete, tiny.Status);
        Assert.Equal(2, tiny.Corners.Count);
    }

    /// <summary>
    /// A goal that cannot be reached still gives a path, marked Partial, that ends as close as the
    /// start's region allows. A start with no area near it gives Invalid: z = 30 is 11 m past the
    /// edge of Far at z = 19.
    /// </summary>
    [Fact]
    public void An_unreachable_goal_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        Box("Near", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Box("Far", new Vector3(0, -0.5f, 14), new Vector3(10, 1, 10)); // a 4 m gap from z = 5 to 9
        _e.Navigation.Bake();
        Assert.Equal(2, _e.Navigation.RegionCount);

        var path = _e.Navigation.CalculatePath(new Vector3(0, 0, 0), new Vector3(2, 0, 12));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        // The point of Near closest to the goal lies straight across the gap, at x = 2 beside the
        // edge at z = 5. The area may stop short of the edge, so z may be as low as 4.2.
        Assert.InRange(end.Z, 4.2f, 5.01f);
        Assert.InRange(end.X, 1.5f, 2.5f);
        // Off the area altogether: no path.
        Assert.Equal(NavPathStatus.Invalid, _e.Navigation.CalculatePath(new Vector3(0, 0, 30), new Vector3(0, 0, 0)).Status);
    }

    [Fact]
    public void Sample_and_on_area_see_walls_steps_and_clearance()
    {
        // The step's top is at 0.3 m and covers x from 3.5 to 6.5, the pillar covers x from -5.5
        // to -4.5, and the table's underside is at 0.95 m. They try climbing, blocking and
        // headroom in turn.
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("Step", new Vector3(5, 0.15f, 0), new Vector3(3, 0.3f, 3));
        Box("Pillar", new Vector3(-5, 1.5f, 0), new Vector3(1, 3, 1));
        Box("Table", new Vector3(0, 1.0f, 5), new Vector3(3, 0.1f, 3)); // too low to walk under
        _e.Navigation.Bake();

        Assert.True(_e.Navigation.IsOnArea(new Vector3(2, 0, 0)));
        Assert.True(_e.Navigation.IsOnArea(new Vector3(5, 0.3f, 0)));          // on the step
        Assert.False(_e.Navigation.IsOnArea(new Vector3(-5, 0, 0)));           // under the pillar
        Assert.False(_e.Navigation.IsOnArea(new Vector3(-5.3f, 0, 0)));        // closer than the agent radius
        Assert.False(_e.Navigation.IsOnArea(new Vector3(0, 0, 5)));            // under the table
        Assert.True(_e.Navigation.SamplePosition(new Vector3(-5, 0, 0), out var near, 2f));
        // The larger of the two axis offsets measures distance from a square pillar. Its sides are
        // 0.5 m from the centre, so the lower limit of 0.85 asks for at least 0.35 m of clearance.
        Assert.InRange(MathF.Max(MathF.Abs(near.X + 5), MathF.Abs(near.Z)), 0.85f, 1.2f);
        // The floor ends at z = 10, so this point is 30 m from it, far beyond the 2 m search
        // distance.
        Assert.False(_e.Navigation.SamplePosition(new Vector3(0, 0, 40), out _, 2f));
        // Step and floor are one region; a path climbs the step.
        Assert.Equal(NavPathStatus.Complete, _e.Navigation.CalculatePath(new Vector3(0, 0, 0), new Vector3(5, 0.3f, 0)).Status);
    }

    /// <summary>
    /// Bake before calling this: adding the object to the scene places the agent on the area at
    /// once, and tests read IsOnArea and the snapped height with no Step in between.
    /// </summary>
    NavAgent Agent(Vector3 at)
    {
        var o = new SceneObject("Agent");
        o.Transform.Position = at;
        var a = o.Add<NavAgent>(x => { x.Speed = 4f; x.Acceleration = 20f; x.AngularSpeed = 360f; });
        _e.Scenes.Active.Add(o);
        return a;
    }

    /// <summary>
    /// While a request waits, HasPath is false and the remaining distance is infinite rather than
    /// zero, so a caller that compares the distance with a small limit does not take a waiting
    /// agent for one that has arrived.
    /// </summary>
    [Fact]
    public void Setting_a_destination_leaves_the_path_pending_until_a_later_frame()
    {
        WallLevel();
        var a = Agent(new Vector3(0, 0.5f, -5));
        Assert.True(a.IsOnArea);
        Assert.Equal(0f, a.Transform.Position.Y, 3); // snapped onto the floor

        Assert.True(a.SetDestination(new Vector3(0, 0, 5)));
        Assert.True(a.PathPending);
        Assert.False(a.HasPath);
        Assert.Equal(float.PositiveInfinity, a.RemainingDistance);

        _e.Step();
        Assert.False(a.PathPending);
        Assert.True(a.HasPath);
        Assert.Equal(NavPathStatus.Complete, a.PathStatus);
        // The straight line is 10 m, so a value in this range shows that the distance is measured
        // along the path around the wall.
        Assert.InRange(a.RemainingDistance, 15f, 18f);
    }

    // Re-issues its order every frame while the path is on its way, as a chase does.
    sealed class Chaser : Behaviour
    {
        public Vector3 Goal;
        protected internal override void OnFrame()
        {
            var agent = SceneObject.Get<NavAgent>()!;
            // The order is repeated while the first one waits and stops once a path arrives. A
            // repeated order must therefore keep its place in the queue: if it went to the back
            // each time, a chaser behind a steady crowd would not be served.
            if (agent.PathPending || !agent.HasPath) agent.SetDestination(Goal);
        }
    }

    /// <summary>
    /// Seven requests at two a frame take four frames. The six crowd agents fill the first three
    /// and the late one is alone in the fourth, which gives 2, 2, 2, 1.
    /// </summary>
    [Fact]
    public void A_crowd_asking_at_once_gets_its_paths_a_few_a_frame_oldest_first()
    {
        WallLevel();
        _e.Navigation.PathsPerFrame = 2;
        // First among the agents, last to ask.
        var late = Agent(new Vector3(-8, 0, -6));
        var crowd = Enumerable.Range(0, 6).Select(i => Agent(new Vector3(-5 + 2 * i, 0, -5))).ToArray();
        foreach (var a in crowd) a.SetDestination(new Vector3(0, 0, 5));
        var served = new List<NavAgent>();
        var perFrame = new List<int>();
        Chaser? chaser = null;
        for (int frame = 0; frame < 4; frame++)
        {
            int before = served.Count;
            _e.Step();
            // Agents served in the same frame are noted in loop order, so comparing the list with
            // the crowd followed by the late agent checks which frame served whom.
            foreach (var a in crowd.Append(late))
                if (a.HasPath && !served.Contains(a)) served.Add(a);
            perFrame.Add(served.Count - before);
            // Joins a frame after the crowd, asking in every frame: it keeps its place behind them all the same.
            chaser ??= late.SceneObject.Add<Chaser>(c => c.Goal = new Vector3(3, 0, 4.5f));
        }
        Assert.Equal([2, 2, 2, 1], perFrame);
        Assert.Equal(crowd.Append(late), served);
        Assert.Equal(4.5f, late.PathCorners[^1].Z, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => _e.Navigation.PathsPerFrame = 0);
    }

    [Fact]
    public void An_agent_walks_around_the_wall_to_its_destination_and_stands_still_at_time_scale_0()
    {
        WallLevel();
        var a = Agent(new Vector3(0, 0, -5));
        a.SetDestination(new Vector3(0, 0, 5));
        // The first step serves the path and the second runs with it in hand, so time scale 0 is
        // tried on an agent that has somewhere to go.
        _e.Step();
        _e.Step();
        _e.Time.Scale = 0f;
        var frozen = a.Transform.Position;
        _e.StepSeconds(1f);
        Assert.Equal(frozen, a.Transform.Position);
        _e.Time.Scale = 1f;

        float minAbsZAtWall = float.MaxValue;
        // HasPath turning false is the sign of arrival. The cap of 480 frames ends the loop for an
        // agent that does not arrive, and the assertion after it then fails.
        for (int i = 0; i < 60 * 8 && a.HasPath; i++)
        {
            _e.Step();
            var p = a.Transform.Position;
            // The value kept is how far inside the wall's end the agent is in x, sampled within
            // 0.5 m of the wall's line. Passing at x = 6.5 gives -0.5, so a result below zero
            // shows it beyond an end. With no sample near the line it stays at float.MaxValue and
            // the test fails.
            if (MathF.Abs(p.Z) < 0.5f) minAbsZAtWall = MathF.Min(minAbsZAtWall, 6f - MathF.Abs(p.X));
        }

        Assert.False(a.HasPath);
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(0, 0, 5)) < 0.2f, $"ended at {a.Transform.Position}");
        Assert.True(minAbsZAtWall < 0f, "the agent crossed the wall's line away from its ends");
        Assert.True(a.Transform.Forward.Z > 0.3f || a.Transform.Forward.X != 0f);
    }

    [Fact]
    public void Agents_keep_apart_and_a_disabled_agent_snaps_back_on_enable()
    {
        WallLevel();
        var a = Agent(new Vector3(-3, 0, -5));
        var b = Agent(new Vector3(3, 0, -5));
        a.SetDestination(new Vector3(0, 0, -5));
        b.SetDestination(new Vector3(0, 0, -5));
        // Both agents head for the same spot from 3 m on either side, so without separation they
        // would end on top of each other.
        _e.StepSeconds(4f);
        float gap = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        Assert.True(gap > 0.5f, $"agents overlap: {gap}");

        a.Enabled = false;
        a.Transform.Position = new Vector3(0, 1.5f, 0.8f); // beside the wall, in the air
        Assert.False(a.IsOnArea);
        // Enabling puts the agent back on the area at once, with no Step. The wall's face is at z
        // = 0.15, and the last check makes sure the snap did not pull the agent in against it.
        a.Enabled = true;
        Assert.True(a.IsOnArea);
        Assert.Equal(0f, a.Transform.Position.Y, 3);
        Assert.True(MathF.Abs(a.Transform.Position.Z) > 0.5f);
    }

    /// <summary>A 64 x 64 m floor with scattered boxes (some tall enough to stand on) and two long walls.</summary>
    void ClutteredLevel(int seed)
    {
        // All draws come from one sequence, so adding, removing or reordering a call to rand
        // changes every block after it, and with them the paths that the tests measure.
        var rand = new Random(seed);
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(64, 1, 64));
        for (int i = 0; i < 45; i++)
        {
            var size = new Vector3(1 + rand.NextSingle() * 4, 0.5f + rand.NextSingle() * 2, 1 + rand.NextSingle() * 4);
            // A centre at half the block's height sets its base on the floor. Centres stay within
            // 30 m of the middle, and the floor reaches 32 m.
            var o = Box("Block" + i, new Vector3(rand.NextSingle() * 60 - 30, size.Y / 2, rand.NextSingle() * 60 - 30), size);
            o.Transform.EulerAngles = new Vector3(0, rand.NextSingle() * 90, 0);
        }
        // WallA runs from z = -30 to 14 and WallB from z = -14 to 30. Their wide openings, 18 m
        // each, are at opposite ends, so many routes across the level must wind around both.
        Box("WallA", new Vector3(-10, 1.5f, -8), new Vector3(1, 3, 44));
        Box("WallB", new Vector3(12, 1.5f, 8), new Vector3(1, 3, 44));
        _e.Navigation.Bake();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Paths_over_the_cluster_graph_stay_near_the_exact_shortest_and_walkable(int seed)
    {
        ClutteredLevel(seed);
        var nav = _e.Navigation;
        var grid = nav.Grid!;
        Assert.True(grid.NodeCount > 0);
        var rand = new Random(seed + 100);
        var fast = new NavPath();
        var exact = new NavPath();
        int compared = 0, partial = 0;
        float excess = 0f;
        for (int i = 0; i < 40; i++)
        {
            var a = new Vector3(rand.NextSingle() * 62 - 31, 0, rand.NextSingle() * 62 - 31);
            // The goal's height runs from 0 to 2 m, so it may lie nearest to a block top that
            // cannot be reached from the floor, which gives the partial paths counted below. Both
            // ends are drawn before a start can be skipped, so a skip does not shift later draws.
            var b = new Vector3(rand.NextSingle() * 62 - 31, rand.NextSingle() * 2, rand.NextSingle() * 62 - 31);
            if (!nav.SamplePosition(a, out a, 3f)) continue;
            // ExactSearch is a setting on the shared navigation object and stays as last set, so
            // it is set before both searches. CalculatePath fills the path it is given, hence two
            // path objects.
            nav.ExactSearch = false;
            bool found = nav.CalculatePath(a, b, fast);
            nav.ExactSearch = true;
            Assert.Equal(nav.CalculatePath(a, b, exact), found);
            if (!found) continue;
            Assert.Equal(exact.Status, fast.Status);
            Assert.Equal(exact.Corners[^1], fast.Corners[^1]);
            if (fast.Status == NavPathStatus.Partial) partial++;
            // Near-shortest: a few per cent over the exact search on the whole, never far off it.
            Assert.True(fast.Length <= exact.Length * 1.1f + 0.5f, $"{a} -> {b}: {fast.Length} m against {exact.Length} m");
            // A path of 41 m against an exact 40 m adds 0.025. An exact length of zero adds
            // nothing, as dividing by it would spoil the sum with NaN or infinity.
            excess += exact.Length > 0f ? fast.Length / exact.Length - 1f : 0f;
            // Every leg is walkable in a straight line.
            var c = fast.Corners;
            for (int k = 1; k < c.Count; k++)
            {
                int from = grid.SpanAt(c[k - 1], 0.5f, 0.5f), to = grid.SpanAt(c[k], 0.5f, 0.5f);
                Assert.True(from >= 0 && to >= 0, $"corner off the area in {a} -> {b}");
                // The walk must end on the span under the next corner with t = 1, the whole leg; a
                // leg that merely starts and ends on the area is not enough.
                Assert.Equal(to, grid.Walk(from, c[k - 1], c[k], out float t));
                Assert.Equal(1f, t);
            }
            compared++;
        }
        // A floor on the number compared keeps the average from resting on a handful of pairs.
        // That average is held to 2 per cent, far tighter than the limit for a single path.
        Assert.True(compared >= 30, $"only {compared} paths compared");
        Assert.True(excess / compared < 0.02f, $"paths are {excess / compared:P1} longer than the exact ones on average");
        Assert.True(partial > 0, "no goal fell outside the start's region (on a block top)");
        Assert.Equal(0, nav.Query!.Fallbacks);
    }

    [Fact]
    public void The_nearest_point_of_a_region_to_a_far_goal_matches_a_scan_of_every_cell()
    {
        ClutteredLevel(4);
        var grid = _e.Navigation.Grid!;
        var rand = new Random(9);
        Assert.True(grid.RegionCount > 2);
        for (int i = 0; i < 60; i++)
        {
            // Points reach 45 m from the middle while the floor ends at 32 m, so some lie outside
            // it. Even then no cell is farther than about 109 m across the ground, so the scan's
            // limit of 1000 m cuts nothing off.
            var p = new Vector3(rand.NextSingle() * 90 - 45, rand.NextSingle() * 3, rand.NextSingle() * 90 - 45);
            int region = rand.Next(grid.RegionCount);
            int fast = grid.NearestInRegion(p, region, out var q);
            int scan = grid.Nearest(p, 1000f, region, out var r);
            Assert.Equal(scan >= 0, fast >= 0);
            // Distances are compared rather than points, because two cells can be equally near.
            Assert.Equal(Vector3.Distance(p, r), Vector3.Distance(p, q), 3);
        }
    }

    [Fact]
    public void Two_queries_searching_at_once_find_the_paths_found_one_after_another()
    {
        ClutteredLevel(5);
        var nav = _e.Navigation;
        var rand = new Random(21);
        var ends = new (Vector3 From, Vector3 To)[150];
        for (int i = 0; i < ends.Length; i++)
            ends[i] = (new Vector3(rand.NextSingle() * 62 - 31, 0, rand.NextSingle() * 62 - 31),
                       new Vector3(rand.NextSingle() * 62 - 31, 0, rand.NextSingle() * 62 - 31));
        static string Describe(NavPath p) => p.Status + ":" + string.Join(";", p.Corners);
        var alone = new string[ends.Length];
        var path = new NavPath();
        for (int i = 0; i < ends.Length; i++) { nav.CalculatePath(ends[i].From, ends[i].To, path); alone[i] = Describe(path); }
        // The paths found alone must include a complete one with at least four corners; otherwise
        // the threads could agree on nothing but straight lines and failures.
        Assert.Contains(alone, d => d.StartsWith("Complete", StringComparison.Ordinal) && d.Split(';').Length > 3);

        // Each thread walks the list from its own end, several times over, so the two are mid-search together.
        var seen = new string[2][];
        var failed = new Exception?[2];
        // Both threads wait here until the other is ready, so neither finishes its list before the
        // other begins.
        using var start = new Barrier(2);
        var threads = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            // The lambda would capture the loop variable itself, which moves on before the thread
            // reads it, so each thread gets its own copy.
            int who = t;
            var query = nav.CreateQuery();
            seen[who] = new string[ends.Length];
            threads[t] = new Thread(() =>
            {
                var mine = new NavPath();
                start.SignalAndWait();
                try
                {
                    for (int round = 0; round < 4; round++)
                        for (int k = 0; k < ends.Length; k++)
                        {
                            // Thread 1 starts at index 149 and works down. Results are stored by
                            // i, not k, so both arrays line up with the list found alone.
                            int i = who == 0 ? k : ends.Length - 1 - k;
                            query.CalculatePath(ends[i].From, ends[i].To, mine);
                            var d = Describe(mine);
                            // No path is described by this text, so once an entry is marked it
                            // differs in every later round too and stays marked.
                            if (round > 0 && seen[who][i] != d) seen[who][i] = "changed between rounds";
                            else seen[who][i] = d;
                        }
                }
                // Shared search memory shows as wrong paths or as an index thrown out of range mid-search.
                catch (Exception ex) { failed[who] = ex; }
            });
            threads[t].Start();
        }
        // The arrays may be read only after both threads have ended. Exceptions were stored
        // because one that escapes a thread would end the whole test process.
        foreach (var th in threads) th.Join();
        Assert.Null(failed[0]);
        Assert.Null(failed[1]);
        Assert.NotSame(nav.CreateQuery(), nav.CreateQuery());
        Assert.Equal(alone, seen[0]);
        Assert.Equal(alone, seen[1]);
        using var bare = new GameEngine(new EngineSettings { EchoLog = false });
        Assert.Throws<InvalidOperationException>(() => bare.Navigation.CreateQuery());
    }

    /// <summary>
    /// xUnit compares collections by content, so two graphs built separately can match. Values are
    /// compared exactly, which requires a bake to give the same result each time.
    /// </summary>
    static void AssertSameGraph(NavGraph a, NavGraph b)
    {
        Assert.Equal((a.W, a.H, a.OriginX, a.OriginZ, a.RegionCount), (b.W, b.H, b.OriginX, b.OriginZ, b.RegionCount));
        Assert.Equal(a.Heights, b.Heights);
        Assert.Equal(a.Links, b.Links);
        Assert.Equal(a.AdjNode, b.AdjNode);
        Assert.Equal(a.AdjCost, b.AdjCost);
        Assert.Equal(a.Field, b.Field);
    }

    [Fact]
    public void A_level_baked_again_reuses_its_area_until_its_geometry_or_settings_change()
    {
        // Sizes no other test uses, so the process-wide store cannot already hold this level.
        var floor = Box("Floor", new Vector3(0.37f, -0.5f, 0), new Vector3(17.3f, 1, 15.1f));
        var wall = Box("Wall", new Vector3(0, 1, 0.21f), new Vector3(9.7f, 2, 0.3f));
        var nav = _e.Navigation;
        nav.Bake();
        var first = nav.Grid!;

        nav.Bake();
        Assert.True(nav.LastBakeReused);
        // What is reused is what a fresh bake of the same geometry makes.
        var box = floor.Get<BoxCollider>()!.WorldBounds;
        // The wall lies within the floor's outline, so adding its bounds only raises the box to y
        // = 2. The direct call to the baker needs this area spelled out.
        box.Encapsulate(wall.Get<BoxCollider>()!.WorldBounds);
        AssertSameGraph(NavBaker.Bake(_e.Physics, nav.Settings, box), nav.Grid!);

        wall.Transform.Position = new Vector3(2f, 1, 0.21f);
        nav.Bake();
        Assert.False(nav.LastBakeReused);
        Assert.NotEqual(first.Links, nav.Grid!.Links);

        wall.Get<BoxCollider>()!.Size = new Vector3(9.7f, 2, 0.6f);
        nav.Bake();
        Assert.False(nav.LastBakeReused);

        // The geometry is unchanged since the bake above, so the different settings alone must
        // prevent reuse.
        nav.Bake(new NavBakeSettings { AgentRadius = 0.3f });
        Assert.False(nav.LastBakeReused);

        // Size and position return to their first values. Three other bakes lie in between, so the
        // store must keep more than the latest area.
        wall.Get<BoxCollider>()!.Size = new Vector3(9.7f, 2, 0.3f);
        wall.Transform.Position = new Vector3(0, 1, 0.21f);
        nav.Bake();
        Assert.True(nav.LastBakeReused);
        AssertSameGraph(first, nav.Grid!);
    }
}

public sealed class UprightTurnTests
{
    // 500 upright turns toward level directions, some written with the opposite sign, each with a share or step
    // drawn by the case; the shortcut must face where the general quaternion turn faces.
    static void HoldToGeneral(int seed, float within, Func<int, Random, float> amount,
        Func<Quaternion, Vector3, float, Quaternion> ours, Func<Quaternion, Vector3, float, Quaternion> general)
    {
        var rng = new Random(seed);
        for (int i = 0; i < 500; i++)
        {
            float heading = (float)(rng.NextDouble() * 20 - 10);
            var from = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
            if (i % 3 == 0) from = -from; // the same turn written the other way round
            var flat = new Vector3((float)rng.NextDouble() * 2 - 1, 0f, (float)rng.NextDouble() * 2 - 1);
            float x = amount(i, rng);
            var got = ours(from, flat, x);
            var a = Vector3.Transform(Vector3.UnitZ, got);
            var b = Vector3.Transform(Vector3.UnitZ, general(from, flat, x));
            // The forward directions are compared, not the quaternions, since a quaternion and its
            // negative are the same turn. The dot product is the cosine of the angle between them:
            // 0.99995 allows about 0.57 degrees and 0.99999 about 0.26.
            Assert.True(Vector3.Dot(a, b) > within, $"case {i}: heading {heading}, toward {flat}, by {x}: {a} vs {b}");
            Assert.True(MathF.Abs(got.Length() - 1f) < 1e-5f);
        }
    }

    /// <summary>
    /// Every fifth step is 400, twenty times the largest random one, to cover a step that
    /// overshoots the target; the others cover turns that may stop part of the way.
    /// </summary>
    [Fact]
    public void An_upright_agent_turns_as_the_general_turn_would() =>
        HoldToGeneral(3, 0.99995f, (i, rng) => i % 5 == 0 ? 400f : (float)rng.NextDouble() * 20f,
            NavAgent.TurnToward, (from, flat, step) => MathUtil.RotateTowards(from, MathUtil.LookRotation(flat, Vector3.UnitY), step));

    /// <summary>
    /// Shares of exactly 1 and 0 are mixed in so that both ends of the blend are covered. The first
    /// test wins where both match: case 77 gets 1.
    /// </summary>
    [Fact]
    public void An_upright_heading_blend_is_the_general_blend()
    {
        HoldToGeneral(5, 0.99999f, (i, rng) => i % 7 == 0 ? 1f : i % 11 == 0 ? 0f : (float)rng.NextDouble(),
            MathUtil.BlendHeading, (from, flat, t) => Quaternion.Slerp(from, MathUtil.LookRotation(flat, Vector3.UnitY), t));
        // A tilted turn takes the general blend.
        var tilted = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0f);
        Assert.Equal(Quaternion.Slerp(tilted, MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY), 0.5f), MathUtil.BlendHeading(tilted, Vector3.UnitX, 0.5f));
    }
}

public sealed class CrowdTests
{
    [Fact]
    public void Each_agent_is_pushed_away_from_everyone_it_overlaps_as_one_by_one_sums_say()
    {
        // 37 agents (not a whole number of blocks), a few off the walkable area, two on the same spot.
        var rng = new Random(9);
        int n = 37;
        var x = new float[n]; var z = new float[n]; var r = new float[n]; var on = new bool[n];
        for (int i = 0; i < n; i++)
        {
            x[i] = (float)rng.NextDouble() * 4f; z[i] = (float)rng.NextDouble() * 4f;
            // Agents 4, 13, 22 and 31 are off the area. Agents 20 and 21, moved to one spot below,
            // are both on it, so the coincident pair does push each other.
            r[i] = 0.2f + (float)rng.NextDouble() * 0.4f; on[i] = i % 9 != 4;
        }
        x[20] = x[21]; z[20] = z[21];
        var crowd = new Crowd();
        // The order is fixed: Clear with the count, Add for each agent, Solve once, then read the
        // pushes by the index in which agents were added.
        crowd.Clear(n);
        for (int i = 0; i < n; i++) crowd.Add(x[i], z[i], r[i], on[i], i);
        crowd.Solve();
        int pushed = 0;
        for (int i = 0; i < n; i++)
        {
            // One off the walkable area stands nowhere: nobody pushes it, and it pushes nobody.
            if (!on[i]) { Assert.Equal(Vector3.Zero, crowd.PushOf(i)); continue; }
            var want = Vector3.Zero;
            for (int k = 0; k < n; k++)
            {
                if (k == i || !on[k]) continue;
                float dx = x[i] - x[k], dz = z[i] - z[k], min = r[i] + r[k], len = MathF.Sqrt(dx * dx + dz * dz);
                if (len >= min) continue;
                // Strength grows from 0 at touching to 1 at the same spot: radii adding up to 0.6
                // m at a distance of 0.45 m give 0.15 / 0.6 = 0.25. Two agents on one spot have no
                // direction between them, so each takes one from its own index and they part.
                var away = len > 1e-4f ? new Vector3(dx / len, 0f, dz / len) : new Vector3(MathF.Cos(i), 0f, MathF.Sin(i));
                want += away * ((min - len) / min);
            }
            var got = crowd.PushOf(i);
            Assert.True(Vector3.Distance(want, got) < 1e-4f, $"agent {i}: pushed {got}, one by one {want}");
            if (want != Vector3.Zero) pushed++;
        }
        // Without this count the test would also pass on a spread-out crowd where all pushes are
        // zero.
        Assert.True(pushed > 10, $"only {pushed} agents overlap anyone");
    }
}
