using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;

namespace Shardfall.Game.PlayerControl;

/// <summary>
/// The bolt powerup. Every bolt picked up fills the charge; after a short pause without bolts the charge drains
/// slowly. At 100 the powerup fires: the player stands still for the wind-up with a burst and fire trails, then
/// rolls on for a few seconds <see cref="PlayerPowerupState.Active"/>, when stairs and flower pots cannot hurt
/// the item and the game runs faster (the contact code reads <see cref="State"/>). Rolling onto plain ground ends
/// the active phase early. Bolts picked up while active become the next charge. The charge and the phase carry
/// over from one level to the next.
/// </summary>
public sealed class PlayerBoltPowerup : Component
{
    /// <summary>Charge at which the powerup fires.</summary>
    public const float c_Required_ActivationAmount = 100f;

    /// <summary>Seconds of the wind-up.</summary>
    public float powerupActivationTime = 1f;
    /// <summary>Seconds of the active phase.</summary>
    public float powerupActiveTime = 3f;
    /// <summary>Charge drained per second outside the pause after a bolt.</summary>
    public float resettingSpeed = 1f;
    /// <summary>Seconds the drain waits after a bolt.</summary>
    public float newAddedDealy = 1f;

    /// <summary>Burst at the start of the wind-up.</summary>
    public FeedbackSequence? boltPowerupActivated_FB;
    /// <summary>Fire trails, shown from the wind-up to the end of the active phase.</summary>
    public GameObject? fireTrails_fx;
    /// <summary>Container of the charge meter, shown only on stairs during play.</summary>
    public GameObject? sliderUI_Gobj;
    /// <summary>The charge meter, 0 to 1.</summary>
    public Slider? fill_Slider;

    [NonCloned] private Player? player_ref;
    [NonCloned] private RoutineHandle _drainPause, _activation, _deactivation;
    [NonCloned] private Action<PlayerGroundType>? _onGroundType;

    /// <summary>The current charge, 0 to 100.</summary>
    public float Current_ActivationAmount { get; private set; }
    /// <summary>Bolts picked up during the active phase, carried over as the next charge.</summary>
    public float temp_Current_ActivationAmount { get; private set; }
    /// <summary>The current phase.</summary>
    public PlayerPowerupState State { get; private set; }
    /// <summary>True during the pause of the drain after a bolt.</summary>
    public bool isAdded { get; private set; }

    protected override void OnBecameActive()
    {
        player_ref ??= GetComponent<Player>();
        _onGroundType ??= Player_s_OnGroundTypeChanged_event;
        Player.s_OnGroundTypeChanged_event += _onGroundType;
        // The attempt's first activation is made as the player is put on the course, not in the middle of play.
        _nextActivation ??= Activation();
    }

    [NonCloned] private IEnumerator<Wait>? _nextActivation;

    protected override void OnBecameInactive()
    {
        if (_onGroundType != null) Player.s_OnGroundTypeChanged_event -= _onGroundType;
        // Going inactive drops the routines. Left as they were, a powerup cut off mid-way would stay Activated or
        // Active for good (no bolt could charge it again, stairs would stay harmless) and a cut-off pause would
        // stop the drain for good; so the cut-off powerup ends here and the pause is over.
        isAdded = false;
        if (State is PlayerPowerupState.Activated or PlayerPowerupState.Active) EndPowerup();
    }

    protected override void OnFirstFrame() => player_ref ??= GetComponent<Player>();

    // The hub may be added to the object after this component.
    private Player? PlayerRef => player_ref ??= GetComponent<Player>();

    /// <summary>A bolt was picked up: it charges the meter, or is kept for later while the powerup is active.</summary>
    public void Add_CurrentActivationAmount(float amount)
    {
        switch (State)
        {
            case PlayerPowerupState.NotActivated:
                Current_ActivationAmount += amount;
                StopRoutine(_drainPause);
                _drainPause = StartRoutine(DrainPause());
                if (Current_ActivationAmount >= c_Required_ActivationAmount)
                {
                    Current_ActivationAmount = c_Required_ActivationAmount;
                    var activation = _nextActivation ?? Activation();
                    _nextActivation = null;
                    _activation = StartRoutine(activation);
                }
                break;
            case PlayerPowerupState.Active:
                temp_Current_ActivationAmount += amount;
                break;
        }
    }

    /// <summary>Sets the phase if it differs.</summary>
    public void ChangeState(PlayerPowerupState state)
    {
        if (state != State) State = state;
    }

    /// <summary>Rolling onto plain ground while active ends the powerup one frame later.</summary>
    public void Player_s_OnGroundTypeChanged_event(PlayerGroundType type)
    {
        if (type != PlayerGroundType.Ground || State != PlayerPowerupState.Active) return;
        // One end only: a second landing in the same frame finds the end already on its way.
        if (_deactivation.IsRunning) return;
        StopRoutine(_activation);
        _deactivation = StartRoutine(Deactivation());
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Time.FrameDeltaTime;
        if (!isAdded)
        {
            if (Current_ActivationAmount > 0f && State == PlayerPowerupState.NotActivated)
                Current_ActivationAmount -= resettingSpeed * dt;
            if (Current_ActivationAmount <= 0f) Current_ActivationAmount = 0f;
        }

        if (fill_Slider != null)
        {
            float value = fill_Slider.Value;
            fill_Slider.Value = value + (Current_ActivationAmount / c_Required_ActivationAmount - value) * Math.Clamp(dt * 5f, 0f, 1f);
        }

        if (sliderUI_Gobj != null)
        {
            var player = PlayerRef;
            bool show = player != null && player.GameplayState == PlayerGameplayState.Gameplay
                && player.GroundType is PlayerGroundType.Stairs or PlayerGroundType.CameraSwitcherStairs;
            if (sliderUI_Gobj.ActiveSelf != show) sliderUI_Gobj.SetActive(show);
        }
    }

    // The same short pause on every bolt picked up: kept and used again.
    private IEnumerator<Wait> DrainPause() =>
        _pauses.Next(_pauseStarts ??= () => isAdded = true, Wait.Seconds(newAddedDealy), _pauseEnds ??= () => isAdded = false);

    [NonCloned] private readonly DelayedSteps _pauses = new();
    [NonCloned] private Action? _pauseStarts, _pauseEnds;

    // The powerup's start and end, kept and used again at every bolt: made with the powerup.
    [NonCloned] private readonly KeptRoutine _activating, _deactivating;

    public PlayerBoltPowerup()
    {
        _activating = new KeptRoutine(ActivationStep);
        _deactivating = new KeptRoutine(DeactivationStep);
    }

    private IEnumerator<Wait> Activation() => _activating.Start();

    private Wait? ActivationStep(int step)
    {
        switch (step)
        {
            case 0:
                ChangeState(PlayerPowerupState.Activated);
                SetKinematic(true);
                boltPowerupActivated_FB?.Play();
                fireTrails_fx?.SetActive(true);
                return Wait.Seconds(powerupActivationTime);
            case 1:
                ChangeState(PlayerPowerupState.Active);
                SetKinematic(false);
                PlayerRef?.ChangeState(PlayerState.Movement);
                return Wait.Seconds(powerupActiveTime);
            default:
                EndPowerup();
                return null;
        }
    }

    private IEnumerator<Wait> Deactivation() => _deactivating.Start();

    private Wait? DeactivationStep(int step)
    {
        if (step == 0) return Wait.NextFrame;
        EndPowerup();
        return null;
    }

    private void EndPowerup()
    {
        ChangeState(PlayerPowerupState.Done);
        fireTrails_fx?.SetActive(false);
        Current_ActivationAmount = temp_Current_ActivationAmount;
        temp_Current_ActivationAmount = 0f;
        ChangeState(PlayerPowerupState.NotActivated);
    }

    private void SetKinematic(bool on)
    {
        var body = PlayerRef?.Rb;
        if (body != null && body.IsAlive) body.IsKinematic = on;
    }
}
