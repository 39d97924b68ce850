/*
 * Checks how UIManager switches its screens on and off, immediately or after a delay. The
 * constructor builds a manager with its screens, and tests call a show or hide method, advance the
 * host and look at which screen objects are active. Delayed requests need host frames to land,
 * while the quick hides act inside the call. AllScreens supplies the fixed list that the broader
 * tests switch and then filter by active state.
 */
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Ui;

public class ScreenManagerTests : GameTest
{
    private readonly UIManager _ui;

    public ScreenManagerTests()
    {
        _ui = ScreenSetup.BuildScreens();
    }

    /// <summary>
    /// The order matters: tests filter this list and compare the names as a sequence, so moving an
    /// entry means reordering the expected names too.
    /// </summary>
    private GameObject[] AllScreens() =>
    [
        _ui.StartScreenUI!.GameObject, _ui.CoinScreen!, _ui.LoadingScreen!, _ui.CelebrationScreen!.GameObject,
        _ui.CelebrationBackground!, _ui.FailScreen!.GameObject,
    ];

    private void SetAll(bool on)
    {
        foreach (var go in AllScreens()) go.SetActive(on);
    }

    // Two pending switches of one screen: each lands when its own delay ends, so the later call with the
    // shorter delay lands first and the one ending last decides; equal delays land in call order.
    [Theory]
    [InlineData(UIScreenType.FailScreen, false, 1.0f, true, 0.5f, false, 0.75, false, true)]
    [InlineData(UIScreenType.FailScreen, false, 1.0f, false, 0.25f, true, 0.5, true, false)]
    [InlineData(UIScreenType.FailScreen, false, 0.25f, true, 1.0f, false, 0.5, true, false)]
    [InlineData(UIScreenType.FailScreen, false, 0.5f, true, 0.5f, false, 0.25, false, false)]
    [InlineData(UIScreenType.CurrencyScreen, true, 4f, true, 0f, false, 2.0, false, true)]
    [InlineData(UIScreenType.CelebrationScreen, false, 2.5f, true, 1f, true, 1.5, true, true)]
    public void PendingSwitchesLandWhenTheirOwnDelayEnds(
        UIScreenType type, bool initially, float firstDelay, bool first, float secondDelay, bool second,
        double checkAt, bool atCheck, bool atEnd)
    {
        var screen = _ui.ScreenObject(type)!;
        screen.SetActive(initially);
        _ui.ShowDisplayUIScreen(type, firstDelay, first);
        _ui.ShowDisplayUIScreen(type, secondDelay, second);

        // In the first row the hide is due at 0.5 and the show at 1.0, so at 0.75 the screen is
        // off and at the end it is on. In the fourth row both are due at 0.5, and the hide, called
        // second, wins.
        Host.RunSeconds(checkAt);
        Assert.Equal(atCheck, screen.ActiveSelf);
        // Runs on to 0.1 seconds past the longer delay; in the row with delays of 4 and 0 that is
        // 4 - 2 + 0.1 = 2.1 more seconds.
        Host.RunSeconds(Math.Max(firstDelay, secondDelay) - checkAt + 0.1);
        Assert.Equal(atEnd, screen.ActiveSelf);
    }

    [Fact]
    public void AZeroDelayLandsOnTheNextFrameNotInsideTheCall()
    {
        _ui.ShowDisplayUIScreen(UIScreenType.FailScreen, 0, true);
        // Even with a delay of 0 the switch waits for a frame, so a caller cannot rely on the
        // screen being active when the call returns.
        Assert.False(_ui.FailScreen!.GameObject.ActiveSelf);
        Assert.Equal(UIScreenState.none, _ui.FailScreen.State);

        Host.Step();
        Assert.True(_ui.FailScreen.GameObject.ActiveSelf);
        Assert.Equal(UIScreenState.Opened, _ui.FailScreen.State);
    }

    [Fact]
    public void TheWaitIsInScaledGameTime()
    {
        GameTime.TimeScale = 0.5f;
        _ui.ShowDisplayUIScreen(UIScreenType.LoadingScreen, 1f, true);
        // At half speed, one second of game time takes two seconds of host time, so the checks at
        // 1.9 and 2.1 sit on either side of the landing.
        Host.RunSeconds(1.9);
        Assert.False(_ui.LoadingScreen!.ActiveSelf);
        Host.RunSeconds(0.2);
        Assert.True(_ui.LoadingScreen.ActiveSelf);
    }

    // Each type switches its own screen object; the types without a screen (and a value outside the table)
    // change nothing, after the delay as well. The celebration screen brings its coin counter with it.
    [Theory]
    [InlineData(UIScreenType.StartScreen, "StartScreen")]
    [InlineData(UIScreenType.ActiveScreen, null)]
    [InlineData(UIScreenType.WinScreen, null)]
    [InlineData(UIScreenType.FailScreen, "FailScreen")]
    [InlineData(UIScreenType.CurrencyScreen, "CoinScreen")]
    [InlineData(UIScreenType.LoadingScreen, "LoadingScreen")]
    [InlineData(UIScreenType.CelebrationScreen, "CoinScreen,CelebrationScreen")]
    [InlineData(UIScreenType.TicketScreen, null)]
    [InlineData((UIScreenType)99, null)]
    public void EachTypeSwitchesOnlyItsOwnScreen(UIScreenType type, string? switched)
    {
        // With every listed screen off to begin with, whatever is active afterwards was switched
        // on by this request.
        SetAll(false);
        _ui.ShowDisplayUIScreen(type, 0.2f, true);
        Host.RunSeconds(0.5);
        var on = AllScreens().Where(go => go.ActiveSelf).Select(go => go.Name).ToArray();
        // A null name stands for no screen at all, so the expected list is then empty.
        Assert.Equal(switched == null ? [] : switched.Split(','), on);
    }

    [Fact]
    public void ShowingAScreenThatIsAlreadyOnDoesNotReopenIt()
    {
        _ui.ShowDisplayUIScreen(UIScreenType.FailScreen, 0, true);
        Host.Step();
        // Closed serves as a marker: opening the screen sets its state to Opened, so a second
        // opening would overwrite it.
        _ui.FailScreen!.ChangeState(UIScreenState.Closed);
        _ui.ShowDisplayUIScreen(UIScreenType.FailScreen, 0, true);
        Host.Step();
        Assert.Equal(UIScreenState.Closed, _ui.FailScreen.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuickHidesNeverTouchTheFailScreen(bool keepLoading)
    {
        SetAll(true);
        if (keepLoading) _ui.QuickAllUIDisableNotLoadingScreen();
        else _ui.QuickAllUIDisable();

        // No frame runs between the call and this check, so the hiding has to happen inside the
        // call.
        var on = AllScreens().Where(go => go.ActiveSelf).Select(go => go.Name).ToArray();
        Assert.Equal(keepLoading ? new[] { "LoadingScreen", "FailScreen" } : ["FailScreen"], on);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DisableAllHidesAfterASecondAndLeavesTheFailScreenShown(bool failShownBefore)
    {
        SetAll(true);
        // One case starts with the fail screen off, yet both end with it on, so DisableAllDisplay
        // does not just skip this screen but switches it on.
        _ui.FailScreen!.GameObject.SetActive(failShownBefore);
        _ui.DisableAllDisplay();

        // The checks at 0.9 and 1.1 seconds bracket the one second delay. The loading screen and
        // the celebration background are not among those it hides.
        Host.RunSeconds(0.9);
        Assert.True(_ui.StartScreenUI!.GameObject.ActiveSelf);
        Host.RunSeconds(0.2);
        var on = AllScreens().Where(go => go.ActiveSelf).Select(go => go.Name).ToArray();
        Assert.Equal(["LoadingScreen", "CelebrationBackground", "FailScreen"], on);
    }

    [Fact]
    public void ABareManagerWithoutScreensIgnoresEveryRequest()
    {
        var bare = new GameObject("bare").AddComponent<UIManager>();
        // The built manager is the live one; a bare one made beside it would be the second copy.
        Host.Step();
        // Next to a live manager, a second one does not survive the frame, so it cannot serve as
        // the bare manager for this test.
        Assert.False(bare.IsAlive);

        // With the built manager gone, Instance supplies one that has no screens assigned.
        GameObject.DestroyImmediate(_ui.GameObject);
        var fresh = UIManager.Instance;
        foreach (UIScreenType type in Enum.GetValues<UIScreenType>()) fresh.ShowDisplayUIScreen(type, 0, true);
        fresh.DisableAllDisplay();
        fresh.QuickAllUIDisable();
        // 1.2 seconds outlast the one second delay of DisableAllDisplay, so its delayed part also
        // meets the missing screens.
        Host.RunSeconds(1.2);
        Assert.Null(fresh.StartScreenUI);
    }
}
