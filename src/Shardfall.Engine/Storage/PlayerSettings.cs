using System.Text.Json;
using System.Text.Json.Serialization;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Storage;

/// <summary>
/// The player's settings of this machine: sound, fullscreen, vsync, the gates' palette and where the window was. They live in
/// their own small file (<see cref="FileName"/>) beside the save, so resetting progress never resets them and
/// a damaged settings file never touches progress. Change them through the setters: each raises
/// <see cref="Changed"/> once when the value really changes, which is when the App applies and writes them.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The settings file's name, beside the save file.</summary>
    public const string FileName = "settings.json";
    /// <summary>
    /// The settings file's format number, written into the file; a file of another format is not read.
    /// </summary>
    public const int FormatVersion = 1;
    /// <summary>The volume buttons move the master volume by this much.</summary>
    public const float VolumeStep = 0.1f;
    /// <summary>A settings file larger than this is not one the game wrote (it writes about 200 bytes): it is not read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private float _masterVolume = 1f;
    private bool _muted;
    private bool _fullscreen;
    private bool _vsync = true;
    private bool _colorBlindPalette;
    private bool _showGhosts = true;

    /// <summary>Raised after any setting changed (not for the window's place, which is only kept for the next run).</summary>
    public event Action? Changed;

    /// <summary>0..1, in steps of <see cref="VolumeStep"/> from the buttons; out-of-range values are clamped.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => Set(ref _masterVolume, Math.Clamp(float.IsFinite(value) ? MathF.Round(value, 3) : 1f, 0f, 1f));
    }

    /// <summary>The player's mute: the master volume is kept for when it is turned off.</summary>
    public bool Muted { get => _muted; set => Set(ref _muted, value); }
    /// <summary>The window fills the screen instead of sitting in its own frame.</summary>
    public bool Fullscreen { get => _fullscreen; set => Set(ref _fullscreen, value); }
    /// <summary>The picture waits for the screen's refresh (no tearing; the frame rate is the screen's).</summary>
    public bool Vsync { get => _vsync; set => Set(ref _vsync, value); }
    /// <summary>Gates in blue (good) and orange (bad) instead of green and red, for players who cannot tell those apart.</summary>
    public bool ColorBlindPalette { get => _colorBlindPalette; set => Set(ref _colorBlindPalette, value); }
    /// <summary>Whether the ghost of the level's best attempt rolls beside the item.</summary>
    public bool ShowGhosts { get => _showGhosts; set => Set(ref _showGhosts, value); }

    /// <summary>Where the window was (top-left, screen pixels) and its size, when the last run left it windowed; null until then.</summary>
    public WindowPlace? Window { get; set; }

    /// <summary>
    /// Volume up or down by whole steps (the settings panel's − and + buttons). A volume between steps (a hand
    /// edit) moves to the nearest step in the pressed direction, so every press is heard and none skips one.
    /// </summary>
    public void StepVolume(int steps)
    {
        float target = _masterVolume / VolumeStep + steps;
        float snapped = steps >= 0 ? MathF.Floor(target + 1e-3f) : MathF.Ceiling(target - 1e-3f);
        MasterVolume = snapped * VolumeStep;
    }

    /// <summary>Master volume as a whole percentage (the panel's readout).</summary>
    public int VolumePercent => (int)MathF.Round(_masterVolume * 100f);

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Changed?.Invoke();
    }

    // ---- finding ----

    /// <summary>Makes <paramref name="settings"/> the ones <see cref="Current"/> returns for <paramref name="runtime"/> (the App, at start).</summary>
    public static void Use(Runtime runtime, PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        runtime.Services.Set(settings);
    }

    /// <summary>
    /// The settings of the runtime running on this thread; defaults kept in memory when the App installed none
    /// (a test scene), so the settings panel needs no checks and writes nothing anywhere.
    /// </summary>
    public static PlayerSettings Current
    {
        get
        {
            var runtime = Runtime.Current;
            return runtime.Services.GetOrAdd(static _ => new PlayerSettings());
        }
    }

    // ---- the file ----

    /// <summary>
    /// Reads the settings file in <paramref name="directory"/>. A missing file gives the defaults silently; a file
    /// that cannot be read or parsed (garbage, truncated, wrong version) gives the defaults with one warning, and
    /// is left in place to be replaced by the next save. Something that is not a file the game could have written
    /// (a device, a FIFO, a folder, a link to nothing, a huge file) is never read: it is moved aside
    /// (<c>settings.json.corrupt-…</c>) so the next save can write, and the backup the last save kept is used.
    /// Values out of range are clamped, so a hand edit cannot make the game deaf or put the window off every screen.
    /// </summary>
    public static PlayerSettings Load(string directory, Logger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        string path = Path.Combine(directory, FileName);
        var settings = new PlayerSettings();
        var data = Read(path, logger) ?? Read(AtomicFile.BackupPath(path), logger);
        if (data == null) return settings;
        settings._masterVolume = Math.Clamp(float.IsFinite(data.MasterVolume) ? data.MasterVolume : 1f, 0f, 1f);
        settings._muted = data.Muted;
        settings._fullscreen = data.Fullscreen;
        settings._vsync = data.Vsync;
        settings._colorBlindPalette = data.ColorBlindPalette;
        settings._showGhosts = data.ShowGhosts;
        if (data.Window is { } w && w.Width > 0 && w.Height > 0 && w.Width <= 16384 && w.Height <= 16384
            && Math.Abs(w.X) <= 65536 && Math.Abs(w.Y) <= 65536)
            settings.Window = w;
        return settings;
    }

    /// <summary>The file's data, or null (after one warning unless there is no file at all).</summary>
    private static SettingsFileData? Read(string path, Logger? logger)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        SettingsFileData? data;
        try
        {
            data = JsonSerializer.Deserialize(SafeFile.ReadAllBytes(path, MaxFileBytes), SettingsJsonContext.Default.SettingsFileData);
        }
        catch (UnsafeFileException e)
        {
            string where;
            try { where = $"moved it to '{AtomicFile.MoveAside(path, DateTime.UtcNow)}'"; }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException) { where = $"it could not be moved aside ({io.Message})"; }
            logger?.Warning($"Settings file {path} is unusable: {e.Reason}; {where}.");
            return null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            logger?.Warning($"Settings file {path} could not be read ({e.Message}); using the default settings.");
            return null;
        }
        if (data == null || data.Version != FormatVersion)
        {
            logger?.Warning($"Settings file {path} has no known format version; using the default settings.");
            return null;
        }
        return data;
    }

    /// <summary>
    /// Writes the settings file in <paramref name="directory"/> atomically (a crash leaves the old file or the new).
    /// Returns false, after one warning, when the folder cannot be written; the game plays on with the settings in memory.
    /// </summary>
    public bool Save(string directory, Logger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        string path = Path.Combine(directory, FileName);
        var data = new SettingsFileData
        {
            Version = FormatVersion,
            MasterVolume = _masterVolume,
            Muted = _muted,
            Fullscreen = _fullscreen,
            Vsync = _vsync,
            ColorBlindPalette = _colorBlindPalette,
            ShowGhosts = _showGhosts,
            Window = Window,
        };
        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(data, SettingsJsonContext.Default.SettingsFileData), AtomicFile.OpenTemp);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger?.Warning($"Settings file {path} could not be written ({e.Message}); the settings last for this run only.");
            return false;
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(SettingsFileData))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
