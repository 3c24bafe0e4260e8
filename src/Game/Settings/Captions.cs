using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// Captions for the sounds a player must not miss: an explosion, soldier fire and a zombie close behind, each
/// with the side it comes from, on one line near the bottom of the screen while the setting is on.
/// </summary>
public sealed class Captions : Behaviour
{
    public const float ShowSeconds = 2.5f;
    public const float ZombieNear = 8f;

    public Text? line;
    double _until;

    /// <summary>The caption showing now, or empty.</summary>
    public string Current => line != null && line.Enabled ? line.Value : "";

    protected override void OnStart()
    {
        if (line != null) return;
        // A canvas of its own, above the game's, so captions show over play and panels alike.
        var canvas = new SceneObject("CaptionCanvas", Transform);
        canvas.Add<Canvas>(c => c.SortOrder = 50);
        canvas.Add<UiRect>().Stretch();
        var o = new SceneObject("Caption", canvas.Transform);
        o.Add<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(900f, 40f));
        line = o.Add<Text>(t => { t.FontSize = 28f; t.Bold = true; t.Color = new Color(1f, 0.92f, 0.35f); t.Value = ""; });
        line.Enabled = false;
    }

    protected override void OnLateFrame()
    {
        if (line == null) return;
        if (line.Enabled && Time.RealTime >= _until) line.Enabled = false;
        if (!GameSettings.On("captions")) return;
        var listener = Engine.Audio.Listener;
        if (listener == null) return;
        var voices = Engine.Audio.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            // Only voices that began this frame: the mixer has already moved them on by one frame.
            if (v.Time > Time.RealDelta * v.Source.Pitch + 1e-4f) continue;
            var what = Classify(v, listener.Transform);
            if (what == null) continue;
            line.Value = what;
            line.Enabled = true;
            _until = Time.RealTime + ShowSeconds;
        }
    }

    static string? Classify(Voice v, Transform listener)
    {
        var name = v.Clip.Name;
        var d = v.Source.Transform.Position - listener.Position;
        if (name == "Explosion") return "[EXPLOSION, " + Side(d, listener) + "]";
        if (name.StartsWith("Zombie", StringComparison.Ordinal) && d.Length() < ZombieNear && Vector3.Dot(d, listener.Forward) < 0f)
            return "[ZOMBIE CLOSE, " + Side(d, listener) + "]";
        if (name.StartsWith("SoldierShot", StringComparison.Ordinal) || (name.StartsWith("Shot", StringComparison.Ordinal) && IsSoldier(v.Source.Transform)))
            return "[SOLDIER FIRE, " + Side(d, listener) + "]";
        return null;
    }

    static bool IsSoldier(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.SceneObject.Name.Contains("Soldier", StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Where a sound lies from the listener, told in words (captions never lean on colour or position alone).</summary>
    static string Side(Vector3 d, Transform listener)
    {
        var flat = new Vector3(d.X, 0f, d.Z);
        if (flat.LengthSquared() < 0.25f) return "HERE";
        flat = Vector3.Normalize(flat);
        float ahead = Vector3.Dot(flat, listener.Forward), right = Vector3.Dot(flat, listener.Right);
        if (ahead > 0.7f) return "AHEAD";
        if (ahead < -0.7f) return "BEHIND";
        return right > 0f ? "RIGHT" : "LEFT";
    }
}
