using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Ui;

public class ScreenTests : GameTest
{
    private readonly UIManager _ui;

    public ScreenTests()
    {
        _ui = ScreenSetup.BuildScreens();
        Host.Step();
    }

    private void Show(UIScreenType type, bool on)
    {
        _ui.ShowDisplayUIScreen(type, 0, on);
        Host.Step();
    }

    [Fact]
    public void OnBootTheStartAndCoinScreensShowAndTheRestWait()
    {
        Assert.True(_ui.StartScreenUI!.GameObject.ActiveInHierarchy);
        Assert.True(_ui.CoinScreen!.ActiveInHierarchy);
        Assert.False(_ui.FailScreen!.GameObject.ActiveSelf);
        Assert.False(_ui.CelebrationScreen!.GameObject.ActiveSelf);
        Assert.False(_ui.LoadingScreen!.ActiveSelf);
        Assert.False(_ui.CelebrationBackground!.ActiveSelf);
        Assert.Equal(UIScreenState.none, _ui.FailScreen.State);
        Assert.Equal(UIScreenState.none, _ui.CelebrationScreen.State);
        Assert.Equal(ScreenFaderState.none, ScreenFader.Instance.State);
        Assert.False(ScreenFader.Instance.IsCovered);
        Assert.Same(_ui.FailScreen.GameObject, _ui.failScreen_Gobj);
    }

    [Fact]
    public void BuildingTwiceKeepsTheFirstSet()
    {
        Assert.Same(_ui, ScreenSetup.BuildScreens());
        Host.Step();
        var found = new List<StartScreenUI>();
        foreach (var root in Runtime.Scenes.Persistent.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        Assert.Single(found);
    }

    // Every text and button of every screen lies inside the 540×960 frame, centred across it, and every
    // label is big enough to read.
    [Fact]
    public void EveryScreenIsLaidOutInsideTheFrameAndCentred()
    {
        foreach (var type in new[] { UIScreenType.FailScreen, UIScreenType.CelebrationScreen, UIScreenType.LoadingScreen })
            _ui.ShowDisplayUIScreen(type, 0, true);
        _ui.FailScreen!.UpdateLevelText(LevelType.Regular);
        Host.Step();
        Host.Step();
        var labels = new List<TextLabel>();
        var buttons = new List<Button>();
        foreach (var root in Runtime.Scenes.Persistent.RootObjects)
        {
            root.GetComponentsInChildren(labels);
            root.GetComponentsInChildren(buttons);
        }
        Assert.Equal(8, labels.Count);
        Assert.Equal(3, buttons.Count);
        foreach (var e in labels.Cast<UiElement>().Concat(buttons))
        {
            var r = e.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 540 && r.Y + r.Height <= 960, $"{e} at {r.X},{r.Y} {r.Width}x{r.Height}");
            if (e.Name is "LevelName" or "CurrentLevel" or "LevelText" or "RewardedCoins" or "Caption")
                Assert.Equal(270f, r.X + r.Width / 2, 1);
        }
        foreach (var l in labels) Assert.True(l.FontSize >= 28f, l.ToString());
    }

    public static TheoryData<string, LevelType, int, string> LevelTitles => new()
    {
        { "start", LevelType.Regular, 12, "Level 12" },
        { "start", LevelType.Bonus, 12, "Bonus" },
        { "start", LevelType.none, 12, "unchanged" },
        { "fail", LevelType.Regular, 7, "Level 7" },
        { "fail", LevelType.Bonus, 7, "Bonus Level" },
        { "fail", LevelType.none, 7, "unchanged" },
        { "celebration", LevelType.Regular, 1, "Level 1" },
        { "celebration", LevelType.Bonus, 1, "Bonus Level" },
        { "celebration", LevelType.none, 1, "unchanged" },
    };

    [Theory]
    [MemberData(nameof(LevelTitles))]
    public void LevelTitlesUseTheSavedGlobalLevelNumber(string screen, LevelType type, int saved, string expected)
    {
        SimpleSaveSystem.Instance.Save_LevelGlobalNumber(saved);
        TextLabel label = screen switch
        {
            "start" => _ui.StartScreenUI!.levelName!,
            "fail" => _ui.FailScreen!.currentLevel_text!,
            _ => _ui.CelebrationScreen!.currentLevel_text!,
        };
        label.Text = "unchanged";
        switch (screen)
        {
            case "start": _ui.StartScreenUI!.UpdateLevelText(type); break;
            case "fail": _ui.FailScreen!.UpdateLevelText(type); break;
            default: _ui.CelebrationScreen!.UpdateLevelText(type); break;
        }
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void TheStartScreenReopensItsPopupAndButtonAndItsButtonRaisesItsEvent()
    {
        var start = _ui.StartScreenUI!;
        start.startPopup!.SetActive(false);
        start.tapToStart_Button!.Interactable = false;
        Show(UIScreenType.StartScreen, false);
        Show(UIScreenType.StartScreen, true);
        Assert.True(start.startPopup.ActiveSelf);
        Assert.True(start.tapToStart_Button.Interactable);

        int heard = 0;
        void OnPlay() => heard++;
        StartScreenUI.s_PlayButtonClicked_event += OnPlay;
        start.tapToStart_Button.Click();
        StartScreenUI.s_PlayButtonClicked_event -= OnPlay;
        Assert.Equal(1, heard);
    }

    [Fact]
    public void TheFailScreenOpensClosesBehindTheCoverAndResetsWhenHidden()
    {
        var fail = _ui.FailScreen!;
        Show(UIScreenType.FailScreen, true);
        Assert.Equal(UIScreenState.Opened, fail.State);
        Assert.True(fail.restartLevel_button!.Interactable);

        fail.restartLevel_button.Click();
        fail.restartLevel_button.Click();
        Assert.Equal(1, fail.restartLevel_button.ClickCount);
        Assert.False(fail.restartLevel_button.Interactable);

        Host.RunSeconds(0.3);
        Assert.Equal(ScreenFaderState.none, ScreenFader.Instance.State);
        Host.RunSeconds(0.1);
        Assert.Equal(ScreenFaderState.Showing, ScreenFader.Instance.State);
        Host.RunSeconds(0.4);
        Assert.Equal(UIScreenState.Opened, fail.State);
        Host.RunSeconds(0.1);
        Assert.Equal(UIScreenState.Closed, fail.State);
        Assert.True(ScreenFader.Instance.IsCovered);

        Show(UIScreenType.FailScreen, false);
        Assert.Equal(UIScreenState.none, fail.State);
        Show(UIScreenType.FailScreen, true);
        Assert.Equal(UIScreenState.Opened, fail.State);
        Assert.True(fail.restartLevel_button.Interactable);
    }

    [Theory]
    [InlineData(30, 5, "+35")]
    [InlineData(0, 0, "+0")]
    public void TheCelebrationScreenPaysOnceCoversAndClosesAfterTheCoinsLand(int coins, int bonus, string shown)
    {
        SimpleSaveSystem.Instance.Save_Currency(100);
        CurrencyManager.Instance.AddCurrencyCollected(coins);
        CurrencyManager.Instance.SetRewardmultiplier(bonus);
        var screen = _ui.CelebrationScreen!;
        var next = screen.nextLevel_button!;

        Show(UIScreenType.CelebrationScreen, true);
        Assert.Equal(UIScreenState.Opened, screen.State);
        Assert.Equal(shown, screen.rewardedCoins_text!.Text);
        Assert.False(next.Interactable);
        // No pop-up service in the scene: the button unlocks 2.1 s after opening.
        Host.RunSeconds(2.05);
        Assert.False(next.Interactable);
        Host.RunSeconds(0.1);
        Assert.True(next.Interactable);

        next.Click();
        Assert.False(next.Interactable);
        Assert.True(Host.RunUntil(() => screen.ParticlesDone, 120));
        Assert.Equal(100 + coins + bonus, SimpleSaveSystem.Instance.Get_Currency());
        Assert.Equal(ScreenFaderState.Showing, ScreenFader.Instance.State);
        screen.OnLastParticleDone();
        Assert.Equal(100 + coins + bonus, SimpleSaveSystem.Instance.Get_Currency());

        Host.RunSeconds(1.2);
        Assert.Equal(UIScreenState.Opened, screen.State);
        Host.RunSeconds(0.1);
        Assert.Equal(UIScreenState.Closed, screen.State);
        Show(UIScreenType.CelebrationScreen, false);
        Assert.Equal(UIScreenState.none, screen.State);
    }

    [Fact]
    public void TheNextButtonWaitsForTheUnlockablePopUps()
    {
        var poper = new GameObject("poper").AddComponent<UnlockablePoper>();
        var next = _ui.CelebrationScreen!.nextLevel_button!;
        Show(UIScreenType.CelebrationScreen, true);
        Host.RunSeconds(3);
        Assert.False(next.Interactable);

        poper.StartRoutine(poper.ShowPopUps());
        Host.RunSeconds(0.3);
        Assert.True(next.Interactable);
    }

    [Fact]
    public void StarsLightOneByOneAndAReopenedScreenStartsUnlit()
    {
        var screen = _ui.CelebrationScreen!;
        int Lit() => screen.levelStars.Count(s => s.StarActiveGobj!.ActiveSelf);

        Show(UIScreenType.CelebrationScreen, true);
        Assert.Equal(0, Lit());
        Host.RunSeconds(0.1);
        Assert.Equal(1, Lit());
        Host.RunSeconds(0.3);
        Assert.Equal(2, Lit());
        Host.RunSeconds(0.3);
        Assert.Equal(3, Lit());
        Assert.False(screen.LevelStarsShown);
        Host.RunSeconds(0.3);
        Assert.True(screen.LevelStarsShown);

        screen.EnableRandomEmoji();
        Show(UIScreenType.CelebrationScreen, false);
        Assert.False(screen.LevelStarsShown);
        Show(UIScreenType.CelebrationScreen, true);
        Assert.Equal(0, Lit());
        Assert.False(screen.nextLevel_button!.Interactable);
    }

    [Fact]
    public void TheCoinCounterShowsTheSavedAmountAtOnceAndFollowsSavesOnlyWhileShown()
    {
        SimpleSaveSystem.Instance.Save_Currency(1250);
        Show(UIScreenType.CurrencyScreen, false);
        Show(UIScreenType.CurrencyScreen, true);
        var text = _ui.CoinScreen!.GetComponent<CoinScreenUI>()!.coins_Text!;
        Assert.Equal("1250", text.Text);

        SimpleSaveSystem.Instance.Save_Currency(50);
        Assert.Equal("1300", text.Text);
        Show(UIScreenType.CurrencyScreen, false);
        SimpleSaveSystem.Instance.Save_Currency(10);
        Assert.Equal("1300", text.Text);
    }
}
