/*
 * Checks which camera view is engaged for the player's state, ground, phase and level type, and
 * how the phase switches the fog. CameraSwitcher picks a view in two ways: at once when the phase
 * changes, and again on each frame from the combined state. Tests of the first kind therefore read
 * the result without stepping, and those of the second step the host first. The constructor builds
 * the player and the rig and runs one frame before a test begins.
 */
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Camera;

public class CameraSwitcherTests : GameTest
{
    /// <summary>
    /// The view set before the frame under test. No row of Frames expects it by name, so finding it
    /// afterwards means the frame left the view alone.
    /// </summary>
    private const string Before = CameraSwitcher.Pouring;

    private readonly Player _player;
    private readonly CameraSwitcher _switcher;
    private readonly CameraStateSelector _selector;

    public CameraSwitcherTests()
    {
        var go = new GameObject("Player");
        _player = go.AddComponent<Player>();
        // The rig is built around the player's transform, which its movement and level-end cameras
        // follow until a test gives them another target.
        _switcher = CameraRigSetup.Build(go.Transform);
        _selector = _switcher.viewSelector!;
        Host.Step();
    }

    /// <summary>
    /// Sets the four inputs without stepping. The phase change can engage a view by itself, so a
    /// test that needs a known starting view must select it after this call.
    /// </summary>
    private void Put(PlayerState state, PlayerGroundType ground, PlayerGameplayState gameplay, LevelType level)
    {
        _player.SetLevelType(level);
        _player.ChangeGameplayState(gameplay);
        _player.ChangeState(state);
        _player.ChangeGroundType(ground);
    }

    /// <summary>(state, ground, phase, level type, the view after a frame; null: the view before stays).</summary>
    public static TheoryData<PlayerState, PlayerGroundType, PlayerGameplayState, LevelType, string?> Frames => new()
    {
        { PlayerState.StartIdle, PlayerGroundType.none, PlayerGameplayState.GameplayStartIdle, LevelType.Regular, CameraSwitcher.Start },
        { PlayerState.Movement, PlayerGroundType.none, PlayerGameplayState.Gameplay, LevelType.Regular, CameraSwitcher.Movement },
        { PlayerState.Movement, PlayerGroundType.Ground, PlayerGameplayState.Gameplay, LevelType.Regular, CameraSwitcher.Movement },
        { PlayerState.Movement, PlayerGroundType.Trampoline, PlayerGameplayState.Gameplay, LevelType.Regular, CameraSwitcher.Movement },
        { PlayerState.Movement, PlayerGroundType.Stairs, PlayerGameplayState.Gameplay, LevelType.Regular, CameraSwitcher.Stairs },
        { PlayerState.Movement, PlayerGroundType.Downhill, PlayerGameplayState.Gameplay, LevelType.Regular, CameraSwitcher.Stairs },
        { PlayerState.Movement, PlayerGroundType.CameraSwitcherStairs, PlayerGameplayState.Gameplay, LevelType.Regular, CameraSwitcher.Stairs },
        { PlayerState.Falling, PlayerGroundType.Stairs, PlayerGameplayState.Gameplay, LevelType.Regular, CameraSwitcher.Stairs },
        { PlayerState.Movement, PlayerGroundType.Uphill, PlayerGameplayState.Gameplay, LevelType.Regular, null },
        { PlayerState.Falling, PlayerGroundType.Ground, PlayerGameplayState.Gameplay, LevelType.Regular, null },
        { PlayerState.Movement, PlayerGroundType.Stairs, PlayerGameplayState.LevelEnd, LevelType.Regular, CameraSwitcher.StairsLevelEnd },
        { PlayerState.Movement, PlayerGroundType.Ground, PlayerGameplayState.LevelEnd, LevelType.Regular, CameraSwitcher.Movement },
        { PlayerState.Gliding, PlayerGroundType.none, PlayerGameplayState.Gameplay, LevelType.Regular, CameraSwitcher.Gliding },
        { PlayerState.Gliding, PlayerGroundType.Stairs, PlayerGameplayState.Gameplay, LevelType.Regular, CameraSwitcher.Gliding },
        { PlayerState.Movement, PlayerGroundType.Stairs, PlayerGameplayState.PouringStage, LevelType.Regular, null },
        { PlayerState.Movement, PlayerGroundType.Stairs, PlayerGameplayState.LevelCompleted, LevelType.Regular, null },
        { PlayerState.Movement, PlayerGroundType.Stairs, PlayerGameplayState.LevelCompleted, LevelType.Bonus, CameraSwitcher.Start },
        { PlayerState.Movement, PlayerGroundType.Ground, PlayerGameplayState.LevelFailed, LevelType.Regular, CameraSwitcher.Movement },
    };

    /// <summary>
    /// Rows with null cover combinations that leave the view alone, such as Uphill or falling over
    /// Ground. Gliding wins over the surface, so gliding above stairs still gives the gliding view.
    /// A completed level keeps its view if it is regular but goes to Start if it is a bonus level.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void EachFrameEngagesTheViewOfThePlayersStateSurfaceAndPhase(
        PlayerState state, PlayerGroundType ground, PlayerGameplayState gameplay, LevelType level, string? expected)
    {
        Put(state, ground, gameplay, level);
        // Must come after Put, or the view engaged by the phase change would be the starting point
        // and the null rows would fail.
        _switcher.Select(Before);
        Host.Step();

        string view = expected ?? Before;
        Assert.Equal(view, _switcher.CurrentView);
        // CurrentView is only a name, so this also checks that the main camera brain is really
        // showing the camera bound to it.
        Assert.Same(_selector.CameraFor(view), CameraBrain.MainOf(Runtime)!.LiveView);
    }

    [Theory]
    [InlineData(PlayerGameplayState.GameplayStartIdle, CameraSwitcher.Start)]
    [InlineData(PlayerGameplayState.PouringStage, CameraSwitcher.Pouring)]
    [InlineData(PlayerGameplayState.Gameplay, CameraSwitcher.Movement)]
    [InlineData(PlayerGameplayState.LevelEnd, CameraSwitcher.Stairs)]
    [InlineData(PlayerGameplayState.LevelFailed, CameraSwitcher.Stairs)]
    public void APhaseChangeEngagesItsViewAtOnce(PlayerGameplayState gameplay, string expected)
    {
        // None of the rows uses LevelCompleted, so starting there makes each one a real change of
        // phase.
        _player.ChangeGameplayState(PlayerGameplayState.LevelCompleted);
        // The rows that expect Stairs, LevelEnd and LevelFailed, thus check that the phase change
        // alone does not move the view. The other three must replace it before any frame is
        // stepped.
        _switcher.Select(CameraSwitcher.Stairs);
        _player.ChangeGameplayState(gameplay);
        Assert.Equal(expected, _switcher.CurrentView);
    }

    [Fact]
    public void TheLevelEndViewStaysWhileItsTargetMovesAfterARegularLevelIsCompleted()
    {
        // Stairs at the level end is the combination that engages StairsLevelEnd on the next
        // frame.
        Put(PlayerState.Movement, PlayerGroundType.Stairs, PlayerGameplayState.LevelEnd, LevelType.Regular);
        Host.Step();
        Assert.Equal(CameraSwitcher.StairsLevelEnd, _switcher.CurrentView);
        Assert.Same(_player.Transform, _switcher.stairsLevelEnd_vcam!.Follow);
        Assert.Same(_player.Transform, _switcher.movement_vcam!.Follow);

        _player.ChangeGameplayState(PlayerGameplayState.LevelCompleted);
        var step = new GameObject("Step 7").Transform;
        _switcher.SetTarget_StairsLevelEnd(step);
        // During LevelEnd this ground would bring back the Movement view. Once a regular level is
        // completed it must not, even over three frames.
        _player.ChangeGroundType(PlayerGroundType.Ground);
        Host.Run(3);
        Assert.Equal(CameraSwitcher.StairsLevelEnd, _switcher.CurrentView);
        // Only the followed target changes, and the view stays engaged, so the camera can move on
        // to a step without a switch.
        Assert.Same(step, _switcher.stairsLevelEnd_vcam.Follow);

        // Null is accepted and clears the target, which leaves the camera following nothing.
        _switcher.SetTarget_StairsLevelEnd(null);
        _switcher.SetTarget_Movement(null);
        Assert.Null(_switcher.stairsLevelEnd_vcam.Follow);
        Assert.Null(_switcher.movement_vcam.Follow);
    }

    /// <summary>
    /// Gameplay turns the fog on and LevelEnd turns it off. PouringStage appears with both starting
    /// values because it must keep whichever it finds, and LevelFailed keeps fog that is on.
    /// </summary>
    [Theory]
    [InlineData(false, PlayerGameplayState.Gameplay, true)]
    [InlineData(true, PlayerGameplayState.LevelEnd, false)]
    [InlineData(true, PlayerGameplayState.PouringStage, true)]
    [InlineData(false, PlayerGameplayState.PouringStage, false)]
    [InlineData(false, PlayerGameplayState.LevelCompleted, false)]
    [InlineData(true, PlayerGameplayState.LevelFailed, true)]
    public void TheFogIsOnDuringPlayAndOffFromTheFinish(bool before, PlayerGameplayState gameplay, bool after)
    {
        var settings = RenderWorld.Of(Runtime).Settings;
        // Written just before the phase change, so the result does not depend on what the
        // constructor's setup left in the settings. The change takes effect inside the call, with
        // no frame stepped.
        settings.Fog = before;
        _player.ChangeGameplayState(gameplay);
        Assert.Equal(after, settings.Fog);
    }
}
