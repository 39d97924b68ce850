/*
 * Maps clips to small pools of raylib sounds and hands out integer voice ids that pack clip index,
 * slot and generation. Play loads a clip on first use, picks a slot, starts it and returns the id.
 * Stop, IsPlaying, SetVolume and SetPitch go through TryResolve, which turns an id back into a
 * sound only while its slot has not been reused. The constructor opens the audio device, and
 * Dispose releases the sounds before closing it.
 */
using Raylib_cs;
using Shardfall.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Shardfall.Engine.Audio.Raylib;

/// <summary>
/// Sound through raylib. Every call is guarded: with no sound device (or a clip that failed to load) it plays
/// nothing and says so once in the log, because raylib kills the process when asked to play an invalid sound.
/// Each clip gets a few aliases of one loaded sound so it can overlap itself (many coins at once).
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Must not exceed 16, because a voice id keeps the slot in four bits.
    /// </summary>
    private const int VoicesPerClip = 6;

    private sealed class ClipVoices
    {
        public Sound Base;
        public readonly Sound[] Aliases = new Sound[VoicesPerClip];
        /// <summary>
        /// Counts the plays of each slot; a new play changes the count, so ids from earlier plays
        /// of that slot stop resolving.
        /// </summary>
        public readonly int[] Generation = new int[VoicesPerClip];
        public bool Valid;
        public int Next;
        public int Index;
    }

    private readonly Dictionary<int, ClipVoices> _clips = new();
    private readonly List<ClipVoices> _byIndex = new();
    private readonly Logger _logger;
    private bool _warned;

    public RaylibAudioBackend(Logger logger)
    {
        _logger = logger;
        RL.InitAudioDevice();
        IsAvailable = RL.IsAudioDeviceReady();
        if (!IsAvailable) Warn("No sound device could be opened; the game runs silent.");
    }

    public bool IsAvailable { get; private set; }

    /// <summary>
    /// The flag is shared by device and clip failures, so only the first problem of either kind
    /// reaches the log.
    /// </summary>
    private void Warn(string message)
    {
        if (_warned) return;
        _warned = true;
        _logger.Warning(message);
    }

    private ClipVoices? Load(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var cv)) return cv.Valid ? cv : null;
        cv = new ClipVoices { Index = _byIndex.Count };
        // Registered before loading, so a clip that fails stays cached with Valid false and is not
        // tried again on each Play.
        _clips[clip.Id] = cv;
        _byIndex.Add(cv);
        var samples = clip.Samples;
        if (samples.Length == 0) return null;
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
        };
        // LoadSoundFromWave copies the samples, so a pinned managed buffer is enough.
        fixed (short* p = samples)
        {
            wave.Data = p;
            cv.Base = RL.LoadSoundFromWave(wave);
        }
        if (!RL.IsSoundValid(cv.Base))
        {
            Warn($"Sound '{clip.Name}' could not be loaded; it stays silent.");
            return null;
        }
        for (int i = 0; i < VoicesPerClip; i++)
        {
            // Slot 0 is the base sound itself. A slot whose alias fails falls back to the base
            // too, so such slots share one voice.
            cv.Aliases[i] = i == 0 ? cv.Base : RL.LoadSoundAlias(cv.Base);
            if (!RL.IsSoundValid(cv.Aliases[i])) cv.Aliases[i] = cv.Base;
        }
        cv.Valid = true;
        return cv;
    }

    public int Play(AudioClip clip, float volume, float pitch)
    {
        if (!IsAvailable) return 0;
        var cv = Load(clip);
        if (cv == null) return 0;
        // If every slot is busy the loop leaves this at Next, and that voice is cut off and
        // restarted.
        int slot = cv.Next;
        for (int i = 0; i < VoicesPerClip; i++)
        {
            int s = (cv.Next + i) % VoicesPerClip;
            if (!RL.IsSoundPlaying(cv.Aliases[s])) { slot = s; break; }
        }
        cv.Next = (slot + 1) % VoicesPerClip;
        var sound = cv.Aliases[slot];
        RL.StopSound(sound);
        RL.SetSoundVolume(sound, volume);
        RL.SetSoundPitch(sound, pitch);
        RL.PlaySound(sound);
        int gen = ++cv.Generation[slot] & 0xFFFF;
        // Index + 1 keeps the id above 0: clip index 0, slot 2, generation 1 gives 1048576 +
        // 131072 + 1 = 1179649.
        return ((cv.Index + 1) << 20) | (slot << 16) | gen;
    }

    private bool TryResolve(int voice, out Sound sound)
    {
        sound = default;
        if (voice <= 0 || !IsAvailable) return false;
        int clipIndex = (voice >> 20) - 1;
        int slot = (voice >> 16) & 0xF;
        // The unsigned cast also rejects -1, which ids below 1 << 20 produce.
        if ((uint)clipIndex >= (uint)_byIndex.Count || slot >= VoicesPerClip) return false;
        var cv = _byIndex[clipIndex];
        if (!cv.Valid || (cv.Generation[slot] & 0xFFFF) != (voice & 0xFFFF)) return false;
        sound = cv.Aliases[slot];
        return true;
    }

    public void Stop(int voice) { if (TryResolve(voice, out var s)) RL.StopSound(s); }
    public bool IsPlaying(int voice) => TryResolve(voice, out var s) && RL.IsSoundPlaying(s);
    public void SetVolume(int voice, float volume) { if (TryResolve(voice, out var s)) RL.SetSoundVolume(s, volume); }
    public void SetPitch(int voice, float pitch) { if (TryResolve(voice, out var s)) RL.SetSoundPitch(s, pitch); }

    public void Dispose()
    {
        if (!IsAvailable) return;
        foreach (var cv in _byIndex)
        {
            if (!cv.Valid) continue;
            // Starts at 1 because slot 0 is the base, and skips fallback slots that share its
            // buffer, so the base is released only once, after its aliases.
            for (int i = 1; i < VoicesPerClip; i++)
                if (cv.Aliases[i].Stream.Buffer != cv.Base.Stream.Buffer) RL.UnloadSoundAlias(cv.Aliases[i]);
            RL.UnloadSound(cv.Base);
        }
        _byIndex.Clear();
        _clips.Clear();
        RL.CloseAudioDevice();
        // Makes a second Dispose return early and later calls do nothing.
        IsAvailable = false;
    }
}
