using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Audio;

/// <summary>
/// Plays a clip from an object: <see cref="Volume"/> (scaled by the master volume), <see cref="Pitch"/>,
/// <see cref="Loop"/> (the rolling sound), optionally on becoming active. Switching the object or the
/// component off stops it. Changing volume or pitch applies to the playing voice at once (a pour rising in pitch).
/// </summary>
public sealed class AudioSource : Component
{
    [NonCloned] private int _voice;
    [NonCloned] private bool _playing;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnActivate { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); ApplyVolume(); }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = AudioSystem.ClampPitch(value);
            if (_voice != 0 && IsAlive) System.Backend.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, for a loop) or <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing;

    private AudioSystem System => AudioSystem.Of(Runtime);

    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        StopVoice();
        _playing = true;
        Start();
    }

    public void Stop()
    {
        StopVoice();
        _playing = false;
    }

    /// <summary>Plays <paramref name="clip"/> once at this source's pitch without stopping what it plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => System.PlayOneShot(clip, _volume * volumeScale, _pitch);

    private void Start()
    {
        var sys = System;
        float v = _volume * sys.Gain;
        // A muted voice is still started (volume 0) so unmuting mid-loop is heard.
        _voice = sys.Backend.Play(Clip!, v, _pitch);
        _startedAt = Runtime.Time.UnscaledTimeAsDouble;
    }
    [NonCloned] private double _startedAt;

    internal void StopVoice()
    {
        if (_voice != 0 && _gameObject?.Runtime != null) System.Backend.Stop(_voice);
        _voice = 0;
    }

    internal void ApplyVolume()
    {
        if (_voice != 0 && IsAlive) System.Backend.SetVolume(_voice, _volume * System.Gain);
    }

    /// <summary>Per frame from the audio system: restarts a finished loop, marks a finished one-shot as done.</summary>
    internal void Tick()
    {
        if (!_playing || Clip == null) return;
        var backend = System.Backend;
        bool sounding = _voice != 0 ? backend.IsPlaying(_voice) : Runtime.Time.UnscaledTimeAsDouble - _startedAt < Clip.Length / _pitch;
        if (sounding) return;
        if (Loop) Start();
        else { _voice = 0; _playing = false; }
    }

    protected internal override void OnBecameActive()
    {
        System.Sources.Add(this);
        if (PlayOnActivate) Play();
    }

    protected internal override void OnBecameInactive()
    {
        Stop();
        System.Sources.Remove(this);
    }
}
