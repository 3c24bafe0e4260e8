using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The damage-direction indicator: one marker per shooter on a canvas, turned to point at where the shot
/// came from as seen from the player, fading out over time. A marker with a bar of its own lays the bar along
/// the edge of the screen where a line from the middle towards the shooter leaves it: ahead is the top edge,
/// behind the bottom, and the sides in between, so the middle of the view stays clear.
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
            // Made lying along a top or bottom edge: longer than it is thick.
            var size = bar.SizeDelta;
            m.BarSize = size.X >= size.Y ? size : new Vector2(size.Y, size.X);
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
        // Widgets are drawn unturned, so a marker with a bar of its own moves the bar to the edge instead.
        if (m.Bar != null)
        {
            float a = angle * MathF.PI / 180f;
            var (pos, size) = EdgePlace(MathF.Sin(a), MathF.Cos(a), CanvasHalfSize(), m.BarSize);
            m.Bar.Place(pos, size);
        }
        if (m.Image != null) { var c = m.Image.Color; m.Image.Color = new Color(c.R, c.G, c.B, m.Alpha); }
    }

    /// <summary>
    /// Where a bar of <paramref name="barSize"/> (long side first) lies for a shooter in direction (x right, y
    /// ahead) from the middle of a screen of <paramref name="half"/> its size: its centre, from the middle, and its
    /// size, turned along a side edge. The whole bar stays on the screen.
    /// </summary>
    public static (Vector2 Position, Vector2 Size) EdgePlace(float x, float y, Vector2 half, Vector2 barSize)
    {
        // The line from the middle leaves through a side edge when it is steeper than the screen's diagonal.
        bool side = MathF.Abs(x) * half.Y > MathF.Abs(y) * half.X;
        var size = side ? new Vector2(barSize.Y, barSize.X) : barSize;
        float ix = MathF.Max(0f, half.X - size.X * 0.5f), iy = MathF.Max(0f, half.Y - size.Y * 0.5f);
        Vector2 pos = side
            ? new Vector2(MathF.Sign(x) * ix, Math.Clamp(y / MathF.Abs(x) * half.X, -iy, iy))
            : new Vector2(Math.Clamp(y == 0f ? 0f : x / MathF.Abs(y) * half.Y, -ix, ix), (y < 0f ? -1f : 1f) * iy);
        return (pos, size);
    }

    // The markers' parent spans the screen; its size in canvas units, or the usual reference when not laid out yet.
    Vector2 CanvasHalfSize()
    {
        var rect = _canvas?.SceneObject.Get<UiRect>();
        var canvas = rect?.Canvas;
        if (rect != null && canvas != null && canvas.PixelScale > 0f)
        {
            var r = rect.ScreenRect;
            if (r.Width > 0f && r.Height > 0f) return new Vector2(r.Width, r.Height) / canvas.PixelScale * 0.5f;
        }
        return new Vector2(640f, 360f);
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
