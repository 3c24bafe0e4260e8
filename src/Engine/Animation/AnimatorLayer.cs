namespace Deadwave.Engine;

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
