using Shardfall.Engine.Hosting;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Timing;

namespace Shardfall.Engine.Scenes;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>. All callbacks run on the main thread.
/// <para>Order of a component's life:</para>
/// <list type="number">
/// <item><see cref="OnCreate"/> — once, inside <c>AddComponent</c> or cloning when the object is active in the
///   hierarchy, otherwise when the object is first activated. Runs even when the component is disabled.</item>
/// <item><see cref="OnBecameActive"/> — each time the object (with all its parents) becomes active while the
///   component is enabled, and each time the component is enabled on an active object.</item>
/// <item><see cref="OnFirstFrame"/> — once, before the first <see cref="OnFrame"/> (or first fixed step).</item>
/// <item><see cref="OnFixedStep"/>, then physics, then contact and trigger callbacks — per fixed step of 0.02 s game time.</item>
/// <item><see cref="OnFrame"/>, then routines, then <see cref="OnLateFrame"/> — once per frame, in the order components became active.</item>
/// <item><see cref="OnBecameInactive"/> — when the object or the component is switched off; every routine this
///   component started is dropped.</item>
/// <item><see cref="OnDestroyed"/> — after the final <see cref="OnBecameInactive"/>, when the destruction is applied
///   at the end of the frame.</item>
/// </list>
/// The engine only calls an overridden callback; an unused one costs nothing per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    [NonCloned] private protected GameObject? _gameObject;
    [NonCloned] private int _frameSlot = -1, _lateSlot = -1, _fixedSlot = -1;
    /// <summary>
    /// Set by a component with nothing to do in its frame step (a sequence not playing, an animator at rest): the
    /// frame list passes it by without a call but keeps its place, so once woken it runs in the same order as before.
    /// </summary>
    [NonCloned] private protected bool _frameIdle;
    /// <summary>Set by every UI element as it is made, so the UI's walk tells its elements apart without a type test.</summary>
    [NonCloned] internal bool IsUiElement;

    // The life cycle as the runtime keeps it (see the order above).
    /// <summary>The object the component is attached to, or null before it is attached.</summary>
    internal GameObject? AttachedObject => _gameObject;
    /// <summary>Set once the runtime has called <see cref="OnCreate"/>.</summary>
    [field: NonCloned] internal bool IsCreated { get; set; }
    /// <summary>Set once the runtime has run the component's first frame step.</summary>
    [field: NonCloned] internal bool HasStarted { get; set; }
    /// <summary>Set when the destruction of the component is applied.</summary>
    [field: NonCloned] internal bool IsDestroyed { get; set; }
    /// <summary>The callbacks the component's type overrides, so the runtime calls only those.</summary>
    [field: NonCloned] internal ComponentCallbacks Callbacks { get; private set; }
    /// <summary>The order components became active in: callbacks of the same frame run in it.</summary>
    [field: NonCloned] internal int ActivationOrder { get; set; }
    /// <summary>The routines the component runs: a component without any skips the scheduler's search.</summary>
    [field: NonCloned] internal int RoutineCount { get; set; }
    /// <summary>True while the frame list may pass the component by without a call.</summary>
    internal bool IsFrameIdle => _frameIdle;

    /// <summary>Attaches the component to <paramref name="owner"/>, with the callbacks its type overrides.</summary>
    internal void AttachTo(GameObject owner, ComponentCallbacks callbacks)
    {
        _gameObject = owner;
        Callbacks = callbacks;
    }

    /// <summary>The component's place in one of the runtime's callback lists (−1: not in it).</summary>
    internal ref int SlotIn(CallbackSlot list)
    {
        switch (list)
        {
            case CallbackSlot.Frame: return ref _frameSlot;
            case CallbackSlot.Late: return ref _lateSlot;
            default: return ref _fixedSlot;
        }
    }

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    /// <summary>The transform of the component's object.</summary>
    public Transform Transform => GameObject.Transform;
    /// <summary>The name of the component's object.</summary>
    public string Name => GameObject.Name;
    /// <summary>The tag of the component's object.</summary>
    public string Tag => GameObject.Tag;
    /// <summary>True when the component's object has the tag <paramref name="tag"/> (exact, case-sensitive).</summary>
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>An enabled component on an active object receives its callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
            _gameObject?.Runtime?.RefreshActivity(this);
        }
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>True while the component receives callbacks (created, enabled, object active in hierarchy, not destroyed).</summary>
    [field: NonCloned] public bool IsActiveAndEnabled { get; internal set; }

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && _gameObject != null && _gameObject.IsAlive;

    /// <summary>
    /// The runtime the component's object lives in (the thread's current runtime for a template's component).
    /// </summary>
    protected internal Runtime Runtime => GameObject.Runtime ?? Runtime.Current;

    /// <summary>Creation step: once, when the component first exists on an active object.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Runs each time the component starts receiving callbacks.</summary>
    protected internal virtual void OnBecameActive() { }
    /// <summary>Runs each time the component stops receiving callbacks; its routines have already been dropped.</summary>
    protected internal virtual void OnBecameInactive() { }
    /// <summary>Once, before the first frame method.</summary>
    protected internal virtual void OnFirstFrame() { }
    /// <summary>Once per frame while active.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Once per frame after every frame method and routine (cameras follow here).</summary>
    protected internal virtual void OnLateFrame() { }
    /// <summary>Once per fixed step (0.02 s of game time) before the physics world steps.</summary>
    protected internal virtual void OnFixedStep() { }
    /// <summary>After the last <see cref="OnBecameInactive"/> when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>A solid contact began. The <see cref="Collision"/> is valid only during the call.</summary>
    protected internal virtual void OnContactBegin(Collision collision) { }
    /// <summary>A solid contact persists: once per fixed step while the colliders touch.</summary>
    protected internal virtual void OnContactStay(Collision collision) { }
    /// <summary>A solid contact ended (separation, collider disabled or removed).</summary>
    protected internal virtual void OnContactEnd(Collision collision) { }
    /// <summary>Another collider entered one of this object's trigger volumes, or this object entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Once per fixed step while a trigger overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }
    /// <summary>A trigger overlap ended.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called on the clone after every field was copied from <paramref name="source"/> and references were remapped.</summary>
    protected internal virtual void OnCloned(Component source) { }

    /// <summary>Engine components react here when their enabled flag changes (colliders leave the world).</summary>
    internal virtual void OnEnabledChanged() { }

    /// <summary>Starts a routine; its first step runs at once. Later steps run when its waits are met.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Stops a routine started by any component. A stale or finished handle is ignored.</summary>
    public void StopRoutine(RoutineHandle handle) => Runtime.Routines.Stop(handle);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>The first live component of kind <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    /// <summary>
    /// Finds the first live component of kind <typeparamref name="T"/> on this object; false when there is none.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    /// <summary>
    /// The first component of kind <typeparamref name="T"/> on this object, then its children depth first; inactive
    /// objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    /// <summary>
    /// The first component of kind <typeparamref name="T"/> on this object, then each parent up to the root; inactive
    /// objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    /// <summary>
    /// Adds every component of kind <typeparamref name="T"/> on this object and its children, depth first, to <paramref
    /// name="results"/> (not cleared first).
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>The object's name and the component's kind, for the log.</summary>
    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}

[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    FixedStep = 4,
    FirstFrame = 8,
    Contacts = 16,
    Triggers = 32,
}
