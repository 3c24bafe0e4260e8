using System.Runtime.CompilerServices;

namespace Deadwave.Engine;

/// <summary>
/// What an engine has to draw: the live renderers, cameras, lights, emitters and overlays (registered while
/// active and enabled), the scene-wide settings, the decal and tracer pools. The drawing side reads it; the
/// description side keeps it up to date, so it also works headless.
/// </summary>
public sealed class RenderWorld
{
    static readonly ConditionalWeakTable<GameEngine, RenderWorld> s_worlds = new();

    internal RenderWorld(GameEngine engine)
    {
        Engine = engine;
        Decals = new DecalPool(engine);
        Tracers = new TracerPool(engine);
        engine.Scenes.Unloading += _ =>
        {
            Settings.Reset();
            Decals.Clear();
            Tracers.Clear();
        };
    }

    /// <summary>The render world of an engine, made on first use.</summary>
    public static RenderWorld Of(GameEngine engine) => s_worlds.GetValue(engine, static e => new RenderWorld(e));

    public static RenderWorld Current => Of(GameEngine.Current);

    public GameEngine Engine { get; }
    public RenderSettings Settings { get; } = new();
    public DecalPool Decals { get; }
    public TracerPool Tracers { get; }

    // Room for a busy level from the start: pooled effects and muzzle-flash lights switch on and off all fight
    // long, and a registry that first reaches its peak mid-fight would grow then.
    public Registry<MeshRenderer> Renderers { get; } = new(1024);
    public Registry<Camera> Cameras { get; } = new(8);
    public Registry<Light> Lights { get; } = new(64);
    public Registry<ParticleEmitter> Emitters { get; } = new(256);
    public Registry<LineRenderer> Lines { get; } = new(64);
    public Registry<OverlayRenderer> Overlays { get; } = new(16);
    public Registry<SkinnedRenderer> Skins { get; } = new(128);

    readonly Dictionary<MeshList, SkinnedMesh> _skins = new();

    /// <summary>The skinned mesh of these parts in this order, made once and shared by every character built from them.</summary>
    public SkinnedMesh SkinFor(Mesh[] parts)
    {
        var key = new MeshList(parts);
        if (!_skins.TryGetValue(key, out var skin)) _skins[key] = skin = new SkinnedMesh(parts);
        return skin;
    }

    readonly struct MeshList(Mesh[] meshes) : IEquatable<MeshList>
    {
        readonly Mesh[] _meshes = (Mesh[])meshes.Clone();

        public bool Equals(MeshList other)
        {
            if (_meshes.Length != other._meshes.Length) return false;
            for (int i = 0; i < _meshes.Length; i++) if (!ReferenceEquals(_meshes[i], other._meshes[i])) return false;
            return true;
        }

        public override bool Equals(object? obj) => obj is MeshList m && Equals(m);

        public override int GetHashCode()
        {
            var h = new HashCode();
            foreach (var m in _meshes) h.Add(m.Id);
            return h.ToHashCode();
        }
    }

    /// <summary>An unordered list with O(1) add and remove; each member keeps its own slot.</summary>
    public sealed class Registry<T> where T : class, IRegistered
    {
        readonly List<T> _items;

        internal Registry(int capacity) => _items = new List<T>(capacity);

        public int Count => _items.Count;
        public T this[int index] => _items[index];

        internal void Add(T item)
        {
            if (item.RegistryIndex >= 0) return;
            item.RegistryIndex = _items.Count;
            _items.Add(item);
        }

        internal void Remove(T item)
        {
            int i = item.RegistryIndex;
            if (i < 0) return;
            int last = _items.Count - 1;
            if (i != last)
            {
                _items[i] = _items[last];
                _items[i].RegistryIndex = i;
            }
            _items.RemoveAt(last);
            item.RegistryIndex = -1;
        }
    }
}
