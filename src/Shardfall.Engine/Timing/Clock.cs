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
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>At most this many fixed steps run in one frame; time beyond them is dropped so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Scaled seconds since start (double, so long sessions keep their precision).</summary>
    public double TimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    public double UnscaledTimeAsDouble { get; private set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public double FixedTimeAsDouble { get; private set; }
    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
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
