using System.Globalization;
using System.Numerics;
using System.Text;

namespace Deadwave.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: keeps the parameter values, moves each layer through
/// its states, and poses the object's children by name from the current state's pose, blending from the previous
/// state over the transition's blend time. It advances after the frame hooks and before late frame, on scaled
/// time unless <see cref="UseRealTime"/>; a disabled animator holds still.
/// <para>
/// The state being entered counts as current from the moment its transition starts. Normalised time is seconds
/// in the state over its length and keeps growing: a looping state passes 1, 2, … at each loop, and a state that
/// does not loop holds its last frame while its normalised time goes on past 1, so "has it played through" is
/// <c>NormalizedTime() &gt;= 1</c>.
/// </para>
/// An unknown parameter or state name logs one error naming it (once per name per animator) and changes nothing.
/// </summary>
public sealed class Animator : Component
{
    sealed class LayerRun
    {
        public int State;
        public float Time;
        public int Prev = -1;
        public float PrevTime;
        public bool FromSnapshot;
        public float Blend;
        public float BlendElapsed;
        public Vector3[] OutPos = [], FromPos = [], SnapPos = [];
        public Quaternion[] OutRot = [], FromRot = [], SnapRot = [];

        public LayerRun Clone()
        {
            var c = (LayerRun)MemberwiseClone();
            c.OutPos = (Vector3[])OutPos.Clone(); c.FromPos = (Vector3[])FromPos.Clone(); c.SnapPos = (Vector3[])SnapPos.Clone();
            c.OutRot = (Quaternion[])OutRot.Clone(); c.FromRot = (Quaternion[])FromRot.Clone(); c.SnapRot = (Quaternion[])SnapRot.Clone();
            return c;
        }
    }

    AnimatorController? _controller;
    float[] _values = [];
    LayerRun[] _layers = [];
    PoseRig? _rig;
    Vector3[] _finalPos = [];
    Quaternion[] _finalRot = [];
    HashSet<string>? _reported;
    float _speed = 1f;
    internal bool _registered;

    /// <summary>The state machine; setting it builds it (a bad definition throws here) and resets the animator.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            value?.Build();
            _controller = value;
            Reset();
        }
    }

    /// <summary>Multiplies every state's playback speed.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), $"animator speed {value} on '{SceneObject?.Transform.Path}' must be 0 or more");
            _speed = value;
        }
    }

    /// <summary>Advance on unscaled time, so the animator plays while the game is frozen.</summary>
    public bool UseRealTime { get; set; }

    public int LayerCount => _layers.Length;

    void Reset()
    {
        _reported = null;
        if (_controller == null)
        {
            _values = [];
            _layers = [];
            _rig = null;
            return;
        }
        var ps = _controller.Parameters;
        _values = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++) _values[i] = ps[i].Default;
        int n = _controller.Parts.Length;
        _layers = new LayerRun[_controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
            _layers[i] = new LayerRun
            {
                State = _controller.Layers[i].DefaultIndex,
                OutPos = new Vector3[n],
                FromPos = new Vector3[n],
                SnapPos = new Vector3[n],
                OutRot = Identities(n),
                FromRot = Identities(n),
                SnapRot = Identities(n),
            };
        // A swapped controller keeps the rest poses already known, not the pose the old one left behind.
        _rig = n > 0 ? (_rig?.WithParts(_controller.Parts) ?? new PoseRig(_controller.Parts)) : null;
        _finalPos = new Vector3[n];
        _finalRot = Identities(n);
    }

    static Quaternion[] Identities(int n)
    {
        var a = new Quaternion[n];
        Array.Fill(a, Quaternion.Identity);
        return a;
    }

    // ---- parameters ----

    public void SetInteger(string name, int value) { int i = Param(name, AnimatorParameterType.Int); if (i >= 0) _values[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorParameterType.Int); return i >= 0 ? (int)_values[i] : 0; }
    public void SetFloat(string name, float value) { int i = Param(name, AnimatorParameterType.Float); if (i >= 0) _values[i] = value; }
    public float GetFloat(string name) { int i = Param(name, AnimatorParameterType.Float); return i >= 0 ? _values[i] : 0f; }
    public void SetBool(string name, bool value) { int i = Param(name, AnimatorParameterType.Bool); if (i >= 0) _values[i] = value ? 1f : 0f; }
    public bool GetBool(string name) { int i = Param(name, AnimatorParameterType.Bool); return i >= 0 && _values[i] != 0f; }

    /// <summary>Sets a trigger; it stays set until a transition that uses it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) _values[i] = 1f; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) _values[i] = 0f; }
    public bool IsTriggerSet(string name) { int i = Param(name, AnimatorParameterType.Trigger); return i >= 0 && _values[i] != 0f; }

    public bool HasParameter(string name) => _controller != null && _controller.ParameterIndex(name) >= 0;

    int Param(string name, AnimatorParameterType type)
    {
        if (_controller == null) { ReportOnce("", "has no controller"); return -1; }
        int i = _controller.ParameterIndex(name ?? "");
        if (i < 0) { ReportOnce(name ?? "", $"has no parameter \"{name}\" in controller \"{_controller.Name}\""); return -1; }
        var actual = _controller.Parameters[i].Type;
        if (actual != type)
        {
            ReportOnce(name!, $"parameter \"{name}\" of controller \"{_controller.Name}\" is a {actual}, not a {type}");
            return -1;
        }
        return i;
    }

    void ReportOnce(string key, string what)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_reported.Add(key)) return;
        Log.Error($"animator on '{SceneObject?.Transform.Path}' {what}");
    }

    // ---- states ----

    bool TryLayer(int layer, out LayerRun run)
    {
        run = null!;
        if (_controller == null) { ReportOnce("", "has no controller"); return false; }
        if (layer < 0 || layer >= _layers.Length)
        {
            ReportOnce("layer " + layer, $"has no layer {layer} (controller \"{_controller.Name}\" has {_layers.Length})");
            return false;
        }
        run = _layers[layer];
        return true;
    }

    /// <summary>Jumps to a state at once (no blend), at <paramref name="normalizedTime"/> of its length.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Enter(stateName, layer, normalizedTime, 0f);

    /// <summary>Blends into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = 0, float normalizedTime = 0f) => Enter(stateName, layer, normalizedTime, seconds);

    void Enter(string stateName, int layer, float normalizedTime, float blend)
    {
        if (!TryLayer(layer, out var run)) return;
        var def = _controller!.Layers[layer];
        int s = def.StateIndex(stateName ?? "");
        if (s < 0)
        {
            ReportOnce("state " + stateName, $"has no state \"{stateName}\" in layer \"{def.Name}\" of controller \"{_controller.Name}\"");
            return;
        }
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f) normalizedTime = 0f;
        StartState(run, s, def.States[s].Length * normalizedTime, float.IsFinite(blend) ? Math.Max(0f, blend) : 0f);
    }

    public string CurrentStateName(int layer = 0) =>
        TryLayer(layer, out var run) ? _controller!.Layers[layer].States[run.State].Name : "";

    public bool IsInState(string name, int layer = 0) =>
        TryLayer(layer, out var run) && _controller!.Layers[layer].States[run.State].Name == name;

    /// <summary>Seconds in the current state over its length; see the class notes.</summary>
    public float NormalizedTime(int layer = 0) =>
        TryLayer(layer, out var run) ? run.Time / _controller!.Layers[layer].States[run.State].Length : 0f;

    /// <summary>Length in seconds of the current state.</summary>
    public float CurrentStateLength(int layer = 0) =>
        TryLayer(layer, out var run) ? _controller!.Layers[layer].States[run.State].Length : 0f;

    public bool IsInTransition(int layer = 0) => TryLayer(layer, out var run) && run.Blend > 0f;

    /// <summary>Finds the posed parts below this object again (after children were added or replaced).</summary>
    public void Rebind()
    {
        if (_rig != null && SceneObject != null) _rig.Bind(Transform);
    }

    void StartState(LayerRun run, int state, float time, float blend)
    {
        if (blend > 0f)
        {
            if (run.Blend > 0f)
            {
                // Interrupted mid-blend: blend on from what is shown now.
                Array.Copy(run.OutPos, run.SnapPos, run.OutPos.Length);
                Array.Copy(run.OutRot, run.SnapRot, run.OutRot.Length);
                run.FromSnapshot = true;
            }
            else
            {
                run.Prev = run.State;
                run.PrevTime = run.Time;
                run.FromSnapshot = false;
            }
            run.Blend = blend;
            run.BlendElapsed = 0f;
        }
        else
        {
            run.Blend = 0f;
            run.Prev = -1;
        }
        run.State = state;
        run.Time = time;
    }

    // ---- advancing ----

    /// <summary>
    /// Off screen, keep the states and clock running but leave the body's parts where they are: a crowd nobody sees
    /// (or a run without a window) then costs its state logic only. The pose is taken up again the frame after the
    /// character's <see cref="SkinnedRenderer"/> is next drawn; an object without one is always posed.
    /// </summary>
    public bool CullWhenUnseen { get; set; }

    SkinnedRenderer? _skin;
    bool _skinLooked;

    bool Posed()
    {
        if (!CullWhenUnseen) return true;
        if (!_skinLooked) { _skin = SceneObject.Get<SkinnedRenderer>(); _skinLooked = true; }
        return _skin == null || _skin.SeenFrame >= Engine.Time.FrameCount - 2;
    }

    internal void Advance(float dt)
    {
        if (_controller == null || dt <= 0f) return;
        dt *= _speed;
        bool posed = _rig != null && Posed();
        for (int li = 0; li < _layers.Length; li++) AdvanceLayer(li, dt, posed);
        if (!posed || _rig == null) return;
        if (!_rig.Bound) _rig.Bind(Transform);
        // Base layer sets every part; higher layers override the parts their current state animates.
        Array.Copy(_layers[0].OutPos, _finalPos, _finalPos.Length);
        Array.Copy(_layers[0].OutRot, _finalRot, _finalRot.Length);
        for (int li = 1; li < _layers.Length; li++)
        {
            var def = _controller.Layers[li];
            var map = def.States[_layers[li].State].PartMap;
            if (map == null || def.Weight <= 0f) continue;
            PoseRig.Blend(_finalPos, _finalRot, _layers[li].OutPos, _layers[li].OutRot, def.Weight, _finalPos, _finalRot, map);
        }
        _rig.Apply(_finalPos, _finalRot);
    }

    void AdvanceLayer(int li, float dt, bool posed)
    {
        var def = _controller!.Layers[li];
        var run = _layers[li];
        var states = def.States;
        run.Time += dt * states[run.State].Speed;
        if (run.Blend > 0f)
        {
            if (run.Prev >= 0 && !run.FromSnapshot) run.PrevTime += dt * states[run.Prev].Speed;
            run.BlendElapsed += dt;
            if (run.BlendElapsed >= run.Blend) { run.Blend = 0f; run.Prev = -1; }
        }

        var fired = Evaluate(def, run);
        if (fired != null)
        {
            var target = states[fired.Target];
            StartState(run, fired.Target, target.Length * Math.Max(0f, fired.Offset), fired.Blend);
        }

        if (!posed) return;
        var cur = states[run.State];
        SamplePose(cur, run.Time, run.OutPos, run.OutRot);
        if (run.Blend > 0f)
        {
            float w = MathUtil.Clamp01(run.BlendElapsed / run.Blend);
            if (run.FromSnapshot)
                PoseRig.Blend(run.SnapPos, run.SnapRot, run.OutPos, run.OutRot, w, run.OutPos, run.OutRot);
            else if (run.Prev >= 0)
            {
                SamplePose(states[run.Prev], run.PrevTime, run.FromPos, run.FromRot);
                PoseRig.Blend(run.FromPos, run.FromRot, run.OutPos, run.OutRot, w, run.OutPos, run.OutRot);
            }
        }
    }

    static void SamplePose(AnimatorState s, float time, Vector3[] pos, Quaternion[] rot)
    {
        float n = time / s.Length;
        float u = s.Loop ? n - MathF.Floor(n) : MathF.Min(n, 1f);
        PoseRig.Sample(s.Pose, s.PartMap, u * (s.Pose?.Length ?? 0f), pos, rot);
    }

    AnimatorTransition? Evaluate(AnimatorLayer def, LayerRun run)
    {
        foreach (var t in def.AnyState)
        {
            if (t.Target == run.State && !t.CanTransitionToSelf) continue;
            if (Holds(t, run, def)) return Fire(t);
        }
        foreach (var t in def.States[run.State].Outgoing)
            if (Holds(t, run, def)) return Fire(t);
        return null;
    }

    bool Holds(AnimatorTransition t, LayerRun run, AnimatorLayer def)
    {
        if (t.ExitTime is float exit && run.Time / def.States[run.State].Length < exit) return false;
        foreach (var (p, mode, th) in t.Compiled)
        {
            float v = _values[p];
            bool ok = mode switch
            {
                AnimatorConditionMode.IntEquals => (int)v == (int)th,
                AnimatorConditionMode.IntNotEquals => (int)v != (int)th,
                AnimatorConditionMode.IntGreater => (int)v > (int)th,
                AnimatorConditionMode.IntLess => (int)v < (int)th,
                AnimatorConditionMode.FloatGreater => v > th,
                AnimatorConditionMode.FloatLess => v < th,
                AnimatorConditionMode.IsTrue => v != 0f,
                AnimatorConditionMode.IsFalse => v == 0f,
                _ => v != 0f,
            };
            if (!ok) return false;
        }
        return true;
    }

    AnimatorTransition Fire(AnimatorTransition t)
    {
        foreach (var (p, mode, _) in t.Compiled)
            if (mode == AnimatorConditionMode.TriggerSet) _values[p] = 0f;
        return t;
    }

    // ---- lifecycle ----

    protected internal override void OnActivate() => Engine.Animation.Register(this);
    protected internal override void OnDeactivate() => Engine.Animation.Unregister(this);

    protected internal override void OnCopied()
    {
        _registered = false;
        _values = (float[])_values.Clone();
        _layers = _layers.Select(l => l.Clone()).ToArray();
        _rig = _rig?.CloneUnbound();
        _finalPos = (Vector3[])_finalPos.Clone();
        _finalRot = (Quaternion[])_finalRot.Clone();
        _reported = null;
        _skin = null;
        _skinLooked = false;
    }

    /// <summary>One line per layer and the parameter values, for the console.</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"animator on '{Transform.Path}'");
        if (_controller == null) return sb.Append(": no controller").ToString();
        sb.Append(inv, $": controller \"{_controller.Name}\", speed {GameEngine.F(_speed)}{(Enabled ? "" : ", disabled")}");
        for (int i = 0; i < _layers.Length; i++)
        {
            var def = _controller.Layers[i];
            var run = _layers[i];
            sb.Append(inv, $"\n  layer {i} \"{def.Name}\": state \"{def.States[run.State].Name}\", normalised time {GameEngine.F(NormalizedTime(i))}");
            if (run.Blend > 0f)
                sb.Append(inv, $", blending from {(run.FromSnapshot || run.Prev < 0 ? "an interrupted blend" : $"\"{def.States[run.Prev].Name}\"")} ({GameEngine.F(100 * run.BlendElapsed / run.Blend)}%)");
        }
        if (_values.Length > 0)
        {
            sb.Append("\n  parameters:");
            for (int i = 0; i < _values.Length; i++)
            {
                var p = _controller.Parameters[i];
                string v = p.Type switch
                {
                    AnimatorParameterType.Int => ((int)_values[i]).ToString(inv),
                    AnimatorParameterType.Float => GameEngine.F(_values[i]),
                    AnimatorParameterType.Bool => _values[i] != 0f ? "true" : "false",
                    _ => _values[i] != 0f ? "set" : "clear",
                };
                sb.Append(inv, $" {p.Name}={v}");
            }
        }
        if (_rig != null && _rig.Bound)
        {
            var missing = _rig.MissingParts().ToArray();
            if (missing.Length > 0) sb.Append("\n  parts not found: ").Append(string.Join(", ", missing));
        }
        return sb.ToString();
    }
}
