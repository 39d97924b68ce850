namespace Shardfall.Bot;

/// <summary>One attempt of the bot at one catalogue entry, from a fresh save.</summary>
/// <param name="Met">What the item met during the attempt.</param>
/// <param name="HalfwayFrame">The frame on which the item passed the middle of the course (0 if it never did).</param>
public sealed record LevelRun(int LevelIndex, string LevelType, BotStyle Style, ProbeOutcome Outcome, double PlaySeconds, int Coins, long Frames,
    MetPieces? Met = null, long HalfwayFrame = 0);
