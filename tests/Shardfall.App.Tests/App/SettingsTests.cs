/*
 * Checks that player settings survive a round trip through their JSON file, that missing, damaged
 * or hand-edited files load as usable values, and that a running App keeps sound and file in step
 * with changes. The file tests write text or call Save, then Load from the same folder and
 * compare. The last test goes through the App instead, with a headless host, an opened preference
 * store and an attached binding. xUnit builds a new instance for each case, so the folder field is
 * set anew and Dispose deletes it afterwards.
 */
using System.Text.Json;
using Shardfall.App;
using Shardfall.Engine.Audio;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Storage;

namespace Shardfall.Game.Tests.App;

/// <summary>The settings file beside the save, and how the App applies it at start and writes it on a change.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = AppProcess.TempDir();
    private string FilePath => Path.Combine(_dir, PlayerSettings.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void SavedSettingsComeBackAsTheyWere()
    {
        // Each value differs from the default that NoFileGivesTheDefaults expects (volume 1, vsync
        // on, ghosts shown, no window), so a field lost on the way would come back as its default
        // and fail here.
        var saved = new PlayerSettings { MasterVolume = 0.3f, Muted = true, Fullscreen = true, Vsync = false, ColorBlindPalette = true, ShowGhosts = false, Window = new WindowPlace(-40, 120, 600, 1000) };
        Assert.True(saved.Save(_dir));
        var loaded = PlayerSettings.Load(_dir);
        Assert.Equal((0.3f, true, true, false, true, false), (loaded.MasterVolume, loaded.Muted, loaded.Fullscreen, loaded.Vsync, loaded.ColorBlindPalette, loaded.ShowGhosts));
        Assert.Equal(new WindowPlace(-40, 120, 600, 1000), loaded.Window);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp")); // the atomic write leaves no temporary file
    }

    [Fact]
    public void NoFileGivesTheDefaults()
    {
        var s = PlayerSettings.Load(_dir);
        Assert.Equal((1f, false, false, true, false, (WindowPlace?)null, true), (s.MasterVolume, s.Muted, s.Fullscreen, s.Vsync, s.ColorBlindPalette, s.Window, s.ShowGhosts));
    }

    // A file written before ghosts had a setting shows them, and keeps what else it held.
    [Fact]
    public void AFileWithoutTheGhostSettingShowsGhosts()
    {
        File.WriteAllText(FilePath, "{\"version\":1,\"masterVolume\":0.5,\"muted\":true,\"fullscreen\":false,\"vsync\":false}");
        var s = PlayerSettings.Load(_dir);
        Assert.Equal((0.5f, true, false, true), (s.MasterVolume, s.Muted, s.Vsync, s.ShowGhosts));
    }

    // A damaged file never stops the game: the defaults are used and the next save replaces the file.
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\": 1, \"masterVolume\": 0.2, \"muted\": tr")]
    [InlineData("{\"version\": 1, \"masterVolume\": \"loud\", \"muted\": true}")]
    [InlineData("{\"version\": 9, \"masterVolume\": 0.2, \"muted\": true}")]
    [InlineData("{\"masterVolume\": 0.2, \"muted\": true}")]
    public void ADamagedFileGivesTheDefaults(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new StringWriter();
        var s = PlayerSettings.Load(_dir, new Engine.Diagnostics.Logger(() => 0, log));
        Assert.Equal((1f, false, false, true), (s.MasterVolume, s.Muted, s.Fullscreen, s.Vsync));
        // The load must report the damage in exactly one line: none would hide it from the player,
        // and several would mean one fault is reported repeatedly.
        Assert.Single(log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(s.Save(_dir));
        Assert.False(PlayerSettings.Load(_dir).Muted);
    }

    // Hand edits cannot make the game deaf beyond zero, louder than full, or put the window nowhere.
    [Theory]
    [InlineData(7.5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(0.45f, 0.45f)]
    public void AVolumeOutOfRangeIsClamped(float written, float expected)
    {
        // The invariant culture keeps the decimal point: a culture that writes 0,45 would make the
        // JSON itself invalid and test the wrong thing. The window's negative width must drop only
        // the window, since the volume beside it is still expected.
        File.WriteAllText(FilePath, $"{{\"version\": 1, \"masterVolume\": {written.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"window\": {{\"x\": 0, \"y\": 0, \"width\": -5, \"height\": 900}}}}");
        var s = PlayerSettings.Load(_dir);
        Assert.Equal(expected, s.MasterVolume, 3);
        Assert.Null(s.Window);
    }

    /// <summary>
    /// A step moves to the next tenth in its direction, so a value between tenths lands on one:
    /// 0.35 goes up to 0.4 or down to 0.3, not to 0.45 or 0.25. Past the ends it stops: 0.1 less
    /// three steps is 0, not -0.2.
    /// </summary>
    [Theory]
    [InlineData(1f, -1, 0.9f)]
    [InlineData(0.1f, -3, 0f)]
    [InlineData(0.9f, 5, 1f)]
    [InlineData(0.35f, 1, 0.4f)]
    [InlineData(0.35f, -1, 0.3f)]
    public void VolumeStepsStayOnTheTenthsAndInRange(float from, int steps, float expected)
    {
        var s = new PlayerSettings { MasterVolume = from };
        s.StepVolume(steps);
        Assert.Equal(expected, s.MasterVolume, 4);
    }

    [Fact]
    public void AnUnwritableFolderKeepsTheSettingsForTheRunOnly()
    {
        // A file holding the folder's name makes the write fail; Save must answer false instead of
        // throwing.
        string blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        Assert.False(new PlayerSettings { Muted = true }.Save(blocked));
    }

    // The App reads the file beside the save at start, applies the sound at once, and writes each change.
    [Fact]
    public void TheAppAppliesTheSettingsAtStartAndWritesEachChange()
    {
        // The file has to exist before Attach, which reads it, and the store has to be open on the
        // same folder, since Attach is given no path.
        new PlayerSettings { MasterVolume = 0.4f, Muted = true }.Save(_dir);
        using var host = new HeadlessHost();
        host.Runtime.Logger.Sink = null;
        PreferenceStore.Open(host.Runtime, _dir);
        var binding = SettingsBinding.Attach(host.Runtime, host: null);
        var sound = AudioSystem.Of(host.Runtime);
        Assert.Equal((0.4f, true), (sound.MasterVolume, sound.Muted));
        Assert.Same(binding.Settings, PlayerSettings.Current);

        binding.Settings.Muted = false;
        binding.Settings.StepVolume(+2);
        binding.Settings.ColorBlindPalette = true;
        Assert.Equal((0.6f, false), (sound.MasterVolume, sound.Muted));
        // Nothing here calls Save after the changes, so the new values can only be in the file
        // because the binding wrote them. Two steps up from 0.4 give 0.6.
        using var file = JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(0.6f, file.RootElement.GetProperty("masterVolume").GetSingle(), 3);
        Assert.False(file.RootElement.GetProperty("muted").GetBoolean());
        Assert.True(file.RootElement.GetProperty("colorBlindPalette").GetBoolean());
    }
}
