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

    // The restart press's cover and close, kept and used again at every lost attempt: made with the screen.
    [NonCloned] private readonly KeptRoutine _restart;

    public FailScreen() => _restart = new KeptRoutine(RestartStep);

    private IEnumerator<Wait> RestartbuttonClickSequence() => _restart.Start();

    private Wait? RestartStep(int step)
    {
        switch (step)
        {
            case 0: return Wait.Seconds(CoverDelay);
            case 1:
                ScreenFader.Instance.ShowScreenFade();
                return Wait.Seconds(CloseDelay);
            default:
                ChangeState(UIScreenState.Closed);
                return null;
        }
    }
}
