namespace Shardfall.Engine.Scenes;

public enum LoadSceneMode { Single, Additive }
