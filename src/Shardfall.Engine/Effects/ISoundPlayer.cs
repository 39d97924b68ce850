namespace Shardfall.Engine.Effects;

/// <summary>Plays a one-shot sound by clip name; the audio backend implements it, headless runs keep the silent one.</summary>
public interface ISoundPlayer
{
    /// <summary>
    /// Plays the clip called <paramref name="clip"/> once at <paramref name="volume"/> (0..1) and <paramref
    /// name="pitch"/> (1 as recorded); an unknown name plays nothing.
    /// </summary>
    void Play(string clip, float volume, float pitch);
}
