using System.Numerics;

namespace Deadwave.Engine;

/// <summary>A polyline drawn as a flat ribbon facing the camera (laser sights, ropes, paths).</summary>
public sealed class LineRenderer : Component, IRegistered
{
    Vector3[] _points = Array.Empty<Vector3>();

    public float Width { get; set; } = 0.03f;
    public Color Color { get; set; } = Color.White;

    /// <summary>Points are world positions; otherwise they are local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public ReadOnlySpan<Vector3> Points => _points;

    /// <summary>Copies the points (at least two make a line).</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        if (_points.Length != points.Length) _points = new Vector3[points.Length];
        points.CopyTo(_points);
    }

    public void SetPoint(int index, Vector3 point) => _points[index] = point;

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnActivate() => RenderWorld.Of(Engine).Lines.Add(this);
    protected internal override void OnDeactivate() => RenderWorld.Of(Engine).Lines.Remove(this);
    protected internal override void OnCopied()
    {
        ((IRegistered)this).RegistryIndex = -1;
        _points = (Vector3[])_points.Clone();
    }
}
