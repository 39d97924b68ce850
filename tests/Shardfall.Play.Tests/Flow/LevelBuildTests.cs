using System.Text.Json.Nodes;
using Shardfall.Content;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Tests.Content;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Flow;

/// <summary>
/// Content that passes the check is built into the physics world and played: every shipped level, and a level
/// of many segments, which must cost the same per segment however long the level is.
/// </summary>
// Counts bytes while physics steps: Jitter2 keeps some pools for the whole process (islands), and a world
// stepping in another test at the same time can leave them empty for this one.
[Collection("Shares the process")]
public sealed class LevelBuildTests
{
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        int count = ContentLoader.Load(ContentPaths.Find()).Levels.Count;
        for (int i = 1; i < count; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// Boots the game on catalogue entry <paramref name="level"/> of <paramref name="contentDir"/> the way the
    /// executable does, until the course stands and the start screen waits, then plays frames with the physics
    /// stepping. Returns the managed bytes allocated from the boot to the start screen and the segments built.
    /// </summary>
    private static (long Bytes, int Segments) BuildAndPlay(string? contentDir, int level, int frames = 1)
    {
        string saveDir = TempFolder.New();
        try
        {
            using var host = new HeadlessHost(1);
            var runtime = host.Runtime;
            runtime.RethrowExceptions = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var session = GameSession.Start(runtime, new SessionOptions { SaveDir = saveDir, Level = level, ContentDir = contentDir })
                          ?? throw new Xunit.Sdk.XunitException("the content was refused");
            LevelManager? loop = null;
            Player? player = null;
            bool Ready() =>
                (loop ??= GameObject.FindFirstObjectByType<LevelManager>()) != null
                && (player ??= GameObject.FindFirstObjectByType<Player>(includeInactive: true)) != null
                && loop!.Spawned_Tracks.Count > 0 && player!.GameplayState == PlayerGameplayState.GameplayStartIdle;
            Assert.True(host.RunUntil(Ready, 1200), $"level {level}: the course never stood ready");
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(level, loop!.CurrentLevelIndex);
            double stepsBefore = runtime.Time.FixedTimeAsDouble;
            host.Run(frames);
            Assert.True(runtime.Time.FixedTimeAsDouble > stepsBefore || frames < 2, "no physics step ran");
            int segments = loop.Spawned_Tracks.Count;
            session.Close();
            Assert.Empty(GameEvents.Subscribed());
            return (bytes, segments);
        }
        finally
        {
            Directory.Delete(saveDir, true);
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevelIsBuiltIntoThePhysicsWorldAndPlays(int level)
    {
        var (_, segments) = BuildAndPlay(null, level, frames: 3);
        Assert.True(segments >= 2, $"level {level} built {segments} segments");
    }

    // A level of N segments stacked at the origin before they were moved into place made the physics broad
    // phase record every overlapping pair: 1000 segments took 7 s and most of a gigabyte. Built in place, each
    // segment costs the same whether the level has 100 of them or 400.
    [Fact]
    public void BuildingALevelCostsTheSamePerSegmentAtAnyLength()
    {
        using var content = new ShippedContentCopy();
        var levels = JsonNode.Parse(File.ReadAllText(Path.Combine(content.Directory, "levels.json")))!;
        var catalogue = levels["levels"]!.AsArray();
        foreach (int n in new[] { 100, 200, 400 })
        {
            var tracks = new JsonArray("start_flat");
            for (int i = 0; i < n - 2; i++) tracks.Add(i % 2 == 0 ? "level1_poles" : "coins_run");
            tracks.Add("finish");
            catalogue.Add(new JsonObject { ["type"] = "Regular", ["tracks"] = tracks });
        }
        File.WriteAllText(Path.Combine(content.Directory, "levels.json"), levels.ToJsonString());
        int first = catalogue.Count - 3;

        BuildAndPlay(content.Directory, first); // warms the process up (code, pools) so the three are alike
        var b100 = BuildAndPlay(content.Directory, first);
        var b200 = BuildAndPlay(content.Directory, first + 1);
        var b400 = BuildAndPlay(content.Directory, first + 2);
        Assert.Equal((101, 201, 401), (b100.Segments, b200.Segments, b400.Segments)); // and the level end

        double near = (double)(b200.Bytes - b100.Bytes) / 100;
        double far = (double)(b400.Bytes - b200.Bytes) / 200;
        Assert.True(far < near * 1.3,
            $"a segment costs {near / 1024:0} KB between 100 and 200 segments but {far / 1024:0} KB between 200 and 400: the build grows faster than the level");
    }

    // The largest piece the check lets through, as far out as it lets it stand, with the richest coin: the
    // level still builds into the physics world and plays (a box of 1e20 once stopped it at frame 184).
    [Fact]
    public void PiecesAtTheContentCeilingsAreBuiltAndPlayed()
    {
        using var content = new ShippedContentCopy();
        string file = Path.Combine(content.Directory, "segments", "start_flat.json");
        var segment = JsonNode.Parse(File.ReadAllText(file))!;
        var pieces = segment["pieces"]!.AsArray();
        pieces.Add(JsonNode.Parse("""{ "kind": "block", "position": [1000, -1000, 1000], "size": [1000, 1000, 1000] }"""));
        pieces.Add(JsonNode.Parse("""{ "kind": "block", "position": [-1000, 1000, -1000], "size": [1000, 1, 1000] }"""));
        pieces.Add(JsonNode.Parse("""{ "kind": "coin", "position": [0, 1, 6], "amount": 1000000 }"""));
        File.WriteAllText(file, segment.ToJsonString());
        Assert.Empty(Shardfall.Content.Loading.ContentGate.Check(content.Directory));
        BuildAndPlay(content.Directory, 1, frames: 240);
    }
}
