namespace Shardfall.Engine.Hosting;

/// <summary>
/// Handlers called in the order they were added. A handler may add or remove handlers, itself included, while
/// the list runs: one removed before its turn is not called, one added runs in the same turn, and every other
/// handler keeps its turn. Running allocates nothing.
/// </summary>
internal sealed class HandlerList
{
    private readonly List<Action> _handlers = new();
    // The handler having its turn while the list runs; -1 otherwise.
    private int _current = -1;

    public int Count => _handlers.Count;

    public void Add(Action handler) => _handlers.Add(handler);

    public void Remove(Action handler)
    {
        int i = _handlers.IndexOf(handler);
        if (i < 0) return;
        _handlers.RemoveAt(i);
        // The handlers after it moved down one place: the turn moves with them.
        if (i <= _current) _current--;
    }

    public void Run()
    {
        int outer = _current;
        try
        {
            for (_current = 0; _current < _handlers.Count; _current++) _handlers[_current]();
        }
        finally
        {
            _current = outer;
        }
    }
}
