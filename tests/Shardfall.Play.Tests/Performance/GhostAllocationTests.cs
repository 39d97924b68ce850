using System.Numerics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Ghosts;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Performance;

/// <summary>
/// The shipped game at a level's start screen (a frame that allocates nothing by itself) with the ghost playing
/// back a stored path through tier changes and the recorder sampling every frame into its path: still no garbage.
/// </summary>
// Counts bytes while physics steps: Jitter2 keeps some pools for the whole process (islands), and a world
// stepping in another test at the same time can leave them empty for this one.
[Collection("Shares the process")]
public sealed class GhostAllocationTests : GameTest
{
    [Fact]
    public void RecordingAnAttemptAndPlayingBackTheGhostAllocateNothingPerFrame()
    {
        var player = StartScreenBoot.Boot(Host);

        var recorder = player.GetComponent<GhostRecorder>()!;
        var replay = recorder.replay_ref!;
        // A stored ghost of three seconds that changes tier every half second.
        var stored = new GhostPath();
        stored.Clear(1, 0);
        for (int i = 0; i < 60; i++) stored.Add(new Vector3(0, 1, i * 0.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * 0.3f), (byte)(i / 10 % 2));
        replay.Prepare(stored);

        // The attempt's clock and the ghost start as at a push; the first frames warm both up.
        recorder.BeginAttempt();
        Host.Run(2);
        int samplesBefore = recorder.Attempt!.Count;
        bool[] tiersSeen = new bool[2];

        SteadyAllocation.AssertAFrameAllocatesNothing(() =>
        {
            Host.Step();
            if (replay.IsShowing) tiersSeen[stored.TierAt((int)(replay.Seconds / stored.Interval))] = true;
        }, windows: 3, framesEach: 40);
        Assert.True(recorder.Attempt.Count - samplesBefore >= 35, $"the recorder took {recorder.Attempt.Count - samplesBefore} samples in two seconds");
        Assert.True(tiersSeen[0] && tiersSeen[1], "the ghost never changed tier while it was measured");
    }
}
