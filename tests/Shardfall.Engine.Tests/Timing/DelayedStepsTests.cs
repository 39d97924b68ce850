using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;

namespace Shardfall.Engine.Tests.Core;

/// <summary>
/// A kept routine of "do this, wait, do that" runs as the iterator it stands for would: the first step at the
/// start, the second after the wait, nothing more after a stop; several run at once without sharing a state, and
/// once as many were made as ran at once, starting one again allocates nothing.
/// </summary>
[Collection("Shares the process")]
public class DelayedStepsTests
{
    private sealed class Runner : Component;

    [Fact]
    public void RoutinesRunTheirStepsAroundTheWaitEachOnItsOwnAndAStoppedOneNeverRunsItsSecondStep()
    {
        using var host = TestHost.Create();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var pool = new DelayedSteps();
        var log = new List<string>();
        Action Say(string what) => () => log.Add(what + " @" + host.Runtime.Time.FrameCount);

        runner.StartRoutine(pool.Next(Say("a starts"), Wait.Seconds(0.5f), Say("a ends")));
        host.Run(10);
        var b = runner.StartRoutine(pool.Next(Say("b starts"), Wait.Seconds(0.5f), Say("b ends")));
        runner.StartRoutine(pool.Next(Say("c starts"), Wait.Seconds(1f), Say("c ends")));
        host.Run(10);
        runner.StopRoutine(b);
        host.Run(100);
        // A stopped one went back to the pool: the next one taken is a fresh start, not b carrying on.
        runner.StartRoutine(pool.Next(Say("d starts"), Wait.NextFrame, Say("d ends")));
        host.Run(2);

        Assert.Equal(["a starts @0", "b starts @10", "c starts @10", "a ends @30", "c ends @70", "d starts @120", "d ends @121"], log);
    }

    [Fact]
    public void StartingKeptRoutinesAgainAllocatesNothing()
    {
        using var host = TestHost.Create();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var pool = new DelayedSteps();
        int ended = 0;
        Action nothing = () => { };
        Action end = () => ended++;
        void Round()
        {
            for (int i = 0; i < 3; i++) runner.StartRoutine(pool.Next(nothing, Wait.Seconds(0.1f * (i + 1)), end));
            host.Run(30);
        }
        Round();
        Round();

        long bytes = ThreadBytes.Fewest(() => { for (int i = 0; i < 5; i++) Round(); }, out int rounds);
        Assert.Equal(0, bytes);
        Assert.Equal(6 + 15 * rounds, ended);
    }

    [Fact]
    public void AFreshPoolRunsEightAtOnceWithoutMakingAnyAndTakesThemAllBack()
    {
        using var host = TestHost.Create();
        var runner = new GameObject("runner").AddComponent<Runner>();
        int ended = 0;
        Action nothing = () => { };
        Action end = () => ended++;
        // Hit after hit while the first one's wait still runs: eight at once, from pools that never ran one.
        void Hits(DelayedSteps pool)
        {
            for (int i = 0; i < 8; i++) runner.StartRoutine(pool.Next(nothing, Wait.Seconds(0.5f), end));
            host.Run(40);
        }
        Hits(new DelayedSteps()); // the scheduler's own first use
        var pools = new[] { new DelayedSteps(), new DelayedSteps(), new DelayedSteps() };
        int next = 0;

        long bytes = ThreadBytes.Fewest(() => Hits(pools[next++]), out int rounds);
        Assert.Equal(0, bytes);
        Assert.Equal(8 + 8 * rounds, ended);
    }
}
