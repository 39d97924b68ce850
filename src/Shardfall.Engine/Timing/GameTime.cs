using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Timing;

/// <summary>The current runtime's <see cref="Clock"/>, for game code that reads time from anywhere.</summary>
public static class GameTime
{
    private static Clock C => Runtime.Current.Time;

    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static float Time => C.Time;
    public static float UnscaledTime => C.UnscaledTime;
    public static long FrameCount => C.FrameCount;
}
