/*
 * Rolls the player along one shipped pickup segment and checks what the pickups did to the
 * currency tally, the bolt powerup or a carried bank. Each test goes through RollThrough, which
 * sets the segment at the origin, starts the rig, runs until the player is past the last pickup
 * and splits the pickups by their distance from the centre line. The tests read the collected
 * flags and CurrencyManager.Instance only after that, when the roll can change nothing more that
 * they check.
 */
using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Impact;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Collectables;

/// <summary>The real player rolled down the middle of the shipped pickup segments, through the real contact code.</summary>
public sealed class PickupRunTests : GameTest
{
    /// <summary>
    /// Loaded and assembled once, on the first roll; each roll then instantiates its own copy of a
    /// segment from these shared templates.
    /// </summary>
    private static readonly Lazy<CourseTemplates> s_course = new(() => CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find())));

    private (ImpactRig Rig, List<Collectable> Middle, List<Collectable> Aside) RollThrough(string segment, LevelType level = LevelType.Regular)
    {
        var track = GameObject.Instantiate(s_course.Value.Segments[segment]);
        track.Transform.Position = Vector3.Zero;
        var pickups = new List<Collectable>();
        track.GetComponentsInChildren(pickups);
        var rig = new ImpactRig(new Vector3(0f, 0.5f, 1f), level);
        // Only a bonus roll carries a bank. It goes on after the rig has built its Evolution and
        // before Start, so it is there for the whole roll.
        if (level == LevelType.Bonus) PiggyBankSetup.Attach(rig.Evolution);
        rig.Start();
        // Past the last pickup (the bolt's wind-up holds the item still for a second on the way).
        float end = pickups.Max(p => p.Transform.Position.Z) + 1f;
        Assert.True(Host.RunUntil(() => rig.Object.Transform.Position.Z > end, 1200), "never rolled through " + segment);
        // The split is at one unit from x = 0: a pickup at x = -0.9 counts as middle, one at
        // exactly 1 as aside.
        return (rig, pickups.Where(p => MathF.Abs(p.Transform.Position.X) < 1f).ToList(), pickups.Where(p => MathF.Abs(p.Transform.Position.X) >= 1f).ToList());
    }

    [Fact]
    public void CoinsDownTheMiddlePayTheTallyWhatTheyWereWorthAndCoinsAsideStay()
    {
        var (_, middle, aside) = RollThrough("piece_coin");

        Assert.NotEmpty(middle);
        Assert.All(middle, c => Assert.True(c.IsCollected));
        Assert.All(aside, c => Assert.False(c.IsCollected));
        Assert.All(middle, c => Assert.InRange(c.Amount, Collectable.RandomAmountMin, Collectable.RandomAmountMax));
        // Amounts vary within the random range, so the expected tally is summed from the coins
        // themselves.
        Assert.Equal(middle.Sum(c => c.Amount), CurrencyManager.Instance.CurrentCurrencyCollected);
    }

    [Fact]
    public void BoltsChargeThePowerupUntilItFires()
    {
        var (rig, middle, _) = RollThrough("piece_bolt");

        Assert.All(middle, c => Assert.True(c.IsCollected));
        Assert.True(middle.Sum(c => c.Amount) >= PlayerBoltPowerup.c_Required_ActivationAmount);
        // The bolts may add up to more than is required, yet the charge must stand at exactly the
        // required amount.
        Assert.Equal(PlayerBoltPowerup.c_Required_ActivationAmount, rig.Bolt.Current_ActivationAmount);
        Assert.NotEqual(PlayerPowerupState.NotActivated, rig.Bolt.State);
        Assert.Equal(0, CurrencyManager.Instance.CurrentCurrencyCollected);
    }

    [Fact]
    public void BonusCoinsAreLeftForABankToSwallow()
    {
        var (_, middle, _) = RollThrough("piece_bonusCoin");

        Assert.NotEmpty(middle);
        // A regular level attaches no bank, so rolling over these coins must neither collect them
        // nor pay.
        Assert.All(middle, c => Assert.False(c.IsCollected));
        Assert.Equal(0, CurrencyManager.Instance.CurrentCurrencyCollected);
    }

    [Fact]
    public void InABonusLevelTheCarriedBankSwallowsEveryBonusCoinAndShowsThem()
    {
        var (rig, middle, _) = RollThrough("piece_bonusCoin", LevelType.Bonus);
        var bank = rig.Evolution.piggyBank_FragileItem!.GetComponent<PiggyBank>()!;

        Assert.True(bank.IsActiveAndEnabled);
        Assert.All(middle, c => Assert.True(c.IsCollected));
        Assert.Equal(middle.Sum(c => c.Amount), CurrencyManager.Instance.CurrentCurrencyCollected);
        Assert.Equal((middle.Count, middle.Sum(c => c.Amount)), (bank.SwallowedCoins, bank.SwallowedAmount));
        // The bank can show no more coins than it has coin objects: with 10 objects, 4 swallowed
        // coins show 4 and 15 show 10.
        Assert.Equal(Math.Min(middle.Count, bank.coins_Gobj.Count), bank.coins_Gobj.Count(c => c.ActiveSelf));
    }
}
