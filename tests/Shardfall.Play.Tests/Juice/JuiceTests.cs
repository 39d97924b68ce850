using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Fragile;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Fragile;
using Shardfall.Game.Tests.Impact;
using Shardfall.Game.Tests.Pouring;
using Shardfall.Game.Tests.Support;
using static Shardfall.Game.Rewards.PlayerPouringMechanic;

namespace Shardfall.Game.Tests.Juice;

/// <summary>
/// The effects that answer what the player does: each starts on its own event, not on a neighbour's, and ends
/// (the pulse of a passed gate, the burst in its colour, the squash of a landing, the trail of the bolt's
/// speed-up, the stream of a pour).
/// </summary>
public sealed class JuiceTests : GameTest
{
    private static readonly Lazy<GameContent> s_content = new(() => ContentLoader.Load(ContentPaths.Find()));

    // ---- The gate passed ----

    /// <summary>The shipped gate piece (a good gate on the left, a bad one on the right) laid at the origin.</summary>
    private static List<MultiplierGate> GateRow()
    {
        var course = CourseAssembler.Assemble(s_content.Value);
        var piece = GameObject.Instantiate(course.Segments["piece_gates"]);
        piece.Transform.Position = Vector3.Zero;
        var gates = new List<MultiplierGate>();
        piece.GetComponentsInChildren(gates);
        return gates;
    }

    [Fact]
    public void TheGatePassedPulsesAndBurstsInItsColourThenSettlesAndItsNeighbourStaysStill()
    {
        var gates = GateRow();
        Assert.Equal(2, gates.Count);
        var taken = gates.Single(g => g.Transform.Position.X < 0f);
        var other = gates.Single(g => g.Transform.Position.X > 0f);
        var cue = FeedbackCues.Get("gatePassed");
        Assert.True(cue.Punch > 0f);

        var rig = new ImpactRig(new Vector3(taken.Transform.Position.X, 0.5f, 0f));
        Host.RunSeconds(1.1);
        rig.Start();
        Assert.True(Host.RunUntil(() => !taken.IsOpen, 600), "never went through the gate");

        float peak = 0f, otherPeak = 0f;
        int frames = 0;
        Assert.True(Host.RunUntil(() =>
        {
            frames++;
            peak = MathF.Max(peak, taken.meshRenderer!.Transform.LocalScale.X);
            otherPeak = MathF.Max(otherPeak, other.meshRenderer!.Transform.LocalScale.X);
            return taken.meshRenderer.Transform.LocalScale == Vector3.One && frames > 2;
        }, 120), "the panel never settled back");
        Assert.InRange(frames / 60f, cue.PunchSeconds * 0.5f, cue.PunchSeconds + 0.1f);
        Assert.True(peak > 1f + cue.Punch * 0.8f, $"the panel swelled only to {peak}");
        Assert.Equal(1f, otherPeak);
        Assert.Equal(Vector3.One, taken.GateValue_Text!.Transform.LocalScale);

        // The burst took the panel's tint (a good gate: green, solid), and only the gate passed has one.
        var burst = taken.gatePassed_fx!;
        Assert.Equal(taken.greenColor with { W = 1f }, burst.StartColorA);
        Assert.Equal(0, other.gatePassed_fx!.ParticleCount);
        Host.RunSeconds(1.0);
        Assert.Equal(0, burst.ParticleCount);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void TheBurstOfAPassedGateFliesTheParticlesItWasBuiltWith()
    {
        var gate = GateRow()[0];
        Host.Step();
        Assert.Equal(0, gate.gatePassed_fx!.ParticleCount);
        gate.PlayPassed();
        Host.Step();
        Assert.True(gate.gatePassed_fx.ParticleCount > 10, $"{gate.gatePassed_fx.ParticleCount} particles");
        Assert.True(gate.meshRenderer!.Transform.LocalScale.X > 1f);
    }

    // ---- The squash of a landing ----

    [Theory]
    [InlineData(PlayerState.Falling, true)]
    [InlineData(PlayerState.Jumping, true)]
    [InlineData(PlayerState.Gliding, true)]
    [InlineData(PlayerState.Impacted, false)]   // getting up after a bump is no landing
    [InlineData(PlayerState.StartIdle, false)]  // nor is the first push of an attempt
    public void TheItemSquashesOnlyWhenItTouchesDownFromTheAirAndSpringsBack(PlayerState from, bool squashes)
    {
        var f = new FragileFixture(FragileFixture.ThreeTiers());
        var squash = f.Go.AddComponent<LandingSquash>();
        var model = f.Evolution.Current_FragileItem!.GetComponentInChildren<FragileItemModelRotation>()!.Transform;
        var rest = model.LocalScale;
        f.Player.ChangeState(from);
        Host.Step();
        f.Player.ChangeState(PlayerState.Movement);

        Assert.Equal(squashes, squash.IsSquashing);
        if (!squashes) { Assert.Equal(rest, model.LocalScale); return; }
        Assert.True(model.LocalScale.Y < rest.Y * (1f - squash.squash * 0.9f), $"only {model.LocalScale.Y} high");
        Assert.True(model.LocalScale.X > rest.X, "a squashed item gets wider");

        // Springs back through a stretch and is still again, exactly at its rest scale, when the time is up.
        float tallest = 0f;
        Assert.True(Host.RunUntil(() => { tallest = MathF.Max(tallest, model.LocalScale.Y); return !squash.IsSquashing; }, 120));
        Assert.True(tallest > rest.Y, "no rebound");
        Assert.Equal(rest, model.LocalScale);
    }

    [Fact]
    public void AFallOntoTheGroundSquashesTheItemButRollingOnNeverDoes()
    {
        ImpactRig.Floor(-5f, 80f);
        var rig = new ImpactRig(new Vector3(0f, 0.5f, 0f));
        var squash = rig.Object.AddComponent<LandingSquash>();
        int squashes = 0;
        bool was = false;
        Host.AfterFrame += _ =>
        {
            if (squash.IsSquashing && !was) squashes++;
            was = squash.IsSquashing;
        };
        Host.RunSeconds(0.5);
        rig.Start();
        Host.RunSeconds(2.0);
        Assert.Equal(0, squashes);

        // Lifted into the air and let fall: the contact code lands it, and the landing squashes it once.
        rig.Body.Position = rig.Body.Position + new Vector3(0f, 2.5f, 0f);
        rig.Hub.ChangeState(PlayerState.Falling);
        Assert.True(Host.RunUntil(() => rig.Hub.State == PlayerState.Movement, 300), "never landed");
        Host.Step();
        Assert.Equal(1, squashes);
        Host.RunSeconds(1.0);
        Assert.Equal(1, squashes);
        Assert.False(squash.IsSquashing);
    }

    // ---- The trail of the bolt's speed-up ----

    [Fact]
    public void TheTrailIsLaidOnlyWhileTheBoltSpeedsTheItemUpAndFadesAfter()
    {
        var go = new GameObject("Player");
        go.SetActive(false);
        go.AddComponent<SphereCollider>();
        go.AddComponent<Rigidbody>().UseGravity = false;
        var bolt = go.AddComponent<PlayerBoltPowerup>();
        var player = go.AddComponent<Player>();
        var trail = PlayerGearSetup.BuildSpeedTrail(bolt);
        go.SetActive(true);
        player.ChangeGameplayState(PlayerGameplayState.Gameplay);

        var seen = new List<(PlayerPowerupState State, bool On)>();
        Host.AfterFrame += _ => seen.Add((bolt.State, trail.IsOn));
        Host.RunSeconds(0.5);
        bolt.Add_CurrentActivationAmount(100f);
        Host.RunSeconds(bolt.powerupActivationTime + bolt.powerupActiveTime + 0.2);

        Assert.Contains(seen, s => s.On);
        Assert.All(seen, s => Assert.Equal(s.State == PlayerPowerupState.Active, s.On));
        Assert.Equal(PlayerPowerupState.NotActivated, bolt.State);
        Host.RunSeconds(1.0);
        Assert.Equal(0, trail.trail_fx!.ParticleCount);
    }

    [Fact]
    public void TheTrailStopsWhenTheLevelEndsEvenWithTheSpeedUpStillOn()
    {
        var go = new GameObject("Player");
        go.SetActive(false);
        go.AddComponent<SphereCollider>();
        go.AddComponent<Rigidbody>().UseGravity = false;
        var bolt = go.AddComponent<PlayerBoltPowerup>();
        var player = go.AddComponent<Player>();
        var trail = PlayerGearSetup.BuildSpeedTrail(bolt);
        go.SetActive(true);
        player.ChangeGameplayState(PlayerGameplayState.Gameplay);
        bolt.Add_CurrentActivationAmount(100f);
        Host.RunSeconds(bolt.powerupActivationTime + 0.3);
        Assert.True(trail.IsOn);
        Assert.True(trail.trail_fx!.ParticleCount > 0);

        player.ChangeGameplayState(PlayerGameplayState.LevelEnd);
        Host.Step();
        Assert.Equal(PlayerPowerupState.Active, bolt.State);
        Assert.False(trail.IsOn);
    }

    // ---- The stream of a pour ----

    [Theory]
    [InlineData(250f, true)]   // pours three glasses, runs dry, holds for the verdict
    [InlineData(0f, false)]    // nothing to pour: no stream at all
    public void TheStreamRunsFromTheSpoutDownOnlyWhilePouring(float liquid, bool pours)
    {
        var f = new PouringFixture(PouringFixture.Row(4), liquid);
        var stream = f.Fragile.Go.GetComponent<PourStream>()!;
        var item = f.Fragile.Evolution.Current_FragileItem!;
        int shown = 0, intoGlass = 0;
        var wrong = new List<string>();
        Host.AfterFrame += _ =>
        {
            if (!stream.IsShown) return;
            shown++;
            if (f.Mechanic.State != PlayerPouringMechanicState.Pouring || item.HasNoLiquid)
                wrong.Add($"shown in {f.Mechanic.State} with {item.Current_LiquidContained} left");
            // The column hangs from the spout and reaches down to what is under it.
            var column = stream.stream_MR!.Transform;
            var axis = Vector3.Transform(Vector3.UnitY, column.Rotation) * (column.LocalScale.Y * 0.5f);
            var top = column.Position + axis;
            var bottom = column.Position - axis;
            var spout = item.pouringFxSpawnPoint!.Position;
            if (Vector3.Distance(top, spout) > 1e-3f) wrong.Add($"top at {top}, spout at {spout}");
            if (bottom.Y > spout.Y - 0.2f) wrong.Add($"the column ends at {bottom}, not below the spout at {spout}");
            if (bottom.Y < -0.05f) wrong.Add($"the column runs into the floor at {bottom}");
            foreach (var glass in f.Stage.PourableContainers)
            {
                var at = glass.Transform.Position;
                if (MathF.Abs(at.X - bottom.X) < 0.3f && MathF.Abs(at.Z - bottom.Z) < 0.3f && bottom.Y > at.Y + 0.05f) { intoGlass++; break; }
            }
        };
        Host.RunSeconds(0.3);
        Assert.Equal(0, shown);
        f.Enter();
        Assert.True(Host.RunUntil(() => f.Player.GameplayState == PlayerGameplayState.Gameplay, 60 * 40), "the stage never ended");

        Assert.Empty(wrong);
        Assert.Equal(pours, shown > 0);
        // While a glass is being filled the stream lands in it, not on the floor beside it.
        Assert.Equal(pours, intoGlass > 0);
        Assert.False(stream.IsShown);
    }
}
