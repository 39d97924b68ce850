using System.Text.Json.Nodes;
using Shardfall.Content;
using Shardfall.Content.Look;
using Shardfall.Game.Tests.App;

namespace Shardfall.Game.Tests.Worlds;

/// <summary>The worlds around the course, played by the game's executable: their scenery changes nothing of the game.</summary>
public sealed class SceneryRunTests
{
    /// <summary>
    /// Same seed, same bot, same level: the state of every body ends the same with the worlds' scenery and with
    /// none at all, in separate processes.
    /// </summary>
    [Fact]
    public void TheSceneryChangesNothingOfTheGamePlayed()
    {
        var bare = AppProcess.TempDir();
        var saveA = AppProcess.TempDir();
        var saveB = AppProcess.TempDir();
        try
        {
            CopyTree(ContentPaths.Find(), bare);
            var look = JsonNode.Parse(File.ReadAllText(Path.Combine(bare, LookLoader.FileName)))!;
            foreach (var (_, env) in look["environments"]!.AsObject()) env!.AsObject().Remove("scenery");
            File.WriteAllText(Path.Combine(bare, LookLoader.FileName), look.ToJsonString());

            string[] run = ["--headless", "--autoplay", "--level", "26", "--frames", "1500", "--seed", "7"];
            var dressed = AppProcess.Run([.. run, "--save-dir", saveA]);
            var plain = AppProcess.Run([.. run, "--save-dir", saveB, "--content", bare]);
            Assert.True(dressed.ExitCode == 0, dressed.StdErr);
            Assert.True(plain.ExitCode == 0, plain.StdErr);
            Assert.Equal(plain.Summary.GetProperty("stateHash").GetString(), dressed.Summary.GetProperty("stateHash").GetString());
            Assert.Equal(plain.Summary.GetProperty("playerAt").GetString(), dressed.Summary.GetProperty("playerAt").GetString());
        }
        finally
        {
            foreach (var d in new[] { bare, saveA, saveB }) Directory.Delete(d, true);
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
