using System.Numerics;
using Shardfall.Engine.Animation;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Fragile;

namespace Shardfall.Game.PlayerControl;

/// <summary>
/// The player's parachute: a budget of glide time that parachute-time gates raise and lower, the glide that
/// opens the parachute and holds the player in <see cref="PlayerState.Gliding"/> for the whole budget, and the
/// height rule that drops a rolling or gliding player into <see cref="PlayerState.Falling"/> when the ground
/// below is at the right distance. A glide never uses the budget up: every glide lasts the current budget.
/// Content starts a glide (a glide ramp's edge); the landing belongs to the contact code.
/// </summary>
public sealed class PlayerGlide : Component
{
    /// <summary>Name of the parachute animator's boolean.</summary>
    public const string OpenParameter = "Open";

    /// <summary>How far down the height probe looks.</summary>
    public const float ProbeDistance = 100f;

    /// <summary>Upper bound of the glide budget, in seconds.</summary>
    public float MaxGlideTime { get; set; } = 3f;
    /// <summary>Budget when the component starts, in seconds.</summary>
    public float StartGlideTime { get; set; } = 1.5f;
    /// <summary>The current budget: the length of the next glide.</summary>
    public float CurrentGlideTime { get; private set; }

    /// <summary>A rolling player above <see cref="minimumFallHeight"/> and below this starts to fall.</summary>
    public float minimumHeightToStartGlide = 5f;
    /// <summary>A gliding player at or below this height above the ground starts to fall.</summary>
    public float minimumHeightToCloseGlide = 2f;
    /// <summary>
    /// Lower bound of the band in which a rolling player starts to fall. The contact code owns this value; until
    /// its component carries one, the glide keeps it here.
    /// </summary>
    public float minimumFallHeight = 1f;
    /// <summary>Layers the height probe can hit.</summary>
    public int ground_Layer = 1 << Layers.Ground;

    /// <summary>The parachute's animation, boolean parameter "Open".</summary>
    public Animator? parachuteAnimatior;
    /// <summary>Played when the parachute opens.</summary>
    public FeedbackSequence? paraShootOpen_FB;

    [NonCloned] private Player? player_ref;
    [NonCloned] private PlayerImpact? playerImpact_ref;
    [NonCloned] private bool _started;
    [NonCloned] private RoutineHandle _glide;

    /// <summary>The player hub on this object (after the component started).</summary>
    public Player? Player => PlayerRef;
    /// <summary>The contact code on this object.</summary>
    public PlayerImpact? PlayerImpact => playerImpact_ref ??= GetComponent<PlayerImpact>();

    protected override void OnFirstFrame() => EnsureStarted();

    // The attempt's first glide is made as the player is put on the course, not at the ramp in the middle of play.
    protected override void OnBecameActive() => _nextGlide ??= GlideRoutine();

    [NonCloned] private IEnumerator<Wait>? _nextGlide;

    protected override void OnFrame() => CalculateHeight();

    // The parachute hangs above the rolling body; keep it upright whatever the body's spin.
    protected override void OnLateFrame()
    {
        if (parachuteAnimatior != null && parachuteAnimatior.GameObject != GameObject) parachuteAnimatior.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>
    /// Opens the parachute and glides for the current budget, then closes it and, if still gliding, falls. A new
    /// glide replaces one still running, so an earlier glide's end cannot close the parachute of the new one.
    /// </summary>
    public void StartGliding()
    {
        EnsureStarted();
        StopRoutine(_glide);
        var glide = _nextGlide ?? GlideRoutine();
        _nextGlide = null;
        _glide = StartRoutine(glide);
    }

    private IEnumerator<Wait> GlideRoutine()
    {
        PlayerRef?.ChangeState(PlayerState.Gliding);
        PlayParachuteOpen_Anim(true);
        yield return Wait.Seconds(CurrentGlideTime);
        PlayParachuteOpen_Anim(false);
        var player = PlayerRef;
        if (player != null && player.State == PlayerState.Gliding) player.ChangeState(PlayerState.Falling);
    }

    /// <summary>Applies a parachute-time gate to the budget, kept within [0, <see cref="MaxGlideTime"/>].</summary>
    public void GlidingTime_OnGate(float amount, MultiplierGateCalculation calculation)
    {
        EnsureStarted();
        CurrentGlideTime = ApplyGate(CurrentGlideTime, amount, calculation, MaxGlideTime);
    }

    /// <summary>The gate arithmetic on a budget: the operation, then the cut at the maximum, then the floor at 0.</summary>
    public static float ApplyGate(float current, float amount, MultiplierGateCalculation calculation, float max)
    {
        float value = calculation switch
        {
            MultiplierGateCalculation.Addition => current + amount,
            MultiplierGateCalculation.Subtraction => current - amount,
            MultiplierGateCalculation.Multiplication => current * amount,
            MultiplierGateCalculation.Division => current / amount,
            _ => current,
        };
        if (value > max) value = max;
        // Also catches a negative maximum and the NaN of 0 / 0.
        if (!(value >= 0f)) value = 0f;
        return value;
    }

    /// <summary>Adds glide time up to the maximum; a budget above the maximum is lowered to it.</summary>
    public void GainGlidingTime(float amount)
    {
        EnsureStarted();
        if (CurrentGlideTime < MaxGlideTime) CurrentGlideTime = MathF.Min(CurrentGlideTime + amount, MaxGlideTime);
        else if (CurrentGlideTime > MaxGlideTime) CurrentGlideTime = MaxGlideTime;
    }

    /// <summary>Sets the parachute's "Open"; opening also plays the open effect.</summary>
    public void PlayParachuteOpen_Anim(bool status)
    {
        parachuteAnimatior?.SetBool(OpenParameter, status);
        if (status) paraShootOpen_FB?.Play();
    }

    /// <summary>The height rule: from the ground below, a glide closes low down and a roll off an edge falls.</summary>
    public void CalculateHeight()
    {
        EnsureStarted();
        var player = PlayerRef;
        if (player == null) return;
        var origin = Transform.Position;
        Component ignore = player.Rb != null ? player.Rb : this;
        if (!Physics.Raycast(origin, -MathEx.Up, out var hit, ProbeDistance, ground_Layer, ignore: ignore)) return;
        if (player.IsPlayerContactWithGround) return;
        float h = Vector3.Distance(origin, hit.Point);
        if (h <= minimumHeightToCloseGlide && player.State == PlayerState.Gliding) player.ChangeState(PlayerState.Falling);
        // An item standing on something that is not ground (the top of a side wall) has not rolled off an edge.
        if (MinimumFallHeight < h && h < minimumHeightToStartGlide && player.State == PlayerState.Movement && !player.IsStandingOnSolid)
            player.ChangeState(PlayerState.Falling);
    }

    // The contact code's value once it has one; see minimumFallHeight.
    private float MinimumFallHeight => minimumFallHeight;

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        CurrentGlideTime = StartGlideTime;
    }

    // Siblings, looked up on first use: the hub may be added to the object after this component.
    private Player? PlayerRef => player_ref ??= GetComponent<Player>();
}
