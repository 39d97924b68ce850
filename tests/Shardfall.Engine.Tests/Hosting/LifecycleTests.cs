/*
 * Fixes the order and timing of component callbacks: creation, activation, frames, deactivation
 * and destruction. Each test creates a host before any object, and most attach Recorders that
 * share one journal. They act, compare the journal's exact order, and clear it between phases so
 * each assertion sees only the latest step. SetActive and Enabled call back at once, while
 * destruction waits for the end of a frame.
 */
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void FirstFrameRunsCreationThenActivationThenFirstFrameThenFrame()
    {
        using var host = TestHost.Create();
        var j = new List<string>();
        // Activation finishes one component before starting the next, so B is created after A is
        // already active.
        TestHost.WithRecorders("a", j, activate: true, "A", "B");
        Assert.Equal(new[] { "A:create", "A:active", "B:create", "B:active" }, j);
        j.Clear();
        host.Step();
        // 1/60 s does not yet hold a 0.02 s fixed step.
        Assert.Equal(new[] { "A:first", "B:first", "A:frame", "B:frame", "A:late", "B:late" }, j);
        j.Clear();
        host.Step();
        // Two frames hold 2/60 ≈ 0.033 s, enough for one 0.02 s fixed step, which runs ahead of
        // the frame callbacks.
        Assert.Equal(new[] { "A:fixed", "B:fixed", "A:frame", "B:frame", "A:late", "B:late" }, j);
    }

    [Fact]
    public void ComponentOnInactiveObjectIsCreatedOnFirstActivation()
    {
        using var host = TestHost.Create();
        var j = new List<string>();
        var go = TestHost.WithRecorders("a", j, activate: false, "A");
        host.Run(3);
        // Frames alone never create a component on an inactive object.
        Assert.Empty(j);
        go.SetActive(true);
        Assert.Equal(new[] { "A:create", "A:active" }, j);
    }

    [Fact]
    public void DeactivatingParentDeactivatesChildrenAndDropsTheirRoutines()
    {
        using var host = TestHost.Create();
        var j = new List<string>();
        var parent = TestHost.WithRecorders("parent", j, activate: true, "P");
        var child = TestHost.WithRecorders("child", j, activate: false, "C");
        child.Transform.SetParent(parent.Transform);
        child.SetActive(true);
        var rec = child.GetComponent<Recorder>()!;
        int steps = 0;
        rec.StartRoutine(Counting());
        // Has no end of its own, so if the count stops, the deactivation stopped it.
        IEnumerator<Timing.Wait> Counting()
        {
            while (true) { steps++; yield return Timing.Wait.NextFrame; }
        }
        host.Run(2);
        // One more than the frames run: the body reaches its first yield when started, then
        // resumes once per frame.
        Assert.Equal(3, steps);
        j.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "P:inactive", "C:inactive" }, j);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own flag and is untouched by the parent, which is why the
        // child comes back with the parent below.
        Assert.True(child.ActiveSelf);
        Assert.Equal(0, host.Runtime.Routines.Count);
        host.Run(2);
        Assert.Equal(3, steps);

        j.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { "P:active", "C:active" }, j);
        host.Step();
        Assert.Equal(3, steps); // a dropped routine stays dropped
    }

    [Fact]
    public void DestroyRunsBecameInactiveThenDestroyedAtTheEndOfTheFrame()
    {
        using var host = TestHost.Create();
        var j = new List<string>();
        var go = TestHost.WithRecorders("a", j, activate: true, "A");
        var child = TestHost.WithRecorders("b", j, activate: true, "B");
        child.Transform.SetParent(go.Transform);
        // Gets the first-frame callbacks out of the way, so the journal below holds only an
        // ordinary frame and the destruction.
        host.Step();
        j.Clear();

        GameObject.Destroy(go);
        Assert.True(go.IsAlive); // still there until the end of the frame
        Assert.Empty(j);
        host.Step();
        // The doomed objects still get their whole last frame. Both go inactive before either is
        // destroyed, parent ahead of child. Fixed steps are filtered out because they depend on
        // accumulated time, not on destruction.
        Assert.Equal(new[] { "A:frame", "B:frame", "A:late", "B:late", "A:inactive", "B:inactive", "A:destroyed", "B:destroyed" },
            j.Where(e => !e.EndsWith(":fixed")));
        Assert.False(go.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Null(GameObject.FindFirstObjectByType<Recorder>());
        j.Clear();
        host.Step();
        Assert.Empty(j);
    }

    /// <summary>
    /// The delay counts game time: at scale 0.5 each frame adds 1/120 s, so one second takes 120
    /// frames, or 2 real seconds.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0)]
    [InlineData(0.5f, 2.0)]
    [InlineData(2.0f, 0.5)]
    public void DestroyAfterADelayHonoursTheTimeScale(float timeScale, double expectedRealSeconds)
    {
        using var host = TestHost.Create();
        host.Runtime.Time.TimeScale = timeScale;
        var go = new GameObject("doomed");
        GameObject.Destroy(go, 1f);
        int frames = 0;
        // The cap makes an object that is never destroyed fail the assertions instead of hanging
        // the run.
        while (go.IsAlive && frames < 1000) { host.Step(); frames++; }
        Assert.Equal(expectedRealSeconds, frames / 60.0, 1);
        // Allows one frame either way for rounding in the summed time, for example 119 to 121 at
        // half speed.
        Assert.InRange(frames, (int)(expectedRealSeconds * 60) - 1, (int)(expectedRealSeconds * 60) + 1);
    }

    [Fact]
    public void DisablingAComponentStopsItsCallbacksOnly()
    {
        using var host = TestHost.Create();
        var j = new List<string>();
        var go = TestHost.WithRecorders("a", j, activate: true, "A", "B");
        host.Step();
        j.Clear();
        // Only A's component is switched off; the object stays active, so B keeps running.
        go.Components[0].Enabled = false;
        Assert.Equal(new[] { "A:inactive" }, j);
        j.Clear();
        host.Step();
        Assert.Equal(new[] { "B:fixed", "B:frame", "B:late" }, j);
    }

    [Fact]
    public void FrameMethodsRunInTheOrderComponentsBecameActive()
    {
        using var host = TestHost.Create();
        var j = new List<string>();
        var first = TestHost.WithRecorders("first", j, activate: true, "1");
        TestHost.WithRecorders("second", j, activate: true, "2");
        // Going inactive and active again moves the object behind "second" in the frame order,
        // although it was created first.
        first.SetActive(false);
        first.SetActive(true);
        host.Step();
        j.Clear();
        host.Step();
        Assert.Equal(new[] { "2:frame", "1:frame" }, j.Where(e => e.EndsWith(":frame")));
    }
}
