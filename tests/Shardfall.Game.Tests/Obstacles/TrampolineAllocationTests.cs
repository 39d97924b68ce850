using Shardfall.Engine.Scenes;
using Shardfall.Game.Course;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Obstacles;

/// <summary>
/// A pad's launches make no garbage from the first one on, a launch that restarts the wait included: a course's
/// pads are new with every level, so a wait made at a pad's first launch would be made in the middle of play.
/// </summary>
// Counts bytes: runs alone, as the other allocation tests.
[Collection("Shares the process")]
public sealed class TrampolineAllocationTests : GameTest
{
    [Fact]
    public void AFreshPadsLaunchesAllocateNothingAndItStillRearms()
    {
        // Another pad launched first, so that only this pad's own launches are counted.
        var warm = new GameObject("Trampoline").AddComponent<Trampoline>();
        Host.Step();
        warm.SetTriggered();
        Host.RunSeconds(0.2f);
        warm.SetTriggered();
        Host.RunSeconds(1f);

        var pad = new GameObject("Trampoline").AddComponent<Trampoline>();
        Host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        pad.SetTriggered();
        Host.RunSeconds(0.2f);
        pad.SetTriggered();
        Host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(pad.IsTriggered);
        Host.RunSeconds(1f);
        Assert.False(pad.IsTriggered, "the pad never rearmed");
    }
}
