namespace Shardfall.Engine.Hosting;

/// <summary>
/// The handlers of every class-wide event on one runtime (a service of its <see cref="Runtime.Services"/>).
/// Tests read it to check that nothing was left subscribed once a game's objects are gone.
/// </summary>
public sealed class ClassEventHandlers
{
    // Every declared event gets a slot number; the numbering is all the runtimes share.
    private static int s_slotCount;

    private Delegate?[] _handlers = new Delegate?[32];
    private IClassEvent?[] _events = new IClassEvent?[32];

    internal static int NextSlot() => Interlocked.Increment(ref s_slotCount) - 1;

    /// <summary>The handlers of <paramref name="runtime"/>, made on first use.</summary>
    public static ClassEventHandlers Of(Runtime runtime) => runtime.Services.GetOrAdd(static _ => new ClassEventHandlers());

    internal Delegate? Get(int slot) => slot < _handlers.Length ? _handlers[slot] : null;

    internal void Set(int slot, IClassEvent e, Delegate? handlers)
    {
        if (slot >= _handlers.Length)
        {
            int size = Math.Max(slot + 1, _handlers.Length * 2);
            Array.Resize(ref _handlers, size);
            Array.Resize(ref _events, size);
        }
        _handlers[slot] = handlers;
        _events[slot] = e;
    }

    /// <summary>Every handler still subscribed, with the event's name.</summary>
    public IEnumerable<(string Event, Delegate Handler)> Subscribed()
    {
        for (int i = 0; i < _handlers.Length; i++)
            if (_handlers[i] is { } d)
                foreach (var h in d.GetInvocationList()) yield return (_events[i]!.Name, h);
    }
}
