/*
 * Walks the live scenes from their root objects downwards, keeping no index or cache, so a search
 * costs more as scenes grow. Component searches pass each live root to its own subtree lookup,
 * while the name search and the count recurse through transform children here. Where several
 * objects match, scene order, then root order, decides which is found first.
 */
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Hosting;

// Finding objects and components in the loaded scenes.
public sealed partial class Runtime
{
    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        for (int s = 0; s < Scenes.LiveSceneCount; s++)
        {
            var roots = Scenes.LiveScene(s).RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
                if (!root.IsAlive) continue;
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with every live component of type T in the loaded scenes.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int s = 0; s < Scenes.LiveSceneCount; s++)
        {
            var roots = Scenes.LiveScene(s).RootObjects;
            for (int i = 0; i < roots.Count; i++)
                if (roots[i].IsAlive) roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var scene in Scenes.AllLive())
            foreach (var root in scene.RootObjects)
            {
                var f = FindByName(root, name);
                if (f != null) return f;
            }
        return null;
    }

    /// <summary>
    /// Depth-first, parent before children; the name must match exactly, case included.
    /// </summary>
    private static GameObject? FindByName(GameObject go, string name)
    {
        // An inactive object hides its whole subtree. Trees under destruction turn inactive before
        // their destroy callbacks run, so those callbacks can't find them by name.
        if (!go.IsAlive || !go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindByName(c.GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Number of live objects in every loaded scene (for leak checks).</summary>
    public int LiveObjectCount()
    {
        int n = 0;
        foreach (var scene in Scenes.AllLive())
            foreach (var root in scene.RootObjects) n += Count(root);
        return n;

        static int Count(GameObject go)
        {
            // Inactive objects still count; a dead one drops its subtree. A live root with one
            // live and one dead child gives 1 + 1 + 0 = 2.
            if (!go.IsAlive) return 0;
            int c = 1;
            foreach (var ch in go.Transform.Children) c += Count(ch.GameObject);
            return c;
        }
    }
}
