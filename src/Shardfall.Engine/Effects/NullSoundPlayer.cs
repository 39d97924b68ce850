namespace Shardfall.Engine.Effects;

/// <summary>Plays nothing.</summary>
public sealed class NullSoundPlayer : ISoundPlayer
{
    /// <summary>The one silent player.</summary>
    public static readonly NullSoundPlayer Instance = new();

    /// <summary>Does nothing.</summary>
    public void Play(string clip, float volume, float pitch) { }
}
