using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Engine.Ui;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Ui;

/// <summary>
/// What a paused turn of the loop does on a small fixture: only the canvases live while paused take presses and
/// keys, no game code runs, no time passes, and the turn allocates nothing.
/// </summary>
// Counts bytes while the frame runs: the pools of the whole process (Jitter2's islands, the shared array pool)
// can be left empty for this test by another stepping at the same time.
[Collection("Shares the process")]
public sealed class PausedTurnTests : GameTest
{
    private readonly ScriptedInput _input;

    public PausedTurnTests() : this(new ScriptedInput()) { }

    private PausedTurnTests(ScriptedInput input) : base(input) => _input = input;

    private HeadlessHost HostOf => Host;

    private sealed class Ticker : Component
    {
        public int Frames, FixedSteps, RoutineSteps;
        protected override void OnBecameActive() => StartRoutine(Count());
        protected override void OnFrame() => Frames++;
        protected override void OnFixedStep() => FixedSteps++;
        private IEnumerator<Wait> Count()
        {
            while (true) { RoutineSteps++; yield return Wait.NextFrame; }
        }
    }

    /// <summary>Two canvases, each with a button over the same middle of the screen; the pause one on top.</summary>
    private (Button Game, Button Pause) TwoCanvases()
    {
        Button Make(string name, int order, bool live)
        {
            var canvas = UiFactory.Canvas(name, order);
            canvas.LiveWhilePaused = live;
            var b = UiFactory.Add<Button>(canvas.Transform, "Button", new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
            UiFactory.AddTo<Image>(b);
            canvas.DefaultButton = b;
            return b;
        }
        return (Make("Game", 10, live: false), Make("Pause", 20, live: true));
    }

    // The game's canvas is deaf while paused even where nothing covers it; the live one answers, also to Enter.
    [Theory]
    [InlineData(false, true, 2, 0)]  // playing: the game's canvas takes the tap and Enter
    [InlineData(true, false, 0, 2)]  // paused: the pause canvas takes both
    [InlineData(true, true, 0, 0)]   // paused with nothing live: still nothing reaches the game
    public void WhilePausedOnlyTheLiveCanvasTakesPressesAndKeys(bool paused, bool pauseCanvasHidden, int gameClicks, int pauseClicks)
    {
        var (game, pause) = TwoCanvases();
        HostOf.Step();
        // A hidden pause canvas must not let the game's canvas answer instead.
        if (pauseCanvasHidden) pause.Transform.Parent!.GameObject.SetActive(false);
        HostOf.Runtime.IsPaused = paused;
        long f = HostOf.Runtime.Time.FrameCount + 1;
        _input.Down(f, 270, 480).Up(f, 270, 480);
        _input.KeyDown(f + 2, Key.Enter).KeyUp(f + 3, Key.Enter);
        HostOf.Run(5);
        Assert.Equal(gameClicks, game.ClickCount);
        Assert.Equal(pauseClicks, pause.ClickCount);
    }

    [Fact]
    public void APausedTurnRunsNoGameCodeAndLetsNoTimePass()
    {
        var ticker = new GameObject("Ticker").AddComponent<Ticker>();
        HostOf.Run(3);
        var clock = HostOf.Runtime.Time;
        var before = (ticker.Frames, ticker.FixedSteps, ticker.RoutineSteps, clock.TimeAsDouble, clock.UnscaledTimeAsDouble, clock.FixedStepCount);
        long frame = clock.FrameCount;
        HostOf.Runtime.IsPaused = true;
        clock.TimeScale = 1f; // the game's own writes of the time scale do not unpause it
        HostOf.Run(30);
        Assert.Equal(before, (ticker.Frames, ticker.FixedSteps, ticker.RoutineSteps, clock.TimeAsDouble, clock.UnscaledTimeAsDouble, clock.FixedStepCount));
        Assert.Equal(frame + 30, clock.FrameCount);
        Assert.True(HostOf.Runtime.IsPaused);

        HostOf.Runtime.IsPaused = false;
        HostOf.Run(3);
        Assert.Equal(before.Frames + 3, ticker.Frames);
        Assert.True(ticker.FixedSteps > before.FixedSteps);
    }

    // A steering drag held when the game pauses is let go: it cannot click or steer after the pause.
    [Fact]
    public void APressHeldOnTheGameWhenItPausesIsCancelled()
    {
        var (game, _) = TwoCanvases();
        game.Transform.Parent!.GameObject.GetComponent<Canvas>()!.SortOrder = 30;
        long f = HostOf.Runtime.Time.FrameCount + 1;
        _input.Down(f, 270, 480);
        HostOf.Run(2);
        Assert.True(game.IsPressed);
        HostOf.Runtime.IsPaused = true;
        Assert.False(game.IsPressed);
        HostOf.Runtime.IsPaused = false;
        _input.Up(HostOf.Runtime.Time.FrameCount + 1, 270, 480);
        HostOf.Run(2);
        Assert.Equal(0, game.ClickCount);
    }

    [Fact]
    public void APausedTurnAllocatesNothing()
    {
        TwoCanvases();
        HostOf.Runtime.IsPaused = true;
        HostOf.Run(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        HostOf.Run(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
