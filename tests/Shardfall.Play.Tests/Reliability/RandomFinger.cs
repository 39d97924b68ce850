using System.Numerics;
using Shardfall.Bot;
using Shardfall.Engine.Input;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;

namespace Shardfall.Game.Tests.Reliability;

/// <summary>
/// A restless player made of seeded random numbers: taps (some shorter than a frame), drags, long presses
/// and — when asked — keys and a game controller (plugged in and pulled out, its buttons and stick), at points anywhere in the window (the letterbox bars included), sometimes aimed at
/// a button on the screen the way a hurried player jabs at one. With a bot beside it, it starts every attempt
/// with a swipe of its own and otherwise leaves most of the steering and the button taps to the bot, cutting
/// in with random gestures now and then, so attempts still end in reasonable time.
/// The bot steers round gates and obstacles but not round everything in a lane (a pillow, a stopped bowling
/// ball): when the item has made no headway for a few seconds, the random player takes over with sideways
/// swipes, as a player would, until it rolls again.
/// Gestures are physically possible: a finger lifts before it goes down elsewhere.
/// </summary>
internal sealed class RandomFinger : IInputSource
{
    private static readonly Key[] s_keys = [Key.Left, Key.Right, Key.Up, Key.Down, Key.A, Key.D, Key.W, Key.S, Key.Space, Key.Enter, Key.Escape, Key.F11, Key.R];

    private readonly Random _random;
    // The controller rolls its own dice, so the touches and keys of a seed stay what they were without it.
    private readonly Random _padRandom;
    private static readonly PadButton[] s_padButtons = Enum.GetValues<PadButton>()[1..];
    private readonly PlayedGame _game;
    private readonly AutoplayBot? _bot;
    private readonly InputState _botView = new();
    private readonly List<Touch> _plan = new();
    private readonly List<Button> _buttons = new();
    private int _next;
    private readonly Headway _headway = new();
    private double _takeOverUntil;

    /// <summary>Seconds without a metre of headway before the random player takes the steering over.</summary>
    private const double NoHeadwaySeconds = 3;

    private enum TouchKind { Lift, Down, Move, Up, Tap, KeyDown, KeyUp }
    private readonly record struct Touch(TouchKind Kind, Vector2 Window = default, Key Key = Key.None);

    /// <param name="withBot">The bot steers and taps the buttons that lead on; without it every touch is random.</param>
    /// <param name="withKeys">Random key presses and releases as well (the steering keys among them).</param>
    public RandomFinger(PlayedGame game, int seed, bool withBot, bool withKeys)
    {
        _game = game;
        _random = new Random(seed);
        _padRandom = new Random(seed + 1);
        _bot = withBot ? new AutoplayBot(game.Runtime) : null;
        WithKeys = withKeys;
    }

    public bool WithKeys { get; }
    public long Gestures { get; private set; }
    public long Taps { get; private set; }
    public long KeyEvents { get; private set; }
    /// <summary>Controller events: plugging in, pulling out, buttons and stick moves.</summary>
    public long PadEvents { get; private set; }
    /// <summary>Times the item stood still in play and the random player took the steering over from the bot.</summary>
    public int TakeOvers { get; private set; }

    public void Sample(InputState state, long frame)
    {
        if (WithKeys && _random.NextDouble() < 0.03) ToggleRandomKey(state);
        if (WithKeys && _padRandom.NextDouble() < 0.015) RandomPadEvent(state);
        if (_next < _plan.Count)
        {
            Apply(state, _plan[_next++]);
            return;
        }
        _plan.Clear();
        _next = 0;

        if (_bot == null)
        {
            if (_random.NextDouble() < 0.12) PlanRandomGesture();
            return;
        }

        var player = _game.Player;
        bool playing = player != null && player.GameObject.ActiveInHierarchy
                       && player.GameplayState is PlayerGameplayState.Gameplay or PlayerGameplayState.LevelEnd;
        if (_game.OnStartScreen())
        {
            // The attempt starts with a swipe of ours, in a random direction: it takes as many as it takes.
            if (_random.NextDouble() < 0.25) PlanTap(RandomPoint());
            PlanSwipe();
            return;
        }
        if (playing && NoHeadway(player!))
        {
            PlanSideways();
            return;
        }
        if (_random.NextDouble() < (playing ? 1.0 / 90 : 1.0 / 30))
        {
            PlanRandomGesture();
            return;
        }
        SampleBot(state, frame);
    }

    private bool NoHeadway(Player player)
    {
        double now = _game.Runtime.Time.UnscaledTimeAsDouble;
        double without = _headway.SecondsWithout(player, now);
        if (now < _takeOverUntil) return true;
        if (without < NoHeadwaySeconds) return false;
        TakeOvers++;
        _takeOverUntil = now + NoHeadwaySeconds;
        _headway.Restart(now);
        return true;
    }

    // ---- gestures ----

    /// <summary>A long sideways swipe, left or right at random, low on the screen.</summary>
    private void PlanSideways()
    {
        Gestures++;
        var box = _game.Host.Letterbox;
        float side = _random.NextDouble() < 0.5 ? -1f : 1f;
        var from = new Vector2(box.X + box.Width * (side > 0 ? 0.15f : 0.85f), box.Y + box.Height * 0.8f);
        PlanDrag(from, new Vector2(side * box.Width * (0.4f + 0.4f * (float)_random.NextDouble()), 0f), _random.Next(4, 12));
    }

    private void PlanRandomGesture()
    {
        Gestures++;
        double roll = _random.NextDouble();
        var at = _random.NextDouble() < 0.3 ? AimedPoint() ?? RandomPoint() : RandomPoint();
        if (roll < 0.25) { Taps++; _plan.Add(new(TouchKind.Lift)); _plan.Add(new(TouchKind.Tap, at)); }
        else if (roll < 0.45) PlanTap(at);
        else if (roll < 0.80) PlanDrag(at, RandomDirection() * (float)(Scale * (20 + _random.NextDouble() * 400)), _random.Next(1, 40));
        else if (roll < 0.95) PlanLongPress(at, _random.Next(20, 240));
        else for (int i = 0; i < _random.Next(2, 20); i++) _plan.Add(new(TouchKind.Move, RandomPoint()));
    }

    private void PlanTap(Vector2 at)
    {
        Taps++;
        _plan.Add(new(TouchKind.Lift));
        _plan.Add(new(TouchKind.Down, at));
        for (int i = _random.Next(0, 6); i > 0; i--) _plan.Add(new(TouchKind.Move, at));
        _plan.Add(new(TouchKind.Up, at));
    }

    private void PlanSwipe()
    {
        Gestures++;
        var box = _game.Host.Letterbox;
        var from = new Vector2(box.X + (float)_random.NextDouble() * box.Width, box.Y + box.Height * (0.3f + 0.65f * (float)_random.NextDouble()));
        float length = (float)(Scale * (60 + _random.NextDouble() * 260));
        var direction = Vector2.Normalize(new Vector2(_random.NextDouble() < 0.5 ? -1f : 1f, (float)(_random.NextDouble() - 0.5) * 0.6f));
        PlanDrag(from, direction * length, _random.Next(2, 15));
    }

    private void PlanDrag(Vector2 from, Vector2 by, int frames)
    {
        _plan.Add(new(TouchKind.Lift));
        _plan.Add(new(TouchKind.Down, from));
        for (int i = 1; i <= frames; i++) _plan.Add(new(TouchKind.Move, from + by * (i / (float)frames)));
        _plan.Add(new(TouchKind.Up, from + by));
    }

    private void PlanLongPress(Vector2 at, int frames)
    {
        _plan.Add(new(TouchKind.Lift));
        _plan.Add(new(TouchKind.Down, at));
        var p = at;
        for (int i = 0; i < frames; i++)
        {
            if (_random.NextDouble() < 0.3) p += RandomDirection() * (float)(Scale * _random.NextDouble() * 30);
            _plan.Add(new(TouchKind.Move, p));
        }
        _plan.Add(new(TouchKind.Up, p));
    }

    private void ToggleRandomKey(InputState state)
    {
        KeyEvents++;
        var key = s_keys[_random.Next(s_keys.Length)];
        if (state.IsKeyHeld(key)) state.ReleaseKey(key);
        else state.PressKey(key);
    }

    private void RandomPadEvent(InputState state)
    {
        PadEvents++;
        double roll = _padRandom.NextDouble();
        if (roll < 0.08 || !state.PadConnected) state.SetPadConnected(!state.PadConnected);
        else if (roll < 0.5)
        {
            // Whole tilts, part tilts, a drift at rest and the middle.
            float[] at = [-1f, -0.6f, -0.1f, 0f, 0f, 0.1f, 0.6f, 1f];
            state.SetPadAxis(_padRandom.Next(2) == 0 ? PadAxis.LeftX : PadAxis.LeftY, at[_padRandom.Next(at.Length)]);
        }
        else
        {
            var b = s_padButtons[_padRandom.Next(s_padButtons.Length)];
            if (state.IsPadButtonHeld(b)) state.ReleasePadButton(b);
            else state.PressPadButton(b);
        }
    }

    private void Apply(InputState state, in Touch touch)
    {
        var p = _game.Host.Letterbox.WindowToReference(touch.Window);
        switch (touch.Kind)
        {
            case TouchKind.Lift:
                if (state.PointerHeld) state.ReleasePointer(state.PointerPosition);
                break;
            case TouchKind.Down:
                if (!state.PointerHeld) state.PressPointer(p);
                break;
            case TouchKind.Move:
                state.SetPointerPosition(p);
                break;
            case TouchKind.Up:
                if (state.PointerHeld) state.ReleasePointer(p);
                else state.SetPointerPosition(p);
                break;
            case TouchKind.Tap:
                if (state.PointerHeld) break;
                state.PressPointer(p);
                state.ReleasePointer(p);
                break;
        }
    }

    private double Scale => _game.Host.Letterbox.Scale;

    private Vector2 RandomPoint()
    {
        var host = _game.Host;
        return new Vector2((float)_random.NextDouble() * host.WindowWidth, (float)_random.NextDouble() * host.WindowHeight);
    }

    /// <summary>The middle of a random button on the screen, in window pixels; null when none is up.</summary>
    private Vector2? AimedPoint()
    {
        _buttons.Clear();
        _game.Runtime.FindAll(_buttons);
        for (int i = _buttons.Count - 1; i >= 0; i--)
            if (!_buttons[i].IsActiveAndEnabled) _buttons.RemoveAt(i);
        if (_buttons.Count == 0) return null;
        var rect = _buttons[_random.Next(_buttons.Count)].ScreenRect;
        return _game.Host.Letterbox.ReferenceToWindow(rect.Center);
    }

    private Vector2 RandomDirection()
    {
        double a = _random.NextDouble() * Math.PI * 2;
        return new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
    }

    // ---- the bot's turns ----

    /// <summary>
    /// The bot plays on a view of its own, which is then carried over to the real finger: it never learns that
    /// a random gesture (or the window losing focus) lifted its finger, other than by seeing it lifted.
    /// </summary>
    private void SampleBot(InputState state, long frame)
    {
        _botView.BeginFrame();
        if (_botView.PointerHeld && !state.PointerHeld) _botView.ReleasePointer(_botView.PointerPosition);
        _bot!.Sample(_botView, frame);
        var p = _botView.PointerPosition;
        if (_botView.PointerDown)
        {
            if (state.PointerHeld)
            {
                // Our finger is still down somewhere else: lift it; the bot puts its own down next time.
                state.ReleasePointer(state.PointerPosition);
                _botView.ReleasePointer(p);
                return;
            }
            state.PressPointer(p);
            if (!_botView.PointerHeld) state.ReleasePointer(p);
        }
        else if (_botView.PointerUp)
        {
            if (state.PointerHeld) state.ReleasePointer(p);
        }
        else if (_botView.PointerHeld && state.PointerHeld) state.SetPointerPosition(p);
    }
}
