/*
 * Runs the game's executable with its content check on a copy of the shipped content whose look
 * file is broken, expecting exit code 2 and the JSON path of the missing environment on standard
 * error.
 */
using Shardfall.Content;
using Shardfall.Content.Look;
using Shardfall.Game.Tests.App;

namespace Shardfall.Game.Tests.Content;

/// <summary>content/look.json through the game's executable: the content check refuses a broken look.</summary>
public sealed class LookCheckTests
{
    [Fact]
    public void TheContentCheckRefusesABrokenLook()
    {
        var dir = AppProcess.TempDir();
        try
        {
            CopyTree(ContentPaths.Find(), dir);
            // The overwrite must follow the copy, which would otherwise put the shipped look file
            // back.
            File.WriteAllText(Path.Combine(dir, LookLoader.FileName), """{ "environments": { "day": {} } }""");
            var r = AppProcess.Run("--check-content", "--content", dir);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("look.json: $.environments: missing environment 'toon'", r.StdErr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create a missing target folder.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
