using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Deadwave.Engine;

/// <summary>
/// Copies a live object hierarchy. Component fields that point into the copied hierarchy are pointed at the
/// copies; everything else (shared assets, outside objects) is shared as it stands.
/// </summary>
internal static class ObjectCopier
{
    static readonly Dictionary<Type, FieldInfo[]> s_refFields = new();

    public static SceneObject Copy(SceneObject source, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CloneTree(source, map);
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, map);
        foreach (var pair in map)
            if (pair.Value is Component c) c.OnCopied();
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

    static SceneObject CloneTree(SceneObject src, Dictionary<object, object> map)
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
            dst.AddComponent(copy);
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CloneTree(child.SceneObject, map);
            cc.Transform.LocalPosition = child.LocalPosition;
            cc.Transform.LocalRotation = child.LocalRotation;
            cc.Transform.LocalScale = child.LocalScale;
            cc.Transform.SetParent(dst.Transform, keepWorld: false);
        }
        return dst;
    }

    static bool IsRefType(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    static FieldInfo[] RefFields(Type t)
    {
        lock (s_refFields)
        {
            if (s_refFields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
                foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = fi.FieldType;
                    if (IsRefType(ft)) list.Add(fi);
                    else if (ft.IsArray && IsRefType(ft.GetElementType()!)) list.Add(fi);
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && IsRefType(ft.GetGenericArguments()[0])) list.Add(fi);
                }
            f = list.ToArray();
            s_refFields[t] = f;
            return f;
        }
    }

    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var fi in RefFields(c.GetType()))
        {
            var value = fi.GetValue(c);
            if (value == null) continue;
            if (value is Array arr)
            {
                bool any = false;
                foreach (var e in arr) if (e != null && map.ContainsKey(e)) { any = true; break; }
                if (!any) continue;
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                }
                fi.SetValue(c, copy);
            }
            else if (value is IList list && value.GetType().IsGenericType)
            {
                bool any = false;
                foreach (var e in list) if (e != null && map.ContainsKey(e)) { any = true; break; }
                if (!any) continue;
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                fi.SetValue(c, copy);
            }
            else if (map.TryGetValue(value, out var mapped)) fi.SetValue(c, mapped);
        }
    }
}
