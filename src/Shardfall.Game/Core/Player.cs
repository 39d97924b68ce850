using System.Numerics;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Flow;
using Shardfall.Game.Fragile;
using Shardfall.Game.PlayerControl;
using Shardfall.Engine.Hosting;

namespace Shardfall.Game.Core;

/// <summary>
/// The player state hub: what the player is doing, on what surface, and in which phase of the attempt. Every
/// change goes through a change operation that ignores an unchanged value, stores the new one, announces it
/// through a class-wide event and then acts on the value current after the handlers returned.
/// </summary>
public sealed class Player : Component
{
    /// <summary>Where <see cref="Reset_"/> puts the player at the start of every attempt.</summary>
    public static readonly Vector3 StartPosition = new(0f, 1.25f, 0f);

    public Rigidbody? Rb;
    public FragileEvolution? FragileEvolution_ref;
    public PlayerHealth? PlayerHealth_ref;
    public PlayerImpact? PlayerImpact_ref;
    public PlayerGlide? PlayerGlide_ref;
    public PlayerBoltPowerup? PlayerBoltPowerup_ref;
    public PlayerMovementController7? PlayerMovementController7_ref;

    public PlayerState State { get; private set; }
    public PlayerGroundType GroundType { get; private set; }
    public PlayerGameplayState GameplayState { get; private set; }
    public PlayerMovementState MovementState { get; private set; }
    public LevelType Current_LevelType { get; private set; }
    public bool IsPlayerContactWithGround { get; set; }
    /// <summary>On top of something solid that is not ground (the top of a side wall, a fallen brick, a shard).</summary>
    public bool IsStandingOnSolid { get; set; }

    public FeedbackSequence? regularLevelCompleted_FB;
    public FeedbackSequence? bonusLevelCompleted_FB;

    public static event Action<PlayerState>? s_OnStateChanged_event { add => s_OnStateChanged.Add(value); remove => s_OnStateChanged.Remove(value); }
    private static readonly ClassEvent<Action<PlayerState>> s_OnStateChanged = new(typeof(Player), nameof(s_OnStateChanged_event));
    public static event Action<PlayerGameplayState>? s_OnGamePlayStateChanged_event { add => s_OnGamePlayStateChanged.Add(value); remove => s_OnGamePlayStateChanged.Remove(value); }
    private static readonly ClassEvent<Action<PlayerGameplayState>> s_OnGamePlayStateChanged = new(typeof(Player), nameof(s_OnGamePlayStateChanged_event));
    public static event Action<PlayerMovementState>? s_OnMovementBoostStateChanged_event { add => s_OnMovementBoostStateChanged.Add(value); remove => s_OnMovementBoostStateChanged.Remove(value); }
    private static readonly ClassEvent<Action<PlayerMovementState>> s_OnMovementBoostStateChanged = new(typeof(Player), nameof(s_OnMovementBoostStateChanged_event));
    public static event Action<PlayerGroundType>? s_OnGroundTypeChanged_event { add => s_OnGroundTypeChanged.Add(value); remove => s_OnGroundTypeChanged.Remove(value); }
    private static readonly ClassEvent<Action<PlayerGroundType>> s_OnGroundTypeChanged = new(typeof(Player), nameof(s_OnGroundTypeChanged_event));
    public static event Action? s_Initilized_event { add => s_Initilized.Add(value); remove => s_Initilized.Remove(value); }
    private static readonly ClassEvent<Action> s_Initilized = new(typeof(Player), nameof(s_Initilized_event));

    protected override void OnCreate()
    {
        Rb = GetComponent<Rigidbody>();
        FragileEvolution_ref = GetComponent<FragileEvolution>();
        PlayerHealth_ref = GetComponent<PlayerHealth>();
        PlayerImpact_ref = GetComponent<PlayerImpact>();
        PlayerGlide_ref = GetComponent<PlayerGlide>();
        PlayerBoltPowerup_ref = GetComponent<PlayerBoltPowerup>();
        PlayerMovementController7_ref = GetComponent<PlayerMovementController7>();
    }

    protected override void OnBecameActive()
    {
        PlayerInput.s_OnStartedInp_event += _onInput ??= OnInput;
        ChangeState(PlayerState.StartIdle);
        ChangeGameplayState(PlayerGameplayState.GameplayStartIdle);
        ChangeGroundType(PlayerGroundType.none);
        IsStandingOnSolid = false;
        FindCameraSwitcher()?.SetTarget_StairsLevelEnd(Transform);
    }

    protected override void OnBecameInactive() => PlayerInput.s_OnStartedInp_event -= _onInput;

    // Made once: a method named at each subscription would be a new delegate every time the player is switched off.
    [NonCloned] private Action? _onInput;

    public void ChangeState(PlayerState playerState)
    {
        if (playerState == State) return;
        State = playerState;
        foreach (var handler in s_OnStateChanged.Handlers) handler(playerState);
        switch (State)
        {
            case PlayerState.BrokenCompletely:
                SetKinematic(true);
                break;
            case PlayerState.StartIdle:
                var switcher = FindCameraSwitcher();
                switcher?.SetTarget_Movement(Transform);
                switcher?.SetTarget_StairsLevelEnd(Transform);
                break;
        }
    }

    public void ChangeGameplayState(PlayerGameplayState gameplayState)
    {
        if (gameplayState == GameplayState) return;
        GameplayState = gameplayState;
        foreach (var handler in s_OnGamePlayStateChanged.Handlers) handler(gameplayState);
        switch (GameplayState)
        {
            case PlayerGameplayState.PouringStage:
                SetKinematic(true);
                break;
            case PlayerGameplayState.LevelCompleted:
                if (Current_LevelType == LevelType.Bonus) bonusLevelCompleted_FB?.Play();
                SetKinematic(true);
                break;
            case PlayerGameplayState.Gameplay:
                SetKinematic(false);
                break;
        }
    }

    public void ChangeGroundType(PlayerGroundType type)
    {
        if (type == GroundType) return;
        GroundType = type;
        foreach (var handler in s_OnGroundTypeChanged.Handlers) handler(type);
    }

    public void ChangeStateMovement(PlayerMovementState state)
    {
        if (state == MovementState) return;
        MovementState = state;
        foreach (var handler in s_OnMovementBoostStateChanged.Handlers) handler(state);
    }

    /// <summary>The first steering input of an attempt starts it; later raises change nothing.</summary>
    public void OnInput()
    {
        if (State != PlayerState.StartIdle) return;
        ChangeState(PlayerState.Movement);
        ChangeGameplayState(PlayerGameplayState.Gameplay);
    }

    /// <summary>Back to the start of an attempt, silently: no event is raised and no side effect runs.</summary>
    public void Reset_()
    {
        SetKinematic(true);
        // A body made kinematic keeps its velocity and gets it back when let go: an attempt that ended at
        // speed (a money safe) would throw the next one off its start line at that speed.
        if (Rb != null && Rb.IsAlive)
        {
            Rb.Velocity = System.Numerics.Vector3.Zero;
            Rb.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        Transform.Position = StartPosition;
        State = PlayerState.StartIdle;
        GameplayState = PlayerGameplayState.GameplayStartIdle;
    }

    public void SetLevelType(LevelType levelType)
    {
        Current_LevelType = levelType;
        if (levelType == LevelType.none) Log.Error("Level Type Not Assigned");
    }

    public void initilized() { foreach (var handler in s_Initilized.Handlers) handler(); }

    public void SetPlayerContactWithGround(bool status) => IsPlayerContactWithGround = status;

    private void SetKinematic(bool on)
    {
        if (Rb != null && Rb.IsAlive) Rb.IsKinematic = on;
    }

    private static CameraSwitcher? FindCameraSwitcher() => GameObject.FindFirstObjectByType<CameraSwitcher>();
}
