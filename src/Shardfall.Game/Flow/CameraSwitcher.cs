using Shardfall.Engine.Cameras;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;

namespace Shardfall.Game.Flow;

/// <summary>
/// Chooses the camera view from the player's state, surface and phase, by naming a state of the view selector
/// (each named state brings one view forward), and keeps the follow targets of the two views that track a
/// moving subject: the rolling view and the stairs / level-end view, whose target the level end moves to the
/// rewarded step, the high-score flag or the money safe. Once per frame, the last rule that picks wins:
/// <list type="number">
/// <item>outside the pouring stage and the completed level: rolling picks "Movement" (not on stairs, uphill or a
///   stairs camera zone), stairs / downhill / stairs zone pick "Stairs" ("StairsLevelEnd" after the finish),
///   gliding picks "Gliding";</item>
/// <item>a completed bonus level picks "Start";</item>
/// <item>the start idle picks "Start".</item>
/// </list>
/// So an uphill keeps whatever showed before, and after a regular level is completed nothing is picked: the
/// level-end view stays while its target moves. The phase changes themselves pick "Start", "Pouring" and
/// "Movement" at once.
/// </summary>
public sealed class CameraSwitcher : Component
{
    public const string Start = "Start";
    public const string Movement = "Movement";
    public const string Stairs = "Stairs";
    public const string StairsLevelEnd = "StairsLevelEnd";
    public const string Gliding = "Gliding";
    public const string Pouring = "Pouring";

    /// <summary>The view that follows the player while rolling.</summary>
    public VirtualCamera? movement_vcam;
    /// <summary>The view of the stairs and the level end.</summary>
    public VirtualCamera? stairsLevelEnd_vcam;
    /// <summary>The named view states.</summary>
    public CameraStateSelector? viewSelector;
    /// <summary>The scene's player, found when the switcher first runs.</summary>
    public Player? player_ref;

    [NonCloned] private Transform? _movementTarget, _stairsLevelEndTarget;
    [NonCloned] private Action<PlayerGameplayState>? _onGameplayState;

    /// <summary>What the rolling view follows (null: nothing).</summary>
    public Transform? MovementTarget => _movementTarget;
    /// <summary>What the stairs / level-end view follows (null: nothing).</summary>
    public Transform? StairsLevelEndTarget => _stairsLevelEndTarget;
    /// <summary>The view state selected last, or null.</summary>
    public string? CurrentView => viewSelector?.CurrentState;

    /// <summary>The rolling view follows <paramref name="target"/> (null stops following).</summary>
    public void SetTarget_Movement(Transform? target)
    {
        _movementTarget = target;
        if (movement_vcam != null) movement_vcam.Follow = target;
    }

    /// <summary>The stairs / level-end view follows <paramref name="target"/> (null stops following).</summary>
    public void SetTarget_StairsLevelEnd(Transform? target)
    {
        _stairsLevelEndTarget = target;
        if (stairsLevelEnd_vcam != null) stairsLevelEnd_vcam.Follow = target;
    }

    protected override void OnBecameActive()
    {
        _onGameplayState ??= Player_s_OnGamePlayStateChanged_event;
        Player.s_OnGamePlayStateChanged_event += _onGameplayState;
    }

    protected override void OnBecameInactive()
    {
        if (_onGameplayState != null) Player.s_OnGamePlayStateChanged_event -= _onGameplayState;
    }

    protected override void OnFirstFrame() => player_ref ??= GameObject.FindFirstObjectByType<Player>(includeInactive: true);

    protected override void OnFrame()
    {
        var player = player_ref;
        if (player == null) return;
        var pick = PickView(player.State, player.GroundType, player.GameplayState, player.Current_LevelType);
        if (pick != null) Select(pick);
    }

    /// <summary>The per-frame rules: the view for these values, or null when no rule picks one.</summary>
    public static string? PickView(PlayerState state, PlayerGroundType ground, PlayerGameplayState gameplay, LevelType levelType)
    {
        string? pick = null;
        if (gameplay != PlayerGameplayState.PouringStage && gameplay != PlayerGameplayState.LevelCompleted)
        {
            if (state == PlayerState.Movement
                && ground is not (PlayerGroundType.Stairs or PlayerGroundType.Uphill or PlayerGroundType.CameraSwitcherStairs))
                pick = Movement;
            if (ground is PlayerGroundType.Stairs or PlayerGroundType.Downhill or PlayerGroundType.CameraSwitcherStairs)
                pick = gameplay == PlayerGameplayState.LevelEnd ? StairsLevelEnd : Stairs;
            if (state == PlayerState.Gliding) pick = Gliding;
        }
        if (gameplay == PlayerGameplayState.LevelCompleted && levelType == LevelType.Bonus) pick = Start;
        if (gameplay == PlayerGameplayState.GameplayStartIdle) pick = Start;
        return pick;
    }

    public void Player_s_OnGamePlayStateChanged_event(PlayerGameplayState state)
    {
        switch (state)
        {
            case PlayerGameplayState.GameplayStartIdle: Select(Start); break;
            case PlayerGameplayState.PouringStage: Select(Pouring); break;
            case PlayerGameplayState.Gameplay: Select(Movement); break;
        }
    }

    /// <summary>Enters a view state; the state already current changes nothing.</summary>
    public void Select(string view)
    {
        if (viewSelector == null || viewSelector.CurrentState == view) return;
        viewSelector.Play(view);
    }
}
