using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Hosting;

/// <summary>
/// The handlers of a class-wide event (a <c>static event</c> of a game type), kept per <see cref="Runtime"/>:
/// a static event declares its add and remove through one of these and raises <see cref="Handlers"/>, so two
/// runtimes in one process (two tests running side by side) never hear each other. A handler on a component
/// belongs to that component's runtime; any other handler to the runtime running on the calling thread.
/// Raising allocates nothing: <c>foreach (var h in e.Handlers) h(x);</c> (see <see cref="ClassEventHandlerList{TDelegate}"/>).
/// </summary>
/// <typeparam name="TDelegate">The event's delegate type.</typeparam>
public sealed class ClassEvent<TDelegate> : IClassEvent where TDelegate : Delegate
{
    /// <summary>Declares the event <paramref name="name"/> of <paramref name="owner"/>.</summary>
    public ClassEvent(Type owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = $"{owner.Name}.{name}";
        Slot = ClassEventHandlers.NextSlot();
    }

    /// <summary>The owning type's name and the event's, for leak reports ("Player.s_Initilized_event").</summary>
    public string Name { get; }

    internal int Slot { get; }

    /// <summary>The handlers on the runtime running on this thread, to raise the event; empty when there are none (or no runtime).</summary>
    public ClassEventHandlerList<TDelegate> Handlers => HandlersOf(Runtime.CurrentOrNull);

    /// <summary>The handlers on <paramref name="runtime"/>, to raise the event there.</summary>
    public ClassEventHandlerList<TDelegate> HandlersOf(Runtime? runtime) =>
        new(runtime?.Services.GetOrNull<ClassEventHandlers>()?.Get(Slot));

    /// <summary>Adds <paramref name="handler"/> (the event's add accessor); null is ignored.</summary>
    public void Add(TDelegate? handler)
    {
        if (handler == null) return;
        ClassEventHandlers.Of(RuntimeOf(handler)).GetOrAdd(Slot, this).Add(handler);
    }

    /// <summary>Removes <paramref name="handler"/> (the event's remove accessor); one that was never added is ignored.</summary>
    public void Remove(TDelegate? handler)
    {
        if (handler == null) return;
        ClassEventHandlers.Of(RuntimeOf(handler)).Get(Slot)?.Remove(handler);
    }

    private static Runtime RuntimeOf(Delegate handler) =>
        handler.Target is Component { AttachedObject.Runtime: { } own } ? own : Runtime.Current;
}
