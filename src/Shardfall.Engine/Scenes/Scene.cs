namespace Shardfall.Engine.Scenes;

/// <summary>A loaded set of root objects, identified by name and build index.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The scene's name, as it was registered.</summary>
    public string Name { get; }
    /// <summary>Index in the registration order; -1 for the persistent scene.</summary>
    public int BuildIndex { get; }
    /// <summary>True from the load until the scene is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The objects at the top of the scene's tree, in the order they came.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>The name and build index, for the log.</summary>
    public override string ToString() => $"{Name} (#{BuildIndex})";
}
