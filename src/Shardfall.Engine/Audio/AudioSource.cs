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

    /// <summary>The clip <see cref="Play"/> plays; null plays nothing.</summary>
    public AudioClip? Clip { get; set; }
    /// <summary>Starts the clip again each time it ends until <see cref="Stop"/> (the rolling sound).</summary>
    public bool Loop { get; set; }
    /// <summary>Plays the clip each time the object becomes active.</summary>
    public bool PlayOnActivate { get; set; }

    /// <summary>
    /// The source's loudness 0..1 before the master volume (anything else is clamped, not-a-number is 0); applies to
    /// the playing voice at once.
    /// </summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); ApplyVolume(); }
    }

    /// <summary>
    /// The play-rate of the clip: 1 as recorded, 2 an octave up (clamped to 0.05..4); applies to the playing voice at
    /// once.
    /// </summary>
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

    /// <summary>
    /// Plays <see cref="Clip"/> from its start, cutting off what this source was playing; does nothing without a clip
    /// or while the source is switched off.
    /// </summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        StopVoice();
        _playing = true;
        Start();
    }

    /// <summary>Stops the clip at once; <see cref="IsPlaying"/> turns false.</summary>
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

    /// <inheritdoc/>
    protected internal override void OnBecameActive()
    {
        System.Sources.Add(this);
        if (PlayOnActivate) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnBecameInactive()
    {
        Stop();
        System.Sources.Remove(this);
    }
}
