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
public sealed class FragileItem : Component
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
    [NonCloned] public List<ParticleEffect> spawnedPartciles = new();
    [NonCloned] public ParticleEffect? PouringLiquid_Fx;
    [NonCloned] public CapsuleCollider? CapsuleCollider;
    [NonCloned] public CameraBrain? mainCamera;

    [NonCloned] private Action<PlayerGameplayState>? _onGameplayState;
    [NonCloned] private Action? _onStatUpgraded;
    [NonCloned] private readonly List<Collider> _overlaps = new();

    /// <summary>Half of <see cref="Health"/>, rounded half to even: at or below it the item cracks.</summary>
    public float CrackThreshold => MathF.Round(Health * 0.5f, MidpointRounding.ToEven);

    protected override void OnCreate()
    {
        mainCamera = CameraBrain.MainOf(Runtime);
        liquidShaderFillFactor = max_LiquidShaderFill / Start_LiquidContained;
    }

    protected override void OnBecameActive()
    {
        // The item is shown whole again: the drips of an earlier crack (looping effects riding on the item) go,
        // or a whole item would leak again and every tier ever cracked would keep its drips for good.
        for (int i = spawnedPartciles.Count - 1; i >= 0; i--)
        {
            var fx = spawnedPartciles[i];
            if (fx.IsAlive && fx.Transform.Parent != Transform) continue;
            if (fx.IsAlive) GameObject.Destroy(fx.GameObject);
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

        _onGameplayState ??= Player_s_OnGamePlayStateChanged_event;
        _onStatUpgraded ??= PlayerStatsController_s_StatUpgraded_event;
        Player.s_OnGamePlayStateChanged_event += _onGameplayState;
        PlayerStatsController.s_StatUpgraded_event += _onStatUpgraded;
    }

    protected override void OnBecameInactive()
    {
        if (_onGameplayState != null) Player.s_OnGamePlayStateChanged_event -= _onGameplayState;
        if (_onStatUpgraded != null) PlayerStatsController.s_StatUpgraded_event -= _onStatUpgraded;
    }

    protected override void OnFrame()
    {
        bottleLiquidControl_ref?.SetFillAmount(max_LiquidShaderFill - liquidShaderFillFactor * Current_LiquidContained);
        UpdateLiquid(Runtime.Time.FrameDeltaTime);
        bool hasLiquid = Current_LiquidContained > 0f;
        if (liquid_MR != null && liquid_MR.GameObject.ActiveSelf != hasLiquid) liquid_MR.GameObject.SetActive(hasLiquid);
        bool cracksShown = isHalfHealth && !HasNoHealth;
        if (crackOverlay_Gobj != null && crackOverlay_Gobj.ActiveSelf != cracksShown) crackOverlay_Gobj.SetActive(cracksShown);
    }

    private void UpdateLiquid(float dt)
    {
        if (!isPouring)
        {
            if (isHalfHealth)
            {
                float k = isRefilled ? liquidDecrementlerpRefilled : liquidDecrementlerp;
                Current_LiquidContained += (0.5f * Start_LiquidContained - Current_LiquidContained) * Math.Clamp(dt * k, 0f, 1f);
                poured_LiquidContained = Current_LiquidContained;
            }
            if (HasNoHealth)
            {
                Current_LiquidContained = poured_LiquidContained = 0f;
                liquid_MR?.GameObject.SetActive(false);
                foreach (var fx in spawnedPartciles)
                    if (fx.IsAlive) fx.EmissionEnabled = false;
            }
        }
        else if (Current_LiquidContained > poured_LiquidContained)
        {
            Current_LiquidContained = Math.Max(Current_LiquidContained - PouringDrainPerSecond * dt, poured_LiquidContained);
        }
        if (Current_LiquidContained <= 0f)
        {
            Current_LiquidContained = 0f;
            HasNoLiquid = true;
        }
        else HasNoLiquid = false;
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

    public void UpdateFracturedModel()
    {
        var sets = fracturedModel?.Sets;
        if (sets != null && isHalfHealth && sets.Count > 0 && !sets[0].IsUsed)
        {
            var set = sets[0];
            var parent = new GameObject(PiecesParentName);
            foreach (var piece in set.Pieces)
            {
                ReleaseCopy(piece, parent.Transform);
                piece.SetActive(false);
                set.SetFractureSetUsed(true);
                glassBrokenPieces_FB?.Play();
            }
            if (set.SpawnLiquidfx && Current_LiquidContained > 0f) SpawnDrips(set);
            StartFading(parent);
        }
        if (sets != null && HasNoHealth && sets.Count > 1 && !sets[1].IsUsed)
        {
            var set = sets[1];
            var parent = new GameObject(PiecesParentName);
            foreach (var piece in set.Pieces)
            {
                piece.SetActive(true);
                ReleaseCopy(piece, parent.Transform);
                piece.SetActive(false);
                set.SetFractureSetUsed(true);
                glassBrokenPieces_FB?.Play();
            }
            if (set.LoseInsideItems)
                foreach (var inside in set.InsideItems)
                {
                    ReleaseCopy(inside, parent.Transform);
                    inside.SetActive(false);
                }
            if (Current_LiquidContained > 0f) SpawnSplash();
            StartFading(parent);
        }
        if (HasNoHealth) itemBroken_FB?.Play();
        PushFractureBodies();
        DestroyFinishedEffects();
    }

    /// <summary>The item left behind by a gate that lowers the tier bursts: every set flies off at once.</summary>
    public void FullFractureOnGate()
    {
        if (fracturedModel != null)
        {
            fracturedModel.GameObject.SetActive(true);
            normalModel?.GameObject.SetActive(false);
            foreach (var set in fracturedModel.Sets)
            {
                if (set.IsUsed) continue;
                var parent = new GameObject(PiecesParentName);
                foreach (var piece in set.Pieces)
                {
                    piece.SetActive(true);
                    ReleaseCopy(piece, parent.Transform);
                    piece.SetActive(false);
                    set.SetFractureSetUsed(true);
                }
                if (set.LoseInsideItems)
                    foreach (var inside in set.InsideItems)
                    {
                        // The contents stay in the scene: they are not put with the pieces that fade away.
                        ReleaseCopy(inside, null);
                        inside.SetActive(false);
                    }
                StartFading(parent);
            }
        }
        SpawnSplash();
        glassBrokenPieces_FB?.Play();
        itemBroken_FB?.Play();
        PushFractureBodies();
    }

    /// <summary>A refill gate: full liquid again; a cracked item gets fresh drips and from now on leaks slowly.</summary>
    public void Refill()
    {
        isRefilled = true;
        Current_LiquidContained = Start_LiquidContained;
        var sets = fracturedModel?.Sets;
        if (isHalfHealth && sets != null && sets.Count > 0) SpawnDrips(sets[0]);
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
        if (CapsuleCollider != null) CapsuleCollider.Enabled = state != PlayerGameplayState.PouringStage;
    }

    public void PlayerStatsController_s_StatUpgraded_event() => Current_Health = UpgradedHealth();

    // ---- Pouring stage ----

    public void UpdateLiquidOnPouring()
    {
        isPouring = true;
        poured_LiquidContained = Math.Max(poured_LiquidContained - LiquidPerContainer, 0f);
    }

    public void PopCap()
    {
        if (isPouring) return;
        foreach (var cap in capModels)
        {
            if (cap.ActiveSelf)
            {
                var copy = GameObject.Instantiate(cap, cap.Transform.Position, cap.Transform.Rotation);
                var body = copy.AddComponent<Rigidbody>();
                body.AddForce(-5f * Transform.Right, ForceMode.Impulse);
                var hull = copy.AddComponent<MeshCollider>();
                var mesh = copy.GetComponent<Renderer>()?.Mesh;
                if (mesh != null) hull.SetPoints(mesh.Vertices);
                GameObject.Destroy(copy, 3f);
                capPop_Fb?.Play();
            }
            cap.SetActive(false);
        }
    }

    public void SpawnPouringLiquidFx()
    {
        if ((PouringLiquid_Fx != null && PouringLiquid_Fx.IsAlive) || LiquidDripping_fx == null || pouringFxSpawnPoint == null) return;
        var copy = GameObject.Instantiate(LiquidDripping_fx.GameObject, pouringFxSpawnPoint.Position, pouringFxSpawnPoint.Rotation);
        copy.Transform.SetParent(pouringFxSpawnPoint, worldPositionStays: true);
        var fx = copy.GetComponent<ParticleEffect>()!;
        fx.SimulationSpace = ParticleSpace.Local;
        fx.Looping = true;
        fx.Play();
        PouringLiquid_Fx = fx;
    }

    public void DisablePouringLiquidFx()
    {
        if (PouringLiquid_Fx == null || !PouringLiquid_Fx.IsAlive) { PouringLiquid_Fx = null; return; }
        PouringLiquid_Fx.EmissionEnabled = false;
        GameObject.Destroy(PouringLiquid_Fx.GameObject, 3f);
        PouringLiquid_Fx = null;
    }

    public void EnableLiquidContainedUI(bool status) => LiquidContainedUI_RectT?.GameObject.SetActive(status);

    public void UpdateLiquidContainedUI(Transform threeDPlaceHolder)
    {
        float fraction = imageFillFactor * Current_LiquidContained;
        if (fill_Image != null)
        {
            fill_Image.FillAmount = fraction;
            if (gradient != null) fill_Image.Color = gradient.Evaluate(fraction);
        }
        if (LiquidContainedUI_RectT != null && mainCamera != null && mainCamera.IsAlive)
        {
            var screen = CameraProjection.WorldToScreen(mainCamera.State, threeDPlaceHolder.Position);
            LiquidContainedUI_RectT.AnchorMin = LiquidContainedUI_RectT.AnchorMax = Vector2.Zero;
            LiquidContainedUI_RectT.AnchoredPosition = new Vector2(screen.X, screen.Y);
        }
    }

    // ---- Pieces and effects ----

    /// <summary>A copy of a piece at its pose in the world, with a box around its mesh and a body of its own.</summary>
    private void ReleaseCopy(GameObject source, Transform? parent)
    {
        var copy = GameObject.Instantiate(source, source.Transform.Position, source.Transform.Rotation, parent);
        // The body first: a collider added before it would build a static body only to throw it away.
        var body = copy.AddComponent<Rigidbody>();
        var box = copy.AddComponent<BoxCollider>();
        var mesh = copy.GetComponentInChildren<Renderer>()?.Mesh;
        if (mesh != null)
        {
            var b = mesh.Bounds;
            box.Center = b.Center;
            box.Size = Vector3.Max(b.Size, new Vector3(0.06f));
        }
        body.Mass = 0.4f;
        body.Velocity = ItemVelocity();
    }

    /// <summary>Released pieces carry on with the item's own speed, so a break at full roll sprays forward.</summary>
    private Vector3 ItemVelocity()
    {
        var body = GetComponentInParent<Rigidbody>();
        return body != null && !body.IsKinematic ? body.Velocity : Vector3.Zero;
    }

    private static void StartFading(GameObject piecesParent)
    {
        piecesParent.AddComponent<FracturePiecesFade>().Lifetime = PiecesLifetime;
        GameObject.Destroy(piecesParent, PiecesLifetime);
    }

    private void SpawnDrips(FractureSet set)
    {
        if (LiquidDripping_fx == null || set.SpawnfxPositions.Count == 0) return;
        for (int n = 0; n < set.SpawnfxCount; n++)
        {
            var at = set.SpawnfxPositions[n % set.SpawnfxPositions.Count];
            var copy = GameObject.Instantiate(LiquidDripping_fx.GameObject, at.Position, at.Rotation, Transform);
            var fx = copy.GetComponent<ParticleEffect>()!;
            fx.Play();
            if (!spawnedPartciles.Contains(fx)) spawnedPartciles.Add(fx);
        }
    }

    private void SpawnSplash()
    {
        if (LiquidPoolSplash_fx == null) return;
        var copy = GameObject.Instantiate(LiquidPoolSplash_fx.GameObject, Transform.Position, Quaternion.Identity);
        var fx = copy.GetComponent<ParticleEffect>()!;
        fx.Play();
        spawnedPartciles.Add(fx);
    }

    private void PushFractureBodies()
    {
        var centre = Transform.Position;
        Physics.OverlapSphere(centre, ExplosionSearchRadius, _overlaps, fracture_Layer);
        foreach (var c in _overlaps)
            c.AttachedRigidbody?.AddExplosionForce(ExplosionForce, centre, ExplosionRadius);
        _overlaps.Clear();
    }

    private void DestroyFinishedEffects()
    {
        for (int i = spawnedPartciles.Count - 1; i >= 0; i--)
        {
            var fx = spawnedPartciles[i];
            if (!fx.IsAlive) { spawnedPartciles.RemoveAt(i); continue; }
            if (!fx.IsPlaying) GameObject.Destroy(fx.GameObject, FinishedEffectLifetime);
        }
    }

    private float UpgradedHealth() =>
        PlayerStatsController.HasInstance ? PlayerStatsController.Instance.Upgraded_Health : Health;
}
