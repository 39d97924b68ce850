namespace Shardfall.Engine.Audio;

/// <summary>What the audio system needs from a sound device. Voice ids are positive; 0 means "nothing plays".</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no sound device opened: everything is accepted and nothing is heard.</summary>
    bool IsAvailable { get; }
    /// <summary>Starts a voice of <paramref name="clip"/>; returns its id or 0 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, float pitch);
    /// <summary>Stops a voice; an id that is 0, unknown or already finished is ignored.</summary>
    void Stop(int voice);
    /// <summary>True while the voice still sounds; false once it ended, was stopped, or for 0.</summary>
    bool IsPlaying(int voice);
    /// <summary>Sets a playing voice's volume, 0..1 (the master volume already applied).</summary>
    void SetVolume(int voice, float volume);
    /// <summary>Sets a playing voice's play-rate (1 as recorded).</summary>
    void SetPitch(int voice, float pitch);
}
