namespace Shardfall.Engine.Timing;

/// <summary>
/// Routines of two steps with one wait between them (do this, wait, do that), kept and used again: a component
/// that starts the same short routine on every hit or pickup takes one from here instead of making a new
/// iterator each time, so starting one allocates nothing once as many were made as ever run at once. A routine
/// goes back to the pool when it has ended or was stopped. The steps should be delegates made once and kept
/// (a lambda written at the call allocates each time it is made).
/// </summary>
public sealed class DelayedSteps
{
    // Obstacles hit one after another within the 1.5 s of the first hit keep more than four running at once.
    private const int Kept = 8;

    private readonly Stack<Steps> _free = new(Kept);

    /// <summary>
    /// A pool with its first routines made now, where its owner is made, not at its first use in play: room for
    /// several at once (an item hitting obstacle after obstacle while the first hit's routine still runs).
    /// </summary>
    public DelayedSteps()
    {
        for (int i = 0; i < Kept; i++) _free.Push(new Steps(this));
    }

    /// <summary>A routine that runs <paramref name="first"/> at once, waits <paramref name="wait"/>, then runs <paramref name="then"/>.</summary>
    public IEnumerator<Wait> Next(Action? first, Wait wait, Action? then)
    {
        var r = _free.Count > 0 ? _free.Pop() : new Steps(this);
        r.Begin(first, wait, then);
        return r;
    }

    private sealed class Steps(DelayedSteps owner) : IEnumerator<Wait>
    {
        private Action? _first, _then;
        private Wait _wait;
        private int _step;
        private bool _free;

        public void Begin(Action? first, Wait wait, Action? then)
        {
            _first = first;
            _wait = wait;
            _then = then;
            _step = 0;
            _free = false;
        }

        public Wait Current => _step == 1 ? _wait : default;
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    _first?.Invoke();
                    return true;
                case 1:
                    _step = 2;
                    _then?.Invoke();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        // The scheduler disposes a routine that ended or was stopped: back to the pool, once.
        public void Dispose()
        {
            if (_free) return;
            _free = true;
            _step = 2;
            _first = _then = null;
            owner._free.Push(this);
        }
    }
}
