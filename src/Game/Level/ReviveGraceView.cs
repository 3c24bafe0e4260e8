using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// A revive's grace on screen: a cool rim round the view that breathes, and a ring by the crosshair that empties
/// as the grace runs out, so the player sees how long nothing can hurt them.
/// </summary>
public class ReviveGraceView : Behaviour
{
    /// <summary>Shown while a grace lasts; holds the rim and the ring.</summary>
    public SceneObject? shield;
    public Image? rim;
    public Image? ring;

    protected override void OnFrame()
    {
        if (shield == null) return;
        var health = SimplePlayerHealth.Instance;
        float left = health?.GraceRemaining ?? 0f;
        bool on = left > 0f;
        if (shield.ActiveSelf != on) shield.SetActive(on);
        if (!on) return;
        float full = health!.reviveGraceSeconds > 0f ? health.reviveGraceSeconds : 1f;
        if (ring != null) ring.FillAmount = Math.Clamp(left / full, 0f, 1f);
        if (rim != null)
        {
            // The last second fades out, so the end of the grace is seen coming.
            float fade = Math.Min(1f, left);
            float breathe = 0.75f + 0.25f * MathF.Sin((float)Time.RealTime * 6f);
            var c = rim.Color;
            rim.Color = new Color(c.R, c.G, c.B, 0.55f * fade * breathe);
        }
    }
}
