using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// A window mode the player picked must be kept within 15 seconds of the real clock, or it goes back to the one
/// before: a mode the display cannot show must never leave them without a way back. The clock runs while the
/// game is paused.
/// </summary>
public static class DisplayConfirm
{
    public const float Seconds = 15f;

    sealed class State
    {
        public float previous = float.NaN;
        public double deadline;
        public bool reverting;
    }

    static State S => EngineRegistry.GetOrCreate<State>();

    public static bool Pending => !float.IsNaN(S.previous);

    /// <summary>Real seconds left to keep the new mode, or 0.</summary>
    public static float SecondsLeft => Pending ? (float)Math.Max(0, S.deadline - GameEngine.Current.Time.RealTime) : 0f;

    /// <summary>A mode was set: remember the one before (the first one, if changes follow each other) and start the clock.</summary>
    internal static void Changed(float before, float now)
    {
        var s = S;
        if (s.reverting) return;
        if (!Pending) s.previous = before;
        if (now == s.previous) { s.previous = float.NaN; return; }
        s.deadline = GameEngine.Current.Time.RealTime + Seconds;
    }

    public static void Keep() => S.previous = float.NaN;

    /// <summary>Goes back to the mode before, now.</summary>
    public static void Undo()
    {
        var s = S;
        if (!Pending) return;
        float back = s.previous;
        s.previous = float.NaN;
        s.reverting = true;
        try { GameSettings.Set("window_mode", back); }
        finally { s.reverting = false; }
    }

    /// <summary>Called each frame: past the deadline the mode goes back.</summary>
    internal static void Check()
    {
        if (!Pending || GameEngine.Current.Time.RealTime < S.deadline) return;
        var name = GameSettings.WindowModeNames[(int)S.previous];
        GameEngine.Current.Log.Info($"window mode not kept within {Seconds:0} s: back to {name}");
        Undo();
    }
}
