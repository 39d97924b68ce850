using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;

namespace Shardfall.Engine.Tests.Core;

/// <summary>
/// A kept routine written as a step function plays as the iterator it stands for: each step's work on the frame the
/// iterator's would run, waits of every kind, a loop, an early end; runs started while others run keep their own
/// place, a stopped run goes no further and its next start is a fresh one; once as many runs were made as ran at
/// once, starting it again allocates nothing.
/// </summary>
// Counts bytes: runs alone, as the other allocation tests.
[Collection("Shares the process")]
public class KeptRoutineTests
{
    private sealed class Runner : Component;

    // The same routine twice: an iterator, and the kept routine's step function. Star k lights after k quarter
    // seconds; the third marks "all shown"; a flag waited for is raised by the test.
    private static IEnumerator<Wait> Iterator(List<string> log, Func<long> frame, Func<bool> flag, int stars)
    {
        log.Add("open @" + frame());
        yield return Wait.Until(flag);
        log.Add("flag @" + frame());
        yield return Wait.NextFrame;
        for (int i = 0; i < stars; i++)
        {
            log.Add("star " + i + " @" + frame());
            yield return Wait.Seconds(0.25f);
            if (i == 2) log.Add("all shown @" + frame());
        }
        log.Add("done @" + frame());
    }

    private static Func<int, Wait?> Steps(List<string> log, Func<long> frame, Func<bool> flag, int stars) => step =>
    {
        switch (step)
        {
            case 0:
                log.Add("open @" + frame());
                return Wait.Until(flag);
            case 1:
                log.Add("flag @" + frame());
                return Wait.NextFrame;
        }
        int i = step - 2;
        if (i - 1 == 2) log.Add("all shown @" + frame());
        if (i < stars)
        {
            log.Add("star " + i + " @" + frame());
            return Wait.Seconds(0.25f);
        }
        log.Add("done @" + frame());
        return null;
    };

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void AKeptRoutinePlaysAsItsIteratorDoesRunsAtOnceKeepTheirPlaceAndAStoppedRunGoesNoFurther(int stars)
    {
        List<string> Play(Func<List<string>, Func<long>, Func<bool>, Func<IEnumerator<Wait>>> make)
        {
            using var host = TestHost.Create();
            var runner = new GameObject("runner").AddComponent<Runner>();
            var log = new List<string>();
            bool raised = false;
            var start = make(log, () => host.Runtime.Time.FrameCount, () => raised);
            runner.StartRoutine(start());
            host.Run(5);
            var second = runner.StartRoutine(start());
            host.Run(5);
            raised = true;
            host.Run(20);
            runner.StopRoutine(second);
            host.Run(200);
            log.Add("again");
            runner.StartRoutine(start());
            host.Run(200);
            return log;
        }
        var iterator = Play((log, frame, flag) => () => Iterator(log, frame, flag, stars));
        var kept = Play((log, frame, flag) => { var r = new KeptRoutine(Steps(log, frame, flag, stars)); return r.Start; });
        Assert.Equal(iterator, kept);
        Assert.Contains("again", kept);
    }

    [Fact]
    public void StartingAKeptRoutineAgainAllocatesNothing()
    {
        using var host = TestHost.Create();
        var runner = new GameObject("runner").AddComponent<Runner>();
        int ended = 0;
        var routine = new KeptRoutine(step => step switch
        {
            0 => Wait.Seconds(0.1f),
            1 => Wait.NextFrame,
            _ => End(),
        });
        Wait? End() { ended++; return null; }
        void Round()
        {
            for (int i = 0; i < 3; i++) runner.StartRoutine(routine.Start());
            host.Run(30);
        }
        Round();
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(21, ended);
    }
}
