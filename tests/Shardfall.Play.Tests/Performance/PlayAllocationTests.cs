using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Performance;

/// <summary>
/// The shipped game, booted through its loading screen to a level's start screen, makes no garbage per frame
/// while its texts change: the coin counter, the level number and the upgrade cards format into the labels' own
/// buffers, and the frame around them (camera, course, screens) allocates nothing either.
/// </summary>
// Counts bytes while physics steps: Jitter2 keeps some pools for the whole process (islands), and a world
// stepping in another test at the same time can leave them empty for this one.
[Collection("Shares the process")]
public sealed class PlayAllocationTests : GameTest
{
    [Fact]
    public void TheGameFrameWithTheCoinCounterLevelNumberAndCardsChangingAllocatesNothing()
    {
        StartScreenBoot.Boot(Host);

        var ui = UIManager.Instance;
        var coins = ui.CoinScreen!.GetComponent<CoinScreenUI>()!;
        var save = SimpleSaveSystem.Instance;
        var stats = PlayerStatsController.Instance;
        for (int i = 0; i < 2; i++) ChangeTexts(i);

        int frame = 0;
        SteadyAllocation.AssertAFrameAllocatesNothing(() =>
        {
            ChangeTexts(frame++);
            Host.Step();
        });
        Assert.Equal($"Level {frame + 1}", ui.StartScreenUI!.levelName!.Text);

        void ChangeTexts(int i)
        {
            coins.ShowCountingUp(1000 + i * 7);
            save.Save_LevelGlobalNumber(2 + i);
            ui.StartScreenUI!.UpdateLevelText(LevelType.Regular);
            stats.UpdateUI();
        }
    }
}
