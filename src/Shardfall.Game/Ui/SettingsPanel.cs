using System.Numerics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Engine.Ui;

namespace Shardfall.Game.Ui;

/// <summary>
/// The settings over the pause screen: master volume in steps (− and +), sound on or off, fullscreen, vsync and
/// the colour-blind palette of the gates.
/// The settings over the pause screen: master volume in steps (− and +), sound on or off, fullscreen, vsync and the ghost of the best run.
/// It edits <see cref="PlayerSettings.Current"/>; the App applies each change (sound, window) and writes the
/// settings file. The readouts are rewritten only when a setting changes, never per frame.
/// </summary>
public sealed class SettingsPanel : Component
{
    public Button? volumeDown_Button;
    public Button? volumeUp_Button;
    public TextLabel? volume_Text;
    public Slider? volume_Bar;
    public Toggle sound = new();
    public Toggle fullscreen = new();
    public Toggle vsync = new();
    public Toggle colorBlind = new();
    public Toggle ghosts = new();
    public Button? back_Button;

    public Vector4 OnColor = new(0.26f, 0.78f, 0.36f, 1f);
    public Vector4 OffColor = new(0.3f, 0.34f, 0.55f, 1f);

    private PlayerSettings? _settings;
    private Action? _refresh;

    /// <summary>A switch of the panel: its button and the caption showing "On" or "Off".</summary>
    public sealed class Toggle
    {
        public Button? Button;
        public Image? Face;
        public TextLabel? Caption;
    }

    protected override void OnCreate() => _refresh = Refresh;

    protected override void OnBecameActive()
    {
        _settings = PlayerSettings.Current;
        _settings.Changed += _refresh;
        Refresh();
    }

    protected override void OnBecameInactive()
    {
        if (_settings != null) _settings.Changed -= _refresh;
        _settings = null;
    }

    public void VolumeDown() => PlayerSettings.Current.StepVolume(-1);
    public void VolumeUp() => PlayerSettings.Current.StepVolume(+1);
    public void ToggleSound() { var s = PlayerSettings.Current; s.Muted = !s.Muted; }
    public void ToggleFullscreen() { var s = PlayerSettings.Current; s.Fullscreen = !s.Fullscreen; }
    public void ToggleVsync() { var s = PlayerSettings.Current; s.Vsync = !s.Vsync; }
    public void ToggleColorBlind() { var s = PlayerSettings.Current; s.ColorBlindPalette = !s.ColorBlindPalette; }
    public void ToggleGhosts() { var s = PlayerSettings.Current; s.ShowGhosts = !s.ShowGhosts; }

    private void Refresh()
    {
        var s = _settings;
        if (s == null) return;
        if (volume_Text != null)
        {
            volume_Text.SetNumber(s.VolumePercent);
            volume_Text.Append("%");
        }
        if (volume_Bar != null) volume_Bar.Value = s.MasterVolume;
        if (volumeDown_Button != null) volumeDown_Button.Interactable = s.MasterVolume > 0f;
        if (volumeUp_Button != null) volumeUp_Button.Interactable = s.MasterVolume < 1f;
        Show(sound, !s.Muted);
        Show(fullscreen, s.Fullscreen);
        Show(vsync, s.Vsync);
        Show(colorBlind, s.ColorBlindPalette);
        Show(ghosts, s.ShowGhosts);
    }

    private void Show(Toggle toggle, bool on)
    {
        if (toggle.Caption != null) toggle.Caption.Text = on ? "On" : "Off";
        if (toggle.Face != null) toggle.Face.Color = on ? OnColor : OffColor;
    }
}
