/*
 * Follows one carried item through damage, cracking, breaking, leaking, refilling, healing and
 * being switched off and on. Carried puts it in a ladder of a single tier, so no tier change
 * replaces it, and the tests hit the item directly. A crack uses the fractured model's first set
 * of pieces and a break the second. Some effects are applied by the item's frame update, so the
 * tests run a frame before reading them.
 */
using Shardfall.Game.Fragile;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Fragile;

public sealed class FragileItemTests : GameTest
{
    /// <summary>
    /// Health is the item's own figure, which sets the crack threshold and what Heal restores;
    /// upgraded is what it starts with. The two differ only where a test needs to tell them apart.
    /// </summary>
    private FragileItem Carried(float health, float upgraded, out FragileFixture f)
    {
        var ladder = new Game.Fragile.Ladder([new LadderTier(0, 99, FragileFixture.Item("Cup", health))]);
        f = new FragileFixture(ladder, upgradedHealth: upgraded, cap: 99);
        return f.Evolution.Current_FragileItem!;
    }

    /// <summary>Health, the hits in order, then whether it is cracked and broken, and the health left.</summary>
    [Theory]
    [InlineData(30f, 30f, new[] { 14f }, false, false, 16f)]
    [InlineData(30f, 30f, new[] { 14f, 1f }, true, false, 15f)]      // 15 = the threshold: cracked
    [InlineData(25f, 25f, new[] { 12f }, false, false, 13f)]         // 12.5 rounds to the even 12
    [InlineData(25f, 25f, new[] { 13f }, true, false, 12f)]
    [InlineData(27f, 27f, new[] { 12f }, false, false, 15f)]         // 13.5 rounds to 14
    [InlineData(27f, 27f, new[] { 13f }, true, false, 14f)]
    [InlineData(30f, 30f, new[] { 30f }, false, true, 0f)]           // straight past the crack to the break
    [InlineData(30f, 30f, new[] { 20f, 10f }, true, true, 0f)]
    [InlineData(30f, 60f, new[] { 40f }, false, false, 20f)]         // health comes from the stats, the threshold from the item
    public void ItCracksAtHalfHealthAndBreaksAtZero(float health, float upgraded, float[] hits, bool cracked, bool broken, float left)
    {
        var item = Carried(health, upgraded, out _);
        // Order matters, since the crack flag is set by the hit that reaches the threshold. Hits
        // of 20 and 10 crack at 10 and then break with the flag still set, while a single 30
        // breaks without ever setting it.
        foreach (var hit in hits) item.DecrementHealth(hit);
        Assert.Equal(cracked, item.isHalfHealth);
        Assert.Equal(broken, item.HasNoHealth);
        Assert.Equal(left, item.Current_Health);
    }

    [Fact]
    public void ACrackShowsTheFracturedModelThrowsOffTheFirstSetAndLeaksTowardsHalf()
    {
        var item = Carried(30f, 30f, out _);
        // Sets[0] is thrown off by the crack; its pieces in the model are switched off while an
        // equal number of loose shards fly.
        var crackSet = item.fracturedModel!.Sets[0];

        item.DecrementHealth(15f);

        Assert.False(item.normalModel!.GameObject.ActiveSelf);
        Assert.True(item.fracturedModel.GameObject.ActiveSelf);
        Assert.True(crackSet.IsUsed);
        Assert.All(crackSet.Pieces, p => Assert.False(p.ActiveSelf));
        Assert.Equal(crackSet.Pieces.Count, FragileFixture.ReleasedPieces());
        Assert.Equal(crackSet.SpawnfxCount, item.spawnedPartciles.Count);
        // The overlay appears in a frame update, not within the hit itself.
        Host.Run(1);
        Assert.True(item.crackOverlay_Gobj!.ActiveSelf);
        Host.RunSeconds(3);
        // The leak closes 2.5 of the remaining difference per second. From 300 towards 150, three
        // seconds leave roughly 150 × e^−7.5, about 0.1, above half.
        Assert.InRange(item.Current_LiquidContained, 150f, 152f);
        Host.RunSeconds(3);
        Assert.Equal(0, FragileFixture.ReleasedPieces()); // the shards have gone after their 5 s
    }

    [Fact]
    public void ABreakEmptiesTheItemStopsTheDripsAndSendsEveryShardFlying()
    {
        var item = Carried(30f, 30f, out _);
        // Two hits of 15 crack and then break the item, so the shards of both sets are out at the
        // end.
        item.DecrementHealth(15f);
        item.DecrementHealth(15f);
        Host.Run(1);

        Assert.Equal(0f, item.Current_LiquidContained);
        Assert.True(item.HasNoLiquid);
        Assert.False(item.liquid_MR!.GameObject.ActiveSelf);
        Assert.False(item.crackOverlay_Gobj!.ActiveSelf);
        // Makes sure a looping drip is among the effects, so the check that emission has stopped
        // covers one.
        Assert.Contains(item.spawnedPartciles, fx => fx.Looping);
        Assert.All(item.spawnedPartciles, fx => Assert.False(fx.EmissionEnabled));
        int pieces = item.fracturedModel!.Sets[0].Pieces.Count + item.fracturedModel.Sets[1].Pieces.Count;
        Assert.Equal(pieces, FragileFixture.ReleasedPieces());
    }

    [Fact]
    public void RefillBringsBackTheLiquidAndARefilledCrackLeaksSlowly()
    {
        var item = Carried(30f, 30f, out _);
        item.DecrementHealth(15f);
        Host.RunSeconds(2);
        // Refilling a cracked item starts another set of drips on top of those counted here.
        int drips = item.spawnedPartciles.Count;

        item.Refill();
        Assert.Equal(300f, item.Current_LiquidContained);
        Assert.Equal(drips + item.fracturedModel!.Sets[0].SpawnfxCount, item.spawnedPartciles.Count);
        Host.RunSeconds(1);
        // 0.05 of the difference per second instead of 2.5: about 7 lost, not most of 150.
        Assert.InRange(item.Current_LiquidContained, 290f, 294f);
    }

    [Fact]
    public void HealMendsACrackToTheItemsOwnHealthButNotABreak()
    {
        var item = Carried(30f, 60f, out _);
        // 60 − 45 = 15 reaches the threshold taken from the item's own 30. Heal then gives 30, not
        // the upgraded 60, so the next hit of 30 is enough to break it.
        item.DecrementHealth(45f);
        Assert.True(item.isHalfHealth);

        item.Heal();
        Assert.Equal(30f, item.Current_Health);
        Assert.False(item.isHalfHealth);
        Assert.True(item.normalModel!.GameObject.ActiveSelf);
        Assert.False(item.fracturedModel!.GameObject.ActiveSelf);
        Assert.False(item.fracturedModel.Sets[0].IsUsed);

        item.DecrementHealth(30f);
        item.Heal();
        Assert.True(item.HasNoHealth);
    }

    [Fact]
    public void TurningTheItemOffAndOnGivesAFreshOne()
    {
        var item = Carried(30f, 30f, out _);
        item.DecrementHealth(30f);
        Host.Run(1);

        item.GameObject.SetActive(false);
        item.GameObject.SetActive(true);

        Assert.Equal(30f, item.Current_Health);
        Assert.False(item.HasNoHealth || item.isHalfHealth);
        Assert.Equal(300f, item.Current_LiquidContained);
        Assert.True(item.normalModel!.GameObject.ActiveSelf);
        Assert.All(item.fracturedModel!.Sets, s => Assert.False(s.IsUsed));
        Assert.All(item.fracturedModel.Sets, s => Assert.All(s.Pieces, p => Assert.True(p.ActiveSelf)));
        // The liquid's renderer is switched back on by the frame update, so one frame must pass
        // first.
        Host.Run(1);
        Assert.True(item.liquid_MR!.GameObject.ActiveSelf);
    }
}
