namespace Deadwave.Engine;

/// <summary>
/// Merges the static geometry under a root into a few meshes, one per material and layer: each draw costs a
/// call of its own, and a level is hundreds of tiles and walls. The merged objects replace the originals'
/// renderers (which are disabled); the originals stay for their colliders and names.
/// </summary>
public static class StaticBatch
{
    /// <summary>Merges every enabled renderer under <paramref name="root"/>; returns the objects made.</summary>
    public static List<SceneObject> Combine(SceneObject root, string name = "Static Batch")
    {
        var scene = root.Scene ?? throw new InvalidOperationException($"'{root.Name}' must be in a scene before its geometry is merged");
        var renderers = new List<MeshRenderer>();
        root.CollectInChildren(renderers, includeInactive: false);
        var groups = new Dictionary<(Material, int), List<MeshRenderer>>();
        var order = new List<(Material, int)>();
        foreach (var r in renderers)
        {
            if (!r.Enabled || !r.Visible || r.Mesh == null) continue;
            if (r.Material == null)
                throw new InvalidOperationException($"renderer on '{r.SceneObject.Transform.Path}' has a mesh but no material");
            var key = (r.Material, r.SceneObject.Layer);
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new(); order.Add(key); }
            list.Add(r);
        }
        var made = new List<SceneObject>();
        var parts = new List<Mesh.Part>();
        foreach (var key in order)
        {
            var list = groups[key];
            int vertices = 0;
            parts.Clear();
            void Flush()
            {
                if (parts.Count == 0) return;
                var mesh = Mesh.Combine(parts.ToArray().AsSpan(), $"{name} {key.Item1.Name} {made.Count}");
                var obj = new SceneObject($"{name} {made.Count}") { Layer = key.Item2 };
                obj.Add<MeshRenderer>(m => { m.Mesh = mesh; m.Material = key.Item1; });
                made.Add(obj);
                parts.Clear();
                vertices = 0;
            }
            foreach (var r in list)
            {
                if (vertices + r.Mesh!.VertexCount > Mesh.MaxVertices) Flush();
                parts.Add(new Mesh.Part(r.Mesh, r.Transform.LocalToWorld));
                vertices += r.Mesh.VertexCount;
                r.Enabled = false;
            }
            Flush();
        }
        // The merged meshes are in world space, so they are roots of the scene at the origin.
        foreach (var o in made) scene.Add(o);
        return made;
    }
}
