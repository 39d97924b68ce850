namespace Shardfall.Engine.Hosting;

/// <summary>
/// The handlers of every class-wide event on one runtime (a service of its <see cref="Runtime.Services"/>).
/// Tests read it to check that nothing was left subscribed once a game's objects are gone.
/// </summary>
public sealed class ClassEventHandlers
{
    // Every declared event gets a slot number; the numbering is all the runtimes share.
    private static int s_slotCount;

    private Slot?[] _slots = new Slot?[32];

    internal static int NextSlot() => Interlocked.Increment(ref s_slotCount) - 1;

    /// <summary>The handlers of <paramref name="runtime"/>, made on first use.</summary>
    public static ClassEventHandlers Of(Runtime runtime) => runtime.Services.GetOrAdd(static _ => new ClassEventHandlers());

    internal Slot? Get(int slot) => slot < _slots.Length ? _slots[slot] : null;

    internal Slot GetOrAdd(int slot, IClassEvent e)
    {
        if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        return _slots[slot] ??= new Slot(e);
    }

    /// <summary>Every handler still subscribed, with the event's name.</summary>
    public IEnumerable<(string Event, Delegate Handler)> Subscribed()
    {
        foreach (var slot in _slots)
            if (slot != null)
                for (int i = 0; i < slot.Count; i++) yield return (slot.Event.Name, slot.Items[i]!);
    }

    /// <summary>
    /// One event's handlers in the order they were added. Adding and removing change the array in place, unless
    /// a raising is walking it: then a copy is changed, and the raising goes on over the handlers it began with.
    /// </summary>
    internal sealed class Slot(IClassEvent e)
    {
        public readonly IClassEvent Event = e;
        public Delegate?[] Items = new Delegate?[4];
        public int Count;
        public int Raising;

        public void Add(Delegate handler)
        {
            // A combined delegate is added as its handlers one by one, as Delegate.Combine does.
            if (handler.HasSingleTarget) Append(handler);
            else foreach (var d in handler.GetInvocationList()) Append(d);
        }

        private void Append(Delegate handler)
        {
            if (Raising > 0 || Count == Items.Length)
            {
                var copy = new Delegate?[Count == Items.Length ? Items.Length * 2 : Items.Length];
                Array.Copy(Items, copy, Count);
                Items = copy;
            }
            Items[Count++] = handler;
        }

        /// <summary>Removes the last handler equal to <paramref name="handler"/>, as Delegate.Remove does.</summary>
        public void Remove(Delegate handler)
        {
            if (!handler.HasSingleTarget)
            {
                var list = handler.GetInvocationList();
                for (int i = list.Length - 1; i >= 0; i--) Remove(list[i]);
                return;
            }
            int at = Count - 1;
            while (at >= 0 && !handler.Equals(Items[at])) at--;
            if (at < 0) return;
            if (Raising > 0)
            {
                var copy = new Delegate?[Items.Length];
                Array.Copy(Items, copy, Count);
                Items = copy;
            }
            Array.Copy(Items, at + 1, Items, at, Count - at - 1);
            Items[--Count] = null;
        }
    }
}
