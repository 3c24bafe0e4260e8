using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>The game's physics layers (an object's <see cref="SceneObject.Layer"/>) and mask shortcuts.</summary>
public static class Layers
{
    /// <summary>Props, crates and level pieces with no other role.</summary>
    public const int Default = 0;
    /// <summary>Things ray casts with the default mask pass through (helpers, decoration).</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>Level geometry that blocks sight and shots: walls, floors, cover.</summary>
    public const int World = 10;
    /// <summary>The player's capsule and lean collider.</summary>
    public const int Player = 11;
    /// <summary>Enemy and friendly characters' bodies.</summary>
    public const int Npc = 13;
    /// <summary>Body parts of characters (hit zones, ragdoll bones) that shots and sight rays meet.</summary>
    public const int Ragdoll = 20;

    /// <summary>Every layer.</summary>
    public const int All = PhysicsLayers.All;

    /// <summary>What a ray cast meets when its caller names no layers: every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycast = ~(1 << IgnoreRaycast);

    static readonly (int Layer, string Name, bool Characters)[] s_table =
    {
        (Default, "Default", false), (IgnoreRaycast, "IgnoreRaycast", false), (World, "World", false),
        (Player, "Player", true), (Npc, "NPC", true), (Ragdoll, "Ragdoll", true),
    };

    /// <summary>Names the game's layers in an engine's table; characters' layers are kept out of navigation.</summary>
    public static void Register(LayerTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (var (layer, name, characters) in s_table) table.Register(layer, name, characters);
    }

    /// <summary>The mask of the given layers.</summary>
    public static int Mask(params int[] layers) => PhysicsLayers.Mask(layers);

    public static bool Contains(int mask, int layer) => PhysicsLayers.Contains(mask, layer);

    /// <summary>The layer's name, or its number when it has none.</summary>
    public static string NameOf(int layer)
    {
        foreach (var (l, name, _) in s_table) if (l == layer) return name;
        return layer.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The layer of that name (case-insensitive), or -1.</summary>
    public static int ByName(string name)
    {
        foreach (var (l, n, _) in s_table) if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return l;
        return -1;
    }
}
