using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The damage-direction indicator: one marker per shooter on a canvas, turned to point at where the shot
/// came from as seen from the player, fading out over time.
/// </summary>
public sealed class DamageIndicator : Behaviour
{
    sealed class Marker
    {
        public SceneObject Obj = null!;
        public Transform Target = null!;
        public Image? Image;
        public float Alpha;
        public UiRect? Bar;
        public Vector2 BarSize;
        public float BarRadius;
    }

    readonly Dictionary<int, Marker> _markers = new(Prewarm);
    readonly List<int> _gone = new(Prewarm);
    readonly Stack<Marker> _spare = new(Prewarm);
    Transform? _canvas;
    SceneObject? _template;
    Transform? _owner;

    // Markers made with the indicator: a crowd closing in lands hits from this many attackers at once, and a
    // marker first made in the middle of that fight would be garbage-making work in steady play.
    const int Prewarm = 16;

    /// <summary>How much of a marker's opacity is lost per second.</summary>
    public float decayFactor = 0.8f;

    public int MarkerCount => _markers.Count;

    public void Setup(Transform? canvas, SceneObject? template, float decay, Transform owner)
    {
        _canvas = canvas;
        _template = template;
        decayFactor = decay;
        _owner = owner;
        if (_canvas == null || _template == null) return;
        for (int i = _spare.Count + _markers.Count; i < Prewarm; i++)
        {
            var m = Make();
            m.Obj.SetActive(false);
            _spare.Push(m);
        }
    }

    Marker Make()
    {
        var obj = _template!.Copy(parent: _canvas);
        obj.SetActive(true);
        var m = new Marker { Obj = obj, Image = obj.GetInChildren<Image>() };
        if (obj.Transform.ChildCount > 0 && obj.Transform.GetChild(0).SceneObject.Get<UiRect>() is { } bar)
        {
            m.Bar = bar;
            m.BarSize = bar.SizeDelta;
            m.BarRadius = bar.AnchoredPosition.Length();
        }
        return m;
    }

    /// <summary>Shows (or refreshes) the marker of this key pointing at <paramref name="target"/>.</summary>
    public void Draw(Transform target, int key)
    {
        if (_canvas == null || _template == null || _owner == null) return;
        if (!_markers.TryGetValue(key, out var m) || m.Obj.IsDestroyed)
        {
            // A faded marker is kept and used again: a crowd of zombies lands hits every second.
            while (_spare.Count > 0)
            {
                var reuse = _spare.Pop();
                if (reuse.Obj.IsDestroyed) continue;
                reuse.Obj.SetActive(true);
                _markers[key] = m = reuse;
                break;
            }
        }
        if (m == null || m.Obj.IsDestroyed)
        {
            m = Make();
            _markers[key] = m;
        }
        m.Target = target;
        m.Alpha = 1f;
        Aim(m);
    }

    /// <summary>The marker's turn on the screen: 0 when the shooter is straight ahead, clockwise to the right.</summary>
    public static float AngleTo(Transform owner, Vector3 shooter)
    {
        var local = owner.InverseTransformPoint(shooter);
        return MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
    }

    void Aim(Marker m)
    {
        if (m.Target.SceneObject.IsDestroyed || _owner == null) return;
        float angle = AngleTo(_owner, m.Target.Position);
        m.Obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathF.PI / 180f);
        // Widgets are drawn unturned, so a marker with a bar of its own moves the bar round a ring to the side
        // the hit came from instead, lying along the ring.
        if (m.Bar != null)
        {
            float a = angle * MathF.PI / 180f, sin = MathF.Sin(a), cos = MathF.Cos(a);
            var size = MathF.Abs(sin) > MathF.Abs(cos) ? new Vector2(m.BarSize.Y, m.BarSize.X) : m.BarSize;
            m.Bar.Place(new Vector2(sin, cos) * m.BarRadius, size);
        }
        if (m.Image != null) { var c = m.Image.Color; m.Image.Color = new Color(c.R, c.G, c.B, m.Alpha); }
    }

    protected override void OnFrame()
    {
        if (_markers.Count == 0) return;
        float dt = Time.Delta;
        foreach (var (key, m) in _markers)
        {
            m.Alpha -= decayFactor * dt;
            if (m.Alpha <= 0f || m.Obj.IsDestroyed)
            {
                _gone.Add(key);
                continue;
            }
            Aim(m);
        }
        foreach (var key in _gone)
        {
            var m = _markers[key];
            _markers.Remove(key);
            if (m.Obj.IsDestroyed) continue;
            m.Obj.SetActive(false);
            _spare.Push(m);
        }
        _gone.Clear();
    }
}
