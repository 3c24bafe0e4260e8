using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Deadwave.Engine;

/// <summary>
/// Compiles the game's code on a background thread while the menu is up, so the first frames of play do not
/// stop to compile what they meet for the first time (the physics step, paths, hit effects). Preparing methods
/// gives them their first code only; a rehearsal (a short stretch of play on an engine of its own) then calls the
/// hot ones often enough that the runtime compiles them again in their final, faster form before play begins.
/// </summary>
public static class CodeWarmup
{
    /// <summary>
    /// Starts compiling every plain method of these assemblies once <paramref name="ready"/> answers true (polled,
    /// so the launch and the first frame are not slowed down) or <see cref="Finish"/> is called.
    /// </summary>
    public static CodeWarmup.Run Start(Func<bool> ready, params Assembly[] assemblies) => new(ready, null, () => assemblies);

    /// <summary>
    /// As <see cref="Start(Func{bool}, Assembly[])"/>, then runs <paramref name="rehearsal"/> on the same thread and
    /// waits until the runtime's compiling that it set off has settled. The rehearsal must keep to its own engine:
    /// it runs beside the game's frames.
    /// </summary>
    public static CodeWarmup.Run Start(Func<bool> ready, Action? rehearsal, params Assembly[] assemblies) => new(ready, rehearsal, () => assemblies);

    /// <summary>
    /// As above, with the assemblies found on the warm-up's own thread: walking the references takes the launch
    /// tens of milliseconds.
    /// </summary>
    public static CodeWarmup.Run Start(Func<bool> ready, Action? rehearsal, Func<IEnumerable<Assembly>> assemblies) => new(ready, rehearsal, assemblies);

    /// <summary>A warm-up under way on its own thread.</summary>
    public sealed class Run
    {
        readonly Thread _thread;
        volatile bool _now;

        internal Run(Func<bool> ready, Action? rehearsal, Func<IEnumerable<Assembly>> find)
        {
            _thread = new Thread(() =>
            {
                var assemblies = find();
                while (!_now && !ready()) Thread.Sleep(5);
                var sw = System.Diagnostics.Stopwatch.StartNew();
                Methods = Prepare(assemblies);
                Milliseconds = sw.Elapsed.TotalMilliseconds;
                if (rehearsal == null) return;
                sw.Restart();
                try { rehearsal(); }
                catch (Exception e) { RehearsalError = e.GetType().Name + ": " + e.Message; }
                RehearsalMilliseconds = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                Recompiled = Settle();
                SettleMilliseconds = sw.Elapsed.TotalMilliseconds;
            })
            { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
            _thread.Start();
        }

        /// <summary>Methods compiled, and how long it took (valid once finished).</summary>
        public int Methods { get; private set; }
        public double Milliseconds { get; private set; }

        /// <summary>The rehearsal's length, and what failed in it (null when it ran through or there was none).</summary>
        public double RehearsalMilliseconds { get; private set; }
        public string? RehearsalError { get; private set; }

        /// <summary>Methods the runtime compiled after the rehearsal, until it went quiet, and how long that took.</summary>
        public long Recompiled { get; private set; }
        public double SettleMilliseconds { get; private set; }

        /// <summary>Starts now if it has not yet, and waits for the end.</summary>
        public void Finish()
        {
            _now = true;
            _thread.Join();
        }
    }

    // The methods a rehearsal made hot are compiled again by the runtime's background compiler, a few hundred of
    // them one after another; play that began before it finished would run their first code.
    const int SettlePollMs = 20, SettleQuietPolls = 4, SettleMaxMs = 4000;

    static long Settle()
    {
        long start = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false), last = start;
        int quiet = 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (quiet < SettleQuietPolls && sw.ElapsedMilliseconds < SettleMaxMs)
        {
            Thread.Sleep(SettlePollMs);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
            quiet = now == last ? quiet + 1 : 0;
            last = now;
        }
        return last - start;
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

    /// <summary>
    /// Prepares the methods on the calling thread; returns how many were compiled. Besides the assemblies' own
    /// methods, it prepares the generic code over value types that they call (a list of vectors, a dictionary
    /// keyed by ids, and what that code calls in turn): such code cannot be compiled ahead of time into the
    /// game's assemblies, and would otherwise compile on the frame that first meets it.
    /// </summary>
    public static int Prepare(IEnumerable<Assembly> assemblies) => Prepare(assemblies.Distinct().SelectMany<Assembly, Type>(a =>
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>().ToArray(); }
    }));

    /// <summary>Prepares the methods of these types and the generic code they call.</summary>
    internal static int Prepare(IEnumerable<Type> types)
    {
        int n = 0;
        var called = new HashSet<MethodBase>();
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var m in t.GetMethods(All))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                if (TryPrepare(m)) n++;
                CalledGenerics(m, called);
            }
            foreach (var c in t.GetConstructors(All))
            {
                if (c.IsStatic) continue;
                if (TryPrepare(c)) n++;
                CalledGenerics(c, called);
            }
        }
        // What that generic code calls in turn (a dictionary's insert calls its resize and its comparer): a few
        // levels, far enough for what a frame meets, not into the whole framework.
        var done = new HashSet<MethodBase>();
        for (int depth = 0; depth < GenericDepth && called.Count > 0; depth++)
        {
            var next = new HashSet<MethodBase>();
            foreach (var m in called)
            {
                if (!done.Add(m)) continue;
                if (TryPrepare(m)) n++;
                CalledGenerics(m, next);
            }
            called = next;
        }
        return n;
    }

    const int GenericDepth = 6;

    const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Adds to <paramref name="called"/> the methods of closed generic types, and the closed generic methods,
    /// that <paramref name="method"/> calls with a value-type argument, read from its IL. Shared code for
    /// reference-type arguments is compiled once for all of them; each value-type instantiation compiles on
    /// its own, which is what a first frame would pay for.
    /// </summary>
    internal static void CalledGenerics(MethodBase method, HashSet<MethodBase> called)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException or NotSupportedException) { return; }
        if (il == null) return;
        var module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method is MethodInfo { IsGenericMethod: true } g ? g.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            OpCode op;
            if (il[i] == 0xFE && i + 1 < il.Length) { op = s_twoByte[il[i + 1]]; i += 2; }
            else { op = s_oneByte[il[i]]; i += 1; }
            int size = OperandSize(op.OperandType, il, i);
            if (size < 0 || i + size > il.Length) return; // not IL we understand: stop rather than misread
            if (op.OperandType == OperandType.InlineMethod)
            {
                int token = BitConverter.ToInt32(il, i);
                MethodBase? callee = null;
                try { callee = module.ResolveMethod(token, typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException or FileLoadException) { }
                if (callee != null && !callee.IsAbstract && !callee.ContainsGenericParameters
                    && ((callee.DeclaringType is { IsGenericType: true } owner && HasValueTypeArgument(owner))
                        || (callee is MethodInfo { IsGenericMethod: true } gm && gm.GetGenericArguments().Any(a => a.IsValueType || (a.IsGenericType && HasValueTypeArgument(a))))))
                    called.Add(callee);
            }
            i += size;
        }
    }

    static bool HasValueTypeArgument(Type t)
    {
        foreach (var a in t.GetGenericArguments())
            if (a.IsValueType || (a.IsGenericType && HasValueTypeArgument(a))) return true;
        return false;
    }

    static readonly OpCode[] s_oneByte = new OpCode[256], s_twoByte = new OpCode[256];

    static CodeWarmup()
    {
        // Unknown bytes read as an opcode with an impossible operand size, which stops the scan of that body.
        Array.Fill(s_oneByte, OpCodes.Prefix7);
        Array.Fill(s_twoByte, OpCodes.Prefix7);
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op || op == OpCodes.Prefix7) continue;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) s_oneByte[v] = op;
            else if ((v >> 8) == 0xFE) s_twoByte[v & 0xFF] = op;
        }
    }

    static int OperandSize(OperandType t, byte[] il, int at) => t switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : -1,
        OperandType.InlineBrTarget or OperandType.InlineField or OperandType.InlineI or OperandType.InlineMethod
            or OperandType.InlineSig or OperandType.InlineString or OperandType.InlineTok or OperandType.InlineType
            or OperandType.ShortInlineR => 4,
        _ => -1,
    };

    static bool TryPrepare(MethodBase m)
    {
        // Some methods cannot be prepared ahead (native stubs, odd signatures); they compile when first called.
        try
        {
            var owner = m.DeclaringType;
            bool generic = owner is { IsGenericType: true } || m is MethodInfo { IsGenericMethod: true };
            if (!generic) RuntimeHelpers.PrepareMethod(m.MethodHandle);
            else
            {
                // Code of a closed generic type or method is compiled for its arguments: the type's, then its own.
                var inst = (owner is { IsGenericType: true } ? owner.GetGenericArguments() : Type.EmptyTypes)
                    .Concat(m is MethodInfo { IsGenericMethod: true } gm ? gm.GetGenericArguments() : Type.EmptyTypes)
                    .Select(a => a.TypeHandle).ToArray();
                RuntimeHelpers.PrepareMethod(m.MethodHandle, inst);
            }
            return true;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or NotSupportedException or InvalidProgramException) { return false; }
    }
}
