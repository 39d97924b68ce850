using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;

namespace Shardfall.Game.Rewards;

/// <summary>
/// The carried item of bonus levels. Its own volume swallows the bonus coins it rolls over: each one is
/// credited to the level's coin tally and shows one more coin model inside the bank. When the bonus level is
/// completed the swallowed coins fly out to the screen.
/// </summary>
public sealed class PiggyBank : Component
{
    /// <summary>Most particles the completion flight sends, however many coins were swallowed.</summary>
    public const int MaxFlightParticles = 24;

    public UiParticleEmitter? attractor_fx;
    public FeedbackSequence? coinCollect_FB;
    /// <summary>Coin models inside the bank, shown one by one; may be empty (then nothing is shown).</summary>
    public List<GameObject> coins_Gobj = new();
    public int index;
    public Player? player_parent;

    [NonCloned] private Action<PlayerGameplayState>? _onGameplayState;

    /// <summary>Bonus coins swallowed since the bank became active.</summary>
    public int SwallowedCoins { get; private set; }
    /// <summary>What those coins were worth together.</summary>
    public int SwallowedAmount { get; private set; }

    protected override void OnBecameActive()
    {
        player_parent ??= GetComponentInParent<Player>();
        Empty();
        _onGameplayState ??= Player_s_OnGamePlayStateChanged_event;
        Player.s_OnGamePlayStateChanged_event += _onGameplayState;
        if (attractor_fx != null) attractor_fx.Enabled = false;
    }

    protected override void OnBecameInactive()
    {
        Empty();
        if (_onGameplayState != null) Player.s_OnGamePlayStateChanged_event -= _onGameplayState;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(TagsAndLayers.s_Collectable_Tag)) return;
        var collectable = other.GetComponent<Collectable>();
        if (collectable != null) Swallow(collectable);
    }

    /// <summary>
    /// Collects whatever pickup the bank touched; a bonus coin not already taken also plays the bank's effect,
    /// adds its amount to the coin tally and shows the next coin model (the bank stays full at the last one).
    /// </summary>
    public void Swallow(Collectable collectable)
    {
        bool fresh = !collectable.IsCollected;
        collectable.Collect();
        if (!fresh || collectable.Type != CollectableType.BonusLevelCoin) return;
        coinCollect_FB?.Play();
        CurrencyManager.Instance.AddCurrencyCollected(collectable.Amount);
        SwallowedCoins++;
        SwallowedAmount += collectable.Amount;
        // With no coin models configured there is nothing to show, and nothing to index into.
        if (coins_Gobj.Count == 0) return;
        index = Math.Clamp(index, 0, coins_Gobj.Count - 1);
        if (coins_Gobj[index] != null && coins_Gobj[index].IsAlive) coins_Gobj[index].SetActive(true);
        if (index < coins_Gobj.Count - 1) index++;
    }

    /// <summary>A completed bonus level sends the swallowed coins flying to the screen.</summary>
    public void Player_s_OnGamePlayStateChanged_event(PlayerGameplayState gameplayState)
    {
        if (gameplayState != PlayerGameplayState.LevelCompleted) return;
        if (player_parent == null || player_parent.Current_LevelType != LevelType.Bonus) return;
        if (attractor_fx == null || !attractor_fx.IsAlive) return;
        attractor_fx.Enabled = true;
        attractor_fx.PlayFromWorld(Math.Clamp(SwallowedCoins, 1, MaxFlightParticles), Transform.Position);
    }

    private void Empty()
    {
        for (int i = 0; i < coins_Gobj.Count; i++)
            if (coins_Gobj[i] != null && coins_Gobj[i].IsAlive) coins_Gobj[i].SetActive(false);
        index = 0;
        SwallowedCoins = 0;
        SwallowedAmount = 0;
    }
}
