using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// Keeps the screen's call-outs ("Area Cleared", "HEADSHOT!") from covering each other. Each sits where it was
/// built while it has the screen to itself; one that would overlap a call-out of higher rank (earlier in
/// <see cref="items"/>) that is showing moves down below it. Every item is a fixed-size box placed about the
/// middle of a parent that spans the screen, so all share the same canvas units.
/// </summary>
public class CalloutStack : Behaviour
{
    /// <summary>The call-outs, highest rank first.</summary>
    public UiRect[] items = Array.Empty<UiRect>();

    /// <summary>Canvas units kept between two call-outs.</summary>
    public float gap = 10f;

    Vector2[] _home = Array.Empty<Vector2>();
    readonly List<(float Top, float Bottom, float Left, float Right)> _placed = new();

    protected override void OnStart()
    {
        _home = new Vector2[items.Length];
        for (int i = 0; i < items.Length; i++) _home[i] = items[i] != null ? items[i].AnchoredPosition : Vector2.Zero;
    }

    /// <summary>Whether the call-out shows: its object is active and its widget, if it has one, is enabled.</summary>
    static bool Shows(UiRect r)
    {
        if (r.IsDestroyed || !r.SceneObject.ActiveInHierarchy) return false;
        var w = r.SceneObject.Get<Widget>();
        return w == null || w.Enabled;
    }

    protected override void OnLateFrame()
    {
        if (_home.Length != items.Length) OnStart();
        _placed.Clear();
        for (int i = 0; i < items.Length; i++)
        {
            var r = items[i];
            if (r == null || !Shows(r)) continue;
            var size = r.SizeDelta;
            var at = _home[i];
            // Below every higher call-out it would touch; each move can only bring it under another, so a pass per
            // placed call-out settles it.
            for (int pass = 0; pass <= _placed.Count; pass++)
            {
                bool moved = false;
                foreach (var p in _placed)
                {
                    float top = at.Y + size.Y * 0.5f, bottom = at.Y - size.Y * 0.5f;
                    float left = at.X - size.X * 0.5f, right = at.X + size.X * 0.5f;
                    if (bottom >= p.Top + gap || top <= p.Bottom - gap || right <= p.Left || left >= p.Right) continue;
                    at.Y = p.Bottom - gap - size.Y * 0.5f;
                    moved = true;
                }
                if (!moved) break;
            }
            if (r.AnchoredPosition != at) r.AnchoredPosition = at;
            _placed.Add((at.Y + size.Y * 0.5f, at.Y - size.Y * 0.5f, at.X - size.X * 0.5f, at.X + size.X * 0.5f));
        }
        // A call-out not showing goes back home for the next time it shows.
        for (int i = 0; i < items.Length; i++)
            if (items[i] != null && !Shows(items[i]) && items[i].AnchoredPosition != _home[i]) items[i].AnchoredPosition = _home[i];
    }
}
