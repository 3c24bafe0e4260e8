/*
 * Finds the health and the object tagged "Player" once at start, then eases the fill toward the
 * health fraction every frame.
 */
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>A soldier's floating health bar: its fill follows the health smoothly and it faces the player.</summary>
public sealed class AIHealthSystem : Behaviour
{
    public Image? _healthBarfill;
    public Canvas? _healthBarCanvas;
    /// <summary>
    /// Velocity that SmoothDamp carries between frames; it must persist for the easing to work.
    /// </summary>
    public float refr;
    public SceneObject? _camera;
    SoldierHealth? _health;

    protected override void OnStart()
    {
        _health = SceneObject.Get<SoldierHealth>();
        _camera = SceneObject.FindWithTag("Player");
    }

    protected override void OnFrame()
    {
        // Without a health or fill image the canvas is not turned either.
        if (_health == null || _healthBarfill == null) return;
        // Health 25 of 100 gives 0.25; a total of zero gives an empty bar, avoiding the division.
        float target = _health.totalHealth > 0f ? MathUtil.Clamp01(_health.health / _health.totalHealth) : 0f;
        _healthBarfill.FillAmount = MathUtil.SmoothDamp(_healthBarfill.FillAmount, target, ref refr, 0.03f, Time.Delta);
        if (_healthBarCanvas != null && _camera != null) _healthBarCanvas.Transform.LookAt(_camera.Transform.Position);
    }
}
