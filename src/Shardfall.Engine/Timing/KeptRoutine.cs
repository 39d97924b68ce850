namespace Shardfall.Engine.Timing;

/// <summary>
/// A routine written as one step function, made once and started as often as needed, so starting it allocates
/// nothing once as many runs were made as ever run at once (a run goes back when it has ended or was stopped).
/// The function is called with 0, 1, 2 … in turn: it does that step's work and returns the wait before the next
/// step, or null to end. It plays as an iterator whose step <c>k</c> is the code before its <c>k</c>-th
/// <c>yield return</c>. Make it where the component is made (its constructor), not where it first runs: a screen
/// built hidden is first switched on in the middle of play.
/// </summary>
public sealed class KeptRoutine
{
    private readonly Stack<Run> _free = new(4);

    /// <summary>A routine of the steps <paramref name="step"/> does, with its first run made now.</summary>
    public KeptRoutine(Func<int, Wait?> step)
    {
        _step = step;
        _free.Push(new Run(this));
    }

    /// <summary>A run from step 0, to hand to the routine scheduler.</summary>
    public IEnumerator<Wait> Start()
    {
        var run = _free.Count > 0 ? _free.Pop() : new Run(this);
        run.Begin();
        return run;
    }

    private sealed class Run(KeptRoutine owner) : IEnumerator<Wait>
    {
        private int _next;
        private Wait _current;
        private bool _free = true;

        public void Begin()
        {
            _next = 0;
            _current = default;
            _free = false;
        }

        public Wait Current => _current;
        object System.Collections.IEnumerator.Current => _current;

        public bool MoveNext()
        {
            if (_next < 0) return false;
            var wait = owner._step(_next++);
            if (wait is { } w)
            {
                _current = w;
                return true;
            }
            _next = -1;
            _current = default;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        // The scheduler disposes a routine that ended or was stopped: back to the kept runs, once.
        public void Dispose()
        {
            if (_free) return;
            _free = true;
            _next = -1;
            owner._free.Push(this);
        }
    }

    private readonly Func<int, Wait?> _step;
}
