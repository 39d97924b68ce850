using Shardfall.Game.Core;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;
using Calc = Shardfall.Game.Course.MultiplierGateCalculation;

namespace Shardfall.Game.Tests.Fragile;

/// <summary>
/// The items of the higher tiers are built switched off with the player and first shown in the middle of play, when
/// a gate lifts the player into their tier: showing one for the first time (its handlers, its capsule's shape)
/// makes no garbage of the game's own.
/// </summary>
// Counts bytes: runs alone, as the other allocation tests.
[Collection("Shares the process")]
public sealed class TierShowAllocationTests : GameTest
{
    [Fact]
    public void AGateShowingATierItemForTheFirstTimeMakesNoGarbage()
    {
        var f = new FragileFixture(FragileFixture.ThreeTiers(), startEvolution: 0, cap: 14);
        Host.Run(3);
        // A first gate up and back down warms the gate's own path with the first tier's item alone.
        f.Evolution.EvolveAndDevolve_OnGate(0, Calc.Addition);
        Host.Run(3);
        f.TakeFeedback();
        // The class-wide events' lists of handlers have the room a whole game's have long before its first gate
        // (they keep it once grown); this small world's would grow at the third item's subscription.
        var spare = new List<(Action<PlayerGameplayState>, Action)>();
        for (int i = 0; i < 8; i++) spare.Add((_ => { }, () => { }));
        foreach (var (state, stat) in spare) { Player.s_OnGamePlayStateChanged_event += state; PlayerStatsController.s_StatUpgraded_event += stat; }
        foreach (var (state, stat) in spare) { Player.s_OnGamePlayStateChanged_event -= state; PlayerStatsController.s_StatUpgraded_event -= stat; }

        var bytes = new List<long>();
        foreach (int tier in new[] { 1, 2 })
        {
            long library = Runtime.Physics.LibraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Evolution.EvolveAndDevolve_OnGate(5, Calc.Addition);
            Host.Step();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before - (Runtime.Physics.LibraryAllocatedBytes - library));
            Assert.Equal(tier, f.Tier);
            Assert.Same(f.ItemOf(tier), f.Evolution.Current_FragileItem);
            f.TakeFeedback();
            Host.Run(3);
        }
        Assert.True(bytes.All(b => b == 0), "bytes made showing tiers 1 and 2 for the first time: " + string.Join(", ", bytes));
    }
}
