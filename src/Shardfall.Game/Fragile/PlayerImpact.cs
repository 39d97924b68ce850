using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Flow;
using Shardfall.Game.PlayerControl;

namespace Shardfall.Game.Fragile;

/// <summary>
/// The player's contact code: everything the rolling item touches takes effect here. Obstacles and stair falls
/// damage the carried item, gates do their sums on health, impact resistance, glide time and evolution, and the
/// finish, the money safe, the pouring stage and the void move the attempt on. Once a frame it also looks at the
/// surface under the player, which decides the ground kind, how fast the game runs and where the glide's landing
/// marker lies. The contact rules live in the partial files beside this one, one family each.
/// </summary>
public sealed partial class PlayerImpact : Component
{
    /// <summary>How far down both surface rays look.</summary>
    public const float ProbeDistance = 100f;
    /// <summary>The landing marker floats this far above the hit point so it never flickers into the ground.</summary>
    public const float LandingAimLift = 0.05f;

    // Game speed by surface: plain ground runs at its normal pace, stairs a little faster, a downhill fastest,
    // the bolt faster still, and the level-end stairs at one steady pace bolt or not.
    public const float TimeScaleGround = 1f;
    public const float TimeScaleStairs = 1.35f;
    public const float TimeScaleLevelEndStairs = 1.5f;
    public const float TimeScaleDownhill = 1.75f;
    public const float TimeScaleBolt = 1.65f;

    /// <summary>Impact resistance at the start; copied into <see cref="CurrentImpactResitance"/> once, at creation.</summary>
    public float StartImpactResistance = 1f;
    /// <summary>Upper bound of the impact resistance after a gate.</summary>
    public float MaxImpactResistance = 10f;
    /// <summary>Height above the ground beyond which the glide drops a rolling player into a fall.</summary>
    public float minimumFallHeight = 1f;
    /// <summary>Layers the first surface ray can hit.</summary>
    public int ground_Layer = 1 << Layers.Ground;
    /// <summary>The glide's landing marker: shown while gliding, hidden once rolling.</summary>
    public WorldSprite? landingAim_SR;
    /// <summary>Seconds of game time after a gate before the next gate counts.</summary>
    public float gateInteractionInterval = 1f;
    /// <summary>True when a gate may be used; cleared by a gate, set again by the cool-down.</summary>
    public bool canInteractWithGate;

    public FeedbackSequence? glassCling_FB;
    public FeedbackSequence? healthGain_positive_FB;
    public FeedbackSequence? healthGain_negative_FB;
    public FeedbackSequence? impactResistance_positive_FB;
    public FeedbackSequence? impactResistance_negative_FB;
    public FeedbackSequence? glideTimeGain_positive_FB;
    public FeedbackSequence? glideTimeGain_negative_FB;
    public FeedbackSequence? refill_FB;
    public FeedbackSequence? heal_FB;
    public FeedbackSequence? impactOnBoltPowerUp_FB;
    public FeedbackSequence? redDamage_FB;

    [NonCloned] public float CurrentImpactResitance;
    [NonCloned] public float nextActionTime;
    [NonCloned] private Player? player_ref;
    [NonCloned] private FragileEvolution? fragileEvolution_ref;
    [NonCloned] private Action<PlayerGameplayState>? _onGameplayState;

    /// <summary>The player hub on this object.</summary>
    public Player? Player => player_ref ??= GetComponent<Player>();
    /// <summary>The evolution ladder on this object.</summary>
    public FragileEvolution? FragileEvolution => fragileEvolution_ref ??= GetComponent<FragileEvolution>();

    protected override void OnCreate()
    {
        player_ref = GetComponent<Player>();
        fragileEvolution_ref = GetComponent<FragileEvolution>();
        OnCreatePieces();
        CurrentImpactResitance = StartImpactResistance;
    }

    protected override void OnBecameActive()
    {
        _onGameplayState ??= Player_s_OnGamePlayStateChanged_event;
        Player.s_OnGamePlayStateChanged_event += _onGameplayState;
        // The attempt's first pillow landing is made as the player is put on the course, not in the middle of play.
        _nextPillowLanding ??= OnPillowImpacted();
    }

    [NonCloned] private IEnumerator<Wait>? _nextPillowLanding;

    protected override void OnBecameInactive()
    {
        if (_onGameplayState != null) Player.s_OnGamePlayStateChanged_event -= _onGameplayState;
    }

    /// <summary>A completed regular level looks at the last reward step touched half a second later.</summary>
    public void Player_s_OnGamePlayStateChanged_event(PlayerGameplayState state)
    {
        var player = Player;
        if (state == PlayerGameplayState.LevelCompleted && player != null && player.Current_LevelType == LevelType.Regular)
            OnRegularLevelCompleted();
    }

    protected override void OnFrame()
    {
        CheckGroundType();
        if (!canInteractWithGate)
        {
            nextActionTime += Runtime.Time.FrameDeltaTime;
            if (nextActionTime > gateInteractionInterval)
            {
                canInteractWithGate = true;
                nextActionTime = 0f;
            }
        }
        ReleaseFromMoneySafe();
    }

    // ---- Surface probe ----

    /// <summary>
    /// The surface under the player: its tag sets the ground kind and the game's speed; a second ray over every
    /// queried layer places the landing marker while gliding and hides it once rolling.
    /// </summary>
    public void CheckGroundType()
    {
        var player = Player;
        if (player == null) return;
        var origin = Transform.Position;
        Component ignore = player.Rb != null ? player.Rb : this;
        if (Physics.Raycast(origin, -MathEx.Up, out var hit, ProbeDistance, ground_Layer, ignore: ignore))
        {
            var ground = GroundTypeOf(hit.Collider.GameObject);
            if (ground != PlayerGroundType.none)
            {
                player.ChangeGroundType(ground);
                float? scale = TimeScaleFor(ground, player.GameplayState, IsBoltActive);
                if (scale.HasValue) Runtime.Time.TimeScale = scale.Value;
            }
        }

        // The landing marker is for the eye alone: with nobody watching its probe is not cast.
        if (landingAim_SR != null && Runtime.IsWatched && Physics.Raycast(origin, -MathEx.Up, out var any, ProbeDistance, ignore: ignore))
        {
            if (player.State == PlayerState.Gliding)
            {
                landingAim_SR.GameObject.SetActive(true);
                PositionLandingAim(any.Point);
            }
            else if (player.State == PlayerState.Movement) landingAim_SR.GameObject.SetActive(false);
        }
    }

    /// <summary>The ground kind a surface's tag stands for; none for a tag the probe does not know.</summary>
    public static PlayerGroundType GroundTypeOf(GameObject surface)
    {
        if (surface.CompareTag(TagsAndLayers.s_Ground_Tag)) return PlayerGroundType.Ground;
        if (surface.CompareTag(TagsAndLayers.s_Stairs_Tag)) return PlayerGroundType.Stairs;
        if (surface.CompareTag(TagsAndLayers.s_Uphill_Tag)) return PlayerGroundType.Uphill;
        if (surface.CompareTag(TagsAndLayers.s_Downhill_Tag)) return PlayerGroundType.Downhill;
        if (surface.CompareTag(TagsAndLayers.s_CameraSwitcherStairs_Tag)) return PlayerGroundType.CameraSwitcherStairs;
        if (surface.CompareTag(TagsAndLayers.s_Trampoline_Tag)) return PlayerGroundType.Trampoline;
        return PlayerGroundType.none;
    }

    /// <summary>The game's speed on a surface, or null where the surface leaves it as it was.</summary>
    public static float? TimeScaleFor(PlayerGroundType ground, PlayerGameplayState gameplay, bool boltActive) => ground switch
    {
        PlayerGroundType.Ground => boltActive ? TimeScaleBolt : TimeScaleGround,
        PlayerGroundType.Stairs => gameplay == PlayerGameplayState.LevelEnd ? TimeScaleLevelEndStairs
            : boltActive ? TimeScaleBolt : TimeScaleStairs,
        PlayerGroundType.Downhill => TimeScaleDownhill,
        _ => null,
    };

    /// <summary>Puts the landing marker on <paramref name="position"/>, lifted a little off the surface.</summary>
    public void PositionLandingAim(Vector3 position)
    {
        if (landingAim_SR == null) return;
        landingAim_SR.Transform.Position = position + new Vector3(0f, LandingAimLift, 0f);
    }

    // ---- Damage ----

    /// <summary>
    /// An obstacle hit: the body's mass times the speed of approach along the contact normal, over the impact
    /// resistance, rounded up. A contact that is not approaching deals nothing, so a receding touch never
    /// heals the item; with no resistance left any real hit breaks it and a touch without speed deals nothing.
    /// </summary>
    public void ApplyImpactDamage(Collision contact)
    {
        var body = Player?.Rb;
        float mass = body != null ? body.Mass : 1f;
        float approach = 0f;
        if (contact.ContactCount > 0) approach = Vector3.Dot(contact.RelativeVelocity, contact.GetContact(0).Normal);
        float damage = ImpactDamage(mass, approach, CurrentImpactResitance);
        FragileEvolution?.OnTakingDamage(damage);
        glassCling_FB?.Play();
    }

    /// <summary>
    /// The damage of an impact: ceiling(mass × approach ÷ resistance), never below 0 and never not a number
    /// (0 ÷ 0 is a touch without speed on no resistance: nothing). A positive impact on no resistance is infinite.
    /// </summary>
    public static float ImpactDamage(float mass, float approach, float resistance)
    {
        float damage = MathF.Ceiling(mass * approach / resistance);
        return damage > 0f ? damage : 0f;
    }

    /// <summary>A fall onto a stair: its damage as it is, whatever the speed or the resistance.</summary>
    public void ApplyFallDamage(float damage)
    {
        FragileEvolution?.OnTakingDamage(damage);
        glassCling_FB?.Play();
    }

    /// <summary>An impact-resistance gate: the sum, then kept within [0, <see cref="MaxImpactResistance"/>].</summary>
    public void ImpactResistance_OnGate(float amount, MultiplierGateCalculation calculation) =>
        CurrentImpactResitance = MultiplierGateArithmetic.ApplyClamped(CurrentImpactResitance, amount, calculation, MaxImpactResistance);

    /// <summary>An evolution gate's value as the whole number the ladder counts in: nearest, halves to even.</summary>
    public static int EvolutionGateValue(float gateValue)
    {
        if (float.IsNaN(gateValue)) return 0;
        float rounded = MathF.Round(gateValue, MidpointRounding.ToEven);
        if (rounded >= int.MaxValue) return int.MaxValue;
        if (rounded <= int.MinValue) return int.MinValue;
        return (int)rounded;
    }

    // ---- Hooks filled by the rule families that need a piece of the course ----

    // Sibling pieces of the player looked up at creation (the pouring mechanic).
    partial void OnCreatePieces();
    // The last reward step touched, evaluated after a regular level completed.
    partial void OnRegularLevelCompleted();
    // A money safe the player waits at lets it go once open.
    partial void ReleaseFromMoneySafe();

    // ---- Shared helpers ----

    private bool IsBoltActive
    {
        get
        {
            var bolt = Player?.PlayerBoltPowerup_ref;
            return bolt != null && bolt.State == PlayerPowerupState.Active;
        }
    }

    private void SetKinematic(bool on)
    {
        var body = Player?.Rb;
        if (body != null && body.IsAlive) body.IsKinematic = on;
    }

    private void SetVelocityZero()
    {
        var body = Player?.Rb;
        if (body != null && body.IsAlive) body.Velocity = Vector3.Zero;
    }

    private static CameraSwitcher? FindCameraSwitcher() => GameObject.FindFirstObjectByType<CameraSwitcher>();

    private static bool Favourable(MultiplierGateCalculation calculation) => MultiplierGateArithmetic.IsFavourable(calculation);

    private static void Play(FeedbackSequence? favourable, FeedbackSequence? unfavourable, MultiplierGateCalculation calculation)
    {
        if (Favourable(calculation)) favourable?.Play();
        else unfavourable?.Play();
    }

    // ---- Timed routines ----

    private IEnumerator<Wait> OnObstacleImpacted() => ImpactedFor(1.5f);
    private IEnumerator<Wait> OnObstacleImpacted_Hammer() => ImpactedFor(0.5f);
    private IEnumerator<Wait> OnObstacleImpacted_Pot() => ImpactedFor(0.5f);

    // Impacted for a while, then moving again: the same short routine on every hit, so it is kept and used again.
    private IEnumerator<Wait> ImpactedFor(float seconds) =>
        _impacts.Next(_toImpacted, Wait.Seconds(seconds), _toMovement);

    [NonCloned] private readonly DelayedSteps _impacts = new();
    [NonCloned] private readonly Action _toImpacted, _toMovement;

    // The timed routines' steps are made with the item, so its first hit or gate in play makes no delegate.
    public PlayerImpact()
    {
        _toImpacted = () => ChangeStateUnlessBroken(PlayerState.Impacted);
        _toMovement = () => ChangeStateUnlessBroken(PlayerState.Movement);
        _letGo = () => SetKinematic(false);
        _setRewardColliderStatus = () => CurrentRewardCollider?.SetRewardColliderStatus();
    }

    private IEnumerator<Wait> OnPillowImpacted()
    {
        var landing = _freeLandings.Count > 0 ? _freeLandings.Pop() : new PillowLanding(this);
        landing.Begin();
        return landing;
    }

    // Room for the landings that ever run at once, so putting one back grows nothing.
    [NonCloned] private readonly Stack<PillowLanding> _freeLandings = new(4);

    /// <summary>
    /// A pillow landing: stunned, a quarter second later held still, a quarter second after that rolling on. Kept
    /// and used again when it has ended or was stopped, so a course of many pillows makes one.
    /// </summary>
    private sealed class PillowLanding(PlayerImpact owner) : IEnumerator<Wait>
    {
        private int _step = 3;

        public void Begin() => _step = 0;

        public Wait Current => _step is 1 or 2 ? Wait.Seconds(0.25f) : default;
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    owner.ChangeStateUnlessBroken(PlayerState.Impacted);
                    return true;
                case 1:
                    _step = 2;
                    owner.SetKinematic(true);
                    return true;
                case 2:
                    _step = 3;
                    owner.SetKinematic(false);
                    owner.ChangeStateUnlessBroken(PlayerState.Movement);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        // The scheduler disposes a routine that ended or was stopped: back to the kept ones, once.
        public void Dispose()
        {
            if (_step == 4) return;
            _step = 4;
            owner._freeLandings.Push(this);
        }
    }

    // The hit that broke the last item has already ended the attempt: the item stays broken, it is not
    // stunned and then sent rolling on.
    private void ChangeStateUnlessBroken(PlayerState state)
    {
        var player = Player;
        if (player != null && player.State != PlayerState.BrokenCompletely) player.ChangeState(state);
    }

    // A gate's quarter-second halt, then rolling on: kept and used again at every gate.
    private IEnumerator<Wait> DelayEnableIsKinamatic() =>
        _impacts.Next(null, Wait.Seconds(0.25f), _letGo);

    [NonCloned] private readonly Action _letGo;

    private IEnumerator<Wait> OnFallDeath()
    {
        yield return Wait.Seconds(1f);
        SetKinematic(true);
        Player?.ChangeGameplayState(PlayerGameplayState.LevelFailed);
    }
}
