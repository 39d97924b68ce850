using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;

namespace Shardfall.Game.Ui;

/// <summary>
/// The screen of a lost level. Per showing its <see cref="State"/> goes none → Opened (when switched on) →
/// Closed (0.85 s after the restart press, behind the fader's cover) → none (when switched off). The level
/// sequencer waits for Opened, then for Closed, then hides it and replays the level.
/// </summary>
public sealed class FailScreen : Component
{
    private const float CoverDelay = 0.35f;
    private const float CloseDelay = 0.5f;

    public TextLabel? currentLevel_text;
    /// <summary>Bound to <see cref="RestartButtonClick"/>.</summary>
    public Button? restartLevel_button;

    public UIScreenState State { get; private set; }

    protected override void OnBecameActive()
    {
        if (restartLevel_button != null) restartLevel_button.Interactable = true;
        ChangeState(UIScreenState.Opened);
    }

    protected override void OnBecameInactive() => ChangeState(UIScreenState.none);

    /// <summary>Writes <paramref name="state"/> when it differs.</summary>
    public void ChangeState(UIScreenState state)
    {
        if (State == state) return;
        State = state;
    }

    /// <summary>Locks the button (a second press is impossible until the screen shows again), covers, then closes.</summary>
    public void RestartButtonClick()
    {
        if (restartLevel_button != null) restartLevel_button.Interactable = false;
        StartRoutine(RestartbuttonClickSequence());
    }

    /// <summary>"Bonus Level" for a bonus level, "Level " and the saved global level number for a regular one.</summary>
    public void UpdateLevelText(LevelType levelType) => ScreenTexts.SetLevelTitle(currentLevel_text, levelType, "Bonus Level");

    /// <summary>Kept for designer bindings; the fail screen shows no amount.</summary>
    public void UpdateCurrentCurrency_Text(int currency) { }

    private IEnumerator<Wait> RestartbuttonClickSequence()
    {
        yield return Wait.Seconds(CoverDelay);
        ScreenFader.Instance.ShowScreenFade();
        yield return Wait.Seconds(CloseDelay);
        ChangeState(UIScreenState.Closed);
    }
}
