namespace Deadwave.Engine;

/// <summary>
/// Layer-mask helpers. An object's <see cref="SceneObject.Layer"/> is a number 0–31; a mask has one bit per layer:
/// bit n set means layer n takes part.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;

    /// <summary>Every layer.</summary>
    public const int All = ~0;

    /// <summary>The mask of the given layers.</summary>
    public static int Mask(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        int m = 0;
        foreach (var l in layers)
        {
            Check(l, nameof(layers));
            m |= 1 << l;
        }
        return m;
    }

    public static bool Contains(int mask, int layer) => layer >= 0 && layer < Count && (mask & (1 << layer)) != 0;

    internal static void Check(int layer, string paramName)
    {
        if (layer < 0 || layer >= Count) throw new ArgumentOutOfRangeException(paramName, $"layer {layer} is outside 0–31");
    }
}
