namespace Shardfall.Engine.Scenes;

internal enum CallbackSlot { Frame, Late, Fixed }

/// <summary>
/// Components that receive one kind of per-frame callback, in the order they became active. Removal leaves a
/// hole that is closed after the pass, so components may switch each other on and off while it runs; a
/// component added during a pass is first called on the next pass.
/// </summary>
internal sealed class CallbackList
{
    private readonly List<Component?> _items = new();
    private readonly CallbackSlot _slot;
    private int _holes;
    private bool _iterating;

    private readonly bool _passIdle;

    public CallbackList(CallbackSlot slot)
    {
        _slot = slot;
        _passIdle = slot == CallbackSlot.Frame;
    }

    public int Count => _items.Count - _holes;

    public void Add(Component c)
    {
        ref int slot = ref SlotOf(c);
        if (slot >= 0) return;
        slot = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        ref int slot = ref SlotOf(c);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        if (!_iterating) Compact();
    }

    public void Run(Action<Component> call)
    {
        _iterating = true;
        try
        {
            int count = _items.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c != null && c.IsActiveAndEnabled && !(_passIdle && c.IsFrameIdle)) call(c);
            }
        }
        finally
        {
            _iterating = false;
            Compact();
        }
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var c = _items[i];
            if (c == null) continue;
            SlotOf(c) = w;
            _items[w++] = c;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }

    private ref int SlotOf(Component c) => ref c.SlotIn(_slot);
}
