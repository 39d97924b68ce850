using Shardfall.Engine.Audio;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Storage;

namespace Shardfall.App;

/// <summary>
/// Carries the player's settings between the settings file, the game's settings panel, the sound and the window:
/// read and applied once at start, applied and written again whenever the panel changes one, and at the end of a
/// window run the window's place is kept for the next run. The file sits beside the save; when the save folder is
/// unusable (the store fell back to memory) the settings live for this run only.
/// </summary>
public sealed class SettingsBinding
{
    private readonly Runtime _runtime;
    private readonly GameHost? _host;
    private readonly Logger _logger;

    private SettingsBinding(Runtime runtime, PlayerSettings settings, string? directory, GameHost? host)
    {
        _runtime = runtime;
        Settings = settings;
        Directory = directory;
        _host = host;
        _logger = runtime.Logger;
    }

    public PlayerSettings Settings { get; }

    /// <summary>The folder of the settings file, or null when nothing is written.</summary>
    public string? Directory { get; }

    /// <summary>
    /// Reads the settings beside the runtime's save, installs them for the game, and applies them to the sound and,
    /// for a window run, to <paramref name="host"/> (its place, fullscreen, vsync).
    /// </summary>
    public static SettingsBinding Attach(Runtime runtime, GameHost? host)
    {
        string? dir = PreferenceStore.For(runtime)?.Directory;
        var settings = dir == null ? new PlayerSettings() : PlayerSettings.Load(dir, runtime.Logger);
        PlayerSettings.Use(runtime, settings);
        var binding = new SettingsBinding(runtime, settings, dir, host);
        if (host != null && settings.Window is { } place && !settings.Fullscreen)
            host.PlaceWindow(place.X, place.Y, place.Width, place.Height);
        binding.Apply();
        settings.Changed += binding.OnChanged;
        return binding;
    }

    /// <summary>
    /// Once per turn of a window run: F11 toggles fullscreen in the host itself, and the setting follows it so the
    /// panel shows the truth and the next run starts the same way.
    /// </summary>
    public void FollowHost()
    {
        if (_host != null && _host.Fullscreen != Settings.Fullscreen) Settings.Fullscreen = _host.Fullscreen;
    }

    /// <summary>At the end of a window run: remembers where the window was (unless fullscreen) and writes the file if that moved.</summary>
    public void Finish()
    {
        if (_host == null || _host.Fullscreen) return;
        var (x, y) = _host.WindowPosition;
        var (w, h) = _host.WindowSize;
        var place = new WindowPlace(x, y, w, h);
        if (Settings.Window == place) return;
        Settings.Window = place;
        Save();
    }

    private void OnChanged()
    {
        Apply();
        Save();
    }

    private void Apply()
    {
        var sound = AudioSystem.Of(_runtime);
        sound.MasterVolume = Settings.MasterVolume;
        sound.Muted = Settings.Muted;
        if (_host == null) return;
        _host.Fullscreen = Settings.Fullscreen;
        _host.Vsync = Settings.Vsync;
    }

    private void Save()
    {
        if (Directory != null) Settings.Save(Directory, _logger);
    }
}
