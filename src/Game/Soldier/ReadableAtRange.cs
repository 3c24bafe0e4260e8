using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// Keeps a small shot effect (a muzzle flash, a tracer's streak) readable from afar: while it shows, it grows so
/// that its width covers at least <see cref="minPixels"/> of the main camera's picture. Up close it keeps its own
/// size; a soldier 40 m off would otherwise fire with a flash of two pixels and a tracer thinner than one.
/// </summary>
public class ReadableAtRange : Behaviour
{
    /// <summary>The effect's own width across the line of sight, in metres at its built scale.</summary>
    public float width = 0.2f;

    public float minPixels = 10f;

    /// <summary>A streak grows in thickness only: its length along z is already long enough to read.</summary>
    public bool keepLength;

    Vector3 _built;
    bool _taken;

    protected override void OnActivate()
    {
        if (!_taken) { _built = Transform.LocalScale; _taken = true; }
        Fit();
    }

    protected override void OnLateFrame() => Fit();

    /// <summary>How many times its built size the effect needs at <paramref name="distance"/> to span the pixels asked for.</summary>
    public static float Growth(float distance, float verticalFovDegrees, float screenHeight, float width, float minPixels)
    {
        if (!(distance > 0f) || !(screenHeight > 0f) || !(width > 0f)) return 1f;
        float metresPerPixel = 2f * distance * MathF.Tan(verticalFovDegrees * MathUtil.Deg2Rad * 0.5f) / screenHeight;
        return MathF.Max(1f, minPixels * metresPerPixel / width);
    }

    void Fit()
    {
        var cam = Camera.Main;
        if (cam == null || !_taken) return;
        float k = Growth(Vector3.Distance(cam.Transform.Position, Transform.Position), cam.FieldOfView, Engine.ScreenSize.Height, width, minPixels);
        var s = keepLength ? new Vector3(_built.X * k, _built.Y * k, _built.Z) : _built * k;
        if (Transform.LocalScale != s) Transform.LocalScale = s;
    }
}
