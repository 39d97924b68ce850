/*
 * Checks the numbers drawn on two shipped flights, one of gameplay stairs and one of reward steps.
 * Labels of both kinds are gathered from a clone into one list and sorted by height, so that list
 * neighbours are neighbouring steps. Each is then tested for contrast and for its sideways
 * distance from the one above.
 */
using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Course;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Stairs;

/// <summary>The numbers on the shipped flights: readable on every step colour and never piled on the next step's.</summary>
public class StepLabelTests : GameTest
{
    private static readonly Lazy<GameContent> s_content = new(() => ContentLoader.Load(ContentPaths.Find()));

    [Theory]
    [InlineData("piece_stairs")]
    [InlineData("piece_rewardSteps")]
    public void NeighbouringStepsNumbersStandApartInAThickOutline(string segment)
    {
        var clone = GameObject.Instantiate(new CourseAssembler().AssembleSegment(s_content.Value.Segments[segment]));
        var labels = new List<WorldTextLabel>();
        var stairs = new List<Stair>();
        var rewards = new List<RewardCollider>();
        clone.GetComponentsInChildren(stairs, includeInactive: true);
        clone.GetComponentsInChildren(rewards, includeInactive: true);
        foreach (var s in stairs)
            if (s.damage_text != null && s.type == StairType.Gameplay_Stair) labels.Add(s.damage_text);
        // Reward steps are also level-end stairs, so the loop above skips their damage text and
        // the reward value is taken here.
        foreach (var r in rewards)
            if (r.Value_text != null) labels.Add(r.Value_text);
        // Keeps the test from passing on an empty or nearly empty list.
        Assert.True(labels.Count >= 3, $"{segment} has {labels.Count} step numbers");
        labels.Sort((a, b) => b.Transform.Position.Y.CompareTo(a.Transform.Position.Y));
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            // White in a dark outline reads on red, yellow, green and grey steps alike.
            Assert.True(Luminance(l.Color) > 0.8f && Luminance(l.OutlineColor) < 0.1f && l.Outline >= 0.1f, $"{segment} step {i}: {l.Color} in {l.OutlineColor} x {l.Outline}");
            if (i > 0)
            {
                // Only the distance across the track counts: numbers at X -1 and 1 are just far
                // enough apart.
                float apart = MathF.Abs(l.Transform.Position.X - labels[i - 1].Transform.Position.X);
                Assert.True(apart >= 2f, $"{segment}: steps {i - 1} and {i} have their numbers {apart:0.00} m apart across the track");
            }
        }
    }

    /// <summary>
    /// Weighted brightness, 0 for black and 1 for white; alpha plays no part.
    /// </summary>
    private static float Luminance(Vector4 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
}
