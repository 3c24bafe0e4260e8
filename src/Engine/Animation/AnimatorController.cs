namespace Deadwave.Engine;

public enum AnimatorParameterType { Int, Float, Bool, Trigger }

public enum AnimatorConditionMode { IntEquals, IntNotEquals, IntGreater, IntLess, FloatGreater, FloatLess, IsTrue, IsFalse, TriggerSet }

/// <summary>One condition of a transition, on a named parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition IntEquals(string parameter, int value) => new(parameter, AnimatorConditionMode.IntEquals, value);
    public static AnimatorCondition IntNotEquals(string parameter, int value) => new(parameter, AnimatorConditionMode.IntNotEquals, value);
    public static AnimatorCondition IntGreater(string parameter, int value) => new(parameter, AnimatorConditionMode.IntGreater, value);
    public static AnimatorCondition IntLess(string parameter, int value) => new(parameter, AnimatorConditionMode.IntLess, value);
    public static AnimatorCondition FloatGreater(string parameter, float value) => new(parameter, AnimatorConditionMode.FloatGreater, value);
    public static AnimatorCondition FloatLess(string parameter, float value) => new(parameter, AnimatorConditionMode.FloatLess, value);
    public static AnimatorCondition IsTrue(string parameter) => new(parameter, AnimatorConditionMode.IsTrue);
    public static AnimatorCondition IsFalse(string parameter) => new(parameter, AnimatorConditionMode.IsFalse);
    public static AnimatorCondition Trigger(string parameter) => new(parameter, AnimatorConditionMode.TriggerSet);

    public override string ToString() => Mode switch
    {
        AnimatorConditionMode.IntEquals => $"{Parameter} == {Threshold}",
        AnimatorConditionMode.IntNotEquals => $"{Parameter} != {Threshold}",
        AnimatorConditionMode.IntGreater or AnimatorConditionMode.FloatGreater => $"{Parameter} > {Threshold}",
        AnimatorConditionMode.IntLess or AnimatorConditionMode.FloatLess => $"{Parameter} < {Threshold}",
        AnimatorConditionMode.IsTrue => Parameter,
        AnimatorConditionMode.IsFalse => "!" + Parameter,
        _ => Parameter + " (trigger)",
    };
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default);

/// <summary>A state of a layer: a name, a length in seconds, looping, a speed and an optional pose.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, float length, bool loop, float speed, Pose? pose)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Speed = speed;
        Pose = pose;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }
    public Pose? Pose { get; }

    internal int Index;
    internal int[]? PartMap;
    internal AnimatorTransition[] Outgoing = [];
}

/// <summary>
/// A transition to <see cref="To"/>, from <see cref="From"/> or from any state (From null). It fires when all
/// conditions hold and, with an exit time, once the state's normalised time has reached it. Triggers among its
/// conditions are consumed when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to, float blend, float? exitTime, AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Blend = blend;
        ExitTime = exitTime;
        Conditions = conditions;
    }

    public string? From { get; }
    public string To { get; }

    /// <summary>Seconds over which the previous pose blends into the new one.</summary>
    public float Blend { get; set; }

    /// <summary>
    /// Normalised time of the source state before which the transition cannot fire; null for none. Normalised time
    /// keeps counting across loops, so on a looping state it holds from the first time the state reaches it.
    /// </summary>
    public float? ExitTime { get; set; }

    /// <summary>Normalised time at which the target state starts.</summary>
    public float Offset { get; set; }

    /// <summary>Any-state transitions only: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    internal int Target;
    internal (int Param, AnimatorConditionMode Mode, float Threshold)[] Compiled = [];

    public override string ToString() => $"{From ?? "any state"} -> {To}";
}

/// <summary>A layer of states. Layer 0 is the base layer that state queries read by default.</summary>
public sealed class AnimatorLayer
{
    readonly AnimatorController _owner;
    internal readonly List<AnimatorState> States = new();
    internal readonly List<AnimatorTransition> Transitions = new();
    internal AnimatorTransition[] AnyState = [];

    internal AnimatorLayer(AnimatorController owner, string name, float weight)
    {
        _owner = owner;
        Name = name;
        Weight = weight;
    }

    public string Name { get; }

    /// <summary>How strongly this layer's poses override the layers below it (parts it animates only).</summary>
    public float Weight { get; }

    /// <summary>The state the layer starts in; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> AllStates => States;

    /// <summary>Adds a state; a pose is stretched to the state's length.</summary>
    public AnimatorState AddState(string name, float length, bool loop = true, Pose? pose = null, float speed = 1f)
    {
        _owner.CheckEditable();
        var s = new AnimatorState(name, length, loop, speed, pose);
        States.Add(s);
        DefaultState ??= name;
        return s;
    }

    /// <summary>Adds a state that plays <paramref name="pose"/> over its own length.</summary>
    public AnimatorState AddState(string name, Pose pose, bool loop = true, float speed = 1f) => AddState(name, pose.Length, loop, pose, speed);

    public AnimatorTransition AddTransition(string from, string to, float blend = 0.15f, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        _owner.CheckEditable();
        ArgumentNullException.ThrowIfNull(from);
        var t = new AnimatorTransition(from, to, blend, exitTime, conditions);
        Transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to, float blend = 0.15f, params AnimatorCondition[] conditions)
    {
        _owner.CheckEditable();
        var t = new AnimatorTransition(null, to, blend, null, conditions);
        Transitions.Add(t);
        return t;
    }

    internal int StateIndex(string name)
    {
        for (int i = 0; i < States.Count; i++) if (States[i].Name == name) return i;
        return -1;
    }

    internal int DefaultIndex;
}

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
    readonly List<AnimatorParameter> _parameters = new();
    readonly List<AnimatorLayer> _layers = new();
    readonly Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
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
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        CheckEditable();
        if (string.IsNullOrEmpty(name)) throw new AnimatorDefinitionException($"animator controller \"{Name}\": a parameter needs a name");
        if (_paramIndex.ContainsKey(name)) throw new AnimatorDefinitionException($"animator controller \"{Name}\": parameter \"{name}\" is defined twice");
        _paramIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        CheckEditable();
        var l = new AnimatorLayer(this, name, Math.Clamp(weight, 0f, 1f));
        _layers.Add(l);
        return l;
    }

    // Shortcuts for the base layer.
    public AnimatorState AddState(string name, float length, bool loop = true, Pose? pose = null, float speed = 1f) => Base.AddState(name, length, loop, pose, speed);
    public AnimatorState AddState(string name, Pose pose, bool loop = true, float speed = 1f) => Base.AddState(name, pose, loop, speed);
    public AnimatorTransition AddTransition(string from, string to, float blend = 0.15f, float? exitTime = null, params AnimatorCondition[] conditions) => Base.AddTransition(from, to, blend, exitTime, conditions);
    public AnimatorTransition AddAnyStateTransition(string to, float blend = 0.15f, params AnimatorCondition[] conditions) => Base.AddAnyStateTransition(to, blend, conditions);

    internal int ParameterIndex(string name) => _paramIndex.TryGetValue(name, out int i) ? i : -1;

    internal void CheckEditable()
    {
        if (IsBuilt) throw new InvalidOperationException($"animator controller \"{Name}\" is built and in use; it can no longer change");
    }

    /// <summary>Checks the definition and freezes it; a second call does nothing.</summary>
    public AnimatorController Build()
    {
        if (IsBuilt) return this;
        var parts = new List<string>();
        for (int li = 0; li < _layers.Count; li++)
        {
            var layer = _layers[li];
            string where = _layers.Count > 1 ? $" layer \"{layer.Name}\"" : "";
            if (layer.States.Count == 0) throw Fail($"{where} has no states");
            for (int si = 0; si < layer.States.Count; si++)
            {
                var s = layer.States[si];
                if (string.IsNullOrEmpty(s.Name)) throw Fail($"{where}: a state needs a name");
                if (layer.StateIndex(s.Name) != si) throw Fail($"{where}: state \"{s.Name}\" is defined twice");
                if (!(s.Length > 0f) || !float.IsFinite(s.Length)) throw Fail($"{where}: state \"{s.Name}\" has length {s.Length}; it must be above 0");
                if (!float.IsFinite(s.Speed) || s.Speed < 0f) throw Fail($"{where}: state \"{s.Name}\" has speed {s.Speed}; it must be 0 or more");
                s.Index = si;
                if (s.Pose != null)
                    foreach (var p in s.Pose.Parts) if (!parts.Contains(p)) parts.Add(p);
            }
            layer.DefaultIndex = layer.StateIndex(layer.DefaultState!);
            if (layer.DefaultIndex < 0) throw Fail($"{where}: default state \"{layer.DefaultState}\" does not exist");

            var outgoing = new List<AnimatorTransition>[layer.States.Count];
            for (int i = 0; i < outgoing.Length; i++) outgoing[i] = new List<AnimatorTransition>();
            var any = new List<AnimatorTransition>();
            foreach (var t in layer.Transitions)
            {
                string tn = $"{where}: transition {t}";
                int from = -1;
                if (t.From != null)
                {
                    from = layer.StateIndex(t.From);
                    if (from < 0) throw Fail($"{tn}: no state \"{t.From}\"");
                }
                t.Target = layer.StateIndex(t.To);
                if (t.Target < 0) throw Fail($"{tn}: no state \"{t.To}\"");
                if (!float.IsFinite(t.Blend) || t.Blend < 0f) throw Fail($"{tn}: blend {t.Blend} must be 0 or more seconds");
                if (t.ExitTime is float et && (!float.IsFinite(et) || et < 0f)) throw Fail($"{tn}: exit time {et} must be 0 or more");
                if (t.Conditions.Count == 0 && t.ExitTime == null) throw Fail($"{tn}: has neither conditions nor an exit time, so it would fire every frame");
                var compiled = new (int, AnimatorConditionMode, float)[t.Conditions.Count];
                for (int ci = 0; ci < t.Conditions.Count; ci++)
                {
                    var c = t.Conditions[ci];
                    int pi = ParameterIndex(c.Parameter ?? "");
                    if (pi < 0) throw Fail($"{tn}: condition on unknown parameter \"{c.Parameter}\"");
                    var type = _parameters[pi].Type;
                    bool fits = c.Mode switch
                    {
                        AnimatorConditionMode.IntEquals or AnimatorConditionMode.IntNotEquals or AnimatorConditionMode.IntGreater or AnimatorConditionMode.IntLess => type == AnimatorParameterType.Int,
                        AnimatorConditionMode.FloatGreater or AnimatorConditionMode.FloatLess => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                        AnimatorConditionMode.IsTrue or AnimatorConditionMode.IsFalse => type == AnimatorParameterType.Bool,
                        _ => type == AnimatorParameterType.Trigger,
                    };
                    if (!fits) throw Fail($"{tn}: condition \"{c}\" does not suit parameter \"{c.Parameter}\" of type {type}");
                    compiled[ci] = (pi, c.Mode, c.Threshold);
                }
                t.Compiled = compiled;
                if (from < 0) any.Add(t); else outgoing[from].Add(t);
            }
            for (int i = 0; i < outgoing.Length; i++) layer.States[i].Outgoing = outgoing[i].ToArray();
            layer.AnyState = any.ToArray();
        }
        Parts = parts.ToArray();
        foreach (var layer in _layers)
            foreach (var s in layer.States)
                if (s.Pose != null)
                {
                    s.Pose.Locked = true;
                    s.PartMap = s.Pose.MapTo(Parts);
                }
        IsBuilt = true;
        return this;
    }

    AnimatorDefinitionException Fail(string what) => new($"animator controller \"{Name}\"{what}");

    public override string ToString() => $"AnimatorController \"{Name}\"";
}
