using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Hosting;

// Destruction: requested during the frame, applied at its end, whole trees at once.
public sealed partial class Runtime
{
    internal void RequestDestroy(GameObject go, Component? component, float delay)
    {
        if (!go.IsAlive) return;
        if (!float.IsFinite(delay) || delay < 0) delay = 0;
        if (component == null && delay == 0) go.IsDestroyRequested = true;
        _destroyQueue.Add((go, component, delay == 0 ? double.NegativeInfinity : Time.TimeAsDouble + delay));
    }

    /// <summary>
    /// How many generations of destruction one frame applies. What is due at the end of the frame is the first
    /// generation; what its destroy callbacks request is the next, applied in the same frame, and so on. A chain
    /// that long is a destroy callback that keeps making and destroying objects: the frame reports it as an
    /// error (an exception when <see cref="RethrowExceptions"/> is set) and leaves the rest for the next frame,
    /// so it neither hangs nor drops a request.
    /// </summary>
    public const int MaxDestroyGenerations = 1000;

    private void ApplyDestruction()
    {
        for (int generation = 1; _destroyQueue.Count > 0; generation++)
        {
            if (generation > MaxDestroyGenerations)
            {
                if (FirstDueDestruction() is { } waiting) DestructionRunaway(waiting);
                return;
            }
            // Only what is queued now belongs to this generation; requests made by its callbacks are appended after it.
            int end = _destroyQueue.Count;
            bool destroyed = false;
            for (int i = 0; i < end; i++)
            {
                var (go, comp, due) = _destroyQueue[i];
                if (go.IsAlive && due > Time.TimeAsDouble + 1e-9) continue;
                _destroyQueue.RemoveAt(i--);
                end--;
                if (!go.IsAlive) continue;
                destroyed = true;
                if (comp == null) DestroyNow(go);
                else DestroyComponentNow(comp);
            }
            // Nothing destroyed: no callback ran, so nothing new was requested.
            if (!destroyed) return;
        }
    }

    private GameObject? FirstDueDestruction()
    {
        foreach (var (go, _, due) in _destroyQueue)
            if (go.IsAlive && due <= Time.TimeAsDouble + 1e-9) return go;
        return null;
    }

    private void DestructionRunaway(GameObject waiting)
    {
        string message = $"Destroy callbacks kept requesting destruction for {MaxDestroyGenerations} generations in one frame; "
            + $"'{waiting.Name}' and the rest are destroyed on the next frame. A destroy callback that destroys what it creates never ends.";
        Logger.Error(message);
        if (_rethrow) throw new InvalidOperationException(message);
    }

    /// <summary>Destroys an object and its children at once: all become inactive, then all are destroyed.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (!go.IsAlive || go.IsTemplate) return;
        // A destroy callback can destroy another tree at once (a scene unloading): each call takes its own list.
        var tree = _destroyTrees.Count > 0 ? _destroyTrees.Pop() : new List<GameObject>();
        try { DestroyTree(go, tree); }
        finally
        {
            tree.Clear();
            _destroyTrees.Push(tree);
        }
    }

    // Lists of the trees being destroyed, kept for the next destruction; the first made with the runtime, so the
    // first pickup destroyed in play makes none.
    private readonly Stack<List<GameObject>> _destroyTrees = FirstTrees();

    // Made with the runtime too: a lambda's delegate is made at its first run, the first destruction in play.
    private readonly Action<Component> _callDestroyed = static x => x.OnDestroyed();

    // A list's Remove finds the item through the type's default comparer, made at its first use: the first object
    // destroyed in play is taken out of its parent's children.
    private readonly object _comparers = EqualityComparer<Transform>.Default;

    private static Stack<List<GameObject>> FirstTrees()
    {
        var trees = new Stack<List<GameObject>>(4);
        trees.Push(new List<GameObject>(64));
        return trees;
    }

    private void DestroyTree(GameObject go, List<GameObject> tree)
    {
        Collect(go, tree);
        foreach (var o in tree) o.IsDestroyRequested = true;
        foreach (var o in tree)
        {
            o.ActiveInHierarchy = false;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++) RefreshActivityForced(comps[i]);
        }
        foreach (var o in tree)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                if (c.IsCreated) Invoke(c, _callDestroyed);
            }
        }
        foreach (var o in tree) o.IsAlive = false;
        var parent = go.Transform.Parent;
        if (parent != null) parent.RemoveChildRaw(go.Transform);
        else go.Scene?.RemoveRoot(go);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        RefreshActivityForced(c);
        if (c.IsCreated) Invoke(c, _callDestroyed);
        c.AttachedObject?.RemoveComponentRaw(c);
    }

    private void RefreshActivityForced(Component c)
    {
        int saved = _suspended;
        _suspended = 0;
        try { RefreshActivity(c); }
        finally { _suspended = saved; }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }
}
