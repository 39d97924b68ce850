using System.Diagnostics;
using Raylib_cs;
using Shardfall.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Shardfall.Engine.Hosting;

/// <summary>
/// The real window (raylib over GLFW): resizable, with real time, and a frame cap of <see cref="TargetFps"/> that
/// polls the input every millisecond while it waits, so quick clicks are not lost. F11 toggles borderless
/// fullscreen; Esc is left to the game (only the close button closes the window). Opening it without a display
/// throws <see cref="DisplayUnavailableException"/> instead of letting native code end the process.
/// </summary>
public sealed class RaylibWindow : IGameWindow
{
    private readonly RaylibInput _input;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _nextFrameAt;
    private bool _vsync;
    private bool _closeRequested;
    private bool _disposed;

    /// <summary>Opens the window; <paramref name="input"/> is the window's live input, polled with its events.</summary>
    public RaylibWindow(RaylibInput input, int width = 540, int height = 960, string title = "Shardfall", bool vsync = true)
    {
        _input = input;
        if (!Display.IsAvailable(out var reason)) throw new DisplayUnavailableException(reason);
        // The native library writes its log to standard output, which carries only our summary line; our own
        // logger reports what matters (no sound device, shader failures) on standard error.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        _vsync = vsync;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(1, width), Math.Max(1, height), title);
        if (!RL.IsWindowReady()) throw new DisplayUnavailableException("no display: the window could not be created.");
        // The window holds its own connection now; the probe's kept the server from resetting until here.
        Display.ReleaseProbe();
        RL.SetExitKey(KeyboardKey.Null);
        // The window paces frames itself so it can poll input while it waits (quick clicks are not lost).
        RL.SetTargetFPS(0);
        RL.SetWindowMinSize(135, 240);
        _nextFrameAt = Time;
    }

    /// <summary>True once the close button was pressed (or <see cref="Close"/> called), and after the window is disposed.</summary>
    public bool ShouldClose => _disposed || _closeRequested || RL.WindowShouldClose();

    /// <inheritdoc/>
    public bool IsFocused => RL.IsWindowFocused();

    /// <inheritdoc/>
    public bool IsMinimized => RL.IsWindowMinimized();

    /// <summary>The render width (right at once after a fullscreen toggle, where the screen size lags a frame).</summary>
    public int Width => RL.GetRenderWidth();

    /// <summary>The render height.</summary>
    public int Height => RL.GetRenderHeight();

    /// <summary>Real seconds since the window opened.</summary>
    public double Time => _clock.Elapsed.TotalSeconds;

    /// <summary>Frames per second the window waits for (0: as fast as it can, for benchmarks).</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>Borderless fullscreen on the window's monitor (what F11 toggles).</summary>
    public bool Fullscreen
    {
        get => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set { if (value != Fullscreen) RL.ToggleBorderlessWindowed(); }
    }

    /// <summary>Frames wait for the display's refresh (on top of <see cref="TargetFps"/>).</summary>
    public bool Vsync
    {
        get => _vsync;
        set
        {
            if (value == _vsync) return;
            _vsync = value;
            if (value) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Top-left corner of the window on the desktop, in screen pixels.</summary>
    public (int X, int Y) Position
    {
        get { var p = RL.GetWindowPosition(); return ((int)p.X, (int)p.Y); }
    }

    /// <summary>Size of the window's drawing area in screen pixels.</summary>
    public (int Width, int Height) ScreenSize => (RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Moves and sizes the window as given (sizes below the window's minimum are raised to it).</summary>
    public void Place(ScreenRect place)
    {
        RL.SetWindowSize(place.Width, place.Height);
        RL.SetWindowPosition(place.X, place.Y);
    }

    /// <summary>The monitor the window is on, as a rectangle of the desktop.</summary>
    public ScreenRect Screen
    {
        get
        {
            int monitor = RL.GetCurrentMonitor();
            var at = RL.GetMonitorPosition(monitor);
            return new ScreenRect((int)at.X, (int)at.Y, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        }
    }

    /// <summary>Latches the input of the last poll, answers F11, and gives the input the letterbox of this turn.</summary>
    public void BeginFrame()
    {
        LatchClose();
        _input.Poll();
        if (_input.FullscreenRequested)
        {
            _input.FullscreenRequested = false;
            RL.ToggleBorderlessWindowed();
        }
        _input.Letterbox = ((IGameWindow)this).Letterbox;
    }

    /// <summary>Waits for the next frame's time, polling input every millisecond meanwhile.</summary>
    public void EndFrame()
    {
        // Drawing polled the window's events (EndDrawing does).
        LatchClose();
        _input.Poll();
        if (TargetFps <= 0) return;
        double period = 1.0 / TargetFps;
        _nextFrameAt += period;
        double now = Time;
        if (_nextFrameAt < now - period) _nextFrameAt = now; // fell behind: do not try to catch up
        while ((now = Time) < _nextFrameAt)
        {
#pragma warning disable RS0030 // the window paces its frames on the real clock: the rest of a frame is slept, the last 2 ms spun
            if (_nextFrameAt - now > 0.002) Thread.Sleep(1);
#pragma warning restore RS0030
            else Thread.SpinWait(200);
            RL.PollInputEvents();
            LatchClose();
            _input.Poll();
        }
    }

    /// <summary>
    /// Keeps the close button once seen: raylib reports it only until its next event poll, and the wait for the
    /// next frame polls many times, so a press seen by one of those polls would be forgotten by the next.
    /// </summary>
    private void LatchClose()
    {
        if (RL.WindowShouldClose()) _closeRequested = true;
    }

    /// <summary>Asks the window to close, as its close button does.</summary>
    public void Close() => _closeRequested = true;

    /// <summary>Closes the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RL.CloseWindow();
    }
}
