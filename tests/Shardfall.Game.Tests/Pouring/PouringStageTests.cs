using System.Numerics;
using Shardfall.Game.Core;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Support;
using static Shardfall.Game.Rewards.PlayerPouringMechanic;

namespace Shardfall.Game.Tests.Pouring;

public class PouringStageTests : GameTest
{
    private const int MaxFrames = 60 * 40;

    /// <summary>Plays the stage out; false when the player never got control back.</summary>
    private bool PlayOut(PouringFixture f) =>
        Host.RunUntil(() => f.Player.GameplayState == PlayerGameplayState.Gameplay, MaxFrames);

    private static void AssertControlHandedBack(PouringFixture f)
    {
        Assert.Equal(PlayerGameplayState.Gameplay, f.Player.GameplayState);
        Assert.Equal(PlayerPouringMechanicState.none, f.Mechanic.State);
        Assert.False(f.Player.Rb!.IsKinematic);
        Assert.Equal(Vector3.Zero, f.Mechanic.steeringControl!.LocalPosition);
        Assert.Equal(Quaternion.Identity, f.Mechanic.steeringControl.LocalRotation);
    }

    // Each pour drains before the next glass (2 units/s over 1.2-unit spacing), so the item gives 100 per glass
    // until it is dry: the count is the number of glasses its liquid reaches.
    [Theory]
    [InlineData(0f, 10, 0, PlayerPouringMechanic.NotEnoughLiquidText)]
    [InlineData(150f, 10, 2, PouringFixture.UntouchedVerdict)]   // 1–2 glasses leave the label as it was
    [InlineData(250f, 10, 3, PlayerPouringMechanic.GoodText)]     // 100, 100, 50, then dry
    [InlineData(300f, 3, 3, PlayerPouringMechanic.GoodText)]      // the last glass fills: ends with the item just empty
    [InlineData(1000f, 3, 3, PlayerPouringMechanic.GoodText)]     // the last glass fills: ends early, liquid left
    [InlineData(700f, 12, 7, PlayerPouringMechanic.CoolText)]
    [InlineData(1050f, 15, 11, PlayerPouringMechanic.GoodJobText)]
    [InlineData(2100f, 25, 21, PlayerPouringMechanic.AmazingText)]
    [InlineData(2900f, 30, 29, PouringFixture.UntouchedVerdict)]  // over 25 leaves the label as it was
    public void AGlassPerPourAndACoinPerGlassThenTheVerdict(float liquid, int glasses, int expected, string verdict)
    {
        var f = new PouringFixture(PouringFixture.Row(glasses), liquid);
        f.Enter();
        Assert.True(PlayOut(f), "the player never got control back");

        Assert.Equal(expected, f.Mechanic.filledContainersCount);
        Assert.Equal(expected, CurrencyManager.Instance.CurrentCurrencyCollected);
        Assert.Equal(verdict, f.Verdict.Text);
        Assert.True(f.Mechanic.IsShownPouringResultFeedback);
        if (expected > 0) Assert.Equal("x" + expected, f.Count.Text);
        if (verdict == PlayerPouringMechanic.NotEnoughLiquidText) Assert.Equal(f.Mechanic.red_Color, f.Verdict.Color);
        if (verdict == PlayerPouringMechanic.GoodText) Assert.Equal(f.Mechanic.green_Color, f.Verdict.Color);
        if (verdict == PlayerPouringMechanic.AmazingText) Assert.Equal(f.Mechanic.purple_Color, f.Verdict.Color);
        AssertControlHandedBack(f);

        // Glasses poured into took the item's colour and never more than one pour.
        var item = f.Fragile.Evolution.Current_FragileItem!;
        for (int i = 0; i < glasses; i++)
        {
            var glass = f.Stage.PourableContainers[i];
            Assert.Equal(i < expected, glass.HasReceivedPour);
            Assert.True(glass.fillGoal <= PourableContainer.MaxPour);
            if (i < expected) Assert.Equal(item.Pouring_Color, glass.liquid_Mat!.GetColor("_Tint"));
        }
    }

    [Fact]
    public void AGlassGetsWhatTheItemShowsAtMostAHundredAndFillsOnlyAtItsOwnCapacity()
    {
        // 250 over glasses of 100: 100, 100, 50 — the third is poured into but not filled.
        var f = new PouringFixture(PouringFixture.Row(5), 250f);
        f.Enter();
        Assert.True(PlayOut(f));
        var row = f.Stage.PourableContainers;
        Assert.Equal([true, true, false, false, false], row.Select(c => c.IsFilled));
        Assert.Equal(50f, row[2].fillGoal, 0.5f);
        Assert.Equal(0f, row[3].Current_LiquidContained);
    }

    [Fact]
    public void ABonusLevelWithNothingToPourEndsTheStageAtOnceWithItsVerdict()
    {
        var f = new PouringFixture(PouringFixture.Row(5), level: LevelType.Bonus);
        var before = f.Player.Transform.Position;
        f.Enter();
        Host.Run(2);

        AssertControlHandedBack(f);
        Assert.Equal(PlayerPouringMechanic.NotEnoughLiquidText, f.Verdict.Text);
        Assert.Equal(0, CurrencyManager.Instance.CurrentCurrencyCollected);
        Assert.Equal(before.Z, f.Player.Transform.Position.Z, 0.001f);
    }

    // A last glass that can never fill, with liquid still in the item: the stage ends once the row is over.
    [Theory]
    [InlineData(false, 3, PlayerPouringMechanic.GoodText)]          // the last glass holds 500: one pour of 100 never fills it
    [InlineData(true, 2, PouringFixture.UntouchedVerdict)]          // the last glass stands off the centre line: the probe passes beside it
    public void ALastGlassThatCanNeverFillStillEndsTheStage(bool offLine, int expected, string verdict)
    {
        var f = new PouringFixture([100f, 100f, 500f], 1000f);
        if (offLine) f.Stage.PourableContainers[2].Transform.Position += new Vector3(2f, 0f, 0f);
        f.Enter();
        Assert.True(PlayOut(f), "the player glided on for ever");

        Assert.Equal(expected, f.Mechanic.filledContainersCount);
        Assert.Equal(expected, CurrencyManager.Instance.CurrentCurrencyCollected);
        Assert.Equal(verdict, f.Verdict.Text);
        Assert.False(f.Fragile.Evolution.Current_FragileItem!.HasNoLiquid);
        AssertControlHandedBack(f);
    }

    [Fact]
    public void RollingIntoTheStageBringsThePlayerToTheStartPointAndPoursAlongTheRow()
    {
        var f = new PouringFixture(PouringFixture.Row(4), 250f);
        f.Fragile.Go.AddComponent<PouringStageEntry>();
        f.Player.Rb!.Velocity = new Vector3(0f, 0f, 4f);

        Assert.True(Host.RunUntil(() => f.Player.GameplayState == PlayerGameplayState.PouringStage, 120), "the volume was never entered");
        Assert.True(f.Player.Rb.IsKinematic);
        Assert.True(Host.RunUntil(() => f.Mechanic.State == PlayerPouringMechanicState.Pouring, 300));
        var p = f.Player.Transform.Position;
        Assert.True(MathF.Abs(p.X) < PlayerPouringMechanic.PouringStartDistance, $"not on the centre line: {p}");
        Assert.Equal(f.Stage.StartPoint!.Position.Z, p.Z, 0.25f);

        Assert.True(PlayOut(f));
        Assert.Equal(3, CurrencyManager.Instance.CurrentCurrencyCollected);
        Assert.Equal(PlayerPouringMechanic.GoodText, f.Verdict.Text);
        AssertControlHandedBack(f);
    }

    [Fact]
    public void ASecondStageStartsItsCountAndSoundFromTheBeginning()
    {
        var f = new PouringFixture(PouringFixture.Row(3), 1000f);
        f.Enter();
        Assert.True(PlayOut(f));
        Assert.Equal(f.Mechanic.minAudioPitch + 3 * f.Mechanic.pitchIncrementPerSpawn, f.Mechanic.currentAudioPitch, 0.001f);

        f.Player.ChangeGameplayState(PlayerGameplayState.PouringStage);
        Assert.Equal(0, f.Mechanic.filledContainersCount);
        Assert.Equal(f.Mechanic.minAudioPitch, f.Mechanic.currentAudioPitch);
        Assert.False(f.Mechanic.IsShownPouringResultFeedback);
    }
}
