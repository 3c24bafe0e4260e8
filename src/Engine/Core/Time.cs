namespace Deadwave.Engine;

/// <summary>The engine's clocks. The game clock follows the time scale; the real clock does not.</summary>
public sealed class Time
{
    float _scale = 1f;
    float _physicsStep = 1f / 60f;

    /// <summary>
    /// The fastest the game clock may run. Far beyond it, a frame's scaled seconds outrun every timer and the
    /// physics step bound, and the clocks lose their precision.
    /// </summary>
    public const float MaxScale = 100f;

    /// <summary>Global time scale: 1 in play, 0 frozen. Values outside 0 to <see cref="MaxScale"/> are refused.</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            if (float.IsNaN(value) || value < 0f || value > MaxScale) throw new ArgumentOutOfRangeException(nameof(value), $"time scale {value} must be from 0 to {MaxScale}");
            _scale = value;
        }
    }

    /// <summary>Scaled seconds of this frame (or of this physics step inside the physics hook).</summary>
    public float Delta { get; internal set; }

    /// <summary>Unscaled seconds of this frame.</summary>
    public float RealDelta { get; internal set; }

    /// <summary>Scaled delta smoothed over recent frames.</summary>
    public float SmoothDelta { get; internal set; } = 1f / 60f;

    /// <summary>Length of one physics step in scaled seconds; can change at run time.</summary>
    public float PhysicsStep
    {
        get => _physicsStep;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"physics step {value} must be above 0");
            _physicsStep = value;
        }
    }

    /// <summary>The largest real delta a frame takes; longer stalls are cut to this.</summary>
    public float MaxFrameStep { get; set; } = 1f / 3f;

    /// <summary>A frame runs at most this many physics steps, so a tiny step slows physics instead of freezing the game.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 12;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Unscaled seconds since the engine started (frame lengths in headless runs, never wall time).</summary>
    public double RealTime { get; internal set; }

    /// <summary>Scaled seconds since the active scene loaded.</summary>
    public double SceneTime { get; internal set; }

    public int FrameCount { get; internal set; }

    /// <summary>Physics steps taken since start.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>True while the physics hooks run.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal float Accumulator;
}
