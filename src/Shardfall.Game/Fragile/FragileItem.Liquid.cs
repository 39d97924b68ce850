using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Fragile;

// The liquid: leaking once cracked, the refill gate, and the pouring stage (caps, the stream, the gauge).
public sealed partial class FragileItem
{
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

    /// <summary>A refill gate: full liquid again; a cracked item gets fresh drips and from now on leaks slowly.</summary>
    public void Refill()
    {
        isRefilled = true;
        Current_LiquidContained = Start_LiquidContained;
        var sets = fracturedModel?.Sets;
        if (isHalfHealth && sets != null && sets.Count > 0) SpawnDrips(sets[0]);
    }
    // ---- Pouring stage ----

    public void UpdateLiquidOnPouring()
    {
        isPouring = true;
        poured_LiquidContained = Math.Max(poured_LiquidContained - LiquidPerContainer, 0f);
    }

    public void PopCap()
    {
        if (isPouring) return;
        for (int i = 0; i < capModels.Count; i++)
        {
            var cap = capModels[i];
            if (cap.ActiveSelf)
            {
                var kept = i < _builtCaps.Count ? _builtCaps[i] : null;
                if (kept != null && kept.IsAlive && !kept.ActiveSelf)
                {
                    // The copy built with the item flies off from where the cap sits.
                    kept.Transform.SetPositionAndRotation(cap.Transform.Position, cap.Transform.Rotation);
                    var keptBody = kept.GetComponent<Rigidbody>()!;
                    keptBody.Velocity = Vector3.Zero;
                    keptBody.AngularVelocity = Vector3.Zero;
                    kept.SetActive(true);
                    keptBody.AddForce(-5f * Transform.Right, ForceMode.Impulse);
                }
                else
                {
                    var copy = GameObject.Instantiate(cap, cap.Transform.Position, cap.Transform.Rotation);
                    var body = copy.AddComponent<Rigidbody>();
                    body.AddForce(-5f * Transform.Right, ForceMode.Impulse);
                    var hull = copy.AddComponent<MeshCollider>();
                    var mesh = copy.GetComponent<Renderer>()?.Mesh;
                    if (mesh != null) hull.SetPoints(mesh.Vertices);
                    GameObject.Destroy(copy, PoppedCapLifetime);
                }
                capPop_Fb?.Play();
            }
            cap.SetActive(false);
        }
    }

    private const float PoppedCapLifetime = 3f;
    // One switched-off copy of each cap, with its body and hull, built with the item (see BuildPoppedCapsAhead).
    [NonCloned] private readonly List<GameObject> _builtCaps = new();

    /// <summary>
    /// Builds the copy of each cap that flies off when the pouring stage pops it, switched off, with its hull and
    /// what its body needs of ours made now: a pop only places it and switches it on. Its Jitter2 body is still
    /// made at the pop, as a new copy's would be, so the game plays the same.
    /// </summary>
    public void BuildPoppedCapsAhead()
    {
        for (int i = _builtCaps.Count; i < capModels.Count; i++)
        {
            var cap = capModels[i];
            var copy = GameObject.Instantiate(cap, cap.Transform.Position, cap.Transform.Rotation);
            copy.SetActive(false);
            copy.AddComponent<Rigidbody>();
            var hull = copy.AddComponent<MeshCollider>();
            var mesh = copy.GetComponent<Renderer>()?.Mesh;
            if (mesh != null) hull.SetPoints(mesh.Vertices);
            copy.AddComponent<PoppedCap>().Lifetime = PoppedCapLifetime;
            copy.GetComponent<Rigidbody>()!.BuildBodyAhead();
            _builtCaps.Add(copy);
        }
    }

    public void SpawnPouringLiquidFx()
    {
        if ((PouringLiquid_Fx != null && PouringLiquid_Fx.IsAlive) || LiquidDripping_fx == null || pouringFxSpawnPoint == null) return;
        ParticleEffect fx;
        if (_builtPouringFx is { IsAlive: true } built && !built.GameObject.ActiveSelf)
        {
            fx = built;
            fx.Transform.SetPositionAndRotation(pouringFxSpawnPoint.Position, pouringFxSpawnPoint.Rotation);
            fx.EmissionEnabled = true;
            fx.GameObject.SetActive(true);
        }
        else
        {
            var copy = GameObject.Instantiate(LiquidDripping_fx.GameObject, pouringFxSpawnPoint.Position, pouringFxSpawnPoint.Rotation);
            copy.Transform.SetParent(pouringFxSpawnPoint, worldPositionStays: true);
            fx = copy.GetComponent<ParticleEffect>()!;
        }
        fx.SimulationSpace = ParticleSpace.Local;
        fx.Looping = true;
        fx.Play();
        PouringLiquid_Fx = fx;
    }

    public void DisablePouringLiquidFx()
    {
        if (PouringLiquid_Fx == null || !PouringLiquid_Fx.IsAlive) { PouringLiquid_Fx = null; return; }
        PouringLiquid_Fx.EmissionEnabled = false;
        // The stream's last drops fall for a while before it goes: the built one is switched off for the next
        // stage then, a copy destroyed.
        if (PouringLiquid_Fx == _builtPouringFx) _pouringFxOffIn = PouringFxTail;
        else GameObject.Destroy(PouringLiquid_Fx.GameObject, PouringFxTail);
        PouringLiquid_Fx = null;
    }

    private const float PouringFxTail = 3f;
    [NonCloned] private ParticleEffect? _builtPouringFx;
    // Game time left before the built stream, no longer emitting, is switched off; below zero while it is not waiting.
    [NonCloned] private float _pouringFxOffIn = -1f;

    /// <summary>Builds the pouring stream with the item, switched off, so a pouring stage only switches it on.</summary>
    public void BuildPouringFxAhead()
    {
        if (_builtPouringFx != null || LiquidDripping_fx == null || pouringFxSpawnPoint == null) return;
        var copy = GameObject.Instantiate(LiquidDripping_fx.GameObject, pouringFxSpawnPoint);
        copy.SetActive(false);
        _builtPouringFx = copy.GetComponent<ParticleEffect>()!;
        // No particles yet, but its buffers are made now rather than at the stage.
        _builtPouringFx.Emit(0);
    }

    private void PutAwayPouringFx(float dt)
    {
        if (_pouringFxOffIn < 0f) return;
        _pouringFxOffIn -= dt;
        if (_pouringFxOffIn >= 0f) return;
        _pouringFxOffIn = -1f;
        var fx = _builtPouringFx;
        if (fx == null || !fx.IsAlive || fx == PouringLiquid_Fx) return;
        fx.Stop(clear: true);
        fx.GameObject.SetActive(false);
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
}
