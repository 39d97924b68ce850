using Shardfall.Game.Fragile;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Fragile;

/// <summary>
/// The stream an item pours at a pouring stage is built with the item and used again: a stage switches it on
/// at the spout, the end of a stage stops its emission and lets its last drops fall before switching it off,
/// and the next stage pours with the same stream. A stage that starts while the last stream's drops are still
/// falling pours with a copy instead, which goes when its drops have fallen.
/// </summary>
public sealed class PouringStreamReuseTests : GameTest
{
    private FragileItem Carried()
    {
        var ladder = new Game.Fragile.Ladder([new LadderTier(0, 99, FragileFixture.Item("Cup", 30f))]);
        var f = new FragileFixture(ladder, upgradedHealth: 30f, cap: 99);
        return f.Evolution.Current_FragileItem!;
    }

    [Fact]
    public void EachStagePoursWithTheBuiltStreamOnceItsLastDropsHaveFallen()
    {
        var item = Carried();
        item.SpawnPouringLiquidFx();
        var first = item.PouringLiquid_Fx!;
        Assert.True(first.GameObject.ActiveInHierarchy);
        Assert.True(first.IsPlaying);
        Assert.Same(item.pouringFxSpawnPoint, first.Transform.Parent);

        item.DisablePouringLiquidFx();
        Host.RunSeconds(1);
        Assert.True(first.IsAlive && first.GameObject.ActiveSelf, "the last drops are cut off");
        Assert.False(first.EmissionEnabled);
        Host.RunSeconds(2.5f);
        Assert.True(first.IsAlive, "the built stream was destroyed");
        Assert.False(first.GameObject.ActiveSelf, "the stream stays on after its drops fell");

        item.SpawnPouringLiquidFx();
        Assert.Same(first, item.PouringLiquid_Fx);
        Assert.True(first.EmissionEnabled && first.IsPlaying && first.GameObject.ActiveSelf);

        // A stage at once after this one: the drops still fall from the built stream, so a copy pours.
        item.DisablePouringLiquidFx();
        Host.Run(2);
        item.SpawnPouringLiquidFx();
        var copy = item.PouringLiquid_Fx!;
        Assert.NotSame(first, copy);
        Assert.True(copy.IsPlaying && copy.EmissionEnabled);
        item.DisablePouringLiquidFx();
        Host.RunSeconds(3.5f);
        Assert.False(copy.IsAlive, "the copy outlived its drops");
        Assert.False(first.GameObject.ActiveSelf);
    }
}
