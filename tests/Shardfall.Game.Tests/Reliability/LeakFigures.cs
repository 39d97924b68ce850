using System.Globalization;
using Shardfall.Engine.Hosting;
using Shardfall.Game.Flow;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Reliability;

/// <summary>
/// What would grow if the game leaked, taken at one moment: objects and active components (those outside the
/// spawned course, since each level builds a course of its own size), handlers on the class-wide events,
/// running routines, and managed memory after a full collection.
/// </summary>
internal readonly record struct LeakFigures(
    int Attempts, int LiveObjects, int CourseObjects, int ActiveComponents, int EventHandlers, int Routines, long ManagedBytes,
    SortedDictionary<string, int> HandlersByEvent, int HandlersBesideCourse = 0)
{
    /// <summary>Objects that are not part of the course being played.</summary>
    public int ObjectsBesideCourse => LiveObjects - CourseObjects;

    public static LeakFigures Take(Runtime runtime, LevelManager? loop)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        int course = 0;
        var courseObjects = new HashSet<Engine.Scenes.GameObject>();
        if (loop != null)
            foreach (var track in loop.Spawned_Tracks)
                if (track.IsAlive) course += CountTree(track.GameObject, courseObjects);
        // The world dressed around the course comes and goes with it (more pieces in one world than another).
        if (loop?.CourseDresser is Shardfall.Content.Worlds.WorldDresser { SceneryRoot: { } scenery }) course += CountTree(scenery, courseObjects);
        var handlers = GameEvents.HandlerCounts();
        int handlerTotal = 0;
        foreach (var n in handlers.Values) handlerTotal += n;
        // The course's own pieces listen too, as many as the level has: only the rest can leak from attempt to attempt.
        int beside = GameEvents.HandlerCount(t => t is Engine.Scenes.Component c && c.GameObject != null && courseObjects.Contains(c.GameObject));
        return new LeakFigures(loop?.AttemptsPlayed ?? 0, runtime.LiveObjectCount(), course, runtime.ActiveComponentCount,
            handlerTotal, runtime.Routines.Count, managed, handlers, beside);
    }

    private static int CountTree(Engine.Scenes.GameObject go, HashSet<Engine.Scenes.GameObject> seen)
    {
        if (!go.IsAlive) return 0;
        seen.Add(go);
        int n = 1;
        foreach (var child in go.Transform.Children) n += CountTree(child.GameObject, seen);
        return n;
    }

    public const string Header = "attempts  objects  course  beside  components  handlers  beside  routines  managedKB";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Attempts,8}  {LiveObjects,7}  {CourseObjects,6}  {ObjectsBesideCourse,6}  {ActiveComponents,10}  {EventHandlers,8}  {HandlersBesideCourse,6}  {Routines,8}  {ManagedBytes / 1024,9}");

    /// <summary>The events whose handler count differs between two samples ("Player.s_OnStateChanged_event 9→10").</summary>
    public static string HandlerChanges(LeakFigures from, LeakFigures to)
    {
        var changes = new List<string>();
        foreach (var (name, n) in to.HandlersByEvent)
        {
            from.HandlersByEvent.TryGetValue(name, out int before);
            if (n != before) changes.Add($"{name} {before}→{n}");
        }
        foreach (var (name, n) in from.HandlersByEvent)
            if (!to.HandlersByEvent.ContainsKey(name)) changes.Add($"{name} {n}→0");
        return changes.Count == 0 ? "none" : string.Join(", ", changes);
    }
}
