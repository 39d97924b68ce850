namespace Shardfall.Engine.Audio;

/// <summary>Silence: the headless host and machines without a sound card. Voices "play" for the clip's length in no time at all.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>The one silent backend, shared by every runtime (it holds nothing).</summary>
    public static readonly NullAudioBackend Instance = new();
    /// <inheritdoc/>
    public bool IsAvailable => false;
    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, float pitch) => 0;
    /// <inheritdoc/>
    public void Stop(int voice) { }
    /// <inheritdoc/>
    public bool IsPlaying(int voice) => false;
    /// <inheritdoc/>
    public void SetVolume(int voice, float volume) { }
    /// <inheritdoc/>
    public void SetPitch(int voice, float pitch) { }
    /// <inheritdoc/>
    public void Dispose() { }
}
