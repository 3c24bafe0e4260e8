/*
 * Checks the soldier state machine and the game's actions and decisions on small scenes without a
 * level. Squad owns an engine with captured logs and makes the soldiers and walls a test needs;
 * State and Graph shorten the building of state graphs. Some tests let the engine step a soldier
 * through its graph, while others call a decision or action by hand with a controller, to pin its
 * timing or inputs. A soldier enters its start state during the first step, so tests step once
 * before they set personalTarget, force a transition or read currentState. Graphs, actions and
 * decisions can be shared by several soldiers, and several tests turn on whether a value is kept
 * there or in the soldier's own variables.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

/// <summary>The soldier framework and the game's soldier actions and decisions, on small scenes built here.</summary>
public class SoldierTests
{
    /// <summary>
    /// Holds one engine per test and must be disposed with it. Log capture starts in the
    /// constructor, before anything is added, so errors from scene start are included.
    /// </summary>
    sealed class Squad : IDisposable
    {
        public readonly GameEngine E = new(new EngineSettings { EchoLog = false, ThrowOnHookError = true });
        public Squad()
        {
            E.Log.Capture();
            Layers.Register(E.Physics.Layers);
        }
        public Scene S => E.Scenes.Active;

        /// <summary>
        /// The graph and target are assigned in the Add callback, so they are there before the
        /// controller's first step. A null target is allowed; such tests aim through personalTarget
        /// or do not aim at all.
        /// </summary>
        public StateController Soldier(StateGraph graph, Vector3 at, Transform? target = null, string name = "Soldier")
        {
            var o = S.Create(name);
            o.Transform.Position = at;
            return o.Add<StateController>(c => { c.graph = graph; c.aimTarget = target; });
        }

        public SceneObject Wall(Vector3 centre, Vector3 size)
        {
            var w = S.Create("Wall");
            w.Layer = Layers.World;
            w.Transform.Position = centre;
            w.Add<BoxCollider>(b => b.Size = size);
            return w;
        }

        /// <summary>
        /// Evaluated afresh at each use, so it includes errors logged since the last look.
        /// </summary>
        public IEnumerable<string> Errors => E.Log.Captured!.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
        public void Dispose() => E.Dispose();
    }

    /// <summary>
    /// Writes its calls into a log shared with the other recorders, which makes the order across
    /// actions and decisions visible as one list.
    /// </summary>
    sealed class Rec(string id, List<string> log) : SoldierAction
    {
        public override void OnEnableAction(StateController c) => log.Add(id + ".enter");
        public override void Act(StateController c) => log.Add(id + ".act");
    }

    /// <summary>
    /// Gives a fixed verdict, so the route through the graph is decided by the test.
    /// </summary>
    sealed class RecDecision(string id, List<string> log, bool verdict) : SoldierDecision
    {
        public override void OnEnableDecision(StateController c) => log.Add(id + ".enter");
        public override bool Decide(StateController c) { log.Add(id + ".decide"); return verdict; }
    }

    static SoldierState State(string name, SoldierAction[] actions, params SoldierTransition[] transitions) =>
        new() { name = name, actions = actions, transitions = transitions };

    static StateGraph Graph(string start, params SoldierState[] states) => new() { name = "Test", startState = start, states = states };

    [Fact]
    public void Entering_runs_actions_in_order_then_decisions_last_first_and_the_first_transition_that_names_a_state_wins()
    {
        var log = new List<string>();
        // d1 says no and has no state for that, so d2 is asked; it says yes and moves the soldier
        // to B. In B, d4 says yes but names no state, so the soldier stays there.
        var graph = Graph("A",
            State("A", new SoldierAction[] { new Rec("a1", log), new Rec("a2", log) },
                new SoldierTransition(new RecDecision("d1", log, false), "B", null), // false and no false state: stay
                new SoldierTransition(new RecDecision("d2", log, true), "B"),
                new SoldierTransition(new RecDecision("d3", log, true), "A")),
            State("B", new SoldierAction[] { new Rec("b1", log) }, new SoldierTransition(new RecDecision("d4", log, true), null)));
        using var q = new Squad();
        var c = q.Soldier(graph, Vector3.Zero);
        q.E.Step();
        q.E.Step();
        Assert.Equal(new[]
        {
            "a1.enter", "a2.enter", "d3.enter", "d2.enter", "d1.enter",
            "a1.act", "a2.act", "d1.decide", "d2.decide", // d3 is never asked: d2 moved the soldier on
            "b1.enter", "d4.enter",
            "b1.act", "d4.decide",
        }, log);
        Assert.Equal("B", c.currentState!.name);
    }

    /// <summary>
    /// Each graph breaks one rule, and the string is the part of the message that must name that
    /// fault. The graph's name differs from row to row, so its errors can be picked out of the log.
    /// </summary>
    public static TheoryData<StateGraph, string> BadGraphs => new()
    {
        { new StateGraph { name = "Ghost", startState = "A", states = new[] { State("A", new SoldierAction[] { new PatrolAction() }, new SoldierTransition(new LookDecision(), "Nowhere")) } }, "transition to missing state 'Nowhere'" },
        { new StateGraph { name = "Idle", startState = "A", states = new[] { State("A", Array.Empty<SoldierAction>()) } }, "state 'A' has no actions" },
        { new StateGraph { name = "Lost", startState = "Start", states = new[] { State("A", new SoldierAction[] { new PatrolAction() }) } }, "start state 'Start' does not exist" },
        { new StateGraph { name = "Blind", startState = "A", states = new[] { State("A", new SoldierAction[] { new PatrolAction() }, new SoldierTransition()) } }, "has no decision" },
    };

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void A_bad_graph_is_one_error_at_scene_start_naming_the_graph(StateGraph graph, string fault)
    {
        // The same fault is checked twice: Validate throws when called directly, while a scene
        // start logs the error and leaves the soldier disabled.
        var ex = Assert.Throws<StateGraphException>(graph.Validate);
        Assert.Contains($"state graph '{graph.name}'", ex.Message);
        Assert.Contains(fault, ex.Message);

        using var q = new Squad();
        // The lookup lists the graph too, so it is checked as a requirement of the scene as well
        // as by the soldier that runs it.
        q.S.Create("Cover").Add<CoverLookup>(l => l.graphs = new[] { graph });
        var soldier = q.Soldier(graph, Vector3.Zero);
        q.E.Step();
        var errors = q.Errors.Where(e => e.Contains(graph.name)).ToList();
        Assert.Contains(errors, e => e.StartsWith("scene requirement: ") && e.Contains(fault));
        Assert.False(soldier.Enabled, "a soldier with a bad graph must not run it");
    }

    [Fact]
    public void A_cover_point_inside_a_wall_is_an_error_naming_it_and_is_not_offered()
    {
        using var q = new Squad();
        // The wall covers z from -0.3 to 0.3. Buried keeps its parent's centre and so lies inside;
        // Behind is moved to z = 1, which is 0.7 m clear of the face.
        var wall = q.Wall(new Vector3(0f, 0.55f, 0f), new Vector3(4f, 1.1f, 0.6f));
        var inside = new SceneObject("Buried", wall.Transform);
        inside.Add<CoverPoint>();
        var behind = new SceneObject("Behind", wall.Transform);
        behind.Transform.Position = new Vector3(0f, 0f, 1f);
        behind.Add<CoverPoint>();
        var lookup = q.S.Create("Cover").Add<CoverLookup>();
        q.E.Step();
        Assert.Contains(q.Errors, e => e.Contains("cover point 'Wall/Buried'") && e.Contains("inside a wall"));
        Assert.Equal(new[] { "Behind" }, lookup.Points.Select(p => p.Name));
    }

    /// <summary>
    /// The soldier shoots in Fire until the burst is over and then rests in Done, where nothing
    /// shoots. RunBurst works out the spent cartridges from the 30 given here, so the two numbers
    /// must change together.
    /// </summary>
    static StateGraph BurstGraph(int maximumBurst, float rate = 1f) => new()
    {
        name = "Burst",
        startState = "Fire",
        classStats = new ClassStats { maximumBurst = maximumBurst, shotRateFactor = rate, maxBullets = 30, shotErrorRate = 0f },
        states = new[]
        {
            State("Fire", new SoldierAction[] { new AttackAction() }, new SoldierTransition(new EndBurstDecision(), "Done")),
            State("Done", new SoldierAction[] { new SpotFocusAction() }),
        },
    };

    /// <summary>Frames until the burst ended, and the cartridges it took.</summary>
    static (int Frames, int Spent, int Round) RunBurst(int maximumBurst, float rate, int seed)
    {
        using var q = new Squad();
        // Seeded before the soldier exists, so the draw of the burst length depends on this seed
        // alone and two runs with one seed get the same burst.
        q.E.Random.SetSeed(seed);
        var c = q.Soldier(BurstGraph(maximumBurst, rate), Vector3.Zero);
        c.personalTarget = new Vector3(0f, 1f, 10f);
        int frames = 0;
        // The loop steps before it tests, because currentState is null until the first step. The
        // frame limit keeps a burst that never ends from hanging the run.
        do { q.E.Step(); frames++; } while (c.currentState!.name != "Done" && frames < 2000);
        return (frames, 30 - c.bullets, c.variables.shotsInRound);
    }

    [Theory]
    [InlineData(1, 0, 0)] // [0, 1): a burst of no shots
    [InlineData(4, 2, 3)]
    [InlineData(7, 3, 6)]
    public void A_burst_is_drawn_from_half_to_below_the_maximum_and_ends_when_that_many_shots_are_counted(int maximum, int least, int most)
    {
        // Twelve seeds sample the draw. A maximum of 4 gives 2 or 3 shots; 7 gives 3 to 6, as half
        // of it is rounded down; 1 gives none.
        for (int seed = 1; seed <= 12; seed++)
        {
            var (_, spent, round) = RunBurst(maximum, 1f, seed);
            Assert.InRange(round, least, most);
            // A counted shot must cost exactly one cartridge.
            Assert.Equal(round, spent);
        }
    }

    [Fact]
    public void A_burst_takes_longer_at_a_slower_shot_rate_and_nothing_is_shot_while_the_game_is_paused()
    {
        var fast = RunBurst(6, 2f, 3);
        var slow = RunBurst(6, 1f, 3);
        // The same seed gives both runs the same number of shots, so the difference in frames
        // comes from the rate alone. For 4 shots the slow run must take at least 12 frames more.
        Assert.Equal(fast.Round, slow.Round);
        Assert.True(slow.Frames >= fast.Frames + 3 * fast.Round, $"slow {slow.Frames} frames, fast {fast.Frames}");

        using var q = new Squad();
        var c = q.Soldier(BurstGraph(6), Vector3.Zero);
        c.personalTarget = new Vector3(0f, 1f, 10f);
        // With time stopped the engine still steps for 3 s, but the shot timer must not move, so
        // the soldier keeps its full magazine and stays in Fire.
        q.E.Time.Scale = 0f;
        q.E.StepSeconds(3f);
        Assert.Equal(30, c.bullets);
        Assert.Equal(0f, c.variables.shotTimer);
        Assert.Equal("Fire", c.currentState!.name);
    }

    [Fact]
    public void Two_soldiers_never_take_the_same_cover_and_a_third_finds_none_in_the_open_or_behind_a_blind_wall()
    {
        using var q = new Squad();
        // The target will be at z = -15 and the soldiers are at z = 6, so the spots at z = 1.05
        // have the wall between them and the target. At 1.1 m it is low enough to fire over,
        // unlike the 3 m wall below.
        q.Wall(new Vector3(0f, 0.55f, 0f), new Vector3(6f, 1.1f, 0.6f));
        foreach (var x in new[] { -1.5f, 1.5f })
        {
            var p = q.S.Create("Spot");
            p.Transform.Position = new Vector3(x, 0f, 1.05f);
            p.Add<CoverPoint>();
        }
        // In the open, and behind a wall too tall to fire over: neither is cover against the target.
        q.S.Create("Open").Add<CoverPoint>().Transform.Position = new Vector3(8f, 0f, 4f);
        q.Wall(new Vector3(-8f, 1.5f, 0f), new Vector3(3f, 3f, 0.6f));
        q.S.Create("Blind").Add<CoverPoint>().Transform.Position = new Vector3(-8f, 0f, 1.05f);
        q.S.Create("Cover").Add<CoverLookup>();
        // The soldiers start in Wait so that none looks for cover before all three are placed and
        // aimed. FindCoverAction does its search on entering the state, so the results can be read
        // without another step.
        var graph = Graph("Wait", State("Wait", new SoldierAction[] { new SpotFocusAction() }), State("Find", new SoldierAction[] { new FindCoverAction() }));
        graph.classStats.nearRadius = 2f;
        var soldiers = new[] { 0f, 0.3f, -0.3f }.Select(x => q.Soldier(graph, new Vector3(x, 0f, 6f))).ToArray();
        q.E.Step();
        foreach (var s in soldiers)
        {
            s.personalTarget = new Vector3(0f, 1.3f, -15f);
            // The searches run one after another in array order: the first two soldiers take the
            // two usable spots, and the third must be refused both.
            s.TransitionTo(graph.Find("Find")!);
        }
        Assert.True(soldiers[0].HasCover && soldiers[1].HasCover);
        Assert.NotEqual(soldiers[0].CoverSpot, soldiers[1].CoverSpot);
        Assert.False(soldiers[2].HasCover, "the third soldier took a spot already held");
    }

    [Theory]
    [InlineData(0f, 0f)]   // the nearest spot straight ahead
    [InlineData(0.6f, 6f)] // a flanker takes the one off to the side
    public void A_flanker_prefers_cover_off_to_the_targets_side(float flankWeight, float chosenX)
    {
        using var q = new Squad();
        // The wall reaches from x = -8 to 8, so it covers both spots and the choice rests on
        // distance and flanking alone.
        q.Wall(new Vector3(0f, 0.55f, 0f), new Vector3(16f, 1.1f, 0.6f));
        foreach (var x in new[] { 0f, 6f })
            q.S.Create("Spot").Add<CoverPoint>().Transform.Position = new Vector3(x, 0f, 1.05f);
        q.S.Create("Cover").Add<CoverLookup>();
        var graph = Graph("Wait", State("Wait", new SoldierAction[] { new HoldCoverAction() }));
        graph.classStats.flankWeight = flankWeight;
        // From here the spot at x = 0 is 4.95 m away and the one at x = 6 about 7.8 m. Without a
        // flank weight the nearer wins; a weight of 0.6 must outweigh the extra distance.
        var c = q.Soldier(graph, new Vector3(0f, 0f, 6f));
        q.E.Step();
        c.personalTarget = new Vector3(0f, 1.3f, -15f);
        Assert.Equal(chosenX, CoverLookup.Instance!.GetBestCoverSpot(c).Spot.X);
    }

    [Fact]
    public void A_found_cover_is_kept_unless_the_new_spot_is_strictly_closer_to_the_target()
    {
        using var q = new Squad();
        q.Wall(new Vector3(0f, 0.55f, 0f), new Vector3(6f, 1.1f, 0.6f));
        var spot = q.S.Create("Spot");
        spot.Transform.Position = new Vector3(0f, 0f, 1.05f);
        spot.Add<CoverPoint>();
        q.S.Create("Cover").Add<CoverLookup>();
        var graph = Graph("Wait", State("Wait", new SoldierAction[] { new SpotFocusAction() }), State("Find", new SoldierAction[] { new FindCoverAction() }));
        var c = q.Soldier(graph, new Vector3(0f, 0f, 6f));
        q.E.Step();
        c.personalTarget = new Vector3(0f, 1.3f, -15f);
        // About 3.4 m from the target, against about 16 m for the wall's spot, so the search must
        // leave it alone.
        var held = new Vector3(3f, 0f, -14f); // nearer the target than the wall's spot
        c.CoverSpot = held;
        c.TransitionTo(graph.Find("Find")!);
        Assert.Equal(held, c.CoverSpot);
        // Now the held spot is some 24 m from the target, so the wall's spot is closer and
        // replaces it. Entering Find again from Find runs the search anew.
        c.CoverSpot = new Vector3(0f, 0f, 9f);
        c.TransitionTo(graph.Find("Find")!);
        Assert.Equal(new Vector3(0f, 0f, 1.05f), c.CoverSpot);
    }

    [Fact]
    public void WaitedDecision_keeps_its_timing_on_the_asset_so_any_entry_restarts_the_wait_for_all()
    {
        using var q = new Squad();
        // This one decision object is asked for both soldiers and belongs to neither graph, so the
        // test controls when it is entered.
        var wait = new WaitedDecision { maxTimeToWait = 0f };
        var graph = Graph("A", State("A", new SoldierAction[] { new SpotFocusAction() }));
        var a = q.Soldier(graph, Vector3.Zero, name: "A");
        var b = q.Soldier(graph, Vector3.UnitX, name: "B");
        q.E.Step();
        wait.OnEnableDecision(a);
        Assert.True(wait.Decide(a), "a wait of at most 0 s is over at once");

        wait.maxTimeToWait = 1f;
        wait.OnEnableDecision(a);
        // Overwrites the wait chosen on entry with a known length, so the steps below can fall on
        // either side of 0.5 s.
        wait.timeToWait = 0.5f;
        q.E.StepSeconds(0.6f);
        Assert.True(wait.Decide(a));
        wait.OnEnableDecision(b);
        wait.timeToWait = 0.5f;
        // 0.7 s have passed since a's own entry, which would be enough, but only 0.1 s since b's.
        // Another 0.45 s makes 0.55 and ends the wait for both.
        q.E.StepSeconds(0.1f);
        Assert.False(wait.Decide(a), "b's entry restarted a's wait");
        q.E.StepSeconds(0.45f);
        Assert.True(wait.Decide(a) && wait.Decide(b));
    }

    [Fact]
    public void Soldiers_stop_when_the_target_is_dead_and_a_target_without_health_is_an_error()
    {
        using var q = new Squad();
        var player = q.S.Create("Player");
        var health = player.Add<HealthManager>();
        // Has no HealthManager, so the soldier aiming at it cannot tell whether its target is
        // dead. That soldier must stay in Fight rather than treat the target as dead.
        var nobody = q.S.Create("Nobody");
        var graph = Graph("Fight",
            State("Fight", new SoldierAction[] { new SpotFocusAction() }, new SoldierTransition(new TargetDeadDecision(), "Stand")),
            State("Stand", new SoldierAction[] { new ExitFocusAction() }));
        var c = q.Soldier(graph, Vector3.Zero, player.Transform);
        var lost = q.Soldier(graph, Vector3.UnitX, nobody.Transform, name: "Lonely");
        q.E.StepSeconds(0.2f);
        Assert.Equal("Fight", c.currentState!.name);
        health.dead = true;
        q.E.Step();
        Assert.Equal("Stand", c.currentState!.name);
        Assert.Equal("Fight", lost.currentState!.name);
        // The decision runs on many frames, but the error may be logged once only. The text joins
        // the soldier's name without a space, and the comparison is exact.
        Assert.Single(q.Errors, e => e == "Assign a health manager toLonely");
    }

    [Fact]
    public void TakeCover_needs_a_spent_burst_a_wait_not_yet_over_and_a_found_spot()
    {
        using var q = new Squad();
        var c = q.Soldier(Graph("A", State("A", new SoldierAction[] { new SpotFocusAction() })), Vector3.Zero);
        q.E.Step();
        var d = new TakeCoverDecision();
        var v = c.variables;
        // Three of three shots are fired and 0 of 2 s are waited, so the missing cover spot is the
        // one thing that holds the decision back.
        v.shotsInRound = 3; v.currentShots = 3; v.coverTime = 2f; v.waitInCoverTimer = 0f;
        Assert.False(d.Decide(c), "no cover spot has been found");
        c.CoverSpot = new Vector3(1f, 0f, 1f);
        Assert.True(d.Decide(c));
        v.currentShots = 2;
        Assert.False(d.Decide(c), "the burst is not over");
        // The shot count is restored first, so the refusal can come only from the wait of 2.1 s
        // passing the 2 s allowed.
        v.currentShots = 3; v.waitInCoverTimer = 2.1f;
        Assert.False(d.Decide(c), "the wait in cover is over");
    }

    [Theory]
    [InlineData(0, 20f, false)]
    [InlineData(100, 20f, true)]
    [InlineData(100, 2f, false)] // the target is near: never advance
    public void AdvanceCover_tests_on_every_second_entry_with_the_class_chance(int chance, float targetDistance, bool advances)
    {
        using var q = new Squad();
        var target = q.S.Create("Target");
        target.Transform.Position = new Vector3(0f, 0f, targetDistance);
        var graph = Graph("A", State("A", new SoldierAction[] { new SpotFocusAction() }));
        // The rows use 0 and 100, which take chance out of the result. With a near radius of 4, a
        // target at 20 m is far and one at 2 m is near.
        graph.classStats.changeCoverChance = chance;
        graph.classStats.nearRadius = 4f;
        var c = q.Soldier(graph, Vector3.Zero, target.Transform);
        q.E.Step();
        var d = new AdvanceCoverDecision();
        d.OnEnableDecision(c);
        Assert.False(d.Decide(c), "not armed on the first entry");
        // The second entry arms the test. The next Decide gives the answer and uses it up, so a
        // repeated call says no even at a chance of 100.
        d.OnEnableDecision(c);
        Assert.Equal(advances, d.Decide(c));
        Assert.False(d.Decide(c), "the armed test resets the count: later frames of the visit say no");
    }

    [Fact]
    public void ReachedPoint_waits_while_a_new_path_is_still_being_found()
    {
        using var q = new Squad();
        // The floor's top is at y = 0, and it has to exist before the bake below, which builds the
        // walkable area from the World layer.
        q.Wall(new Vector3(0f, -0.1f, 0f), new Vector3(20f, 0.2f, 20f));
        q.E.Navigation.Bake(new NavBakeSettings { LayerMask = Layers.Mask(Layers.World) });
        var c = q.Soldier(Graph("A", State("A", new SoldierAction[] { new HoldCoverAction() })), Vector3.Zero);
        var nav = c.SceneObject.Add<NavAgent>();
        q.E.Step();
        var d = new ReachedPointDecision();
        nav.SetDestination(new Vector3(0.2f, 0f, 0f));
        q.E.StepSeconds(0.5f);
        Assert.True(d.Decide(c), "a short walk is done");
        // A fresh destination is pending until the search runs, however short the old remaining distance.
        nav.SetDestination(new Vector3(6f, 0f, 0f));
        // The path search has not run yet, so the remaining distance still belongs to the finished
        // walk. Judged by distance alone, the soldier would seem to have arrived.
        Assert.True(nav.PathPending);
        Assert.False(d.Decide(c));
        q.E.StepSeconds(0.2f);
        Assert.False(d.Decide(c), "still walking");
    }

    [Fact]
    public void Each_soldier_in_a_focused_move_keeps_its_own_destination()
    {
        using var q = new Squad();
        // One action serves both soldiers. If it kept the destination itself, b's entry would
        // overwrite a's, so it must go into the variables of each controller.
        var move = new FocusMoveAction();
        var graph = Graph("A", State("A", new SoldierAction[] { new SpotFocusAction() }));
        var a = q.Soldier(graph, Vector3.Zero, name: "A");
        var b = q.Soldier(graph, Vector3.UnitX, name: "B");
        var na = a.SceneObject.Add<NavAgent>();
        var nb = b.SceneObject.Add<NavAgent>();
        q.E.Step();
        na.SetDestination(new Vector3(5f, 0f, 5f));
        nb.SetDestination(new Vector3(-5f, 0f, 5f));
        move.OnEnableAction(a);
        move.OnEnableAction(b);
        Assert.Equal(new Vector3(5f, 0f, 5f), a.variables.focusMove.currentDest);
        Assert.Equal(new Vector3(-5f, 0f, 5f), b.variables.focusMove.currentDest);
    }

    [Fact]
    public void JumpBehaviour_schedules_AgentOff_every_airborne_frame_and_hands_back_on_landing()
    {
        using var q = new Squad();
        var o = q.S.Create("Soldier");
        o.Transform.Position = new Vector3(0f, 3f, 0f);
        var nav = o.Add<NavAgent>();
        // With gravity off the soldier hangs at y = 3 even after the jump makes its body
        // non-kinematic, so it stays airborne until a floor is put under it.
        var body = o.Add<RigidBody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        var controller = o.Add<StateController>(c => c.graph = Graph("A", State("A", new SoldierAction[] { new SpotFocusAction() })));
        var jump = o.Add<JumpBehaviour>(j => j._radius = 0.3f);
        var calls = 0;
        q.E.Step();
        for (int i = 0; i < 10; i++)
        {
            q.E.Step();
            Assert.True(jump.IsCallPending(nameof(JumpBehaviour.AgentOff)));
            calls++;
        }
        Assert.False(controller.Enabled);
        Assert.False(body.IsKinematic);
        // Counts from the first airborne frame, although the call was asked for again on each
        // frame since. Repeated requests must not push it back, or it would not run while the
        // soldier is in the air.
        q.E.StepSeconds(0.6f);
        Assert.False(nav.Enabled, "AgentOff ran half a second after the first airborne frame");

        // The slab's top is at y = 3, exactly at the soldier's feet. Landing must undo everything
        // the jump changed and cancel a pending AgentOff, which would otherwise switch the agent
        // off on the ground.
        q.Wall(new Vector3(0f, 2.9f, 0f), new Vector3(4f, 0.2f, 4f)); // the ground arrives under its feet
        q.E.Step();
        q.E.Step();
        Assert.True(controller.Enabled);
        Assert.True(nav.Enabled, "a landed soldier walks again");
        Assert.True(body.IsKinematic);
        Assert.False(jump.IsCallPending(nameof(JumpBehaviour.AgentOff)));
        Assert.Equal(10, calls);
    }

    /// <summary>
    /// Replaces the handling of a hit, so the amount is noted as it arrives and no health is lost.
    /// </summary>
    sealed class Recorder : HealthManager
    {
        public readonly List<float> Damage = new();
        public override void TakeHit(in Hit hit) => Damage.Add(hit.Amount);
    }

    [Theory]
    [InlineData(true, 37f, 100f)]
    [InlineData(false, 37f, 37f)]
    public void DamagePoint_passes_the_weapon_damage_on_and_a_head_zone_deals_100(bool head, float weapon, float dealt)
    {
        using var q = new Squad();
        var soldier = q.S.Create("Soldier");
        var rec = soldier.Add<Recorder>();
        var zone = new SceneObject("Zone", soldier.Transform);
        zone.Add<SphereCollider>();
        // A zone counts as a head when it has a headShot clip; what the clip contains does not
        // matter. The zone has no health of its own, so the damage goes to the Recorder on its
        // parent.
        var point = zone.Add<DamagePoint>(d => d.headShot = head ? new AudioClip("Marker", 22050, new float[8]) : null);
        q.E.Step();
        point.ApplyDamage(weapon, Vector3.UnitZ);
        Assert.Equal(new[] { dealt }, rec.Damage);
    }

    [Fact]
    public void A_soldiers_bullet_holes_come_from_the_pool_and_go_back_when_their_time_is_up()
    {
        using var q = new Squad();
        var pool = q.S.Create("ObjectPool").Add<ObjectPool>();
        // The wall stands at z = 5, between the soldier and its aim point at z = 10, so each shot
        // strikes it and leaves a hole.
        q.Wall(new Vector3(0f, 1f, 5f), new Vector3(6f, 3f, 0.5f));
        var hole = new Template("Hole", () =>
        {
            var o = new SceneObject("Hole");
            // Were this shorter than a burst, early holes would return and be reused within it,
            // and the number made would no longer equal the number of shots.
            o.Add<TimedRemoval>(t => t.after = 5f); // longer than a burst
            return o;
        });
        var tracer = new Template("Tracer", () =>
        {
            var o = new SceneObject("Tracer");
            o.Add<ShotTracer>();
            return o;
        });
        // Runs one whole burst by a new soldier and returns when it is over. Earlier soldiers rest
        // in Done by then and add no holes.
        StateController Fire(string name)
        {
            var g = BurstGraph(7);
            g.classStats.bulletHole = hole;
            g.classStats.shot = tracer;
            var c = q.Soldier(g, Vector3.Zero, name: name);
            c.personalTarget = new Vector3(0f, 1f, 10f);
            int frames = 0;
            do { q.E.Step(); frames++; } while (c.currentState!.name != "Done" && frames < 2000);
            return c;
        }
        // The objects in use now: those made for the slot less those lying free in the pool.
        int Out(int slot) => pool.MadeCount(slot) - pool.FreeCount(slot);

        var first = Fire("First");
        int slot = pool.SlotFor(hole);
        int shots = first.variables.shotsInRound;
        Assert.InRange(shots, 3, 6);
        Assert.Equal(shots, pool.MadeCount(slot));
        q.E.StepSeconds(5.1f);
        Assert.Equal(0, Out(slot));
        // Tracers fly for a moment and are back long before.
        int tracers = pool.SlotFor(tracer);
        // A tracer can be back in time for a later shot of the same burst, so fewer tracers than
        // shots may be made, but at least one.
        Assert.InRange(pool.MadeCount(tracers), 1, shots);
        Assert.Equal(0, Out(tracers));

        // The next burst reuses them, and each counts its own time again from when it came out.
        var second = Fire("Second");
        int again = second.variables.shotsInRound;
        // The pool grows only when the second burst is longer: 4 shots then 6 make 6 holes in all,
        // and 6 then 4 also leave it at 6.
        Assert.Equal(Math.Max(shots, again), pool.MadeCount(slot));
        Assert.Equal(again, Out(slot));
        // A hole reused from the first burst has to count its 5 s anew. All were still out just
        // above, and all must be back now.
        q.E.StepSeconds(5.1f);
        Assert.Equal(0, Out(slot));
        Assert.Empty(q.Errors);
    }
}
