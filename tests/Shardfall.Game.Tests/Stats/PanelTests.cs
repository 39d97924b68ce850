/*
 * Checks when the upgrade panel and its tutorial hint are visible and where their elements sit on
 * screen. Tests store a coin balance, call Start from the shared base, then drive the controller
 * directly or through a Player whose level type and state changes decide visibility. Coins must be
 * stored before Start when the first refresh is under test, since that refresh already counts the
 * affordable cards. The layout test reads screen rectangles after a host step.
 */
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Stats;

/// <summary>When the panel and its hint show, and how the panel is laid out.</summary>
public sealed class PanelTests : StatsTest
{
    private GameObject Panel => Controller.canvas_Gobj!;
    private GameObject Hint => Controller.tutorial_Gobj!;

    private Player MakePlayer(LevelType type)
    {
        var player = new GameObject("Player").AddComponent<Player>();
        player.SetLevelType(type);
        return player;
    }

    [Fact]
    public void TheHintShowsAfterTheRefreshThatBringsTheCountOfAffordableCardsToExactlyThree()
    {
        StoreCoins(30);     // start evolution, health and impact resistance are affordable, damage is not
        Start();
        // A card is affordable when the balance covers its own price, not the sum of prices: 30
        // coins cover 10, 20 and 30 separately, which gives three.
        Assert.Equal(3, Controller.tutorialCheckCount);
        Assert.True(Hint.ActiveSelf);

        Controller.PlayerInput_s_OnUserTapInp_event();
        Assert.False(Hint.ActiveSelf);

        Controller.UpdateUI();     // the count passes three and stays past it
        // The count is added to by each refresh and not reset: three affordable cards again make 3
        // + 3 = 6, so the hint does not return.
        Assert.Equal(6, Controller.tutorialCheckCount);
        Assert.False(Hint.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(20, false)]     // two cards: the count stops at 2
    [InlineData(40, false)]     // four cards: the count jumps to 4
    public void TheHintStaysHiddenWhenTheFirstRefreshDoesNotLandOnThree(int coins, bool shown)
    {
        StoreCoins(coins);
        Start();
        Assert.Equal(shown, Hint.ActiveSelf);
    }

    [Fact]
    public void AnyPurchasePressHidesTheHintEvenARefusedOne()
    {
        StoreCoins(30);
        Start();
        Assert.True(Hint.ActiveSelf);
        // Damage costs 40 and the balance is 30, so the level and the upgrade count stay at 0
        // while the hint still goes.
        Controller.Upgrade_Damage();
        Assert.Equal((0, 0), (StoredLevel(StatName.Damage), Upgrades));
        Assert.False(Hint.ActiveSelf);
    }

    [Fact]
    public void ThePanelGoesWhenPlayBeginsAndComesBackRefreshedForTheNextRegularLevel()
    {
        Start();
        var player = MakePlayer(LevelType.Regular);
        Host.Step();
        player.ChangeGameplayState(PlayerGameplayState.Gameplay);
        Assert.False(Panel.ActiveSelf);

        // The balance changes while the panel is hidden, so the missing mask on Damage below
        // reflects the refresh done on the way back.
        StoreCoins(1000);
        player.initilized();
        Assert.True(Panel.ActiveSelf);
        Assert.Same(player, Controller.player_ref);
        Assert.False(Card(StatName.Damage).disableMask_image!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ABonusLevelHidesThePanelAndLeavesTheCardsAsTheyWere()
    {
        Start();
        var player = MakePlayer(LevelType.Bonus);
        Host.Step();
        // The snapshot is taken before the coins change, so a refresh that picked up the new
        // balance could show in the compared string.
        var before = Shows(Card(StatName.Health));
        StoreCoins(1000);
        player.initilized();
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(before, Shows(Card(StatName.Health)));
    }

    [Fact]
    public void TheFourCardsSitSideBySideInsideTheFrameAboveThePlayButton()
    {
        Start();
        Host.Step();
        // The array is in the expected left to right order, because the loop compares each card's
        // left edge with the right edge of the one before it.
        var cards = new[] { StatName.StartEvolution, StatName.Health, StatName.ImpactResistance, StatName.Damage }
            .Select(s => Card(s).GetComponent<Image>()!.ScreenRect).ToArray();
        for (int i = 0; i < cards.Length; i++)
        {
            var r = cards[i];
            // The screen is 540 by 960 and Y grows upwards from the bottom, so Y is a rectangle's
            // lower edge and Y + Height its top.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 540 && r.Y + r.Height <= 960, $"card {i} at {r.X},{r.Y}");
            // The start screen's swipe hint reaches 158 px up from the bottom.
            Assert.True(r.Y > 158, $"card {i} bottom at {r.Y}");
            if (i > 0) Assert.True(cards[i - 1].X + cards[i - 1].Width <= r.X, $"card {i} overlaps card {i - 1}");
        }
        // The hint is switched on and the masks off by hand, and a frame runs before any rectangle
        // is read again, so the checks below see this state laid out.
        Controller.tutorial_Gobj!.SetActive(true);
        foreach (var stat in Enum.GetValues<StatName>()) Card(stat).Enable_DisableMask(false);
        Host.Step();
        var hint = Controller.tutorial_Gobj.GetComponent<Image>()!.ScreenRect;
        Assert.True(hint.Y >= cards[0].Y + cards[0].Height, $"the hint's bottom {hint.Y} is below the cards' top {cards[0].Y + cards[0].Height}");
        var elements = new List<UiElement>();
        Panel.GetComponentsInChildren(elements);
        // Guards the loop below, which would pass without checking anything if the list came back
        // empty.
        Assert.True(elements.Count > 40);
        foreach (var e in elements)
        {
            var r = e.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 540 && r.Y + r.Height <= 960, $"{e} at {r.X},{r.Y} {r.Width}x{r.Height}");
        }
    }
}
