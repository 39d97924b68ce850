using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Tests.Flow;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Unlockables;

/// <summary>The real game with unlock windows: every won level goes on to the next one through its pop-ups.</summary>
public class UnlockableLoopTests : GameTest
{
    private readonly ScriptedInput _input;
    private readonly GameBoot _game;

    public UnlockableLoopTests() : this(new ScriptedInput()) { }

    private UnlockableLoopTests(ScriptedInput input) : base(input)
    {
        _input = input;
        _game = new GameBoot(Host);
    }

    [Fact]
    public void AProgressLevelThenAnUnlockSharingItsLevelWithAnotherWindowBothGoOnToTheNextLevel()
    {
        _game.BootToStartScreen();
        var poper = GameObject.FindFirstObjectByType<UnlockablePoper>(includeInactive: true)!;
        poper.itemPops.Clear(); // these windows in place of the shipped ones
        UnlockableSetup.Populate(poper,
        [
            new("Start", 0, 0, 0, false, UnlockableItemKind.Glass),
            new("Jar", 1, 1, 2, true, UnlockableItemKind.Pot, 800),
            new("Flask", 2, 2, 4, true, UnlockableItemKind.Bottle, 900),
        ]);

        Win(poper);
        Assert.Equal(2, SimpleSaveSystem.Instance.Get_GlobalLevelNumber());
        Assert.Equal(UnlockableItemPopState.locked, poper.itemPops[1].State);
        Assert.Equal(50f, poper.itemPops[1].Item!.GetComponent<UnlockableProgressBar>()!.targetFillPercent);
        Assert.Equal(499, SimpleSaveSystem.Instance.Get_MaxEvolution_Value());

        Win(poper); // level 2 unlocks the jar and shows the flask's first step
        Assert.Equal(3, SimpleSaveSystem.Instance.Get_GlobalLevelNumber());
        Assert.Equal(UnlockableItemPopState.Claimed, poper.itemPops[1].State);
        Assert.Equal(UnlockableItemPopState.locked, poper.itemPops[2].State);
        Assert.Equal(800, SimpleSaveSystem.Instance.Get_MaxEvolution_Value());
        Assert.Equal(3, _game.Loop.CurrentGlobalLevelNumber); // the next level has started
    }

    private void Win(UnlockablePoper poper)
    {
        _game.Push(_input);
        _game.Player.ChangeGameplayState(PlayerGameplayState.LevelCompleted);
        var screen = _game.Ui.CelebrationScreen!;
        _game.Wait(() => screen.State == UIScreenState.Opened, 600, "the celebration screen");
        _game.Wait(() => screen.nextLevel_button!.Interactable, 900, "the next button");
        screen.nextLevel_button!.Click();
        // The player presses each claim button as soon as it can be pressed.
        _game.Wait(() =>
        {
            foreach (var pop in poper.itemPops)
                if (pop.Item?.claim_Button is { Interactable: true } claim && claim.IsActiveAndEnabled) claim.Click();
            return poper.Status == UnlockablePoperStatus.Done;
        }, 1200, "the walk to end");
        _game.WaitForStartScreen();
    }
}
