using System.Diagnostics.CodeAnalysis;

namespace Deadwave.Engine;

/// <summary>The table of named controls. Names are matched ignoring case.</summary>
public sealed class InputBindings
{
    readonly List<InputControl> _controls = new();
    readonly Dictionary<string, int> _byName = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyList<InputControl> Controls => _controls;
    internal List<InputControl> ControlList => _controls;

    /// <summary>Changes whenever a control is added, so that an input using this table can catch up.</summary>
    internal int Version { get; private set; }

    public InputBindings Add(InputControl control)
    {
        ArgumentNullException.ThrowIfNull(control);
        if (_byName.ContainsKey(control.Name))
            throw new ArgumentException($"an input control named \"{control.Name}\" already exists", nameof(control));
        _byName[control.Name] = _controls.Count;
        _controls.Add(control);
        Version++;
        return this;
    }

    public InputBindings Add(string name, params InputSource[] sources) => Add(new InputControl(name, sources));

    public bool TryGet(string name, [NotNullWhen(true)] out InputControl? control)
    {
        control = IndexOf(name) is int i and >= 0 ? _controls[i] : null;
        return control != null;
    }

    public bool Contains(string name) => IndexOf(name) >= 0;

    /// <summary>
    /// Puts <paramref name="source"/> in place of the control's source at <paramref name="index"/>, or adds it when
    /// the index is one past the last; the control keeps its other sources and settings. Rebinding goes through here.
    /// </summary>
    public void SetSource(string name, int index, InputSource source)
    {
        int at = IndexOf(name);
        if (at < 0) throw new ArgumentException($"no input control is named \"{name}\"", nameof(name));
        var sources = _controls[at].Sources.ToList();
        if (index < 0 || index > sources.Count) throw new ArgumentOutOfRangeException(nameof(index), $"\"{name}\" has {sources.Count} sources, not a place {index}");
        if (index == sources.Count) sources.Add(source); else sources[index] = source;
        _controls[at] = _controls[at].WithSources(sources.ToArray());
        Version++;
    }

    internal int IndexOf(string name) => _byName.TryGetValue(name, out int i) ? i : -1;
}
