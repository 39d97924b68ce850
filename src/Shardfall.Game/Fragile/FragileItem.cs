
using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Fragile;

/// <summary>
/// One carried item (a glass, a pot, a bottle, or the piggy bank): its health and its liquid. At half health it
/// cracks (the first set of shards breaks off and it starts to leak), at zero it breaks (the rest flies off and
/// a splash is left), and when a gate drops the player a tier the whole item bursts. Every activation gives a
/// fresh item: full health, full liquid, intact model, caps on. It also serves the pouring stage: caps, the
/// pouring stream, the liquid per container and the on-screen gauge.
/// </summary>
public sealed partial class FragileItem : Component
{
    public const string PiecesParentName = "PiecesParent";
    private const float PiecesLifetime = 5f;
    private const float FinishedEffectLifetime = 3f;
    private const float ExplosionSearchRadius = 5f;
    private const float ExplosionForce = 250f;
    private const float ExplosionRadius = 10f;
    private const float PouringDrainPerSecond = 200f;
    private const float LiquidPerContainer = 100f;

    // Designer values.
    public int fracture_Layer;
    public FragileModelNormal? normalModel;
    public FragileModelFractured? fracturedModel;
    public List<GameObject> capModels = new();
    public ParticleEffect? LiquidDripping_fx;
    public ParticleEffect? LiquidPoolSplash_fx;
    public Transform? pouringFxSpawnPoint;
    public RectTransform? LiquidContainedUI_RectT;
    public Image? fill_Image;
    public Gradient? gradient;
    public FeedbackSequence? glassBrokenPieces_FB;
    public FeedbackSequence? capPop_Fb;
    /// <summary>Played once when the item breaks or bursts (the shatter and the shake); pieces play <see cref="glassBrokenPieces_FB"/>.</summary>
    public FeedbackSequence? itemBroken_FB;
    /// <summary>The crack lines drawn over the fractured model while the item is cracked and not yet broken.</summary>
    public GameObject? crackOverlay_Gobj;
    public float Health = 30f;
    public Renderer? liquid_MR;
    public float max_LiquidShaderFill = 1f;
    public Material? Liquid_Mat;
    public BottleLiquidControl? bottleLiquidControl_ref;
    public Vector4 Pouring_Color = new(1f, 0.5f, 0.15f, 1f);
    public float Start_LiquidContained = 300f;
    public float liquidDecrementlerp = 2.5f;
    public float liquidDecrementlerpRefilled = 0.05f;

    // Run-time state.
    [NonCloned] public float Current_Health;
    [NonCloned] public bool HasNoHealth;
    [NonCloned] public bool isHalfHealth;
    [NonCloned] public float Current_LiquidContained;
    [NonCloned] public float poured_LiquidContained;
    [NonCloned] public bool HasNoLiquid;
    [NonCloned] public bool isPouring;
    [NonCloned] public bool isRefilled;
    [NonCloned] public float imageFillFactor;
    [NonCloned] public float liquidShaderFillFactor;
    [NonCloned] public List<ParticleEffect> spawnedPartciles = new(8);
    /// <summary>The crack's drips, built with the item and switched on by a crack (see <see cref="BuildReleasedPieces"/>).</summary>
    [NonCloned] private readonly List<ParticleEffect> _builtDrips = new();
    /// <summary>The break's splash, built with the item beside the drips and put away again once it has played.</summary>
    [NonCloned] private ParticleEffect? _builtSplash;
    [NonCloned] public ParticleEffect? PouringLiquid_Fx;
    [NonCloned] public CapsuleCollider? CapsuleCollider;
    [NonCloned] public CameraBrain? mainCamera;

    [NonCloned] private Action<PlayerGameplayState>? _onGameplayState;
    [NonCloned] private Action? _onStatUpgraded;
    // Room for the shards of a break and what else is in the push's reach (a big break finds more than 64), so pushing them grows nothing in the middle of play.
    [NonCloned] private readonly List<Collider> _overlaps = new(256);

    /// <summary>Half of <see cref="Health"/>, rounded half to even: at or below it the item cracks.</summary>
    public float CrackThreshold => MathF.Round(Health * 0.5f, MidpointRounding.ToEven);

    // The handlers are made with the item: it is first switched on (and created) in the middle of play, when the
    // player reaches its tier.
    public FragileItem()
    {
        _onGameplayState = Player_s_OnGamePlayStateChanged_event;
        _onStatUpgraded = PlayerStatsController_s_StatUpgraded_event;
        // The first crack's drips are looked up in the spawned effects through the effects' default comparer, made
        // at its first use: made here.
        _ = EqualityComparer<ParticleEffect>.Default;
    }

    protected override void OnCreate()
    {
        mainCamera = CameraBrain.MainOf(Runtime);
        liquidShaderFillFactor = max_LiquidShaderFill / Start_LiquidContained;
        // Subscribed for the item's whole life, not each time it is shown: a gate swaps the item carried in the
        // middle of play, and subscribing again would make a new list of handlers every time. The handlers do
        // nothing while the item is hidden.
        _onGameplayState ??= Player_s_OnGamePlayStateChanged_event;
        _onStatUpgraded ??= PlayerStatsController_s_StatUpgraded_event;
        Player.s_OnGamePlayStateChanged_event += _onGameplayState;
        PlayerStatsController.s_StatUpgraded_event += _onStatUpgraded;
    }

    protected override void OnDestroyed()
    {
        if (_onGameplayState != null) Player.s_OnGamePlayStateChanged_event -= _onGameplayState;
        if (_onStatUpgraded != null) PlayerStatsController.s_StatUpgraded_event -= _onStatUpgraded;
        // The kept splash stands in the world, not under the item: it goes with it.
        if (_builtSplash != null && _builtSplash.IsAlive) GameObject.Destroy(_builtSplash.GameObject);
        foreach (var cap in _builtCaps)
            if (cap.IsAlive) GameObject.Destroy(cap);
    }

    protected override void OnBecameActive()
    {
        // The item is shown whole again: the drips of an earlier crack (looping effects riding on the item) go,
        // or a whole item would leak again and every tier ever cracked would keep its drips for good.
        for (int i = spawnedPartciles.Count - 1; i >= 0; i--)
        {
            var fx = spawnedPartciles[i];
            if (fx.IsAlive && fx.Transform.Parent != Transform) continue;
            if (fx.IsAlive) PutAway(fx);
            spawnedPartciles.RemoveAt(i);
        }
        Current_Health = UpgradedHealth();
        Current_LiquidContained = Start_LiquidContained;
        CapsuleCollider = GetComponent<CapsuleCollider>();
        imageFillFactor = 1f / Current_LiquidContained;
        if (Liquid_Mat == null && liquid_MR != null) Liquid_Mat = liquid_MR.SharedMaterial;
        if (bottleLiquidControl_ref == null && liquid_MR != null) bottleLiquidControl_ref = liquid_MR.GetComponent<BottleLiquidControl>();
        if (fracturedModel != null)
            foreach (var set in fracturedModel.Sets)
            {
                foreach (var piece in set.Pieces) piece.SetActive(true);
                foreach (var inside in set.InsideItems) inside.SetActive(true);
                set.SetFractureSetUsed(false);
            }
        foreach (var cap in capModels) cap.SetActive(true);
        isHalfHealth = HasNoHealth = isRefilled = isPouring = false;
        Current_LiquidContained = poured_LiquidContained = Start_LiquidContained;
        normalModel?.GameObject.SetActive(true);
        fracturedModel?.GameObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        bottleLiquidControl_ref?.SetFillAmount(max_LiquidShaderFill - liquidShaderFillFactor * Current_LiquidContained);
        UpdateLiquid(Runtime.Time.FrameDeltaTime);
        PutAwayPouringFx(Runtime.Time.FrameDeltaTime);
        bool hasLiquid = Current_LiquidContained > 0f;
        if (liquid_MR != null && liquid_MR.GameObject.ActiveSelf != hasLiquid) liquid_MR.GameObject.SetActive(hasLiquid);
        bool cracksShown = isHalfHealth && !HasNoHealth;
        if (crackOverlay_Gobj != null && crackOverlay_Gobj.ActiveSelf != cracksShown) crackOverlay_Gobj.SetActive(cracksShown);
    }

    /// <summary>A hit: health down; at zero the item breaks, at or below half health (and above zero) it cracks.</summary>
    public void DecrementHealth(float damage)
    {
        Current_Health -= damage;
        if (Current_Health <= 0f && !HasNoHealth)
        {
            Current_Health = 0f;
            HasNoHealth = true;
            // Nothing of a broken item stays whole: only its flying pieces are seen, even where it is not
            // swapped for another item at once (the pouring stage).
            normalModel?.GameObject.SetActive(false);
            fracturedModel?.GameObject.SetActive(true);
            foreach (var cap in capModels) cap.SetActive(false);
            UpdateFracturedModel();
        }
        if (Current_Health <= CrackThreshold && !isHalfHealth && Current_Health > 0f)
        {
            normalModel?.GameObject.SetActive(false);
            fracturedModel?.GameObject.SetActive(true);
            isHalfHealth = true;
            UpdateFracturedModel();
        }
    }

    /// <summary>A heal gate: a cracked item is whole again at <see cref="Health"/>. A broken one stays broken.</summary>
    public void Heal()
    {
        isHalfHealth = false;
        Current_Health = Health;
        normalModel?.GameObject.SetActive(true);
        fracturedModel?.GameObject.SetActive(false);
        var sets = fracturedModel?.Sets;
        if (sets != null && sets.Count > 0) sets[0].IsUsed = false;
        foreach (var cap in capModels) cap.SetActive(true);
    }

    public void Player_s_OnGamePlayStateChanged_event(PlayerGameplayState state)
    {
        if (!IsActiveAndEnabled) return;
        if (CapsuleCollider != null) CapsuleCollider.Enabled = state != PlayerGameplayState.PouringStage;
    }

    public void PlayerStatsController_s_StatUpgraded_event()
    {
        if (IsActiveAndEnabled) Current_Health = UpgradedHealth();
    }

    private float UpgradedHealth() =>
        PlayerStatsController.HasInstance ? PlayerStatsController.Instance.Upgraded_Health : Health;
}
