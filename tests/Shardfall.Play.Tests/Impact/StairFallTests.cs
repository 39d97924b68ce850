using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Impact;

/// <summary>Falls onto course steps and rolls over them, on small flights of real step pieces.</summary>
public class StairFallTests : GameTest
{
    private const float StepDamage = 10f;

    /// <summary>A course step of <see cref="StepDamage"/> on the ground layer, its top at <paramref name="top"/>, with a top piece to smash.</summary>
    internal static Stair Step(float z0, float z1, float top = 0f, StairColorType color = StairColorType.none)
    {
        var go = ImpactRig.Floor(z0, z1, top, TagsAndLayers.s_Stairs_Tag);
        go.SetActive(false);
        var stair = go.AddComponent<Stair>();
        stair.type = StairType.Gameplay_Stair;
        stair.colorType = color;
        stair.damage = StepDamage;
        var piece = new GameObject("Top");
        piece.Transform.SetParent(go.Transform, worldPositionStays: false);
        stair.topStair = piece;
        go.SetActive(true);
        return stair;
    }

    // The item hangs at `height` over a fresh step until the step has worked out its damage, then drops
    // falling (or, with `falling` off, rolling) onto it.
    private (ImpactRig Rig, Stair Stair) DropOnto(float height, bool falling, bool bolt = false, StairColorType color = StairColorType.none, float resistance = 1f)
    {
        var stair = Step(-10f, 10f, color: color);
        var rig = new ImpactRig(new Vector3(0f, height, 0f));
        rig.Impact.CurrentImpactResitance = resistance;
        Host.RunSeconds(0.2);
        Assert.Equal(StepDamage, stair.CurrentDamage);
        rig.Hub.OnInput();
        if (falling) rig.Hub.ChangeState(PlayerState.Falling);
        if (bolt) rig.Bolt.ChangeState(PlayerPowerupState.Active);
        rig.TakeFeedback();
        return (rig, stair);
    }

    private void Land(ImpactRig rig)
    {
        Assert.True(Host.RunUntil(() => rig.Hub.IsPlayerContactWithGround, 240), "never landed on the step");
        Host.Step();
    }

    public static TheoryData<float, bool, bool, StairColorType, float, float, string, bool> Falls => new()
    {
        // drop height, falling, bolt, colour, resistance, damage, feedback, top smashed
        { 1.5f, true, false, StairColorType.none, 1f, StepDamage, "cling", false },
        // A step's damage does not grow with the speed of the fall nor shrink with the resistance.
        { 4f, true, false, StairColorType.Green, 1f, StepDamage, "cling", false },
        { 1.5f, true, false, StairColorType.Yellow, 4f, StepDamage, "cling", false },
        { 1.5f, true, false, StairColorType.Red, 1f, StepDamage, "cling+red", false },
        // The bolt smashes the step's top instead of the item, red or not.
        { 1.5f, true, true, StairColorType.none, 1f, 0f, "bolt", true },
        { 1.5f, true, true, StairColorType.Red, 1f, 0f, "bolt", true },
        // Coming down without falling costs nothing, from any height.
        { 0.6f, false, false, StairColorType.Red, 1f, 0f, "", false },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void AFallOntoAFreshStepCostsExactlyItsDamageUnlessTheBoltSmashesItsTop(float height, bool falling, bool bolt, StairColorType color, float resistance, float damage, string feedback, bool smashed)
    {
        var (rig, stair) = DropOnto(height, falling, bolt, color, resistance);
        float before = rig.ItemHealth;
        Land(rig);

        Assert.True(stair.IsTriggered);
        Assert.Equal(damage, before - rig.ItemHealth);
        Assert.Equal(feedback, rig.TakeFeedback());
        Assert.Equal(smashed, !stair.topStair!.ActiveSelf);
        Assert.Equal(PlayerState.Movement, rig.Hub.State);
    }

    [Fact]
    public void ATouchedStepNeverCostsTwice()
    {
        var (rig, stair) = DropOnto(1.5f, falling: true);
        float before = rig.ItemHealth;
        Land(rig);
        Assert.Equal(StepDamage, before - rig.ItemHealth);

        // Thrown up and dropped falling onto the same step again.
        rig.Body.Position = new Vector3(0f, 3f, 0f);
        rig.Body.Velocity = Vector3.Zero;
        rig.Hub.ChangeState(PlayerState.Falling);
        Assert.True(Host.RunUntil(() => !rig.Hub.IsPlayerContactWithGround, 60), "never left the step");
        rig.TakeFeedback();
        Land(rig);

        Assert.Equal(StepDamage, before - rig.ItemHealth);
        Assert.Equal("", rig.TakeFeedback());
        Assert.Equal(PlayerState.Movement, rig.Hub.State);
    }

    /// <summary>Hears every clip played, with the item's health at that moment.</summary>
    private sealed class Ear(Func<float> health) : ISoundPlayer
    {
        public readonly List<(string Clip, float Health)> Heard = new();
        public void Play(string clip, float volume, float pitch) => Heard.Add((clip, health()));
    }

    [Fact]
    public void ARedStepSoundsItsWarningBeforeTheDamageLands()
    {
        var (rig, _) = DropOnto(1.5f, falling: true, color: StairColorType.Red);
        rig.Impact.redDamage_FB!.GetStep<SoundStep>()!.Clip = "red";
        rig.Impact.glassCling_FB!.GetStep<SoundStep>()!.Clip = "cling";
        float before = rig.ItemHealth;
        var ear = new Ear(() => rig.ItemHealth);
        SoundPlayers.Set(Runtime, ear);
        Land(rig);

        var heard = ear.Heard.Where(h => h.Clip != "none").ToList();
        Assert.Equal([("red", before), ("cling", before - StepDamage)], heard);
    }
}
