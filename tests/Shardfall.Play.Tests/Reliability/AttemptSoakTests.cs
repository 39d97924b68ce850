using System.Diagnostics;
using System.Globalization;
using Shardfall.Game.Core;
using Xunit.Abstractions;

namespace Shardfall.Game.Tests.Reliability;

/// <summary>
/// Hundreds of attempts in a row — played, won or failed, then next level or restart — with random touches
/// mixed into the bot's play, must leave the game as lean as it was after the first few: the same objects
/// beside the course, the same handlers on the class-wide events, the same running routines, and no more
/// managed memory than a small allowance. Every course is built once before the first attempt (each new course
/// fills the mesh and template caches for good, which is growth but no leak), so the samples start after a short
/// warm-up instead of a whole pass of the catalogue. Long form: SHARDFALL_SOAK_ATTEMPTS=500 dotnet test --filter Soak.
/// </summary>
// Its memory figures are of the whole process.
[Collection("Shares the process")]
public class AttemptSoakTests(ITestOutputHelper output)
{
    /// <summary>Attempts before the first sample that counts: pools and caches have grown by then.</summary>
    private const int WarmUpAttempts = 10;
    /// <summary>A sample on every start screen: the more samples, the surer the trend (each costs a full collection).</summary>
    private const int SampleEvery = 1;
    /// <summary>How many attempts past the planned number the soak may run to finish its warm-up pass.</summary>
    private const int MaxWarmUpAttempts = 100;
    /// <summary>An attempt (with its screens) that has not ended after this much game time is stuck.</summary>
    private const double AttemptTimeLimitSeconds = 180;
    /// <summary>
    /// Managed memory may grow this much per attempt over the second half of the run. Not zero: the physics
    /// library keeps one pool of islands for the whole process, and the body sets of pooled islands keep the
    /// largest capacity they ever had, so it creeps up by about 1-1.6 KB an attempt over 500 attempts (bounded
    /// by the largest island). A leak of a course's bookkeeping, or of one object tree an attempt, is more.
    /// </summary>
    private const double ManagedAllowanceBytesPerAttempt = 2048;
    /// <summary>
    /// How far one sample of managed memory strays from the run's line when nothing leaks (the level on show,
    /// the collector's timing): measured at about 260 KB over 500 attempts.
    /// </summary>
    private const double ManagedScatterBytes = 256 * 1024;
    /// <summary>Objects, handlers and routines come in whole numbers: a leak of one per twenty attempts shows.</summary>
    private const double CountAllowancePerAttempt = 0.05;

    [Fact]
    public void SoakAttemptsInARowKeepObjectsHandlersRoutinesAndMemoryFlat()
    {
        int attempts = SoakLength.Attempts;
        using var game = new PlayedGame(seed: 7);
        BuildEveryCourseOnce(game);
        var finger = new RandomFinger(game, seed: 7, withBot: true, withKeys: false);
        game.Runtime.InputSource = finger;
        var clock = Stopwatch.StartNew();
        // The soak's own bookkeeping is measured with the game: the list is sized once, a sample keeps its
        // handler table only while it is the latest, and one sample line in ten goes to the output.
        var samples = new List<LeakFigures>(attempts + MaxWarmUpAttempts + 1);
        var wins = 0;
        var fails = 0;
        SoakLength.Report(output, $"attempt soak: {attempts} attempts, a sample every {SampleEvery} on the start screen after a warm-up of {WarmUpAttempts}");
        SoakLength.Report(output, LeakFigures.Header);

        var headway = new Headway();
        var pins = new List<Pin>();
        int sampledAt = -1;
        double attemptStartedAt = game.Runtime.Time.UnscaledTimeAsDouble;
        int lastPlayed = 0;
        while (true)
        {
            game.Host.Step();
            var loop = game.Loop;
            int played = loop?.AttemptsPlayed ?? 0;
            double now = game.Runtime.Time.UnscaledTimeAsDouble;
            if (played != lastPlayed)
            {
                lastPlayed = played;
                attemptStartedAt = now;
            }
            Assert.True(now - attemptStartedAt < AttemptTimeLimitSeconds, Stuck(game, played));
            if (headway.SecondsWithout(game.Player, now) > Pin.Seconds)
            {
                pins.Add(Pin.EndAttempt(game));
                SoakLength.Report(output, $"  pinned: {pins[^1]}");
            }
            bool warm = played >= WarmUpAttempts && loop != null;
            if (played >= attempts + MaxWarmUpAttempts) Assert.Fail($"only {samples.Count} samples after {played} attempts: the warm-up pass never ended");
            if (played % SampleEvery != 0 || !warm || played == sampledAt || !game.OnStartScreen()) continue;

            sampledAt = played;
            var figures = LeakFigures.Take(game.Runtime, loop);
            if (samples.Count > 1) samples[^1] = samples[^1] with { HandlersByEvent = null };
            samples.Add(figures);
            wins = loop!.AttemptsWon;
            fails = loop.AttemptsFailed;
            if (samples.Count % 10 == 1) SoakLength.Report(output, figures.ToString());
            if (played >= attempts && samples.Count >= 2) break;
        }

        var first = samples[0];
        var last = samples[^1];
        double seconds = clock.Elapsed.TotalSeconds;
        SoakLength.Report(output, string.Create(CultureInfo.InvariantCulture,
            $"{attempts} attempts ({wins} won, {fails} failed, {SimpleSaveSystem.Instance.Get_Currency()} coins banked, {finger.Gestures} random gestures, {finger.TakeOvers} take-overs from the bot, {pins.Count} ended pinned) in {game.Runtime.Time.UnscaledTimeAsDouble / 60:F1} min of game time, {game.Runtime.Time.FrameCount} frames, {seconds:F1} s wall"));
        SoakLength.Report(output, $"growth from attempt {first.Attempts} to {last.Attempts}: objects beside the course {last.ObjectsBesideCourse - first.ObjectsBesideCourse:+0;-0;0}, " +
                                  $"handlers {last.EventHandlers - first.EventHandlers:+0;-0;0}, routines {last.Routines - first.Routines:+0;-0;0}, " +
                                  $"managed {(last.ManagedBytes - first.ManagedBytes) / 1024:+0;-0;0} KB; handler changes: {LeakFigures.HandlerChanges(first, last)}");

        Assert.True(wins > 0 && fails > 0, $"the soak should see both ends of an attempt: {wins} won, {fails} failed");
        // Flat is judged by the trend over the second half of the run (the first half still settles), not by
        // one sample against another: the figures swing with the level on show (a bonus level hides the
        // upgrade cards and their handlers, each course leaves a few loose bricks or shards, the collector
        // runs when it likes), and a leak grows with every attempt.
        var late = samples.GetRange(samples.Count / 2, samples.Count - samples.Count / 2);
        var xs = late.Select(f => (double)f.Attempts).ToList();
        var trends = new (string What, Trend Trend, double Allowed)[]
        {
            ("objects beside the course", Trend.Fit(xs, late.Select(f => (double)f.ObjectsBesideCourse).ToList(), knownScatter: 1), CountAllowancePerAttempt),
            ("handlers beside the course", Trend.Fit(xs, late.Select(f => (double)f.EventHandlers).ToList(), knownScatter: 1), CountAllowancePerAttempt),
            ("routines", Trend.Fit(xs, late.Select(f => (double)f.Routines).ToList(), knownScatter: 1), CountAllowancePerAttempt),
            ("managed bytes", Trend.Fit(xs, late.Select(f => (double)f.ManagedBytes).ToList(), ManagedScatterBytes), ManagedAllowanceBytesPerAttempt),
        };
        foreach (var (what, trend, _) in trends) SoakLength.Report(output, $"trend of {what} from attempt {late[0].Attempts}: {trend}");
        foreach (var (what, trend, allowed) in trends)
            Assert.False(trend.GrowsFasterThan(allowed), $"{what} grow by {trend} (allowed {allowed} per attempt)");
        Assert.True(pins.Count == 0, $"{pins.Count} attempts ended pinned: {string.Join("; ", pins)}");
        game.CloseAndCheckForLeftHandlers();
    }

    /// <summary>
    /// Builds every level's course once, the way the pause screen's restart does, from the first start screen and
    /// back to it on the level the save names: no attempt is played, won or lost.
    /// </summary>
    private static void BuildEveryCourseOnce(PlayedGame game)
    {
        StepUntil(game, () => game.Loop != null && game.OnStartScreen(), "the first start screen");
        var loop = game.Loop!;
        var save = SimpleSaveSystem.Instance;
        int first = loop.CurrentLevelIndex;
        for (int index = 1; index <= loop.levels.Count; index++)
        {
            int level = index < loop.levels.Count ? index : first;
            save.Save_LevelIndex(level);
            loop.RestartAttempt();
            StepUntil(game, () => !game.OnStartScreen(), $"the restart onto level {level}");
            StepUntil(game, () => loop.CurrentLevelIndex == level && game.OnStartScreen(), $"the start screen of level {level}");
        }
        Assert.Equal(0, loop.AttemptsPlayed);
    }

    private static void StepUntil(PlayedGame game, Func<bool> done, string what)
    {
        double until = game.Runtime.Time.UnscaledTimeAsDouble + AttemptTimeLimitSeconds;
        while (!done())
        {
            Assert.True(game.Runtime.Time.UnscaledTimeAsDouble < until, $"waited {AttemptTimeLimitSeconds} s of game time in vain for {what}");
            game.Host.Step();
        }
    }

    private static string Stuck(PlayedGame game, int played)
    {
        var player = game.Player;
        return $"attempt {played + 1} has not ended after {AttemptTimeLimitSeconds} s of game time: level {game.Loop?.CurrentLevelIndex}, " +
               $"{player?.GameplayState}/{player?.State} at {player?.Transform.Position}, screens {game.ShownScreen():x}";
    }
}
