using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;

namespace Shardfall.Game.Course;

/// <summary>
/// A bouncy pad (tag "Trampoline"). The contact code launches the player off it and calls
/// <see cref="SetTriggered"/>; for the next half second of game time the pad will not launch again.
/// </summary>
public sealed class Trampoline : Component
{
    /// <summary>Game-time seconds after a launch before the pad is ready again.</summary>
    public const float s_RearmDelay = 0.5f;

    public FeedbackSequence? trampolineTriggered_FB;

    [NonCloned] private bool _isTriggered;
    [NonCloned] private RoutineHandle _rearm;

    public bool IsTriggered => _isTriggered;

    public void SetTriggered()
    {
        trampolineTriggered_FB?.Play();
        _isTriggered = true;
        // A second launch restarts the wait, so the pad is never ready sooner than half a second after the last one.
        if (_rearm.IsRunning) StopRoutine(_rearm);
        // One wait runs at a time: the pad's kept one, made with the pad, not at a launch in the middle of play.
        var wait = _rearmWait ??= new RearmWait(this);
        wait.Begin();
        _rearm = StartRoutine(wait);
    }

    protected override void OnCreate() => _rearmWait ??= new RearmWait(this);

    [NonCloned] private RearmWait? _rearmWait;

    /// <summary>
    /// Leaving the scene drops the re-arm wait; a pad that stayed triggered would never launch again once the
    /// segment came back, so it comes back ready.
    /// </summary>
    protected override void OnBecameInactive()
    {
        _isTriggered = false;
        _rearm = default;
    }

    /// <summary>Waits <see cref="s_RearmDelay"/>, then the pad is ready again: a routine kept and used again.</summary>
    private sealed class RearmWait(Trampoline owner) : IEnumerator<Wait>
    {
        private int _step;
        private Wait _wait;

        public void Begin()
        {
            _step = 0;
            _wait = Wait.Seconds(s_RearmDelay);
        }

        public Wait Current => _step == 1 ? _wait : default;
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    return true;
                case 1:
                    _step = 2;
                    owner._isTriggered = false;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        // The scheduler disposes a routine that ended or was stopped: nothing more to do until the next launch.
        public void Dispose() => _step = 2;
    }
}
