using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Timing;

/// <summary>The current runtime's <see cref="Clock"/>, for game code that reads time from anywhere.</summary>
public static class GameTime
{
    private static Clock C => Runtime.Current.Time;

    /// <summary>The current runtime's time scale: 1 normal speed, 0 frozen.</summary>
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => C.DeltaTime;
    /// <summary>Real seconds of this frame, whatever the time scale.</summary>
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>Game seconds per fixed step.</summary>
    public static float FixedDeltaTime => C.FixedDeltaTime;
    /// <summary>Scaled seconds since the start.</summary>
    public static float Time => C.Time;
    /// <summary>Real seconds since the start.</summary>
    public static float UnscaledTime => C.UnscaledTime;
    /// <summary>Turns of the loop since the start.</summary>
    public static long FrameCount => C.FrameCount;
}
