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
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? t_current;
    private static int s_created;

    private readonly CallbackList _frame = new(CallbackSlot.Frame);
    private readonly CallbackList _late = new(CallbackSlot.Late);
    private readonly CallbackList _fixed = new(CallbackSlot.Fixed);
    private readonly List<Component> _pendingFirstFrame = new();
    private readonly List<(GameObject Target, Component? Component, double Due)> _destroyQueue = new();
    private readonly HandlerList _endOfFrame = new();
    private readonly HandlerList _pausedFrame = new();
    private readonly Action<Component> _callFrame, _callLate, _callFixed;
    private int _suspended;
    private int _activationCounter;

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
    public static Runtime? CurrentOrNull => t_current;

    /// <summary>Makes this the current runtime of the calling thread.</summary>
    public void MakeCurrent() => t_current = this;

    /// <summary>Numbers the runtimes of this process in the order they were made (messages and logs tell them apart by it).</summary>
    public int Id { get; }

    /// <summary>The services of this runtime (cameras, UI, drawing, sound, storage, the game's single-instance services).</summary>
    public ServiceRegistry Services { get; }

    /// <summary>Names the runtime in messages: its number and frame.</summary>
    public override string ToString() => $"runtime #{Id} (frame {Time.FrameCount})";

    public Clock Time { get; }
    public Logger Logger { get; }
    public RoutineScheduler Routines { get; }
    public GameRandom Random { get; }
    public Layers Layers { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; } = new();
    public IInputSource InputSource { get; set; }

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
            if (!c._active || c._started) continue;
            c._started = true;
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

    // ---- lifecycle ----

    internal void SuspendLifecycle() => _suspended++;
    internal void ResumeLifecycle() => _suspended--;

    /// <summary>Creation step then activation for a component on an object that is active in the hierarchy.</summary>
    internal void CreateAndActivate(Component c)
    {
        if (_suspended > 0 || c._destroyed) return;
        if (!c._created)
        {
            c._created = true;
            Invoke(c, static x => x.OnCreate());
        }
        RefreshActivity(c);
    }

    /// <summary>Brings a component's callbacks in line with its enabled flag and its object's activity.</summary>
    internal void RefreshActivity(Component c)
    {
        if (_suspended > 0) return;
        var go = c._gameObject;
        bool want = c._created && !c._destroyed && c.Enabled && go != null && go.IsAlive && go.ActiveInHierarchy;
        if (want == c._active) return;
        if (want)
        {
            c._active = true;
            c._activationOrder = ++_activationCounter;
            ActiveComponentCount++;
            var cb = c._callbacks;
            if ((cb & ComponentCallbacks.Frame) != 0) _frame.Add(c);
            if ((cb & ComponentCallbacks.LateFrame) != 0) _late.Add(c);
            if ((cb & ComponentCallbacks.FixedStep) != 0) _fixed.Add(c);
            if (!c._started) _pendingFirstFrame.Add(c);
            Invoke(c, static x => x.OnBecameActive());
        }
        else
        {
            c._active = false;
            ActiveComponentCount--;
            _frame.Remove(c);
            _late.Remove(c);
            _fixed.Remove(c);
            Routines.StopAll(c);
            Invoke(c, static x => x.OnBecameInactive());
        }
    }

    /// <summary>Recomputes activity below <paramref name="go"/> after its active flag or parent changed.</summary>
    internal void RefreshHierarchy(GameObject go)
    {
        var parent = go.Transform.Parent?.GameObject;
        go.ActiveInHierarchy = go.ActiveSelf && go.IsAlive && (parent == null || parent.ActiveInHierarchy);
        if (_suspended == 0)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (go.ActiveInHierarchy) CreateAndActivate(comps[i]);
                else RefreshActivity(comps[i]);
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshHierarchy(children[i].GameObject);
    }

    /// <summary>After a clone or a scene build: creation and activation for every active object of the tree.</summary>
    internal void RunCreationForTree(GameObject root) => RefreshHierarchy(root);

    // ---- destruction ----

    internal void RequestDestroy(GameObject go, Component? component, float delay)
    {
        if (!go.IsAlive) return;
        if (!float.IsFinite(delay) || delay < 0) delay = 0;
        if (component == null && delay == 0) go.IsDestroyRequested = true;
        _destroyQueue.Add((go, component, delay == 0 ? double.NegativeInfinity : Time.TimeAsDouble + delay));
    }

    /// <summary>
    /// How many generations of destruction one frame applies. What is due at the end of the frame is the first
    /// generation; what its destroy callbacks request is the next, applied in the same frame, and so on. A chain
    /// that long is a destroy callback that keeps making and destroying objects: the frame reports it as an
    /// error (an exception when <see cref="RethrowExceptions"/> is set) and leaves the rest for the next frame,
    /// so it neither hangs nor drops a request.
    /// </summary>
    public const int MaxDestroyGenerations = 1000;

    private void ApplyDestruction()
    {
        for (int generation = 1; _destroyQueue.Count > 0; generation++)
        {
            if (generation > MaxDestroyGenerations)
            {
                if (FirstDueDestruction() is { } waiting) DestructionRunaway(waiting);
                return;
            }
            // Only what is queued now belongs to this generation; requests made by its callbacks are appended after it.
            int end = _destroyQueue.Count;
            bool destroyed = false;
            for (int i = 0; i < end; i++)
            {
                var (go, comp, due) = _destroyQueue[i];
                if (go.IsAlive && due > Time.TimeAsDouble + 1e-9) continue;
                _destroyQueue.RemoveAt(i--);
                end--;
                if (!go.IsAlive) continue;
                destroyed = true;
                if (comp == null) DestroyNow(go);
                else DestroyComponentNow(comp);
            }
            // Nothing destroyed: no callback ran, so nothing new was requested.
            if (!destroyed) return;
        }
    }

    private GameObject? FirstDueDestruction()
    {
        foreach (var (go, _, due) in _destroyQueue)
            if (go.IsAlive && due <= Time.TimeAsDouble + 1e-9) return go;
        return null;
    }

    private void DestructionRunaway(GameObject waiting)
    {
        string message = $"Destroy callbacks kept requesting destruction for {MaxDestroyGenerations} generations in one frame; "
            + $"'{waiting.Name}' and the rest are destroyed on the next frame. A destroy callback that destroys what it creates never ends.";
        Logger.Error(message);
        if (_rethrow) throw new InvalidOperationException(message);
    }

    /// <summary>Destroys an object and its children at once: all become inactive, then all are destroyed.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (!go.IsAlive || go.IsTemplate) return;
        var tree = new List<GameObject>();
        Collect(go, tree);
        foreach (var o in tree) o.IsDestroyRequested = true;
        foreach (var o in tree)
        {
            o.ActiveInHierarchy = false;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++) RefreshActivityForced(comps[i]);
        }
        foreach (var o in tree)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c._destroyed) continue;
                c._destroyed = true;
                if (c._created) Invoke(c, static x => x.OnDestroyed());
            }
        }
        foreach (var o in tree) o.IsAlive = false;
        var parent = go.Transform.Parent;
        if (parent != null) parent.RemoveChildRaw(go.Transform);
        else go.Scene?.RemoveRoot(go);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        c._destroyed = true;
        RefreshActivityForced(c);
        if (c._created) Invoke(c, static x => x.OnDestroyed());
        c._gameObject?.RemoveComponentRaw(c);
    }

    private void RefreshActivityForced(Component c)
    {
        int saved = _suspended;
        _suspended = 0;
        try { RefreshActivity(c); }
        finally { _suspended = saved; }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }

    // ---- finding ----

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        for (int s = 0; s < Scenes.LiveSceneCount; s++)
        {
            var roots = Scenes.LiveScene(s).RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
                if (!root.IsAlive) continue;
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with every live component of type T in the loaded scenes.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int s = 0; s < Scenes.LiveSceneCount; s++)
        {
            var roots = Scenes.LiveScene(s).RootObjects;
            for (int i = 0; i < roots.Count; i++)
                if (roots[i].IsAlive) roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var scene in Scenes.AllLive())
            foreach (var root in scene.RootObjects)
            {
                var f = FindByName(root, name);
                if (f != null) return f;
            }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.IsAlive || !go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindByName(c.GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Number of live objects in every loaded scene (for leak checks).</summary>
    public int LiveObjectCount()
    {
        int n = 0;
        foreach (var scene in Scenes.AllLive())
            foreach (var root in scene.RootObjects) n += Count(root);
        return n;

        static int Count(GameObject go)
        {
            if (!go.IsAlive) return 0;
            int c = 1;
            foreach (var ch in go.Transform.Children) c += Count(ch.GameObject);
            return c;
        }
    }
}
