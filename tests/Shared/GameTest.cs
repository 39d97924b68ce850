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
        var leaks = GameEvents.Subscribed();
        Assert.True(leaks.Count == 0, "handlers left on class-wide events: " + string.Join(", ", leaks));
    }
}

/// <summary>Finds every static event of the game assembly and tells which still have handlers.</summary>
public static class GameEvents
{
    private static readonly FieldInfo[] s_eventFields = GameAssembly.Assembly.GetTypes()
        .Where(t => !t.ContainsGenericParameters)
        .SelectMany(t => t.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(e => t.GetField(e.Name, BindingFlags.Static | BindingFlags.NonPublic)))
        .Where(f => f != null)
        .ToArray()!;

    public static int Count => s_eventFields.Length;

    /// <summary>Destroys every object of every scene, so components leave their events the way they do when the game closes.</summary>
    public static void DestroyEverything(Runtime runtime)
    {
        foreach (var scene in runtime.Scenes.LoadedScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray()) Engine.Scenes.GameObject.DestroyImmediate(root);
        foreach (var root in runtime.Scenes.Persistent.RootObjects.ToArray()) Engine.Scenes.GameObject.DestroyImmediate(root);
    }

    /// <summary>Handlers on each class-wide event that has any, by event name (for the soak's figures).</summary>
    public static SortedDictionary<string, int> HandlerCounts()
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var f in s_eventFields)
            if (f.GetValue(null) is Delegate d) counts[$"{f.DeclaringType!.Name}.{f.Name}"] = d.GetInvocationList().Length;
        return counts;
    }

    /// <summary>Handlers on all class-wide events whose target is not matched by <paramref name="skip"/>.</summary>
    public static int HandlerCount(Func<object?, bool> skip)
    {
        int n = 0;
        foreach (var f in s_eventFields)
            if (f.GetValue(null) is Delegate d)
                foreach (var h in d.GetInvocationList())
                    if (!skip(h.Target)) n++;
        return n;
    }

    /// <summary>Every handler on every class-wide event, with the event's name.</summary>
    public static IEnumerable<(string Event, Delegate Handler)> Handlers()
    {
        foreach (var f in s_eventFields)
            if (f.GetValue(null) is Delegate d)
                foreach (var h in d.GetInvocationList()) yield return ($"{f.DeclaringType!.Name}.{f.Name}", h);
    }

    public static List<string> Subscribed() =>
        s_eventFields.Where(f => f.GetValue(null) is Delegate d && d.GetInvocationList().Length > 0)
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name}")
            .ToList();
}
