using System.Numerics;
using Shardfall.Engine.Analytics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.Fragile;
using Shardfall.Game.Ghosts;
using Shardfall.Game.Tests.Flow;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Ghosts;

/// <summary>
/// The ghost in the real game, level 1 on a headless host with a save folder: the next attempt shows the best one
/// so far where the item was at each moment of it, the file keeps the best attempt, and the ghost changes nothing
/// of how the attempt plays out.
/// </summary>
public sealed class GhostPlayTests : IDisposable
{
    private readonly string _save = TempFolder.New();

    public void Dispose()
    {
        if (Directory.Exists(_save)) Directory.Delete(_save, recursive: true);
    }

    private string GhostFilePath => Path.Combine(_save, GhostShelf.FolderName, GhostShelf.FileName(1));

    [Fact]
    public void TheSecondAttemptsGhostIsWhereTheItemWasAtEachMomentOfTheFirst()
    {
        Play(game =>
        {
            var input = (ScriptedInput)game.Host.Runtime.InputSource;
            var replay = GameObject.FindFirstObjectByType<GhostReplay>()!;

            // First attempt: steer right and roll on for a while, noting where the item's model is in game time.
            Start(game, input, 0f);
            var first = new List<(float Seconds, Vector3 At)> { (0f, Model(game)) };
            float seconds = 0f;
            for (int i = 0; i < 150; i++)
            {
                game.Host.Step();
                seconds += game.Host.Runtime.Time.FrameDeltaTime;
                first.Add((seconds, Model(game)));
            }
            Assert.False(replay.IsShowing); // no ghost yet on a fresh save
            Lift(game, input);
            game.Fail();
            Assert.True(File.Exists(GhostFilePath));

            // Second attempt: the finger lets go early and the item goes its own way; the ghost keeps to the first attempt's path.
            Start(game, input, 0f);
            float furthestApart = 0f, worstOnSample = 0f, worst = 0f;
            int compared = 0, onSample = 0;
            for (int i = 0; i < 150 && replay.Seconds < first[^1].Seconds; i++)
            {
                if (i == 40) Lift(game, input);
                else game.Host.Step();
                Assert.True(replay.IsShowing, $"frame {i} of the second attempt: no ghost");
                float error = Vector3.Distance(At(first, replay.Seconds), replay.Transform.Position);
                worst = MathF.Max(worst, error);
                // Every third frame lands on a sample's moment: there the ghost is exactly where the item was.
                float samples = replay.Seconds / GhostPath.DefaultInterval;
                if (MathF.Abs(samples - MathF.Round(samples)) < 1e-3f)
                {
                    worstOnSample = MathF.Max(worstOnSample, error);
                    onSample++;
                }
                furthestApart = MathF.Max(furthestApart, Vector3.Distance(Model(game), replay.Transform.Position));
                compared++;
            }
            Assert.True(compared > 100 && onSample > 20, $"only {compared} frames compared, {onSample} on samples");
            Assert.True(worstOnSample < 0.01f, $"at the samples' moments the ghost strayed {worstOnSample:0.000} m from the first attempt's path");
            // Between them it keeps to the line between two samples; the item itself moves in physics steps (50 a
            // second) that the frames (60 a second) cut unevenly, so it is off that line by part of a step.
            Assert.True(worst < 0.5f, $"the ghost strayed {worst:0.000} m from the first attempt's path");
            Assert.True(furthestApart > 0.5f, $"the two attempts never parted ({furthestApart:0.00} m), so the ghost was not told apart from the item");
        });
    }

    // Level 1 over and over: each attempt rolls for a number of frames and is lost (or won), and the file on disk
    // must hold the best attempt so far, byte for byte unchanged when a worse one ends.
    [Fact]
    public void TheFileKeepsTheBestAttemptOfTheRealLoop()
    {
        Play(game =>
        {
            var input = (ScriptedInput)game.Host.Runtime.InputSource;
            uint level1 = CourseKey(game);
            GhostScore Stored() => new GhostShelf(_save, new Engine.Diagnostics.Logger(sink: null)).Best(1, level1)!.Score;

            Roll(game, input, 120);
            game.Fail();
            var first = Stored();
            byte[] firstBytes = File.ReadAllBytes(GhostFilePath);
            Assert.False(first.Won);
            Assert.True(first.Furthest > Player.StartPosition.Z + 5f, $"the item got only to z {first.Furthest}");

            Roll(game, input, 70); // a shorter roll gets less far: the file stays as it was
            game.Fail();
            Assert.Equal(firstBytes, File.ReadAllBytes(GhostFilePath));

            Roll(game, input, 200);
            game.Fail();
            var third = Stored();
            Assert.True(third.Furthest > first.Furthest, $"{third} after {first}");

            Roll(game, input, 10); // hardly off the start line, but won: a win beats every loss
            game.Win();
            Assert.True(Stored().Won);
        });
    }

    // The pause screen's restart leaves an attempt half-way: it is neither won nor lost, and never becomes the ghost.
    [Fact]
    public void AnAttemptStartedOverFromThePauseScreenIsNotKept()
    {
        Play(game =>
        {
            var input = (ScriptedInput)game.Host.Runtime.InputSource;
            Roll(game, input, 200);
            game.Loop.RestartAttempt();
            game.WaitForStartScreen();
            Assert.False(File.Exists(GhostFilePath));

            Roll(game, input, 30);
            game.Fail();
            var kept = new GhostShelf(_save, new Engine.Diagnostics.Logger(sink: null)).Best(1, CourseKey(game))!;
            Assert.True(kept.Duration < 1f, $"the ghost lasts {kept.Duration} s: the abandoned attempt's samples leaked into it");
        });
    }

    // The ghost has no body and no collider: an attempt played with it ends in the same physics state, to the bit,
    // as the same attempt played in a game with no ghost at all.
    [Fact]
    public void TheGhostChangesNothingInHowTheAttemptPlaysOut()
    {
        string WithGhost(bool keepGhost)
        {
            string hash = "";
            if (Directory.Exists(_save)) Directory.Delete(_save, recursive: true);
            Play(game =>
            {
                var input = (ScriptedInput)game.Host.Runtime.InputSource;
                if (!keepGhost)
                {
                    GameObject.DestroyImmediate(GameObject.FindFirstObjectByType<GhostReplay>()!.GameObject);
                    GameObject.Destroy(game.Player.GetComponent<GhostRecorder>()!);
                    game.Host.Step();
                }
                Roll(game, input, 150);
                game.Fail();
                Start(game, input, 0f);
                game.Host.Run(40);
                Lift(game, input);
                bool shown = false;
                for (int i = 0; i < 240; i++)
                {
                    game.Host.Step();
                    shown |= GameObject.FindFirstObjectByType<GhostReplay>()?.IsShowing == true;
                }
                Assert.Equal(keepGhost, shown);
                hash = game.Host.Runtime.Physics.StateHash().ToString("x16") + " " + game.Player.Transform.Position;
            });
            return hash;
        }

        Assert.Equal(WithGhost(false), WithGhost(true));
    }

    private static Vector3 Model(GameBoot game)
    {
        var item = game.Player.GetComponent<FragileEvolution>()!.Current_FragileItem!;
        return item.GetComponentInChildren<FragileItemModelRotation>()!.Transform.Position;
    }

    private static uint CourseKey(GameBoot game) => GhostRecorder.CourseKey(game.Loop.CurrentLevel);

    /// <summary>The first attempt's place at a moment, between the frames around it.</summary>
    private static Vector3 At(List<(float Seconds, Vector3 At)> log, float seconds)
    {
        for (int i = 1; i < log.Count; i++)
            if (log[i].Seconds >= seconds)
            {
                var (s0, p0) = log[i - 1];
                var (s1, p1) = log[i];
                return Vector3.Lerp(p0, p1, s1 > s0 ? (seconds - s0) / (s1 - s0) : 1f);
            }
        return log[^1].At;
    }

    /// <summary>
    /// A finger put down and pushed right (which starts the attempt), then dragged sideways by <paramref name="steer"/>
    /// reference pixels a frame for twenty frames and held there: the item rolls on while the finger stays down.
    /// </summary>
    private static void Start(GameBoot game, ScriptedInput input, float steer)
    {
        long f = game.Host.Runtime.Time.FrameCount + 1;
        input.Down(f, 270, 300);
        for (int i = 1; i <= 5; i++) input.Move(f + i, 270 + i * 8, 300);
        for (int i = 1; i <= 20; i++) input.Move(f + 5 + i, 310 + i * steer, 300);
        game.Wait(() => game.Player.GameplayState == PlayerGameplayState.Gameplay, 60, "play to start");
    }

    private static void Roll(GameBoot game, ScriptedInput input, int frames, float steer = 0f)
    {
        Start(game, input, steer);
        game.Host.Run(frames);
        Lift(game, input);
    }

    private static void Lift(GameBoot game, ScriptedInput input)
    {
        input.Up(game.Host.Runtime.Time.FrameCount + 1, 270, 300);
        game.Host.Step();
    }

    private void Play(Action<GameBoot> play)
    {
        var host = new HeadlessHost(seed: 1, new ScriptedInput());
        host.Runtime.RethrowExceptions = true;
        host.Runtime.Logger.Sink = null;
        try
        {
            var store = PreferenceStore.Open(host.Runtime, _save);
            AnalyticsService.Open(host.Runtime, store).Setup();
            var game = new GameBoot(host);
            game.BootToStartScreen();
            Assert.Equal(1, game.Loop.CurrentLevelIndex);
            play(game);
            Assert.Equal(0, host.Runtime.Logger.WarningCount + host.Runtime.Logger.ErrorCount);
        }
        finally
        {
            GameEvents.DestroyEverything(host.Runtime);
            host.Dispose();
        }
        Assert.Empty(GameEvents.Subscribed());
    }
}
