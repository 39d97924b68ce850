/*
 * Rolls or rests a full player object on small floors and reads back what the surface or a gate
 * did to it. Each test lays its course first, then builds the rig over it and steps the host. The
 * surface theory needs only one step. The gate tests first stand still until gates count, then
 * start the drive and run until a gate closes or a position is passed. The theories with a single
 * gate share one helper, which returns the rig with the gate's effects still playing.
 */
using System.Numerics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Impact;

/// <summary>The surface under the player and the gates it rolls through, on small courses.</summary>
public class SurfaceAndGateTests : GameTest
{
    /// <summary>
    /// Columns are surface tag, bolt on, phase, expected time scale and expected ground kind. The
    /// bolt raises plain ground and stairs to 1.65 during Gameplay, but changes nothing on a
    /// downhill (1.75) or on stairs at LevelEnd (1.5).
    /// </summary>
    public static TheoryData<string, bool, PlayerGameplayState, float, PlayerGroundType> Surfaces => new()
    {
        { TagsAndLayers.s_Ground_Tag, false, PlayerGameplayState.Gameplay, 1f, PlayerGroundType.Ground },
        { TagsAndLayers.s_Ground_Tag, true, PlayerGameplayState.Gameplay, 1.65f, PlayerGroundType.Ground },
        { TagsAndLayers.s_Stairs_Tag, false, PlayerGameplayState.Gameplay, 1.35f, PlayerGroundType.Stairs },
        { TagsAndLayers.s_Stairs_Tag, true, PlayerGameplayState.Gameplay, 1.65f, PlayerGroundType.Stairs },
        { TagsAndLayers.s_Stairs_Tag, false, PlayerGameplayState.LevelEnd, 1.5f, PlayerGroundType.Stairs },
        { TagsAndLayers.s_Stairs_Tag, true, PlayerGameplayState.LevelEnd, 1.5f, PlayerGroundType.Stairs },
        { TagsAndLayers.s_Downhill_Tag, false, PlayerGameplayState.Gameplay, 1.75f, PlayerGroundType.Downhill },
        { TagsAndLayers.s_Downhill_Tag, true, PlayerGameplayState.Gameplay, 1.75f, PlayerGroundType.Downhill },
        // Surfaces that leave the game's speed as it was (0.8 set before).
        { TagsAndLayers.s_Uphill_Tag, false, PlayerGameplayState.Gameplay, 0.8f, PlayerGroundType.Uphill },
        { TagsAndLayers.s_CameraSwitcherStairs_Tag, true, PlayerGameplayState.Gameplay, 0.8f, PlayerGroundType.CameraSwitcherStairs },
        { TagsAndLayers.s_Trampoline_Tag, false, PlayerGameplayState.Gameplay, 0.8f, PlayerGroundType.Trampoline },
        { "Untagged", false, PlayerGameplayState.Gameplay, 0.8f, PlayerGroundType.none },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void TheSurfaceBelowSetsTheGroundKindAndTheSpeedOfTheGame(string tag, bool bolt, PlayerGameplayState phase, float scale, PlayerGroundType ground)
    {
        ImpactRig.Floor(-5f, 20f, tag: tag);
        var rig = new ImpactRig(new Vector3(0f, 0.5f, 0f));
        rig.Start();
        rig.Hub.ChangeGameplayState(phase);
        if (bolt) rig.Bolt.ChangeState(PlayerPowerupState.Active);
        // Set last, so nothing the phase or bolt change did to the scale survives. No surface row
        // that sets a speed uses 0.8, so reading 0.8 back means the surface left it alone.
        Runtime.Time.TimeScale = 0.8f;

        Host.Step();

        Assert.Equal(ground, rig.Hub.GroundType);
        Assert.Equal(scale, Runtime.Time.TimeScale);
    }

    [Fact]
    public void TwoGatesWithinTheCoolDownCountOnceAndAGateAfterItCountsAgain()
    {
        ImpactRig.Floor(-5f, 60f);
        var first = ImpactRig.Gate(4f, MultiplierGateType.Evolution, MultiplierGateCalculation.Addition, 5f);
        // Only 1.5 m behind the first gate, so the item reaches it before the cool-down ends,
        // while the gate at 40 is far enough away for it to run out.
        var second = ImpactRig.Gate(5.5f, MultiplierGateType.Evolution, MultiplierGateCalculation.Addition, 5f);
        var later = ImpactRig.Gate(40f, MultiplierGateType.Evolution, MultiplierGateCalculation.Addition, 5f);
        var rig = new ImpactRig(new Vector3(0f, 0.5f, 0f));
        // The cool-down runs from the start of the attempt, standing at the start line.
        Host.RunSeconds(1.1);
        // Without this the first gate could be ignored and the second counted, which would give
        // the same total of 5.
        Assert.True(rig.Impact.canInteractWithGate);
        rig.Start();

        // The second gate's volume ends at z 5.75, so a centre beyond 7 has gone through both.
        Assert.True(Host.RunUntil(() => rig.Body.Position.Z > 7f, 600), "never passed the first two gates");
        // The rig starts at evolution 0, so 5 means one gate counted; 10 would mean both did.
        Assert.Equal(5, rig.Evolution.Current_EvolutionVaule);
        Assert.False(first.IsOpen);
        Assert.True(second.IsOpen, "a gate passed during the cool-down stays open");
        Assert.True(Host.RunUntil(() => rig.Body.Position.Z > 41f, 900), "never reached the later gate");
        Assert.Equal(10, rig.Evolution.Current_EvolutionVaule);
        Assert.False(later.IsOpen);
    }

    /// <summary>
    /// Each row starts from 10. A tie goes to the even number: 2.5 adds 2, 3.5 adds 4 and -2.5
    /// takes away 2, giving 12, 14 and 8.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 12)]
    [InlineData(3.5f, 14)]
    [InlineData(-2.5f, 8)]
    [InlineData(2.4f, 12)]
    [InlineData(2.6f, 13)]
    public void AnEvolutionGateCountsItsValueToTheNearestWholeNumberHalvesToEven(float value, int expected)
    {
        var rig = RollThrough(MultiplierGateType.Evolution, MultiplierGateCalculation.Addition, value, startEvolution: 10f);
        Assert.Equal(expected, rig.Evolution.Current_EvolutionVaule);
    }

    /// <summary>
    /// Resistance starts at 1 and is held between 0 and 10: 1 + 100 stops at 10, 1 - 5 stops at 0,
    /// and 1 / 0 is infinity, which also stops at 10. The feedback follows the calculation and not
    /// the outcome, so that division still plays the negative effect although the value rose.
    /// </summary>
    [Theory]
    [InlineData(MultiplierGateCalculation.Addition, 100f, 10f, "resistance+")]
    [InlineData(MultiplierGateCalculation.Multiplication, 4f, 4f, "resistance+")]
    [InlineData(MultiplierGateCalculation.Subtraction, 5f, 0f, "resistance-")]
    [InlineData(MultiplierGateCalculation.Division, 0f, 10f, "resistance-")]
    [InlineData(MultiplierGateCalculation.Division, 4f, 0.25f, "resistance-")]
    public void AnImpactResistanceGateStaysWithinNothingAndTheMaximum(MultiplierGateCalculation calculation, float value, float expected, string feedback)
    {
        var rig = RollThrough(MultiplierGateType.ImpactResistance, calculation, value);
        Assert.Equal(expected, rig.Impact.CurrentImpactResitance);
        Assert.Equal(feedback, rig.TakeFeedback());
    }

    /// <summary>
    /// 0 / 0 is NaN in floating point, and NaN compares false with both limits, so clamping alone
    /// would let it through. The expected result is 0.
    /// </summary>
    [Fact]
    public void NoResistanceDividedByNothingStaysANumber()
    {
        var rig = RollThrough(MultiplierGateType.ImpactResistance, MultiplierGateCalculation.Division, 0f, startResistance: 0f);
        Assert.Equal(0f, rig.Impact.CurrentImpactResitance);
    }

    [Theory]
    [InlineData(MultiplierGateType.Health, MultiplierGateCalculation.Addition, "health+")]
    [InlineData(MultiplierGateType.Health, MultiplierGateCalculation.Division, "health-")]
    [InlineData(MultiplierGateType.ParachuteTime, MultiplierGateCalculation.Multiplication, "glide+")]
    [InlineData(MultiplierGateType.ParachuteTime, MultiplierGateCalculation.Subtraction, "glide-")]
    public void HealthAndGlideGatesReachTheirOwnersWithTheirFeedback(MultiplierGateType type, MultiplierGateCalculation calculation, string feedback)
    {
        var rig = RollThrough(type, calculation, 2f);
        var health = rig.Hub.PlayerHealth_ref!;
        // Expected health is worked out from the component's own start and maximum, whereas the
        // glide times are written out and rest on the glide tuning the rig loads. Taking 2 from
        // the glide time ends at 0, not below.
        if (type == MultiplierGateType.Health)
            Assert.Equal(calculation == MultiplierGateCalculation.Addition ? MathF.Min(health.StartHealth + 2f, health.MaxHealth) : health.StartHealth / 2f, health.CurrentHealth);
        else
            Assert.Equal(calculation == MultiplierGateCalculation.Multiplication ? 3f : 0f, rig.Glide.CurrentGlideTime);
        Assert.Equal(feedback, rig.TakeFeedback());
    }

    // A course with one gate at z = 4, rolled through once the cool-down of the start has run out.
    private ImpactRig RollThrough(MultiplierGateType type, MultiplierGateCalculation calculation, float value, float startEvolution = 0f, float startResistance = 1f)
    {
        ImpactRig.Floor(-5f, 30f);
        var gate = ImpactRig.Gate(4f, type, calculation, value);
        var rig = new ImpactRig(new Vector3(0f, 0.5f, 0f), startEvolution: startEvolution);
        // Set after the rig is built, so it replaces whatever the player's initialisation left
        // there.
        rig.Impact.CurrentImpactResitance = startResistance;
        Host.RunSeconds(1.1);
        // Stops effects already playing, so a later read reports only the gate's own. Marks last
        // 100 seconds and are still playing when the caller asks.
        rig.TakeFeedback();
        rig.Start();
        Assert.True(Host.RunUntil(() => !gate.IsOpen, 600), "the gate was never used");
        return rig;
    }
}
