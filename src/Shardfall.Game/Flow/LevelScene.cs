namespace Shardfall.Game.Flow;

/// <summary>Names a loadable scene.</summary>
[Serializable]
public sealed record LevelScene(string SceneName);
