using System.Collections;
using System.Reflection;

namespace Deadwave.Engine;

/// <summary>What a routine yields to wait. <c>yield return null</c> waits one frame.</summary>
public abstract class WaitInstruction { }

public sealed class WaitSeconds : WaitInstruction
{
    public float Seconds;
    public WaitSeconds(float seconds) => Seconds = seconds;
}

public sealed class WaitRealSeconds : WaitInstruction
{
    public float Seconds;
    public WaitRealSeconds(float seconds) => Seconds = seconds;
}

public sealed class WaitPhysicsStep : WaitInstruction { }

public sealed class WaitUntil : WaitInstruction
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

/// <summary>
/// Waits for routines. The scheduler reads a wait the moment it is yielded, so the shared instances handed out
/// here are safe to reuse and keep steady play free of allocations.
/// </summary>
public static class Wait
{
    [ThreadStatic] static WaitSeconds? s_seconds;
    [ThreadStatic] static WaitRealSeconds? s_real;

    public static readonly object? NextFrame;
    public static readonly WaitPhysicsStep NextPhysicsStep = new();

    /// <summary>Scaled seconds: does not advance while the time scale is 0.</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        var w = s_seconds ??= new WaitSeconds(0f);
        w.Seconds = seconds;
        return w;
    }

    /// <summary>Real seconds: advances whatever the time scale.</summary>
    public static WaitRealSeconds RealSeconds(float seconds)
    {
        var w = s_real ??= new WaitRealSeconds(0f);
        w.Seconds = seconds;
        return w;
    }

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>
/// A handle on a timed routine. Yield it from another routine to wait until it has ended. Records are reused once
/// a routine ends, so the handle carries the generation it was given: a handle kept after its routine ended stays
/// done and stopping it touches nothing else.
/// </summary>
public readonly struct Routine
{
    readonly RoutineRecord? _record;
    readonly int _generation;

    internal Routine(RoutineRecord? record, string? name)
    {
        _record = record;
        _generation = record?.Generation ?? 0;
        Name = name;
    }

    internal RoutineRecord? Live => _record != null && _record.Generation == _generation && _record.Running ? _record : null;

    public string? Name { get; }
    public bool IsDone => Live == null;

    public void Stop()
    {
        var r = Live;
        if (r != null) r.Running = false;
    }
}

/// <summary>The scheduler's own state for one routine; reused for another once it has ended.</summary>
sealed class RoutineRecord
{
    internal enum WaitKind { Frame, Scaled, Real, Physics, Routine, Until }

    internal Behaviour Owner = null!;
    internal IEnumerator Body = null!;
    internal WaitKind Kind;
    internal double Until;
    internal Routine Awaited;
    internal Func<bool>? Condition;
    internal int StartFrame;
    internal bool Running;
    internal int Generation;
    internal string? Name;
}

/// <summary>Keeps and advances every running routine.</summary>
public sealed class RoutineScheduler
{
    readonly GameEngine _engine;
    readonly List<RoutineRecord> _routines = new();
    readonly Stack<RoutineRecord> _free = new();

    internal RoutineScheduler(GameEngine engine) => _engine = engine;

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _engine.Log.Error($"routine {name ?? "?"} not started: '{owner.SceneObject.Name}' is inactive");
            return new Routine(null, name);
        }
        var r = _free.Count > 0 ? _free.Pop() : new RoutineRecord();
        r.Owner = owner;
        r.Body = body;
        r.Name = name;
        r.Running = true;
        r.StartFrame = _engine.Time.FrameCount;
        var handle = new Routine(r, name);
        _routines.Add(r);
        Step(r);
        return handle;
    }

    public Routine? StartByName(Behaviour owner, string method, object? arg)
    {
        var mi = MethodLookup.Find(owner.GetType(), method, MethodLookup.Kind.Routine);
        if (mi == null)
        {
            _engine.Log.Error($"no routine method \"{method}\" on {owner.GetType().Name} of '{owner.SceneObject.Name}'");
            return null;
        }
        object? result;
        try
        {
            result = MethodLookup.InvokerOf(mi)(owner, arg);
        }
        catch (HookException) { throw; }
        catch (Exception e)
        {
            _engine.ReportHookError(owner, method, e);
            return null;
        }
        if (result is not IEnumerator body)
        {
            _engine.Log.Error($"\"{method}\" on {owner.GetType().Name} is not a routine");
            return null;
        }
        return Start(owner, body, method);
    }

    public void StopByName(Behaviour owner, string name)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Name == name) r.Running = false;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Running = false;
    }

    /// <summary>Runs one step of the routine and reads what it waits for next.</summary>
    void Step(RoutineRecord r)
    {
        bool more;
        long mark = _engine.Breakdown.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        long bytes = AllocationTrace.Mark();
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            _engine.ReportHookError(r.Owner, "routine " + (r.Name ?? r.Body.GetType().Name), e);
            more = false;
        }
        if (mark != 0) _engine.Breakdown.AddRoutine(r.Owner.GetType(), System.Diagnostics.Stopwatch.GetTimestamp() - mark);
        if (bytes != 0) AllocationTrace.Add(r.Owner.GetType(), bytes);
        if (!more || !r.Running) { r.Running = false; return; }
        var t = _engine.Time;
        switch (r.Body.Current)
        {
            case null: r.Kind = RoutineRecord.WaitKind.Frame; r.StartFrame = t.FrameCount; break;
            case WaitSeconds s: r.Kind = RoutineRecord.WaitKind.Scaled; r.Until = t.GameTime + s.Seconds; break;
            case WaitRealSeconds s: r.Kind = RoutineRecord.WaitKind.Real; r.Until = t.RealTime + s.Seconds; break;
            case WaitPhysicsStep: r.Kind = RoutineRecord.WaitKind.Physics; break;
            case Routine other: r.Kind = RoutineRecord.WaitKind.Routine; r.Awaited = other; break;
            case IEnumerator nested: r.Kind = RoutineRecord.WaitKind.Routine; r.Awaited = Start(r.Owner, nested, null); break;
            case WaitUntil u: r.Kind = RoutineRecord.WaitKind.Until; r.Condition = u.Condition; break;
            default: r.Kind = RoutineRecord.WaitKind.Frame; r.StartFrame = t.FrameCount; break;
        }
    }

    /// <summary>Advances routines that wait for frames, time or other routines (after the frame hooks).</summary>
    internal void RunFrame()
    {
        var t = _engine.Time;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.Running) continue;
            bool due = r.Kind switch
            {
                RoutineRecord.WaitKind.Frame => r.StartFrame < t.FrameCount,
                RoutineRecord.WaitKind.Scaled => t.GameTime >= r.Until - 1e-9,
                RoutineRecord.WaitKind.Real => t.RealTime >= r.Until - 1e-9,
                RoutineRecord.WaitKind.Routine => r.Awaited.IsDone,
                RoutineRecord.WaitKind.Until => SafeCondition(r),
                _ => false,
            };
            if (due) Step(r);
        }
        Compact();
    }

    bool SafeCondition(RoutineRecord r)
    {
        try { return r.Condition!(); }
        catch (Exception e)
        {
            _engine.ReportHookError(r.Owner, "routine condition", e);
            r.Running = false;
            return false;
        }
    }

    /// <summary>Advances routines waiting for a physics step.</summary>
    internal void RunPhysicsStep()
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.Running && r.Kind == RoutineRecord.WaitKind.Physics) Step(r);
        }
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Running) { _routines[w++] = r; continue; }
            // Ended: a new generation leaves old handles done, and the record goes back for the next routine.
            r.Generation++;
            r.Owner = null!;
            r.Body = null!;
            r.Awaited = default;
            r.Condition = null;
            r.Name = null;
            _free.Push(r);
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }
}
