using System.Numerics;
using Shardfall.Engine.Input;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.PlayerControl;

/// <summary>
/// How the controls feel in the real game on a long open course: what each key does on the start screen and while
/// rolling, how far a held key and a mouse drag carry the item sideways, and that both are the same at 30, 60 and
/// 144 frames a second.
/// </summary>
public class SteeringFeelTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>The item's centre touches a side wall 4.55 m from the middle.</summary>
    private const float WallContactX = 4.5f;

    public enum OnStart { Starts, Nothing, PressesStartButton }

    public static TheoryData<Key, OnStart> StartScreenKeys() => new()
    {
        { Key.Right, OnStart.Starts },
        { Key.D, OnStart.Starts },
        { Key.Left, OnStart.Starts },
        { Key.A, OnStart.Starts },
        { Key.Up, OnStart.Nothing },
        { Key.W, OnStart.Nothing },
        { Key.Enter, OnStart.PressesStartButton },
        { Key.Space, OnStart.PressesStartButton },
    };

    [Theory]
    [MemberData(nameof(StartScreenKeys))]
    public void OnTheStartScreenTheSidewaysKeysStartTheRoundAndEnterOrSpacePressTheButton(Key key, OnStart expected)
    {
        using var run = new SteeringRun(60);
        int clicks = 0;
        void OnClick() => clicks++;
        StartScreenUI.s_PlayButtonClicked_event += OnClick;
        try
        {
            run.Run(0.3); // the latch of a new round clears
            // A short tap, as a player gives it.
            run.Press(key);
            run.Run(0.1);
            run.Release(key);
            run.Run(0.2);
        }
        finally
        {
            StartScreenUI.s_PlayButtonClicked_event -= OnClick;
        }
        var state = run.Player!.GameplayState;
        Assert.Equal(expected == OnStart.Starts ? PlayerGameplayState.Gameplay : PlayerGameplayState.GameplayStartIdle, state);
        Assert.Equal(expected == OnStart.PressesStartButton ? 1 : 0, clicks);
    }

    public enum Finger { Still, SlidesRight, SlidesLeft }

    public static TheoryData<Key, Finger> PlayKeys() => new()
    {
        { Key.Up, Finger.Still },
        { Key.W, Finger.Still },
        { Key.Space, Finger.Still },
        { Key.Right, Finger.SlidesRight },
        { Key.D, Finger.SlidesRight },
        { Key.Left, Finger.SlidesLeft },
        { Key.A, Finger.SlidesLeft },
    };

    [Theory]
    [MemberData(nameof(PlayKeys))]
    public void WhileRollingEveryKeyHoldsTheFingerDownAndLettingGoLiftsIt(Key key, Finger expected)
    {
        using var run = new SteeringRun(60);
        // Start with a swipe that lifts: the item stands with the drive off and no finger down.
        var p = new Vector2(200, 150);
        run.Down(p);
        run.Run(1.0 / 60);
        for (int i = 1; i <= 6; i++) { run.Move(p + new Vector2(10 * i, 0)); run.Run(1.0 / 60); }
        run.Up(p + new Vector2(60, 0));
        Assert.True(run.RunUntil(() => run.Player!.GameplayState == PlayerGameplayState.Gameplay, 1));
        Assert.True(run.RunUntil(() => run.Player!.State == PlayerState.Movement, 3), "the item never landed");
        var input = run.Player!.GetComponent<PlayerInput>()!;
        var movement = run.Player.GetComponent<PlayerMovementController7>()!;
        Assert.False(input.hasInput);

        run.Press(key);
        run.Run(2.0 / 60);
        Assert.True(input.hasInput, $"{key} put no finger down");
        float x0 = input.inputPosition.X, item0 = run.At.X;
        run.Run(0.3);
        Assert.True(input.hasInput);
        Assert.Equal(1, movement.zMovement); // a held finger is the forward drive
        float slid = input.inputPosition.X - x0, moved = run.At.X - item0;
        switch (expected)
        {
            case Finger.Still:
                Assert.Equal(0f, slid);
                Assert.InRange(moved, -0.05f, 0.05f);
                break;
            case Finger.SlidesRight:
                Assert.True(slid > 50f && moved > 1f, $"finger {slid} px, item {moved} m");
                break;
            case Finger.SlidesLeft:
                Assert.True(slid < -50f && moved < -1f, $"finger {slid} px, item {moved} m");
                break;
        }

        run.Release(key);
        run.Run(0.4);
        Assert.False(input.hasInput, $"letting go of {key} left the finger down");
    }

    [Fact]
    public void HoldingRightHalfASecondCarriesTheItemThreeMetresAndLettingGoStopsItAtEveryFrameRate()
    {
        // Where the item is when the key comes up, and where it comes to rest: the whole travel of the hold.
        var atRelease = new Dictionary<double, float>();
        var whole = new Dictionary<double, float>();
        foreach (double hz in new[] { 30.0, 60.0, 144.0 })
        {
            using var run = new SteeringRun(hz);
            run.RollToMiddle();
            float x0 = run.At.X;
            run.Press(Key.Right);
            run.Run(0.5);
            run.Release(Key.Right);
            atRelease[hz] = run.At.X - x0;
            Assert.True(atRelease[hz] >= 3f, $"{hz} Hz: 0.5 s of Right moved the item {atRelease[hz]:0.00} m");

            run.Run(0.3);
            Assert.True(MathF.Abs(run.Velocity.X) < 0.3f, $"{hz} Hz: still {run.Velocity.X:0.00} m/s sideways 0.3 s after letting go");
            float settled = run.At.X;
            whole[hz] = settled - x0;
            run.Run(0.7);
            Assert.InRange(run.At.X - settled, -0.15f, 0.15f);
            Assert.True(run.Velocity.Z > 5f, $"{hz} Hz: Up held, yet the item rolls at {run.Velocity.Z:0.0} m/s");
            output.WriteLine($"{hz} Hz: 0.5 s of Right: {atRelease[hz]:0.00} m when let go, {whole[hz]:0.00} m in all");
        }
        foreach (var travel in new[] { atRelease, whole })
        {
            float min = travel.Values.Min(), max = travel.Values.Max();
            Assert.True(max <= min * 1.1f, "travel by frame rate: " + string.Join(", ", travel.Select(t => $"{t.Key} Hz {t.Value:0.00} m")));
        }
    }

    [Theory]
    [InlineData(30.0)]
    [InlineData(60.0)]
    [InlineData(144.0)]
    public void AQuarterWidthMouseDragCarriesTheItemTwoMetresAndNotIntoTheWall(double hz)
    {
        using var run = new SteeringRun(hz);
        run.RollToMiddle();
        run.Release(Key.Up);
        run.Run(0.1);
        float x0 = run.At.X;
        // A quarter of the window's width in a quarter of a second, then the mouse button stays down.
        var p = new Vector2(200, 150);
        run.Down(p);
        run.Run(1.0 / hz);
        int frames = (int)Math.Round(0.25 * hz);
        float farthest = 0f;
        for (int i = 1; i <= frames; i++)
        {
            run.Move(p + new Vector2(InputState.ReferenceWidth / 4f * i / frames, 0));
            run.Run(1.0 / hz);
        }
        for (int i = 0; i < hz * 2.5; i++)
        {
            run.Run(1.0 / hz);
            farthest = MathF.Max(farthest, MathF.Abs(run.At.X));
        }
        float moved = run.At.X - x0;
        output.WriteLine($"{hz} Hz: a quarter-width drag moved the item {moved:0.00} m, at most {farthest:0.00} m from the middle");
        Assert.True(moved >= 2f, $"{hz} Hz: the drag moved the item {moved:0.00} m");
        Assert.True(farthest < WallContactX, $"{hz} Hz: the item went {farthest:0.00} m out, into the wall");
    }
}
