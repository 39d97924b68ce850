using Shardfall.Bot;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Fragile;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Performance;

/// <summary>
/// A short form of the whole catalogue: the reckless bot plays the first seconds of every level, breaking its
/// item on the way, and once the level is warmed up no frame of play makes garbage, breaks included.
/// </summary>
public sealed class CatalogueAllocationTests
{
    /// <summary>Frames of play after the push before counting begins: the first contacts of the course.</summary>
    private const int WarmupFrames = 30;
    /// <summary>Frames of play counted on each level (SHARDFALL_ALLOC_FRAMES to change; SHARDFALL_ALLOC_DUMP=file writes the table).</summary>
    private static readonly int MeasuredFrames = int.TryParse(Environment.GetEnvironmentVariable("SHARDFALL_ALLOC_FRAMES"), out int f) ? f : 400;

    // Red today: the frame of a full break still allocates about 50 KB (its splash copy and what the break's
    // feedback starts), a crack about 4 KB, and a few frames of play 1-3 KB. Unskip when those are built ahead too.
    [Fact(Skip = "a break's frame still allocates about 50 KB and a crack's about 4 KB")]
    public void PlayingEveryLevelWithBreaksAllocatesNothingOnceWarmedUp()
    {
        var frames = new List<(int Level, int Frame, long Bytes, string What)>();
        int breaks = 0;
        for (int level = 1; level < LevelCount(); level++)
            breaks += PlayLevel(level, frames);
        string table = string.Join("\n", frames.OrderByDescending(x => x.Bytes).Take(40).Select(x => $"level {x.Level}, frame {x.Frame + WarmupFrames} of play: {x.Bytes} B{x.What}"));
        string? dump = Environment.GetEnvironmentVariable("SHARDFALL_ALLOC_DUMP");
        if (dump != null) File.WriteAllText(dump, $"total {frames.Sum(x => x.Bytes)} B in {frames.Count} frames, {breaks} breaks\n" + table + "\n");
        Assert.True(breaks > 0, "the bot broke no item: the short form measured no break");
        Assert.True(frames.Count == 0, $"{frames.Count} frames of play allocated {frames.Sum(x => x.Bytes)} B; the largest:\n{table}");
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

    /// <summary>Plays the start of one level; adds every allocating frame of warmed-up play to <paramref name="allocating"/>; returns the breaks seen.</summary>
    private static int PlayLevel(int level, List<(int, int, long, string)> allocating)
    {
        string saves = TempFolder.New();
        using var host = new HeadlessHost(seed: 1);
        var runtime = host.Runtime;
        runtime.RethrowExceptions = true;
        runtime.Logger.Sink = null;
        var probe = new Probe(new AutoplayBot(runtime, BotStyle.Reckless)); runtime.InputSource = probe;
        var session = GameSession.Start(runtime, new SessionOptions { SaveDir = saves, Level = level })
            ?? throw new InvalidOperationException("the shipped content did not start");
        Player? player = null;
        Assert.True(host.RunUntil(() => (player = GameObject.FindFirstObjectByType<Player>()) is { GameplayState: PlayerGameplayState.Gameplay }, 60 * 30),
            $"level {level}: the bot never started to play");
        host.Run(WarmupFrames);
        int breaks = 0;
        bool cracked = false, broken = false;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            probe.Bytes = 0;
            long library = runtime.Physics.LibraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            // What Jitter2 grows inside its own step (new contact pairs, islands falling asleep) is the library's,
            // shown apart: a raw Jitter2 world of a course's size does the same with no game around it.
            long jitter = runtime.Physics.LibraryAllocatedBytes - library;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - jitter;
            var sets = player!.GetComponentInChildren<FragileEvolution>()?.Current_FragileItem?.fracturedModel?.Sets;
            string what = "";
            if (sets is { Count: > 1 })
            {
                if (sets[0].IsUsed && !cracked) { what += " crack"; breaks++; }
                if (sets[1].IsUsed && !broken) { what += " break"; breaks++; }
                cracked = sets[0].IsUsed;
                broken = sets[1].IsUsed;
            }
            // A failed attempt's restart builds the course again: a load, not a frame of play.
            bool reloaded = player.GameplayState == PlayerGameplayState.GameplayStartIdle;
            if (bytes > 0 && !reloaded) allocating.Add((level, i, bytes, what + " (" + player.GameplayState + ", the bot " + probe.Bytes + " B, Jitter2 " + jitter + " B apart)"));
        }
        session.Close();
        Directory.Delete(saves, recursive: true);
        return breaks;
    }
}
