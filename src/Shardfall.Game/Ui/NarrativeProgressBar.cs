using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;

namespace Shardfall.Game.Ui;

/// <summary>
/// The row of level slots of a short chapter with its fill: slots before <see cref="currentIndex"/> show as
/// completed, the current one highlighted, the ones after it as next. The bar shows only while a level waits
/// for its start (<see cref="PlayerGameplayState.GameplayStartIdle"/>) and hides as soon as play starts.
/// Nothing in the game advances <see cref="currentIndex"/>; <see cref="UpdateProgressBar"/> and
/// <see cref="EnableProgressBar"/> are there for designer-bound events.
/// </summary>
public sealed class NarrativeProgressBar : Component
{
    /// <summary>Designer references the logic does not drive.</summary>
    public GameObject? groupedBar_Gobj, currentNarrativeUI_Gobj;
    /// <summary>The bar as a whole.</summary>
    public GameObject? canvas_Gobj;
    /// <summary>The bar's fill (fill amount 0..1).</summary>
    public Image? barFill_Image;
    /// <summary>The slots in chapter order; slot 0 is never changed by the logic.</summary>
    public List<NarrativePBSlot> slots = new();
    /// <summary>Designer reference; not set by the logic.</summary>
    public TextLabel? currentNarrative_text;
    /// <summary>The current slot (designer value).</summary>
    public int currentIndex;
    /// <summary>Fill amount per slot.</summary>
    public float fillPerValue = 0.25f;

    [NonCloned] private Action<PlayerGameplayState>? _onGameplayState;

    protected override void OnBecameActive()
    {
        _onGameplayState ??= Player_s_OnGamePlayStateChanged_event;
        Player.s_OnGamePlayStateChanged_event += _onGameplayState;
    }

    protected override void OnBecameInactive()
    {
        if (_onGameplayState != null) Player.s_OnGamePlayStateChanged_event -= _onGameplayState;
    }

    public void EnableProgressBar(bool status)
    {
        if (canvas_Gobj != null && canvas_Gobj.IsAlive) canvas_Gobj.SetActive(status);
    }

    /// <summary>Redraws the fill and the look of every slot from 1 on.</summary>
    public void UpdateProgressBar()
    {
        if (barFill_Image != null) barFill_Image.FillAmount = fillPerValue * currentIndex;
        for (int i = 1; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot == null) continue;
            slot.EnableCurrentLevel(i == currentIndex);
            slot.EnableCompletedLevel(i < currentIndex);
            slot.EnableNextLevel(i > currentIndex);
        }
    }

    private void Player_s_OnGamePlayStateChanged_event(PlayerGameplayState state) =>
        EnableProgressBar(state == PlayerGameplayState.GameplayStartIdle);
}
