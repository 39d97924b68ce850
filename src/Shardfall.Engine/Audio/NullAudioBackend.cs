namespace Shardfall.Engine.Audio;

/// <summary>Silence: the headless host and machines without a sound card. Voices "play" for the clip's length in no time at all.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();
    public bool IsAvailable => false;
    public int Play(AudioClip clip, float volume, float pitch) => 0;
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void Dispose() { }
}
