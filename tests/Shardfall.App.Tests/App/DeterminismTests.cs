using Shardfall.Soak;
using Xunit.Abstractions;

namespace Shardfall.Game.Tests.App;

/// <summary>
/// The same seed and the same input give the same game in every process. Short forms of the soak runner's
/// <c>determinism</c> (every level, N processes) and <c>replay</c> (the whole catalogue) verbs.
/// </summary>
public class DeterminismTests(ITestOutputHelper output)
{
    // The catalogue entries with the most contact begins in a 4500-frame bot run (14, 22, 2), 28, where two flower
    // pots touched in one step once broke a different pot from one process to the next, and 15, which parted most
    // often while contacts came in the physics library's own order.
    [Fact]
    public void TheBusiestLevelsEndTheSameInTwoFreshProcesses()
    {
        var outcomes = DeterminismSoak.PlayLevels([14, 22, 2, 28, 15], processes: 2, frames: 4500, seed: 1, parallel: 10);
        foreach (var o in outcomes) output.WriteLine(o.ToString());
        Assert.All(outcomes, o => Assert.True(o.Agrees, o.ToString()));
        // The hash must describe a world in motion, or agreeing proves nothing.
        Assert.All(outcomes, o => Assert.DoesNotContain("stateHash=\"cbf29ce484222325\"", o.Summaries[0]));
    }

    // The bot's touches, recorded and replayed in a new process, play the same game: the replay sees the same
    // random coin amounts, pots and payouts as the run that recorded them. The long form is
    // `dotnet run --project tests/soak -- replay` (the whole catalogue).
    [Fact]
    public void ARecordedBotRunReplaysToTheSameEnding()
    {
        var (recorded, replayed) = DeterminismSoak.RecordAndReplay(frames: 12_000, seed: 1);
        output.WriteLine(recorded);
        Assert.Equal(recorded, replayed);
        // Several levels with their payouts, not one short stretch.
        int won = int.Parse(System.Text.RegularExpressions.Regex.Match(recorded, @"levelsWon=(\d+)").Groups[1].Value);
        Assert.True(won >= 3, recorded);
    }
}
