using Shardfall.Bot;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;

namespace Shardfall.Game.Tests.Flow;

/// <summary>
/// A run nobody watches (the headless catalogue, the bench) leaves out the steps that only make the picture; the
/// game must play exactly as it does watched: the same bodies in the same places frame for frame, the same
/// states, the same coins, through gates, stairs, breaks, the level's end and the next level's start.
/// </summary>
public sealed class UnwatchedPlayTests
{
    private const int Frames = 60 * 75;
    private const int Every = 15;

    private static CourseTemplates? s_course;

    [Theory]
    [InlineData(1)]  // gate rows
    [InlineData(14)] // gates, stairs and a pouring stage
    [InlineData(11)] // glide gates and a glide ramp
    [InlineData(22)] // a long vase down a flight of stairs
    public void AnUnwatchedRunPlaysFrameForFrameAsAWatchedOne(int level)
    {
        var watched = Play(level, watched: true);
        var unwatched = Play(level, watched: false);
        Assert.True(watched.Trace.Count > 100, $"only {watched.Trace.Count} samples");
        Assert.True(watched.States.Contains(PlayerGameplayState.LevelCompleted) || watched.States.Contains(PlayerGameplayState.LevelFailed),
            "the attempt never ended: " + string.Join(", ", watched.States));
        for (int i = 0; i < watched.Trace.Count; i++)
            Assert.True(watched.Trace[i] == unwatched.Trace[i], $"frame {(i + 1) * Every}: watched {watched.Trace[i]}, unwatched {unwatched.Trace[i]}");
        Assert.Equal(watched.States, unwatched.States);
        // The picture's steps did run watched and did not unwatched: a label was left out of the crowd there, and
        // the pickups spun.
        Assert.True(watched.CrowdedOut > 0, "no label was ever crowded out in the watched run");
        Assert.Equal(0, unwatched.CrowdedOut);
        Assert.True(watched.Spinning > 0, "no pickup spun in the watched run");
        Assert.Equal(0, unwatched.Spinning);
        // The world's scenery stands round the course watched, and is not built unwatched.
        Assert.True(watched.Scenery > 0, "no scenery stood round the course in the watched run");
        Assert.Equal(0, unwatched.Scenery);
        // An item's liquid sloshes watched; its surface is not worked out unwatched.
        Assert.True(watched.Liquids == 0 || watched.Sloshing > 0, "no liquid's surface was placed in the watched run");
        Assert.Equal(0, unwatched.Sloshing);
    }

    private sealed record Run(List<string> Trace, List<PlayerGameplayState> States, int CrowdedOut, int Spinning, int Scenery, int Liquids, int Sloshing);

    private static Run Play(int level, bool watched)
    {
        using var host = new HeadlessHost(seed: 3);
        var runtime = host.Runtime;
        runtime.RethrowExceptions = true;
        runtime.Logger.Sink = null;
        runtime.IsWatched = watched;
        runtime.InputSource = new AutoplayBot(runtime);
        Engine.Storage.PreferenceStore.OpenInMemory(runtime).SetInt(SimpleSaveSystem.s_LevelIndex_Key, level);
        Engine.Analytics.AnalyticsService.OpenInMemory(runtime);
        s_course ??= CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find()));
        GameScenes.Register(runtime, s_course, GameScenes.Game);
        runtime.Scenes.LoadScene(GameScenes.Game);

        var trace = new List<string>();
        var states = new List<PlayerGameplayState>();
        int crowded = 0;
        Player? hub = null;
        for (int frame = 1; frame <= Frames; frame++)
        {
            host.Step();
            if (hub == null || !hub.IsAlive) hub = GameObject.FindFirstObjectByType<Player>(includeInactive: true);
            if (hub != null && (states.Count == 0 || states[^1] != hub.GameplayState)) states.Add(hub.GameplayState);
            foreach (var l in RenderWorld.Of(runtime).ActiveLabels) if (l.IsCrowdedOut) crowded++;
            if (frame % Every != 0) continue;
            trace.Add($"{runtime.Physics.StateHash():x16} {hub?.Transform.Position} {hub?.GameplayState} coins {SimpleSaveSystem.Instance.Get_Currency()}");
        }
        var animators = new List<Engine.Animation.Animator>();
        runtime.FindAll(animators);
        int spinning = animators.Count(a => a.OnlyForTheEye && a.StateTime > 0f);
        var liquids = new List<Shardfall.Game.Fragile.BottleLiquidControl>();
        runtime.FindAll(liquids, includeInactive: true);
        int sloshing = liquids.Count(l => l.FillOffset != System.Numerics.Vector3.Zero);
        int scenery = GameObject.Find(Shardfall.Content.Worlds.WorldDresser.SceneryRootName)?.Transform.ChildCount ?? 0;
        Tests.Support.GameEvents.DestroyEverything(runtime);
        return new Run(trace, states, crowded, spinning, scenery, liquids.Count, sloshing);
    }
}
