using Shardfall.Engine.Analytics;
using Shardfall.Engine.Tests.Core;
using Shardfall.Engine.Tests.Storage;

namespace Shardfall.Engine.Tests.Analytics;

/// <summary>
/// A level's start or end in the middle of a session writes its analytics line without garbage, to the file or
/// in memory, and the last lines kept for a crash report stay the newest, oldest first, once more lines were
/// recorded than are kept.
/// </summary>
// Counts bytes: runs alone, as the other allocation tests.
[Collection("Shares the process")]
public sealed class AnalyticsAllocationTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RecordingLinesAllocatesNothingAndKeepsTheNewest(bool toFile)
    {
        using var host = SaveFolder.Host();
        var analytics = toFile ? AnalyticsService.Open(host.Runtime, _folder.Path) : AnalyticsService.OpenInMemory(host.Runtime);
        var parameters = new Dictionary<string, string> { ["Regular"] = "Level 7", ["attempt"] = "2" };
        analytics.MissionStarted(7, parameters);
        long bytes = ThreadBytes.Fewest(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                analytics.MissionStarted(i, parameters);
                analytics.MissionComplete(parameters);
            }
        }, out int rounds);
        Assert.Equal(0, bytes);

        var recent = analytics.Recent.ToList();
        Assert.Equal(256, recent.Count);
        Assert.Contains("\"mission\":172,", recent[0]);
        Assert.Contains("\"missionComplete\"", recent[^1]);
        Assert.Contains("\"mission\":299,", recent[^2]);
        Assert.Contains("\"params\":{\"Regular\":\"Level 7\",\"attempt\":\"2\"}", recent[^1]);
        if (toFile) Assert.Equal(1 + 600 * rounds, File.ReadAllLines(analytics.FilePath!).Length);
    }
}
