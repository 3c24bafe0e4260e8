using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>The player's health bar: its fill follows the player's hit points out of 100, smoothly.</summary>
public class HealthBar : Behaviour
{
    public Image? _healthBarfill;
    public PlayerController? Instance;
    public float refr;

    protected override void OnStart() => Instance = SceneObject.Get<PlayerController>();

    protected override void OnFrame()
    {
        if (_healthBarfill == null || Instance == null) return;
        _healthBarfill.FillAmount = MathUtil.SmoothDamp(_healthBarfill.FillAmount, Instance.hitPoints / 100f, ref refr, 0.2f, Time.Delta);
    }
}
