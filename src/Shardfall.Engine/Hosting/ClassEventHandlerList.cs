namespace Shardfall.Engine.Hosting;

/// <summary>
/// The handlers of a class-wide event on one runtime as it is raised: <c>foreach (var h in e.Handlers) h(x);</c>
/// calls each handler in the order it was added. The handlers are those subscribed when the raising began: one
/// added or removed by a handler while it runs is heard from the next raising on, as with a multicast delegate.
/// Raising allocates nothing, and neither do adding and removing once the list has room.
/// </summary>
/// <typeparam name="TDelegate">The event's delegate type.</typeparam>
public readonly struct ClassEventHandlerList<TDelegate> where TDelegate : Delegate
{
    private readonly ClassEventHandlers.Slot? _slot;

    internal ClassEventHandlerList(ClassEventHandlers.Slot? slot) => _slot = slot;

    /// <summary>True when no handler is subscribed.</summary>
    public bool IsEmpty => _slot == null || _slot.Count == 0;

    /// <summary>Starts a raising: the handlers subscribed now, in order.</summary>
    public Enumerator GetEnumerator() => new(_slot);

    /// <summary>Walks the handlers of one raising; <see cref="Dispose"/> (which <c>foreach</c> calls) ends it.</summary>
    public struct Enumerator : IDisposable
    {
        private readonly ClassEventHandlers.Slot? _slot;
        private readonly Delegate?[]? _items;
        private readonly int _count;
        private int _index;

        internal Enumerator(ClassEventHandlers.Slot? slot)
        {
            _slot = slot;
            _index = -1;
            if (slot == null || slot.Count == 0) return;
            // While any raising runs, the slot copies its array before a change: this one stays as it was.
            slot.Raising++;
            _items = slot.Items;
            _count = slot.Count;
        }

        /// <summary>The handler having its turn.</summary>
        public readonly TDelegate Current => (TDelegate)_items![_index]!;

        /// <summary>Moves to the next handler; false after the last.</summary>
        public bool MoveNext() => ++_index < _count;

        /// <summary>Ends the raising.</summary>
        public void Dispose()
        {
            if (_items == null || _index == int.MinValue) return;
            _index = int.MinValue;
            _slot!.Raising--;
        }
    }
}
