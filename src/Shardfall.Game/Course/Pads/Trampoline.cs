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
        _rearm = StartRoutine(ResetTriggered());
    }

    /// <summary>
    /// Leaving the scene drops the re-arm wait; a pad that stayed triggered would never launch again once the
    /// segment came back, so it comes back ready.
    /// </summary>
    protected override void OnBecameInactive()
    {
        _isTriggered = false;
        _rearm = default;
    }

    private IEnumerator<Wait> ResetTriggered()
    {
        yield return Wait.Seconds(s_RearmDelay);
        _isTriggered = false;
    }
}
