using Shardfall.Bot;
using Shardfall.Content;

namespace Shardfall.Game.Tests.Flow;

/// <summary>
/// The content gate for the catalogue: every level is played from a fresh save by the careful bot, which must
/// win it, and by the reckless bot (into every obstacle and unfavourable gate), which must lose it. A level that
/// cannot be won or cannot be lost is a content error.
/// </summary>
public sealed class BotGateTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        int count = ContentLoader.Load(ContentPaths.Find()).Levels.Count;
        for (int i = 1; i < count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelIsWonByCarefulPlayAndLostByCarelessPlay(int level)
    {
        var summary = LevelReport.Describe(ContentPaths.Find())[level];
        var careful = LevelProbe.Play(level, BotStyle.Careful);
        var reckless = LevelProbe.Play(level, BotStyle.Reckless);
        Assert.True(careful.Outcome == ProbeOutcome.Won, $"level {level}: the careful bot {careful.Outcome} after {careful.PlaySeconds:0.0} s");
        Assert.True(reckless.Outcome == ProbeOutcome.Failed, $"level {level}: the reckless bot {reckless.Outcome} after {reckless.PlaySeconds:0.0} s");
        // A level is a minute of play at most, and a won one pays something.
        Assert.InRange(careful.PlaySeconds, 5, 75);
        Assert.True(careful.Coins > 0 || careful.LevelType == "Bonus", $"level {level} paid no coins");
        // Every kind of piece the level places is met by the careful player: launched off each trampoline,
        // gliding off each ramp, the bolt fired, glasses poured, pillows landed on.
        Assert.Empty(LevelReport.Unmet(summary, careful.Met));
    }

    /// <summary>A window's frames are not 1/60 s: the bot's hand must not depend on how often it is asked.</summary>
    public static TheoryData<int, double> FirstLevelsAtFrameRates()
    {
        var data = new TheoryData<int, double>();
        foreach (double hz in new[] { 30.0, 60.0, 144.0 })
            for (int level = 1; level <= 3; level++) data.Add(level, hz);
        return data;
    }

    [Theory]
    [MemberData(nameof(FirstLevelsAtFrameRates))]
    public void TheCarefulBotWinsTheFirstLevelsAtAnyFrameRate(int level, double hz)
    {
        var careful = LevelProbe.Play(level, BotStyle.Careful, frameHz: hz);
        Assert.True(careful.Outcome == ProbeOutcome.Won, $"level {level} at {hz} Hz: the careful bot {careful.Outcome} after {careful.PlaySeconds:0.0} s");
    }
}
