using System.Reflection;

namespace Deadwave.Engine;

/// <summary>Delivers messages by method name to the components of an object.</summary>
internal static class Messages
{
    [ThreadStatic] static object?[]? s_oneArg;

    public static bool Deliver(SceneObject obj, string method, object? arg)
    {
        if (obj.IsDestroyed) return false;
        bool received = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            var mi = MethodLookup.Find(c.GetType(), method, MethodLookup.Kind.Message);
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
