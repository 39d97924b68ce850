using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Input;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;

namespace Shardfall.Engine.Hosting;

/// <summary>
/// The object world of one game: scenes, components, time, routines, physics, input. A host owns one and
/// turns it once per frame with <see cref="Frame"/>:
/// <list type="number">
/// <item>input is sampled;</item>
/// <item>fixed steps: while the accumulated scaled time holds a fixed step (at most
///   <see cref="Clock.MaxFixedStepsPerFrame"/>), every <see cref="Component.OnFixedStep"/> runs, the physics world
///   steps once, contacts and trigger overlaps are delivered, fixed-step routine waits resume;</item>
/// <item>frame methods, in the order the components became active;</item>
/// <item>routines resume;</item>
/// <item>late frame methods;</item>
/// <item>destruction requested this frame (or whose delay elapsed) is applied; asynchronous scene loads
///   requested on an earlier frame complete; end-of-frame handlers (the save writer) run.</item>
/// </list>
/// Drawing is the host's step 7. Everything runs on the thread that calls <see cref="Frame"/>.
/// </summary>
public sealed partial class Runtime
{
    [ThreadStatic] private static Runtime? t_current;
    private static int s_created;

    private readonly CallbackList _frame = new(CallbackSlot.Frame);
    private readonly CallbackList _late = new(CallbackSlot.Late);
    private readonly CallbackList _fixed = new(CallbackSlot.Fixed);
    private readonly List<Component> _pendingFirstFrame = new();
    // Room for a course's worth of pickups waiting out their destroy delay, so collecting one grows nothing.
    private readonly List<(GameObject Target, Component? Component, double Due)> _destroyQueue = new(256);
    private readonly HandlerList _endOfFrame = new();
    private readonly HandlerList _pausedFrame = new();
    private readonly Action<Component> _callFrame, _callLate, _callFixed;
    private int _suspended;
    private int _activationCounter;

    /// <summary>
    /// A runtime with its generator seeded by <paramref name="seed"/>, input from <paramref name="input"/> (none when
    /// null) and lines to <paramref name="logger"/> (standard error, stamped with the frame, when null); it becomes the
    /// current runtime of the calling thread.
    /// </summary>
    public Runtime(ulong seed = 1, IInputSource? input = null, Logger? logger = null)
    {
        Id = Interlocked.Increment(ref s_created);
        Services = new ServiceRegistry(this);
        Time = new Clock();
        Logger = logger ?? new Logger(() => Time.FrameCount);
        Routines = new RoutineScheduler(Time, Logger);
        Random = new GameRandom(seed);
        Layers = new Layers();
        InputSource = input ?? NullInput.Instance;
        t_current = this;
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        _callFrame = c => Invoke(c, static x => x.OnFrame());
        _callLate = c => Invoke(c, static x => x.OnLateFrame());
        _callFixed = c => Invoke(c, static x => x.OnFixedStep());
    }

    /// <summary>The runtime running on this thread (the last one created or turned here).</summary>
    public static Runtime Current => t_current ?? throw new InvalidOperationException("No runtime is running on this thread: create a host first.");
    /// <summary>The runtime running on this thread, or null when none was created here.</summary>
    public static Runtime? CurrentOrNull => t_current;

    /// <summary>Makes this the current runtime of the calling thread.</summary>
    public void MakeCurrent() => t_current = this;

    /// <summary>Numbers the runtimes of this process in the order they were made (messages and logs tell them apart by it).</summary>
    public int Id { get; }

    /// <summary>The services of this runtime (cameras, UI, drawing, sound, storage, the game's single-instance services).</summary>
    public ServiceRegistry Services { get; }

    /// <summary>Names the runtime in messages: its number and frame.</summary>
    public override string ToString() => $"runtime #{Id} (frame {Time.FrameCount})";

    /// <summary>Game time: the frame count, scaled and unscaled seconds, the time scale.</summary>
    public Clock Time { get; }
    /// <summary>The runtime's log, each line stamped with the frame.</summary>
    public Logger Logger { get; }
    /// <summary>The routines (waits over frames and seconds) the components started.</summary>
    public RoutineScheduler Routines { get; }
    /// <summary>The seeded generator of the game: the same seed plays the same game.</summary>
    public GameRandom Random { get; }
    /// <summary>The names of the physics and drawing layers and which layers collide.</summary>
    public Layers Layers { get; }
    /// <summary>The loaded scenes and the scenes the game can load.</summary>
    public SceneManager Scenes { get; }
    /// <summary>The physics world the runtime's bodies live in, stepped at the fixed step.</summary>
    public PhysicsWorld Physics { get; }
    /// <summary>The input as of this frame: the finger, the keys, the controller.</summary>
    public InputState Input { get; } = new();
    /// <summary>Where the input comes from each frame (the window, a replayed script, nothing).</summary>
    public IInputSource InputSource { get; set; }

    /// <summary>
    /// False when nobody sees or reads what a frame prepares for the picture: a headless run that only plays (the
    /// bot's catalogue, the bench). The steps that only make the picture then stand still: the world labels' layout,
    /// the scenery round the course and its culling, the pickups' spin, the liquids' slosh, the item's value placed
    /// over the item, the glide's landing marker. Nothing the game plays by reads them, so the game plays exactly as
    /// it does watched. True by default: a window draws every frame, and tests read the labels and
    /// the drawing lists headless. Set it before the first frame.
    /// </summary>
    public bool IsWatched { get; set; } = true;

    /// <summary>When true, exceptions thrown by component callbacks and routines are rethrown after logging (tests).</summary>
    public bool RethrowExceptions
    {
        get => _rethrow;
        set { _rethrow = value; Routines.RethrowExceptions = value; }
    }
    private bool _rethrow;

    /// <summary>Components currently receiving callbacks (for leak checks).</summary>
    public int ActiveComponentCount { get; private set; }

    /// <summary>Runs at the end of every frame (after destruction).</summary>
    public void AddEndOfFrameHandler(Action handler) => _endOfFrame.Add(handler);
    /// <summary>
    /// Takes back a handler given to <see cref="AddEndOfFrameHandler"/>; the handlers after it keep their turn this
    /// frame.
    /// </summary>
    public void RemoveEndOfFrameHandler(Action handler) => _endOfFrame.Remove(handler);

    /// <summary>
    /// The game's pause (the pause screen, Esc, focus loss). While set, <see cref="Frame"/> only samples input,
    /// runs the paused-frame handlers (the UI layers that stay live, the pause screen's keys) and the
    /// end-of-frame handlers (drawing lists, the save writer): no fixed step, frame method or routine runs and
    /// no time passes. Separate from the time scale: the game's own writes of the time scale do not unpause it.
    /// </summary>
    public bool IsPaused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            PausedChanged?.Invoke(value);
        }
    }
    private bool _paused;

    /// <summary>Raised when <see cref="IsPaused"/> changes, with the new value.</summary>
    public event Action<bool>? PausedChanged;

    /// <summary>
    /// Raised by the window host when the window loses focus or is minimised; the pause screen answers by
    /// pausing. With nobody listening the host simply halts the frames until the window is back.
    /// </summary>
    public event Action? FocusLost;

    /// <summary>True when something answers <see cref="FocusLost"/> (the host then leaves the pause to it).</summary>
    public bool HandlesFocusLoss => FocusLost != null;

    /// <summary>The window host calls this when the window loses focus or is minimised.</summary>
    public void NotifyFocusLost() => FocusLost?.Invoke();

    /// <summary>True once the game asked to quit (the pause screen's quit); hosts stop their loop and shut down cleanly.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this turn of the loop; the save is flushed at shutdown as always.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs in every paused turn of the loop, after input was sampled.</summary>
    public void AddPausedFrameHandler(Action handler) => _pausedFrame.Add(handler);
    /// <summary>
    /// Takes back a handler given to <see cref="AddPausedFrameHandler"/>; the handlers after it keep their turn this
    /// frame.
    /// </summary>
    public void RemovePausedFrameHandler(Action handler) => _pausedFrame.Remove(handler);

    /// <summary>One turn of the loop with <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Frame(double unscaledDelta)
    {
        t_current = this;
        if (_paused)
        {
            PausedFrame();
            return;
        }
        Time.BeginFrame(unscaledDelta);

        Input.BeginFrame();
        InputSource.Sample(Input, Time.FrameCount);

        RunFirstFrames();
        int steps = 0;
        double fixedDt = Time.FixedDeltaTime;
        while (Time.Accumulator >= fixedDt - 1e-9 && steps < Time.MaxFixedStepsPerFrame)
        {
            Time.Accumulator -= fixedDt;
            steps++;
            FixedStep();
        }
        if (steps == Time.MaxFixedStepsPerFrame && Time.Accumulator >= fixedDt) Time.Accumulator = 0;
        // How far the frame stands between the last fixed step and the next: bodies are drawn that far along.
        Physics.InterpolationAlpha = (float)Math.Clamp(Time.Accumulator / fixedDt, 0.0, 1.0);

        RunFirstFrames();
        _frame.Run(_callFrame);
        Routines.ResumeFrame();
        _late.Run(_callLate);

        ApplyDestruction();
        Scenes.ProcessPending();
        _endOfFrame.Run();
    }

    private void PausedFrame()
    {
        Time.BeginPausedFrame();
        Input.BeginFrame();
        InputSource.Sample(Input, Time.FrameCount);
        // A handler may unpause, or remove itself, while the list runs.
        _pausedFrame.Run();
        _endOfFrame.Run();
    }

    private void FixedStep()
    {
        Time.InFixedStep = true;
        try
        {
            _fixed.Run(_callFixed);
            Physics.Step(Time.FixedDeltaTime);
            Physics.DeliverContacts();
        }
        finally
        {
            Time.InFixedStep = false;
        }
        Time.EndFixedStep();
        Routines.ResumeFixed();
    }

    private void RunFirstFrames()
    {
        if (_pendingFirstFrame.Count == 0) return;
        for (int i = 0; i < _pendingFirstFrame.Count; i++)
        {
            var c = _pendingFirstFrame[i];
            if (!c.IsActiveAndEnabled || c.HasStarted) continue;
            c.HasStarted = true;
            Invoke(c, static x => x.OnFirstFrame());
        }
        _pendingFirstFrame.Clear();
    }

    /// <summary>Runs a component callback; an exception is logged (and rethrown in tests), never fatal.</summary>
    internal void Invoke(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Logger.Exception(e, $"{c} threw in a callback.");
            if (_rethrow) throw;
        }
    }

    /// <summary>Raised once when the host stops (the save writer flushes here).</summary>
    public event Action? ShuttingDown;

    /// <summary>Stops the game: runs the shutdown handlers once. The host calls it on exit.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        t_current = this;
        try { ShuttingDown?.Invoke(); }
        catch (Exception e) { Logger.Exception(e, "A shutdown handler threw."); }
    }
    private bool _shutDown;
}
