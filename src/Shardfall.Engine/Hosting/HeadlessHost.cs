using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Input;

namespace Shardfall.Engine.Hosting;

/// <summary>
/// The real frame loop with the window, drawing, audio and real time taken out: every frame advances a fixed
/// frame time (1/60 s by default), random numbers are seeded and input comes from a script (or nothing).
/// Two hosts with the same seed, script and scene give bit-identical games. Tests, bots and benchmarks run
/// on it; nothing in the game can tell it is headless.
/// <para>
/// It also stands in for the window's own states, so pausing can be tested without one: a host that is
/// unfocused or minimised — or whose <see cref="PauseRequested"/> is set — pauses like the window host does:
/// a turn of the loop (<see cref="Step"/>) then runs no game frame and no time passes for the game. Losing focus
/// or minimising lets go of the pointer and the keys, as the window system does. <see cref="Resize"/> changes the
/// pretended window and so its <see cref="Letterbox"/>, for input given in window pixels.
/// </para>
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

    /// <summary>The game's own pause (the pause screen); the host also pauses while unfocused or minimised.</summary>
    public bool PauseRequested { get; set; }

    /// <summary>Whether the pretended window has the keyboard and mouse (true until <see cref="SetFocused"/> says otherwise).</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>Whether the pretended window is minimised.</summary>
    public bool IsMinimized { get; private set; }

    /// <summary>True while a turn of the loop runs no game frame (paused, unfocused or minimised).</summary>
    public bool IsPaused => PauseRequested || !IsFocused || IsMinimized;

    /// <summary>Turns of the loop that ran no game frame because the host was paused.</summary>
    public long PausedTurns { get; private set; }

    /// <summary>Size of the pretended window in window pixels (540×960 until <see cref="Resize"/>).</summary>
    public int WindowWidth { get; private set; } = (int)InputState.ReferenceWidth;
    public int WindowHeight { get; private set; } = (int)InputState.ReferenceHeight;

    /// <summary>The letterbox of the pretended window; a minimised window reports 0×0, as a real one does.</summary>
    public Letterbox Letterbox => IsMinimized ? new Letterbox(0, 0) : new Letterbox(WindowWidth, WindowHeight);

    /// <summary>The window gains or loses focus. Losing it lets go of the pointer and every key.</summary>
    public void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        if (!focused) Runtime.Input.LetGoOnNextFrame();
    }

    /// <summary>The window is minimised or restored. Minimising lets go of the pointer and every key.</summary>
    public void SetMinimized(bool minimized)
    {
        if (IsMinimized == minimized) return;
        IsMinimized = minimized;
        if (minimized) Runtime.Input.LetGoOnNextFrame();
    }

    /// <summary>The window is resized to <paramref name="width"/>×<paramref name="height"/> window pixels (at least 1×1).</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        WindowWidth = width;
        WindowHeight = height;
    }

    /// <summary>Optional work after each frame (the App's drawing, a bot's decisions).</summary>
    public event Action<Runtime>? AfterFrame;

    /// <summary>One turn of the loop: a game frame, or nothing while <see cref="IsPaused"/>.</summary>
    public void Step()
    {
        if (IsPaused)
        {
            PausedTurns++;
            return;
        }
        Runtime.Frame(FrameTime);
        AfterFrame?.Invoke(Runtime);
    }

    /// <summary>Runs <paramref name="frames"/> turns of the loop (game frames unless paused).</summary>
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
