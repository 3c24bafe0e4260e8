using System.Globalization;

namespace Deadwave.Engine;

/// <summary>
/// The running game's layer names, registered by the game at start. The engine gives layers no meaning of its
/// own; the one thing it reads here is which layers hold characters, whose colliders are never level geometry.
/// </summary>
public sealed class LayerTable
{
    readonly string?[] _names = new string?[PhysicsLayers.Count];
    readonly Dictionary<string, int> _byName = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Layers whose colliders belong to characters: navigation baking and level queries leave them out.</summary>
    public int CharacterMask { get; private set; }

    /// <summary>
    /// Names <paramref name="layer"/>. Registering the same name for the same layer again is allowed; a second
    /// name for a layer, or one name for two layers, is refused.
    /// </summary>
    public LayerTable Register(int layer, string name, bool characters = false)
    {
        PhysicsLayers.Check(layer, nameof(layer));
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_byName.TryGetValue(name, out int other) && other != layer)
            throw new ArgumentException($"layer name \"{name}\" is already layer {other}; it cannot also name layer {layer}", nameof(name));
        if (_names[layer] is { } old && !string.Equals(old, name, StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"layer {layer} is already named \"{old}\"; it cannot also be \"{name}\"", nameof(name));
        _names[layer] = name;
        _byName[name] = layer;
        if (characters) CharacterMask |= 1 << layer;
        return this;
    }

    /// <summary>The layer's name, or its number when it has none.</summary>
    public string NameOf(int layer) =>
        layer >= 0 && layer < PhysicsLayers.Count && _names[layer] is { } n ? n : layer.ToString(CultureInfo.InvariantCulture);

    /// <summary>The layer of that name (case-insensitive), or -1.</summary>
    public int ByName(string name) => name != null && _byName.TryGetValue(name, out int l) ? l : -1;

    /// <summary>The mask of the named layers; an unknown name is an error naming it.</summary>
    public int MaskOf(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        int m = 0;
        foreach (var n in names)
        {
            int l = ByName(n);
            if (l < 0) throw new ArgumentException($"no layer is named \"{n}\"", nameof(names));
            m |= 1 << l;
        }
        return m;
    }
}
