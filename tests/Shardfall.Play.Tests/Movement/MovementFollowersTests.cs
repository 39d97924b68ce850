/*
 * Checks three things driven by the movement controller: the volume and pitch of the rolling
 * sound, the turn of the steering pivot, and the place of a label on the canvas. The constructor
 * builds a fresh rig for each test case, overrides part of the shipped tuning and starts the
 * rolling. The tests then set a speed or a state on the rig, let physics steps or frames run, and
 * compare with numbers worked out from the tuning.
 */
using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Movement;

/// <summary>What follows the rolling item: the rolling sound, the steering pivot and the evolution counter on screen.</summary>
public class MovementFollowersTests : GameTest
{
    private readonly MovementRig _rig;
    private PlayerMovementController7 Controller => _rig.Controller;

    /// <summary>
    /// These values replace the ones the rig took from the shipped content, so the sound numbers
    /// expected below hold whatever the content says.
    /// </summary>
    public MovementFollowersTests()
    {
        _rig = new MovementRig(new Vector3(0f, 100f, 0f));
        Controller.minRollPitch = 0.8f;
        Controller.maxRollPitch = 1.4f;
        Controller.maxRollVolume = 0.6f;
        Controller.voulmeMultiplie = 0.03f;
        Host.Step();
        _rig.StartRolling();
    }

    private void RunSteps(int steps)
    {
        // A frame can run more than one step at a raised time scale, hence "at least" and not
        // "exactly"; the frame limit makes a stalled clock fail the test.
        long until = Runtime.Time.FixedStepCount + steps;
        Assert.True(Host.RunUntil(() => Runtime.Time.FixedStepCount >= until, steps * 3));
    }

    /// <summary>
    /// The level is speed × 0.03: speed 10 gives 0.3, so volume 0.6 × 0.3 = 0.18 and pitch 0.8 +
    /// 0.6 × 0.3 = 0.98. Time scale raises the pitch alone: 0.3 × 1.75 = 0.525 gives 1.115. Speed
    /// 20 at 1.75 makes 1.05, held at 1, so the pitch stops at 1.4.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.Movement, 10f, 1f, true, 0.18f, 0.98f)]
    [InlineData(PlayerState.Movement, 10f, 1.75f, true, 0.18f, 1.115f)]
    [InlineData(PlayerState.Movement, 20f, 1.75f, true, 0.36f, 1.4f)]
    [InlineData(PlayerState.Movement, 0f, 1f, true, 0f, 0.8f)]
    [InlineData(PlayerState.Impacted, 10f, 1f, false, 0f, 0.8f)]
    [InlineData(PlayerState.Gliding, 10f, 1f, false, 0f, 0.8f)]
    public void TheRollingSoundFollowsTheSpeedWhileRollingAndIsSilentOtherwise(PlayerState state, float speed, float timeScale,
        bool on, float volume, float pitch)
    {
        _rig.Hub.ChangeState(state);
        Runtime.Time.TimeScale = timeScale;
        _rig.Body.Velocity = new Vector3(0f, 0f, speed);

        RunSteps(1);

        var sound = Controller.glassRoll_AudioSource!;
        Assert.Equal(on, sound.Enabled);
        Assert.Equal(on, sound.IsPlaying);
        Assert.Equal(volume, sound.Volume, 4);
        Assert.Equal(pitch, sound.Pitch, 4);
    }

    [Fact]
    public void ThePouringStageSilencesTheRollingSound()
    {
        _rig.Body.Velocity = new Vector3(0f, 0f, 10f);
        RunSteps(1);
        Assert.True(Controller.glassRoll_AudioSource!.IsPlaying);

        // The player state stays Movement, so it is the gameplay state that silences the sound.
        _rig.Hub.ChangeGameplayState(PlayerGameplayState.PouringStage);
        RunSteps(1);

        Assert.False(Controller.glassRoll_AudioSource.Enabled);
        Assert.Equal(0f, Controller.glassRoll_AudioSource.Volume);
    }

    /// <summary>Sideways travel turns the pivot by at most 45° a step, eased by steeringSpeed × step; a glide brings it back.</summary>
    [Fact]
    public void TheSteeringPivotTurnsTowardsTheTravelAndAGlideBringsItBack()
    {
        var pivot = new GameObject("Steering").Transform;
        pivot.SetParent(_rig.Object.Transform, worldPositionStays: false);
        Controller.steeringControl = pivot;

        // A sideways speed of 1 is too slow to turn the pivot at all.
        _rig.Body.Velocity = new Vector3(1f, 0f, 0f);
        RunSteps(1);
        Assert.Equal(0f, MathEx.Angle(pivot.Rotation, Quaternion.Identity), 3);

        _rig.Body.Velocity = new Vector3(10f, 0f, 0f);
        RunSteps(1);
        // One step covers 2.5 × 0.02 = 0.05 of the 45°, which is 2.25°.
        Assert.Equal(45f * 2.5f * 0.02f, MathEx.Angle(pivot.Rotation, Quaternion.Identity), 2);
        Assert.True(MathEx.Rotate(pivot.Rotation, MathEx.Forward).X > 0f);

        RunSteps(60);
        float turned = MathEx.Angle(pivot.Rotation, Quaternion.Identity);
        _rig.Hub.ChangeState(PlayerState.Gliding);
        RunSteps(20);
        Assert.True(MathEx.Angle(pivot.Rotation, Quaternion.Identity) < turned * 0.5f);

        // The reset happens within the state change itself; no step runs before the check.
        _rig.Hub.ChangeGameplayState(PlayerGameplayState.GameplayStartIdle);
        Assert.Equal(Quaternion.Identity, pivot.Rotation);
    }

    [Fact]
    public void TheEvolutionCounterEasesTowardsItsAnchorOnScreen()
    {
        var brain = new GameObject("Main Camera").AddComponent<CameraBrain>();
        var anchor = new GameObject("Counter Anchor").Transform;
        var canvas = UiFactory.Canvas("Hud");
        var label = UiFactory.Add<TextLabel>(canvas.Transform, "Evolution", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 40f));
        Controller.threeDPlaceHolder = anchor;
        Controller.evolutionUI_rect = label.RectTransform;
        Host.Step();
        var camera = brain.State;
        anchor.Position = camera.Position + MathEx.Rotate(camera.Rotation, new Vector3(2f, 1f, 10f));
        var screen = CameraProjection.WorldToScreen(camera, anchor.Position);
        // Half of a 540 × 960 screen is taken off because the label is anchored at the centre.
        var target = new Vector2(screen.X - 270f, screen.Y - 480f);

        Host.Step();
        var first = label.RectTransform!.AnchoredPosition;
        Host.Run(120);

        // The label starts at zero, so its first length is the share of the way covered in one
        // frame, about a sixth at 60 Hz.
        Assert.Equal(target.Length() * MathEx.Clamp01((float)Host.FrameTime * 10f), first.Length(), 1);
        Assert.True(Vector2.Distance(target, label.RectTransform.AnchoredPosition) < 0.5f, $"{label.RectTransform.AnchoredPosition} vs {target}");
    }
}
