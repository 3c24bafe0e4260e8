using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// A window mode or resolution the player picked must be kept within 15 seconds of the real clock, or it goes
/// back to the one before: a picture the display cannot show must never leave them without a way back. The
/// clock runs while the game is paused.
/// </summary>
public static class DisplayConfirm
{
    public const float Seconds = 15f;

    /// <summary>The settings that wait to be kept, in the order they are undone.</summary>
    public static readonly string[] Watched = ["window_mode", "resolution"];

    sealed class State
    {
        // The value before the first change not kept yet, per setting; NaN when nothing waits.
        public readonly float[] previous = [float.NaN, float.NaN];
        public double deadline;
        public bool reverting;
    }

    static State S => EngineRegistry.GetOrCreate<State>();

    public static bool Pending => Array.Exists(S.previous, p => !float.IsNaN(p));

    /// <summary>Real seconds left to keep the new mode, or 0.</summary>
    public static float SecondsLeft => Pending ? (float)Math.Max(0, S.deadline - GameEngine.Current.Time.RealTime) : 0f;

    /// <summary>A watched setting was set: remember the value before (the first one, if changes follow each other) and start the clock.</summary>
    internal static void Changed(string name, float before, float now)
    {
        var s = S;
        int i = Array.IndexOf(Watched, name);
        if (s.reverting || i < 0) return;
        if (float.IsNaN(s.previous[i])) s.previous[i] = before;
        if (now == s.previous[i]) s.previous[i] = float.NaN;
        if (Pending) s.deadline = GameEngine.Current.Time.RealTime + Seconds;
    }

    public static void Keep()
    {
        var s = S;
        for (int i = 0; i < s.previous.Length; i++)
        {
            if (float.IsNaN(s.previous[i])) continue;
            s.previous[i] = float.NaN;
            if (Watched[i] == "resolution") SettingsApplier.ResolutionKept();
        }
    }

    /// <summary>Goes back to the mode and resolution before, now.</summary>
    public static void Undo()
    {
        var s = S;
        s.reverting = true;
        try
        {
            for (int i = 0; i < s.previous.Length; i++)
            {
                float back = s.previous[i];
                if (float.IsNaN(back)) continue;
                s.previous[i] = float.NaN;
                GameSettings.Set(Watched[i], back);
            }
        }
        finally { s.reverting = false; }
    }

    /// <summary>Called each frame: past the deadline the mode and resolution go back.</summary>
    internal static void Check()
    {
        if (!Pending || GameEngine.Current.Time.RealTime < S.deadline) return;
        var s = S;
        for (int i = 0; i < s.previous.Length; i++)
        {
            if (float.IsNaN(s.previous[i])) continue;
            var setting = GameSettings.Named(Watched[i]);
            var what = i == 0 ? "window mode" : "resolution";
            GameEngine.Current.Log.Info($"{what} not kept within {Seconds:0} s: back to {setting.Format(s.previous[i])}");
        }
        Undo();
    }
}
