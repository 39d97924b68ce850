using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Scenes;

/// <summary>
/// A node of a scene: a name, a tag, a layer, a <see cref="Transform"/> and an ordered list of components.
/// An object is either live (in a scene, receives lifecycle calls) or a template (outside every scene, never
/// runs; cloned with <see cref="Instantiate(GameObject, Transform?)"/>).
/// </summary>
public sealed class GameObject
{
    /// <summary>The tag of an object no one tagged.</summary>
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates a live object at the root of the current runtime's active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, Runtime.Current, template: false) { }

    private GameObject(string name, Runtime? runtime, bool template)
    {
        Name = name;
        Transform = new Transform(this);
        IsTemplate = template;
        if (!template)
        {
            Runtime = runtime ?? throw new InvalidOperationException("No runtime is running: create a host before creating live objects.");
            Scene = Runtime.Scenes.ActiveScene;
            Scene.AddRoot(this);
            ActiveInHierarchy = true;
        }
    }

    /// <summary>A template object: outside every scene, never runs; clone it to use it.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, template: true);

    /// <summary>The object's name, as <see cref="Find"/> and the log see it.</summary>
    public string Name { get; set; }
    /// <summary>
    /// The object's tag, a name the game groups objects by ("Player", "Stair"); <see cref="UntaggedTag"/> by default.
    /// </summary>
    public string Tag { get; set; } = UntaggedTag;
    /// <summary>The object's place in the world and in the tree of objects; every object has one.</summary>
    public Transform Transform { get; }
    /// <summary>True for a template: outside every scene, never runs, only cloned.</summary>
    public bool IsTemplate { get; }
    /// <summary>The runtime the object lives in; null for a template.</summary>
    public Runtime? Runtime { get; private set; }
    /// <summary>The scene the object belongs to; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Layer number 0..31; see <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised for engine systems (physics filters) when <see cref="Layer"/> changes.</summary>
    internal event Action<GameObject>? LayerChanged;

    /// <summary>The object's own switch, whatever its parents' (see <see cref="ActiveInHierarchy"/>).</summary>
    public bool ActiveSelf => _activeSelf;
    /// <summary>True when this object and every parent is active (always false for templates).</summary>
    public bool ActiveInHierarchy { get; internal set; }
    /// <summary>False once destroyed. Destruction requested this frame takes effect at the end of the frame.</summary>
    public bool IsAlive { get; internal set; } = true;
    /// <summary>True from the moment a destruction was requested.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>
    /// The object's components in the order they were added, destroyed ones included until the end of the frame.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;
    /// <summary>The components as the list itself, for the engine's walks that visit many objects a frame.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>True when the object has the tag <paramref name="tag"/> (exact, case-sensitive).</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Switches the object on or off; its components become active or inactive with it (and its children's, as far as
    /// their own switches allow).
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (!IsTemplate && IsAlive) Runtime!.RefreshHierarchy(this);
    }

    /// <summary>
    /// Adds a new component of kind <typeparamref name="T"/>; on an active object it is created and becomes active at
    /// once.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    /// <summary>
    /// Adds a new component of the concrete component type <paramref name="type"/>; on an active object it is created
    /// and becomes active at once.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'.");
        c.AttachTo(this, CallbackTable.Of(c.GetType()));
        _components.Add(c);
        if (!IsTemplate && ActiveInHierarchy) Runtime!.CreateAndActivate(c);
        return c;
    }

    internal void RemoveComponentRaw(Component c) => _components.Remove(c);

    /// <summary>The first live component of kind <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Finds the first live component of kind <typeparamref name="T"/> on this object; false when there is none.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Adds every live component of kind <typeparamref name="T"/> on this object to <paramref name="results"/> (not
    /// cleared first).
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>This object first, then children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Adds every component of kind <typeparamref name="T"/> on this object and its children, depth first, to <paramref
    /// name="results"/> (not cleared first); inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy && !go.IsTemplate) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        if (IsTemplate) return;
        var newParent = Transform.Parent;
        var newScene = newParent?.GameObject.Scene ?? Runtime!.Scenes.ActiveScene;
        if (oldParent == null) Scene?.RemoveRoot(this);
        if (newParent == null) newScene.AddRoot(this);
        SetSceneRecursive(newScene);
        if (IsAlive) Runtime!.RefreshHierarchy(this);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetSceneRecursive(scene);
    }

    internal void MakeLive(Runtime runtime) => Runtime = runtime;

    internal static GameObject CreateForClone(string name, Runtime? runtime, bool template) => new(name, runtime, template);

    // ---- object-level statics, for code that reads like the common engines ----

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(GameObject obj, float delay = 0f) => obj.Runtime?.RequestDestroy(obj, null, delay);

    /// <summary>Destroys one component at the end of the frame, or after a delay of game time.</summary>
    public static void Destroy(Component component, float delay = 0f) => component.AttachedObject?.Runtime?.RequestDestroy(component.AttachedObject, component, delay);

    /// <summary>Destroys at once, running the destroy callbacks now.</summary>
    public static void DestroyImmediate(GameObject obj) => obj.Runtime?.DestroyNow(obj);

    /// <summary>Marks a root object to survive scene loads (it moves to the persistent scene).</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.Runtime?.Scenes.MoveToPersistent(obj);

    /// <summary>Deep-clones an object (or template) and its children into the active scene, or under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) => Cloner.Clone(original, parent, null, null);

    /// <summary>
    /// Deep-clones an object (or template) and its children, placed at world <paramref name="position"/> and <paramref
    /// name="rotation"/>, into the active scene or under <paramref name="parent"/>.
    /// </summary>
    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Cloner.Clone(original, parent, position, rotation);

    /// <summary>
    /// Deep-clones the object of <paramref name="original"/> and its children, and returns the clone's component in the
    /// same place.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var clone = Cloner.Clone(original.GameObject, parent, null, null);
        int index = original.GameObject.Components.IndexOfReference(original);
        return (T)clone.Components[index];
    }

    /// <summary>The first live, active component of type <typeparamref name="T"/> in any loaded scene.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindFirst<T>(includeInactive);

    /// <summary>
    /// The first live, active object named <paramref name="name"/> in any loaded scene, depth first, or null.
    /// </summary>
    public static GameObject? Find(string name) => Runtime.Current.FindByName(name);

    /// <summary>The object's name, for the log.</summary>
    public override string ToString() => Name;
}

internal static class ListExtensions
{
    public static int IndexOfReference<T>(this IReadOnlyList<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }
}
