/*
 * Checks the parachute's time budget and the state changes around a glide, on one player object
 * that the constructor sets up with a 2 s start budget and a 5 s maximum. The budget tests call
 * PlayerGlide directly and read CurrentGlideTime. The duration tests call StartGliding, let the
 * host run, and then read both the player's state and the animator's open flag, since the two can
 * part ways. The height tests place the player over a floor, or over nothing, and look at the
 * state that results.
 */
using System.Numerics;
using Shardfall.Engine.Animation;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Glide;

public class GlideTests : GameTest
{
    private readonly GameObject _go;
    private readonly PlayerGlide _glide;
    private readonly Player _player;
    private readonly Animator _parachute;

    public GlideTests()
    {
        _go = new GameObject("Player");
        // The object stays inactive until the times and the animator reference are set, so no
        // component goes active with half its settings.
        _go.SetActive(false);
        _glide = _go.AddComponent<PlayerGlide>();
        _glide.StartGlideTime = 2f;
        _glide.MaxGlideTime = 5f;
        _player = _go.AddComponent<Player>();
        _parachute = _go.AddComponent<Animator>();
        _glide.parachuteAnimatior = _parachute;
        _go.SetActive(true);
    }

    [Theory]
    [InlineData(MultiplierGateCalculation.none, 3f, 2f)]
    [InlineData(MultiplierGateCalculation.Addition, 1.5f, 3.5f)]
    [InlineData(MultiplierGateCalculation.Addition, 10f, 5f)]        // cut at the maximum
    [InlineData(MultiplierGateCalculation.Subtraction, 0.5f, 1.5f)]
    [InlineData(MultiplierGateCalculation.Subtraction, 3f, 0f)]      // never below 0
    [InlineData(MultiplierGateCalculation.Multiplication, 2f, 4f)]
    [InlineData(MultiplierGateCalculation.Multiplication, 4f, 5f)]   // cut at the maximum
    [InlineData(MultiplierGateCalculation.Multiplication, -1f, 0f)]
    [InlineData(MultiplierGateCalculation.Division, 4f, 0.5f)]
    [InlineData(MultiplierGateCalculation.Division, 0f, 5f)]         // 2 / 0 is past every maximum
    [InlineData(MultiplierGateCalculation.Division, -2f, 0f)]
    public void AParachuteGateWorksOnTheBudgetWithinZeroAndTheMaximum(MultiplierGateCalculation calculation, float amount, float expected)
    {
        // The budget is 2 here, so 2 + 10 = 12 comes down to 5 and 2 − 3 = −1 comes up to 0. A
        // float division 2 / 0 gives infinity rather than an exception, and the maximum cuts that
        // to 5.
        _glide.GlidingTime_OnGate(amount, calculation);
        Assert.Equal(expected, _glide.CurrentGlideTime, 5);
    }

    [Fact]
    public void ABudgetWithANegativeMaximumEndsAtZeroAndTheNextGlideLastsOneFrame()
    {
        _glide.MaxGlideTime = -1f;
        // 2 + 1 = 3 is cut to −1 by the maximum, and the floor of 0 then wins. Math.Clamp would
        // throw here, because its minimum would exceed its maximum.
        _glide.GlidingTime_OnGate(1f, MultiplierGateCalculation.Addition);
        Assert.Equal(0f, _glide.CurrentGlideTime);

        // An empty budget still enters Gliding; the next frame ends it.
        _glide.StartGliding();
        Assert.Equal(PlayerState.Gliding, _player.State);
        Host.Step();
        Assert.Equal(PlayerState.Falling, _player.State);
        Assert.False(_parachute.GetBool(PlayerGlide.OpenParameter));
    }

    [Theory]
    [InlineData(2f, 5f, 1f, 3f)]
    [InlineData(2f, 5f, 9f, 5f)]
    [InlineData(4f, 3f, 1f, 3f)]     // a budget above a lowered maximum comes down to it
    public void GainingGlideTimeStopsAtTheMaximum(float start, float max, float gain, float expected)
    {
        // Brings the budget from 2 to the row's start while the maximum is still 5. Lowering the
        // maximum first would cut the 4 of the last row to 3 before the gain is tried.
        _glide.GlidingTime_OnGate(start - 2f, MultiplierGateCalculation.Addition);
        _glide.MaxGlideTime = max;
        _glide.GainGlidingTime(gain);
        Assert.Equal(expected, _glide.CurrentGlideTime, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGlideLastsTheWholeBudgetThenClosesTheParachute(bool landedEarly)
    {
        _glide.GlidingTime_OnGate(0.5f, MultiplierGateCalculation.Subtraction); // 1.5 s
        _glide.StartGliding();
        Assert.Equal(PlayerState.Gliding, _player.State);
        Assert.True(_parachute.GetBool(PlayerGlide.OpenParameter));
        // Leaving the glide by hand does not stop its clock: the parachute stays open to the end
        // of the budget, and that end must not overwrite Movement with Falling.
        if (landedEarly) _player.ChangeState(PlayerState.Movement);

        // The two reads fall at 1.4 s and 1.55 s, either side of the 1.5 s budget.
        Host.RunSeconds(1.4);
        Assert.True(_parachute.GetBool(PlayerGlide.OpenParameter));
        Host.RunSeconds(0.15);
        Assert.False(_parachute.GetBool(PlayerGlide.OpenParameter));
        Assert.Equal(landedEarly ? PlayerState.Movement : PlayerState.Falling, _player.State);
        Assert.Equal(1.5f, _glide.CurrentGlideTime); // a glide does not use the budget up
    }

    [Fact]
    public void ASecondGlideIsNotCutShortByTheEndOfTheFirst()
    {
        _glide.StartGliding();        // 2 s
        Host.RunSeconds(1.5);
        _glide.StartGliding();        // 2 s more from here
        // Now 2.5 s after the first start: the first glide's end at 2 s has passed, and the second
        // runs until 3.5 s. The last read is at 3.6 s.
        Host.RunSeconds(1.0);
        Assert.Equal(PlayerState.Gliding, _player.State);
        Assert.True(_parachute.GetBool(PlayerGlide.OpenParameter));
        Host.RunSeconds(1.1);
        Assert.Equal(PlayerState.Falling, _player.State);
    }

    [Theory]
    [InlineData(PlayerState.Movement, 3f, false, PlayerState.Falling)]
    [InlineData(PlayerState.Movement, 5f, false, PlayerState.Movement)]   // exactly at the start height
    [InlineData(PlayerState.Movement, 1f, false, PlayerState.Movement)]   // exactly at the fall height
    [InlineData(PlayerState.Movement, 0.5f, false, PlayerState.Movement)]
    [InlineData(PlayerState.Movement, 8f, false, PlayerState.Movement)]   // high above: left rolling
    [InlineData(PlayerState.Movement, 3f, true, PlayerState.Movement)]    // touching the ground: no rule
    [InlineData(PlayerState.Gliding, 2f, false, PlayerState.Falling)]     // exactly at the closing height
    [InlineData(PlayerState.Gliding, 2.5f, false, PlayerState.Gliding)]
    [InlineData(PlayerState.Gliding, 1f, true, PlayerState.Gliding)]
    [InlineData(PlayerState.Impacted, 3f, false, PlayerState.Impacted)]
    public void TheHeightRuleFollowsTheGroundBelow(PlayerState state, float height, bool touching, PlayerState expected)
    {
        var floor = new GameObject("Floor") { Layer = Layers.Ground };
        // Half of the 1 m box lies above its centre, so the floor's top is at y = 0 and the
        // player's y is the height over the ground.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        _glide.minimumFallHeight = 1f;
        _go.Transform.Position = new Vector3(0f, height, 0f);
        _player.ChangeState(state);
        _player.SetPlayerContactWithGround(touching);

        // Called directly, with no frame in between that could move the player or alter the
        // contact set above.
        _glide.CalculateHeight();

        Assert.Equal(expected, _player.State);
    }

    [Fact]
    public void NoGroundBelowLeavesTheStateAlone()
    {
        // The same state and height fall in the height rule's first row, where a floor lies below;
        // here there is none to measure against.
        _go.Transform.Position = new Vector3(0f, 3f, 0f);
        _player.ChangeState(PlayerState.Movement);
        Host.Step();
        Assert.Equal(PlayerState.Movement, _player.State);
    }
}
