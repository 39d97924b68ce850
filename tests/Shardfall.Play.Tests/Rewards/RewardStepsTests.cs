/*
 * Tests the reward steps at a level's end: which step pays, where the high score flag stands, how
 * coins are drawn and which piece definitions the loader refuses. The play tests go through
 * `Spawn`, which saves a best, builds a segment from the shared content, clones it and steps the
 * host once before the clone's parts are read. Landings are then imitated by calls on the steps
 * and the currency manager, and the results are read back from the cameras, the save and the flag.
 * The loader test needs no scene and validates a temporary content folder instead.
 */
using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Flow;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Content;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Rewards;

/// <summary>The shipped reward steps, laid out as the level sequencer does, rewarded the way the contact code will do it.</summary>
public sealed class RewardStepsTests : GameTest
{
    /// <summary>
    /// Loaded on first use and shared by the tests here, so a test changes the values of its own
    /// clone and leaves the content alone.
    /// </summary>
    private static readonly Lazy<GameContent> s_content = new(() => ContentLoader.Load(ContentPaths.Find()));
    /// <summary>
    /// Off the origin, so a flag placed without regard to where the segment stands would miss the
    /// expected position.
    /// </summary>
    private static readonly Vector3 s_spawnAt = new(0f, 2f, 40f);

    /// <summary>
    /// Saves the best before the clone exists, because the flag's state is already settled when the
    /// caller looks at it after one host step. `Steps[i]` is the collider found under
    /// `End.rewardColliders[i]`; the tests rely on that shared index to get from a step to its
    /// holder.
    /// </summary>
    private (LevelEnd End, RewardCollider[] Steps, CameraSwitcher Cameras) Spawn(string segment, int savedBest)
    {
        SimpleSaveSystem.Instance.Save_HighScore_Value(savedBest);
        var cameras = new GameObject("Cameras").AddComponent<CameraSwitcher>();
        var track = new CourseAssembler().AssembleSegment(s_content.Value.Segments[segment]);
        var clone = GameObject.Instantiate(track.GameObject);
        clone.Transform.Position = s_spawnAt;
        Host.Step();
        var end = clone.GetComponentInChildren<LevelEnd>()!;
        var steps = end.rewardColliders.Select(e => e.GetComponentInChildren<RewardCollider>()!).ToArray();
        return (end, steps, cameras);
    }

    /// <summary>
    /// Takes the later step when two share a value, the same choice the flag makes, and throws when
    /// no step has it.
    /// </summary>
    private static RewardCollider StepOf(RewardCollider[] steps, int value) => steps.Last(s => s.Value == value);

    /// <summary>
    /// (saved best, values of the steps landed on in order, best saved after, flag planted anew). Landing
    /// does what the contact code does: the step's colour flash, the bonus set to its value, the step recorded.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 2, 5 }, 5, true)]
    [InlineData(0, new[] { 8, 3 }, 3, true)]
    [InlineData(7, new[] { 7 }, 7, false)]
    [InlineData(7, new[] { 9, 4 }, 7, false)]
    [InlineData(7, new[] { 3, 9 }, 9, true)]
    public void TheLastStepLandedOnIsRewardedAndOnlyANewBestMovesTheFlag(int best, int[] landed, int saved, bool planted)
    {
        var (end, steps, cameras) = Spawn("piece_rewardSteps", best);
        var flag = end.highScoreFlag!;
        // A best of 0 means nothing to mark: the flag starts hidden and only appears once a
        // landing has been rewarded.
        Assert.Equal(best >= 1, flag.GameObject.ActiveSelf);

        RewardCollider? current = null;
        foreach (var value in landed)
        {
            current = StepOf(steps, value);
            current.GetComponent<ColorChange>()!.StartColorChange();
            CurrencyManager.Instance.SetRewardmultiplier(current.Value);
            Host.Step();
        }
        // The bonus is replaced by each landing, not summed: landing on 2 and then 5 leaves 5, not
        // 7.
        Assert.Equal(landed[^1], CurrencyManager.Instance.RewardMultiplier);

        // Recorded twice on purpose: the checks below expect the outcome of a single landing, so
        // the repeat must change nothing.
        current!.SetRewardColliderStatus();
        current.SetRewardColliderStatus();
        // The camera's target changes with time, so it is read twice: on the step itself after 0.1
        // s, then on the flag after a further 1.5 s.
        Host.RunSeconds(0.1);
        Assert.Same(current.Transform, cameras.StairsLevelEndTarget);
        Assert.True(end.stairRewarded_FB!.IsPlaying);
        Host.RunSeconds(1.5);

        Assert.Same(flag.Transform, cameras.StairsLevelEndTarget);
        // The last landing is compared with the best, not the highest one. With a best of 7 and
        // landings 9 then 4, the 4 counts and 7 stays saved; with 3 then 9, the 9 replaces it.
        Assert.Equal(saved, SimpleSaveSystem.Instance.Get_HighScore_Value());
        Assert.True(flag.GameObject.ActiveSelf);
        // The flag belongs on the step of the saved best, which need not be the step just landed
        // on: in the 9 then 4 case it stays on step 7.
        var holder = end.rewardColliders[Array.IndexOf(steps, StepOf(steps, saved))];
        Assert.Equal(holder.Transform.Position + end.flagPosOffset, flag.Transform.Position);
        Assert.Equal(planted, flag.newHighScoreFlagPlaced_FB!.IsPlaying);
    }

    /// <summary>
    /// Covers duplicate values, which the flag resolves by taking the highest index.
    /// </summary>
    [Fact]
    public void WithTwoStepsAtTheSavedBestTheFlagStandsOnTheLaterOne()
    {
        var (end, steps, _) = Spawn("piece_rewardSteps", 0);
        // Values are overwritten on the clone after it has started with a best of 0, so the flag
        // has to be placed again by the explicit call below. The flight needs at least six steps
        // for index 5 to exist.
        steps[2].Value = 6;
        steps[5].Value = 6;
        SimpleSaveSystem.Instance.Save_HighScore_Value(6);
        end.EnableHighScoreFlag();
        Assert.Equal(end.rewardColliders[5].Transform.Position + end.flagPosOffset, end.highScoreFlag!.Transform.Position);
    }

    [Fact]
    public void EachStepShowsItsValueAndACoinRidesOnAboutHalfTheStepsEachTime()
    {
        var (end, steps, _) = Spawn("level_end", 0);
        // Values run 1, 2, 3 and so on without gaps, in the order of the holders.
        Assert.Equal(Enumerable.Range(1, steps.Length), steps.Select(s => s.Value));
        Assert.True(steps.Length >= 8, $"the level end has a full flight: {steps.Length}");
        Assert.All(steps, s => Assert.Equal("Step x" + s.Value, s.Value_text!.Text));
        Assert.All(steps, s => Assert.Equal(s.spawnCurrency, s.spawnedCurrency != null));
        int carrying = steps.Count(s => s.spawnedCurrency != null);
        // The draw is random, so the range is wide: it catches coins on hardly any step or on too
        // many without failing on an ordinary uneven draw.
        Assert.InRange(carrying, 2, 14);
        var coin = steps.First(s => s.spawnedCurrency != null);
        Assert.True(coin.spawnedCurrency!.GameObject.ActiveInHierarchy);
        Assert.Equal(TagsAndLayers.s_Collectable_Tag, coin.spawnedCurrency.GameObject.Tag);

        // Switched on again, every step draws afresh and the old coins go.
        var before = steps.Where(s => s.spawnedCurrency != null).Select(s => s.spawnedCurrency!).ToList();
        // `before` is a list already filled with the old coins, so it still refers to them after
        // the steps replace their own references. The host step lets the switch take effect before
        // the coins are checked.
        end.GameObject.SetActive(false);
        end.GameObject.SetActive(true);
        Host.Step();
        Assert.All(before, c => Assert.False(c.IsAlive));
    }

    [Fact]
    public void TheRewardStepsAreLevelEndStairsOnTheGroundLayerDealingFullDamage()
    {
        var (end, steps, _) = Spawn("piece_rewardSteps", 0);
        Assert.All(steps, s =>
        {
            var stair = s.GetComponent<Stair>()!;
            Assert.Equal(StairType.LevelEnd_Stair, stair.Type);
            Assert.Equal(10f, stair.CurrentDamage);
            Assert.Equal(TagsAndLayers.s_Stairs_Tag, s.GameObject.Tag);
            Assert.Equal(Layers.Ground, s.GameObject.Layer);
            Assert.NotNull(s.GetComponent<ColorChange>());
        });
        // Each tread lies a rise below and a run beyond the one before.
        var treads = end.rewardColliders;
        // Starts at 1 because each tread is measured against the previous one: four treads on, the
        // drop is 1.4 and the run 6. The small tolerance absorbs float rounding in the world
        // positions.
        for (int i = 1; i < treads.Count; i++)
            Assert.True(Vector3.Distance(new Vector3(0f, -0.35f, 1.5f), treads[i].Transform.Position - treads[i - 1].Transform.Position) < 1e-4f);
    }

    /// <summary>(piece, the one error expected).</summary>
    [Theory]
    [InlineData("""{ "kind": "stairs", "position": [0, 0, 5] }""", "$.pieces[1].steps: missing required field 'steps'")]
    [InlineData("""{ "kind": "stairs", "position": [0, 0, 5], "steps": 0 }""", "$.pieces[1].steps: expected a whole number from 1 to 50, got 0")]
    [InlineData("""{ "kind": "stairs", "position": [0, 0, 5], "steps": 4, "colors": ["red", "blue"] }""", "$.pieces[1].colors[1]: unknown step colour 'blue' (expected one of: red, yellow, green)")]
    [InlineData("""{ "kind": "stairs", "position": [0, 0, 5], "steps": 4, "rise": -1 }""", "$.pieces[1].rise: expected a number from 0.01 to 5, got -1")]
    [InlineData("""{ "kind": "stairs", "position": [0, 0, 5], "steps": 4, "damage": -3 }""", "$.pieces[1].damage: expected a number from 0 to 1000, got -3")]
    [InlineData("""{ "kind": "stairs", "steps": 4 }""", "$.pieces[1].position: missing required field 'position'")]
    [InlineData("""{ "kind": "stairs", "position": [0, 0, 5], "steps": 4, "height": 2 }""", "$.pieces[1]")]
    [InlineData("""{ "kind": "rewardSteps", "position": [0, 0, 5] }""", "$.pieces[1].values: missing required field 'values'")]
    [InlineData("""{ "kind": "rewardSteps", "position": [0, 0, 5], "values": [] }""", "$.pieces[1].values: expected from 1 to 50 step values, got 0")]
    [InlineData("""{ "kind": "rewardSteps", "position": [0, 0, 5], "values": [1, -2] }""", "$.pieces[1].values[1]: expected a whole number of at least 0, got -2")]
    [InlineData("""{ "kind": "rewardSteps", "position": [0, 0, 5], "values": [1], "width": 0 }""", "$.pieces[1].width: expected a positive number, got 0")]
    public void ABrokenFlightIsRefusedNamingFileAndPath(string piece, string expected)
    {
        // The valid floor is piece 0, which puts the piece under test at `$.pieces[1]` in every
        // expected message. In the raw string only the doubled braces insert a value; single ones
        // are plain JSON.
        using var content = new TempContent();
        content.Write("segments/flat.json", $$"""
            { "name": "flat", "length": 10, "spawnPoint": [0, 0, 10],
              "pieces": [ { "kind": "floor", "position": [0, -0.5, 5], "size": [10, 1, 10] }, {{piece}} ] }
            """);
        // Exactly one error is allowed, so a fault must not set off follow-up messages, and the
        // rest of the segment has to be valid.
        var error = Assert.Single(ContentLoader.Validate(content.Directory));
        Assert.StartsWith("content/segments/flat.json: ", error);
        // A part of the message is enough, since the `height` row expects only the path.
        Assert.Contains(expected, error);
    }
}
