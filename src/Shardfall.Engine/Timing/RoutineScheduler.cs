using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Timing;

/// <summary>
/// Runs routines in the order they were started. Frame waits resume in the routine step of the frame
/// (after frame methods, before late frame methods); fixed-step waits resume right after each physics step.
/// A routine never takes two steps in one frame, so a wait of 0 s or one frame always lands on a later frame.
/// Resuming allocates nothing; finished routine objects are pooled.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Clock _clock;
    private readonly Logger _log;
    private readonly List<Routine> _running = new(SpareRecords);
    private readonly Stack<Routine> _pool = new();
    private bool _needsCompaction;

    internal RoutineScheduler(Clock clock, Logger log)
    {
        _clock = clock;
        _log = log;
        // Records for as many routines as a game runs at once, made now: a hit or a pickup in the middle of play
        // that starts one more routine than ever before takes one of these.
        for (int i = 0; i < SpareRecords; i++) _pool.Push(new Routine());
    }

    private const int SpareRecords = 64;

    /// <summary>Routines currently alive (for leak checks).</summary>
    public int Count { get; private set; }

    /// <summary>When true an exception in a routine is rethrown after logging (tests); otherwise the routine stops.</summary>
    public bool RethrowExceptions { get; set; }

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsActiveAndEnabled)
        {
            _log.Warning($"Routine not started: {owner} is inactive.");
            return default;
        }
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.Generation++;
        r.Alive = true;
        r.Owner = owner;
        r.Body = body;
        owner.RoutineCount++;
        Count++;
        _running.Add(r);
        var handle = new RoutineHandle(r);
        Step(r);
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning) Kill(handle.Routine!);
    }

    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0) return;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Alive && r.Owner == owner) Kill(r);
        }
    }

    /// <summary>Routine step of the frame.</summary>
    internal void ResumeFrame()
    {
        long frame = _clock.FrameCount;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.Alive || r.Running || r.LastStepFrame >= frame) continue;
            if (IsFrameWaitMet(r)) Step(r);
        }
        Compact();
    }

    /// <summary>After each physics step.</summary>
    internal void ResumeFixed()
    {
        long fixedStep = _clock.FixedStepCount;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.Alive && !r.Running && r.Current.Kind == WaitKind.FixedStep && r.YieldFixedStep < fixedStep) Step(r);
        }
    }

    private bool IsFrameWaitMet(Routine r)
    {
        ref readonly var w = ref r.Current;
        switch (w.Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Seconds: return _clock.TimeAsDouble >= r.ResumeAt - Tolerance(_clock.FrameDeltaTime);
            case WaitKind.RealSeconds: return _clock.UnscaledTimeAsDouble >= r.ResumeAt - Tolerance(_clock.UnscaledDeltaTime);
            case WaitKind.Until: return Test(r, w.Condition!, expected: true);
            case WaitKind.While: return Test(r, w.Condition!, expected: false);
            case WaitKind.Routine: return !w.Other.IsRunning;
            default: return false;
        }
    }

    /// <summary>
    /// A wait is over once its time is reached within a thousandth of this frame: the time scale and the frame time
    /// are floats (0.9f is 0.899999976), so twenty frames at 0.9 may sum to a hair under the 0.3 s they make.
    /// </summary>
    private static double Tolerance(float frameTime) => Math.Max(1e-9, frameTime * 1e-3);

    private bool Test(Routine r, Func<bool> condition, bool expected)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception e)
        {
            _log.Exception(e, $"Routine condition of {r.Owner} threw; the routine stops.");
            Kill(r);
            if (RethrowExceptions) throw;
            return false;
        }
    }

    private void Step(Routine r)
    {
        r.Running = true;
        bool more;
        try
        {
            more = r.Body!.MoveNext();
        }
        catch (Exception e)
        {
            r.Running = false;
            _log.Exception(e, $"Routine of {r.Owner} threw; the routine stops.");
            Kill(r);
            if (RethrowExceptions) throw;
            return;
        }
        r.Running = false;
        if (!r.Alive) return; // stopped from inside its own step
        if (!more)
        {
            Kill(r);
            return;
        }
        r.Current = r.Body.Current;
        r.LastStepFrame = _clock.FrameCount;
        r.YieldFixedStep = _clock.FixedStepCount;
        r.ResumeAt = r.Current.Kind switch
        {
            WaitKind.Seconds => _clock.TimeAsDouble + r.Current.Value,
            WaitKind.RealSeconds => _clock.UnscaledTimeAsDouble + r.Current.Value,
            _ => 0,
        };
    }

    private void Kill(Routine r)
    {
        if (!r.Alive) return;
        r.Alive = false;
        r.Owner!.RoutineCount--;
        Count--;
        if (!r.Running)
        {
            try { r.Body?.Dispose(); } catch (Exception e) { _log.Exception(e, "Routine cleanup threw."); }
        }
        _needsCompaction = true;
    }

    private void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Alive || r.Running) _running[w++] = r;
            else
            {
                r.Owner = null;
                r.Body = null;
                r.Current = default;
                _pool.Push(r);
            }
        }
        _running.RemoveRange(w, _running.Count - w);
    }
}
