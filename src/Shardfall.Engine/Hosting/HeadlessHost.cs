using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Input;

namespace Shardfall.Engine.Hosting;

/// <summary>
/// The real frame loop with the window, drawing, audio and real time taken out: every frame advances a fixed
/// frame time (1/60 s by default), random numbers are seeded and input comes from a script (or nothing).
/// Two hosts with the same seed, script and scene give bit-identical games. Tests, bots and benchmarks run
/// on it; nothing in the game can tell it is headless.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrameTime = 1.0 / 60.0;

    public HeadlessHost(ulong seed = 1, IInputSource? input = null, double frameTime = DefaultFrameTime, Logger? logger = null)
    {
        if (!double.IsFinite(frameTime) || frameTime <= 0) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "Frame time must be positive.");
        FrameTime = frameTime;
        Runtime = new Runtime(seed, input, logger);
    }

    public Runtime Runtime { get; }
    public double FrameTime { get; }

    /// <summary>Optional work after each frame (the App's drawing, a bot's decisions).</summary>
    public event Action<Runtime>? AfterFrame;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        Runtime.Frame(FrameTime);
        AfterFrame?.Invoke(Runtime);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> passed first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs for a span of real (unscaled) seconds.</summary>
    public void RunSeconds(double seconds) => Run((int)Math.Ceiling(seconds / FrameTime - 1e-9));

    public void Dispose() => Runtime.Shutdown();
}
