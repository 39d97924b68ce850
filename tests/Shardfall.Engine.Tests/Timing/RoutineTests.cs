/*
 * Checks on which frame a waiting routine resumes, for scaled and real time, predicates, physics
 * steps and other routines. A test creates a host, starts a local iterator on a Runner, runs a
 * known number of frames and compares what the iterator wrote into captured variables. The host
 * comes first because NewRunner is handed none and builds its GameObject without naming one.
 * Expected frames follow from the wait, the frame rate and, for scaled waits, the time scale.
 */
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;

namespace Shardfall.Engine.Tests.Core;

// It counts the bytes its thread allocates, a count that came out a few KB high now and then with other tests running
// beside it in the process: it runs alone.
[Collection("Shares the process")]
public class RoutineTests
{
    /// <summary>
    /// Adds nothing to Component; it only gives the tests something to call StartRoutine on.
    /// </summary>
    private sealed class Runner : Component;

    private static Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    // Frame on which a routine started before frame 1 resumes after the wait.
    [Theory]
    [InlineData(1.00f, 1.0f, 60)]
    [InlineData(0.50f, 1.0f, 120)]
    [InlineData(1.75f, 1.0f, 35)]
    [InlineData(1.75f, 0.5f, 18)]
    public void ScaledWaitsStretchWithTheTimeScale(float timeScale, float seconds, int expectedFrames)
    {
        using var host = TestHost.Create();
        host.Runtime.Time.TimeScale = timeScale;
        var r = NewRunner();
        // No frame has this number, so a routine that never resumes fails the comparison instead
        // of matching by chance.
        long resumedOn = -1;
        r.StartRoutine(Body());
        IEnumerator<Wait> Body()
        {
            yield return Wait.Seconds(seconds);
            resumedOn = host.Runtime.Time.FrameCount;
        }
        // At 60 frames a second, one second at scale 1.75 needs 60 / 1.75 = 34.3 frames, so it
        // ends on 35. The 400 frames leave ample room for the slowest row, 120.
        host.Run(400);
        Assert.Equal(expectedFrames, resumedOn);
    }

    // A wait ends on the first frame at which the scaled time since it began reaches it: frame n of rate r at scale
    // s has given n · s / r seconds, so the frame is ⌈w · r / s⌉, worked out in exact decimals. The seconds are
    // written as floats (as game code writes them), whose nearest binary value may lie just above the decimal.
    public static IEnumerable<object[]> WaitTable()
    {
        float[] waits = [0.05f, 0.1f, 0.3f, 1.25f, 2f];
        int[] rates = [30, 50, 60, 144];
        float[] scales = [1f, 0.5f, 0.9f, 0.25f, 1.75f, 3f];
        // Converting a float to decimal rounds to about seven significant digits, so 0.1f becomes
        // exactly 0.1 and the ceiling is not pushed up a frame by binary error. For example 0.3 s
        // at 50 frames a second and scale 0.9 gives 16.67, hence frame 17.
        foreach (var w in waits)
            foreach (var r in rates)
                foreach (var s in scales)
                    yield return [w, r, s, (long)decimal.Ceiling((decimal)w * r / (decimal)s)];
    }

    [Theory]
    [MemberData(nameof(WaitTable))]
    public void AScaledWaitEndsOnTheFirstFrameItsTimeHasPassed(float seconds, int framesPerSecond, float timeScale, long expectedFrame)
    {
        using var host = new Hosting.HeadlessHost(frameTime: 1.0 / framesPerSecond);
        host.Runtime.Time.TimeScale = timeScale;
        long resumedOn = -1;
        NewRunner().StartRoutine(Body());
        IEnumerator<Wait> Body()
        {
            yield return Wait.Seconds(seconds);
            resumedOn = host.Runtime.Time.FrameCount;
        }
        // Two spare frames let a slightly late resume show its real frame number; one later than
        // that leaves -1.
        host.Run((int)expectedFrame + 2);
        Assert.Equal(expectedFrame, resumedOn);
    }

    // Waits one after another do not drift: each begins on the frame the last one ended, which at 60 frames a second
    // is exactly when it was due (the celebration's stars: 0.05 s, then 0.3 s after each star).
    [Theory]
    [InlineData(60, 1f, new long[] { 3, 21, 39, 57, 75 })]
    [InlineData(50, 1f, new long[] { 3, 18, 33, 48, 63 })]
    [InlineData(60, 0.5f, new long[] { 6, 42, 78, 114, 150 })]
    public void ChainedWaitsLandOnTheirFrames(int framesPerSecond, float timeScale, long[] expected)
    {
        using var host = new Hosting.HeadlessHost(frameTime: 1.0 / framesPerSecond);
        host.Runtime.Time.TimeScale = timeScale;
        var resumed = new List<long>();
        NewRunner().StartRoutine(Body());
        IEnumerator<Wait> Body()
        {
            // At 50 frames a second this wait is 2.5 frames and ends on frame 3. The following 0.3
            // s is 15 frames counted from there, giving 18, 33, 48 and 63, so the half frame of
            // rounding is kept once and does not build up.
            yield return Wait.Seconds(0.05f);
            for (int i = 0; i < 5; i++)
            {
                resumed.Add(host.Runtime.Time.FrameCount);
                // The fifth entry is the last, so no wait follows it and the routine ends with
                // exactly five frames recorded.
                if (i < 4) yield return Wait.Seconds(0.3f);
            }
        }
        host.Run(200);
        Assert.Equal(expected, resumed);
    }

    /// <summary>
    /// Expected frames are seconds times rate with no scale in them: 0.3 × 60 = 18, 1.25 × 144 =
    /// 180, 0.9 × 50 = 45.
    /// </summary>
    [Theory]
    [InlineData(60, 0.3f, 18)]
    [InlineData(144, 1.25f, 180)]
    [InlineData(50, 0.9f, 45)]
    public void ARealTimeWaitEndsOnTheFirstFrameItsTimeHasPassed(int framesPerSecond, float seconds, long expectedFrame)
    {
        using var host = new Hosting.HeadlessHost(frameTime: 1.0 / framesPerSecond);
        // A scale far from 1 exposes any leak into real time: 0.3 s at 60 would then take 60
        // frames, beyond the 20 that run, and resumedOn would stay -1.
        host.Runtime.Time.TimeScale = 0.3f;
        long resumedOn = -1;
        NewRunner().StartRoutine(Body());
        IEnumerator<Wait> Body()
        {
            yield return Wait.RealSeconds(seconds);
            resumedOn = host.Runtime.Time.FrameCount;
        }
        host.Run((int)expectedFrame + 2);
        Assert.Equal(expectedFrame, resumedOn);
    }

    /// <summary>
    /// Both scales must give the same frame 60; a scaled wait would end on 120 or 35 instead.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.75f)]
    public void RealTimeWaitsIgnoreTheTimeScale(float timeScale)
    {
        using var host = TestHost.Create();
        host.Runtime.Time.TimeScale = timeScale;
        long resumedOn = -1;
        NewRunner().StartRoutine(Body());
        IEnumerator<Wait> Body()
        {
            yield return Wait.RealSeconds(1f);
            resumedOn = host.Runtime.Time.FrameCount;
        }
        host.Run(200);
        Assert.Equal(60, resumedOn);
    }

    [Fact]
    public void FirstStepRunsAtOnceAndZeroWaitsLandOnALaterFrame()
    {
        using var host = TestHost.Create();
        // Moves the frame count to 1, so the first log entry shows the routine started mid-run and
        // not on frame 0.
        host.Step();
        var log = new List<long>();
        NewRunner().StartRoutine(Body());
        IEnumerator<Wait> Body()
        {
            log.Add(host.Runtime.Time.FrameCount);
            yield return Wait.Seconds(0);
            log.Add(host.Runtime.Time.FrameCount);
            yield return Wait.NextFrame;
            log.Add(host.Runtime.Time.FrameCount);
        }
        // Checked before the host runs again: StartRoutine itself must have executed the body up
        // to its first yield.
        Assert.Equal(new long[] { 1 }, log);
        // The zero wait resumes on frame 2, not within frame 1, and NextFrame on 3. The extra
        // frame would reveal an entry too many.
        host.Run(3);
        Assert.Equal(new long[] { 1, 2, 3 }, log);
    }

    [Fact]
    public void UntilIsTestedOncePerFrameAndStopEndsARoutine()
    {
        using var host = TestHost.Create();
        int tests = 0;
        bool flag = false, done = false;
        var r = NewRunner();
        r.StartRoutine(Body());
        IEnumerator<Wait> Body()
        {
            yield return Wait.Until(() => { tests++; return flag; });
            done = true;
        }
        host.Run(5);
        // Five frames give five tests, so the predicate is not called by StartRoutine itself.
        Assert.Equal(5, tests);
        flag = true;
        // One step is enough: the frame whose test returns true also resumes the body.
        host.Step();
        Assert.True(done);

        int ticks = 0;
        var handle = r.StartRoutine(Forever());
        IEnumerator<Wait> Forever()
        {
            while (true) { ticks++; yield return Wait.NextFrame; }
        }
        host.Run(3);
        r.StopRoutine(handle);
        Assert.False(handle.IsRunning);
        host.Run(3);
        // One tick at the start plus one for each of three frames; the three frames after the stop
        // add none.
        Assert.Equal(4, ticks);
        r.StopRoutine(handle); // a stale handle is harmless
    }

    [Fact]
    public void FixedStepWaitsResumeAfterEachPhysicsStep()
    {
        using var host = TestHost.Create();
        var seen = new List<long>();
        NewRunner().StartRoutine(Body());
        IEnumerator<Wait> Body()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return Wait.FixedStep;
                // The count read on resuming must go 1, 2, 3: each wait ends after one more
                // physics step, with none skipped or seen twice.
                seen.Add(host.Runtime.Time.FixedStepCount);
            }
        }
        host.Run(10);
        Assert.Equal(new long[] { 1, 2, 3 }, seen);
    }

    [Fact]
    public void WaitForAnotherRoutine()
    {
        using var host = TestHost.Create();
        var r = NewRunner();
        bool outerDone = false;
        var inner = r.StartRoutine(Inner());
        r.StartRoutine(Outer());
        IEnumerator<Wait> Inner() { yield return Wait.Seconds(0.5f); }
        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(inner);
            outerDone = true;
        }
        // The inner wait of 0.5 s lasts 30 frames, so the outer routine must still be waiting
        // after 29. Running to 31 accepts a resume on the frame the inner one ends or on the next.
        host.Run(29);
        Assert.False(outerDone);
        host.Run(2);
        Assert.True(outerDone);
    }

    [Fact]
    public void ResumingRoutinesAllocatesNothing()
    {
        using var host = TestHost.Create();
        var r = NewRunner();
        Func<bool> never = () => false;
        // The index varies the mix: waits of 0, 0.05, 0.1 or 0.15 s, and a predicate wait for the
        // eight multiples of 7 below 50. The iterators are allocated here, outside the measured
        // stretch.
        for (int i = 0; i < 50; i++) r.StartRoutine(Loop(i));
        IEnumerator<Wait> Loop(int i)
        {
            while (true)
            {
                yield return Wait.NextFrame;
                yield return Wait.Seconds(0.05f * (i % 4));
                yield return Wait.FixedStep;
                if (i % 7 == 0) yield return Wait.Until(() => true);
            }
        }
        // Warm-up: allocations made only on first use, such as the cached delegate of the Until
        // lambda, happen before the count is read.
        host.Run(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(120);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(after - before < 1, $"allocated {after - before} bytes over 120 frames");
    }
}
