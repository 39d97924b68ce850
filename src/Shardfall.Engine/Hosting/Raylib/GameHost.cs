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

/// <summary>
/// The windowed twin of <see cref="HeadlessHost"/>: the same loop (<see cref="HostLoop"/>, with its pause, focus
/// and quit rules) over the real window (<see cref="RaylibWindow"/>), with real frame time, live input, drawing
/// and sound. A portrait 540×960 picture letterboxed into a resizable window of any size; F11 toggles
/// fullscreen; Esc is left to the game (only the window's close button closes it). Frames are capped at
/// <see cref="TargetFps"/> with vsync. While the window is unfocused or minimised — or <see cref="PauseRequested"/>
/// is set — no frame of the game runs and the last picture stays on screen (see <see cref="HostLoop"/>);
/// <see cref="Runtime.RequestQuit"/> ends the run like the close button.
/// </summary>
/// <example>
/// <code>
/// if (!Display.IsAvailable(out var why)) { Console.Error.WriteLine(why); return 3; }
/// using var host = new GameHost(seed: 1);
/// BuildScene(host.Runtime);   // objects of any scene
/// host.Run(frames: 300);
/// host.TakeScreenshot("out/shot.png");
/// </code>
/// </example>
public sealed class GameHost : IDisposable
{
    private readonly RaylibInput _input = new();
    private readonly RaylibWindow _window;
    private readonly HostLoop _loop;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibUiDrawer _ui;
    private readonly RaylibFont _font;
    private readonly RaylibAudioBackend? _audio;
    private bool _disposed;
    private string? _capturePath;

    /// <summary>Opens the window (<see cref="DisplayUnavailableException"/> when there is no display) and a game seeded with <paramref name="seed"/> in it.</summary>
    /// <param name="audio">Open the sound device (off for benchmarks and tests that need silence).</param>
    /// <param name="contentDirectory">The content folder in use, where the font is read from; null: content/ beside the program.</param>
    public GameHost(ulong seed = 1, int width = 540, int height = 960, string title = "Shardfall", Logger? logger = null, bool audio = true, bool vsync = true,
        string? contentDirectory = null)
    {
        _window = new RaylibWindow(_input, width, height, title, vsync);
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
        _loop = new HostLoop(Runtime, _window, minimised => Draw(_input.Letterbox, skipScene: minimised));
    }

    /// <summary>The game the host runs.</summary>
    public Runtime Runtime { get; }

    /// <summary>The window the host runs in.</summary>
    public RaylibWindow Window => _window;

    /// <summary>The loop this host turns (the same as the headless host's).</summary>
    public HostLoop Loop => _loop;

    /// <summary>Frames per second the host waits for (0: as fast as it can, for benchmarks).</summary>
    public int TargetFps
    {
        get => _window.TargetFps;
        set => _window.TargetFps = value;
    }

    /// <summary>
    /// When set, every frame hands the game this much time instead of the time that passed: a replayed script counts
    /// its events in frames, so the window plays it frame for frame as the headless host does, however long a frame takes.
    /// </summary>
    public double? FixedFrameTime
    {
        get => _loop.FixedFrameTime;
        set => _loop.FixedFrameTime = value;
    }

    /// <summary>The longest frame time handed to the game; a stall (a window drag, a breakpoint) does not become a leap.</summary>
    public double MaxFrameTime
    {
        get => _loop.MaxFrameTime;
        set => _loop.MaxFrameTime = value;
    }

    /// <summary>The game's own pause (the pause screen); the host also pauses on focus loss and minimise.</summary>
    public bool PauseRequested
    {
        get => _loop.PauseRequested;
        set => _loop.PauseRequested = value;
    }

    /// <summary>True while a turn of the loop runs no game frame (paused, unfocused or minimised).</summary>
    public bool IsPaused => _loop.IsPaused;

    /// <summary>True once the window's close button was pressed (or <see cref="Close"/> called), or the game asked to quit.</summary>
    public bool CloseRequested => _loop.EndRequested;

    /// <summary>Work after each game frame (the App's bot, a test's checks).</summary>
    public event Action<Runtime>? AfterFrame
    {
        add => _loop.AfterFrame += value;
        remove => _loop.AfterFrame -= value;
    }

    /// <summary>Drawn over the picture and the game's UI every turn of the loop, in window pixels (the level editor's panels).</summary>
    public event Action? DrawOverlay;

    /// <summary>The letterbox of the window as it is now.</summary>
    public Letterbox Letterbox => ((IGameWindow)_window).Letterbox;

    /// <summary>Draw calls of the last scene.</summary>
    public int LastDrawCalls => _renderer.LastDrawCalls;

    /// <summary>Closes the window at the next turn of the loop, as its close button does.</summary>
    public void Close() => _window.Close();

    /// <summary>
    /// Borderless fullscreen on the window's monitor (what F11 toggles). The render size follows at once; the
    /// screen size lags a frame, which is why the letterbox is taken from the render size.
    /// </summary>
    public bool Fullscreen
    {
        get => _window.Fullscreen;
        set => _window.Fullscreen = value;
    }

    /// <summary>Frames wait for the display's refresh (on top of <see cref="TargetFps"/>).</summary>
    public bool Vsync
    {
        get => _window.Vsync;
        set => _window.Vsync = value;
    }

    /// <summary>Top-left corner of the window on the desktop, in screen pixels.</summary>
    public (int X, int Y) WindowPosition => _window.Position;

    /// <summary>Size of the window's drawing area in screen pixels.</summary>
    public (int Width, int Height) WindowSize => _window.ScreenSize;

    /// <summary>
    /// Moves and sizes the window (a remembered place from an earlier run), fitted first to the monitor the window
    /// opened on (see <see cref="WindowFit"/>): a place from a larger or a vanished screen comes back whole and in
    /// sight. Sizes below the window's minimum are raised to it. Without a window manager (a bare X server) the
    /// desktop may ignore the move.
    /// </summary>
    public void PlaceWindow(int x, int y, int width, int height) =>
        _window.Place(WindowFit.Fit(new ScreenRect(x, y, width, height), Screen));

    /// <summary>The monitor the window is on, as a rectangle of the desktop.</summary>
    public ScreenRect Screen => _window.Screen;

    /// <summary>One turn of the loop: input, a game frame (unless paused), drawing, waiting. False once the window should close or the game quits.</summary>
    public bool Step() => !_disposed && _loop.Step();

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

    /// <summary>
    /// Freezes the game where it is (no game frame runs) and draws its picture <paramref name="rounds"/> times
    /// <paramref name="framesPerRound"/> frames through the engine, alternating with as many frames of the same picture
    /// drawn from a flat copy with raylib calls alone; the medians of the rounds, and the engine's bytes per whole draw.
    /// </summary>
    public DrawComparison CompareDraw(int rounds = 7, int framesPerRound = 20)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rounds, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerRound, 1);
        var camera = CameraBrain.MainOf(Runtime)?.State ?? CameraState.Default;
        var box = Letterbox;
        _renderer.CopyScene(Runtime, camera);
        try
        {
            // Both ways once, each picture read back; then the bytes of whole engine draws (UI included) before the timed rounds.
            EngineFrame(camera, box);
            var engineImage = _renderer.ReadScene();
            _renderer.WipeScene();
            RawFrame(box);
            var rawImage = _renderer.ReadScene();
            bool same = RaylibRenderer.SamePixels(engineImage, rawImage);
            RaylibRenderer.ReleaseScene(engineImage);
            RaylibRenderer.ReleaseScene(rawImage);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < framesPerRound; i++) Draw(box, skipScene: false);
            double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / framesPerRound;
            var engine = new double[rounds];
            var raw = new double[rounds];
            for (int r = 0; r < rounds; r++)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < framesPerRound; i++) EngineFrame(camera, box);
                engine[r] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds / framesPerRound;
                t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < framesPerRound; i++) RawFrame(box);
                raw[r] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds / framesPerRound;
            }
            Array.Sort(engine);
            Array.Sort(raw);
            return new DrawComparison(engine[rounds / 2], raw[rounds / 2], bytes, _renderer.LastDrawCalls, same);
        }
        finally
        {
            _renderer.ReleaseRawCopy();
            Draw(box, skipScene: false);
        }
    }

    private void EngineFrame(in CameraState camera, in Letterbox box)
    {
        _renderer.DrawScene(Runtime, camera);
        RL.BeginDrawing();
        _renderer.Present(box);
        RL.EndDrawing();
    }

    private void RawFrame(in Letterbox box)
    {
        _renderer.DrawRawCopy();
        RL.BeginDrawing();
        _renderer.Present(box);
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

    /// <summary>Shuts the game down (the save is flushed) and closes the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Shutdown();
        _audio?.Dispose();
        _renderer.Dispose();
        _font.Dispose();
        _window.Dispose();
    }
}
