using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// One box mesh per size, shared by every piece of that size: arenas, soldier yards and crates are built of many
/// equal boxes, and sharing keeps the meshes built and uploaded to one per size.
/// </summary>
public static class BoxMeshes
{
    static readonly Dictionary<(float, float, float), Mesh> s_boxes = new();

    /// <summary>The box centred on its origin with the given size.</summary>
    public static Mesh Of(Vector3 size)
    {
        // Scenes may be built on more than one thread (the start-up thread, engines side by side in tests).
        lock (s_boxes)
        {
            var k = (size.X, size.Y, size.Z);
            if (!s_boxes.TryGetValue(k, out var m)) s_boxes[k] = m = Mesh.Box(size);
            return m;
        }
    }
}
