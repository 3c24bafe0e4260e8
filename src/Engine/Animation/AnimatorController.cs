/*
 * Collects parameters, layers, states and transitions by name, then turns the names into indices
 * in one validating pass. While the controller is editable, the Add methods append to lists, and a
 * transition may name a state that is added later. Build checks each layer, stores the resolved
 * indices on the states and transitions, gathers the animated part names and maps each pose onto
 * them. Setting IsBuilt then makes CheckEditable throw, which protects the indices from later
 * additions.
 */
namespace Deadwave.Engine;

/// <summary>A controller definition is wrong: names the controller, the state and the parameter at fault.</summary>
public sealed class AnimatorDefinitionException(string message) : Exception(message);

/// <summary>
/// An animator state machine, built in code and shared by every animator that uses it: parameters with
/// defaults, layers of states, and transitions with conditions. <see cref="Build"/> checks the whole definition
/// (an animator builds its controller when given one) and freezes it.
/// </summary>
/// <example>
/// var c = new AnimatorController("Zombie").AddInt("AnimState").AddTrigger("Attack");
/// c.Base.AddState("Idle", clips["Idle"]);
/// c.Base.AddState("Walk", clips["Walk"]);
/// c.Base.AddTransition("Idle", "Walk", 0.2f, null, AnimatorCondition.IntEquals("AnimState", 1));
/// </example>
public sealed class AnimatorController
{
    /// <summary>
    /// A parameter's position here is the index that compiled conditions store, so entries must not
    /// be reordered or removed.
    /// </summary>
    readonly List<AnimatorParameter> _parameters = new();
    readonly List<AnimatorLayer> _layers = new();
    /// <summary>
    /// Maps a name to its position in _parameters. The ordinal comparer makes "Attack" and "attack"
    /// two different parameters.
    /// </summary>
    readonly Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        // Creating the base layer here means Base can index position 0 without a check. It also
        // means Build fails if that layer is left without states.
        _layers.Add(new AnimatorLayer(this, "Base", 1f));
    }

    public string Name { get; }
    public bool IsBuilt { get; private set; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Layer 0.</summary>
    public AnimatorLayer Base => _layers[0];

    /// <summary>Every part name any state's pose animates; what an animator drives.</summary>
    internal string[] Parts { get; private set; } = [];

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    /// <summary>
    /// Values share one float field, so true is stored as 1 and false as 0.
    /// </summary>
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        CheckEditable();
        if (string.IsNullOrEmpty(name)) throw new AnimatorDefinitionException($"animator controller \"{Name}\": a parameter needs a name");
        if (_paramIndex.ContainsKey(name)) throw new AnimatorDefinitionException($"animator controller \"{Name}\": parameter \"{name}\" is defined twice");
        // Count is read before the add, so it equals the position the new parameter is about to
        // take: 0 for the first, 1 for the second.
        _paramIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        CheckEditable();
        // A weight outside 0 to 1 is pulled to the nearer end, so 1.5 becomes 1. The new layer is
        // returned rather than the controller, so that states can be added to it.
        var l = new AnimatorLayer(this, name, Math.Clamp(weight, 0f, 1f));
        _layers.Add(l);
        return l;
    }

    // Shortcuts for the base layer.
    public AnimatorState AddState(string name, float length, bool loop = true, Pose? pose = null, float speed = 1f) => Base.AddState(name, length, loop, pose, speed);
    public AnimatorState AddState(string name, Pose pose, bool loop = true, float speed = 1f) => Base.AddState(name, pose, loop, speed);
    public AnimatorTransition AddTransition(string from, string to, float blend = 0.15f, float? exitTime = null, params AnimatorCondition[] conditions) => Base.AddTransition(from, to, blend, exitTime, conditions);
    public AnimatorTransition AddAnyStateTransition(string to, float blend = 0.15f, params AnimatorCondition[] conditions) => Base.AddAnyStateTransition(to, blend, conditions);

    /// <summary>
    /// Returns -1 for an unknown name; Build turns that into an error naming the transition.
    /// </summary>
    internal int ParameterIndex(string name) => _paramIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>
    /// Also called by the layers before they add a state or transition, so one flag guards the
    /// whole definition.
    /// </summary>
    internal void CheckEditable()
    {
        if (IsBuilt) throw new InvalidOperationException($"animator controller \"{Name}\" is built and in use; it can no longer change");
    }

    /// <summary>Checks the definition and freezes it; a second call does nothing.</summary>
    public AnimatorController Build()
    {
        if (IsBuilt) return this;
        // Keeps part names in order of first appearance across all layers. That order becomes
        // Parts, which the poses are mapped to.
        var parts = new List<string>();
        for (int li = 0; li < _layers.Count; li++)
        {
            var layer = _layers[li];
            // The layer is named in errors when there are several; with the base layer alone the
            // text stays empty.
            string where = _layers.Count > 1 ? $" layer \"{layer.Name}\"" : "";
            if (layer.States.Count == 0) throw Fail($"{where} has no states");
            for (int si = 0; si < layer.States.Count; si++)
            {
                var s = layer.States[si];
                if (string.IsNullOrEmpty(s.Name)) throw Fail($"{where}: a state needs a name");
                // StateIndex returns the first match, so a repeated name gives an earlier index.
                // With "Idle" at 0 and again at 2, the lookup at 2 yields 0 and the check fails.
                if (layer.StateIndex(s.Name) != si) throw Fail($"{where}: state \"{s.Name}\" is defined twice");
                // The negated comparison also rejects NaN, for which every ordering test is false.
                if (!(s.Length > 0f) || !float.IsFinite(s.Length)) throw Fail($"{where}: state \"{s.Name}\" has length {s.Length}; it must be above 0");
                if (!float.IsFinite(s.Speed) || s.Speed < 0f) throw Fail($"{where}: state \"{s.Name}\" has speed {s.Speed}; it must be 0 or more");
                s.Index = si;
                if (s.Pose != null)
                    foreach (var p in s.Pose.Parts) if (!parts.Contains(p)) parts.Add(p);
            }
            // DefaultState can be set to any string, so it is resolved only now, once the layer's
            // state names are known to be unique.
            layer.DefaultIndex = layer.StateIndex(layer.DefaultState!);
            if (layer.DefaultIndex < 0) throw Fail($"{where}: default state \"{layer.DefaultState}\" does not exist");

            // One bucket per state, at the state's own index. Transitions keep the order in which
            // they were added within a bucket.
            var outgoing = new List<AnimatorTransition>[layer.States.Count];
            for (int i = 0; i < outgoing.Length; i++) outgoing[i] = new List<AnimatorTransition>();
            var any = new List<AnimatorTransition>();
            foreach (var t in layer.Transitions)
            {
                string tn = $"{where}: transition {t}";
                // Stays -1 for an any-state transition, whose From is null, and later sends it to
                // the any list.
                int from = -1;
                if (t.From != null)
                {
                    from = layer.StateIndex(t.From);
                    if (from < 0) throw Fail($"{tn}: no state \"{t.From}\"");
                }
                t.Target = layer.StateIndex(t.To);
                if (t.Target < 0) throw Fail($"{tn}: no state \"{t.To}\"");
                if (!float.IsFinite(t.Blend) || t.Blend < 0f) throw Fail($"{tn}: blend {t.Blend} must be 0 or more seconds");
                // The pattern matches only when an exit time is set, so null passes. Values above
                // 1 are accepted, since normalised time keeps counting across loops.
                if (t.ExitTime is float et && (!float.IsFinite(et) || et < 0f)) throw Fail($"{tn}: exit time {et} must be 0 or more");
                if (t.Conditions.Count == 0 && t.ExitTime == null) throw Fail($"{tn}: has neither conditions nor an exit time, so it would fire every frame");
                var compiled = new (int, AnimatorConditionMode, float)[t.Conditions.Count];
                for (int ci = 0; ci < t.Conditions.Count; ci++)
                {
                    var c = t.Conditions[ci];
                    // A null name, as in a default condition, becomes an empty string.
                    // AddParameter refuses empty names, so the lookup gives -1 and the error
                    // below.
                    int pi = ParameterIndex(c.Parameter ?? "");
                    if (pi < 0) throw Fail($"{tn}: condition on unknown parameter \"{c.Parameter}\"");
                    var type = _parameters[pi].Type;
                    // Int modes need an Int parameter, but FloatGreater and FloatLess accept Int
                    // as well as Float, because both are held as floats. The fallback covers
                    // TriggerSet.
                    bool fits = c.Mode switch
                    {
                        AnimatorConditionMode.IntEquals or AnimatorConditionMode.IntNotEquals or AnimatorConditionMode.IntGreater or AnimatorConditionMode.IntLess => type == AnimatorParameterType.Int,
                        AnimatorConditionMode.FloatGreater or AnimatorConditionMode.FloatLess => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                        AnimatorConditionMode.IsTrue or AnimatorConditionMode.IsFalse => type == AnimatorParameterType.Bool,
                        _ => type == AnimatorParameterType.Trigger,
                    };
                    if (!fits) throw Fail($"{tn}: condition \"{c}\" does not suit parameter \"{c.Parameter}\" of type {type}");
                    // Replaces the name with its index, so evaluating the condition needs no
                    // dictionary lookup.
                    compiled[ci] = (pi, c.Mode, c.Threshold);
                }
                t.Compiled = compiled;
                if (from < 0) any.Add(t); else outgoing[from].Add(t);
            }
            for (int i = 0; i < outgoing.Length; i++) layer.States[i].Outgoing = outgoing[i].ToArray();
            layer.AnyState = any.ToArray();
        }
        // Must follow the loop over all layers: a later layer can add parts, and a map made
        // earlier would be built against an incomplete list.
        Parts = parts.ToArray();
        foreach (var layer in _layers)
            foreach (var s in layer.States)
                if (s.Pose != null)
                {
                    // Marks the pose as locked before its map is taken, as the map depends on the
                    // pose's parts.
                    s.Pose.Locked = true;
                    s.PartMap = s.Pose.MapTo(Parts);
                }
        // Set last, so a definition that fails a check stays editable and Build can be run again.
        IsBuilt = true;
        return this;
    }

    /// <summary>
    /// Returns the exception for the caller to throw. The text is joined directly to the
    /// controller's name, so callers supply the leading space or colon.
    /// </summary>
    AnimatorDefinitionException Fail(string what) => new($"animator controller \"{Name}\"{what}");

    public override string ToString() => $"AnimatorController \"{Name}\"";
}
