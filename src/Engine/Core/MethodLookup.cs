using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Deadwave.Engine;

/// <summary>Finds a component's own method by name for routines, delayed calls and messages, cached per type.</summary>
internal static class MethodLookup
{
    public enum Kind { Routine, NoArguments, Message }

    // Read without a lock: delayed calls and messages look up by name many times a frame in a crowd.
    static readonly ConcurrentDictionary<(Type, string, Kind), MethodInfo?> s_cache = new();

    public static MethodInfo? Find(Type type, string name, Kind kind)
    {
        if (s_cache.TryGetValue((type, name, kind), out var found)) return found;
        for (var t = type; t != null && found == null; t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && Accepts(m, kind)) { found = m; break; }
        s_cache[(type, name, kind)] = found;
        return found;
    }

    static readonly ConcurrentDictionary<MethodInfo, Type?> s_parameters = new();

    /// <summary>The type of the method's one parameter, or null when it takes none (GetParameters copies on every call).</summary>
    public static Type? ParameterOf(MethodInfo m)
    {
        if (s_parameters.TryGetValue(m, out var t)) return t;
        var ps = m.GetParameters();
        t = ps.Length == 0 ? null : ps[0].ParameterType;
        s_parameters[m] = t;
        return t;
    }

    /// <summary>Calls a found method on its component with its one argument (ignored when it takes none).</summary>
    public delegate object? Invoker(object target, object? arg);

    static readonly ConcurrentDictionary<MethodInfo, Invoker> s_invokers = new();

    /// <summary>
    /// A direct call of the method, made once per method. Reflection's own invoke builds code of its own the second
    /// time a method is called through it, which stopped the frame for about a millisecond the first time a delayed
    /// call, message or routine by name came round again mid-fight. A method that cannot be bound directly (a
    /// by-reference or generic parameter, a value returned by value) is invoked by reflection, its exception unwrapped.
    /// </summary>
    public static Invoker InvokerOf(MethodInfo m) => s_invokers.GetOrAdd(m, Bind);

    static Invoker Bind(MethodInfo m)
    {
        var owner = m.DeclaringType;
        var pt = ParameterOf(m);
        bool bindable = owner is { IsValueType: false, ContainsGenericParameters: false } && !m.ContainsGenericParameters && !m.IsStatic
            && (pt == null || !(pt.IsByRef || pt.IsPointer || pt.IsByRefLike))
            && (m.ReturnType == typeof(void) || !m.ReturnType.IsValueType && !m.ReturnType.IsByRef && !m.ReturnType.IsByRefLike);
        if (!bindable) return (target, arg) => Reflected(m, target, pt == null ? null : arg);
        bool returns = m.ReturnType != typeof(void);
        var helper = (pt, returns) switch
        {
            (null, false) => nameof(NoArgument),
            (null, true) => nameof(NoArgumentReturning),
            (_, false) => nameof(OneArgument),
            _ => nameof(OneArgumentReturning),
        };
        var types = new List<Type> { owner! };
        if (pt != null) types.Add(pt);
        if (returns) types.Add(m.ReturnType);
        var make = typeof(MethodLookup).GetMethod(helper, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(types.ToArray());
        return (Invoker)make.Invoke(null, [m])!;
    }

    static Invoker NoArgument<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return (target, _) => { call((T)target); return null; };
    }

    static Invoker NoArgumentReturning<T, R>(MethodInfo m) where T : class where R : class?
    {
        var call = m.CreateDelegate<Func<T, R>>();
        return (target, _) => call((T)target);
    }

    // A missing argument for a value parameter is its default, as reflection passes it.
    static Invoker OneArgument<T, A>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, A>>();
        return (target, arg) => { call((T)target, arg is A a ? a : default!); return null; };
    }

    static Invoker OneArgumentReturning<T, A, R>(MethodInfo m) where T : class where R : class?
    {
        var call = m.CreateDelegate<Func<T, A, R>>();
        return (target, arg) => call((T)target, arg is A a ? a : default!);
    }

    static object? Reflected(MethodInfo m, object target, object? arg)
    {
        try
        {
            return m.GetParameters().Length == 0 ? m.Invoke(target, null) : m.Invoke(target, [arg]);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    static bool Accepts(MethodInfo m, Kind kind)
    {
        int n = m.GetParameters().Length;
        return kind switch
        {
            Kind.Routine => n <= 1 && typeof(IEnumerator).IsAssignableFrom(m.ReturnType),
            Kind.NoArguments => n == 0,
            _ => n <= 1,
        };
    }
}
