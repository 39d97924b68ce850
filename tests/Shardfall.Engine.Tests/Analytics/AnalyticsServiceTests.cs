/*
 * Plays short sessions against AnalyticsService and checks the lines it writes, one JSON object
 * per event, along with the copies it keeps in Recent. PlaySession supplies the same four events
 * to several tests, run on a headless host whose frames and game time are predictable. The other
 * tests cover failed writes, a half-written line and which service is Current when several
 * runtimes exist.
 */
using System.Text.Json;
using Shardfall.Engine.Analytics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Storage;
using Shardfall.Engine.Tests.Storage;

namespace Shardfall.Engine.Tests.Analytics;

public class AnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with its own
    /// folder.
    /// </summary>
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A short session: set up, two frames, a level started, a slow-motion second, won, then a failed retry.</summary>
    private static void PlaySession(HeadlessHost host, AnalyticsService analytics)
    {
        analytics.Setup();
        analytics.Setup(); // a second set-up is not a second session
        host.Run(2);
        analytics.MissionStarted(3, new Dictionary<string, string> { ["level"] = "Kitchen \"Ünï\"", ["attempt"] = "1" });
        host.Runtime.Time.TimeScale = 0.5f;
        host.Run(60);
        analytics.MissionComplete(new Dictionary<string, string> { ["coins"] = "120" });
        analytics.MissionFailed(null);
    }

    [Fact]
    public void EachEventIsOneJsonLineWithFrameGameTimeMissionAndParameters()
    {
        using var host = SaveFolder.Host();
        var store = PreferenceStore.Open(host.Runtime, _folder.Path);
        var analytics = AnalyticsService.Open(host.Runtime, store);
        Assert.Equal(Path.Combine(_folder.Path, AnalyticsService.FileName), analytics.FilePath);

        PlaySession(host, analytics);

        string[] lines = File.ReadAllLines(analytics.FilePath!);
        // Frame 62 is 2 + 60. The first two frames last 1/60 s each, 0.0333 in all; the next 60
        // run at half speed and add 0.5 s, giving 0.5333. Parameters come out in key order,
        // "attempt" before "level" although the session adds them the other way round, and null
        // parameters become an empty object.
        var expected = new (string Event, long Frame, double Time, int? Mission, string Params)[]
        {
            ("setup", 0, 0, null, "{}"),
            ("missionStarted", 2, Math.Round(2 / 60.0, 4), 3, "{\"attempt\":\"1\",\"level\":\"Kitchen \\\"Ünï\\\"\"}"),
            ("missionComplete", 62, Math.Round(2 / 60.0 + 0.5, 4), null, "{\"coins\":\"120\"}"),
            ("missionFailed", 62, Math.Round(2 / 60.0 + 0.5, 4), null, "{}"),
        };
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            var root = doc.RootElement;
            var (name, frame, time, mission, parameters) = expected[i];
            Assert.Equal(name, root.GetProperty("event").GetString());
            Assert.Equal(frame, root.GetProperty("frame").GetInt64());
            Assert.Equal(time, root.GetProperty("time").GetDouble(), 6);
            // An event without a mission has no such property at all, which is read here as null.
            Assert.Equal(mission, root.TryGetProperty("mission", out var m) ? m.GetInt32() : null);
            Assert.Equal(parameters, root.GetProperty("params").GetRawText());
            Assert.False(root.TryGetProperty("utc", out _));
        }
        Assert.Equal(lines, analytics.Recent);
        Assert.Equal(0, SaveFolder.Problems(host));
    }

    [Fact]
    public void TheSameSessionGivesTheSameFileByteForByteUnlessWallClockIsAskedFor()
    {
        // Each run gets a new host, so frame and time start from zero again and only the folder
        // and the wall-clock setting differ.
        byte[] Run(string dir, bool wallClock)
        {
            using var host = SaveFolder.Host();
            var analytics = AnalyticsService.Open(host.Runtime, dir);
            analytics.IncludeWallClock = wallClock;
            PlaySession(host, analytics);
            return File.ReadAllBytes(analytics.FilePath!);
        }

        Assert.Equal(Run(_folder.File("a"), false), Run(_folder.File("b"), false));

        // The first line is the setup event, the same in both runs but for the "utc" property.
        string first = File.ReadLines(Path.Combine(_folder.File("a"), AnalyticsService.FileName)).First();
        Run(_folder.File("c"), true);
        string stamped = File.ReadLines(Path.Combine(_folder.File("c"), AnalyticsService.FileName)).First();
        using var doc = JsonDocument.Parse(stamped);
        Assert.True(doc.RootElement.GetProperty("utc").TryGetDateTime(out _));
        Assert.NotEqual(first, stamped);
    }

    [Fact]
    public void AnUnwritableFolderIsLoggedOnceAndPlayGoesOn()
    {
        using var host = SaveFolder.Host();
        var analytics = AnalyticsService.Open(host.Runtime, _folder.Unwritable());

        PlaySession(host, analytics);

        // The second Setup records nothing, so four events remain. Each one attempts its own write
        // and counts as a failure, yet only one warning is logged and the lines are still kept in
        // memory.
        Assert.Equal(4, analytics.EventCount);
        Assert.Equal(4, analytics.FailedWrites);
        Assert.Equal(1, host.Runtime.Logger.WarningCount);
        Assert.Equal(0, host.Runtime.Logger.ErrorCount);
        Assert.Equal(4, analytics.Recent.Count);
    }

    [Fact]
    public void ALineCutShortByAFailedWriteDoesNotSpoilTheNextOne()
    {
        using var host = SaveFolder.Host();
        var analytics = AnalyticsService.Open(host.Runtime, _folder.Path);
        string path = analytics.FilePath!;
        analytics.Setup();

        // The file is briefly unreachable (a folder squats on its name) and the failed write left half a line.
        File.Move(path, path + ".away");
        // A directory under the file's name makes the next write fail. It stays empty, as
        // Directory.Delete without the recursive flag requires.
        Directory.CreateDirectory(path);
        analytics.MissionStarted(1, new Dictionary<string, string>());
        Directory.Delete(path);
        File.Move(path + ".away", path);
        // The fragment has no newline, so the next event has to start a new line itself instead of
        // running on from it.
        File.AppendAllText(path, "{\"event\":\"missionSta");

        analytics.MissionFailed(new Dictionary<string, string>());
        analytics.MissionComplete(new Dictionary<string, string>());

        string[] lines = File.ReadAllLines(path);
        // The four lines are setup, the fragment, missionFailed and missionComplete. The
        // missionStarted event whose write failed is not written later, and the fragment at index
        // 1 is left in place, so it is not parsed.
        Assert.Equal(4, lines.Length);
        Assert.Equal("missionFailed", JsonDocument.Parse(lines[2]).RootElement.GetProperty("event").GetString());
        Assert.Equal("missionComplete", JsonDocument.Parse(lines[3]).RootElement.GetProperty("event").GetString());
        Assert.Equal(1, analytics.FailedWrites);
    }

    [Fact]
    public void EachRuntimeReachesItsOwnAnalytics()
    {
        using var first = SaveFolder.Host();
        var a = AnalyticsService.Open(first.Runtime, _folder.File("one"));
        using var second = SaveFolder.Host(); // nobody opened analytics here: kept in memory only
        // Creating the second host made its runtime the current one, so Current no longer leads to
        // the first service.
        var memory = AnalyticsService.Current;
        Assert.NotSame(a, memory);
        Assert.Null(memory.FilePath);
        memory.MissionStarted(1, new Dictionary<string, string>());
        Assert.Single(memory.Recent);

        first.Runtime.MakeCurrent();
        Assert.Same(a, AnalyticsService.Current);
        Assert.Empty(a.Recent);
        // Opening a service does not create its folder, and nothing was recorded through this one.
        Assert.False(Directory.Exists(_folder.File("one")));
    }
}
