using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Deadwave.Engine;

/// <summary>
/// Marks a class whose instances a copied object keeps sharing with its original (tables, services, assets),
/// where the copier would otherwise give the copy its own instance.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SharedWhenCopiedAttribute : Attribute;

/// <summary>
/// Copies a live object hierarchy so that the copy owns its data. Fields that point into the copied hierarchy
/// (scene objects, transforms, components) are pointed at the copies, also inside collections and data objects;
/// lists, arrays, dictionaries, sets, queues, stacks and the game's own plain data classes are copied;
/// the engine's own classes (assets, services), delegates and anything marked <see cref="SharedWhenCopiedAttribute"/>
/// are shared as they stand. What to do with each type is worked out once and cached.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject source, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<Component>();
        var root = CloneTree(source, map, components);
        foreach (var c in components) CopyFields(c, PlanFor(c.GetType()), map);
        foreach (var c in components) c.OnCopied();
        root.Transform.LocalScale = source.Transform.LocalScale;
        if (parent != null)
        {
            // The pose is final before parenting: joining a live parent runs the copy's hooks at once.
            root.Transform.LocalPosition = position.HasValue ? parent.InverseTransformPoint(position.Value) : source.Transform.LocalPosition;
            root.Transform.LocalRotation = rotation.HasValue
                ? Quaternion.Concatenate(rotation.Value, Quaternion.Inverse(parent.Rotation))
                : source.Transform.LocalRotation;
            root.Transform.SetParent(parent, keepWorld: false);
        }
        else
        {
            root.Transform.Position = position ?? source.Transform.Position;
            root.Transform.Rotation = rotation ?? source.Transform.Rotation;
            GameEngine.Current.Scenes.Active.Add(root);
        }
        return root;
    }

    static SceneObject CloneTree(SceneObject src, Dictionary<object, object> map, List<Component> components)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = c.CloneShallow();
            map[c] = copy;
            components.Add(copy);
            dst.AddComponent(copy);
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CloneTree(child.SceneObject, map, components);
            cc.Transform.LocalPosition = child.LocalPosition;
            cc.Transform.LocalRotation = child.LocalRotation;
            cc.Transform.LocalScale = child.LocalScale;
            cc.Transform.SetParent(dst.Transform, keepWorld: false);
        }
        return dst;
    }

    // ---- what to do with a value of each type ----

    enum Kind
    {
        /// <summary>Copied by value already, or shared on purpose: nothing to do.</summary>
        Keep,
        /// <summary>A scene object, transform or component: the copy's counterpart if it has one.</summary>
        SceneRef,
        /// <summary>A field typed as object, an interface or an open base class: decided by the value's own type.</summary>
        ByValue,
        /// <summary>A struct with fields that need work.</summary>
        Struct,
        /// <summary>A collection or plain data object: the copy gets its own.</summary>
        Owned,
    }

    sealed class Plan
    {
        public Kind Kind;
        public bool Done;
        /// <summary>Fields that need work (structs, data objects, components); the rest came with the shallow copy.</summary>
        public FieldInfo[] Fields = [];
        public Plan[] FieldPlans = [];
        /// <summary>Owned values: makes the copy, registers it in the map and fills it.</summary>
        public Func<object, Dictionary<object, object>, object>? Clone;
    }

    static readonly ConcurrentDictionary<Type, Plan> s_plans = new();
    static readonly object s_buildLock = new();
    static readonly Assembly s_engineAssembly = typeof(ObjectCopier).Assembly;
    static readonly ConcurrentDictionary<Assembly, bool> s_gameAssemblies = new();
    static readonly Func<object, object> s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    static Plan PlanFor(Type t)
    {
        if (s_plans.TryGetValue(t, out var plan)) return plan;
        lock (s_buildLock)
        {
            if (s_plans.TryGetValue(t, out plan)) return plan;
            // Plans under construction are visible to the types they contain (a data class that refers to itself),
            // and published for other threads only once complete.
            var building = new Dictionary<Type, Plan>();
            plan = Build(t, building);
            foreach (var kv in building) s_plans[kv.Key] = kv.Value;
            return plan;
        }
    }

    static Plan Build(Type t, Dictionary<Type, Plan> building)
    {
        if (s_plans.TryGetValue(t, out var done)) return done;
        if (building.TryGetValue(t, out var pending)) return pending;
        // A nullable struct reads back boxed as its underlying type.
        if (Nullable.GetUnderlyingType(t) is { } under)
        {
            var inner = Build(under, building);
            building[t] = inner;
            return inner;
        }
        var plan = new Plan();
        building[t] = plan;
        BuildInto(plan, t, building);
        plan.Done = true;
        return plan;
    }

    static void BuildInto(Plan plan, Type t, Dictionary<Type, Plan> building)
    {

        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t.IsByRef || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t)
            || typeof(Type).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t))
            plan.Kind = Kind.Keep;
        else if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
        {
            plan.Kind = Kind.SceneRef;
            if (typeof(Component).IsAssignableFrom(t)) FillFields(plan, t, typeof(Component), building);
        }
        else if (t.IsValueType)
        {
            FillFields(plan, t, null, building);
            plan.Kind = plan.Fields.Length > 0 ? Kind.Struct : Kind.Keep;
        }
        else if (t.IsArray)
        {
            var element = Build(t.GetElementType()!, building);
            plan.Kind = Kind.Owned;
            plan.Clone = (src, map) => CloneArray((Array)src, element, map);
        }
        else if (t.IsInterface || t == typeof(object) || (t.IsAbstract && !t.IsSealed))
            plan.Kind = Kind.ByValue;
        else if (CollectionCloner(t, building) is { } clone)
        {
            plan.Kind = Kind.Owned;
            plan.Clone = clone;
        }
        else if (IsPlainData(t))
        {
            plan.Kind = Kind.Owned;
            FillFields(plan, t, null, building);
            var fields = plan;
            plan.Clone = (src, map) =>
            {
                var copy = s_memberwiseClone(src);
                map[src] = copy;
                CopyFields(copy, fields, map);
                return copy;
            };
        }
        else plan.Kind = Kind.Keep;
    }

    /// <summary>The game's own classes are data unless marked shared; the engine's and the libraries' are not.</summary>
    static bool IsPlainData(Type t)
    {
        if (t.IsDefined(typeof(SharedWhenCopiedAttribute), inherit: true)) return false;
        return s_gameAssemblies.GetOrAdd(t.Assembly, static a =>
            a != s_engineAssembly && a.GetReferencedAssemblies().Any(n => n.Name == s_engineAssembly.GetName().Name));
    }

    static void FillFields(Plan plan, Type t, Type? stopAt, Dictionary<Type, Plan> building)
    {
        var fields = new List<FieldInfo>();
        var plans = new List<Plan>();
        for (var type = t; type != null && type != stopAt && type != typeof(object); type = type.BaseType)
            foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var p = Build(fi.FieldType, building);
                // A struct still being planned may turn out to need work: keep it rather than guess.
                if (p.Kind == Kind.Keep && p.Done) continue;
                fields.Add(fi);
                plans.Add(p);
            }
        plan.Fields = fields.ToArray();
        plan.FieldPlans = plans.ToArray();
    }

    static Func<object, Dictionary<object, object>, object>? CollectionCloner(Type t, Dictionary<Type, Plan> building)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        string? method =
            def == typeof(List<>) ? nameof(CloneList) :
            def == typeof(Dictionary<,>) ? nameof(CloneDictionary) :
            def == typeof(HashSet<>) ? nameof(CloneSet) :
            def == typeof(Queue<>) ? nameof(CloneQueue) :
            def == typeof(Stack<>) ? nameof(CloneStack) : null;
        if (method == null) return null;
        var args = t.GetGenericArguments();
        var elementPlans = args.Select(a => Build(a, building)).ToArray();
        var mi = typeof(ObjectCopier).GetMethod(method, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(args);
        return (Func<object, Dictionary<object, object>, object>)mi.Invoke(null, [elementPlans])!;
    }

    // ---- doing it ----

    static object? Process(object? value, Plan plan, Dictionary<object, object> map)
    {
        if (value == null) return null;
        switch (plan.Kind)
        {
            case Kind.Keep:
                return value;
            case Kind.SceneRef:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Kind.ByValue:
                var own = PlanFor(value.GetType());
                return own.Kind == Kind.ByValue ? value : Process(value, own, map);
            case Kind.Struct:
                // Boxed copy: fill its fields, hand the box back to be stored.
                var box = s_memberwiseClone(value);
                CopyFields(box, plan, map);
                return box;
            default:
                return map.TryGetValue(value, out var copied) ? copied : plan.Clone!(value, map);
        }
    }

    static void CopyFields(object target, Plan plan, Dictionary<object, object> map)
    {
        var fields = plan.Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            var value = fields[i].GetValue(target);
            if (value == null) continue;
            var result = Process(value, plan.FieldPlans[i], map);
            if (!ReferenceEquals(result, value) || plan.FieldPlans[i].Kind == Kind.Struct) fields[i].SetValue(target, result);
        }
    }

    static Array CloneArray(Array src, Plan element, Dictionary<object, object> map)
    {
        var copy = (Array)src.Clone();
        map[src] = copy;
        if (element.Kind == Kind.Keep) return copy;
        if (copy is object?[] refs)
        {
            for (int i = 0; i < refs.Length; i++) refs[i] = Process(refs[i], element, map);
            return copy;
        }
        var index = new int[copy.Rank];
        int count = copy.Length;
        for (int n = 0; n < count; n++)
        {
            int rest = n;
            for (int d = copy.Rank - 1; d >= 0; d--)
            {
                int len = copy.GetLength(d);
                index[d] = rest % len + copy.GetLowerBound(d);
                rest /= len;
            }
            copy.SetValue(Process(copy.GetValue(index), element, map), index);
        }
        return copy;
    }

    static Func<object, Dictionary<object, object>, object> CloneList<T>(Plan[] p) => (src, map) =>
    {
        var s = (List<T>)src;
        var d = new List<T>(s.Capacity);
        map[src] = d;
        if (p[0].Kind == Kind.Keep) d.AddRange(s);
        else foreach (var e in s) d.Add((T)Process(e, p[0], map)!);
        return d;
    };

    static Func<object, Dictionary<object, object>, object> CloneDictionary<TKey, TValue>(Plan[] p) where TKey : notnull => (src, map) =>
    {
        var s = (Dictionary<TKey, TValue>)src;
        var d = new Dictionary<TKey, TValue>(s.Count, s.Comparer);
        map[src] = d;
        foreach (var (k, v) in s) d.Add((TKey)Process(k, p[0], map)!, (TValue)Process(v, p[1], map)!);
        return d;
    };

    static Func<object, Dictionary<object, object>, object> CloneSet<T>(Plan[] p) => (src, map) =>
    {
        var s = (HashSet<T>)src;
        var d = new HashSet<T>(s.Count, s.Comparer);
        map[src] = d;
        foreach (var e in s) d.Add((T)Process(e, p[0], map)!);
        return d;
    };

    static Func<object, Dictionary<object, object>, object> CloneQueue<T>(Plan[] p) => (src, map) =>
    {
        var s = (Queue<T>)src;
        var d = new Queue<T>(s.Count);
        map[src] = d;
        foreach (var e in s) d.Enqueue((T)Process(e, p[0], map)!);
        return d;
    };

    static Func<object, Dictionary<object, object>, object> CloneStack<T>(Plan[] p) => (src, map) =>
    {
        var s = (Stack<T>)src;
        var items = s.ToArray();
        var d = new Stack<T>(items.Length);
        map[src] = d;
        // ToArray lists the top first; push from the bottom so the order stays.
        for (int i = items.Length - 1; i >= 0; i--) d.Push((T)Process(items[i], p[0], map)!);
        return d;
    };
}
