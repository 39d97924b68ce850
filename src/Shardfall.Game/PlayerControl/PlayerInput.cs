using System.Numerics;
using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Engine.Hosting;

namespace Shardfall.Game.PlayerControl;

/// <summary>
/// Touch input of the player: the finger (the left mouse button on the desktop) and the on-screen joystick
/// turned into class-wide events. It holds no game logic; the round start, the steering and the upgrade
/// screen's taps live in the listeners. Once per frame, in this order: the latch is set when the finger goes
/// down; hold, then tap or release; the drag of this frame (a fraction of the screen size times
/// <see cref="swipeSensitivity"/>, zero on the first held frame of a touch); the joystick's deflection; and
/// the start trigger, which a push to the right passes whenever it exceeds a quarter, and a push to the left
/// only while <see cref="inputStarted"/> is clear — so a left push with the touch that pressed the screen does
/// not start the round until the reset routine (run when the player is back at the start) clears the latch.
/// <para>
/// Keys, the same for every source (window, script, bot): on the start screen the joystick reads the arrow keys
/// and A / D while no finger holds it, so right starts at once and left once the latch was cleared, as a push
/// does. While rolling, the keys make a finger of their own (<see cref="KeyboardFinger"/>): Up, W and Space hold
/// it still, Left / Right and A / D slide it; a real finger that goes down takes over. A game controller does the
/// same through <see cref="ControllerMapping"/>: its stick and d-pad push the start trigger and steer the keys'
/// finger, its south button holds it.
/// </para>
/// </summary>
public sealed class PlayerInput : Component
{
    /// <summary>Callback of the three finger events (no arguments).</summary>
    public delegate void FingerGesture();

    /// <summary>A deflection beyond this (either way) counts as a sideways push for the start trigger.</summary>
    public const float StartDeflection = 0.25f;

    /// <summary>Seconds of game time after entering the start idle before the latch is cleared.</summary>
    public const float ResetDelay = 0.1f;

    /// <summary>Every frame in which the finger is held.</summary>
    public static event FingerGesture? s_OnUserTapandHoldingInp_event { add => s_OnUserTapandHoldingInp.Add(value); remove => s_OnUserTapandHoldingInp.Remove(value); }
    private static readonly ClassEvent<FingerGesture> s_OnUserTapandHoldingInp = new(typeof(PlayerInput), nameof(s_OnUserTapandHoldingInp_event));
    /// <summary>The frame the finger goes down.</summary>
    public static event FingerGesture? s_OnUserTapInp_event { add => s_OnUserTapInp.Add(value); remove => s_OnUserTapInp.Remove(value); }
    private static readonly ClassEvent<FingerGesture> s_OnUserTapInp = new(typeof(PlayerInput), nameof(s_OnUserTapInp_event));
    /// <summary>The frame the finger goes up (not when it also went down in that frame).</summary>
    public static event FingerGesture? s_OnUserReleasedInp_event { add => s_OnUserReleasedInp.Add(value); remove => s_OnUserReleasedInp.Remove(value); }
    private static readonly ClassEvent<FingerGesture> s_OnUserReleasedInp = new(typeof(PlayerInput), nameof(s_OnUserReleasedInp_event));
    /// <summary>Every held frame: the horizontal drag of the frame.</summary>
    public static event Action<float>? s_OnSwipeXInp_event { add => s_OnSwipeXInp.Add(value); remove => s_OnSwipeXInp.Remove(value); }
    private static readonly ClassEvent<Action<float>> s_OnSwipeXInp = new(typeof(PlayerInput), nameof(s_OnSwipeXInp_event));
    /// <summary>Every held frame, right after <see cref="s_OnSwipeXInp_event"/>: the drag on both axes.</summary>
    public static event Action<float, float>? s_OnSwipeXYInp_event { add => s_OnSwipeXYInp.Add(value); remove => s_OnSwipeXYInp.Remove(value); }
    private static readonly ClassEvent<Action<float, float>> s_OnSwipeXYInp = new(typeof(PlayerInput), nameof(s_OnSwipeXYInp_event));
    /// <summary>Every frame, touch or not: the joystick's horizontal and vertical deflection.</summary>
    public static event Action<float, float>? s_OnJoystickInput_event { add => s_OnJoystickInput.Add(value); remove => s_OnJoystickInput.Remove(value); }
    private static readonly ClassEvent<Action<float, float>> s_OnJoystickInput = new(typeof(PlayerInput), nameof(s_OnJoystickInput_event));
    /// <summary>The first steering input of an attempt passed the start threshold (may repeat on later frames).</summary>
    public static event Action? s_OnStartedInp_event { add => s_OnStartedInp.Add(value); remove => s_OnStartedInp.Remove(value); }
    private static readonly ClassEvent<Action> s_OnStartedInp = new(typeof(PlayerInput), nameof(s_OnStartedInp_event));

    /// <summary>The on-screen joystick (designer reference). When unset, the first one in the scene is used, or one is made.</summary>
    public Joystick? joystick;

    /// <summary>Multiplier of the drag after it was divided by the screen size.</summary>
    public float swipeSensitivity = 0.125f;

    /// <summary>Sideways speed (m/s) the keys' finger rolls the item at while Left or Right is held.</summary>
    public float keySideSpeed = 8f;

    /// <summary>Reference pixels per second the keys' finger slides at most.</summary>
    public float keySlideSpeed = 3000f;

    [NonCloned] private bool _inputStarted;
    [NonCloned] private bool _hasInput;
    [NonCloned] private Vector3 _inputPosition;
    [NonCloned] private Vector3 _previousInputPosition;
    [NonCloned] private Joystick? _madeJoystick;
    [NonCloned] private GameObject? _madeJoystickCanvas;
    [NonCloned] private readonly KeyboardFinger _keyFinger = new();
    [NonCloned] private Player? _hub;
    [NonCloned] private PlayerMovementController7? _controller;
    [NonCloned] private bool _fingerDown, _fingerUp;

    /// <summary>Latch: set from the frame the finger goes down (or the start trigger fires) until release or the reset routine.</summary>
    public bool inputStarted => _inputStarted;
    /// <summary>True while the finger is held (the first held frame seeds the previous position).</summary>
    public bool hasInput => _hasInput;
    /// <summary>The finger (the pointer or the keys' finger) went down this frame.</summary>
    public bool fingerDown => _fingerDown;
    /// <summary>The finger went up this frame.</summary>
    public bool fingerUp => _fingerUp;
    /// <summary>Finger position of this frame, in screen pixels (x right, y up).</summary>
    public Vector3 inputPosition => _inputPosition;
    /// <summary>Finger position of the previous frame.</summary>
    public Vector3 previousInputPosition => _previousInputPosition;

    protected override void OnBecameActive()
    {
        Player.s_OnStateChanged_event += _onState ??= Player_s_OnStateChanged_event;
        // The hub on our object may have entered the start idle in its own activation, just before we listened
        // (it comes first on the player), or may have been there all along: a new round is prepared either way.
        var hub = GetComponent<Player>();
        if (hub != null && hub.State == PlayerState.StartIdle) ResetInputstarted();
    }

    protected override void OnBecameInactive() => Player.s_OnStateChanged_event -= _onState;

    // Made once: a method named at each subscription would be a new delegate every time the player is switched off.
    [NonCloned] private Action<PlayerState>? _onState;

    protected override void OnDestroyed()
    {
        if (_madeJoystickCanvas != null && _madeJoystickCanvas.IsAlive) GameObject.Destroy(_madeJoystickCanvas);
        _madeJoystickCanvas = null;
        _madeJoystick = null;
    }

    /// <summary>Back at the start of an attempt: the latch is cleared shortly after, so a left push can start it.</summary>
    public void Player_s_OnStateChanged_event(PlayerState playerState)
    {
        if (playerState == PlayerState.StartIdle) ResetInputstarted();
    }

    /// <summary>Starts the routine that clears <see cref="inputStarted"/> after <see cref="ResetDelay"/> seconds of game time.</summary>
    public void ResetInputstarted() => StartRoutine(ResetInputstartedRoutine());

    private IEnumerator<Wait> ResetInputstartedRoutine()
    {
        yield return Wait.Seconds(ResetDelay);
        _inputStarted = false;
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        ReadFinger(input, out bool down, out bool held, out bool up, out Vector2 position);
        _fingerDown = down;
        _fingerUp = up;

        if (down && !_inputStarted) _inputStarted = true;

        if (held) foreach (var handler in s_OnUserTapandHoldingInp.Handlers) handler();

        if (down) foreach (var handler in s_OnUserTapInp.Handlers) handler();
        else if (up)
        {
            foreach (var handler in s_OnUserReleasedInp.Handlers) handler();
            _inputStarted = false;
        }

        _inputPosition = new Vector3(position.X, position.Y, 0f);
        if (held)
        {
            // The first held frame of a touch starts from where the finger is, so it never jumps.
            // (A real finger taking over from the keys' finger starts a touch of its own in the same frame.)
            if (!_hasInput || down) _previousInputPosition = _inputPosition;
            _hasInput = true;
            var screen = input.ScreenSize;
            float dx = swipeSensitivity * (_inputPosition.X - _previousInputPosition.X) / screen.X;
            float dy = swipeSensitivity * (_inputPosition.Y - _previousInputPosition.Y) / screen.Y;
            foreach (var handler in s_OnSwipeXInp.Handlers) handler(dx);
            foreach (var handler in s_OnSwipeXYInp.Handlers) handler(dx, dy);
        }
        else _hasInput = false;
        _previousInputPosition = _inputPosition;

        var stick = ResolveJoystick();
        foreach (var handler in s_OnJoystickInput.Handlers) handler(stick.Horizontal, stick.Vertical);

        float h = stick.Horizontal;
        if (!stick.IsHeld)
        {
            // The controller pushes the start trigger as the keys push the on-screen stick.
            float pad = ControllerMapping.Steer(input);
            if (MathF.Abs(pad) > MathF.Abs(h)) h = pad;
        }
        if (h > StartDeflection)
        {
            foreach (var handler in s_OnStartedInp.Handlers) handler();
            _inputStarted = true;
        }
        else if (h < -StartDeflection && !_inputStarted)
        {
            foreach (var handler in s_OnStartedInp.Handlers) handler();
            _inputStarted = true;
        }
    }

    // The finger of this frame: the real pointer, or the keys' finger while rolling and no real one is down.
    private void ReadFinger(InputState input, out bool down, out bool held, out bool up, out Vector2 position)
    {
        down = input.PointerDown;
        held = input.PointerHeld;
        up = input.PointerUp;
        position = input.PointerPosition;

        bool left = input.IsKeyHeld(Key.Left) || input.IsKeyHeld(Key.A);
        bool right = input.IsKeyHeld(Key.Right) || input.IsKeyHeld(Key.D);
        bool still = input.IsKeyHeld(Key.Up) || input.IsKeyHeld(Key.W) || input.IsKeyHeld(Key.Space);
        float steer = Math.Clamp((right ? 1f : 0f) - (left ? 1f : 0f) + ControllerMapping.Steer(input), -1f, 1f);
        bool hold = still || left || right || ControllerMapping.HoldsFinger(input);
        // On the start screen the keys push the joystick (the start trigger); the finger is for rolling.
        var hub = _hub != null && _hub.IsAlive ? _hub : _hub = GetComponent<Player>();
        bool rolling = hub == null || hub.GameplayState is PlayerGameplayState.Gameplay or PlayerGameplayState.LevelEnd;
        if (held || down || !rolling)
        {
            if (_keyFinger.Active)
            {
                // A real finger took over, or the roll is over: the keys' finger lifts first.
                up = true;
                if (!held) position = _keyFinger.Position;
                _keyFinger.Cancel();
            }
            return;
        }

        float perPixel = 0f, sideways = 0f;
        var controller = _controller != null && _controller.IsAlive ? _controller : _controller = GetComponent<PlayerMovementController7>();
        var body = hub?.Rb;
        if (controller != null && body != null && body.IsAlive)
        {
            perPixel = controller.SidewaysSpeedPerDrag * swipeSensitivity / input.ScreenSize.X;
            sideways = body.Velocity.X + controller.PendingSidewaysSpeed;
        }
        _keyFinger.Update(steer, hold, Runtime.Time.UnscaledDeltaTime, input.ScreenSize, keySlideSpeed, keySideSpeed,
            perPixel, sideways, out bool keyDown, out bool keyHeld, out bool keyUp);
        if (!(keyDown || keyHeld || keyUp)) return;
        down = keyDown;
        held = keyHeld;
        up = keyUp;
        position = _keyFinger.Position;
    }

    // The designer's joystick, else the scene's, else one of our own: a floating stick over the whole screen,
    // beneath every other canvas so the screens' buttons still take their taps.
    private Joystick ResolveJoystick()
    {
        if (joystick != null && joystick.IsAlive) return joystick;
        var found = GameObject.FindFirstObjectByType<Joystick>() ?? GameObject.FindFirstObjectByType<Joystick>(includeInactive: true);
        if (found == null)
        {
            if (_madeJoystick == null || !_madeJoystick.IsAlive)
            {
                var canvas = UiFactory.Canvas("Player Joystick", sortOrder: MadeJoystickSortOrder);
                _madeJoystickCanvas = canvas.GameObject;
                _madeJoystick = UiFactory.Add<Joystick>(canvas.Transform, "Joystick");
            }
            found = _madeJoystick;
        }
        joystick = found;
        return found;
    }

    /// <summary>Sort order of the joystick this component makes when the scene has none.</summary>
    public const int MadeJoystickSortOrder = -1000;

    internal static void RaiseStartedForTests() { foreach (var handler in s_OnStartedInp.Handlers) handler(); }
}
