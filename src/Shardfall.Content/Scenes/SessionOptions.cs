namespace Shardfall.Content.Scenes;

/// <summary>What a game session is started with: the content to read, the save folder, the level and the scene.</summary>
public class SessionOptions
{
    public string? SaveDir { get; init; }
    /// <summary>"Game" (default, booted through the loading screen), "Toon", or "Demo" (the physics demo).</summary>
    public string Scene { get; init; } = "Game";
    public string? ContentDir { get; init; }
    /// <summary>Catalogue entry to play first (1 = the first level), written into the save before the game boots.</summary>
    public int? Level { get; init; }
}
