namespace Shardfall.Engine.Timing;

/// <summary>
/// Game time of one runtime. The time scale stretches scaled time, fixed steps and scaled waits; the
/// unscaled (real) frame time is what the host measured or, headless, the fixed frame time it was given.
/// </summary>
public sealed class Clock
{
    /// <summary>The fixed step, 0.02 s of game time (50 Hz).</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Scales game time; 0 freezes fixed steps and scaled waits. Negative and non-finite values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of at least 0.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled frame time; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    /// <summary>Scaled time of the current frame, wherever it is read.</summary>
    public float FrameDeltaTime { get; private set; }
    /// <summary>Real seconds of the current frame, whatever the time scale; 0 in a paused turn.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Seconds of game time per fixed step (the physics step); 0.02 unless changed.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>At most this many fixed steps run in one frame; time beyond them is dropped so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Scaled seconds since start (double, so long sessions keep their precision).</summary>
    public double TimeAsDouble { get; private set; }
    /// <summary>Scaled seconds since start, as a float (precise to about a millisecond for a few hours).</summary>
    public float Time => (float)TimeAsDouble;
    /// <summary>Real seconds since start, paused turns left out (double, for long sessions).</summary>
    public double UnscaledTimeAsDouble { get; private set; }
    /// <summary>Real seconds since start, as a float.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    /// <summary>Game seconds of the fixed steps run since start: the physics' own time.</summary>
    public double FixedTimeAsDouble { get; private set; }
    /// <summary>Turns of the loop since start, paused turns included; the first frame is 1.</summary>
    public long FrameCount { get; private set; }
    /// <summary>Fixed steps run since start.</summary>
    public long FixedStepCount { get; private set; }
    /// <summary>True while the fixed steps of a frame run (then <see cref="DeltaTime"/> is the fixed step).</summary>
    public bool InFixedStep { get; internal set; }

    internal double Accumulator;

    internal void BeginFrame(double unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        double scaled = unscaledDelta * _timeScale;
        FrameDeltaTime = (float)scaled;
        TimeAsDouble += scaled;
        UnscaledTimeAsDouble += unscaledDelta;
        Accumulator += scaled;
    }

    /// <summary>
    /// A turn of the loop while the game is paused: only the frame number moves on (input and the pause screen
    /// tell one turn from the next); no game time, real time or fixed-step time passes, so waits pick up where
    /// they stopped when the game continues.
    /// </summary>
    internal void BeginPausedFrame()
    {
        FrameCount++;
        UnscaledDeltaTime = 0f;
        FrameDeltaTime = 0f;
    }

    internal void EndFixedStep()
    {
        FixedStepCount++;
        FixedTimeAsDouble += FixedDeltaTime;
    }
}
