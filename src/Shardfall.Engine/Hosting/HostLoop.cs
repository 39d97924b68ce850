namespace Shardfall.Engine.Hosting;

/// <summary>
/// One turn of the loop, and the rules of when the game plays, written once for every host over its
/// <see cref="IGameWindow"/> (the real window or the headless one):
/// <list type="bullet">
/// <item>The window's close button ends the run: from then on a turn runs nothing and <see cref="Step"/> answers false.</item>
/// <item>While the window is unfocused or minimised, or <see cref="PauseRequested"/> is set, the host is paused: a turn
/// runs no game frame (the game's own time scale is untouched) and no time piles up for the return; the first
/// frame after a pause is one ordinary frame long.</item>
/// <item>Leaving the window (focus lost or minimised) tells the game (<see cref="Runtime.NotifyFocusLost"/>), so its
/// pause screen is up when the player comes back, and lets go of the finger, the keys and the controller, as the
/// window system does. The game's own pause (<see cref="Runtime.IsPaused"/>) keeps the loop turning, so the
/// pause screen is drawn and pressed.</item>
/// <item>The game's quit (<see cref="Runtime.RequestQuit"/>) ends the run: <see cref="Step"/> answers false after the
/// turn that asked, and the caller stops.</item>
/// <item>A frame hands the game the time that passed on the window's clock, at most <see cref="MaxFrameTime"/>, or
/// <see cref="FixedFrameTime"/> when set (headless runs and replayed scripts: frame for frame).</item>
/// </list>
/// </summary>
public sealed class HostLoop
{
    private readonly Action<bool>? _draw;
    private double _lastFrameAt;
    private bool _wasPaused = true;
    private bool _wasAway;

    /// <param name="draw">Draws the turn's picture after the frame, every turn (paused or not); its argument is true
    /// when the window is minimised and the scene need not be drawn. Null: nothing is drawn (headless).</param>
    public HostLoop(Runtime runtime, IGameWindow window, Action<bool>? draw = null)
    {
        Runtime = runtime;
        Window = window;
        _draw = draw;
        _lastFrameAt = window.Time;
    }

    /// <summary>The game the loop runs.</summary>
    public Runtime Runtime { get; }

    /// <summary>The window the loop runs in.</summary>
    public IGameWindow Window { get; }

    /// <summary>The game's own pause (the pause screen); the loop also pauses while the window is unfocused or minimised.</summary>
    public bool PauseRequested { get; set; }

    /// <summary>True while a turn of the loop runs no game frame: paused, unfocused or minimised.</summary>
    public bool IsPaused => PauseRequested || IsAway;

    /// <summary>
    /// False when the input is not a person at the window (a replayed script, the bot): then a window that loses
    /// the focus, say to another window opening on the same desktop, plays on, and the script keeps its frames.
    /// </summary>
    public bool PausesWhenAway { get; set; } = true;

    /// <summary>True while the window is unfocused or minimised and that pauses the game (<see cref="PausesWhenAway"/>).</summary>
    public bool IsAway => PausesWhenAway && (!Window.IsFocused || Window.IsMinimized);

    /// <summary>True once the run should end: the window's close button, or the game's quit.</summary>
    public bool EndRequested => Window.ShouldClose || Runtime.QuitRequested;

    /// <summary>Turns of the loop that ran no game frame because the host was paused.</summary>
    public long PausedTurns { get; private set; }

    /// <summary>
    /// When set, every frame hands the game this much time instead of the time that passed: headless runs, and a
    /// replayed script, which counts its events in frames and so plays frame for frame however long a frame takes.
    /// </summary>
    public double? FixedFrameTime { get; set; }

    /// <summary>The longest frame time handed to the game; a stall (a window drag, a breakpoint) does not become a leap.</summary>
    public double MaxFrameTime { get; set; } = 0.1;

    /// <summary>Work after each game frame (the App's bot, a test's checks).</summary>
    public event Action<Runtime>? AfterFrame;

    /// <summary>One turn of the loop: the window's events, a game frame (unless paused), the picture, the wait. False once the run should end.</summary>
    public bool Step()
    {
        if (Window.ShouldClose) return false;
        Window.BeginFrame();

        bool away = IsAway;
        if (away && !_wasAway)
        {
            Runtime.Input.LetGoOnNextFrame();
            Runtime.NotifyFocusLost();
        }
        _wasAway = away;
        bool paused = PauseRequested || away;
        double now = Window.Time;
        double dt = now - _lastFrameAt;
        _lastFrameAt = now;
        if (paused)
        {
            PausedTurns++;
        }
        else
        {
            // Coming back from a pause: one ordinary frame, not the whole time away.
            if (_wasPaused) dt = Window.TargetFps > 0 ? 1.0 / Window.TargetFps : HeadlessHost.DefaultFrameTime;
            dt = Math.Clamp(dt, 1e-4, MaxFrameTime);
            if (FixedFrameTime is { } fixedDt && fixedDt > 0) dt = fixedDt;
            Runtime.Frame(dt);
            AfterFrame?.Invoke(Runtime);
        }
        _wasPaused = paused;

        _draw?.Invoke(Window.IsMinimized);
        Window.EndFrame();
        return !EndRequested;
    }
}
