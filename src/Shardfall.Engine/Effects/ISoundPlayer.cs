namespace Shardfall.Engine.Effects;

/// <summary>Plays a one-shot sound by clip name; the audio backend implements it, headless runs keep the silent one.</summary>
public interface ISoundPlayer
{
    void Play(string clip, float volume, float pitch);
}
