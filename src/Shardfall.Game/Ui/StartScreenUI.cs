using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Engine.Hosting;

namespace Shardfall.Game.Ui;

/// <summary>
/// The screen a freshly spawned level waits behind until the player's first push; it names the level.
/// Play itself starts from the touch input, not from this screen's button.
/// </summary>
public sealed class StartScreenUI : Component
{
    public GameObject? startPopup;
    /// <summary>Bound to <see cref="Play_Button_Clicked"/>.</summary>
    public Button? tapToStart_Button;
    public TextLabel? levelName;
    /// <summary>Designer data; no game code plays it.</summary>
    public FeedbackSequence? playButtonClicked_FB;

    /// <summary>The start button was pressed (nothing of the game listens; play starts from the touch input).</summary>
    public static event Action? s_PlayButtonClicked_event { add => s_PlayButtonClicked.Add(value); remove => s_PlayButtonClicked.Remove(value); }
    private static readonly ClassEvent<Action> s_PlayButtonClicked = new(typeof(StartScreenUI), nameof(s_PlayButtonClicked_event));

    protected override void OnBecameActive()
    {
        if (startPopup != null && startPopup.IsAlive) startPopup.SetActive(true);
        if (tapToStart_Button != null) tapToStart_Button.Interactable = true;
    }

    public void Play_Button_Clicked() { foreach (var handler in s_PlayButtonClicked.Handlers) handler(); }

    /// <summary>"Bonus" for a bonus level, "Level " and the saved global level number for a regular one; none leaves it.</summary>
    public void UpdateLevelText(LevelType levelType) => ScreenTexts.SetLevelTitle(levelName, levelType, "Bonus");
}
