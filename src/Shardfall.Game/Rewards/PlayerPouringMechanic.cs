using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Fragile;

namespace Shardfall.Game.Rewards;

/// <summary>
/// Drives the player through a pouring stage: brings the player to the stage's start point and tips the carried
/// item over, glides it along the row while every container passed under it gets a share of the liquid and a
/// coin, shows the verdict when the last container is full or the item is empty, tips the item back and hands
/// control back to play. It does nothing outside the player's pouring gameplay state.
/// </summary>
public sealed class PlayerPouringMechanic : Component
{
    public enum PlayerPouringMechanicState
    {
        none = 0,
        MovingToStartPoint = 1,
        Pouring = 2,
        Done = 3,
    }

    /// <summary>Within this of the start point the cap flies off.</summary>
    public const float CapPopDistance = 0.75f;
    /// <summary>Within this of the start point pouring begins.</summary>
    public const float PouringStartDistance = 0.25f;
    /// <summary>The pouring pose is held this long (game time) after the end of the row, for the verdict.</summary>
    public const float HoldAfterEndSeconds = 1f;
    /// <summary>The tipped part is put back exactly once it is this close to its rest place.</summary>
    public const float RestSnapDistance = 0.5f;
    /// <summary>How far down the probe looks for containers.</summary>
    public const float ProbeDistance = 100f;

    public const string NotEnoughLiquidText = "Not Enough Liquid";
    public const string GoodText = "Good";
    public const string CoolText = "Cool";
    public const string GoodJobText = "Good Job";
    public const string AmazingText = "Amazing";

    // Designer values.
    public float moveToStartSpeed = 4f;
    public float pouringMovementSpeed = 3f;
    public Transform? steeringControl;
    public Transform? modelRoll;
    public Vector3 pouringPositon = new(0f, 1f, 0f);
    public Vector3 pouringRotation = new(0f, 0f, 110f);
    public Transform? pouringRaycastPoint;
    public Transform? threeDPlaceHolder;
    public FeedbackSequence? liquidInsideGlass_FB;
    public FeedbackSequence? filledContainersCount_FB;
    public FeedbackSequence? pouringStageResultFeedback_FB;
    public TextLabel? filledContainersCount_text;
    public TextLabel? pouringStageResultFeedback_text;
    /// <summary>What holds the two labels on screen: shown while a stage plays, hidden once the player rolls on.</summary>
    public GameObject? labels_Gobj;
    public Vector4 red_Color = new(0.95f, 0.25f, 0.2f, 1f);
    public Vector4 green_Color = new(0.3f, 0.9f, 0.35f, 1f);
    public Vector4 purple_Color = new(0.7f, 0.35f, 0.95f, 1f);
    public float minAudioPitch = 1f;
    public float maxAudioPitch = 2f;
    public float pitchIncrementPerSpawn = 0.075f;

    // Run-time state.
    [NonCloned] public float currentAudioPitch;
    [NonCloned] public SoundStep? filledContainersSound;
    [NonCloned] public int filledContainersCount;
    [NonCloned] public Player? player_ref;
    [NonCloned] public FragileEvolution? fragileEvolution_ref;
    [NonCloned] public PouringStage? PouringStage;
    [NonCloned] public PlayerPouringMechanicState State;
    [NonCloned] public bool IsShownPouringResultFeedback;

    /// <summary>Game time since the end of the row was reached; below zero while it has not been.</summary>
    [NonCloned] private float _endHeldFor = -1f;
    [NonCloned] private Action<PlayerGameplayState>? _onGameplayState;

    protected override void OnCreate()
    {
        player_ref = GetComponent<Player>();
        fragileEvolution_ref = GetComponent<FragileEvolution>();
    }

    protected override void OnFirstFrame() => filledContainersSound = filledContainersCount_FB?.GetStep<SoundStep>();

    protected override void OnBecameActive()
    {
        ShowLabels(false);
        _onGameplayState ??= Player_s_OnGamePlayStateChanged_event;
        Player.s_OnGamePlayStateChanged_event += _onGameplayState;
    }

    protected override void OnBecameInactive()
    {
        if (_onGameplayState != null) Player.s_OnGamePlayStateChanged_event -= _onGameplayState;
    }

    /// <summary>A new stage begins: the container sound starts low again and the count from zero.</summary>
    public void Player_s_OnGamePlayStateChanged_event(PlayerGameplayState state)
    {
        ShowLabels(state == PlayerGameplayState.PouringStage);
        if (state != PlayerGameplayState.PouringStage) return;
        currentAudioPitch = minAudioPitch;
        filledContainersSound ??= filledContainersCount_FB?.GetStep<SoundStep>();
        if (filledContainersSound != null) filledContainersSound.Pitch = minAudioPitch;
        filledContainersCount = 0;
        // The count on screen starts from nothing too, not from the last stage's figure.
        SetCountText();
        IsShownPouringResultFeedback = false;
        _endHeldFor = -1f;
    }

    /// <summary>Hands the player the stage it rolled into and starts the move to its start point.</summary>
    public void SetPouringStage(PouringStage pouringStage)
    {
        PouringStage = pouringStage;
        if (State != PlayerPouringMechanicState.MovingToStartPoint) State = PlayerPouringMechanicState.MovingToStartPoint;
    }

    /// <summary>
    /// The item that pours: the current tier's item while it is shown. A bonus level's piggy bank (or a tier
    /// item left hidden from an earlier level) is no item to pour from.
    /// </summary>
    public FragileItem? CarriedItem()
    {
        var evolution = fragileEvolution_ref;
        if (evolution == null || evolution.usePiggyBank) return null;
        if (player_ref != null && player_ref.Current_LevelType == LevelType.Bonus) return null;
        var item = evolution.Current_FragileItem;
        return item != null && item.IsAlive && item.GameObject.ActiveInHierarchy ? item : null;
    }

    protected override void OnFrame()
    {
        var player = player_ref;
        var stage = PouringStage;
        if (player == null || player.GameplayState != PlayerGameplayState.PouringStage || stage == null || !stage.IsAlive) return;
        float dt = Runtime.Time.FrameDeltaTime;
        float t = Math.Clamp(dt * moveToStartSpeed, 0f, 1f);
        var item = CarriedItem();

        if (State == PlayerPouringMechanicState.MovingToStartPoint)
        {
            if (item == null)
            {
                // Nothing to pour from: the stage ends at once with its verdict, and the player rolls on.
                ShowResultFeedback();
                State = PlayerPouringMechanicState.Done;
            }
            else MoveToStartPoint(stage, item, t);
        }
        if (State == PlayerPouringMechanicState.Pouring) Pour(stage, item, dt);
        if (State == PlayerPouringMechanicState.Done) TipBack(player, t);
    }

    private void MoveToStartPoint(PouringStage stage, FragileItem item, float t)
    {
        float startZ = stage.StartPoint != null ? stage.StartPoint.Position.Z : stage.Transform.Position.Z;
        var p = Transform.Position;
        var target = new Vector3(0f, p.Y, startZ);
        Transform.Position = p + (target - p) * t;
        if (steeringControl != null)
        {
            var lp = steeringControl.LocalPosition;
            steeringControl.LocalPosition = lp + (pouringPositon - lp) * t;
            steeringControl.LocalRotation = Quaternion.Lerp(steeringControl.LocalRotation, MathEx.FromEuler(pouringRotation), t);
        }
        if (modelRoll != null) modelRoll.LocalRotation = Quaternion.Lerp(modelRoll.LocalRotation, Quaternion.Identity, t);

        var now = Transform.Position;
        float dz = now.Z - startZ;
        float d = MathF.Sqrt(now.X * now.X + dz * dz);
        if (d < CapPopDistance) item.PopCap();
        if (d < PouringStartDistance)
        {
            State = PlayerPouringMechanicState.Pouring;
            item.SpawnPouringLiquidFx();
        }
    }

    private void Pour(PouringStage stage, FragileItem? item, float dt)
    {
        if (steeringControl != null)
            steeringControl.SetLocalPositionAndRotation(pouringPositon, MathEx.FromEuler(pouringRotation));
        var probe = pouringRaycastPoint ?? Transform;
        bool hasLiquid = item != null && !item.HasNoLiquid;
        bool rowDone = stage.AllContainersFilled() || stage.LastContainerDone(probe.Position.Z);

        if (!rowDone && hasLiquid) Transform.Position += new Vector3(0f, 0f, pouringMovementSpeed * dt);
        if (item != null)
        {
            item.EnableLiquidContainedUI(true);
            item.UpdateLiquidContainedUI(threeDPlaceHolder ?? Transform);
        }

        if (hasLiquid && Physics.Raycast(probe.Position, -Vector3.UnitY, out var hit, ProbeDistance,
                triggers: QueryTriggers.Collide, ignore: player_ref?.Rb)
            && hit.Collider.CompareTag(TagsAndLayers.s_PourableContainer_Tag))
        {
            var container = hit.Collider.GetComponentInParent<PourableContainer>();
            if (container != null) PourInto(container, item!);
        }

        if (stage.AllContainersFilled() || stage.LastContainerDone(probe.Position.Z) || item == null || item.HasNoLiquid)
        {
            ShowResultFeedback();
            item?.EnableLiquidContainedUI(false);
            item?.DisablePouringLiquidFx();
            liquidInsideGlass_FB?.Stop();
            if (_endHeldFor < 0f) _endHeldFor = 0f;
            else _endHeldFor += dt;
            if (_endHeldFor >= HoldAfterEndSeconds) State = PlayerPouringMechanicState.Done;
        }
    }

    private void PourInto(PourableContainer container, FragileItem item)
    {
        filledContainersCount++;
        SetCountText();
        liquidInsideGlass_FB?.Play();
        filledContainersCount_FB?.Play();
        if (filledContainersSound != null) filledContainersSound.Pitch = currentAudioPitch;
        currentAudioPitch = Math.Min(currentAudioPitch + pitchIncrementPerSpawn, maxAudioPitch);
        CurrencyManager.Instance.AddCurrencyCollected(1);
        container.AddLiquidFillGoal(item.Current_LiquidContained, item.Pouring_Color);
        item.UpdateLiquidOnPouring();
    }

    private void TipBack(Player player, float t)
    {
        if (steeringControl != null)
        {
            var lp = steeringControl.LocalPosition;
            steeringControl.LocalPosition = lp - lp * t;
            steeringControl.LocalRotation = Quaternion.Lerp(steeringControl.LocalRotation, Quaternion.Identity, t);
            if (steeringControl.LocalPosition.Length() >= RestSnapDistance) return;
            steeringControl.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        State = PlayerPouringMechanicState.none;
        if (player.Rb != null && player.Rb.IsAlive) player.Rb.IsKinematic = false;
        player.ChangeGameplayState(PlayerGameplayState.Gameplay);
    }

    private void SetCountText()
    {
        if (filledContainersCount_text == null) return;
        filledContainersCount_text.Clear();
        filledContainersCount_text.Append("x").Append(filledContainersCount);
    }

    private void ShowLabels(bool shown)
    {
        if (labels_Gobj != null && labels_Gobj.IsAlive && labels_Gobj.ActiveSelf != shown) labels_Gobj.SetActive(shown);
    }

    /// <summary>The verdict for the containers poured into, shown once per stage.</summary>
    public void ShowResultFeedback()
    {
        if (IsShownPouringResultFeedback) return;
        var label = pouringStageResultFeedback_text;
        if (label != null && Verdict(filledContainersCount) is { } verdict)
        {
            label.SetText(verdict);
            label.Color = VerdictColor(filledContainersCount);
        }
        pouringStageResultFeedback_FB?.Play();
        IsShownPouringResultFeedback = true;
    }

    /// <summary>The verdict text for a count of containers; none where the label keeps what it held (1–2, over 25).</summary>
    public static string? Verdict(int count) => count switch
    {
        0 => NotEnoughLiquidText,
        >= 3 and <= 5 => GoodText,
        >= 6 and <= 10 => CoolText,
        >= 11 and <= 20 => GoodJobText,
        >= 21 and <= 25 => AmazingText,
        _ => null,
    };

    private Vector4 VerdictColor(int count) => count switch
    {
        0 => red_Color,
        >= 21 => purple_Color,
        _ => green_Color,
    };
}
