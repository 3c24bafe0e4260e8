using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>What an impact throws up, by the surface it hits.</summary>
public enum ImpactKind { Dust, Sparks, Blood, Splash }

/// <summary>
/// The kit's object pool: effect objects made once when the level starts and reused, so firing creates
/// nothing. Impacts come by surface tag; spent shells fall from the guns. Bigger things (blast effects,
/// pooled explosives) live in numbered slots, one template each, kept switched off under the pool until they
/// are handed out again. Slots are numbered from 1; slot 0 means "not pooled" to the objects that remember
/// where they came from.
/// </summary>
public class ObjectPool : Behaviour
{
    public static ObjectPool? Instance { get => EngineRegistry.Get<ObjectPool>(); set => EngineRegistry.Set(value); }

    public int impactsPerKind = 12;
    public int shellCount = 24;

    /// <summary>Builds a shell casing (a small mesh); the content sets it.</summary>
    public Func<SceneObject>? shellBuilder;

    readonly ParticleEmitter[][] _impacts = new ParticleEmitter[4][];
    readonly int[] _nextImpact = new int[4];
    ShellCasing[] _shells = Array.Empty<ShellCasing>();
    int _nextShell;

    protected override void OnCreate()
    {
        Instance = this;
        for (int k = 0; k < _impacts.Length; k++)
        {
            var list = new ParticleEmitter[impactsPerKind];
            for (int i = 0; i < list.Length; i++)
            {
                var o = new SceneObject(((ImpactKind)k) + "Impact" + i, Transform);
                var kind = (ImpactKind)k switch
                {
                    ImpactKind.Blood => ParticleKind.Blood,
                    ImpactKind.Sparks => ParticleKind.Sparks,
                    _ => ParticleKind.Dust,
                };
                list[i] = o.Add<ParticleEmitter>(p =>
                {
                    p.Kind = kind;
                    if ((ImpactKind)k is ImpactKind.Dust or ImpactKind.Splash)
                    {
                        // A puff, not a looping cloud.
                        p.Looping = false; p.EmissionRate = 0f; p.Burst = 10; p.StartLifetime = 0.5f; p.StartSpeed = 1.6f;
                        p.StartSize = 0.09f; p.EndSize = 0.3f; p.Spread = 60f;
                        p.StartColor = (ImpactKind)k == ImpactKind.Splash ? new Color(0.7f, 0.8f, 0.9f, 0.7f) : new Color(0.55f, 0.5f, 0.42f, 0.7f);
                    }
                });
            }
            _impacts[k] = list;
        }
    }

    protected override void OnStart()
    {
        if (shellBuilder == null || _shells.Length > 0) return;
        _shells = new ShellCasing[shellCount];
        for (int i = 0; i < shellCount; i++)
        {
            var s = shellBuilder();
            s.Transform.SetParent(Transform, keepWorld: false);
            _shells[i] = s.Add<ShellCasing>();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The effect a surface tag calls for.</summary>
    public static ImpactKind KindFor(string tag, bool living) => tag switch
    {
        "Flesh" or "Head" or "Enemy" or "Player" => ImpactKind.Blood,
        "Metal" => ImpactKind.Sparks,
        "Water" => ImpactKind.Splash,
        "Wood" or "Dirt" or "Concrete" => ImpactKind.Dust,
        _ => living ? ImpactKind.Blood : ImpactKind.Sparks,
    };

    public void PlayImpact(ImpactKind kind, Vector3 point, Vector3 normal)
    {
        var list = _impacts[(int)kind];
        if (list.Length == 0) return;
        int i = _nextImpact[(int)kind];
        _nextImpact[(int)kind] = (i + 1) % list.Length;
        var fx = list[i];
        var n = normal.LengthSquared() > 1e-8f ? normal : Vector3.UnitY;
        fx.Transform.Position = point + n * 0.02f;
        fx.Transform.Rotation = MathUtil.LookRotation(n, MathF.Abs(n.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        fx.Play();
    }

    /// <summary>Throws a spent shell from a point with a velocity.</summary>
    public void EjectShell(Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        if (_shells.Length == 0) return;
        var s = _shells[_nextShell];
        _nextShell = (_nextShell + 1) % _shells.Length;
        s.Throw(position, rotation, velocity);
    }

    // ---- slots of whole objects ----

    sealed class Slot(Template template)
    {
        public readonly Template Template = template;
        public readonly Stack<SceneObject> Free = new();
        public int Made;
    }

    readonly List<Slot?> _slots = new() { null };

    /// <summary>Adds a slot for the template with <paramref name="prewarm"/> objects made now; returns its number.</summary>
    public int AddSlot(Template template, int prewarm = 0)
    {
        ArgumentNullException.ThrowIfNull(template);
        var slot = new Slot(template);
        _slots.Add(slot);
        for (int i = 0; i < prewarm; i++) slot.Free.Push(Make(slot));
        return _slots.Count - 1;
    }

    /// <summary>The slot already made for this template, or a new one.</summary>
    public int SlotFor(Template template, int prewarm = 0)
    {
        for (int i = 1; i < _slots.Count; i++) if (_slots[i]!.Template == template) return i;
        return AddSlot(template, prewarm);
    }

    public int SlotCount => _slots.Count - 1;

    /// <summary>Objects of the slot waiting to be handed out.</summary>
    public int FreeCount(int index) => SlotAt(index).Free.Count;

    /// <summary>Objects the slot has ever made.</summary>
    public int MadeCount(int index) => SlotAt(index).Made;

    /// <summary>A free object of the slot (a new one when none is free), placed and switched on.</summary>
    public SceneObject Spawn(int index, Vector3 position, Quaternion rotation)
    {
        var slot = SlotAt(index);
        SceneObject obj;
        do obj = slot.Free.Count > 0 ? slot.Free.Pop() : Make(slot);
        while (obj.IsDestroyed);
        if (obj.Transform.Parent != Transform) obj.Transform.SetParent(Transform, keepWorld: false);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Takes an object back: switched off and kept under the pool until it is handed out again.</summary>
    public void Recycle(int index, SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var slot = SlotAt(index);
        obj.SetActive(false);
        if (obj.Transform.Parent != Transform) obj.Transform.SetParent(Transform, keepWorld: false);
        if (!slot.Free.Contains(obj)) slot.Free.Push(obj);
    }

    Slot SlotAt(int index)
    {
        if (index < 1 || index >= _slots.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"object pool '{Transform.Path}' has slots 1 to {_slots.Count - 1}, not {index}");
        return _slots[index]!;
    }

    SceneObject Make(Slot slot)
    {
        var obj = slot.Template.Build();
        foreach (var p in obj.GetAllInChildren<IPreparable>(includeInactive: true)) p.PrepareAhead();
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, keepWorld: false);
        slot.Made++;
        // Room for every object of the slot to come back: the free list grows while objects are made, not later
        // in play when more of them than ever before return.
        slot.Free.EnsureCapacity(slot.Made);
        return obj;
    }
}
