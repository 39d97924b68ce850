using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Tests.Core;

namespace Shardfall.Engine.Tests.Logging;

/// <summary>
/// The log writes each line whole to its writer, stamped with the frame, and keeps the newest lines (up to 512, as
/// many as its 32 K characters of text hold) oldest first, exactly as written; a line longer than all of that is
/// written whole and kept cut short. Once warmed up, writing a line, a number formatted into it or a string, makes
/// no garbage.
/// </summary>
// Counts bytes: runs alone, as the other allocation tests.
[Collection("Shares the process")]
public sealed class LoggerTests
{
    public static TheoryData<int, int> Runs => new()
    {
        { 10, 20 },       // a few short lines: all kept
        { 600, 20 },      // more lines than are kept
        { 300, 400 },     // the text is reused many times over
        { 300, 1000 },    // long lines: the text runs out before the count
        { 37, 3000 },     // lines that do not fit at the end of the text start again at its start
        { 3, 40_000 },    // each longer than all the text kept
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheNewestLinesAreKeptOldestFirstAndEveryLineIsWrittenWhole(int lines, int length)
    {
        long frame = 0;
        var sink = new StringWriter();
        var log = new Logger(() => frame, sink);
        var written = new List<string>();
        for (int i = 0; i < lines; i++)
        {
            frame = 1000 + i;
            // Lengths that vary, so the ends the text wraps at vary too.
            string message = $"line {i} " + new string((char)('a' + i % 26), length / 2 + i * 7919 % (length / 2 + 1));
            log.Info(message);
            written.Add($"[frame {frame}] info: {message}");
        }

        Assert.Equal(string.Concat(written.Select(w => w + sink.NewLine)), sink.ToString());
        var kept = log.Recent.ToList();
        Assert.InRange(kept.Count, 1, 512);
        if (length <= 20) Assert.Equal(Math.Min(lines, 512), kept.Count);
        // Kept: the last lines written, in order, each whole unless it alone is longer than the text kept.
        var tail = written.Skip(written.Count - kept.Count).ToList();
        for (int i = 0; i < kept.Count; i++)
            if (tail[i].Length <= 32 * 1024) Assert.Equal(tail[i], kept[i]);
            else Assert.Equal(tail[i][..(32 * 1024)], kept[i]);
        // The text holds most of what fits: at least the newest lines whose text takes half of it.
        int fitting = 0;
        for (int i = written.Count - 1, total = 0; i >= 0 && fitting < 512 && (total += written[i].Length) <= 16 * 1024; i--) fitting++;
        Assert.True(kept.Count >= fitting, $"{kept.Count} lines kept, {fitting} would fit in half the text");
        Assert.True(log.Contains($"line {lines - 1} "));
        if (kept.Count < lines) Assert.False(log.Contains($"line {lines - kept.Count - 1} "), "a line gone from the kept ones was found");
    }

    [Fact]
    public void WritingALineMakesNoGarbage()
    {
        long frame = 7;
        var log = new Logger(() => frame, sink: null);
        float distance = 1.234f;
        for (int i = 0; i < 3; i++) log.Info($"pillow landing {distance:0.00} m from its middle, landing {i}");
        long bytes = ThreadBytes.Fewest(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                frame++;
                distance += 0.5f;
                log.Info($"pillow landing {distance:0.00} m from its middle, landing {i}");
                log.Warning("a line given as a string");
            }
        }, out int rounds);
        Assert.Equal(0, bytes);
        Assert.Equal($"[frame {frame}] info: pillow landing {distance.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} m from its middle, landing 999",
            log.Recent.Reverse().Skip(1).First());
        Assert.Equal(3 + 2000 * rounds, log.LineCount);
    }
}
