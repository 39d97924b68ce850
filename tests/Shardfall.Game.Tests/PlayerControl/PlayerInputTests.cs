using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.PlayerControl;

/// <summary>
/// The player's touch input played with scripted fingers and keys: what each frame announces, the drag values,
/// and the lopsided start trigger. A full-screen joystick with 80 pixels of travel sits under the finger.
/// </summary>
public class PlayerInputTests : GameTest
{
    private const float CentreX = 270f, CentreY = 480f;

    private readonly ScriptedInput _script;
    private readonly Player _player;
    private readonly PlayerInput _input;
    private readonly Joystick _stick;
    private readonly List<string> _frameLog = new();
    private readonly List<(float dx, float dy)> _drags = new();
    private int _starts;

    public PlayerInputTests() : this(new ScriptedInput()) { }

    private PlayerInputTests(ScriptedInput script) : base(script)
    {
        _script = script;
        var canvas = UiFactory.Canvas("Hud");
        _stick = UiFactory.Add<Joystick>(canvas.Transform, "Stick");
        _stick.HandleRange = 80f;

        var go = new GameObject("Player");
        go.SetActive(false);
        _player = go.AddComponent<Player>();
        _input = go.AddComponent<PlayerInput>();
        _input.joystick = _stick;
        go.SetActive(true);

        PlayerInput.s_OnUserTapandHoldingInp_event += OnHold;
        PlayerInput.s_OnUserTapInp_event += OnTap;
        PlayerInput.s_OnUserReleasedInp_event += OnRelease;
        PlayerInput.s_OnSwipeXInp_event += OnSwipeX;
        PlayerInput.s_OnSwipeXYInp_event += OnSwipeXY;
        PlayerInput.s_OnJoystickInput_event += OnJoystick;
        PlayerInput.s_OnStartedInp_event += OnStarted;

        // Let the latch reset of the player's first start idle run out, so each test starts from rest.
        Host.Run(8);
        _frameLog.Clear();
        _starts = 0;
    }

    private long Now => Runtime.Time.FrameCount;

    public override void Dispose()
    {
        PlayerInput.s_OnUserTapandHoldingInp_event -= OnHold;
        PlayerInput.s_OnUserTapInp_event -= OnTap;
        PlayerInput.s_OnUserReleasedInp_event -= OnRelease;
        PlayerInput.s_OnSwipeXInp_event -= OnSwipeX;
        PlayerInput.s_OnSwipeXYInp_event -= OnSwipeXY;
        PlayerInput.s_OnJoystickInput_event -= OnJoystick;
        PlayerInput.s_OnStartedInp_event -= OnStarted;
        base.Dispose();
    }

    private void OnHold() => _frameLog.Add("hold");
    private void OnTap() => _frameLog.Add("tap");
    private void OnRelease() => _frameLog.Add("release");
    private void OnSwipeX(float dx) => _frameLog.Add("x");
    private void OnSwipeXY(float dx, float dy)
    {
        _frameLog.Add("xy");
        _drags.Add((dx, dy));
    }
    private void OnJoystick(float h, float v) => _frameLog.Add("joy");
    private void OnStarted()
    {
        _frameLog.Add("start");
        _starts++;
    }

    private string StepAndLog()
    {
        _frameLog.Clear();
        Host.Step();
        return string.Join(" ", _frameLog);
    }

    private int StartsOver(int frames)
    {
        int before = _starts;
        Host.Run(frames);
        return _starts - before;
    }

    // Back to the start idle through the hub, the way a new attempt gets there.
    private void EnterStartIdle()
    {
        _player.ChangeState(PlayerState.Impacted);
        _player.ChangeState(PlayerState.StartIdle);
    }

    [Fact]
    public void EachFrameAnnouncesFingerDragAndJoystickInTheirOrder()
    {
        long f = Now;
        _script.Down(f + 1, 100, 100).Move(f + 2, 110, 100).Up(f + 3, 110, 100) // touch, slide, lift
            .Down(f + 5, 300, 300).Up(f + 5, 300, 300);                          // a tap within one frame
        var expected = new[]
        {
            ("hold tap x xy joy", true),
            ("hold x xy joy", true),
            ("release joy", false),
            ("joy", false),                 // the joystick reports every frame, touch or not
            ("tap joy", true),              // no release in the frame of the press, and the latch stays set
            ("joy", true),
        };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item1, StepAndLog());
            Assert.Equal(expected[i].Item2, _input.inputStarted);
        }
    }

    public static TheoryData<float, (float x, float y)[], (float dx, float dy)[]> Drags => new()
    {
        // Quarter-screen slides: 135 px of 540 and 240 px of 960 give a quarter of the sensitivity.
        { 0.125f, new[] { (100f, 100f), (235f, 340f), (100f, 100f) }, new[] { (0f, 0f), (0.03125f, 0.03125f), (-0.03125f, -0.03125f) } },
        { 0.5f, new[] { (100f, 100f), (235f, 340f), (235f, 340f) }, new[] { (0f, 0f), (0.125f, 0.125f), (0f, 0f) } },
        // A full screen width in one frame is worth the sensitivity itself.
        { 0.125f, new[] { (0f, 500f), (540f, 500f) }, new[] { (0f, 0f), (0.125f, 0f) } },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void TheDragIsTheFrameMoveOverTheScreenSizeTimesTheSensitivity(float sensitivity, (float x, float y)[] path, (float dx, float dy)[] expected)
    {
        _input.swipeSensitivity = sensitivity;
        long f = Now;
        _script.Down(f + 1, path[0].x, path[0].y);
        for (int i = 1; i < path.Length; i++) _script.Move(f + 1 + i, path[i].x, path[i].y);
        Host.Run(path.Length);
        Assert.Equal(expected.Length, _drags.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].dx, _drags[i].dx, 5);
            Assert.Equal(expected[i].dy, _drags[i].dy, 5);
        }
    }

    [Fact]
    public void ANewTouchStartsWithAZeroDragWhereverItLands()
    {
        long f = Now;
        _script.Down(f + 1, 10, 10).Move(f + 2, 20, 10).Up(f + 3, 20, 10).Down(f + 5, 530, 950).Move(f + 6, 520, 950);
        Host.Run(6);
        Assert.Equal(new[] { 0f, 0.125f * 10 / 540, 0f, -0.125f * 10 / 540 }, _drags.Select(d => d.dx), new ToleranceComparer(1e-6f));
        Assert.All(_drags, d => Assert.Equal(0f, d.dy));
    }

    // One touch pushes the stick and stays: before the reset, only a push right past a quarter starts;
    // after the start idle clears the latch, a push left starts once (it sets the latch again) and a push
    // right keeps raising the trigger every frame.
    [Theory]
    [InlineData(60f, 0f, 5, 12)]   // right: every frame
    [InlineData(-60f, 0f, 0, 1)]   // left: nothing with the pressing touch, once after the reset
    [InlineData(20f, 0f, 0, 0)]    // exactly +0.25 is no push
    [InlineData(-20f, 0f, 0, 0)]   // exactly -0.25 neither
    [InlineData(0f, 70f, 0, 0)]    // an upward drag never starts
    public void TheStartTriggerFavoursTheRight(float offsetX, float offsetY, int startsBeforeReset, int startsAfterReset)
    {
        _script.Down(Now + 1, CentreX, CentreY).Move(Now + 2, CentreX + offsetX, CentreY + offsetY);
        Host.Step();
        Assert.Equal(startsBeforeReset, StartsOver(5));
        EnterStartIdle();
        Assert.Equal(startsAfterReset, StartsOver(12));
    }

    [Fact]
    public void TheLatchClearsATenthOfASecondAfterTheStartIdle()
    {
        _script.Down(Now + 1, CentreX, CentreY).Move(Now + 2, CentreX - 60, CentreY);
        Host.Run(3);
        EnterStartIdle();
        Assert.Equal(0, StartsOver(5));   // 5/60 s: still latched
        Assert.Equal(1, StartsOver(3));   // past 0.1 s: the held left push starts the round
        Assert.Equal(PlayerState.Movement, _player.State);
    }

    [Fact]
    public void TheStartIdleOfActivationIsCaughtThoughTheHubAnnouncesItBeforeWeListen()
    {
        // The touch lands before the player is back: its latch must still clear once the new round is ready.
        _script.Down(Now + 1, CentreX, CentreY).Move(Now + 2, CentreX - 60, CentreY);
        Host.Run(3);
        _player.OnInput();
        _player.GameObject.SetActive(false);
        _player.GameObject.SetActive(true); // hub first on the object: it enters the start idle, then we activate
        Assert.Equal(1, StartsOver(10));
    }

    // On the start screen the keys push the joystick only, so either way starts the round once the latch is clear
    // (a finger would latch it); once rolling they make the keys' finger: down first, then a slide at the key
    // slide speed (nothing here measures the item, so the slide is not worked out from its speed).
    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    public void TheKeysStartTheRoundByTheJoystickAndThenSteerWithAFingerOfTheirOwn(Key key, float direction)
    {
        _script.KeyDown(Now + 1, key);
        Host.Run(1);
        Assert.Equal(PlayerState.Movement, _player.State);
        Assert.Equal(PlayerGameplayState.Gameplay, _player.GameplayState);
        Assert.Empty(_drags);
        Assert.False(_input.hasInput);

        Host.Run(3);
        Assert.True(_input.hasInput);
        Assert.Equal(3, _drags.Count);
        Assert.Equal(0f, _drags[0].dx);
        Assert.Equal(direction * 0.125f * (_input.keySlideSpeed / 60f) / 540f, _drags[^1].dx, 5);

        _script.KeyUp(Now + 1, key);
        Assert.Equal("release joy", StepAndLog());
        Assert.False(_input.inputStarted);
        Assert.False(_input.hasInput);
    }

    [Fact]
    public void AKeyHeldWithARealFingerDownLeavesTheFingerInCharge()
    {
        long f = Now;
        _script.Down(f + 1, 100, 100).KeyDown(f + 2, Key.Left).Move(f + 3, 110, 100);
        Host.Run(3);
        Assert.Equal(0.125f * 10 / 540, _drags[^1].dx, 5);
        Assert.Equal(3, _drags.Count);
    }

    [Fact]
    public void WithoutAJoystickTheSceneOneIsTakenOrOneIsMade()
    {
        _input.joystick = null;
        Host.Step();
        Assert.Same(_stick, _input.joystick);

        GameObject.Destroy(_stick.GameObject.Transform.Parent!.GameObject);
        Host.Step();
        Host.Step();
        var made = _input.joystick;
        Assert.NotNull(made);
        Assert.NotSame(_stick, made);
        Assert.Equal(PlayerInput.MadeJoystickSortOrder, made!.GetComponentInParent<Canvas>()!.SortOrder);

        // The made stick takes a finger like any other and leaves with the input.
        _script.Down(Now + 1, CentreX, CentreY).Move(Now + 2, CentreX + 60, CentreY);
        Assert.Equal(1, StartsOver(2));
        GameObject.Destroy(_player.GameObject);
        Host.Run(2);
        Assert.False(made.IsAlive);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }
}
