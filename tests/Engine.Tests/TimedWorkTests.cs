/*
 * Checks work that runs over time or is called by name: routines, delayed and repeating calls,
 * messages between objects, seeded random ranges and the physics step limit. Small private
 * components record what reached them, and the tests start work on one, advance the engine with
 * Step or StepSeconds, and compare the counts, lists or logged errors. Some tests instead measure
 * the bytes allocated on the current thread, after a warm-up, to show that starting such work
 * costs no memory per frame.
 */
using System.Collections;
using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public class TimedWorkTests
{
    sealed class Clock : Behaviour
    {
        public int Ticks;
        public int Real;
        public int Calls;
        /// <summary>
        /// Counts before it waits, so the total is one more than the number of waits that have
        /// ended.
        /// </summary>
        public IEnumerator Timer()
        {
            while (true) { Ticks++; yield return Wait.Seconds(1f); }
        }
        public IEnumerator RealTimer()
        {
            while (true) { Real++; yield return Wait.RealSeconds(1f); }
        }
        /// <summary>
        /// Private and never called directly: CallLater finds it by its name, so renaming it breaks
        /// the tests only at run time.
        /// </summary>
        void LevelDone() => Calls++;
    }

    /// <summary>
    /// At scale 0.5, ten real seconds are five game seconds: five more ticks, and the call due at
    /// game second 4 comes after eight real ones. At scale 0 the game clock stands still, so
    /// neither further ticks nor the call arrive.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 10, 10, 1)]
    [InlineData(0.5f, 10, 5, 1)]
    [InlineData(0.0f, 10, 0, 0)]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not(float scale, int seconds, int expectedTicksAfterFirst, int expectedCalls)
    {
        using var e = TestEngine.Create();
        var c = e.Scenes.Active.Create("C").Add<Clock>();
        e.Step();
        e.Time.Scale = scale;
        c.StartRoutine("Timer");
        c.StartRoutine("RealTimer");
        c.CallLater("LevelDone", 4f);
        Assert.Equal(1, c.Ticks); // the first pass runs at once
        // The extra millisecond carries the run past the last whole second, so rounding in the
        // summed frame times does not leave the final wait just short.
        e.StepSeconds(seconds + 0.001f);
        Assert.Equal(1 + expectedTicksAfterFirst, c.Ticks);
        Assert.Equal(1 + seconds, c.Real);
        Assert.Equal(expectedCalls, c.Calls);
    }

    [Fact]
    public void Stop_by_name_cancel_and_pending()
    {
        using var e = TestEngine.Create();
        var c = e.Scenes.Active.Create("C").Add<Clock>();
        e.Step();
        c.StartRoutine("Timer");
        c.StopRoutine("Timer");
        c.CallLater("LevelDone", 1f);
        Assert.True(c.IsCallPending("LevelDone"));
        c.CancelCalls("LevelDone");
        Assert.False(c.IsCallPending("LevelDone"));
        e.StepSeconds(3);
        // The one tick comes from the pass that ran inside StartRoutine, before the routine was
        // stopped.
        Assert.Equal(1, c.Ticks);
        Assert.Equal(0, c.Calls);
    }

    [Fact]
    public void Routine_waits_for_another_routine()
    {
        using var e = TestEngine.Create();
        var c = e.Scenes.Active.Create("C").Add<Clock>();
        e.Step();
        var order = new List<string>();
        IEnumerator Inner() { order.Add("inner start"); yield return Wait.Seconds(0.5f); order.Add("inner end"); }
        // The inner routine starts while the yield expression is evaluated, hence "inner start"
        // right after "outer start". The outer one then waits on the returned handle and resumes
        // once the inner has ended, about half a second later.
        IEnumerator Outer() { order.Add("outer start"); yield return c.StartRoutine(Inner()); order.Add("outer end"); }
        c.StartRoutine(Outer());
        e.StepSeconds(1);
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer end" }, order);
    }

    [Fact]
    public void Unknown_names_log_one_clear_error_and_change_nothing()
    {
        using var e = TestEngine.Create();
        var c = e.Scenes.Active.Create("C").Add<Clock>();
        e.Step();
        // An unknown routine name yields null instead of a handle, so callers that keep the result
        // must allow for it.
        Assert.Null(c.StartRoutine("Nope"));
        c.CallLater("Missing", 1f);
        // Also when the call falls due: still one line per name.
        e.StepSeconds(2);
        var errors = e.Log.Captured!.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Single(errors, t => t.Contains("\"Nope\""));
        Assert.Single(errors, t => t.Contains("\"Missing\""));
    }

    sealed class Receiver : Behaviour
    {
        public List<string> Got = new();
        void Die() => Got.Add("Die");
        void HitCallback(float amount) => Got.Add("Hit " + amount);
    }

    [Fact]
    public void Messages_reach_receivers_upwards_and_in_children()
    {
        using var e = TestEngine.Create();
        var root = e.Scenes.Active.Create("Root");
        var rr = root.Add<Receiver>();
        var child = new SceneObject("Child", root.Transform);
        var cr = child.Add<Receiver>();
        // Upwards includes the sender and its parents, and a broadcast includes the sender and its
        // children, so both receivers end up with the same two entries.
        Assert.True(child.SendUpwards("HitCallback", 5f));
        Assert.True(root.Broadcast("Die"));
        Assert.False(child.Send("Nothing"));
        Assert.Equal(0, e.Log.ErrorCount);
        // Without a receiver the result is false either way; only this option turns it into a
        // logged error, which is why the error count is checked before it.
        Assert.False(child.Send("Nothing", null, MessageOptions.RequireReceiver));
        Assert.True(e.Log.Contains("\"Nothing\""));
        Assert.Equal(new[] { "Hit 5", "Die" }, rr.Got);
        Assert.Equal(new[] { "Hit 5", "Die" }, cr.Got);
    }

    sealed class Picky : Behaviour
    {
        public int Hits;
        void Hurt(float amount) => Hits++;
        void Nudge(ref int amount) => amount++;
    }

    /// <summary>
    /// Arguments must fit the parameter without conversion: the integer 5 is refused for a float
    /// although C# would widen it in a direct call, and a plain integer is refused for a ref
    /// parameter.
    /// </summary>
    [Theory]
    [InlineData("Hurt", "five")]
    [InlineData("Hurt", 5)]
    [InlineData("Nudge", 1)]
    public void A_message_with_the_wrong_argument_type_is_one_error_line_and_nothing_runs(string method, object arg)
    {
        // The engine is told to throw on hook errors: nothing may escape all the same.
        using var e = TestEngine.Create();
        var target = e.Scenes.Active.Create("Target");
        var picky = target.Add<Picky>();
        var sibling = target.Add<Receiver>();
        e.Step();
        Assert.False(target.Send(method, arg, MessageOptions.RequireReceiver));
        Assert.False(target.Broadcast(method, arg, MessageOptions.RequireReceiver));
        var errors = e.Log.Captured!.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // One line from Send and one from Broadcast: the required receiver must not add a second
        // complaint about the same message.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, t => Assert.Contains($"Picky.{method} takes", t));
        Assert.Equal(0, picky.Hits);
        Assert.Empty(sibling.Got);
    }

    [Fact]
    public void Random_int_ranges_exclude_the_top_and_float_ranges_stay_inside()
    {
        var r = new Rand(42);
        var seen = new HashSet<int>();
        // With 2000 draws over three values a missing one is practically impossible, and the fixed
        // seed makes the outcome repeatable.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(0, 3));
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
        for (int i = 0; i < 2000; i++) { float f = r.Range(2f, 3f); Assert.InRange(f, 2f, 3f); }
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(5, r.Range(5, 5));
        var a = new Rand(7); var b = new Rand(7);
        for (int i = 0; i < 10; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
    }

    [Fact]
    public void Tiny_physics_step_is_bounded_per_frame()
    {
        using var e = TestEngine.Create();
        // An ordinary frame of 1/60 second would need about 166 steps of this size, so the limit
        // per frame comes into play.
        e.Time.PhysicsStep = 0.0001f;
        long before = e.Time.PhysicsStepCount;
        e.Step();
        Assert.Equal(e.Time.MaxPhysicsStepsPerFrame, (int)(e.Time.PhysicsStepCount - before));
        // The time a capped frame could not step is dropped, not caught up on later: a short frame takes only its own steps.
        before = e.Time.PhysicsStepCount;
        // 0.00025 seconds hold two whole steps of 0.0001; any backlog from the capped frame would
        // add more.
        e.Step(0.00025f);
        Assert.Equal(2, (int)(e.Time.PhysicsStepCount - before));
    }

    /// <summary>Waits one frame, then ends; rewound for reuse so the test's own code allocates nothing.</summary>
    sealed class OneFrame : IEnumerator
    {
        int _step;
        public object? Current => null;
        /// <summary>
        /// True on the first call and false on the second; without Reset a reused instance would
        /// end at once.
        /// </summary>
        public bool MoveNext() => _step++ == 0;
        public void Reset() => _step = 0;
    }

    sealed class Sparker : Behaviour
    {
        public readonly OneFrame Body = new();
        public int Fired;
        void Fire() => Fired++;
    }

    [Fact]
    public void A_handle_kept_after_its_routine_ended_stays_done_and_stops_nothing()
    {
        using var e = TestEngine.Create();
        var s = e.Scenes.Active.Create("S").Add<Sparker>();
        e.Step();
        var old = s.StartRoutine(s.Body);
        e.Step();
        e.Step();
        Assert.True(old.IsDone);
        s.Body.Reset();
        var next = s.StartRoutine(s.Body); // reuses the ended routine's record
        // The old handle must recognise that the shared record now belongs to another routine;
        // otherwise this would stop the new one.
        old.Stop();
        Assert.True(old.IsDone);
        Assert.False(next.IsDone);
        next.Stop();
        Assert.True(next.IsDone);
    }

    [Fact]
    public void Starting_routines_and_delayed_calls_every_frame_allocates_nothing()
    {
        using var e = TestEngine.Create();
        var s = e.Scenes.Active.Create("S").Add<Sparker>();
        e.Step();
        void Frame()
        {
            s.Body.Reset();
            s.StartRoutine(s.Body);
            s.CallLater("Fire", 0f);
            e.Step();
        }
        // Warm-up frames let lookups, pools and lists reach their working size before anything is
        // measured.
        for (int i = 0; i < 30; i++) Frame();
        // The quietest of three windows: the runtime's one-off work can land in one, a real per-frame cost shows in all.
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Frame();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
        // 30 warm-up and 600 measured frames schedule 630 calls; the range shows they really ran,
        // so the zero is not the result of idle frames.
        Assert.InRange(s.Fired, 600, 630);
    }

    [Fact]
    public void A_burst_of_pending_calls_beyond_any_before_allocates_nothing()
    {
        // Each window is a fresh engine reaching its peak for the first time: growth to a new peak is what a
        // player under fire from a crowd meets mid-fight. The quietest of three leaves out the runtime's own work.
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            using var e = TestEngine.Create();
            var s = e.Scenes.Active.Create("S").Add<Sparker>();
            e.Step();
            // One call beforehand gets the first lookup of the method out of the way, so the
            // window below measures only the forty pending calls.
            s.CallLater("Fire", 0f);
            e.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 40; i++) s.CallLater("Fire", 0.5f);
            e.Step();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            e.StepSeconds(0.6f);
            // The warm-up call plus the burst of 40; none of them may be lost when the number
            // pending jumps.
            Assert.Equal(41, s.Fired);
        }
        Assert.Equal(0, quietest);
    }

    sealed class Caller : Behaviour
    {
        public List<string> Got = new();
        int _calls;
        void Tick() => Got.Add("tick " + ++_calls);
        void Boom() => throw new InvalidOperationException("boom");
        void Amount(float amount) => Got.Add("amount " + amount);
        bool Asked() { Got.Add("asked"); return true; }
        System.Collections.IEnumerator Count(int to) { for (int i = 1; i <= to; i++) { Got.Add("count " + i); yield return null; } }
    }

    [Fact]
    public void Calls_by_name_run_the_same_every_time_and_report_what_their_method_threw()
    {
        // Hook errors are logged here instead of thrown, so the method that fails on purpose
        // further down does not end the test.
        using var e = TestEngine.Create(throwOnHookError: false);
        var o = e.Scenes.Active.Create("Caller");
        var c = o.Add<Caller>();
        e.Step();
        // Again and again: the later calls go through the bound method, not the first lookup.
        c.CallRepeating("Tick", 0f, 1f / 60f);
        e.StepSeconds(0.1f);
        // The numbers must run 1, 2, 3 without gap or repeat; the count may vary by one around the
        // six frames in 0.1 seconds.
        Assert.Equal(Enumerable.Range(1, c.Got.Count).Select(i => "tick " + i), c.Got);
        Assert.InRange(c.Got.Count, 5, 7);
        // Without a name this cancels the repeating call as well, which would otherwise mix its
        // ticks into the next list.
        c.CancelCalls();
        c.Got.Clear();

        // A missing value argument is its default; a method that returns a value still runs; a routine takes its argument.
        Assert.True(o.Send("Amount", 2.5f));
        Assert.True(o.Send("Amount"));
        Assert.True(o.Send("Asked"));
        // The first pass runs at once and adds "count 1"; "count 2" follows a frame later.
        c.StartRoutine("Count", 2);
        e.StepSeconds(0.1f);
        Assert.Equal(new[] { "amount 2.5", "amount 0", "asked", "count 1", "count 2" }, c.Got);

        // What the method threw is reported as itself, once for each way of calling it.
        c.CallLater("Boom", 0f);
        e.Step();
        o.Send("Boom");
        var errors = e.Log.Captured!.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, t => Assert.Contains("InvalidOperationException: boom", t));
    }
}
