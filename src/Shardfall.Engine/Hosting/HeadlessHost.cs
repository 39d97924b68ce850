using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Input;

namespace Shardfall.Engine.Hosting;

/// <summary>
/// The real frame loop with the window, drawing, audio and real time taken out: every frame advances a fixed
/// frame time (1/60 s by default), random numbers are seeded and input comes from a script (or nothing).
/// Two hosts with the same seed, script and scene give bit-identical games. Tests, bots and benchmarks run
/// on it; nothing in the game can tell it is headless.
/// <para>
/// It runs the same loop as the window host (<see cref="HostLoop"/>, with its pause, focus and quit rules) over
/// a pretended window (<see cref="HeadlessWindow"/>), so pausing can be tested without one: a host that is
/// unfocused or minimised — or whose <see cref="PauseRequested"/> is set — runs no game frame in a turn of the
/// loop (<see cref="Step"/>) and no time passes for the game. Losing focus or minimising tells the game and lets
/// go of the pointer and the keys, as the window host does. <see cref="Resize"/> changes the pretended window and
/// so its <see cref="Letterbox"/>, for input given in window pixels.
/// </para>
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The frame time of a headless run unless it is given one: 60 frames a second.</summary>
    public const double DefaultFrameTime = 1.0 / 60.0;

    private readonly HostLoop _loop;

    /// <summary>A headless game seeded with <paramref name="seed"/>, reading <paramref name="input"/> (nothing when null), <paramref name="frameTime"/> seconds a frame.</summary>
    public HeadlessHost(ulong seed = 1, IInputSource? input = null, double frameTime = DefaultFrameTime, Logger? logger = null)
    {
        Window = new HeadlessWindow(frameTime);
        FrameTime = frameTime;
        Runtime = new Runtime(seed, input, logger);
        _loop = new HostLoop(Runtime, Window) { FixedFrameTime = frameTime };
    }

    /// <summary>The game the host runs.</summary>
    public Runtime Runtime { get; }

    /// <summary>Seconds of game time each frame hands the game.</summary>
    public double FrameTime { get; }

    /// <summary>The pretended window, for the states this host does not forward (its close button).</summary>
    public HeadlessWindow Window { get; }

    /// <summary>The loop this host turns (the same as the window host's).</summary>
    public HostLoop Loop => _loop;

    /// <summary>The game's own pause (the pause screen); the host also pauses while unfocused or minimised.</summary>
    public bool PauseRequested
    {
        get => _loop.PauseRequested;
        set => _loop.PauseRequested = value;
    }

    /// <summary>Whether the pretended window has the keyboard and mouse (true until <see cref="SetFocused"/> says otherwise).</summary>
    public bool IsFocused => Window.IsFocused;

    /// <summary>Whether the pretended window is minimised.</summary>
    public bool IsMinimized => Window.IsMinimized;

    /// <summary>True while a turn of the loop runs no game frame (paused, unfocused or minimised).</summary>
    public bool IsPaused => _loop.IsPaused;

    /// <summary>Turns of the loop that ran no game frame because the host was paused.</summary>
    public long PausedTurns => _loop.PausedTurns;

    /// <summary>Width of the pretended window in window pixels (540 until <see cref="Resize"/>).</summary>
    public int WindowWidth => Window.WindowWidth;

    /// <summary>Height of the pretended window in window pixels (960 until <see cref="Resize"/>).</summary>
    public int WindowHeight => Window.WindowHeight;

    /// <summary>The letterbox of the pretended window; a minimised window reports 0×0, as a real one does.</summary>
    public Letterbox Letterbox => ((IGameWindow)Window).Letterbox;

    /// <summary>The window gains or loses focus. Losing it lets go of the pointer and every key at the next turn.</summary>
    public void SetFocused(bool focused) => Window.SetFocused(focused);

    /// <summary>The window is minimised or restored. Minimising lets go of the pointer and every key at the next turn.</summary>
    public void SetMinimized(bool minimized) => Window.SetMinimized(minimized);

    /// <summary>The window is resized to <paramref name="width"/>×<paramref name="height"/> window pixels (at least 1×1).</summary>
    public void Resize(int width, int height) => Window.Resize(width, height);

    /// <summary>Optional work after each frame (the App's drawing, a bot's decisions).</summary>
    public event Action<Runtime>? AfterFrame
    {
        add => _loop.AfterFrame += value;
        remove => _loop.AfterFrame -= value;
    }

    /// <summary>One turn of the loop: a game frame, or nothing while <see cref="IsPaused"/>. False once the run should end (the pretended close button, or the game's quit).</summary>
    public bool Step() => _loop.Step();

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

    /// <summary>Shuts the game down (the save is flushed).</summary>
    public void Dispose()
    {
        Runtime.Shutdown();
        Window.Dispose();
    }
}
