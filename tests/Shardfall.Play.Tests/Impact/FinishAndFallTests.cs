using System.Numerics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Impact;

/// <summary>The finish line and the void, rolled into on small courses.</summary>
public class FinishAndFallTests : GameTest
{
    [Theory]
    [InlineData(LevelType.Regular, PlayerGameplayState.LevelEnd)]
    [InlineData(LevelType.Bonus, PlayerGameplayState.LevelCompleted)]
    public void TheFinishLeadsToTheLevelEndOrStraightToCompletionByLevel(LevelType level, PlayerGameplayState expected)
    {
        ImpactRig.Floor(-5f, 30f);
        ImpactRig.Volume(TagsAndLayers.s_Finish_Tag, 4f);
        var rig = new ImpactRig(new Vector3(0f, 0.4f, 0f), level);
        rig.Start();
        Assert.True(Host.RunUntil(() => rig.Hub.GameplayState != PlayerGameplayState.Gameplay, 300), "never crossed the finish");
        Assert.Equal(expected, rig.Hub.GameplayState);
    }

    [Theory]
    [InlineData(TagsAndLayers.s_Ground_Tag)]
    [InlineData(TagsAndLayers.s_Downhill_Tag)]
    public void TheVoidReleasesTheCamerasAtOnceAndFailsTheLevelOneSecondOfGameTimeLater(string surface)
    {
        ImpactRig.Floor(-5f, 30f, tag: surface);
        ImpactRig.Volume(TagsAndLayers.s_FallDeathCollider_Tag, 4f);
        var cameras = new GameObject("Cameras").AddComponent<CameraSwitcher>();
        var rig = new ImpactRig(new Vector3(0f, 0.4f, 0f));
        rig.Start();
        Assert.NotNull(cameras.MovementTarget);

        Assert.True(Host.RunUntil(() => cameras.MovementTarget == null, 300), "the cameras never let go");
        Assert.Null(cameras.StairsLevelEndTarget);
        double entered = Runtime.Time.TimeAsDouble;
        Assert.True(Host.RunUntil(() => rig.Hub.GameplayState == PlayerGameplayState.LevelFailed, 300), "never failed");
        double waited = Runtime.Time.TimeAsDouble - entered;
        // The volume is entered inside a frame's physics and the wait ends on a frame, so 1 s is met within a
        // frame of game time either side of the frame the cameras let go on.
        double frame = Runtime.Time.FrameDeltaTime;
        Assert.InRange(waited, 1.0 - frame - 1e-6, 1.0 + frame + 1e-6);
        Assert.True(rig.Body.IsKinematic);
    }
}

/// <summary>The money safe on the course and at the level end.</summary>
public class MoneySafeTests : GameTest
{
    [Theory]
    [InlineData(PlayerGameplayState.Gameplay)]
    [InlineData(PlayerGameplayState.LevelEnd)]
    public void ASafeHaltsThePlayerUntilOpenAndAtTheLevelEndCompletesTheLevel(PlayerGameplayState phase)
    {
        ImpactRig.Floor(-5f, 40f);
        var volume = ImpactRig.Volume(TagsAndLayers.s_MoneySafe_Tag, 4f);
        var safe = volume.AddComponent<Shardfall.Game.Rewards.MoneySafe>();
        var cameras = new GameObject("Cameras").AddComponent<CameraSwitcher>();
        var rig = new ImpactRig(new Vector3(0f, 0.4f, 0f));
        rig.Start();
        rig.Hub.ChangeGameplayState(phase);

        Assert.True(Host.RunUntil(() => rig.Impact.Current_MoneySafe != null, 300), "never reached the safe");
        Assert.True(rig.Body.IsKinematic);
        Assert.True(Host.RunUntil(() => safe.IsOpened, 300), "the safe never opened");
        Host.Step();
        if (phase == PlayerGameplayState.Gameplay)
        {
            Assert.False(rig.Body.IsKinematic, "still halted at an open safe");
            Assert.Null(rig.Impact.Current_MoneySafe);
            Assert.Equal(PlayerState.Movement, rig.Hub.State);
        }
        else
        {
            Assert.Equal(PlayerGameplayState.LevelCompleted, rig.Hub.GameplayState);
            Assert.True(rig.Body.IsKinematic);
            Assert.Same(safe.Transform, cameras.StairsLevelEndTarget);

            // The next attempt waits on its start screen: the opened safe of the last one lets nothing go.
            rig.Hub.Reset_();
            Host.RunSeconds(1.0);
            Assert.True(rig.Body.IsKinematic, "the item was let go on the start screen");
            Assert.Equal(PlayerState.StartIdle, rig.Hub.State);
            Assert.Null(rig.Impact.Current_MoneySafe);
            // Let go, it starts from rest, not at the speed the last attempt ended with.
            rig.Body.IsKinematic = false;
            Host.Step();
            Assert.InRange(rig.Body.Velocity.Z, -0.5f, 0.5f);
        }
    }
}
