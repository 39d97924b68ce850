using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Scenes;

/// <summary>
/// Scenes registered by name with a builder that creates their objects; the registration order is the build
/// index. A load builds the objects with lifecycle held back, then creates and activates them in hierarchy
/// order, so components of one scene can find each other in their creation step.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly List<(string Name, Action<Scene> Build)> _registered = new();
    private readonly List<Scene> _loaded = new();
    // Room for a few requests, and the first request's operation, made with the manager: the boot asks for the
    // game's scene in the middle of its frames of play.
    private readonly List<SceneOperation> _pending = new(4);
    private SceneOperation? _spare = new();

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        ActiveScene = new Scene("Untitled", -1) { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    /// <summary>Holds objects marked to survive scene loads.</summary>
    public Scene Persistent { get; }
    /// <summary>The scene new objects are created in: the last scene loaded alone, unless changed.</summary>
    public Scene ActiveScene { get; private set; }
    /// <summary>Loaded scenes in load order (the persistent scene is not listed).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    /// <summary>How many scenes are registered; build indices run from 0 below it.</summary>
    public int RegisteredCount => _registered.Count;

    /// <summary>Raised after a scene was loaded and its objects created, with how it was loaded.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    /// <summary>Raised after a scene was unloaded and its objects destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Registers a scene; returns its build index.</summary>
    public int Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already registered.", nameof(name));
        _registered.Add((name, build));
        return _registered.Count - 1;
    }

    /// <summary>The build index of the registered scene <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _registered.Count; i++) if (_registered[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// The name of the scene registered at <paramref name="buildIndex"/>; throws for an index no scene has.
    /// </summary>
    public string NameOf(int buildIndex) =>
        (uint)buildIndex < (uint)_registered.Count ? _registered[buildIndex].Name : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build index.");

    /// <summary>The loaded scene named <paramref name="name"/>, or null.</summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded) if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Makes the loaded <paramref name="scene"/> the one new objects are created in; throws for an unloaded scene or
    /// the persistent one.
    /// </summary>
    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == Persistent) throw new ArgumentException($"Scene '{scene.Name}' is not loaded.", nameof(scene));
        ActiveScene = scene;
    }

    /// <summary>Loads at once (the builder runs now).</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadNow(RequireIndex(name), mode);

    /// <summary>Loads at once the scene registered at <paramref name="buildIndex"/> (the builder runs now).</summary>
    public Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        NameOf(buildIndex);
        return LoadNow(buildIndex, mode);
    }

    /// <summary>Loads on a later frame (at the end of the next frame); completion is announced on the operation.</summary>
    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Make(RequireIndex(name), mode, null, _runtime.Time.FrameCount));

    /// <summary>
    /// Loads the scene registered at <paramref name="buildIndex"/> on a later frame (at the end of the next frame);
    /// completion is announced on the operation.
    /// </summary>
    public SceneOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        NameOf(buildIndex);
        return Queue(Make(buildIndex, mode, null, _runtime.Time.FrameCount));
    }

    /// <summary>Unloads on a later frame: its objects are destroyed.</summary>
    public SceneOperation UnloadSceneAsync(Scene scene) => Queue(Make(scene.BuildIndex, LoadSceneMode.Additive, scene, _runtime.Time.FrameCount));

    /// <summary>
    /// Unloads the loaded scene named <paramref name="name"/> on a later frame; throws when none is loaded.
    /// </summary>
    public SceneOperation UnloadSceneAsync(string name) =>
        UnloadSceneAsync(GetSceneByName(name) ?? throw new ArgumentException($"Scene '{name}' is not loaded.", nameof(name)));

    private SceneOperation Make(int buildIndex, LoadSceneMode mode, Scene? unloadTarget, long requestFrame)
    {
        var op = _spare;
        if (op == null) return new SceneOperation(buildIndex, mode, unloadTarget, requestFrame);
        _spare = null;
        op.Ask(buildIndex, mode, unloadTarget, requestFrame);
        return op;
    }

    private SceneOperation Queue(SceneOperation op)
    {
        _pending.Add(op);
        return op;
    }

    private int RequireIndex(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        return i;
    }

    /// <summary>End of frame: operations requested on an earlier frame complete now.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        long frame = _runtime.Time.FrameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.RequestFrame >= frame) continue;
            _pending.RemoveAt(i--);
            if (op.UnloadTarget != null) Unload(op.UnloadTarget);
            else op.Scene = LoadNow(op.BuildIndex, op.Mode);
            op.Complete();
        }
    }

    private Scene LoadNow(int buildIndex, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
            for (int i = _loaded.Count - 1; i >= 0; i--) Unload(_loaded[i], keepPlaceholder: false);

        var (name, build) = _registered[buildIndex];
        var scene = new Scene(name, buildIndex) { IsLoaded = true };
        _loaded.Add(scene);
        var previousActive = ActiveScene;
        ActiveScene = scene; // objects created by the builder land in this scene
        _runtime.SuspendLifecycle();
        try
        {
            build(scene);
        }
        finally
        {
            _runtime.ResumeLifecycle();
        }
        if (mode == LoadSceneMode.Additive && previousActive.IsLoaded) ActiveScene = previousActive;
        var roots = scene.RootObjects.ToArray();
        foreach (var root in roots) if (root.IsAlive) _runtime.RunCreationForTree(root);
        // The builder may have put new objects under objects of other scenes (a panel under a service that
        // survives loads): bring those up too. Objects that already run are left as they are.
        foreach (var other in AllLive().ToArray())
            if (other != scene)
                foreach (var root in other.RootObjects.ToArray()) if (root.IsAlive) _runtime.RunCreationForTree(root);
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void Unload(Scene scene, bool keepPlaceholder = true)
    {
        if (!scene.IsLoaded || scene == Persistent) return;
        foreach (var root in scene.RootObjects.ToArray()) _runtime.DestroyNow(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            if (_loaded.Count > 0) ActiveScene = _loaded[0];
            else if (keepPlaceholder)
            {
                // Keep a place for objects created between an unload and the next load.
                ActiveScene = new Scene("Untitled", -1) { IsLoaded = true };
                _loaded.Add(ActiveScene);
            }
        }
        SceneUnloaded?.Invoke(scene);
    }

    internal void MoveToPersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
        root.SetSceneRecursive(Persistent);
    }

    /// <summary>Every scene whose objects are live: the loaded ones and the persistent one.</summary>
    internal IEnumerable<Scene> AllLive()
    {
        foreach (var s in _loaded) yield return s;
        yield return Persistent;
    }

    /// <summary>Live scenes by index without an enumerator (finds run per frame): the loaded ones, then the persistent one.</summary>
    internal int LiveSceneCount => _loaded.Count + 1;
    internal Scene LiveScene(int index) => index < _loaded.Count ? _loaded[index] : Persistent;
}
