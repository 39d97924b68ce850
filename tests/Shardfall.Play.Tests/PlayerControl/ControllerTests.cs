using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.PlayerControl;

/// <summary>
/// A game controller in the real game, fed as script lines: on the start screen, while rolling, on the screens
/// between attempts, paused, and plugged in or pulled out mid-attempt. It must do what the keys do and nothing more.
/// </summary>
public class ControllerTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public enum OnStart { Starts, Nothing, PressesStartButton, Pauses }

    public static TheoryData<string, string, OnStart> StartScreenPad() => new()
    {
        { "axis LeftX 0.9", "axis LeftX 0", OnStart.Starts },
        { "axis LeftX -0.9", "axis LeftX 0", OnStart.Starts },
        { "axis LeftX 0.15", "axis LeftX 0", OnStart.Nothing },       // a stick at rest drifts: the dead zone
        { "axis LeftX -0.35", "axis LeftX 0", OnStart.Nothing },      // beyond it, but no push yet
        { "axis LeftY 1", "axis LeftY 0", OnStart.Nothing },
        { "button DpadRight down", "button DpadRight up", OnStart.Starts },
        { "button DpadLeft down", "button DpadLeft up", OnStart.Starts },
        { "button DpadUp down", "button DpadUp up", OnStart.Nothing },
        { "button South down", "button South up", OnStart.PressesStartButton },
        { "button East down", "button East up", OnStart.Nothing },
        { "button Start down", "button Start up", OnStart.Pauses },
    };

    [Theory]
    [MemberData(nameof(StartScreenPad))]
    public void OnTheStartScreenTheStickAndDpadStartTheRoundAndSouthPressesTheButton(string press, string release, OnStart expected)
    {
        using var run = new SteeringRun(60);
        int clicks = 0;
        void OnClick() => clicks++;
        StartScreenUI.s_PlayButtonClicked_event += OnClick;
        try
        {
            run.Pad("connected 1");
            run.Run(0.3); // the latch of a new round clears
            run.Pad(press);
            run.Run(0.1);
            run.Pad(release);
            run.Run(0.2);
        }
        finally
        {
            StartScreenUI.s_PlayButtonClicked_event -= OnClick;
        }
        Assert.Equal(expected == OnStart.Starts ? PlayerGameplayState.Gameplay : PlayerGameplayState.GameplayStartIdle, run.Player!.GameplayState);
        Assert.Equal(expected == OnStart.PressesStartButton ? 1 : 0, clicks);
        Assert.Equal(expected == OnStart.Pauses, run.Runtime.IsPaused);
    }

    public enum Finger { None, Still, Slides }

    // The sideways speed each aims at, as a part of the keys' 8 m/s: full tilt and the d-pad are a held key,
    // three fifths of a tilt is half of one (the dead zone taken off), a tilt inside the dead zone nothing.
    public static TheoryData<string, Finger, float> PlayPad() => new()
    {
        { "button South down", Finger.Still, 0f },
        { "button DpadRight down", Finger.Slides, 1f },
        { "button DpadLeft down", Finger.Slides, -1f },
        { "axis LeftX 1", Finger.Slides, 1f },
        { "axis LeftX -1", Finger.Slides, -1f },
        { "axis LeftX 0.6", Finger.Slides, 0.5f },
        { "axis LeftX -0.6", Finger.Slides, -0.5f },
        { "axis LeftX 0.15", Finger.None, 0f },
        { "axis LeftY 1", Finger.None, 0f },
        { "button North down", Finger.None, 0f },
    };

    [Theory]
    [MemberData(nameof(PlayPad))]
    public void WhileRollingTheControllerHoldsAndSlidesTheFingerAsTheKeysDo(string press, Finger expected, float partOfKeySpeed)
    {
        using var run = new SteeringRun(60);
        run.Pad("connected 1");
        run.StartWithASwipe();
        var input = run.Player!.GetComponent<PlayerInput>()!;
        var movement = run.Player.GetComponent<PlayerMovementController7>()!;
        Assert.False(input.hasInput);

        run.Pad(press);
        run.Run(0.3);
        float speed = run.Velocity.X;
        output.WriteLine($"{press}: finger {input.hasInput}, sideways {speed:0.00} m/s");
        Assert.Equal(expected != Finger.None, input.hasInput);
        if (expected != Finger.None) Assert.Equal(1, movement.zMovement); // a held finger is the forward drive
        Assert.InRange(speed, partOfKeySpeed * input.keySideSpeed - 0.6f, partOfKeySpeed * input.keySideSpeed + 0.6f);
    }

    // The d-pad, the stick at full tilt and the Right key, each held for half a second and let go (the pad by pulling
    // it out): the same finger, so the same travel to the last bit, and the item rolls on with nothing held.
    [Fact]
    public void TheDpadAndAFullStickSteerExactlyAsRightDoesAndPullingThePadOutLetsGoAsReleasingTheKeyDoes()
    {
        var ways = new (string name, Action<SteeringRun> press, Action<SteeringRun> release)[]
        {
            ("Right key", r => r.Press(Key.Right), r => r.Release(Key.Right)),
            ("d-pad, pulled out", r => r.Pad("button DpadRight down"), r => r.Pad("connected 0")),
            ("stick, pulled out", r => r.Pad("axis LeftX 1"), r => r.Pad("connected 0")),
            ("stick, let go", r => r.Pad("axis LeftX 1"), r => r.Pad("axis LeftX 0")),
        };
        var ends = new List<string>();
        foreach (var (name, press, release) in ways)
        {
            using var run = new SteeringRun(60);
            run.Pad("connected 1");
            run.StartWithASwipe();
            var input = run.Player!.GetComponent<PlayerInput>()!;
            press(run);
            run.Run(0.5);
            release(run);
            run.Run(0.5);
            Assert.False(input.hasInput, $"{name}: the finger stayed down");
            Assert.False(run.Runtime.IsPaused, $"{name}: paused");
            Assert.Equal(PlayerState.Movement, run.Player.State);
            ends.Add($"{run.At} {run.Velocity}");
            output.WriteLine($"{name}: {ends[^1]}");
        }
        Assert.All(ends, e => Assert.Equal(ends[0], e));
    }

    public static TheoryData<string> HeldWhenPulledOut() => new() { "axis LeftX -1", "button South down", "button DpadLeft down" };

    // Pulled out mid-attempt with the stick or a button held: the finger lifts (braking first, as a let-go key
    // does), nothing pauses, the attempt rolls on; plugged in again it presses nothing, and then works as before.
    [Theory]
    [MemberData(nameof(HeldWhenPulledOut))]
    public void PullingTheControllerOutMidAttemptLetsTheFingerGoAndPluggingItInChangesNothing(string held)
    {
        using var run = new SteeringRun(60);
        run.Pad("connected 1");
        run.StartWithASwipe();
        var input = run.Player!.GetComponent<PlayerInput>()!;
        run.Pad(held);
        run.Run(0.3);
        Assert.True(input.hasInput);

        run.Pad("connected 0");
        run.Run(0.4);
        Assert.False(input.hasInput, "the finger stayed down without a controller");
        Assert.InRange(run.Velocity.X, -0.3f, 0.3f);
        Assert.Equal((false, PlayerState.Movement, PlayerGameplayState.Gameplay), (run.Runtime.IsPaused, run.Player.State, run.Player.GameplayState));
        float z = run.At.Z;

        run.Pad("connected 1");
        run.Run(0.3);
        Assert.False(input.hasInput, "plugging in put a finger down");
        Assert.False(run.Runtime.IsPaused, "plugging in paused the game");
        Assert.True(run.At.Z > z, "the attempt stopped rolling");

        run.Pad("button South down");
        run.Run(0.1);
        Assert.True(input.hasInput, "the controller plugged in again does not hold the finger");
    }

    // Start pauses and resumes, in play as Esc does; on the pause screen South presses its main button (resume).
    [Fact]
    public void StartPausesAndResumesAndSouthResumesFromThePauseScreen()
    {
        using var run = new SteeringRun(60);
        run.Pad("connected 1");
        run.StartWithASwipe();
        var menu = GameObject.FindFirstObjectByType<PauseMenu>()!;
        foreach (var resumeWith in new[] { "Start", "South" })
        {
            run.Pad("button Start down");
            run.Run(2.0 / 60);
            run.Pad("button Start up");
            run.Run(2.0 / 60);
            Assert.True(run.Runtime.IsPaused && menu.IsOpen, "Start did not pause");
            var frozen = run.At;
            run.Run(0.5);
            Assert.Equal(frozen, run.At);

            run.Pad($"button {resumeWith} down");
            run.Run(2.0 / 60);
            run.Pad($"button {resumeWith} up");
            run.Run(0.2);
            Assert.False(run.Runtime.IsPaused, $"{resumeWith} did not resume");
            Assert.NotEqual(frozen, run.At);
        }
    }

    public enum Screen { Fail, Celebration }

    // South presses the main button of the screens between attempts (restart, next); Start pauses over them.
    [Theory]
    [InlineData(Screen.Fail, "South")]
    [InlineData(Screen.Celebration, "South")]
    [InlineData(Screen.Fail, "Start")]
    [InlineData(Screen.Celebration, "Start")]
    public void SouthPressesTheMainButtonOfTheScreensBetweenAttempts(Screen screen, string button)
    {
        using var run = new SteeringRun(60);
        run.Pad("connected 1");
        run.StartWithASwipe();
        var ui = UIManager.Instance;
        Engine.Ui.Button main;
        if (screen == Screen.Fail)
        {
            run.Player!.ChangeGameplayState(PlayerGameplayState.LevelFailed);
            Assert.True(run.RunUntil(() => ui.FailScreen!.State == UIScreenState.Opened, 10), "the fail screen");
            main = ui.FailScreen!.restartLevel_button!;
        }
        else
        {
            run.Player!.ChangeGameplayState(PlayerGameplayState.LevelCompleted);
            main = ui.CelebrationScreen!.nextLevel_button!;
            Assert.True(run.RunUntil(() => ui.CelebrationScreen.State == UIScreenState.Opened && main.Interactable, 15), "the next button");
        }
        int clicks = main.ClickCount;
        run.Pad($"button {button} down");
        run.Run(2.0 / 60);
        run.Pad($"button {button} up");
        run.Run(2.0 / 60);
        Assert.Equal(button == "South" ? clicks + 1 : clicks, main.ClickCount);
        Assert.Equal(button == "Start", run.Runtime.IsPaused);
        if (button == "South")
            Assert.True(run.RunUntil(() => run.Player.GameplayState == PlayerGameplayState.GameplayStartIdle
                                           && ui.StartScreenUI!.GameObject.ActiveSelf, 10), "the next attempt's start screen");
    }
}
