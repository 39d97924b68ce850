using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;

namespace Shardfall.Game.Ui;

/// <summary>The saved-currency counter on the coin screen; it follows every notified save while shown.</summary>
public sealed class CoinScreenUI : Component
{
    public TextLabel? coins_Text;
    /// <summary>The counter's plate: a number on the course that would peek out from under it is left out.</summary>
    public RectTransform? counter_rect;

    [NonCloned] private Action? _onSaved;

    protected override void OnBecameActive()
    {
        UpdateCoins_Text();
        _onSaved ??= UpdateCoins_Text;
        SimpleSaveSystem.s_SaveSystemUpdated_event += _onSaved;
    }

    protected override void OnLateFrame()
    {
        if (counter_rect != null && counter_rect.IsAlive) RenderWorld.Of(Runtime).KeepClearOfEveryLabel(counter_rect.ScreenRect);
    }

    protected override void OnBecameInactive()
    {
        if (_onSaved != null) SimpleSaveSystem.s_SaveSystemUpdated_event -= _onSaved;
    }

    /// <summary>The saved currency in plain digits (1250).</summary>
    public void UpdateCoins_Text() => coins_Text?.SetNumber(SimpleSaveSystem.Instance.Get_Currency());

    /// <summary>
    /// Shows an amount on the way to a new balance (the celebration's payout counting up as its coins land);
    /// the next notified save shows the saved balance again.
    /// </summary>
    public void ShowCountingUp(int amount) => coins_Text?.SetNumber(amount);
}
