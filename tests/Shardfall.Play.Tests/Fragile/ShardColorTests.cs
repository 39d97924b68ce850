using System.Numerics;
using Shardfall.Content;
using Shardfall.Game.Fragile;

namespace Shardfall.Game.Tests.Fragile;

public class ShardColorTests
{
    // Relative luminance and the contrast of two colours, as screen readability is usually judged.
    private static float Luminance(Vector4 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
    private static float Contrast(Vector4 a, Vector4 b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    public static TheoryData<string> TrackColours => new() { CoursePalette.Track, CoursePalette.TrackAlt, CoursePalette.Downhill, CoursePalette.Uphill, CoursePalette.Grass, CoursePalette.FinishLight };

    // Every glass on the ladder breaks into shards that stand out on the course's pale surfaces, where the
    // clear glass itself is nearly invisible.
    [Theory]
    [MemberData(nameof(TrackColours))]
    public void LooseShardsOfEveryGlassStandOutOnTheTrack(string surface)
    {
        var track = CoursePalette.Colors[surface];
        var tiers = Shardfall.Content.Ladder.LadderLoader.Load(ContentPaths.Find()).Tiers;
        Assert.NotEmpty(tiers);
        foreach (var item in tiers.Select(t => t.Item))
        {
            var shard = FracturePiecesFade.ShardColor(item.BodyColor);
            Assert.True(Contrast(shard, track) >= 2.5f, $"{item.Name}: shard {shard} on {surface} {track} contrasts {Contrast(shard, track):0.00}");
            Assert.True(shard.W >= 0.85f, $"{item.Name}: shard alpha {shard.W}");
        }
    }
}
