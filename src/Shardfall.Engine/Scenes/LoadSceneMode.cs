namespace Shardfall.Engine.Scenes;

/// <summary>What a scene load does with the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene first; the new scene becomes the active one.</summary>
    Single,
    /// <summary>Loads beside the scenes already loaded; the active scene stays the active one.</summary>
    Additive,
}
