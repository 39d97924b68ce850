using Shardfall.Engine.Input;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Flow;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Ui;

/// <summary>
/// The screens between attempts in the real game, pressed the way a player presses them: a finger going down
/// and up on the button where it is drawn.
/// </summary>
public class BetweenAttemptsTests : GameTest
{
    private readonly ScriptedInput _input;
    private readonly GameBoot _game;

    public BetweenAttemptsTests() : this(new ScriptedInput()) { }

    private BetweenAttemptsTests(ScriptedInput input) : base(input)
    {
        _input = input;
        _game = new GameBoot(Host);
    }

    private SimpleSaveSystem Save => SimpleSaveSystem.Instance;

    /// <summary>A tap on the middle of <paramref name="button"/> once it takes presses; true when it clicked.</summary>
    private bool Tap(Button button)
    {
        int before = button.ClickCount;
        var at = button.ScreenRect.Center;
        long f = Runtime.Time.FrameCount + 1;
        _input.Down(f, at.X, at.Y);
        _input.Up(f + 2, at.X, at.Y);
        Host.Run(3);
        return button.ClickCount > before;
    }

    private void EndAttempt(PlayerGameplayState end, int coins, int bonus)
    {
        _game.Push(_input);
        CurrencyManager.Instance.AddCurrencyCollected(coins);
        CurrencyManager.Instance.SetRewardmultiplier(bonus);
        _game.Player.ChangeGameplayState(end);
    }

    private void CheckSave(int index, int number, int currency, string because)
    {
        Assert.True((index, number, currency) == (Save.Get_LevelIndex(), Save.Get_GlobalLevelNumber(), Save.Get_Currency()),
            $"{because}: saved index {Save.Get_LevelIndex()}, number {Save.Get_GlobalLevelNumber()}, currency {Save.Get_Currency()}; wanted {index}, {number}, {currency}");
    }

    // The game scene brings the upgrade panel and the narrative bar up with the start screen, and the unlock
    // pop-ups with their windows from the content folder.
    [Fact]
    public void TheStartScreenComesWithTheUpgradePanelAndTheNarrativeBar()
    {
        _game.BootToStartScreen();
        var stats = PlayerStatsController.Instance;
        Assert.Equal(Shardfall.Content.Stats.StatsLoader.RowCount, stats.Stats.Count);
        Assert.True(stats.canvas_Gobj!.ActiveInHierarchy, "the upgrade panel is hidden");
        var bar = Engine.Scenes.GameObject.FindFirstObjectByType<NarrativeProgressBar>(includeInactive: true)!;
        Assert.True(bar.canvas_Gobj!.ActiveInHierarchy, "the narrative bar is hidden");
        var poper = Engine.Scenes.GameObject.FindFirstObjectByType<UnlockablePoper>(includeInactive: true)!;
        Assert.True(poper.itemPops.Count >= 2);
        Host.Step();
        var card = stats.healthCard!.upgrade_button!;
        Assert.True(card.ScreenRect.Width > 0, $"the card is not laid out: {card.ScreenRect.X},{card.ScreenRect.Y} {card.ScreenRect.Width}x{card.ScreenRect.Height} canvases {string.Join(",", Engine.Ui.UiSystem.Of(Runtime).Canvases.Select(c => c.Name + ":" + c.IsActiveAndEnabled))}");
        _game.Push(_input);
        Assert.False(stats.canvas_Gobj.ActiveInHierarchy);
    }

    [Fact]
    public void AWinAFailAndAWinPlayedThroughTheScreensAreEachSavedAsTheyEnd()
    {
        Save.Save_Currency(100);
        _game.BootToStartScreen();
        var coinsText = _game.Ui.CoinScreen!.GetComponent<CoinScreenUI>()!.coins_Text!;
        Assert.Equal("100", coinsText.Text);

        // 1: won with 20 coins and a step bonus of 5; the next button is tapped twice.
        EndAttempt(PlayerGameplayState.LevelCompleted, 20, 5);
        var celebration = _game.Ui.CelebrationScreen!;
        var next = celebration.nextLevel_button!;
        _game.Wait(() => celebration.State == UIScreenState.Opened, 600, "the celebration screen");
        Assert.Equal("Level 1", celebration.currentLevel_text!.Text);
        Assert.Equal("+25", celebration.rewardedCoins_text!.Text);
        Assert.False(Tap(next)); // locked while the stars and the pop-ups show
        _game.Wait(() => next.Interactable, 900, "the next button");
        Assert.True(Tap(next));
        Assert.False(Tap(next));
        _game.WaitForStartScreen();
        CheckSave(2, 2, 125, "after the win");
        Assert.Equal("125", coinsText.Text);
        Assert.Equal("Level 2", _game.Ui.StartScreenUI!.levelName!.Text);

        // 2: lost with 40 coins in the tally: nothing is paid and the same level comes back.
        EndAttempt(PlayerGameplayState.LevelFailed, 40, 0);
        var fail = _game.Ui.FailScreen!;
        _game.Wait(() => fail.State == UIScreenState.Opened, 600, "the fail screen");
        Assert.Equal("Level 2", fail.currentLevel_text!.Text);
        Assert.True(Tap(fail.restartLevel_button!));
        Assert.False(Tap(fail.restartLevel_button!));
        _game.WaitForStartScreen();
        CheckSave(2, 2, 125, "after the loss");
        Assert.Equal(2, _game.Loop.CurrentLevelIndex);
        Assert.Equal(_game.Loop.levels[2].Tracks.Count + 1, _game.Loop.Spawned_Tracks.Count);
        Assert.Equal("Level 2", _game.Ui.StartScreenUI!.levelName!.Text);
        Assert.Equal(0, CurrencyManager.Instance.GetTotalCurrencyCollected());

        // 3: the replay won with 7 coins and a bonus of 3.
        EndAttempt(PlayerGameplayState.LevelCompleted, 7, 3);
        _game.Wait(() => next.Interactable, 1200, "the next button");
        Assert.Equal("+10", celebration.rewardedCoins_text.Text);
        Assert.True(Tap(next));
        _game.WaitForStartScreen();
        CheckSave(3, 3, 135, "after the second win");
        Assert.Equal((3, 2, 1), (_game.Loop.AttemptsPlayed, _game.Loop.AttemptsWon, _game.Loop.AttemptsFailed));
    }
}
