using System.Text.Json;
using System.Text.Json.Nodes;
using Shardfall.Bot;
using Shardfall.Content;

namespace Shardfall.Game.Tests.Flow;

/// <summary>The level report against a small catalogue of its own: a level whose trampoline lies where the careful bot rolls, or off its line.</summary>
// It catches what the report writes to the console.
[Collection("Shares the process")]
public sealed class LevelReportTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "shardfall-report-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_content, recursive: true); } catch (IOException) { }
    }

    /// <summary>The shipped content with entry 1 a short level: a run-up, a stretch with one pad at <paramref name="padX"/>, poles and the finish.</summary>
    private void Catalogue(float padX, float padWidth)
    {
        CopyDirectory(ContentPaths.Find(), _content);
        var pad = JsonNode.Parse(File.ReadAllText(Path.Combine(_content, "segments", "trampoline_jump.json")))!;
        pad["name"] = "test_pad";
        foreach (var piece in pad["pieces"]!.AsArray())
            if ((string?)piece!["kind"] == "trampoline")
            {
                piece["position"]![0] = padX;
                piece["size"]![0] = padWidth;
            }
        File.WriteAllText(Path.Combine(_content, "segments", "test_pad.json"), pad.ToJsonString());
        var levels = JsonNode.Parse(File.ReadAllText(Path.Combine(_content, "levels.json")))!;
        levels["levels"]![1]!["tracks"] = new JsonArray("start_flat", "test_pad", "poles_left", "wall_right", "flat_run", "finish");
        File.WriteAllText(Path.Combine(_content, "levels.json"), levels.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    // On the bot's line the pad throws the item and the report passes; a narrow pad by the wall is never met,
    // and the report fails naming the level and the kind of piece, with the table written all the same.
    [Theory]
    [InlineData(0f, 4f, 0, "")]
    [InlineData(-4.4f, 0.8f, 2, "$.levels[1]: the careful bot never met its trampoline")]
    public void APieceKindTheCarefulBotNeverMeetsFailsTheReport(float padX, float padWidth, int exit, string message)
    {
        Catalogue(padX, padWidth);
        string table = Path.Combine(_content, "levels.md");
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        int code;
        try { code = LevelReport.Run(table, _content, seed: 1, onlyLevel: 1, photograph: false); }
        finally { Console.SetError(before); }

        Assert.True(exit == code, $"exit {code}: {errors}");
        if (message.Length > 0) Assert.Contains(message, errors.ToString());
        else Assert.DoesNotContain("never met", errors.ToString());
        var written = File.ReadAllText(table);
        Assert.Contains("| 1 | Regular |", written);
        // The launch and the height it gained are in the table of what was met, or no launch at all.
        Assert.Equal(exit == 0, written.Contains(" m) |", StringComparison.Ordinal));
    }
}
