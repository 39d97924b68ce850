using Shardfall.Bot;
using Shardfall.Content;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;

namespace Shardfall.Game.Tests.Flow;

/// <summary>
/// The bot finds the item, the unlockables and the course once, not by walking the scene each frame: the
/// unlockables after the scene is built, the course as each attempt starts. An attempt started over halfway through rebuilds the
/// course: the bot must play the new one, careful winning and reckless losing, not steer by the pieces of
/// the course it left (all destroyed, so a bot still holding them would roll blind down the middle).
/// </summary>
public sealed class BotRestartTests
{
    /// <summary>Metres down the first attempt's course at which it is started over.</summary>
    private const float RestartAtZ = 40f;

    public static TheoryData<int, BotStyle, bool> LevelsStartedOver() => new()
    {
        { 5, BotStyle.Careful, true },
        { 12, BotStyle.Careful, true },
        { 5, BotStyle.Reckless, false },
        { 12, BotStyle.Reckless, false },
    };

    [Theory]
    [MemberData(nameof(LevelsStartedOver))]
    public void AnAttemptStartedOverIsPlayedOnItsOwnCourse(int level, BotStyle style, bool wins)
    {
        string saveDir = Path.Combine(Path.GetTempPath(), "shardfall-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(1);
            var runtime = host.Runtime;
            var bot = new AutoplayBot(runtime, style);
            runtime.InputSource = bot;
            var session = GameSession.Start(runtime, new SessionOptions { SaveDir = saveDir, Level = level, ContentDir = ContentPaths.Find() });
            Assert.NotNull(session);
            LevelManager? loop = null;
            Player? player = null;
            bool restarted = false;
            for (int frame = 0; frame < 2 * LevelProbe.MaxFrames; frame++)
            {
                host.Step();
                loop ??= GameObject.FindFirstObjectByType<LevelManager>();
                player ??= GameObject.FindFirstObjectByType<Player>(includeInactive: true);
                if (loop == null || player == null) continue;
                if (!restarted && player.GameplayState == PlayerGameplayState.Gameplay && player.Transform.Position.Z > RestartAtZ && loop.CanRestartAttempt)
                {
                    loop.RestartAttempt();
                    restarted = true;
                }
                if (loop.AttemptsPlayed > 0) break;
            }
            Assert.True(restarted, $"level {level}: the first attempt never got {RestartAtZ} m down the course");
            Assert.NotNull(loop);
            Assert.True(loop.AttemptsPlayed == 1, $"level {level}: the {style} bot's attempt after the restart did not end");
            Assert.True((loop.AttemptsWon == 1) == wins,
                $"level {level}: the {style} bot {(loop.AttemptsWon == 1 ? "won" : "lost")} the attempt started over ({bot.KnownHazards} obstacles, {bot.KnownGates} gates known)");
            session.Close();
        }
        finally
        {
            try { Directory.Delete(saveDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The first unlock is won on the fifth level; its claim button is built with the game scene, after the bot
    /// first looked (on the boot scene): the bot must see it, claim it, and play on into the sixth level.
    /// </summary>
    [Fact]
    public void TheBotClaimsTheFirstUnlockAndPlaysOn()
    {
        string saveDir = Path.Combine(Path.GetTempPath(), "shardfall-claim-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(1);
            var runtime = host.Runtime;
            var bot = new AutoplayBot(runtime);
            runtime.InputSource = bot;
            var session = GameSession.Start(runtime, new SessionOptions { SaveDir = saveDir, ContentDir = ContentPaths.Find() });
            Assert.NotNull(session);
            LevelManager? loop = null;
            for (int frame = 0; frame < 7 * LevelProbe.MaxFrames; frame++)
            {
                host.Step();
                loop ??= GameObject.FindFirstObjectByType<LevelManager>();
                if (loop != null && loop.CurrentGlobalLevelNumber >= 6 && loop.Player_ref?.GameplayState == PlayerGameplayState.Gameplay) break;
            }
            Assert.NotNull(loop);
            Assert.True(loop.CurrentGlobalLevelNumber >= 6 && loop.Player_ref?.GameplayState == PlayerGameplayState.Gameplay,
                $"the bot is stuck on level {loop.CurrentGlobalLevelNumber} ({loop.AttemptsWon} won, {bot.Taps} taps)");
            session.Close();
        }
        finally
        {
            try { Directory.Delete(saveDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
