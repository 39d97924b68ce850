using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Game.Rewards;

/// <summary>
/// A pickup on the course: a coin, a bonus-level coin or a bolt. The player's contact code (coins, bolts) and
/// the piggy bank (bonus coins) call <see cref="Collect"/>, which hides it, plays its effect, flies its
/// particles to the screen and removes it a little later. What the pickup is worth is credited by the caller.
/// </summary>
public sealed class Collectable : Component
{
    /// <summary>Seconds the collected pickup lingers (hidden) so its effect and particles can finish.</summary>
    public const float DestroyDelay = 5f;
    /// <summary>A randomised pickup is worth from this much …</summary>
    public const int RandomAmountMin = 2;
    /// <summary>… to this much, both included.</summary>
    public const int RandomAmountMax = 5;
    /// <summary>Most particles one pickup flies, however much it is worth.</summary>
    public const int MaxParticles = 8;

    public CollectableType Type;
    public int amount = 1;
    public bool randomizeAmount;
    /// <summary>Particles flying from the pickup (or the player, see <see cref="SetEmitterTransform"/>) to the counter or meter; the shared HUD flight of its kind when not set.</summary>
    public UiParticleEmitter? attractor_fx;
    public List<GameObject> model_Gobj = new();
    public FeedbackSequence? coinsCollect_FB;
    /// <summary>Designer slot; nothing plays it.</summary>
    public FeedbackSequence? ticketCollect_FB;
    public FeedbackSequence? boltCollect_FB;
    public Collider? collider;

    [NonCloned] private Transform? _emitterTransform;
    [NonCloned] private bool _prepared;

    public int Amount => amount;

    /// <summary>True once <see cref="Collect"/> has run.</summary>
    public bool IsCollected { get; private set; }

    protected override void OnCreate() => Prepare();

    /// <summary>The particles start where this object is (the contact code passes the player).</summary>
    public void SetEmitterTransform(Transform? emitter) => _emitterTransform = emitter;

    /// <summary>
    /// Switches the volume off, hides the models, plays the coin or bolt effect (a bonus coin plays the bank's
    /// own), flies the particles and removes the pickup <see cref="DestroyDelay"/> seconds later. A second call
    /// does nothing (a caller that credits the pickup checks <see cref="IsCollected"/> first).
    /// </summary>
    public void Collect()
    {
        if (IsCollected) return;
        Prepare();
        IsCollected = true;
        if (collider != null) collider.Enabled = false;
        for (int i = 0; i < model_Gobj.Count; i++)
            if (model_Gobj[i] != null && model_Gobj[i].IsAlive) model_Gobj[i].SetActive(false);
        if (Type == CollectableType.Bolt) boltCollect_FB?.Play();
        else if (Type == CollectableType.Coin) coinsCollect_FB?.Play();
        attractor_fx ??= CollectableFlights.For(Type);
        if (attractor_fx != null && attractor_fx.IsAlive)
        {
            var from = _emitterTransform != null && _emitterTransform.GameObject.IsAlive ? _emitterTransform.Position : Transform.Position;
            attractor_fx.PlayFromWorld(Math.Clamp(amount, 1, MaxParticles), from);
        }
        GameObject.Destroy(GameObject, DestroyDelay);
    }

    // When the pickup first runs: its own volume, and a fresh amount when randomised.
    private void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        collider ??= GetComponent<Collider>();
        if (randomizeAmount) amount = Runtime.Random.Range(RandomAmountMin, RandomAmountMax + 1);
    }
}
