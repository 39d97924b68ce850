using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Fragile;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Impact;

/// <summary>Obstacles, pillows and decision gates met by the item on small courses.</summary>
public class ObstacleTests : GameTest
{
    private const float HitSpeed = 6f;

    // The item stands on an uphill (so the bolt, when on, stays on) while an obstacle slides into it at
    // HitSpeed from in front (+1) or from behind (-1).
    private (ImpactRig Rig, Obstacle Obstacle) Hit(ObstacleType type, int from, bool bolt = false, float resistance = 1f)
    {
        ImpactRig.Floor(-20f, 20f, tag: TagsAndLayers.s_Uphill_Tag);
        var rig = new ImpactRig(new Vector3(0f, 0.4f, 0f));
        rig.Impact.CurrentImpactResitance = resistance;
        rig.Hub.OnInput();
        Host.RunSeconds(0.3);
        if (bolt) rig.Bolt.ChangeState(PlayerPowerupState.Active);
        rig.TakeFeedback();

        var go = new GameObject(type.ToString()) { Tag = TagsAndLayers.s_Obstacle_Tag };
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 0.6f, 3f * from);
        go.AddComponent<BoxCollider>().Size = new Vector3(3f, 1.2f, 0.4f);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var obstacle = go.AddComponent<Obstacle>();
        obstacle.obstacleType = type;
        if (type == ObstacleType.FlowerPot) go.AddComponent<PotFracture>();
        go.AddComponent<Slide>().Velocity = new Vector3(0f, 0f, -HitSpeed * from);
        go.SetActive(true);
        return (rig, obstacle);
    }

    /// <summary>Moves a kinematic body at a steady velocity, step by step, as the course's moving props do.</summary>
    private sealed class Slide : Component
    {
        public Vector3 Velocity;

        protected override void OnFixedStep()
        {
            var body = GetComponent<Rigidbody>()!;
            body.MovePosition(body.Position + Velocity * Runtime.Time.FixedDeltaTime);
        }
    }

    public static TheoryData<ObstacleType, int, bool, bool, PlayerState> Hits => new()
    {
        // kind, from, bolt, damaged, state just after
        { ObstacleType.BrickWall, +1, false, true, PlayerState.Impacted },
        { ObstacleType.BrickWall, -1, false, false, PlayerState.Movement },
        { ObstacleType.ParkingPoles, +1, false, true, PlayerState.Impacted },
        { ObstacleType.ParkingPoles, -1, false, false, PlayerState.Movement },
        { ObstacleType.Hammer, -1, false, true, PlayerState.Impacted },
        { ObstacleType.Hammer, +1, true, true, PlayerState.Impacted },
        { ObstacleType.FlowerPot, +1, false, true, PlayerState.Impacted },
        { ObstacleType.FlowerPot, +1, true, false, PlayerState.Movement },
        { ObstacleType.FlowerPot, -1, false, false, PlayerState.Movement },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void AnObstacleHurtsByItsKindTheWayItMeetsTheItemAndTheBolt(ObstacleType type, int from, bool bolt, bool damaged, PlayerState state)
    {
        var (rig, obstacle) = Hit(type, from, bolt);
        float before = rig.ItemHealth;
        var contact = obstacle.GetComponent<Collider>()!;
        Assert.True(Host.RunUntil(() => rig.ItemHealth < before || MathF.Abs(obstacle.Transform.Position.Z) < 0.5f || !contact.Enabled, 120), "the obstacle never reached the item");
        Host.Step();

        Assert.Equal(damaged, rig.ItemHealth < before);
        Assert.Equal(state, rig.Hub.State);
        Assert.Equal(damaged ? "cling" : "", rig.TakeFeedback());
        if (damaged) Assert.Equal(HitSpeed, before - rig.ItemHealth);
        // A hammer and a pot are spent by their first contact; a pot is gone, bolt or not, when met head-on.
        bool spent = type == ObstacleType.Hammer || (type == ObstacleType.FlowerPot && from > 0);
        Assert.Equal(spent, !contact.Enabled);
        Assert.Equal(type == ObstacleType.FlowerPot && from > 0, !obstacle.GameObject.ActiveSelf);
    }

    [Fact]
    public void AHammerStrikesOnceAndTheItemRollsOnHalfASecondLater()
    {
        var (rig, obstacle) = Hit(ObstacleType.Hammer, -1);
        float before = rig.ItemHealth;
        Assert.True(Host.RunUntil(() => rig.ItemHealth < before, 120), "the hammer never struck");
        float after = rig.ItemHealth;
        Host.RunSeconds(0.45);
        Assert.Equal(PlayerState.Impacted, rig.Hub.State);
        Host.RunSeconds(0.1);
        Assert.Equal(PlayerState.Movement, rig.Hub.State);
        Host.RunSeconds(1);
        Assert.Equal(after, rig.ItemHealth);
    }

    [Fact]
    public void AWallHitHeadOnCostsTheApproachSpeedOverTheResistanceAndThrowsTheItemBack()
    {
        var (rig, _) = Hit(ObstacleType.BrickWall, +1, resistance: 2f);
        float before = rig.ItemHealth;
        Assert.True(Host.RunUntil(() => rig.ItemHealth < before, 120), "the wall never hit");
        // Mass 1 met at the wall's speed (the item stands): ceiling(6 / 2).
        Assert.Equal(3f, before - rig.ItemHealth);
        Host.Step();
        Assert.True(rig.Body.Velocity.Z < -HitSpeed, $"no recoil: {rig.Body.Velocity}");
    }

    public static TheoryData<float, float, float, float> Damages => new()
    {
        // mass, approach speed along the normal, resistance, damage
        { 1f, 6f, 1f, 6f },
        { 1f, 6f, 4f, 2f },
        { 2f, 2.1f, 1f, 5f },
        { 1f, -6f, 1f, 0f },
        { 1f, -6f, 0f, 0f },
        { 1f, 0f, 0f, 0f },
        { 1f, 0.01f, 0f, float.PositiveInfinity },
        { 1f, float.NaN, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ImpactDamageIsNeverNegativeNorNotANumber(float mass, float approach, float resistance, float damage) =>
        Assert.Equal(damage, PlayerImpact.ImpactDamage(mass, approach, resistance));

    [Fact]
    public void WithNoImpactResistanceAnyRealHitBreaksTheItem()
    {
        var (rig, _) = Hit(ObstacleType.BrickWall, +1, resistance: 0f);
        var item = rig.Evolution.Current_FragileItem!;
        Assert.True(Host.RunUntil(() => item.HasNoHealth, 120), "the item survived a hit with no resistance");
        Assert.Equal(PlayerState.BrokenCompletely, rig.Hub.State);
        Assert.Equal(PlayerGameplayState.LevelFailed, rig.Hub.GameplayState);
    }

    // The top of a side wall is no ground: a fall that came to rest there never ended, the drive stayed off and
    // the attempt waited for ever. Coming to rest on top of any solid ends the fall.
    [Fact]
    public void AFallThatComesToRestOnTopOfSomethingThatIsNotGroundEnds()
    {
        var top = new GameObject("WallTop");
        top.Transform.Position = new Vector3(0f, -0.25f, 0f);
        top.AddComponent<BoxCollider>().Size = new Vector3(8f, 0.5f, 8f);
        var rig = new ImpactRig(new Vector3(0f, 1.5f, 0f));
        rig.Hub.OnInput();
        rig.Hub.ChangeState(PlayerState.Falling);
        Assert.True(Host.RunUntil(() => rig.Hub.State == PlayerState.Movement, 240), $"still {rig.Hub.State} at rest on top");
    }

    // A side wall 1 m high, its inner face at x -5. An item that lands on its rim (its centre just over the lane,
    // held up by the wall's edge) is more than a fall's height above the floor, and the height rule started the
    // fall again every frame after the rest had ended it: the drive stayed off and the item sat there for good
    // (the soak found a shot glass so at x -4.94).
    [Theory]
    [InlineData(-5.1f)]
    [InlineData(-4.98f)]
    [InlineData(-4.94f)]
    [InlineData(-4.92f)]
    public void AnItemThatLandsOnTheTopOrTheRimOfASideWallRollsOnAlongIt(float x)
    {
        ImpactRig.Floor(-20f, 40f);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(-5.25f, 0.5f, 10f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 60f);
        var rig = new ImpactRig(new Vector3(x, 1.4f, 0f));
        rig.Start();
        rig.Hub.ChangeState(PlayerState.Falling);
        Assert.True(Host.RunUntil(() => rig.Body.Position.Z > 5f, 300),
            $"{rig.Hub.State} at {rig.Body.Position}, moving at {rig.Body.Velocity}");
        Assert.Equal(PlayerState.Movement, rig.Hub.State);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, true)]
    [InlineData(3f, false)]
    public void APillowLandedOnInItsMiddleHaltsTheItemAndOffItIsAnOrdinaryContact(float offset, bool cushions)
    {
        var go = new GameObject("Pillow") { Tag = TagsAndLayers.s_Pillow_Tag };
        go.Transform.Position = new Vector3(0f, -0.25f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(8f, 0.5f, 8f);
        var pillow = go.AddComponent<Pillow>();
        var rig = new ImpactRig(new Vector3(offset, 1.5f, 0f));
        rig.Hub.OnInput();
        rig.Hub.ChangeState(PlayerState.Falling);

        Assert.Equal(cushions, Host.RunUntil(() => pillow.IsUsed, 60));
        if (!cushions)
        {
            // An ordinary contact: no cushion, no halt; once the item has come to rest on it the fall is over.
            Assert.True(rig.Hub.State is PlayerState.Falling or PlayerState.Movement, $"state {rig.Hub.State}");
            return;
        }
        Assert.Equal(PlayerState.Impacted, rig.Hub.State);
        Host.RunSeconds(0.3);
        Assert.True(rig.Body.IsKinematic);
        Host.RunSeconds(0.3);
        Assert.False(rig.Body.IsKinematic);
        Assert.Equal(PlayerState.Movement, rig.Hub.State);
    }

    [Fact]
    public void APillowMetFromTheSideIsAnOrdinaryContact()
    {
        ImpactRig.Floor(-5f, 30f);
        var go = new GameObject("Pillow") { Tag = TagsAndLayers.s_Pillow_Tag };
        go.Transform.Position = new Vector3(0f, 0.5f, 4f);
        go.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 1f);
        var pillow = go.AddComponent<Pillow>();
        var rig = new ImpactRig(new Vector3(0f, 0.4f, 0f));
        rig.Start();
        Assert.True(Host.RunUntil(() => rig.Body.Position.Z > 3f, 300), "never reached the pillow");
        Host.Run(10);
        Assert.False(pillow.IsUsed);
        Assert.Equal(PlayerState.Movement, rig.Hub.State);
    }

    public static TheoryData<DecisionGateType, LevelType> DecisionGates => new()
    {
        { DecisionGateType.Heal, LevelType.Regular },
        { DecisionGateType.Refill, LevelType.Regular },
        { DecisionGateType.Heal, LevelType.Bonus },
        { DecisionGateType.Refill, LevelType.Bonus },
    };

    [Theory]
    [MemberData(nameof(DecisionGates))]
    public void ADecisionGateWorksOnTheItemItFindsAndAlwaysLetsThePlayerGo(DecisionGateType type, LevelType level)
    {
        ImpactRig.Floor(-5f, 60f);
        var volume = ImpactRig.Volume(TagsAndLayers.s_DecisionGate_Tag, 4f);
        volume.SetActive(false);
        var gate = volume.AddComponent<DecisionGate>();
        gate.gateType = type;
        volume.SetActive(true);
        var rig = new ImpactRig(new Vector3(0f, 0.4f, 0f), level);
        var item = rig.Evolution.Current_FragileItem;
        Assert.Equal(level == LevelType.Regular, item != null);
        item?.DecrementHealth(60f);
        if (item != null) item.Current_LiquidContained = 10f;
        Host.RunSeconds(1.1);
        rig.Start();

        Assert.True(Host.RunUntil(() => !gate.IsOpen, 300), "the gate was never used");
        Assert.True(rig.Body.IsKinematic, "no halt at the gate");
        Assert.Equal(type == DecisionGateType.Heal ? "heal" : "refill", rig.TakeFeedback());
        if (item != null)
        {
            Assert.Equal(type == DecisionGateType.Heal ? item.Health : 40f, item.Current_Health);
            Assert.Equal(type == DecisionGateType.Refill ? item.Start_LiquidContained : 10f, item.Current_LiquidContained);
        }
        Host.RunSeconds(0.3);
        Assert.False(rig.Body.IsKinematic, "left frozen at the gate");
        float z = rig.Body.Position.Z;
        Host.RunSeconds(0.5);
        Assert.True(rig.Body.Position.Z > z + 0.5f, "does not roll on after the gate");
    }
}
