namespace Shardfall.Engine.Audio;

/// <summary>What the audio system needs from a sound device. Voice ids are positive; 0 means "nothing plays".</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no sound device opened: everything is accepted and nothing is heard.</summary>
    bool IsAvailable { get; }
    /// <summary>Starts a voice of <paramref name="clip"/>; returns its id or 0 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, float pitch);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
}
