using System.Diagnostics;
using Raylib_cs;
using Shardfall.Engine.Audio;
using Shardfall.Engine.Audio.Raylib;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Input;
using Shardfall.Engine.Rendering.Raylib;
using Shardfall.Engine.Ui;
using RL = Raylib_cs.Raylib;

namespace Shardfall.Engine.Hosting;

/// <summary>Thrown when no window can be opened here (no display); the App prints the message and exits with code 3.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

/// <summary>
/// The windowed twin of <see cref="HeadlessHost"/>: the same <see cref="Runtime.Frame"/> loop with real frame
/// time, live input, drawing and sound. A portrait 540×960 picture letterboxed into a resizable window of any
/// size; F11 toggles fullscreen; Esc is left to the game (only the window's close button closes it). Frames
/// are capped at <see cref="TargetFps"/> with vsync. While the window is unfocused or minimised — or
/// <see cref="PauseRequested"/> is set — the host is paused: no frame of the game runs (the game's own time
/// scale is untouched), the last picture stays on screen, and no time piles up for the return. Losing focus
/// also tells the runtime (<see cref="Runtime.NotifyFocusLost"/>), so the game's pause screen is up when the
/// player comes back; while the runtime is paused (<see cref="Runtime.IsPaused"/>) the host keeps turning the
/// loop, so the pause screen is drawn and pressed. <see cref="Runtime.RequestQuit"/> closes the window.
/// </summary>
/// <example>
/// <code>
/// if (!Display.IsAvailable(out var why)) { Console.Error.WriteLine(why); return 3; }
/// using var host = new GameHost(seed: 1);
/// RenderDemo.Build(host.Runtime);
/// host.Run(frames: 300);
/// host.TakeScreenshot("out/shot.png");
/// </code>
/// </example>
public sealed class GameHost : IDisposable
{
    private readonly RaylibInput _input = new();
    private readonly RaylibRenderer _renderer;
    private readonly RaylibUiDrawer _ui;
    private readonly RaylibFont _font;
    private readonly RaylibAudioBackend? _audio;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameAt;
    private double _nextFrameAt;
    private bool _wasPaused = true;
    private bool _wasAway;
    private bool _vsync;
    private bool _disposed;
    private string? _capturePath;

    /// <param name="audio">Open the sound device (off for benchmarks and tests that need silence).</param>
    /// <param name="contentDirectory">The content folder in use, where the font is read from; null: content/ beside the program.</param>
    public GameHost(ulong seed = 1, int width = 540, int height = 960, string title = "Shardfall", Logger? logger = null, bool audio = true, bool vsync = true,
        string? contentDirectory = null)
    {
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
        // The host paces frames itself so it can poll input while it waits (quick clicks are not lost).
        RL.SetTargetFPS(0);
        RL.SetWindowMinSize(135, 240);

        Runtime = new Runtime(seed, _input, logger);
        _font = new RaylibFont(Runtime.Logger, contentDirectory);
        _renderer = new RaylibRenderer(_font, Runtime.Logger);
        _ui = new RaylibUiDrawer(_font);
        UiSystem.Of(Runtime).TextMeasurer = _font;
        var sound = AudioSystem.Of(Runtime);
        if (audio)
        {
            _audio = new RaylibAudioBackend(Runtime.Logger);
            sound.UseBackend(_audio);
        }
        _lastFrameAt = _clock.Elapsed.TotalSeconds;
        _nextFrameAt = _lastFrameAt;
    }

    public Runtime Runtime { get; }

    /// <summary>Frames per second the host waits for (0: as fast as it can, for benchmarks).</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>
    /// When set, every frame hands the game this much time instead of the time that passed: a replayed script counts
    /// its events in frames, so the window plays it frame for frame as the headless host does, however long a frame takes.
    /// </summary>
    public double? FixedFrameTime { get; set; }

    /// <summary>The longest frame time handed to the game; a stall (a window drag, a breakpoint) does not become a leap.</summary>
    public double MaxFrameTime { get; set; } = 0.1;

    /// <summary>The game's own pause (the pause screen); the host also pauses on focus loss and minimise.</summary>
    public bool PauseRequested { get; set; }

    /// <summary>True when the last turn of the loop ran no game frame.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once the window's close button was pressed (or <see cref="Close"/> called).</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Work after each game frame (the App's bot, a test's checks).</summary>
    public event Action<Runtime>? AfterFrame;

    /// <summary>Drawn over the picture and the game's UI every turn of the loop, in window pixels (the level editor's panels).</summary>
    public event Action? DrawOverlay;

    /// <summary>The letterbox of the window as it is now.</summary>
    public Letterbox Letterbox => new(RL.GetRenderWidth(), RL.GetRenderHeight());

    /// <summary>Draw calls of the last scene.</summary>
    public int LastDrawCalls => _renderer.LastDrawCalls;

    public void Close() => CloseRequested = true;

    /// <summary>
    /// Borderless fullscreen on the window's monitor (what F11 toggles). The render size follows at once; the
    /// screen size lags a frame, which is why the letterbox is taken from the render size.
    /// </summary>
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
    public (int X, int Y) WindowPosition
    {
        get { var p = RL.GetWindowPosition(); return ((int)p.X, (int)p.Y); }
    }

    /// <summary>Size of the window's drawing area in screen pixels.</summary>
    public (int Width, int Height) WindowSize => (RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>
    /// Moves and sizes the window (a remembered place from an earlier run), fitted first to the monitor the window
    /// opened on (see <see cref="WindowFit"/>): a place from a larger or a vanished screen comes back whole and in
    /// sight. Sizes below the window's minimum are raised to it. Without a window manager (a bare X server) the
    /// desktop may ignore the move.
    /// </summary>
    public void PlaceWindow(int x, int y, int width, int height)
    {
        var place = WindowFit.Fit(new ScreenRect(x, y, width, height), Screen);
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

    /// <summary>One turn of the loop: input, a game frame (unless paused), drawing, waiting. False once the window should close.</summary>
    public bool Step()
    {
        if (_disposed) return false;
        if (RL.WindowShouldClose()) CloseRequested = true;
        if (CloseRequested) return false;

        _input.Poll();
        if (_input.FullscreenRequested)
        {
            _input.FullscreenRequested = false;
            RL.ToggleBorderlessWindowed();
        }
        var box = Letterbox;
        _input.Letterbox = box;

        bool away = !RL.IsWindowFocused() || RL.IsWindowMinimized();
        // Leaving the window opens the game's pause screen (when it has one), so the player comes back to a
        // paused game rather than one that rolls on the moment the window is clicked.
        if (away && !_wasAway) Runtime.NotifyFocusLost();
        _wasAway = away;
        bool paused = PauseRequested || away;
        double now = _clock.Elapsed.TotalSeconds;
        double dt = now - _lastFrameAt;
        _lastFrameAt = now;
        IsPaused = paused;
        if (!paused)
        {
            // Coming back from a pause: one ordinary frame, not the whole time away.
            if (_wasPaused) dt = TargetFps > 0 ? 1.0 / TargetFps : HeadlessHost.DefaultFrameTime;
            dt = Math.Clamp(dt, 1e-4, MaxFrameTime);
            if (FixedFrameTime is { } fixedDt && fixedDt > 0) dt = fixedDt;
            _input.FrameTime = (float)dt;
            Runtime.Frame(dt);
            AfterFrame?.Invoke(Runtime);
        }
        _wasPaused = paused;

        if (Runtime.QuitRequested) CloseRequested = true;
        Draw(box, skipScene: RL.IsWindowMinimized());
        Wait();
        return !CloseRequested;
    }

    /// <summary>Runs until the window closes, or for <paramref name="frames"/> turns of the loop when given.</summary>
    public void Run(int frames = -1)
    {
        for (int i = 0; frames < 0 || i < frames; i++)
            if (!Step()) break;
    }

    /// <summary>
    /// Writes a PNG of the window as the last frame left it (scene and UI) to <paramref name="path"/>, absolute
    /// or relative to the working directory; folders are created. Draws that frame once more to capture it.
    /// </summary>
    public void TakeScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _capturePath = full;
        Draw(Letterbox, skipScene: false);
        if (_capturePath != null) throw new IOException($"Screenshot {full} was not written.");
    }

    private void Draw(in Letterbox box, bool skipScene)
    {
        if (!skipScene)
        {
            var camera = CameraBrain.MainOf(Runtime)?.State ?? CameraState.Default;
            _renderer.DrawScene(Runtime, camera);
        }
        RL.BeginDrawing();
        _renderer.Present(box);
        var ui = UiSystem.TryOf(Runtime);
        if (ui != null) _ui.Draw(ui.DrawList, box);
        DrawOverlay?.Invoke();
        if (_capturePath != null) Capture();
        RL.EndDrawing();
    }

    private unsafe void Capture()
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        bool ok = RL.ExportImage(image, _capturePath!);
        RL.UnloadImage(image);
        if (ok) _capturePath = null;
    }

    /// <summary>Waits for the next frame's time, polling input every millisecond meanwhile.</summary>
    private void Wait()
    {
        _input.Poll();
        if (TargetFps <= 0) return;
        double period = 1.0 / TargetFps;
        _nextFrameAt += period;
        double now = _clock.Elapsed.TotalSeconds;
        if (_nextFrameAt < now - period) _nextFrameAt = now; // fell behind: do not try to catch up
        while ((now = _clock.Elapsed.TotalSeconds) < _nextFrameAt)
        {
#pragma warning disable RS0030 // the window paces its frames on the real clock: the rest of a frame is slept, the last 2 ms spun
            if (_nextFrameAt - now > 0.002) Thread.Sleep(1);
#pragma warning restore RS0030
            else Thread.SpinWait(200);
            RL.PollInputEvents();
            _input.Poll();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Shutdown();
        _audio?.Dispose();
        _renderer.Dispose();
        _font.Dispose();
        RL.CloseWindow();
    }
}
