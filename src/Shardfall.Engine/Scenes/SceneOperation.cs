namespace Shardfall.Engine.Scenes;

/// <summary>An asynchronous scene load or unload. Completion handlers attached after it finished run at once.</summary>
public sealed class SceneOperation
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(int buildIndex, LoadSceneMode mode, Scene? unloadTarget, long requestFrame) =>
        Ask(buildIndex, mode, unloadTarget, requestFrame);

    // Made ahead by the scene manager and asked for later (see SceneManager.Make): never used twice.
    internal SceneOperation() { }

    internal void Ask(int buildIndex, LoadSceneMode mode, Scene? unloadTarget, long requestFrame)
    {
        BuildIndex = buildIndex;
        Mode = mode;
        UnloadTarget = unloadTarget;
        RequestFrame = requestFrame;
    }

    internal int BuildIndex { get; private set; }
    internal LoadSceneMode Mode { get; private set; }
    internal Scene? UnloadTarget { get; private set; }
    internal long RequestFrame { get; private set; }

    /// <summary>True once the load or unload has happened.</summary>
    public bool IsDone { get; private set; }
    /// <summary>0 until done, then 1: a load happens at once when it happens.</summary>
    public float Progress => IsDone ? 1f : 0f;
    /// <summary>The loaded scene once done (null for unloads).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Raised once the operation is done; a handler added after that runs at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
