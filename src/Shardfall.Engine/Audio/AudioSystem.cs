using Shardfall.Engine.Effects;
using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Audio;

/// <summary>
/// The sound of one runtime: master volume and mute over every <see cref="AudioSource"/> and one-shot, the
/// clip catalogue (registered clips, then content/sounds/NAME.wav; a game adds its own made in code by
/// <see cref="Register"/> or asks for them where <see cref="Find"/> gives null), and
/// the <see cref="ISoundPlayer"/> the feedback sequences play through. Headless it keeps the silent backend;
/// the window host gives it the device's.
/// </summary>
public sealed class AudioSystem : ISoundPlayer
{
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    internal readonly List<AudioSource> Sources = new();
    private float _master = 1f;
    private bool _muted;

    private AudioSystem(Runtime runtime)
    {
        Runtime = runtime;
        runtime.AddEndOfFrameHandler(Update);
        runtime.PausedChanged += _ => RefreshVolumes();
        SoundPlayers.Set(runtime, this);
    }

    /// <summary>The audio system of <paramref name="runtime"/>, made on first use with the silent backend.</summary>
    public static AudioSystem Of(Runtime runtime) => runtime.Services.GetOrAdd(static r => new AudioSystem(r));

    /// <summary>The runtime whose sound this is.</summary>
    public Runtime Runtime { get; }
    /// <summary>The sound device in use: the silent one until the window host calls <see cref="UseBackend"/>.</summary>
    public IAudioBackend Backend { get; private set; } = NullAudioBackend.Instance;

    /// <summary>Folder searched for NAME.wav after the registered clips (the App sets the content folder's); null: content/sounds beside the program.</summary>
    public string? SoundFolder { get; set; }

    /// <summary>
    /// The player's volume over every sound, 0..1 (clamped; not-a-number is 1); applies to the playing voices at once.
    /// </summary>
    public float MasterVolume
    {
        get => _master;
        set { _master = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); RefreshVolumes(); }
    }

    /// <summary>The player's mute: every sound silent while true, the volume kept for when it is turned off.</summary>
    public bool Muted
    {
        get => _muted;
        set { _muted = value; RefreshVolumes(); }
    }

    // A paused game is silent (a rolling loop must not go on under the pause screen); the player's own mute
    // and volume come back unchanged when it continues.
    internal float Gain => _muted || Runtime.IsPaused ? 0f : _master;

    /// <summary>Uses <paramref name="backend"/> from now on (the window host); playing voices of the old one stop.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        foreach (var s in Sources) s.StopVoice();
        Backend = backend;
    }

    /// <summary>Makes <paramref name="clip"/> playable by <paramref name="name"/> (content-defined sounds).</summary>
    public void Register(string name, AudioClip clip) => _clips[name] = clip;

    /// <summary>The clip called <paramref name="name"/>, or null when no source has it (looked up once, then cached).</summary>
    public AudioClip? Find(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        c = LoadFromFolder(name);
        _clips[name] = c;
        return c;
    }

    /// <summary>A one-shot at the given volume and pitch (feedback steps, UI clicks). Unknown names are ignored.</summary>
    public void Play(string clip, float volume, float pitch)
    {
        var c = Find(clip);
        if (c != null) PlayOneShot(c, volume, pitch);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="volume"/> (0..1, times the master volume) and <paramref
    /// name="pitch"/>; returns the voice id, or 0 when muted, paused or the device cannot play it.
    /// </summary>
    public int PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        float v = Math.Clamp(volume, 0f, 1f) * Gain;
        if (v <= 0f) return 0;
        return Backend.Play(clip, v, ClampPitch(pitch));
    }

    internal static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.05f, 4f) : 1f;

    private AudioClip? LoadFromFolder(string name)
    {
        string? folder = SoundFolder ?? FindSoundFolder();
        if (folder == null) return null;
        string path = Path.Combine(folder, name + ".wav");
        if (!File.Exists(path)) return null;
        try { return AudioClip.FromWav(name, Storage.SafeFile.ReadAllBytes(path, AudioClip.MaxFileBytes, within: folder)); }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Runtime.Logger.Warning($"Sound {path} could not be read ({e.Message}); it is not played.");
            return null;
        }
    }

    private static string? FindSoundFolder()
    {
        var p = Path.Combine(AppContext.BaseDirectory, "content", "sounds");
        return Directory.Exists(p) ? p : null;
    }

    private void RefreshVolumes()
    {
        foreach (var s in Sources) s.ApplyVolume();
    }

    /// <summary>Once per frame: loops restart, finished voices are let go.</summary>
    private void Update()
    {
        for (int i = 0; i < Sources.Count; i++) Sources[i].Tick();
    }
}
