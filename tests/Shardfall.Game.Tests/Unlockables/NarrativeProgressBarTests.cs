/*
 * Checks the chapter progress bar: which look each slot gets for a given current index, how far
 * the bar fills, and when its canvas is visible. The bar is built with five slots, and tests
 * either set the index and update it by hand or change a Player's state and let the bar react.
 */
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Unlockables;

public class NarrativeProgressBarTests : GameTest
{
    private readonly NarrativeProgressBar _bar;

    // Built here, not in a field initialiser: that would run before the test's own host exists.
    public NarrativeProgressBarTests() => _bar = UnlockableSetup.BuildNarrativeProgressBar(null, slotCount: 5, currentIndex: 0);

    /// <summary>
    /// The fill is the index over the four steps between five slots, so index 2 gives 2 / 4 = 0.5.
    /// In "-cCnn", slot 1 is completed, slot 2 current, and slots 3 and 4 are next.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "-nnnn")]
    [InlineData(2, 0.5f, "-cCnn")]
    [InlineData(4, 1f, "-cccC")]
    public void SlotsBeforeTheCurrentOneAreCompletedAndTheOnesAfterItNext(int current, float fill, string looks)
    {
        _bar.currentIndex = current;
        _bar.UpdateProgressBar();
        Assert.Equal(fill, _bar.barFill_Image!.FillAmount, 5);
        var shown = string.Concat(_bar.slots.Select((s, i) => i == 0 ? '-' : Look(s)));
        Assert.Equal(looks, shown);
        // Slot 0 is the chapter's start: the logic leaves it as built.
        Assert.True(_bar.slots[0].completedLevel!.ActiveSelf);
    }

    [Fact]
    public void TheBarShowsOnlyWhileALevelWaitsForItsStart()
    {
        var player = new GameObject("Player").AddComponent<Player>();
        var canvas = _bar.canvas_Gobj!;
        // The canvas is read with no frame in between, so the bar has to react during the state
        // change itself.
        player.ChangeGameplayState(PlayerGameplayState.GameplayStartIdle);
        Assert.True(canvas.ActiveSelf);
        player.ChangeGameplayState(PlayerGameplayState.Gameplay);
        Assert.False(canvas.ActiveSelf);
        player.ChangeGameplayState(PlayerGameplayState.LevelCompleted);
        Assert.False(canvas.ActiveSelf);
        player.ChangeGameplayState(PlayerGameplayState.GameplayStartIdle);
        Assert.True(canvas.ActiveSelf);

        _bar.GameObject.SetActive(false); // switched off, it no longer listens
        player.ChangeGameplayState(PlayerGameplayState.Gameplay);
        Assert.True(canvas.ActiveSelf);
    }

    /// <summary>
    /// Gives '?' unless exactly one of the three looks is on, so overlapping or missing looks fail
    /// the string comparison.
    /// </summary>
    private static char Look(NarrativePBSlot s)
    {
        int on = (s.completedLevel!.ActiveSelf ? 1 : 0) + (s.currentLevel!.ActiveSelf ? 1 : 0) + (s.nextLevel!.ActiveSelf ? 1 : 0);
        if (on != 1) return '?';
        return s.completedLevel.ActiveSelf ? 'c' : s.currentLevel.ActiveSelf ? 'C' : 'n';
    }
}
