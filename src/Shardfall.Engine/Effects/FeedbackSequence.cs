using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Effects;

/// <summary>
/// An authored bundle of feel (a shatter: sound, shards, shake, a flash): <see cref="Play"/> starts its steps,
/// each after its delay in scaled game time, so a sped-up game feels the same, only quicker. Steps due at 0
/// start inside <see cref="Play"/>; later ones in the sequence's frame step. <see cref="Stop"/> ends every
/// running step and puts back what it changed (scales, colours). Becoming inactive stops it too.
/// </summary>
public sealed class FeedbackSequence : Component
{
    private const double Epsilon = 1e-5;

    /// <summary>The steps, each started by its own delay from <see cref="Play"/>; all may run at once.</summary>
    public List<FeedbackStep> Steps = new();
    /// <summary>Plays each time the object becomes active.</summary>
    public bool PlayOnActivate;
    /// <summary>Times steps in real time instead (menus that run while the game is frozen).</summary>
    public bool UseUnscaledTime;

    /// <summary>Raised when the last step has ended (not when stopped).</summary>
    public event Action? Completed;

    [NonCloned] private StepState[] _state = Array.Empty<StepState>();
    [NonCloned] private bool _playing;
    [NonCloned] private double _elapsed;
    [NonCloned] private long _playFrame = -1;

    /// <summary>True from <see cref="Play"/> until the last step ended or <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing;
    /// <summary>Seconds since the last <see cref="Play"/>.</summary>
    public float Elapsed => (float)_elapsed;
    /// <summary>Seconds from play to the end of the last step.</summary>
    public float TotalDuration
    {
        get
        {
            float t = 0f;
            for (int i = 0; i < Steps.Count; i++) if (Steps[i].Enabled) t = MathF.Max(t, Steps[i].Delay + MathF.Max(0f, Steps[i].Duration));
            return t;
        }
    }

    internal Runtime RuntimeOf => Runtime;

    /// <summary>The first step of kind <typeparamref name="T"/> (and with <paramref name="label"/> when given), or null.</summary>
    public T? GetStep<T>(string? label = null) where T : FeedbackStep
    {
        for (int i = 0; i < Steps.Count; i++)
            if (Steps[i] is T t && (label == null || t.Label == label)) return t;
        return null;
    }

    /// <summary>Adds every step of kind <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetSteps<T>(List<T> results) where T : FeedbackStep
    {
        for (int i = 0; i < Steps.Count; i++) if (Steps[i] is T t) results.Add(t);
    }

    /// <summary>Adds a step and returns the sequence, for building in code.</summary>
    public FeedbackSequence Add(FeedbackStep step)
    {
        Steps.Add(step);
        // The play state grows with the steps: a sequence built in code on a hidden screen is ready before the
        // screen first opens, not at its first play.
        if (_state.Length < Steps.Count) Array.Resize(ref _state, Math.Max(Steps.Count, 2 * _state.Length));
        return this;
    }

    /// <summary>Starts from the beginning; a sequence already playing is stopped first.</summary>
    public void Play()
    {
        if (_playing) Stop();
        if (!IsActiveAndEnabled) return;
        if (_state.Length < Steps.Count) _state = new StepState[Steps.Count];
        else Array.Clear(_state);
        _playing = true;
        _frameIdle = false;
        _elapsed = 0;
        _playFrame = Runtime.Time.FrameCount;
        Advance();
    }

    /// <summary>Ends every running step at once, undoing what it changed; steps not yet due never start.</summary>
    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        int n = Math.Min(Steps.Count, _state.Length);
        for (int i = 0; i < n; i++)
        {
            ref var st = ref _state[i];
            if (st.Started && !st.Done)
            {
                st.Done = true;
                Steps[i].End(this, ref st, stopped: true);
            }
        }
    }

    /// <inheritdoc/>
    protected internal override void OnCreate()
    {
        // The steps' play state is made with the sequence (a coin's, when the course is built), not by its
        // first play in the middle of a run.
        if (_state.Length < Steps.Count) _state = new StepState[Steps.Count];
    }

    /// <inheritdoc/>
    protected internal override void OnBecameActive()
    {
        if (PlayOnActivate) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnBecameInactive() => Stop();

    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        if (!_playing)
        {
            _frameIdle = true; // until the next Play
            return;
        }
        var time = Runtime.Time;
        // Played during this frame: the first tick is next frame, so a step's delay counts whole frames from play.
        if (time.FrameCount == _playFrame) return;
        _elapsed += UseUnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;
        Advance();
    }

    /// <inheritdoc/>
    protected internal override void OnCloned(Component source)
    {
        for (int i = 0; i < Steps.Count; i++) Steps[i] = Steps[i].CopyFor(source, this);
        // A copy gets its steps after it was made: its play state is made with them, not at its first play.
        if (_state.Length < Steps.Count) _state = new StepState[Steps.Count];
    }

    private void Advance()
    {
        bool allDone = true;
        int n = Math.Min(Steps.Count, _state.Length);
        for (int i = 0; i < n && _playing; i++)
        {
            var step = Steps[i];
            ref var st = ref _state[i];
            if (st.Done) continue;
            if (!step.Enabled) { st.Done = true; continue; }
            if (!st.Started)
            {
                if (_elapsed + Epsilon < step.Delay) { allDone = false; continue; }
                st.Started = true;
                step.Start(this, ref st);
            }
            double into = _elapsed - step.Delay;
            if (step.Duration > 0f && into + Epsilon < step.Duration)
            {
                step.Update(this, ref st, (float)Math.Clamp(into / step.Duration, 0, 1));
                allDone = false;
                continue;
            }
            st.Done = true;
            step.Update(this, ref st, 1f);
            step.End(this, ref st, stopped: false);
        }
        if (_playing && allDone && n == Steps.Count)
        {
            _playing = false;
            Completed?.Invoke();
        }
    }
}
