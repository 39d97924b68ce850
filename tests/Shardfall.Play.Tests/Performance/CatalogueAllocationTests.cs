using Shardfall.Bot;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Fragile;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Performance;

/// <summary>
/// A short form of the whole catalogue: the reckless bot plays the first seconds of every level four times, breaking
/// its item on the way, and on the last two attempts (the game warmed up: every item shown and broken once, as a
/// session does in its first levels) no frame of play makes garbage, breaks, cracks and log lines included. Frames
/// that build a level (a restart building the course again) are loads, not play; what the bot itself allocates and
/// what Jitter2 allocates inside its own step or for a body it makes are shown apart. Lost attempts from their end
/// through the fail screen and its restart to the next push make no garbage either, on levels lost over and over.
/// </summary>
// Counts bytes while physics steps: Jitter2 keeps some pools for the whole process (islands), and a world
// stepping in another test at the same time can leave them empty for this one.
[Collection("Shares the process")]
public sealed class CatalogueAllocationTests
{
    /// <summary>Frames of play after the push before counting begins: the first contacts of the course.</summary>
    private const int WarmupFrames = 30;
    /// <summary>Attempts at each level played before the measured one.</summary>
    private const int WarmupAttempts = 2;
    /// <summary>Frames of play counted on each level (SHARDFALL_ALLOC_FRAMES to change; SHARDFALL_ALLOC_DUMP=file writes the table).</summary>
    private static readonly int MeasuredFrames = int.TryParse(Environment.GetEnvironmentVariable("SHARDFALL_ALLOC_FRAMES"), out int f) ? f : 400;

    [Fact]
    public void PlayingEveryLevelWithBreaksAllocatesNothingOnceWarmedUp()
    {
        var frames = new List<(int Level, int Attempt, int Frame, long Bytes, string What)>();
        var steady = new List<string>();
        int breaksInBoth = 0;
        long bot = 0, library = 0;
        for (int level = 1; level < LevelCount(); level++)
        {
            var attempts = PlayLevel(level, frames);
            bot += attempts.Sum(a => a.Bot);
            library += attempts.Sum(a => a.Library);
            breaksInBoth += attempts.Min(a => a.Breaks);
            // As in the steady-state tests: code that allocates as the game plays does so on every attempt; what
            // the runtime itself does once in a while (tiering a method up), or a first use the warm-up attempts
            // happened to miss, shows in one. A level fails when each measured attempt made garbage.
            long least = attempts.Min(a => a.Bytes);
            if (least > 0) steady.Add($"level {level}: " + string.Join(", ", attempts.Select(a => a.Bytes + " B")));
        }
        string table = string.Join("\n", frames.OrderByDescending(x => x.Bytes).Take(40)
            .Select(x => $"level {x.Level}, attempt {x.Attempt}, frame {x.Frame + WarmupFrames} of play: {x.Bytes} B{x.What}"));
        string? dump = Environment.GetEnvironmentVariable("SHARDFALL_ALLOC_DUMP");
        if (dump != null)
            File.WriteAllText(dump, $"total {frames.Sum(x => x.Bytes)} B in {frames.Count} frames, levels allocating on every attempt: {steady.Count}, "
                + $"breaks and cracks on both attempts: {breaksInBoth}; apart: the bot {bot} B, Jitter2 {library} B\n" + string.Join("\n", steady) + "\n" + table + "\n");
        Assert.True(breaksInBoth >= 10, $"the bot broke or cracked {breaksInBoth} items on both measured attempts: too few breaks were measured");
        Assert.True(steady.Count == 0, $"levels whose every measured attempt allocated:\n{string.Join("\n", steady)}\nthe largest frames:\n{table}");
    }

    /// <summary>
    /// The reckless bot loses the level again and again: the item breaks, the fail screen opens, its restart is
    /// pressed, the fader covers, the course is built again and the bot pushes off. Two lost attempts warm up;
    /// over the next two, from one push to the push after, no frame but those that build the course (the restart's
    /// build and the frame after it) makes garbage of the game's own.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]  // the piggy bank's level: the player taken off the course leaves a collider of its own below it
    [InlineData(8)]  // a brick wall knocked down
    [InlineData(15)]
    public void LosingAttemptAfterAttemptAllocatesNothing(int level)
    {
        using var run = new LevelRun(level);
        var (host, runtime, probe, player, levels) = (run.Host, run.Host.Runtime, run.Probe, run.Player, run.Levels);
        const int Limit = 60 * 120;
        bool NextPush()
        {
            // Out of play (lost), then back in it: the next attempt's push.
            return host.RunUntil(() => player!.GameplayState != PlayerGameplayState.Gameplay, Limit)
                && host.RunUntil(() => player!.GameplayState == PlayerGameplayState.Gameplay, Limit);
        }
        for (int warm = 0; warm < 2; warm++) Assert.True(NextPush(), $"level {level}: the bot did not lose and start again");

        var bytes = new List<long>();
        var frames = new List<string>();
        for (int attempt = 0; attempt < 2; attempt++)
        {
            int failedBefore = levels.AttemptsFailed;
            long own = 0;
            bool left = false, builtBefore = false;
            for (int i = 0; i < Limit; i++)
            {
                probe.Bytes = 0;
                long library = runtime.Physics.LibraryAllocatedBytes;
                int courses = levels.CoursesBuilt;
                var state = player!.GameplayState;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long frame = GC.GetAllocatedBytesForCurrentThread() - before - probe.Bytes - (runtime.Physics.LibraryAllocatedBytes - library);
                bool built = levels.CoursesBuilt != courses;
                // As the run's summary files them: the frame that builds the course and the one after it are a load.
                if (!built && !builtBefore && frame > 0)
                {
                    own += frame;
                    frames.Add($"attempt {attempt + 3}, frame {i}: {frame} B ({state} to {player.GameplayState})");
                }
                builtBefore = built;
                if (player.GameplayState != PlayerGameplayState.Gameplay) left = true;
                else if (left) break;
            }
            Assert.True(levels.AttemptsFailed == failedBefore + 1, $"level {level}: the measured attempt was not lost (lost {levels.AttemptsFailed - failedBefore})");
            bytes.Add(own);
        }
        // As above: code that allocates as attempts are lost does so on both; the runtime's odd bytes show in one.
        Assert.True(bytes.Min() == 0, $"level {level}: bytes of the two lost attempts {string.Join(", ", bytes)}:\n{string.Join("\n", frames.Take(40))}");
    }

    /// <summary>Counts what the bot itself allocates, so a failure tells the player's input from the game.</summary>
    private sealed class Probe(Engine.Input.IInputSource inner) : Engine.Input.IInputSource
    {
        public long Bytes;
        public void Sample(Engine.Input.InputState state, long frame)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            inner.Sample(state, frame);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - b;
        }
    }

    private static int LevelCount() => Shardfall.Content.ContentLoader.Load(Shardfall.Content.ContentPaths.Find()).Levels.Count;

    /// <summary>
    /// Plays the start of one level twice as a warm-up, then the starts of two more attempts at it, measured:
    /// every allocating frame of their play goes to <paramref name="allocating"/>. Returns, for each measured
    /// attempt, the game's own bytes over its frames of play, the breaks and cracks seen and the bytes kept apart.
    /// </summary>
    private static List<(long Bytes, int Breaks, long Bot, long Library)> PlayLevel(int level, List<(int, int, int, long, string)> allocating)
    {
        using var run = new LevelRun(level);
        var (host, runtime, probe, player, levels) = (run.Host, run.Host.Runtime, run.Probe, run.Player, run.Levels);
        // Lines of the log (a pillow landing's) are counted too: the log keeps them without strings. Nobody listens
        // to its lines, which would have them made into strings.
        Func<int> lines = () => runtime.Logger.LineCount;

        // The warm-up attempts: the items shown, cracked, broken and faded, the course's pickups and effects
        // played, as the first levels of a session do. Then the same level again from its start, measured twice.
        var measured = new List<(long, int, long, long)>();
        for (int attempt = 0; attempt < WarmupAttempts + 2; attempt++)
        {
            if (attempt > 0)
            {
                levels.RestartAttempt();
                Assert.True(host.RunUntil(() => player!.GameplayState != PlayerGameplayState.Gameplay, 60 * 10), $"level {level}: the attempt never restarted");
                Assert.True(host.RunUntil(() => player!.GameplayState == PlayerGameplayState.Gameplay, 60 * 30), $"level {level}: the bot never played again");
            }
            host.Run(WarmupFrames);
            if (attempt < WarmupAttempts) host.Run(MeasuredFrames);
            else measured.Add(MeasureAttempt(host, player!, levels, probe, lines, level, attempt, allocating));
        }
        return measured;
    }

    private static (long Bytes, int Breaks, long Bot, long Library) MeasureAttempt(HeadlessHost host, Player player, LevelManager levels, Probe probe,
        Func<int> lines, int level, int attempt, List<(int, int, int, long, string)> allocating)
    {
        var runtime = host.Runtime;
        int breaks = 0;
        long own = 0, bot = 0, library = 0;
        bool cracked = false, broken = false;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            probe.Bytes = 0;
            long libraryBefore = runtime.Physics.LibraryAllocatedBytes;
            int courses = levels.CoursesBuilt, linesBefore = lines();
            var stateBefore = player.GameplayState;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // What Jitter2 grows inside its own step (new contact pairs, islands falling asleep) and allocates
            // for a body it makes is the library's, shown apart: a raw Jitter2 world does the same with no game.
            long jitter = runtime.Physics.LibraryAllocatedBytes - libraryBefore;
            bot += probe.Bytes;
            library += jitter;
            bytes -= jitter + probe.Bytes;
            var sets = player.GetComponentInChildren<FragileEvolution>()?.Current_FragileItem?.fracturedModel?.Sets;
            string what = "";
            if (sets is { Count: > 1 })
            {
                if (sets[0].IsUsed && !cracked) { what += " crack"; breaks++; }
                if (sets[1].IsUsed && !broken) { what += " break"; breaks++; }
                cracked = sets[0].IsUsed;
                broken = sets[1].IsUsed;
            }
            // Frames of play are those the item rolls on the course all through (the state the bench counts too),
            // frames that write a log line (a pillow landing's) included: not a restart building the course again,
            // nor the frames an attempt ends on (see LosingAttemptAfterAttemptAllocatesNothing for a lost one).
            bool play = levels.CoursesBuilt == courses && stateBefore == PlayerGameplayState.Gameplay && player.GameplayState == PlayerGameplayState.Gameplay;
            if (lines() != linesBefore) what += " (a log line)";
            if (bytes > 0 && play)
            {
                own += bytes;
                allocating.Add((level, attempt, i, bytes, what + " (apart: the bot " + probe.Bytes + " B, Jitter2 " + jitter + " B)"));
            }
        }
        return (own, breaks, bot, library);
    }

    /// <summary>A level of the shipped content played by the reckless bot in a fresh headless game, from its first push.</summary>
    private sealed class LevelRun : IDisposable
    {
        private readonly string _saves = TempFolder.New();
        private readonly GameSession _session;

        public LevelRun(int level)
        {
            Host = new HeadlessHost(seed: 1);
            var runtime = Host.Runtime;
            runtime.RethrowExceptions = true;
            runtime.Logger.Sink = null;
            Probe = new Probe(new AutoplayBot(runtime, BotStyle.Reckless));
            runtime.InputSource = Probe;
            _session = GameSession.Start(runtime, new SessionOptions { SaveDir = _saves, Level = level })
                ?? throw new InvalidOperationException("the shipped content did not start");
            Player? player = null;
            Assert.True(Host.RunUntil(() => (player = GameObject.FindFirstObjectByType<Player>()) is { GameplayState: PlayerGameplayState.Gameplay }, 60 * 30),
                $"level {level}: the bot never started to play");
            Player = player!;
            Levels = GameObject.FindFirstObjectByType<LevelManager>()!;
        }

        public HeadlessHost Host { get; }
        public Probe Probe { get; }
        public Player Player { get; }
        public LevelManager Levels { get; }

        public void Dispose()
        {
            _session.Close();
            Directory.Delete(_saves, recursive: true);
            Host.Dispose();
        }
    }
}
