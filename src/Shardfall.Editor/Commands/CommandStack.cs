namespace Shardfall.Editor.Commands;

/// <summary>
/// Undo and redo: every change is pushed here, undo steps back to the state before the last change, redo
/// forward again; a new change after an undo forgets the changes that were undone.
/// </summary>
public sealed class CommandStack<TState> where TState : class
{
    private readonly List<EditCommand<TState>> _done = new();
    private readonly List<EditCommand<TState>> _undone = new();

    public bool CanUndo => _done.Count > 0;
    public bool CanRedo => _undone.Count > 0;
    /// <summary>The label of the change undo would take back, or null.</summary>
    public string? UndoLabel => CanUndo ? _done[^1].Label : null;
    public string? RedoLabel => CanRedo ? _undone[^1].Label : null;
    public int Count => _done.Count;

    public void Push(EditCommand<TState> command)
    {
        _done.Add(command);
        _undone.Clear();
    }

    /// <summary>The state to return to, or null when there is nothing to undo.</summary>
    public TState? Undo()
    {
        if (_done.Count == 0) return null;
        var command = _done[^1];
        _done.RemoveAt(_done.Count - 1);
        _undone.Add(command);
        return command.Before;
    }

    public TState? Redo()
    {
        if (_undone.Count == 0) return null;
        var command = _undone[^1];
        _undone.RemoveAt(_undone.Count - 1);
        _done.Add(command);
        return command.After;
    }
}
