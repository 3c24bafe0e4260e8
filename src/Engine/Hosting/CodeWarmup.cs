using System.Reflection;
using System.Runtime.CompilerServices;

namespace Deadwave.Engine;

/// <summary>
/// Compiles the game's code on a background thread while the menu is up, so the first frames of play do not
/// stop to compile what they meet for the first time (the physics step, paths, hit effects). It only asks the
/// runtime to prepare methods; it runs none of them.
/// </summary>
public static class CodeWarmup
{
    /// <summary>
    /// Starts compiling every plain method of these assemblies once <paramref name="ready"/> answers true (polled,
    /// so the launch and the first frame are not slowed down) or <see cref="Finish"/> is called.
    /// </summary>
    public static CodeWarmup.Run Start(Func<bool> ready, params Assembly[] assemblies) => new(ready, assemblies);

    /// <summary>A warm-up under way on its own thread.</summary>
    public sealed class Run
    {
        readonly Thread _thread;
        volatile bool _now;

        internal Run(Func<bool> ready, Assembly[] assemblies)
        {
            _thread = new Thread(() =>
            {
                while (!_now && !ready()) Thread.Sleep(5);
                var sw = System.Diagnostics.Stopwatch.StartNew();
                Methods = Prepare(assemblies);
                Milliseconds = sw.Elapsed.TotalMilliseconds;
            }) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
            _thread.Start();
        }

        /// <summary>Methods compiled, and how long it took (valid once finished).</summary>
        public int Methods { get; private set; }
        public double Milliseconds { get; private set; }

        /// <summary>Starts now if it has not yet, and waits for the end.</summary>
        public void Finish()
        {
            _now = true;
            _thread.Join();
        }
    }

    /// <summary>
    /// The assembly <paramref name="root"/> and every assembly it reaches whose name starts with one of
    /// <paramref name="prefixes"/> (the game's own and the physics library; the framework warms itself).
    /// </summary>
    public static List<Assembly> Reachable(Assembly root, params string[] prefixes)
    {
        var found = new List<Assembly> { root };
        var seen = new HashSet<string>(StringComparer.Ordinal) { root.GetName().Name ?? "" };
        for (int i = 0; i < found.Count; i++)
            foreach (var r in found[i].GetReferencedAssemblies())
            {
                if (r.Name == null || !prefixes.Any(p => r.Name.StartsWith(p, StringComparison.Ordinal)) || !seen.Add(r.Name)) continue;
                try { found.Add(Assembly.Load(r)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        return found;
    }

    /// <summary>Prepares the methods on the calling thread; returns how many were compiled.</summary>
    public static int Prepare(IEnumerable<Assembly> assemblies)
    {
        int n = 0;
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var a in assemblies.Distinct())
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.ContainsGenericParameters) continue;
                foreach (var m in t.GetMethods(all))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                    if (TryPrepare(m.MethodHandle)) n++;
                }
                foreach (var c in t.GetConstructors(all))
                    if (!c.IsStatic && TryPrepare(c.MethodHandle)) n++;
            }
        }
        return n;
    }

    static bool TryPrepare(RuntimeMethodHandle h)
    {
        // Some methods cannot be prepared ahead (native stubs, odd signatures); they compile when first called.
        try { RuntimeHelpers.PrepareMethod(h); return true; }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or NotSupportedException or InvalidProgramException) { return false; }
    }
}
