using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Ui;

namespace Shardfall.App.Autoplay;

/// <summary>
/// A player made of code: it only touches the screen, the way a person would. Between attempts it taps the
/// buttons that lead on (claim, next, restart) and starts each attempt with a rightward swipe; while rolling
/// it holds the finger down and slides it towards the lane it wants — the best open gate ahead, away from
/// obstacles — lifting and putting the finger down again at the centre when it runs out of screen.
/// Decisions use the scene's seeded random numbers, so a seed gives the same game every time.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    private const float CentreX = InputState.ReferenceWidth / 2f;
    // Low on the screen, on the "swipe to play" band where no button or card takes the finger.
    private const float FingerY = 150f;
    /// <summary>Screen pixels the finger slides per frame at most (a brisk but human swipe).</summary>
    private const float MaxSlidePerFrame = 14f;
    /// <summary>How far ahead (metres along the course) the bot looks for gates and obstacles.</summary>
    private const float LookAhead = 22f;

    private readonly Runtime _runtime;
    private readonly List<MultiplierGate> _gates = new();
    private readonly List<Component> _scratch = new();
    private Phase _phase = Phase.Idle;
    private Vector2 _finger = new(CentreX, FingerY);
    private int _wait;
    private bool _tapUpNext;
    private float _laneBias;

    private enum Phase { Idle, Swiping, Rolling }

    public AutoplayBot(Runtime runtime) => _runtime = runtime;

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
            _laneBias = _runtime.Random.Range(-0.5f, 0.5f);
            return;
        }
        _finger.X = MathF.Min(_finger.X + 24f, InputState.ReferenceWidth - 40f);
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
        float want = WantedX(at) + _laneBias;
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
            _finger = new Vector2(CentreX, FingerY);
            state.PressPointer(_finger);
            _phase = Phase.Rolling;
            return;
        }
        // A dead zone keeps the finger still once the item is in its lane.
        float slide = MathF.Abs(error) < 0.25f ? 0f : Math.Clamp(error * 40f, -MaxSlidePerFrame, MaxSlidePerFrame);
        _finger.X += slide;
        if (_finger.X < 30f || _finger.X > InputState.ReferenceWidth - 30f)
        {
            // Out of screen: lift, and put the finger back down at the centre next frame.
            state.ReleasePointer(_finger);
            _phase = Phase.Idle;
            return;
        }
        state.SetPointerPosition(_finger);
    }

    /// <summary>The lane to be in: the best open gate ahead, else away from the nearest obstacle, else the middle.</summary>
    private float WantedX(Vector3 at)
    {
        _gates.Clear();
        _runtime.FindAll(_gates);
        MultiplierGate? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var g in _gates)
        {
            if (!g.IsOpen) continue;
            float ahead = g.Transform.Position.Z - at.Z;
            if (ahead < 0.5f || ahead > LookAhead) continue;
            float score = MultiplierGateArithmetic.IsFavourable(g.Calculation) ? 10f + g.GateValue : -10f - g.GateValue;
            score -= ahead * 0.1f;
            if (score > bestScore) { bestScore = score; best = g; }
        }
        if (best != null && bestScore > 0) return best.Transform.Position.X;

        float avoid = 0f;
        float nearest = float.PositiveInfinity;
        var obstacle = FindNearestTagged(TagsAndLayers.s_Obstacle_Tag, at, ref nearest);
        if (obstacle != null)
        {
            float ox = obstacle.Transform.Position.X;
            avoid = ox >= at.X ? ox - 2.2f : ox + 2.2f;
            return Math.Clamp(avoid, -3.5f, 3.5f);
        }
        // Stay clear of an unfavourable gate in our lane.
        if (best != null) return best.Transform.Position.X > at.X ? best.Transform.Position.X - 2.5f : best.Transform.Position.X + 2.5f;
        return 0f;
    }

    private GameObject? FindNearestTagged(string tag, Vector3 at, ref float nearest)
    {
        GameObject? found = null;
        var scenes = _runtime.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i], tag, at, ref nearest, ref found);
        }
        return found;
    }

    private static void Visit(GameObject go, string tag, Vector3 at, ref float nearest, ref GameObject? found)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.CompareTag(tag))
        {
            float ahead = go.Transform.Position.Z - at.Z;
            if (ahead > 0.5f && ahead < LookAhead && ahead < nearest)
            {
                nearest = ahead;
                found = go;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, tag, at, ref nearest, ref found);
    }

    private void LiftIfDown(InputState state)
    {
        if (state.PointerHeld) state.ReleasePointer(_finger);
        if (_phase == Phase.Rolling) _phase = Phase.Idle;
    }
}
