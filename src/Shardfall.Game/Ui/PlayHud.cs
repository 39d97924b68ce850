using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Rewards;

namespace Shardfall.Game.Ui;

/// <summary>
/// The head-up display of an attempt in play: the coins picked up so far, in a bar at the top of the screen,
/// shown while the item rolls (from the start swipe to the end of the reward steps) and hidden on every screen
/// between attempts, and while the bank's counter is up in the same place. The number is written into the label's own buffer only when it changes.
/// </summary>
public sealed class PlayHud : Component
{
    /// <summary>The top bar (shown and hidden as a whole).</summary>
    public GameObject? bar_Gobj;
    /// <summary>The coins of the attempt.</summary>
    public TextLabel? coins_Text;

    [NonCloned] private Player? _player;
    [NonCloned] private int _shownCoins = -1;
    [NonCloned] private RectTransform? _barRect;

    /// <summary>Whether the bar is up.</summary>
    public bool IsShown => bar_Gobj != null && bar_Gobj.IsAlive && bar_Gobj.ActiveSelf;

    protected override void OnLateFrame()
    {
        if (_player == null || !_player.IsAlive) _player = GameObject.FindFirstObjectByType<Player>(includeInactive: true);
        // The bar waits for the bank's counter to go (a frame or two into play): the two share the top of the screen.
        bool show = _player != null && _player.GameObject.ActiveInHierarchy
            && _player.GameplayState is PlayerGameplayState.Gameplay or PlayerGameplayState.LevelEnd or PlayerGameplayState.PouringStage
            && !(UIManager.HasInstance && UIManager.Instance.CoinScreen is { IsAlive: true, ActiveInHierarchy: true });
        if (bar_Gobj != null && bar_Gobj.IsAlive && bar_Gobj.ActiveSelf != show) bar_Gobj.SetActive(show);
        if (!show) return;
        // A number on the course peeking out from under the bar is left out whole.
        _barRect ??= bar_Gobj?.GetComponent<RectTransform>();
        if (_barRect != null) RenderWorld.Of(Runtime).KeepClearOfEveryLabel(_barRect.ScreenRect);
        int coins = CurrencyManager.HasInstance ? CurrencyManager.Instance.CurrentCurrencyCollected : 0;
        if (coins == _shownCoins) return;
        _shownCoins = coins;
        coins_Text?.SetNumber(coins);
    }
}
