/*
 * Checks CodeWarmup from three sides. The scan of a method body must find the closed generic calls
 * that need code of their own; preparing a type must spare its first call most of the compiling;
 * and a started warm-up must run its rehearsal on another thread and report a failure as text.
 * Sample exists to be scanned and is never run, while WarmProbe and ColdProbe do the same work so
 * that their compile counts can be compared.
 */
using System.Numerics;
using System.Reflection;

namespace Deadwave.Engine.Tests;

public class CodeWarmupTests
{
    // Bodies the scan reads: framework generics closed over value types, over a reference type, and a generic method.
    sealed class Sample
    {
        readonly List<Vector3> _points = new();
        readonly Dictionary<long, (string, object)> _byId = new();
        readonly List<string> _names = new();

        /// <summary>
        /// The statements supply the calls that the assertions name, so removing one here, such as
        /// the foreach that yields Enumerator.MoveNext, breaks a check there. The result doesn't
        /// matter.
        /// </summary>
        public int Use(long id)
        {
            _points.Clear();
            _byId[id] = ("a", this);
            _names.Add("b");
            foreach (var (k, _) in _byId) id += k;
            return Array.IndexOf(new[] { 1, 2 }, (int)id) + _names.Count;
        }
    }

    [Fact]
    public void The_scan_finds_the_closed_generics_with_value_type_arguments_that_a_body_calls()
    {
        var called = new HashSet<MethodBase>();
        CodeWarmup.CalledGenerics(typeof(Sample).GetMethod(nameof(Sample.Use))!, called);
        Assert.Contains(typeof(List<Vector3>).GetMethod("Clear")!, called);
        Assert.Contains(typeof(Dictionary<long, (string, object)>).GetMethod("set_Item")!, called);
        Assert.Contains(typeof(Dictionary<long, (string, object)>.Enumerator).GetMethod("MoveNext")!, called);
        // Code shared by every reference type is compiled once already; it is left out.
        Assert.DoesNotContain(called, m => m.DeclaringType == typeof(List<string>));
        Assert.Contains(called, m => m.Name == nameof(Array.IndexOf) && m is MethodInfo { IsGenericMethod: true } g && g.GetGenericArguments().SequenceEqual(new[] { typeof(int) }));
    }

    [Fact]
    public void Preparing_a_type_compiles_most_of_the_generic_code_its_first_call_would_meet()
    {
        // Two fresh instantiations nobody else in the run uses, alike but for the key: one warmed, one not.
        CodeWarmup.Prepare(new[] { typeof(WarmProbe) });
        // Read after Prepare, so that compiling done there doesn't count toward the probe, and for
        // the current thread alone, which keeps tests running in parallel out of the figure.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        WarmProbe.Run();
        long warmed = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        ColdProbe.Run();
        long cold = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.True(cold >= 8, $"the unwarmed call compiled only {cold} methods; the probe no longer shows anything");
        // A third at most: with 12 methods compiled cold, 4 may remain for the warmed call.
        Assert.True(warmed * 3 <= cold, $"warmed first call compiled {warmed} methods, the cold one {cold}");
    }
}

public struct WarmKey { public int A; public short B; }
public struct ColdKey { public int A; public short B; }

public static class WarmProbe
{
    /// <summary>
    /// Twenty inserts make the dictionary grow, and the default key equals the one with A = 0, so
    /// both the lookup and the removal find an entry and 19 remain.
    /// </summary>
    public static int Run()
    {
        var map = new Dictionary<WarmKey, Vector2>();
        for (int i = 0; i < 20; i++) map[new WarmKey { A = i }] = default;
        map.TryGetValue(default, out _);
        map.Remove(default);
        return map.Count;
    }
}

/// <summary>
/// Has to stay the same as WarmProbe except for the key, and out of any Prepare call, or the two
/// counts no longer compare like with like.
/// </summary>
public static class ColdProbe
{
    public static int Run()
    {
        var map = new Dictionary<ColdKey, Vector2>();
        for (int i = 0; i < 20; i++) map[new ColdKey { A = i }] = default;
        map.TryGetValue(default, out _);
        map.Remove(default);
        return map.Count;
    }
}

public class CodeWarmupRehearsalTests
{
    [Fact]
    public void A_rehearsal_runs_on_the_warm_up_thread_after_the_methods_and_what_stops_it_is_reported_not_thrown()
    {
        // No managed thread has the id -1, so finding it still there after Finish would mean that
        // the rehearsal never ran.
        int caller = Environment.CurrentManagedThreadId, ranOn = -1;
        var ran = CodeWarmup.Start(() => true, () => { Thread.Sleep(30); ranOn = Environment.CurrentManagedThreadId; });
        ran.Finish();
        Assert.NotEqual(-1, ranOn);
        Assert.NotEqual(caller, ranOn);
        Assert.Null(ran.RehearsalError);
        Assert.True(ran.RehearsalMilliseconds >= 25, $"rehearsal took {ran.RehearsalMilliseconds} ms");

        var failed = CodeWarmup.Start(() => true, () => throw new InvalidOperationException("no such scene"));
        failed.Finish();
        Assert.Equal("InvalidOperationException: no such scene", failed.RehearsalError);

        // Without one, nothing is rehearsed and nothing waits for compiling to settle.
        var none = CodeWarmup.Start(() => true);
        none.Finish();
        Assert.Equal(0, none.RehearsalMilliseconds);
        Assert.Equal(0, none.SettleMilliseconds);
    }
}
