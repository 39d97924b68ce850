/*
 * Runs the walk through the unlockable entries that follows a completed level, from the first
 * pop-up to the last claim. StartWalk saves the level, builds the poper, opens the celebration
 * screen and starts the routine. The walk fills the bars due at that level, waits for the
 * celebration screen to close, and then waits for a claim wherever something unlocks.
 * PlayUntilDone supplies both the closing and the claims, while some tests do these steps by hand
 * to look at the moments in between.
 */
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Unlockables;

public class UnlockableWalkTests : GameTest
{
    /// <summary>
    /// Stands at index 0, which the walk does not visit, so the entries under test begin at index
    /// 1.
    /// </summary>
    private static readonly UnlockableEntry Start = new("Start", 0, 0, 0, false, UnlockableItemKind.Glass);

    private readonly UIManager _ui;
    private readonly CelebrationScreenUI _screen;

    public UnlockableWalkTests()
    {
        _ui = ScreenSetup.BuildScreens();
        _screen = _ui.CelebrationScreen!;
    }

    /// <summary>
    /// An entry with a bar that fills from level `from` and unlocks at level `at`. Window(2, 5,
    /// 900) is named "2-5" and grants a cap of 900 when claimed; without a cap the claim grants
    /// none.
    /// </summary>
    private static UnlockableEntry Window(int from, int at, int? cap = null, UnlockableItemKind kind = UnlockableItemKind.Pot) =>
        new($"{from}-{at}", at, from, at, true, kind, cap);

    /// <summary>
    /// Each row gives a description for the failure message, the level just completed and the
    /// entries. The rows cover empty lists, targets that round to 0 or 100 %, several entries due
    /// at once, and old entries whose window has passed.
    /// </summary>
    public static TheoryData<string, int, UnlockableEntry[]> Walks => new()
    {
        { "no entries", 3, [] },
        { "only entry 0, never visited", 3, [Start] },
        { "a target that rounds to 0 %", 1, [Start, Window(1, 300)] },
        { "a progress target that rounds to 100 %", 299, [Start, Window(1, 300)] },
        { "two progress windows on the same level", 3, [Start, Window(1, 4), Window(2, 6)] },
        { "a progress and an unlock on the same level", 4, [Start, Window(1, 6), Window(2, 4, cap: 700)] },
        { "two unlocks on the same level", 5, [Start, Window(1, 5, cap: 600), Window(3, 5, cap: 800)] },
        { "20 unclaimed earlier entries", 30, [Start, .. Enumerable.Repeat(0, 20).Select(_ => Window(1, 5)), Window(28, 32)] },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void EveryWalkReachesDoneAndClosesWhatItShowed(string what, int level, UnlockableEntry[] entries)
    {
        var poper = StartWalk(level, entries);
        PlayUntilDone(poper, what);

        for (int i = 1; i < poper.itemPops.Count; i++)
        {
            var pop = poper.itemPops[i];
            // At level 30 a window of 1 to 5 is neither in progress nor unlocking, so its bar must
            // stay untouched at none.
            bool shown = pop.ShowsProgressAt(level) || pop.UnlocksAt(level);
            var bar = pop.Item!.GetComponent<UnlockableProgressBar>()!;
            Assert.Equal(shown ? UnlockableProgressBarState.Closed : UnlockableProgressBarState.none, bar.State);
            Assert.False(pop.Item.GameObject.ActiveSelf);
            // Only an unlock ends as Claimed. An entry that merely showed progress stays locked,
            // so a later level can continue it.
            if (pop.UnlocksAt(level)) Assert.Equal(UnlockableItemPopState.Claimed, pop.State);
            else if (shown) Assert.Equal(UnlockableItemPopState.locked, pop.State);
        }
    }

    [Fact]
    public void AfterManyUnclaimedEntriesTheProgressIsNotShownUntilThisLevelsBarHasFilled()
    {
        var entries = new List<UnlockableEntry> { Start };
        for (int i = 0; i < 20; i++) entries.Add(Window(1, 5));
        entries.Add(Window(28, 32));
        var poper = StartWalk(30, entries.ToArray());

        Host.RunSeconds(2.1); // when the celebration screen first looks
        // The walk is still passing the 20 old entries here, so a screen that looks now must not
        // take the progress as shown.
        Assert.False(poper.IsProgressShown);
        Assert.Null(poper.CurrentProgressBar);

        Assert.True(Host.RunUntil(() => poper.IsProgressShown, 600));
        // Start is at index 0 and the old entries at 1 to 20, which puts the window of 28 to 32 at
        // index 21.
        Assert.Same(poper.itemPops[21], poper.CurrentUnlockableItemPop);
        Assert.Equal(30, poper.CurrentPopUpLevel);
        Assert.Equal(UnlockableProgressBarState.filled, poper.CurrentProgressBar!.State);
        Assert.Equal(UnlockablePoperStatus.Active, poper.Status); // still waiting for the screen to close
        PlayUntilDone(poper, "the walk after the bar filled");
        Assert.True(poper.IsProgressShown);
    }

    [Theory]
    [InlineData(999, 999)]
    [InlineData(300, 300)] // a smaller grant lowers the cap
    [InlineData(null, 499)] // an unlockable without a grant leaves the saved cap alone
    public void AClaimIsTheOnlyWayPastAnUnlockAndSetsTheCapItGrants(int? grant, int capAfter)
    {
        var poper = StartWalk(5, [Start, Window(2, 5, grant, UnlockableItemKind.Bottle)]);
        var item = poper.itemPops[1].Item!;
        Assert.True(Host.RunUntil(() => poper.IsProgressShown, 300));
        // The unlocked view appears only after the celebration screen has gone, so this has to
        // come before the wait for it.
        CloseCelebration();
        Assert.True(Host.RunUntil(() => item.canvas_Unlocked_Gobj!.ActiveSelf, 60));

        // The claim button is still off at this point, so the click is ignored. The further 3 s
        // show that the walk does not move on by itself, and the cap is still the 499 it started
        // with.
        Host.RunSeconds(0.9);
        item.claim_Button!.Click(); // not pressable yet
        Host.RunSeconds(3);
        Assert.Equal(UnlockablePoperStatus.Active, poper.Status);
        Assert.Equal(499, SimpleSaveSystem.Instance.Get_MaxEvolution_Value());

        item.claim_Button.Click();
        // The button, the state and the cap are checked without running a frame, so all three have
        // to change within the click.
        Assert.False(item.claim_Button.Interactable);
        Assert.Equal(UnlockableItemPopState.Claimed, poper.itemPops[1].State);
        Assert.Equal(capAfter, SimpleSaveSystem.Instance.Get_MaxEvolution_Value());
        Assert.True(Host.RunUntil(() => poper.Status == UnlockablePoperStatus.Done, 120));
        Assert.Equal(ScreenFaderState.Showing, ScreenFader.Instance.State); // covered again for the next level
    }

    [Fact]
    public void AClaimedEntryIsSkippedOnLaterWalksAndAnEntryWithoutABarNeverShows()
    {
        // Level 5 lies inside its window of 1 to 9, so only the false flag keeps this entry's bar
        // from showing.
        var hidden = new UnlockableEntry("hidden", 2, 1, 9, false, UnlockableItemKind.Glass);
        var poper = StartWalk(5, [Start, Window(2, 5, 900), hidden]);
        PlayUntilDone(poper, "the unlock");
        Assert.Equal(UnlockableProgressBarState.none, poper.itemPops[2].Item!.GetComponent<UnlockableProgressBar>()!.State);

        // Replaying the same level number: the claimed entry costs nothing and shows nothing.
        _ui.ShowDisplayUIScreen(UIScreenType.CelebrationScreen, 0, true);
        Assert.True(Host.RunUntil(() => _screen.State == UIScreenState.Opened, 10));
        // The same poper walks again, so the claim made in the first walk is still known to it.
        poper.StartRoutine(poper.ShowPopUps());
        Assert.True(Host.RunUntil(() => poper.Status == UnlockablePoperStatus.Done, 12)); // one 0.125 s pause and two frames
        Assert.False(poper.itemPops[1].Item!.GameObject.ActiveSelf);
    }

    private UnlockablePoper StartWalk(int level, UnlockableEntry[] entries)
    {
        SimpleSaveSystem.Instance.Save_LevelGlobalNumber(level);
        var poper = UnlockableSetup.Build(null, entries);
        _ui.ShowDisplayUIScreen(UIScreenType.CelebrationScreen, 0, true);
        // The walk starts only once the screen is Opened, because PlayUntilDone closes it only
        // from that state.
        Assert.True(Host.RunUntil(() => _screen.State == UIScreenState.Opened, 10));
        poper.StartRoutine(poper.ShowPopUps());
        Assert.NotEqual(UnlockablePoperStatus.none, poper.Status); // Active, or already Done for an empty list
        return poper;
    }

    /// <summary>
    /// Plays the celebration as the player and the sequencer do: the screen closes once the progress is shown,
    /// and is hidden in the same frame, so its Closed lasts no frame at all; every claim button is pressed
    /// once it can be.
    /// </summary>
    private void PlayUntilDone(UnlockablePoper poper, string what)
    {
        // Gives up after 1200 frames, so a stuck walk fails with the name of its case instead of
        // hanging.
        for (int frame = 0; frame < 60 * 20 && poper.Status != UnlockablePoperStatus.Done; frame++)
        {
            Host.Step();
            if (_screen.State == UIScreenState.Opened && poper.IsProgressShown) CloseCelebration();
            // A claim button can be interactable while its item is hidden, so it must also be
            // active before it is clicked.
            foreach (var pop in poper.itemPops)
                if (pop.Item?.claim_Button is { Interactable: true } claim && claim.IsActiveAndEnabled) claim.Click();
        }
        Assert.True(poper.Status == UnlockablePoperStatus.Done, $"{what}: the walk never reached Done");
    }

    /// <summary>
    /// Sets the state directly, without the next button, the payout or the fader. The walk must
    /// notice the closing even though no frame runs between Closed and the screen being switched
    /// off.
    /// </summary>
    private void CloseCelebration()
    {
        _screen.ChangeState(UIScreenState.Closed);
        _screen.GameObject.SetActive(false);
    }
}
