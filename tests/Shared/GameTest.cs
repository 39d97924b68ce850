using System.Reflection;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Storage;

namespace Shardfall.Game.Tests.Support;

/// <summary>
/// Base of game tests: a fresh headless host with an in-memory save per test, exceptions surfacing, and on
/// teardown a check that no component left a handler on any of the game's class-wide events.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected GameTest() : this(null) { }

    protected GameTest(IInputSource? input)
    {
        Host = new HeadlessHost(seed: 1, input);
        Runtime.RethrowExceptions = true;
        Runtime.Logger.Sink = null;
        PreferenceStore.OpenInMemory(Runtime);
    }

    protected HeadlessHost Host { get; }
    protected Runtime Runtime => Host.Runtime;

    public virtual void Dispose()
    {
        GameEvents.DestroyEverything(Runtime);
        Host.Dispose();
        GC.SuppressFinalize(this);
        var leaks = GameEvents.Subscribed(Runtime);
        Assert.True(leaks.Count == 0, "handlers left on class-wide events: " + string.Join(", ", leaks));
    }
}

/// <summary>
/// Tells which of the game's class-wide events still have handlers on a runtime (the current one unless named).
/// The game declares them through <see cref="ClassEvent{TDelegate}"/>, so each runtime has its own lists; a static
/// event declared as a plain field would be shared by the whole process, and its handlers are reported too.
/// </summary>
public static class GameEvents
{
    private static readonly EventInfo[] s_events = GameAssembly.Assembly.GetTypes()
        .Where(t => !t.ContainsGenericParameters)
        .SelectMany(t => t.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        .ToArray();

    private static readonly FieldInfo[] s_sharedFields = s_events
        .Select(e => e.DeclaringType!.GetField(e.Name, BindingFlags.Static | BindingFlags.NonPublic))
        .Where(f => f != null)
        .ToArray()!;

    /// <summary>The game's class-wide events.</summary>
    public static int Count => s_events.Length;

    /// <summary>The class-wide events declared as plain static fields, whose handlers every runtime in the process shares.</summary>
    public static IEnumerable<string> SharedByTheProcess => s_sharedFields.Select(f => $"{f.DeclaringType!.Name}.{f.Name}");

    /// <summary>Destroys every object of every scene, so components leave their events the way they do when the game closes.</summary>
    public static void DestroyEverything(Runtime runtime)
    {
        foreach (var scene in runtime.Scenes.LoadedScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray()) Engine.Scenes.GameObject.DestroyImmediate(root);
        foreach (var root in runtime.Scenes.Persistent.RootObjects.ToArray()) Engine.Scenes.GameObject.DestroyImmediate(root);
    }

    /// <summary>Handlers on each class-wide event that has any, by event name (for the soak's figures).</summary>
    public static SortedDictionary<string, int> HandlerCounts(Runtime? runtime = null)
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, _) in Handlers(runtime)) counts[name] = counts.GetValueOrDefault(name) + 1;
        return counts;
    }

    /// <summary>Handlers on all class-wide events whose target is not matched by <paramref name="skip"/>.</summary>
    public static int HandlerCount(Func<object?, bool> skip, Runtime? runtime = null) =>
        Handlers(runtime).Count(h => !skip(h.Handler.Target));

    /// <summary>Every handler on every class-wide event, with the event's name.</summary>
    public static IEnumerable<(string Event, Delegate Handler)> Handlers(Runtime? runtime = null)
    {
        runtime ??= Runtime.CurrentOrNull;
        if (runtime?.Services.GetOrNull<ClassEventHandlers>() is { } handlers)
            foreach (var h in handlers.Subscribed()) yield return h;
        foreach (var f in s_sharedFields)
            if (f.GetValue(null) is Delegate d)
                foreach (var h in d.GetInvocationList()) yield return ($"{f.DeclaringType!.Name}.{f.Name}", h);
    }

    public static List<string> Subscribed(Runtime? runtime = null) =>
        Handlers(runtime).Select(h => h.Event).Distinct().ToList();
}
