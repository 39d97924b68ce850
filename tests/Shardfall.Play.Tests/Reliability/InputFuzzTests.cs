/*
 * Drives a headless game with a seeded random finger, keys and controller while a second seeded
 * generator takes the window away and brings it back. Each pass of the loop first settles the
 * window's state, then steps the host once, then compares the player's phase and the shown screens
 * with the last pair seen. An exception from the game or a pair unchanged for too long fails the
 * test. After the loop come the report, checks that the run did enough, and closing the game.
 */
using System.Diagnostics;
using System.Globalization;
using Shardfall.Game.Core;
using Xunit.Abstractions;

namespace Shardfall.Game.Tests.Reliability;

/// <summary>
/// Minutes of game time of nothing but random input — presses, drags, releases, taps shorter than a frame,
/// keys, a controller plugged in and out with its buttons and stick — while the window loses focus, is minimised, paused and resized at random: nothing may throw, and
/// the game must never be stuck, that is go 60 s of game time without a change of the player's phase of play
/// or of the screen shown. Long form: SHARDFALL_FUZZ_MINUTES=10 dotnet test --filter Fuzz.
/// </summary>
public class InputFuzzTests(ITestOutputHelper output)
{
    private const double StuckSeconds = 60;

    [Fact]
    public void FuzzRandomInputAndWindowEventsNeverCrashNorStick()
    {
        // Two minutes unless the environment variable says otherwise, and never under one: 0.5
        // becomes 1.
        double minutes = SoakLength.FuzzMinutes;
        using var game = new PlayedGame(seed: 11);
        var finger = new RandomFinger(game, seed: 11, withBot: false, withKeys: true);
        game.Runtime.InputSource = finger;
        var host = game.Host;
        var random = new Random(11);
        var clock = Stopwatch.StartNew();
        var headway = new Headway();
        var pins = new List<Pin>();
        int focusLosses = 0, minimises = 0, pauses = 0, resizes = 0, changes = 0;
        int awayTurns = 0;
        Action? comeBack = null;
        double lastChangeAt = 0, longestUnchanged = 0;
        (PlayerGameplayState, int) shown = default;
        // Paused turns may pass without game time, so the loop also needs a bound in turns: three
        // times the frames the run needs. At a frame time of 1/60 s, 2 minutes are 7200 frames and
        // 21600 turns.
        long maxTurns = (long)(minutes * 60 / host.FrameTime * 3);

        for (long turn = 0; game.Runtime.Time.UnscaledTimeAsDouble < minutes * 60; turn++)
        {
            Assert.True(turn < maxTurns, $"{maxTurns} turns of the loop ran only {game.Runtime.Time.UnscaledTimeAsDouble:F0} s of game time");
            if (awayTurns > 0)
            {
                // Counted down before the step, so Away(1) gives exactly one step away. No new
                // window event is rolled until the window is back, so absences never overlap.
                if (--awayTurns == 0) comeBack!();
            }
            else
            {
                double roll = random.NextDouble();
                // One roll picks at most one event: 0.003 lies between 2/900 and 3/900 and pauses.
                // Resizing gets a double share and needs no way back.
                if (roll < 1.0 / 900) { focusLosses++; host.SetFocused(false); Away(random.Next(1, 180), () => host.SetFocused(true)); }
                else if (roll < 2.0 / 900) { minimises++; host.SetMinimized(true); Away(random.Next(1, 300), () => host.SetMinimized(false)); }
                else if (roll < 3.0 / 900) { pauses++; host.PauseRequested = true; Away(random.Next(1, 120), () => host.PauseRequested = false); }
                else if (roll < 5.0 / 900) { resizes++; host.Resize(random.Next(135, 2560), random.Next(240, 1600)); }
            }

            // Read before the step, so a turn that began paused skips the checks below.
            bool paused = host.IsPaused;
            host.Step();
            if (paused) continue;

            double now = game.Runtime.Time.UnscaledTimeAsDouble;
            var player = game.Player;
            // With no player the phase counts as none, so its appearing or vanishing can count as
            // a change too.
            var seen = (player?.GameplayState ?? PlayerGameplayState.none, game.ShownScreen());
            if (seen != shown)
            {
                shown = seen;
                changes++;
                lastChangeAt = now;
            }
            longestUnchanged = Math.Max(longestUnchanged, now - lastChangeAt);
            // An item without headway for too long has its attempt ended and counted, and the run
            // goes on.
            if (headway.SecondsWithout(player, now) > Pin.Seconds)
            {
                pins.Add(Pin.EndAttempt(game));
                SoakLength.Report(output, $"  pinned: {pins[^1]}");
            }
            Assert.True(now - lastChangeAt < StuckSeconds,
                $"stuck: {StuckSeconds} s of game time in {seen.Item1} with screens {seen.Item2:x} (level {game.Loop?.CurrentLevelIndex}, item at {player?.Transform.Position}, {player?.State})");
        }

        var loop = game.Loop;
        SoakLength.Report(output, string.Create(CultureInfo.InvariantCulture,
            $"input fuzz: {game.Runtime.Time.UnscaledTimeAsDouble / 60:F1} min of game time, {game.Runtime.Time.FrameCount} frames and {host.PausedTurns} paused turns in {clock.Elapsed.TotalSeconds:F1} s wall"));
        SoakLength.Report(output, $"  input: {finger.Gestures} gestures ({finger.Taps} taps), {finger.KeyEvents} key presses and releases, {finger.PadEvents} controller events; window: {focusLosses} focus losses, {minimises} minimises, {pauses} pauses, {resizes} resizes");
        SoakLength.Report(output, string.Create(CultureInfo.InvariantCulture,
            $"  game: {loop?.AttemptsPlayed} attempts ({loop?.AttemptsWon} won, {loop?.AttemptsFailed} failed, {pins.Count} ended pinned), {changes} changes of phase or screen, longest without one {longestUnchanged:F1} s, {game.Runtime.Logger.ErrorCount} errors logged"));

        // A missing level manager fails this pattern as well.
        Assert.True(loop is { AttemptsPlayed: >= 2 }, "random input should get through more than one attempt");
        Assert.True(focusLosses + minimises + pauses > 0 && resizes > 0, "the fuzz should have left the window and resized it");
        // Comes last because it disposes the game; the using's own Dispose then returns at once.
        game.CloseAndCheckForLeftHandlers();

        void Away(int turns, Action back)
        {
            awayTurns = turns;
            comeBack = back;
        }
    }
}
