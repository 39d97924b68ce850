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

namespace Shardfall.App.Autoplay;

/// <summary>
/// A player made of code: it only touches the screen, the way a person would. Between attempts it taps the
/// buttons that lead on (claim, next, restart) and starts each attempt with a rightward swipe. While rolling it
/// holds the finger down and slides it as fast as it wants the item pushed sideways, lifting and putting it
/// down again on the far side when it runs out of screen. The careful style scores a row of lanes: through the
/// best good gate on its side, over the coins of an open stretch, clear of every obstacle ahead; pinned, it
/// wriggles free. The reckless style seeks every obstacle and bad gate instead, to prove a level can be lost.
/// Decisions use the scene's seeded random numbers, so a seed gives the same game every time.
/// </summary>
public sealed class AutoplayBot : IInputSource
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
    // What the course holds, re-read every half second (the tracks are rebuilt for each attempt).
    private readonly List<MultiplierGate> _gates = new();
    private readonly List<Collider> _hazards = new();
    private readonly List<Collectable> _coins = new();
    private readonly List<Component> _scratch = new();
    private readonly List<Component> _course = new();
    private readonly List<LaneSpan> _spans = new();
    private int _refreshIn;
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

        var player = GameObject.FindFirstObjectByType<Player>();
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
        _scratch.Clear();
        _runtime.FindAll(_scratch);
        foreach (var c in _scratch)
            if (c is Unlockable u && u.claim_Button is { } claim && Usable(claim)) target = claim;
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
            _refreshIn = 0;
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

    /// <summary>
    /// The lane to be in. Careful: through the best open gate ahead and clear of every obstacle, scoring a row of
    /// candidate lanes. Reckless: straight at the nearest obstacle or unfavourable gate ahead.
    /// </summary>
    private float WantedX(Vector3 at)
    {
        if (--_refreshIn <= 0) RefreshCourse();
        // Pinned against something (no headway for two seconds): steer hard to one side, then the other, the
        // way a player wriggles free.
        double now = _runtime.Time.TimeAsDouble;
        if (Style == BotStyle.Reckless || at.Z > _progressZ + 1f || now < _progressTime) { _progressZ = at.Z; _progressTime = now; }
        else if (now - _progressTime > 2.0)
        {
            _wriggle = _wriggle > 0f ? -LaneLimit : LaneLimit;
            _wriggleUntil = now + 1.5;
            _progressTime = now;
        }
        if (now < _wriggleUntil) return _wriggle;
        return Style == BotStyle.Reckless ? RecklessX(at) : CarefulX(at);
    }

    private float CarefulX(Vector3 at)
    {
        // Where the gates pull: the best favourable gate of the nearest rows ahead.
        MultiplierGate? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var g in _gates)
        {
            if (!g.IsAlive || !g.IsOpen || !MultiplierGateArithmetic.IsFavourable(g.Calculation)) continue;
            float ahead = g.Transform.Position.Z - at.Z;
            if (ahead < 0.5f || ahead > LookAhead) continue;
            // A gate across the track is worth less: the item may not get there in time.
            float score = GateWorth(g) - ahead * 0.5f - 4f * MathF.Abs(g.Transform.Position.X - at.X);
            if (score > bestScore) { bestScore = score; best = g; }
        }
        // Else the coins ahead; the seeded lean gives each run its own line where nothing else decides.
        float target = best != null ? best.Transform.Position.X : NearestCoinX(at) ?? _lastLane * 0.5f + _laneBias;
        return BestLane(at, target, obstacleWeight: 60f, badGateWeight: 40f, goodGateWeight: 0f, Clearance, HazardLookAhead);
    }

    /// <summary>The lane of the nearest coin or bolt still to take within reach ahead, if any.</summary>
    private float? NearestCoinX(Vector3 at)
    {
        // Coins never lure it through a bad gate: with one coming up, the gates decide the lane.
        foreach (var g in _gates)
        {
            if (!g.IsAlive || !g.IsOpen || MultiplierGateArithmetic.IsFavourable(g.Calculation)) continue;
            float gateAhead = g.Transform.Position.Z - at.Z;
            if (gateAhead > -0.5f && gateAhead < LookAhead) return null;
        }
        // Nor into an obstacle: coins are for the open stretches. Bolts charge the powerup, so they are worth a
        // line past an obstacle (the lanes still keep clear of it).
        bool hazardAhead = false;
        foreach (var h in _hazards)
        {
            if (!h.IsAlive || !h.Enabled || !h.GameObject.ActiveInHierarchy) continue;
            float hazardZ = h.Bounds.Min.Z - at.Z;
            if (hazardZ > -1f && hazardZ < CoinLookAhead + HazardLookAhead) hazardAhead = true;
        }
        float nearest = CoinLookAhead;
        float? x = null;
        foreach (var c in _coins)
        {
            if (!c.IsAlive || c.IsCollected || !c.GameObject.ActiveInHierarchy) continue;
            if (hazardAhead && c.Type != CollectableType.Bolt) continue;
            var p = c.Transform.Position;
            float ahead = p.Z - at.Z;
            if (ahead < 1f || ahead > nearest || MathF.Abs(p.Y - at.Y) > 3f) continue;
            nearest = ahead;
            x = Math.Clamp(p.X, -LaneLimit, LaneLimit);
        }
        return x;
    }

    private static float GateWorth(MultiplierGate g) => g.Calculation == MultiplierGateCalculation.Multiplication ? 20f * g.GateValue : g.GateValue;

    /// <summary>The reckless line: through every obstacle and bad gate it can reach, around the good gates.</summary>
    private float RecklessX(Vector3 at) =>
        BestLane(at, _lastLane, obstacleWeight: -150f, badGateWeight: -100f, goodGateWeight: 60f, clearance: -0.2f, lookAhead: 40f);

    /// <summary>
    /// Scores a row of candidate lanes: distance from <paramref name="target"/>, a little for changing lanes, and
    /// for each obstacle or gate ahead whose width covers the lane its weight (positive shuns, negative seeks),
    /// weighed less the further ahead it stands.
    /// </summary>
    private float BestLane(Vector3 at, float target, float obstacleWeight, float badGateWeight, float goodGateWeight, float clearance, float lookAhead)
    {
        // What covers which lanes does not depend on the lane: each obstacle and gate ahead is read once, as the
        // stretch of lanes it covers and what it costs there, and the row of lanes is scored against that short list.
        _spans.Clear();
        for (int i = 0; i < _hazards.Count; i++)
        {
            var h = _hazards[i];
            if (!h.IsAlive || !h.Enabled || !h.GameObject.ActiveInHierarchy) continue;
            var b = h.Bounds;
            float ahead = b.Min.Z - at.Z;
            if (b.Max.Z < at.Z - 0.5f || ahead > lookAhead || b.Min.Y > at.Y + 1.2f || b.Max.Y < at.Y - 1.5f) continue;
            // The lanes an obstacle covers, widened by the clearance (narrowed when it is negative, but never to
            // nothing: the reckless bot aims at the middle of a pole narrower than its margin, not past it).
            float half = MathF.Max((b.Max.X - b.Min.X) * 0.5f + clearance, 0.1f);
            _spans.Add(new LaneSpan(b.Center.X, half, float.NaN, float.NaN, obstacleWeight / (1f + MathF.Max(ahead, 0f) * 0.15f)));
        }
        for (int i = 0; i < _gates.Count; i++)
        {
            var g = _gates[i];
            if (!g.IsAlive || !g.IsOpen || g.collider == null) continue;
            float weight = MultiplierGateArithmetic.IsFavourable(g.Calculation) ? goodGateWeight : badGateWeight;
            if (weight == 0f) continue;
            var b = g.collider.Bounds;
            float ahead = b.Min.Z - at.Z;
            if (b.Max.Z < at.Z || ahead > lookAhead) continue;
            float margin = weight > 0f ? 0.6f : -0.3f;
            _spans.Add(new LaneSpan(float.NaN, float.NaN, b.Min.X - margin, b.Max.X + margin, weight / (1f + MathF.Max(ahead, 0f) * 0.1f)));
        }
        float chosen = 0f, chosenCost = float.PositiveInfinity;
        for (float x = -LaneLimit; x <= LaneLimit + 0.001f; x += 0.2f)
        {
            float cost = MathF.Abs(x - target) + 0.3f * MathF.Abs(x - _lastLane);
            for (int i = 0; i < _spans.Count; i++)
            {
                var s = _spans[i];
                // An obstacle covers the lanes near its middle; a gate the lanes between its posts (and a margin).
                bool covers = float.IsNaN(s.From) ? MathF.Abs(x - s.Middle) < s.Half : x > s.From && x < s.To;
                if (covers) cost += s.Cost;
            }
            if (cost < chosenCost) { chosenCost = cost; chosen = x; }
        }
        _lastLane = chosen;
        return chosen;
    }

    /// <summary>An obstacle (middle and half width) or a gate (from, to) ahead, and what it adds to a lane it covers.</summary>
    private readonly record struct LaneSpan(float Middle, float Half, float From, float To, float Cost);

    /// <summary>The gates and solid obstacles of the course as it stands (re-read now and then: tracks are rebuilt each attempt).</summary>
    private void RefreshCourse()
    {
        _refreshIn = 30;
        // One walk of the scene, sorted by kind: each list keeps the scene's order.
        _gates.Clear();
        _coins.Clear();
        _hazards.Clear();
        _course.Clear();
        _runtime.FindAll(_course);
        foreach (var c in _course)
        {
            switch (c)
            {
                case MultiplierGate g:
                    _gates.Add(g);
                    break;
                case Collectable k when k.Type is CollectableType.Coin or CollectableType.BonusLevelCoin or CollectableType.Bolt:
                    _coins.Add(k);
                    break;
                case Collider col when !col.IsTrigger && col.GameObject.CompareTag(TagsAndLayers.s_Obstacle_Tag):
                    _hazards.Add(col);
                    break;
            }
        }
        _course.Clear();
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

/// <summary>How the bot plays: the way a good player does, or into every obstacle and bad gate (to prove a level can be lost).</summary>
public enum BotStyle { Careful, Reckless }
