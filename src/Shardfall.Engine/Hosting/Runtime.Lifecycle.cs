using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Hosting;

// The component lifecycle: creation, becoming active and inactive, as objects and their parents change.
public sealed partial class Runtime
{
    internal void SuspendLifecycle() => _suspended++;
    internal void ResumeLifecycle() => _suspended--;

    /// <summary>Creation step then activation for a component on an object that is active in the hierarchy.</summary>
    internal void CreateAndActivate(Component c)
    {
        if (_suspended > 0 || c.IsDestroyed) return;
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            Invoke(c, static x => x.OnCreate());
        }
        RefreshActivity(c);
    }

    /// <summary>Brings a component's callbacks in line with its enabled flag and its object's activity.</summary>
    internal void RefreshActivity(Component c)
    {
        if (_suspended > 0) return;
        var go = c.AttachedObject;
        bool want = c.IsCreated && !c.IsDestroyed && c.Enabled && go != null && go.IsAlive && go.ActiveInHierarchy;
        if (want == c.IsActiveAndEnabled) return;
        if (want)
        {
            c.IsActiveAndEnabled = true;
            c.ActivationOrder = ++_activationCounter;
            ActiveComponentCount++;
            var cb = c.Callbacks;
            if ((cb & ComponentCallbacks.Frame) != 0) _frame.Add(c);
            if ((cb & ComponentCallbacks.LateFrame) != 0) _late.Add(c);
            if ((cb & ComponentCallbacks.FixedStep) != 0) _fixed.Add(c);
            if (!c.HasStarted) _pendingFirstFrame.Add(c);
            Invoke(c, static x => x.OnBecameActive());
        }
        else
        {
            c.IsActiveAndEnabled = false;
            ActiveComponentCount--;
            _frame.Remove(c);
            _late.Remove(c);
            _fixed.Remove(c);
            Routines.StopAll(c);
            Invoke(c, static x => x.OnBecameInactive());
        }
    }

    /// <summary>Recomputes activity below <paramref name="go"/> after its active flag or parent changed.</summary>
    internal void RefreshHierarchy(GameObject go)
    {
        var parent = go.Transform.Parent?.GameObject;
        go.ActiveInHierarchy = go.ActiveSelf && go.IsAlive && (parent == null || parent.ActiveInHierarchy);
        if (_suspended == 0)
        {
            var comps = go.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (go.ActiveInHierarchy) CreateAndActivate(comps[i]);
                else RefreshActivity(comps[i]);
            }
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) RefreshHierarchy(children[i].GameObject);
    }

    /// <summary>After a clone or a scene build: creation and activation for every active object of the tree.</summary>
    internal void RunCreationForTree(GameObject root) => RefreshHierarchy(root);
}
