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
    public void The_finish_leads_to_the_level_end_or_straight_to_completion_by_level(LevelType level, PlayerGameplayState expected)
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
    public void The_void_releases_the_cameras_at_once_and_fails_the_level_one_second_of_game_time_later(string surface)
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
