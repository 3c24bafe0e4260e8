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
