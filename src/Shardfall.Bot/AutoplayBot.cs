using System.Numerics;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Rewards;
using Shardfall.Game.Ui;

namespace Shardfall.Bot;

/// <summary>
/// A player made of code: it only touches the screen, the way a person would. Between attempts it taps the
/// buttons that lead on (claim, next, restart) and starts each attempt with a rightward swipe. While rolling it
/// holds the finger down and slides it as fast as it wants the item pushed sideways, lifting and putting it
/// down again on the far side when it runs out of screen. The careful style scores a row of lanes: through the
/// best good gate on its side, over the coins of an open stretch, clear of every obstacle ahead; pinned, it
/// wriggles free. The reckless style seeks every obstacle and bad gate instead, to prove a level can be lost.
/// Decisions use the scene's seeded random numbers, so a seed gives the same game every time.
/// </summary>
public sealed partial class AutoplayBot : IInputSource
{
    private const float CentreX = InputState.ReferenceWidth / 2f;
    // Low on the screen, on the "swipe to play" band where no button or card takes the finger.
    private const float FingerY = 150f;
    /// <summary>The hardest sideways push (m/s²) the bot asks of its finger (a quick flick).</summary>
    private const float MaxPush = 8.5f;
    /// <summary>Screen pixels per second the starting swipe slides.</summary>
    private const float SwipeSpeed = 1440f;
    private const float EdgeMargin = 20f;
    private const float SteerGain = 4f;
    private const float SteerDamping = 1.0f;
    /// <summary>A careless player hardly eases off as the item nears its line, so it swings wide into things.</summary>
    private const float RecklessDamping = 0.4f;
    /// <summary>How far ahead (metres along the course) the bot looks for gates.</summary>
    private const float LookAhead = 30f;
    /// <summary>The widest the bot steers from the middle (the walls stand at 5).</summary>
    private const float LaneLimit = 3.6f;
    /// <summary>How far ahead obstacles are weighed, and how wide a berth they get (item radius and a margin).</summary>
    private const float HazardLookAhead = 28f;
    private const float Clearance = 1.0f;
    /// <summary>How far ahead the careful bot goes out of its way for a coin.</summary>
    private const float CoinLookAhead = 14f;

    private readonly Runtime _runtime;
    // What the course holds, read as each attempt starts (the tracks are rebuilt for each attempt).
    private readonly List<MultiplierGate> _gates = new();
    private readonly List<Collider> _hazards = new();
    private readonly List<Collectable> _coins = new();
    private readonly List<Component> _course = new();
    private readonly List<LaneSpan> _spans = new();
    private HazardBox[] _boxes = [];
    private int _boxesCount;
    private long _boxesFrame = -1;
    private bool _courseKnown;
    // The player and the unlockables stay for the life of a scene: found once after each scene load, not by a
    // walk of the whole scene every frame between attempts.
    private Player? _player;
    private readonly List<Unlockable> _unlockables = new();
    private bool _unlockablesFound;
    // Steering.
    private Phase _phase = Phase.Idle;
    private Vector2 _finger = new(CentreX, FingerY);
    private float _regripAt = CentreX;
    private float _lastLane;
    private float _laneBias;
    // The bot's own dice: were it to draw from the game's stream, a replay of its recorded touches would see other
    // random coin amounts than the run it recorded.
    private readonly GameRandom _random;
    private float _lastX;
    private bool _hasLastX;
    // Headway, for wriggling free.
    private float _progressZ = float.NegativeInfinity, _wriggle;
    private double _progressTime, _wriggleUntil;
    // Taps between attempts.
    private int _wait;
    private bool _tapUpNext;

    private enum Phase { Idle, Swiping, Rolling }

    public AutoplayBot(Runtime runtime, BotStyle style = BotStyle.Careful)
    {
        _runtime = runtime;
        _random = new GameRandom(runtime.Random.Seed ^ 0xB07_D1CEUL);
        Style = style;
        runtime.Scenes.SceneLoaded += (_, _) => ForgetScene();
        runtime.Scenes.SceneUnloaded += _ => ForgetScene();
    }

    private void ForgetScene()
    {
        _player = null;
        _courseKnown = false;
        _unlockables.Clear();
        _unlockablesFound = false;
    }

    /// <summary>
    /// The scene's one player, shown or not (the callers treat a hidden one as none): kept while it lives, so the
    /// frames between attempts, with the player switched off, do not walk the scene looking for it.
    /// </summary>
    private Player? FindPlayer()
    {
        if (_player != null && _player.IsAlive) return _player;
        _player = GameObject.FindFirstObjectByType<Player>(includeInactive: true);
        return _player;
    }

    public BotStyle Style { get; }

    /// <summary>The lane the bot last steered for (for tracing).</summary>
    public float LastWantedX { get; private set; }

    /// <summary>Obstacles and gates the bot currently weighs (for tracing).</summary>
    public int KnownHazards => _hazards.Count;
    public int KnownGates => _gates.Count;

    /// <summary>Taps on screen buttons so far (for tests).</summary>
    public int Taps { get; private set; }

    public void Sample(InputState state, long frame)
    {
        if (_tapUpNext)
        {
            state.ReleasePointer(_finger);
            _tapUpNext = false;
            return;
        }
        if (_wait > 0) { _wait--; return; }

        var player = FindPlayer();
        // The buttons that lead on only show between attempts: while the item rolls there is nothing to tap,
        // and looking through every component each frame would cost more than the game's own frame.
        bool rolling = player != null && player.GameObject.ActiveInHierarchy
            && player.GameplayState is PlayerGameplayState.Gameplay or PlayerGameplayState.LevelEnd;
        if (!rolling && TapALeadingButton(state)) return;
        if (player == null || !player.GameObject.ActiveInHierarchy) { LiftIfDown(state); return; }

        switch (player.GameplayState)
        {
            case PlayerGameplayState.GameplayStartIdle:
                if (ScreenIsCovered()) { LiftIfDown(state); break; }
                Swipe(state);
                break;
            case PlayerGameplayState.Gameplay:
            case PlayerGameplayState.LevelEnd:
                Steer(state, player);
                break;
            default:
                LiftIfDown(state);
                break;
        }
    }

    // ---- between attempts ----

    private bool TapALeadingButton(InputState state)
    {
        if (!UIManager.HasInstance) return false;
        var ui = UIManager.Instance;
        Button? target = null;
        // An unlocked item waits for its claim before anything else goes on.
        // A claim button is a child of its unlockable, so a usable one is on an unlockable that is shown.
        foreach (var u in Unlockables())
            if (u.IsAlive && u.claim_Button is { } claim && Usable(claim)) target = claim;
        if (target == null && ui.CelebrationScreen?.nextLevel_button is { } next && Usable(next)) target = next;
        if (target == null && ui.FailScreen?.restartLevel_button is { } restart && Usable(restart)) target = restart;
        if (target == null) return false;

        LiftIfDown(state);
        _finger = target.ScreenRect.Center;
        state.PressPointer(_finger);
        _tapUpNext = true;
        _wait = 20; // let the screen react before looking again
        _phase = Phase.Idle;
        Taps++;
        return true;
    }

    /// <summary>Every unlockable of the scene, shown or not, in scene order (built with the scene, found once per load).</summary>
    private List<Unlockable> Unlockables()
    {
        bool stale = !_unlockablesFound;
        for (int i = 0; i < _unlockables.Count && !stale; i++) stale = !_unlockables[i].IsAlive;
        if (!stale) return _unlockables;
        _unlockables.Clear();
        _runtime.FindAll(_unlockables, includeInactive: true);
        _unlockablesFound = true;
        return _unlockables;
    }

    /// <summary>A player waits for the loading screen and the fader before swiping.</summary>
    private static bool ScreenIsCovered() =>
        (UIManager.HasInstance && UIManager.Instance.LoadingScreen?.ActiveInHierarchy == true)
        || (ScreenFader.HasInstance && ScreenFader.Instance.CoverAlpha > 0.001f);

    private static bool Usable(Button b) => b.IsActiveAndEnabled && b.Interactable;

    // ---- play ----

    private void Swipe(InputState state)
    {
        if (_phase != Phase.Swiping)
        {
            LiftIfDown(state);
            _finger = new Vector2(CentreX - 60f, FingerY);
            state.PressPointer(_finger);
            _phase = Phase.Swiping;
            _laneBias = Style == BotStyle.Careful ? _random.Range(-0.3f, 0.3f) : 0f;
            _courseKnown = false;
            _lastLane = 0f;
            _progressZ = float.NegativeInfinity;
            _wriggleUntil = 0;
            return;
        }
        _finger.X = MathF.Min(_finger.X + SwipeSpeed * FrameSeconds, InputState.ReferenceWidth - 40f);
        state.SetPointerPosition(_finger);
        if (_finger.X >= InputState.ReferenceWidth - 40f)
        {
            // Nothing started (the swipe landed on a screen still covering): try again shortly.
            LiftIfDown(state);
            _phase = Phase.Idle;
            _wait = 10;
        }
    }

    private void Steer(InputState state, Player player)
    {
        var at = player.Transform.Position;
        float want = WantedX(at);
        LastWantedX = want;
        float error = want - at.X;
        if (_phase != Phase.Rolling && state.PointerHeld)
        {
            // The starting swipe is still down: lift it before the steering finger goes down.
            state.ReleasePointer(_finger);
            _phase = Phase.Idle;
            return;
        }
        if (_phase != Phase.Rolling || !state.PointerHeld)
        {
            _finger = new Vector2(_regripAt, FingerY);
            _regripAt = CentreX;
            state.PressPointer(_finger);
            _phase = Phase.Rolling;
            return;
        }
        // A drag pushes the item sideways as hard as the finger moves, so steer by finger speed: push towards
        // the lane and ease off as the item drifts towards it. The push is asked per second of game time and
        // turned into this frame's slide, so the bot steers the same at any frame rate. At the edge of the screen
        // the finger lifts and comes down again on the far side, the way a thumb re-grips.
        float dt = MathF.Max(_runtime.Time.DeltaTime, 1e-4f);
        float vx = _hasLastX ? (at.X - _lastX) / dt : 0f;
        _lastX = at.X;
        _hasLastX = true;
        float damping = Style == BotStyle.Reckless ? RecklessDamping : SteerDamping;
        float push = Math.Clamp(SteerGain * error - damping * vx, -MaxPush, MaxPush);
        float slide = MathF.Abs(error) < 0.15f && MathF.Abs(vx) < 0.3f ? 0f : push * dt / SpeedPerPixel(player);
        float next = _finger.X + slide;
        if (next < EdgeMargin || next > InputState.ReferenceWidth - EdgeMargin)
        {
            state.ReleasePointer(_finger);
            _regripAt = slide > 0 ? EdgeMargin : InputState.ReferenceWidth - EdgeMargin;
            _phase = Phase.Idle;
            return;
        }
        _finger.X = next;
        state.SetPointerPosition(_finger);
    }

    /// <summary>Real seconds of the frame being played (the finger moves in real time).</summary>
    private float FrameSeconds => MathF.Max(_runtime.Time.UnscaledDeltaTime, 1e-4f);

    /// <summary>
    /// Sideways speed (m/s) one screen pixel of drag gives the item, read from the player's own input and movement
    /// tuning, so a change of drag sensitivity does not change how the bot plays.
    /// </summary>
    private static float SpeedPerPixel(Player player)
    {
        var touch = player.GetComponent<Game.PlayerControl.PlayerInput>();
        var movement = player.GetComponent<Game.PlayerControl.PlayerMovementController7>();
        float perPixel = touch != null && movement != null
            ? movement.SidewaysSpeedPerDrag * touch.swipeSensitivity / InputState.ReferenceWidth
            : 0f;
        return perPixel > 1e-6f && float.IsFinite(perPixel) ? perPixel : 1e-3f;
    }

    private void LiftIfDown(InputState state)
    {
        if (state.PointerHeld) state.ReleasePointer(_finger);
        if (_phase == Phase.Rolling) _phase = Phase.Idle;
    }
}
