using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Flow;
using Shardfall.Game.PlayerControl;

namespace Shardfall.Game.Ui;

/// <summary>
/// The pause screen. Esc (a controller's Start), or the window losing focus, pauses the game: the runtime stops every fixed step,
/// frame method and routine, and this screen's canvas — the only one live while paused — shows "Paused" with
/// resume, restart level, settings and quit. Esc again or resume continues; Esc inside the settings goes back
/// to the pause buttons first. The overlay follows the runtime's pause state, whoever set it.
/// <para>
/// Lifecycle: subscribes to the runtime's pause, focus-loss and paused-turn hooks on becoming active and
/// unsubscribes on becoming inactive; a pause screen switched off while the game is paused continues the game,
/// so nothing is left frozen without a way out.
/// </para>
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The pause screen's canvas object, switched on while the game is paused.</summary>
    public GameObject? overlay;
    /// <summary>The "Paused" card with its four buttons.</summary>
    public GameObject? pausePanel;
    public SettingsPanel? settingsPanel;
    public Button? resume_Button;
    public Button? restart_Button;
    public Button? settings_Button;
    public Button? quit_Button;

    private Action? _pausedTurn;
    private Action<bool>? _pausedChanged;
    private Action? _focusLost;

    /// <summary>True while the game is paused and the overlay shows.</summary>
    public bool IsOpen => Runtime.IsPaused && overlay != null && overlay.ActiveSelf;

    /// <summary>True while the settings panel shows over the pause screen.</summary>
    public bool SettingsOpen => IsOpen && settingsPanel != null && settingsPanel.GameObject.ActiveSelf;

    protected override void OnCreate()
    {
        _pausedTurn = OnPausedTurn;
        _pausedChanged = OnPausedChanged;
        _focusLost = Pause;
    }

    protected override void OnBecameActive()
    {
        Runtime.AddPausedFrameHandler(_pausedTurn!);
        Runtime.PausedChanged += _pausedChanged;
        Runtime.FocusLost += _focusLost;
        OnPausedChanged(Runtime.IsPaused);
    }

    protected override void OnBecameInactive()
    {
        Runtime.RemovePausedFrameHandler(_pausedTurn!);
        Runtime.PausedChanged -= _pausedChanged;
        Runtime.FocusLost -= _focusLost;
        if (Runtime.IsPaused) Runtime.IsPaused = false;
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.WasKeyPressed(Key.Escape) || ControllerMapping.PausePressed(Runtime.Input)) Pause();
    }

    /// <summary>Pauses the game and shows the pause buttons (Esc, focus loss).</summary>
    public void Pause() => Runtime.IsPaused = true;

    /// <summary>Continues the game where it stopped.</summary>
    public void Resume() => Runtime.IsPaused = false;

    /// <summary>Continues, then starts the current attempt over as the fail screen's restart does.</summary>
    public void RestartLevel()
    {
        var loop = FindLevelManager();
        if (loop == null || !loop.CanRestartAttempt) return;
        Resume();
        loop.RestartAttempt();
    }

    /// <summary>Shows the settings over the pause screen.</summary>
    public void OpenSettings()
    {
        if (settingsPanel == null) return;
        pausePanel?.SetActive(false);
        settingsPanel.GameObject.SetActive(true);
    }

    /// <summary>Back from the settings to the pause buttons.</summary>
    public void CloseSettings()
    {
        settingsPanel?.GameObject.SetActive(false);
        pausePanel?.SetActive(true);
    }

    /// <summary>Ends the run: the host closes the window after this turn and the save is flushed at shutdown.</summary>
    public void Quit() => Runtime.RequestQuit();

    private void OnPausedTurn()
    {
        if (!Runtime.Input.WasKeyPressed(Key.Escape) && !ControllerMapping.PausePressed(Runtime.Input)) return;
        if (SettingsOpen) CloseSettings();
        else Resume();
    }

    private void OnPausedChanged(bool paused)
    {
        if (paused)
        {
            // Restart is offered only while an attempt can be started over (not on a won or lost level's screens).
            if (restart_Button != null) restart_Button.Interactable = FindLevelManager()?.CanRestartAttempt ?? false;
            settingsPanel?.GameObject.SetActive(false);
            pausePanel?.SetActive(true);
        }
        overlay?.SetActive(paused);
    }

    private static LevelManager? FindLevelManager() => GameObject.FindFirstObjectByType<LevelManager>();
}
