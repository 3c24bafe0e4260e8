using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// Rumbles the pad when the player is hurt, harder for a heavier hit, scaled by the player's vibration setting.
/// Reads the player's running damage total rather than listening for hits, so it changes nothing about who
/// hears of them.
/// </summary>
public sealed class PadRumble : Behaviour
{
    float _seen = float.NaN;
    Kits.PlayerController? _player;
    float _lookAgain;

    protected override void OnLateFrame()
    {
        // The player is looked up now and then, not every frame: a lookup makes garbage.
        if ((_player == null || _player.IsDestroyed) && (_lookAgain -= Time.RealDelta) <= 0f)
        {
            _lookAgain = 0.5f;
            _player = PlayerKit.Find()?.Controller;
        }
        var player = _player is { IsDestroyed: false } p ? p : null;
        if (player == null) { _seen = float.NaN; return; }
        // Where the scene keeps one health for every kind of hit, its total counts soldier fire as well.
        float taken = SimplePlayerHealth.Instance is { } health ? health.damageTaken : player.damageTaken;
        float hit = float.IsNaN(_seen) ? 0f : taken - _seen;
        _seen = taken;
        if (!(hit > 0f)) return;
        float scale = GameSettings.Get("pad_vibration") / 100f;
        if (scale <= 0f) return;
        // A blow of 40 or more is a full-strength shake; the heavy motor leads, the light one follows.
        float strength = Math.Clamp(hit / 40f, 0.2f, 1f) * scale;
        Engine.Input.Vibrate(strength, strength * 0.6f, 0.25f);
    }
}
