namespace Shardfall.Game.Tests.Content;

/// <summary>
/// A small valid content folder in a temp directory (two levels over one flat segment and its two ends);
/// a test overwrites the file it wants to break. The folder is called "content" so errors read as in the game.
/// </summary>
internal sealed class TempContent : IDisposable
{
    public const string Flat = """
        {
          "name": "flat",
          "length": 10,
          "spawnPoint": [0, 0, 10],
          "pieces": [
            { "kind": "floor", "position": [0, -0.5, 5], "size": [10, 1, 10] },
            { "kind": "fallDeath", "position": [0, -20, 5], "size": [60, 2, 40] }
          ]
        }
        """;

    public const string Levels = """
        {
          "levels": [
            { "type": "Regular", "tracks": ["flat"] },
            { "type": "Regular", "tracks": ["flat", "flat"] },
            { "type": "Bonus", "state": "Done", "tracks": ["flat"] }
          ],
          "levelEnd": "end",
          "bonusLevelEnd": "bonus_end"
        }
        """;

    private readonly string _root;

    public TempContent()
    {
        _root = Path.Combine(Path.GetTempPath(), "shardfall-content-" + Guid.NewGuid().ToString("N"));
        Directory = Path.Combine(_root, "content");
        System.IO.Directory.CreateDirectory(Path.Combine(Directory, "segments"));
        Write("levels.json", Levels);
        Write("segments/flat.json", Flat);
        Write("segments/end.json", Flat.Replace("\"flat\"", "\"end\""));
        Write("segments/bonus_end.json", Flat.Replace("\"flat\"", "\"bonus_end\""));
    }

    public string Directory { get; }

    public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Directory, relative), text);

    public void Delete(string relative) => File.Delete(Path.Combine(Directory, relative));

    public void Dispose()
    {
        try { System.IO.Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
