using Shardfall.Content.Scenes;
using Shardfall.Engine.Hosting;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Rewards;

namespace Shardfall.Bot;

/// <summary>
/// Plays one level with the bot on a fresh headless game and reports how it ended: the content check that
/// every level can be won by playing well and lost by playing badly, and the figures of the level table.
/// </summary>
public static class LevelProbe
{
    /// <summary>Frames an attempt may take before it counts as stuck (three minutes of play).</summary>
    public const int MaxFrames = 60 * 180;

    /// <summary>SHARDFALL_PROBE_TRACE=1 prints where the item is and how it fares, for tuning a level.</summary>
    private static readonly bool Trace = Environment.GetEnvironmentVariable("SHARDFALL_PROBE_TRACE") == "1";
    /// <summary>SHARDFALL_PROBE_ATTEMPTS=n (with the trace) follows n attempts in a row before reporting the first.</summary>
    private static readonly int TraceAttempts = Trace && int.TryParse(Environment.GetEnvironmentVariable("SHARDFALL_PROBE_ATTEMPTS"), out int n) && n > 1 ? n : 1;

    private static readonly List<Engine.Physics.Collider> s_near = new();

    private static void TraceLine(long frame, Player player, AutoplayBot bot)
    {
        s_near.Clear();
        Engine.Physics.Physics.OverlapSphere(player.Transform.Position + new System.Numerics.Vector3(0, 0, 0.8f), 0.6f, s_near);
        foreach (var c in s_near) Console.Error.WriteLine($"   near {c.GameObject.Name} tag {c.GameObject.Tag} trigger {c.IsTrigger} parent {c.Transform.Parent?.GameObject.Name}");
        var p = player.Transform.Position;
        var evo = player.GetComponentInChildren<Game.Fragile.FragileEvolution>();
        var item = evo?.Current_FragileItem;
        Console.Error.WriteLine(System.FormattableString.Invariant(
            $"probe f{frame} {player.GameplayState}/{player.State} at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) evo {evo?.Current_EvolutionVaule} item {item?.GameObject.Name} hp {item?.Current_Health:0.0} kin {player.Rb?.IsKinematic} v {player.Rb?.Velocity.Z:0.0} held {Engine.Hosting.Runtime.Current.Input.PointerHeld} zm {player.GetComponent<Game.PlayerControl.PlayerMovementController7>()?.zMovement} f {player.GetComponent<Game.PlayerControl.PlayerMovementController7>()?.LastForce} sleep {player.Rb?.IsSleeping} ground {player.GroundType} want {bot.LastWantedX:0.0} ({bot.KnownHazards} obstacles, {bot.KnownGates} gates)"));
    }

    /// <param name="halfwayZ">Where along the course the middle lies, for <see cref="LevelRun.HalfwayFrame"/>.</param>
    /// <param name="frameHz">Frames per second of the headless host (the bot must win at any frame rate).</param>
    public static LevelRun Play(int levelIndex, BotStyle style, ulong seed = 1, string? contentDir = null, float halfwayZ = float.PositiveInfinity, double frameHz = 60)
    {
        string saveDir = Path.Combine(Path.GetTempPath(), "shardfall-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(seed, frameTime: 1.0 / frameHz);
            int maxFrames = (int)Math.Ceiling(MaxFrames * frameHz / 60.0);
            var runtime = host.Runtime;
            var bot = new AutoplayBot(runtime, style);
            runtime.InputSource = bot;
            var options = new SessionOptions { SaveDir = saveDir, Level = levelIndex, ContentDir = contentDir };
            var session = GameSession.Start(runtime, options) ?? throw new InvalidOperationException("the content is not valid");

            LevelManager? loop = null;
            Player? player = null;
            LevelMeter? meter = null;
            long halfway = 0;
            double playStart = -1;
            long frame = 0;
            for (; frame < maxFrames; frame++)
            {
                host.Step();
                loop ??= Engine.Scenes.GameObject.FindFirstObjectByType<LevelManager>();
                player ??= Engine.Scenes.GameObject.FindFirstObjectByType<Player>(includeInactive: true);
                if (loop == null || player == null) continue;
                meter ??= new LevelMeter(player);
                if (loop.AttemptsPlayed == 0) meter.AfterFrame(runtime);
                if (halfway == 0 && player.GameplayState == PlayerGameplayState.Gameplay && player.Transform.Position.Z >= halfwayZ) halfway = frame;
                if (playStart < 0 && player.GameplayState == PlayerGameplayState.Gameplay) playStart = runtime.Time.UnscaledTimeAsDouble;
                if (Trace && frame % 20 == 0 && player.GameObject.ActiveInHierarchy) TraceLine(frame, player, bot);
                if (loop.AttemptsPlayed >= TraceAttempts) break;
            }
            if (loop == null || loop.AttemptsPlayed == 0)
            {
                session.Close();
                return new LevelRun(levelIndex, loop?.CurrentLevel.LevelType.ToString() ?? "?", style, ProbeOutcome.TimedOut, 0, 0, frame);
            }

            double playSeconds = runtime.Time.UnscaledTimeAsDouble - playStart;
            bool won = loop.AttemptsWon > 0 && (TraceAttempts == 1 || loop.AttemptsFailed == 0);
            string type = loop.CurrentLevel.LevelType.ToString();
            var met = meter?.Result();
            int coins = CurrencyManager.Instance.CurrentCurrencyCollected;
            if (won)
            {
                // The tally lands in the bank once the celebration is done and the next level is set up.
                int index = loop.CurrentLevelIndex;
                for (int i = 0; i < frameHz * 30 && SimpleSaveSystem.Instance.Get_LevelIndex() == index; i++) host.Step();
                coins = SimpleSaveSystem.Instance.Get_Currency();
            }
            session.Close();
            return new LevelRun(levelIndex, type, style, won ? ProbeOutcome.Won : ProbeOutcome.Failed, playSeconds, coins, frame, met, halfway);
        }
        finally
        {
            try { Directory.Delete(saveDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
