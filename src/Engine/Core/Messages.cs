using System.Reflection;

namespace Deadwave.Engine;

/// <summary>Delivers messages by method name to the components of an object.</summary>
internal static class Messages
{
    static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();
    [ThreadStatic] static object?[]? s_oneArg;

    static MethodInfo? Find(Type t, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((t, name), out var mi)) return mi;
            mi = null;
            for (var type = t; type != null && mi == null; type = type.BaseType)
                foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetParameters().Length <= 1) { mi = m; break; }
            s_methods[(t, name)] = mi;
            return mi;
        }
    }

    public static bool Deliver(SceneObject obj, string method, object? arg)
    {
        if (obj.IsDestroyed) return false;
        bool received = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            var mi = Find(c.GetType(), method);
            if (mi == null) continue;
            var ps = mi.GetParameters();
            if (ps.Length == 1 && arg != null && !ps[0].ParameterType.IsInstanceOfType(arg))
            {
                GameEngine.Current.Log.Error($"message \"{method}\" to '{obj.Name}': {c.GetType().Name} takes {ps[0].ParameterType.Name}, not {arg.GetType().Name}");
                continue;
            }
            received = true;
            try
            {
                if (ps.Length == 0) mi.Invoke(c, null);
                else
                {
                    var args = s_oneArg ??= new object?[1];
                    args[0] = arg ?? (ps[0].ParameterType.IsValueType ? Activator.CreateInstance(ps[0].ParameterType) : null);
                    mi.Invoke(c, args);
                    args[0] = null;
                }
            }
            catch (TargetInvocationException e)
            {
                GameEngine.Current.ReportHookError(c, "message " + method, e.InnerException ?? e);
            }
            if (i >= comps.Count) break;
        }
        return received;
    }
}
