namespace Shardfall.Game.Tests.Reliability;

/// <summary>
/// The soak's judge of flatness: a run that swings but does not grow passes, one that grows a little every
/// attempt fails, whichever samples happen to come first and last.
/// </summary>
public class TrendTests
{
    private const double Scatter = 256 * 1024;

    /// <summary>
    /// Managed bytes of the second half of a long soak, a sample every attempt from attempt 270 to 500: a base, a
    /// drift per attempt and a seeded swing.
    /// </summary>
    private static (List<double> Xs, List<double> Ys) Run(double bytesPerAttempt, double swing, int seed, double lastSampleJump = 0)
    {
        var random = new Random(seed);
        var xs = new List<double>();
        var ys = new List<double>();
        for (int attempt = 270; attempt <= 500; attempt++)
        {
            xs.Add(attempt);
            ys.Add(18_000_000 + bytesPerAttempt * attempt + swing * (random.NextDouble() * 2 - 1) + (attempt == 500 ? lastSampleJump : 0));
        }
        return (xs, ys);
    }

    public static TheoryData<string, double, double, double, bool> Runs => new()
    {
        { "flat, no swing", 0, 0, 0, false },
        { "flat, swinging by a megabyte", 0, 1024 * 1024 * 0.5, 0, false },
        // One sample against another failed here: the last sample happened to be a megabyte up.
        { "flat, the last sample a megabyte up", 0, 300 * 1024, 1024 * 1024, false },
        { "3 KB per attempt under a swing of 300 KB", 3 * 1024, 300 * 1024, 0, true },
        { "10 KB per attempt, no swing", 10 * 1024, 0, 0, true },
        { "shrinking", -3 * 1024, 300 * 1024, 0, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void ARunIsJudgedByItsTrendNotByItsEnds(string what, double bytesPerAttempt, double swing, double lastJump, bool leaks)
    {
        // Every seed: the verdict must not depend on where the swing happened to fall.
        for (int seed = 1; seed <= 200; seed++)
        {
            var (xs, ys) = Run(bytesPerAttempt, swing, seed, lastJump);
            var trend = Trend.Fit(xs, ys, Scatter);
            Assert.True(leaks == trend.GrowsFasterThan(512), $"{what}, seed {seed}: {trend}");
        }
    }

    [Fact]
    public void TheSlopeIsTheGrowthPerAttempt()
    {
        var trend = Trend.Fit([10, 20, 30, 40], [100, 120, 140, 160]);
        Assert.Equal(2, trend.Slope, 9);
        Assert.Equal(0, trend.StandardError, 9);
        // A known scatter keeps a perfect-looking line from being trusted beyond what the figures allow.
        Assert.True(Trend.Fit([10, 20, 30, 40], [100, 120, 140, 160], knownScatter: 5).StandardError > 0.1);
    }
}
