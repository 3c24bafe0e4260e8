using System.Reflection;

namespace Deadwave.Engine;

/// <summary>Delivers messages by method name to the components of an object.</summary>
internal static class Messages
{
    /// <summary>
    /// Calls the method on every component that has it. A receiver whose parameter cannot take the argument is
    /// skipped with one error line naming both types, and <paramref name="refused"/> is set so that the sender
    /// does not add a second line about a missing receiver.
    /// </summary>
    public static bool Deliver(SceneObject obj, string method, object? arg, ref bool refused)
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
            var pt = MethodLookup.ParameterOf(mi);
            if (mi.ContainsGenericParameters || pt != null && (pt.IsByRef || pt.IsPointer || (arg != null && !pt.IsInstanceOfType(arg))))
            {
                GameEngine.Current.Log.Error($"message \"{method}\" to '{obj.Name}': {c.GetType().Name}.{method} takes {(mi.ContainsGenericParameters ? "a type parameter" : pt!.Name)}, not {arg?.GetType().Name ?? "null"}");
                refused = true;
                continue;
            }
            received = true;
            try
            {
                MethodLookup.InvokerOf(mi)(c, arg);
            }
            catch (HookException) { throw; }
            catch (Exception e)
            {
                GameEngine.Current.ReportHookError(c, "message " + method, e);
            }
            if (i >= comps.Count) break;
        }
        return received;
    }
}
