using System.Diagnostics;
using System.Globalization;
using Shardfall.Game.Core;
using Xunit.Abstractions;

namespace Shardfall.Game.Tests.Reliability;

/// <summary>
/// Hundreds of attempts in a row — played, won or failed, then next level or restart — with random touches
/// mixed into the bot's play, must leave the game as lean as it was after the first few: the same objects
/// beside the course, the same handlers on the class-wide events, the same running routines, and no more
/// managed memory than a small allowance. Long form: SHARDFALL_SOAK_ATTEMPTS=500 dotnet test --filter Soak.
/// </summary>
public class AttemptSoakTests(ITestOutputHelper output)
{
    /// <summary>Attempts before the first sample that counts: pools and caches have grown by then.</summary>
    private const int WarmUpAttempts = 10;
    private const int SampleEvery = 10;
    /// <summary>How many attempts past the planned number the soak may run to finish its warm-up pass.</summary>
    private const int MaxWarmUpAttempts = 100;
    /// <summary>An attempt (with its screens) that has not ended after this much game time is stuck.</summary>
    private const double AttemptTimeLimitSeconds = 180;
    /// <summary>Managed memory may wander this much (the level being played, the collector's timing), no more.</summary>
    private const long ManagedAllowanceBytes = 1024 * 1024;
    /// <summary>Handlers beside the course may differ this much with the level on show (measured: 23 or 24).</summary>
    private const int HandlerSwing = 1;

    [Fact]
    public void SoakAttemptsInARowKeepObjectsHandlersRoutinesAndMemoryFlat()
    {
        int attempts = SoakLength.Attempts;
        using var game = new PlayedGame(seed: 7);
        var finger = new RandomFinger(game, seed: 7, withBot: true, withKeys: false);
        game.Runtime.InputSource = finger;
        var clock = Stopwatch.StartNew();
        var samples = new List<LeakFigures>();
        var wins = 0;
        var fails = 0;
        SoakLength.Report(output, $"attempt soak: {attempts} attempts, a sample every {SampleEvery} on the start screen after a warm-up of {WarmUpAttempts}");
        SoakLength.Report(output, LeakFigures.Header);

        var headway = new Headway();
        var pins = new List<Pin>();
        int sampledAt = -1;
        double attemptStartedAt = 0;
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
            // Warm-up lasts until every level has been built once: each new course fills the mesh and template
            // caches for good, which is growth but no leak.
            bool warm = played >= WarmUpAttempts && loop != null && loop.CurrentGlobalLevelNumber > loop.levels.Count;
            if (played >= attempts + MaxWarmUpAttempts) Assert.Fail($"only {samples.Count} samples after {played} attempts: the warm-up pass never ended");
            if (played % SampleEvery != 0 || !warm || played == sampledAt || !game.OnStartScreen()) continue;

            sampledAt = played;
            var figures = LeakFigures.Take(game.Runtime, loop);
            samples.Add(figures);
            wins = loop!.AttemptsWon;
            fails = loop.AttemptsFailed;
            SoakLength.Report(output, figures.ToString());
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
        // The figures swing with the level on show (a bonus level hides the upgrade cards and their handlers,
        // each course leaves a few loose bricks or shards), so the later half's peak is held to the earlier
        // half's: a leak grows with every attempt and breaks through, a swing does not.
        int half = samples.Count / 2;
        var early = samples.GetRange(0, half);
        var late = samples.GetRange(half, samples.Count - half);
        Assert.InRange(late.Max(f => f.ObjectsBesideCourse), 0, early.Max(f => f.ObjectsBesideCourse) + ObjectSwing);
        // Handlers are counted beside the course: the course's own pieces listen as many times as the level has
        // pieces (a long level on show late in the soak is no leak); the rest moves by one with the level on show.
        Assert.InRange(late.Max(f => f.HandlersBesideCourse), 0, early.Max(f => f.HandlersBesideCourse) + HandlerSwing);
        Assert.InRange(late.Max(f => f.Routines), 0, early.Max(f => f.Routines));
        Assert.InRange(last.ManagedBytes - first.ManagedBytes, long.MinValue, ManagedAllowanceBytes);
        game.CloseAndCheckForLeftHandlers();
    }

    /// <summary>Loose pieces a course may leave beside it (bricks knocked off, shards still flying).</summary>
    private const int ObjectSwing = 8;

    private static string Stuck(PlayedGame game, int played)
    {
        var player = game.Player;
        return $"attempt {played + 1} has not ended after {AttemptTimeLimitSeconds} s of game time: level {game.Loop?.CurrentLevelIndex}, " +
               $"{player?.GameplayState}/{player?.State} at {player?.Transform.Position}, screens {game.ShownScreen():x}";
    }
}
