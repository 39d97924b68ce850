/*
 * Checks how a course step deals damage, labels itself and reacts to being touched, using steps
 * and a stats controller built by hand. A test that needs a certain damage upgrade calls Stats
 * before Step, so the saved level is in place when the step comes alive. Time then passes only
 * through Host, so each check lands at a chosen moment of the label's delay or of the fade. The
 * fade's colours are read back from the renderer's property block.
 */
using System.Numerics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Tests.Stats;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Stairs;

public sealed class StairTests : GameTest
{
    /// <summary>
    /// Both colours differ from each other and from Vector4.Zero, which the touch test reads as "no
    /// colour was written".
    /// </summary>
    private static readonly Vector4 s_highlight = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 s_disabled = new(0f, 0f, 1f, 1f);

    /// <summary>A step of 10 damage with its label, a top piece and two coloured parts.</summary>
    private static Stair Step(StairType type = StairType.Gameplay_Stair, float damage = 10f)
    {
        var go = new GameObject("Step");
        // Kept inactive until the fields, top piece and label are in place, so nothing that runs
        // on activation meets a half-built step.
        go.SetActive(false);
        var stair = go.AddComponent<Stair>();
        stair.type = type;
        stair.damage = damage;
        stair.highlight_Color = s_highlight;
        stair.disabled_Color = s_disabled;
        var top = new GameObject("Top");
        top.Transform.SetParent(go.Transform, worldPositionStays: false);
        stair.topStair = top;
        stair.childObjects.Add(top.AddComponent<Renderer>());
        var label = new GameObject("Label");
        label.Transform.SetParent(go.Transform, worldPositionStays: false);
        stair.damage_text = label.AddComponent<WorldTextLabel>();
        go.SetActive(true);
        return stair;
    }

    /// <summary>A stats controller whose damage row n takes 2.5·n off, at saved damage level <paramref name="level"/>.</summary>
    private PlayerStatsController Stats(int level)
    {
        // Saved before the controller is created, so it finds this level from the start.
        SimpleSaveSystem.Instance.Save_PlayerStat_Damage(level);
        var table = StatsTest.Table();
        for (int n = 0; n < table.Count; n++) table[n].Damage = 2.5f * n;
        var go = new GameObject("Stats");
        var stats = go.AddComponent<PlayerStatsController>();
        stats.SetStatTable(table);
        return stats;
    }

    /// <summary>(damage upgrade level, damage dealt, label) for a step of 10: the upgrade never turns a step into a heal.</summary>
    [Theory]
    [InlineData(0, 10f, "-10")]
    [InlineData(1, 7.5f, "-7.5")]
    [InlineData(3, 2.5f, "-2.5")]
    [InlineData(4, 0f, "-0")]
    [InlineData(5, 0f, "-0")]
    [InlineData(9, 0f, "-0")]
    public void ACourseStepDealsItsDamageLessTheUpgradeShownAfterAnEighthOfASecond(int level, float dealt, string label)
    {
        // At level 3 the row takes 7.5 off, leaving 2.5. Level 4 takes exactly 10, and level 5
        // would give -2.5 but must stop at 0; the label keeps its minus sign even then.
        Stats(level);
        var stair = Step();
        // The two waits end at 0.1 s and 0.15 s, on either side of the 0.125 s at which the label
        // is filled.
        Host.RunSeconds(0.1);
        Assert.Equal("", stair.damage_text!.Text);
        Host.RunSeconds(0.05);
        Assert.Equal(dealt, stair.CurrentDamage);
        Assert.Equal(label, stair.damage_text.Text);
    }

    [Fact]
    public void AnUpgradeBoughtWhileStepsAreOutLowersThemAtOnceEvenARewardStep()
    {
        var stats = Stats(0);
        var course = Step();
        var reward = Step(StairType.LevelEnd_Stair);
        Host.RunSeconds(0.2);
        Assert.Equal(10f, reward.CurrentDamage);
        // Coins to pay for the upgrade, which moves from level 0 to 1 and so takes 2.5 off both
        // steps with no frame run in between.
        SimpleSaveSystem.Instance.Save_Currency(1000);
        stats.Upgrade_Damage();
        Assert.Equal(7.5f, course.CurrentDamage);
        Assert.Equal("-7.5", course.damage_text!.Text);
        Assert.Equal(7.5f, reward.CurrentDamage);
        // Switched on again, the reward step deals its full damage once more.
        reward.GameObject.SetActive(false);
        reward.GameObject.SetActive(true);
        Assert.Equal(10f, reward.CurrentDamage);
    }

    [Theory]
    [InlineData(StairType.Gameplay_Stair, true)]
    [InlineData(StairType.LevelEnd_Stair, false)]
    public void ATouchedStepTriggersOnceAndIsFreshAgainWhenItsTrackReturns(StairType type, bool fades)
    {
        var stair = Step(type);
        Host.RunSeconds(0.2);
        stair.SetTriggered();
        Assert.True(stair.IsTriggered);
        Assert.Equal(!fades, stair.damage_text!.GameObject.ActiveSelf);
        Host.RunSeconds(1.2);
        var renderer = stair.childObjects[0];
        // Zero covers both a missing property block and one without a colour, so a reward step
        // must not have been tinted.
        Assert.Equal(fades ? s_disabled : Vector4.Zero, renderer.GetPropertyBlock() is { } b && b.TryGet(ShaderProperty.Color, out var c) ? c : Vector4.Zero);

        // A second touch in the same pass starts no second fade: the step stays on its used colour.
        stair.SetTriggered();
        // One frame is enough: a restarted fade would already have moved the colour away from the
        // used one.
        Host.Step();
        if (fades) Assert.True(renderer.GetPropertyBlock()!.TryGet(ShaderProperty.Color, out var after) && after == s_disabled);

        stair.GameObject.SetActive(false);
        stair.GameObject.SetActive(true);
        Assert.False(stair.IsTriggered);
    }

    [Fact]
    public void TheTouchedFadeEndsOnTheUsedColourWithTheOutlineLeftAtItsLastStep()
    {
        var stair = Step();
        Host.Step();
        stair.SetTriggered();
        Host.Step();
        float dt = GameTime.DeltaTime, elapsed = 0f, last = 0f;
        // Adds up frame times as floats to find the last moment still short of the full duration.
        // With frames of 0.25 s and a fade of 1 s, last would be 0.75, leaving the outline three
        // quarters of the way. It needs a frame time above zero, or the loop would not end.
        while (elapsed < Stair.FadeDuration) { last = elapsed; elapsed += dt; }
        Host.RunSeconds(1.5);

        var block = stair.childObjects[0].GetPropertyBlock()!;
        Assert.True(block.TryGet(ShaderProperty.Color, out var colour));
        Assert.True(block.TryGet(ShaderProperty.OutlineColor, out var outline));
        Assert.Equal(s_disabled, colour);
        var expected = s_highlight + (s_disabled - s_highlight) * (last / Stair.FadeDuration);
        Assert.True(Vector4.Distance(expected, outline) < 1e-5f, $"outline {outline}, expected {expected}");
        Assert.NotEqual(s_disabled, outline);
    }

    [Fact]
    public void ABoltFallSmashesOnlyTheTopPieceAway()
    {
        var stair = Step();
        // Checked without running a frame: the top piece must go at once, while its parent and the
        // label beside it stay active.
        stair.DisableTopStair();
        Assert.False(stair.topStair!.ActiveSelf);
        Assert.True(stair.GameObject.ActiveSelf);
        Assert.True(stair.damage_text!.GameObject.ActiveSelf);
    }
}
