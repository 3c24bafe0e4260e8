using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The player kit's object pool: keeps spent effect objects (blasts, decals, shells) switched off under its own
/// transform and hands them out again, so busy fights build nothing new once the pool is warm. Slots are
/// numbered from 1; slot 0 means "not pooled" to the objects that remember where they came from.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    public static ObjectPool? Instance { get => EngineRegistry.Get<ObjectPool>(); set => EngineRegistry.Set(value); }

    sealed class Slot(Template template)
    {
        public readonly Template Template = template;
        public readonly Stack<SceneObject> Free = new();
        public int Made;
    }

    readonly List<Slot?> _slots = new() { null };

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Adds a slot for the template with <paramref name="prewarm"/> objects made now; returns its number.</summary>
    public int AddSlot(Template template, int prewarm = 0)
    {
        ArgumentNullException.ThrowIfNull(template);
        var slot = new Slot(template);
        _slots.Add(slot);
        for (int i = 0; i < prewarm; i++) slot.Free.Push(Make(slot, active: false));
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
        do obj = slot.Free.Count > 0 ? slot.Free.Pop() : Make(slot, active: false);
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

    SceneObject Make(Slot slot, bool active)
    {
        var obj = slot.Template.Build();
        obj.SetActive(active);
        obj.Transform.SetParent(Transform, keepWorld: false);
        slot.Made++;
        return obj;
    }
}
