using System.Globalization;
using Shardfall.Engine.Hosting;
using Shardfall.Game.Flow;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Reliability;

/// <summary>
/// What would grow if the game leaked, taken at one moment: objects and active components (those outside the
/// spawned course, since each level builds a course of its own size), handlers on the class-wide events (those
/// of the course's own pieces apart, for the same reason: a level of many gates and obstacles subscribes more),
/// running routines, and managed memory after a full collection.
/// </summary>
internal readonly record struct LeakFigures(
    int Attempts, int LiveObjects, int CourseObjects, int ActiveComponents, int EventHandlers, int CourseHandlers, int Routines, long ManagedBytes,
    SortedDictionary<string, int>? HandlersByEvent)
{
    /// <summary>Objects that are not part of the course being played.</summary>
    public int ObjectsBesideCourse => LiveObjects - CourseObjects;

    public static LeakFigures Take(Runtime runtime, LevelManager? loop)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        var course = new HashSet<Engine.Scenes.GameObject>();
        if (loop != null)
            foreach (var track in loop.Spawned_Tracks)
                if (track.IsAlive) Collect(track.GameObject, course);
        // The world dressed around the course comes and goes with it (more pieces in one world than another).
        if (loop?.CourseDresser is Shardfall.Content.Worlds.WorldDresser { SceneryRoot: { } scenery }) Collect(scenery, course);
        // Handlers beside the course, by event; a handler of one of the course's pieces counts apart.
        var handlers = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int beside = 0, ofCourse = 0;
        foreach (var (name, handler) in GameEvents.Handlers())
        {
            if (handler.Target is Engine.Scenes.Component c && course.Contains(c.GameObject))
            {
                ofCourse++;
                continue;
            }
            beside++;
            handlers[name] = handlers.GetValueOrDefault(name) + 1;
        }
        return new LeakFigures(loop?.AttemptsPlayed ?? 0, runtime.LiveObjectCount(), course.Count, runtime.ActiveComponentCount,
            beside, ofCourse, runtime.Routines.Count, managed, handlers);
    }

    private static void Collect(Engine.Scenes.GameObject go, HashSet<Engine.Scenes.GameObject> into)
    {
        if (!go.IsAlive) return;
        into.Add(go);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, into);
    }

    public const string Header = "attempts  objects  course  beside  components  handlers  ofCourse  routines  managedKB";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Attempts,8}  {LiveObjects,7}  {CourseObjects,6}  {ObjectsBesideCourse,6}  {ActiveComponents,10}  {EventHandlers,8}  {CourseHandlers,8}  {Routines,8}  {ManagedBytes / 1024,9}");

    /// <summary>The events whose handler count differs between two samples ("Player.s_OnStateChanged_event 9→10").</summary>
    public static string HandlerChanges(LeakFigures from, LeakFigures to)
    {
        if (from.HandlersByEvent == null || to.HandlersByEvent == null) return "not kept";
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
