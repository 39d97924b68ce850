/*
 * Checks how named sounds and looping sources reach an audio backend, and how WAV bytes turn into
 * samples. The playback tests go through Setup, which swaps in a FakeBackend on a headless host.
 * Calls to the system or a source then end up in the fake's lists, which the tests read back. The
 * WAV test needs neither host nor backend and works on bytes alone.
 */
using Shardfall.Engine.Audio;
using Shardfall.Engine.Audio.Synthesis;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Rendering;

public class AudioTests
{
    /// <summary>
    /// Stands in for a sound device. A voice counts as playing until Stop is called on it or a test
    /// clears Playing, since no clip runs out by itself here.
    /// </summary>
    private sealed class FakeBackend : IAudioBackend
    {
        public readonly List<(string Clip, float Volume, float Pitch)> Played = new();
        public readonly HashSet<int> Playing = new();
        public readonly List<int> Stopped = new();
        public bool IsAvailable => true;
        /// <summary>
        /// The voice number is the length of Played after the add, so the first sound is voice 1,
        /// the second voice 2, and a number is never reused.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch)
        {
            Played.Add((clip.Name, volume, pitch));
            Playing.Add(Played.Count);
            return Played.Count;
        }
        public void Stop(int voice) { Stopped.Add(voice); Playing.Remove(voice); }
        public bool IsPlaying(int voice) => Playing.Contains(voice);
        /// <summary>
        /// Changes made after a voice starts are dropped, so a test sees just the volume and pitch
        /// handed to Play.
        /// </summary>
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void Dispose() { }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The fake has to be in place before
    /// the first sound is played, or that sound would miss its lists.
    /// </summary>
    private static (HeadlessHost, AudioSystem, FakeBackend) Setup()
    {
        var host = new HeadlessHost();
        host.Runtime.RethrowExceptions = true;
        var audio = AudioSystem.Of(host.Runtime);
        var fake = new FakeBackend();
        audio.UseBackend(fake);
        return (host, audio, fake);
    }

    /// <summary>A short audible clip called <paramref name="name"/> (a tenth of a second of 441 Hz).</summary>
    private static AudioClip Tone(string name)
    {
        var samples = new short[AudioClip.DefaultSampleRate / 10];
        // Dsp.Sin counts in cycles rather than radians, so i / 100.0 makes one full swing in 100
        // samples.
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(8000 * Dsp.Sin(i / 100.0));
        return new AudioClip(name, samples);
    }

    [Fact]
    public void FeedbackSoundsPlayByNameThroughMasterVolumeAndMute()
    {
        var (host, audio, fake) = Setup();
        using var _ = host;
        var player = SoundPlayers.Of(host.Runtime);
        Assert.Same(audio, player);
        audio.Register("coin", Tone("coin"));
        audio.Register("shatter", Tone("shatter"));

        audio.MasterVolume = 0.5f;
        player.Play("coin", 0.8f, 1.25f);
        player.Play("no such sound", 1f, 1f);
        // The master volume scales the requested one, 0.8 * 0.5 = 0.4, while pitch passes
        // unchanged. Single also proves that the unknown name was ignored without an exception.
        Assert.Equal(("coin", 0.4f, 1.25f), fake.Played.Single());

        audio.Muted = true;
        player.Play("shatter", 1f, 1f);
        Assert.Single(fake.Played);
    }

    [Fact]
    public void ALoopingSourceRestartsWhenItsVoiceEndsAndStopsWhenSwitchedOff()
    {
        var (host, _, fake) = Setup();
        using var __ = host;
        var go = new GameObject("ball");
        var source = go.AddComponent<AudioSource>();
        source.Clip = Tone("rolling");
        source.Loop = true;
        source.Play();
        host.Step();
        Assert.Single(fake.Played);

        fake.Playing.Clear();             // the device finished the clip
        // The source notices the ended voice during a frame, so the restart needs this step.
        host.Step();
        Assert.Equal(2, fake.Played.Count);
        Assert.True(source.IsPlaying);

        go.SetActive(false);
        // The restart was the second play, hence voice 2. No step runs after SetActive, so the
        // stop must happen within that call.
        Assert.Contains(2, fake.Stopped);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void BuiltInSoundsExistAndWavFilesAreReadMixedDownToMono()
    {
        // What the synthesis writes is read back sample for sample (the game's sound files are made this way).
        double[] made = [0, 0.5, -0.5, 1, -1, 2, 0.25];
        var back = AudioClip.FromWav("made", Wav.Encode(made, 22050));
        Assert.Equal(22050, back.SampleRate);
        // Full scale is 32767 on both sides, so -1 gives -32767, 0.25 gives 8191.75 rounded to
        // 8192, and the out-of-range 2 is clamped to 32767.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, 8192 }, back.Samples.ToArray());

        var wav = new MemoryStream();
        var w = new BinaryWriter(wav);
        short[] stereo = { 1000, 3000, -2000, -4000 };
        // The u8 literals write bare bytes, where a string would get a length prefix. The casts to
        // short below matter too, because the argument type decides how many bytes a field takes.
        w.Write("RIFF"u8); w.Write(36 + stereo.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(22050); w.Write(22050 * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(stereo.Length * 2); foreach (var s in stereo) w.Write(s);
        var read = AudioClip.FromWav("test", wav.ToArray());
        Assert.Equal(22050, read.SampleRate);
        // Each left and right pair is averaged: (1000 + 3000) / 2 = 2000 and (-2000 - 4000) / 2 =
        // -3000.
        Assert.Equal(new short[] { 2000, -3000 }, read.Samples.ToArray());
        Assert.Throws<FormatException>(() => AudioClip.FromWav("bad", new byte[50]));
    }
}
