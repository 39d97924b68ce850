/*
 * Builds the game's screens in a test host and checks how they open, close, fill their labels and
 * pay out coins. The constructor builds the UIManager and lets one frame pass, so tests start from
 * the state after boot. They then put level numbers or coins into the shared save and currency
 * managers, switch screens through Show, and advance Host before reading states and texts. On the
 * celebration screen, a press of next sends the coins flying, the last landing changes the saved
 * balance, and the screen closes after that behind the fader. Several delays are pinned by two
 * checks, one just before the expected moment and one just after.
 */
using Shardfall.Engine.Input;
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
    /// <summary>
    /// The same object the host reads its input from, so a touch scripted here reaches the buttons
    /// as a player's would.
    /// </summary>
    private readonly ScriptedInput _input;

    public ScreenTests() : this(new ScriptedInput()) { }

    /// <summary>
    /// The input has to exist before the base constructor runs, because the host is created with
    /// it. Passing it through this second constructor lets the base class and the field hold one
    /// instance.
    /// </summary>
    private ScreenTests(ScriptedInput input) : base(input)
    {
        _input = input;
        _ui = ScreenSetup.BuildScreens();
        Host.Step();
    }

    /// <summary>
    /// The frame that follows the switch belongs to the opening, so delays measured in the tests
    /// start after it.
    /// </summary>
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
        // A state of none means the screen has not been opened since it was built or last hidden,
        // which differs from Closed.
        Assert.Equal(UIScreenState.none, _ui.FailScreen.State);
        Assert.Equal(UIScreenState.none, _ui.CelebrationScreen.State);
        Assert.Equal(ScreenFaderState.none, ScreenFader.Instance.State);
        Assert.False(ScreenFader.Instance.IsCovered);
        Assert.Same(_ui.FailScreen.GameObject, _ui.failScreen_Gobj);
    }

    [Fact]
    public void BuildingTwiceKeepsTheFirstSet()
    {
        // A second build has to hand back the existing manager. The search below includes inactive
        // objects, so a duplicate start screen would be found even if it were hidden.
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
        // The start and coin screens are already up after boot. Opening these three as well puts
        // the labels and buttons of all five in reach of the search below.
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
        // Exact counts keep the loops below from passing on empty or partial lists. A label added
        // to one of these screens has to be counted here.
        Assert.Equal(13, labels.Count);
        Assert.Equal(3, buttons.Count);
        // The buttons a player must press are big enough for a thumb.
        foreach (var b in new[] { _ui.FailScreen.restartLevel_button!, _ui.CelebrationScreen!.nextLevel_button! })
            Assert.True(b.ScreenRect.Width >= 300 && b.ScreenRect.Height >= 100, $"{b} is {b.ScreenRect.Width}x{b.ScreenRect.Height}");
        foreach (var e in labels.Cast<UiElement>().Concat(buttons))
        {
            var r = e.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 540 && r.Y + r.Height <= 960, $"{e} at {r.X},{r.Y} {r.Width}x{r.Height}");
            // Only elements with these names are held to the centre line, which is 540 / 2 = 270,
            // compared to one decimal place. A label 300 wide therefore has to start at x = 120.
            if (e.Name is "LevelName" or "CurrentLevel" or "LevelText" or "RewardedCoins" or "Caption" or "GameTitle" or "Loading")
                Assert.Equal(270f, r.X + r.Width / 2, 1);
        }
        foreach (var l in labels) Assert.True(l.FontSize >= 28f, l.ToString());
    }

    /// <summary>
    /// Each row gives the screen, the level type, the saved number and the expected title. The
    /// start screen shortens a bonus title to "Bonus", and the none rows expect the label to be
    /// left alone.
    /// </summary>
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
        // UpdateLevelText receives only the type, so the number has to be in the save before it is
        // called.
        SimpleSaveSystem.Instance.Save_LevelGlobalNumber(saved);
        TextLabel label = screen switch
        {
            "start" => _ui.StartScreenUI!.levelName!,
            "fail" => _ui.FailScreen!.currentLevel_text!,
            _ => _ui.CelebrationScreen!.currentLevel_text!,
        };
        // A marker no level type produces: if it is still there afterwards, the update did not
        // write to the label.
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
        // Both are put in the wrong state first, so the checks below pass only if reopening
        // restores them. The screen is open since boot, hence the hide before the show.
        start.startPopup!.SetActive(false);
        start.tapToStart_Button!.Interactable = false;
        Show(UIScreenType.StartScreen, false);
        Show(UIScreenType.StartScreen, true);
        Assert.True(start.startPopup.ActiveSelf);
        Assert.True(start.tapToStart_Button.Interactable);

        int heard = 0;
        void OnPlay() => heard++;
        // The event is static and outlives this screen, so the handler is removed again before the
        // assertion, which could otherwise leave it attached when it fails.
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

        // The first click switches the button off at once, so the second is ignored and the count
        // stays at 1.
        fail.restartLevel_button.Click();
        fail.restartLevel_button.Click();
        Assert.Equal(1, fail.restartLevel_button.ClickCount);
        Assert.False(fail.restartLevel_button.Interactable);

        // Measured from the click, the fader is idle at 0.3 s and showing at 0.4 s. The screen is
        // still Opened at 0.8 s and Closed at 0.9 s, by which time the cover is complete, so the
        // player does not see it go.
        Host.RunSeconds(0.3);
        Assert.Equal(ScreenFaderState.none, ScreenFader.Instance.State);
        Host.RunSeconds(0.1);
        Assert.Equal(ScreenFaderState.Showing, ScreenFader.Instance.State);
        Host.RunSeconds(0.4);
        Assert.Equal(UIScreenState.Opened, fail.State);
        Host.RunSeconds(0.1);
        Assert.Equal(UIScreenState.Closed, fail.State);
        Assert.True(ScreenFader.Instance.IsCovered);

        // Hiding returns the state from Closed to none. Reopening then has to make the restart
        // button usable again, since the click above had switched it off.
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
        // The tally and the bonus are set before the screen opens because its label is read right
        // after opening. Despite the setter's name the bonus is added: 30 and 5 give "+35", and a
        // reward of zero still shows "+0".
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
        // Checks at about 2.05 s and 2.15 s enclose the unlock time.
        Assert.False(next.Interactable);
        Host.RunSeconds(0.1);
        Assert.True(next.Interactable);

        next.Click();
        Assert.False(next.Interactable);
        Assert.True(Host.RunUntil(() => screen.ParticlesDone, 120));
        Assert.Equal(100 + coins + bonus, SimpleSaveSystem.Instance.Get_Currency());
        Assert.Equal(ScreenFaderState.Showing, ScreenFader.Instance.State);
        // A repeated report of the last coin must not pay again, so with 30 and 5 the balance
        // stays at 135.
        screen.OnLastParticleDone();
        Assert.Equal(100 + coins + bonus, SimpleSaveSystem.Instance.Get_Currency());

        // The screen stays open for a while after the payout: still Opened after 1.2 s, Closed by
        // 1.3 s.
        Host.RunSeconds(1.2);
        Assert.Equal(UIScreenState.Opened, screen.State);
        Host.RunSeconds(0.1);
        Assert.Equal(UIScreenState.Closed, screen.State);
        Show(UIScreenType.CelebrationScreen, false);
        Assert.Equal(UIScreenState.none, screen.State);
    }

    // However the next button is pressed twice (two taps of a finger, or the operation called twice by a
    // designer event bound twice), the won coins are paid once.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePayoutIsTheTallyPlusTheBonusPaidOnceWhenNextIsPressedTwice(bool byFinger)
    {
        SimpleSaveSystem.Instance.Save_Currency(100);
        CurrencyManager.Instance.AddCurrencyCollected(30);
        CurrencyManager.Instance.SetRewardmultiplier(5);
        var screen = _ui.CelebrationScreen!;
        var next = screen.nextLevel_button!;
        Show(UIScreenType.CelebrationScreen, true);
        Assert.True(Host.RunUntil(() => next.Interactable, 300));
        for (int press = 0; press < 2; press++)
        {
            if (byFinger)
            {
                var at = next.ScreenRect.Center;
                // The touch goes down on the next frame and up two frames later, and the run of 3
                // covers both. From frame 200 that means down at 201, up at 203, and the run ends
                // at 203.
                long f = Runtime.Time.FrameCount + 1;
                _input.Down(f, at.X, at.Y);
                _input.Up(f + 2, at.X, at.Y);
                Host.Run(3);
            }
            else screen.NextButtonClick();
        }
        // Calling NextButtonClick directly bypasses the button, so its counter stays at 0. By
        // finger it reaches 1, because the second tap meets a button that is already off.
        Assert.Equal(byFinger ? 1 : 0, next.ClickCount);
        Assert.True(Host.RunUntil(() => screen.State == UIScreenState.Closed, 300));
        Assert.Equal(135, SimpleSaveSystem.Instance.Get_Currency());
        // Late calls after the screen has closed must not pay either; the extra second gives a
        // wrongly started payout time to show up.
        screen.NextButtonClick();
        screen.OnLastParticleDone();
        Host.RunSeconds(1);
        Assert.Equal(135, SimpleSaveSystem.Instance.Get_Currency());
    }

    // The counter counts up coin by coin as the won coins land, with a coin sound each; the saved balance
    // changes only with the last one.
    [Theory]
    [InlineData(35, 15)]
    [InlineData(4, 4)]
    public void TheCounterCountsUpAsTheCoinsLandAndTheSaveChangesWithTheLast(int reward, int coinsFlown)
    {
        SimpleSaveSystem.Instance.Save_Currency(100);
        CurrencyManager.Instance.AddCurrencyCollected(reward);
        // The counter follows the balance only while its own screen is shown, so that screen is
        // opened as well.
        Show(UIScreenType.CurrencyScreen, true);
        var screen = _ui.CelebrationScreen!;
        Show(UIScreenType.CelebrationScreen, true);
        var counter = _ui.CoinScreen!.GetComponent<CoinScreenUI>()!.coins_Text!;
        var sound = new CountingSound();
        // Installed before the press, so that the tick of the first coin is recorded too.
        Shardfall.Engine.Audio.AudioSystem.Of(Runtime).UseBackend(sound);
        Assert.True(Host.RunUntil(() => screen.nextLevel_button!.Interactable, 300));

        screen.NextButtonClick();
        // Starts with the value before any coin has landed. The loop then adds a value only when
        // the text has changed since the previous frame.
        var shown = new List<int> { int.Parse(counter.Text) };
        while (!screen.ParticlesDone)
        {
            Host.Step();
            int now = int.Parse(counter.Text);
            if (now != shown[^1]) shown.Add(now);
            // Skipped on the frame in which the last coin lands, since that is when the save may
            // change.
            if (!screen.ParticlesDone) Assert.Equal(100, SimpleSaveSystem.Instance.Get_Currency());
            // Ends the loop if the coins never arrive. FrameCount also includes the frames spent
            // on boot and on waiting for the button.
            Assert.True(Runtime.Time.FrameCount < 600, "the coins never landed");
        }
        Assert.Equal(100 + reward, SimpleSaveSystem.Instance.Get_Currency());
        Assert.Equal(100, shown[0]);
        Assert.Equal(100 + reward, shown[^1]);
        // One entry per coin plus the starting value. A reward of 35 flies as 15 coins and gives
        // 16 entries, so a coin can be worth more than one; 4 flies as 4 and gives 5. Two coins
        // landing in the same frame would merge into one entry and fail here.
        Assert.Equal(coinsFlown + 1, shown.Count);
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] > shown[i - 1], string.Join(",", shown));
        Assert.Equal(coinsFlown, sound.CoinTicks.Count);
        for (int i = 1; i < sound.CoinTicks.Count; i++) Assert.True(sound.CoinTicks[i] > sound.CoinTicks[i - 1], "each coin ticks higher");
    }

    /// <summary>
    /// A silent audio backend that keeps the pitch of each coin sound, in order of play, and
    /// ignores other clips.
    /// </summary>
    private sealed class CountingSound : Shardfall.Engine.Audio.IAudioBackend
    {
        public readonly List<float> CoinTicks = new();
        /// <summary>
        /// Every sound gets the same voice number, which is enough because the other members ignore
        /// it.
        /// </summary>
        public int Play(Shardfall.Engine.Audio.AudioClip clip, float volume, float pitch)
        {
            if (clip.Name == "coin") CoinTicks.Add(pitch);
            return 1;
        }
        public bool IsAvailable => true;
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => false;
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void Dispose() { }
    }

    [Fact]
    public void TheNextButtonWaitsForTheUnlockablePopUps()
    {
        var poper = new GameObject("poper").AddComponent<UnlockablePoper>();
        var next = _ui.CelebrationScreen!.nextLevel_button!;
        Show(UIScreenType.CelebrationScreen, true);
        // Well past the 2.1 s after which the button unlocks in a scene without a poper, so the
        // lock can only come from the pop-ups that have not run yet.
        Host.RunSeconds(3);
        Assert.False(next.Interactable);

        // No entries were given to this poper, so its routine ends quickly and the button is
        // released within 0.3 s.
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
        // The checks fall at 0.1, 0.4 and 0.7 s, each shortly after a star is due at 0.05, 0.35
        // and 0.65 s. At 0.7 s all three are lit but LevelStarsShown is still false; it is true by
        // 1.0 s.
        Host.RunSeconds(0.1);
        Assert.Equal(1, Lit());
        Host.RunSeconds(0.3);
        Assert.Equal(2, Lit());
        Host.RunSeconds(0.3);
        Assert.Equal(3, Lit());
        Assert.False(screen.LevelStarsShown);
        Host.RunSeconds(0.3);
        Assert.True(screen.LevelStarsShown);

        // Leaves an emoji switched on as well, so the screen is hidden in a fully used state
        // before it is reopened.
        screen.EnableRandomEmoji();
        Show(UIScreenType.CelebrationScreen, false);
        Assert.False(screen.LevelStarsShown);
        Show(UIScreenType.CelebrationScreen, true);
        Assert.Equal(0, Lit());
        Assert.False(screen.nextLevel_button!.Interactable);
    }

    // Each star lights on the first frame at which its time has come: a row of five lights at 0.05, 0.35, 0.65,
    // 0.95 and 1.25 s after the screen opened, not a frame later for every 0.3 s pause before it.
    [Fact]
    public void FiveStarsLightAtTheirTimesWithNoDrift()
    {
        var screen = _ui.CelebrationScreen!;
        var first = screen.levelStars[0];
        // The screen is built with three stars, and two copies under the same parent make five.
        // They join the list before the screen opens, so that the lighting includes them.
        for (int i = 0; i < 2; i++)
            screen.levelStars.Add(GameObject.Instantiate(first.GameObject, first.Transform.Parent).GetComponent<LevelStar>()!);
        int Lit() => screen.levelStars.Count(s => s.StarActiveGobj!.ActiveSelf);

        Show(UIScreenType.CelebrationScreen, true);
        double opened = Runtime.Time.TimeAsDouble;
        var litAt = new List<double>();
        // Each newly lit star adds the current time since opening. Two stars lighting in one frame
        // would record the same time twice and fail the comparison. The frame limit ends the loop
        // if a star never lights.
        for (int frame = 0; frame < 120 && litAt.Count < 5; frame++)
        {
            Host.Step();
            while (litAt.Count < Lit()) litAt.Add(Math.Round(Runtime.Time.TimeAsDouble - opened, 4));
        }
        Assert.Equal(new[] { 0.05, 0.35, 0.65, 0.95, 1.25 }, litAt);
        Assert.True(screen.LevelStarsShown);
    }

    [Fact]
    public void TheCoinCounterShowsTheSavedAmountAtOnceAndFollowsSavesOnlyWhileShown()
    {
        SimpleSaveSystem.Instance.Save_Currency(1250);
        Show(UIScreenType.CurrencyScreen, false);
        Show(UIScreenType.CurrencyScreen, true);
        var text = _ui.CoinScreen!.GetComponent<CoinScreenUI>()!.coins_Text!;
        Assert.Equal("1250", text.Text);

        // Save_Currency adds to the balance instead of replacing it: 1250 and 50 make 1300. No
        // frame runs in between, so the counter has to follow the save directly.
        SimpleSaveSystem.Instance.Save_Currency(50);
        Assert.Equal("1300", text.Text);
        Show(UIScreenType.CurrencyScreen, false);
        // The balance is now 1310, but the hidden counter keeps its old text.
        SimpleSaveSystem.Instance.Save_Currency(10);
        Assert.Equal("1300", text.Text);
    }
}
