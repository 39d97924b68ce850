using System.Numerics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Game.Ui;

/// <summary>
/// Builds the pause screen and its settings panel in the look of the game's other screens (a dimmed backdrop,
/// a rimmed card, a title ribbon, big rounded buttons with a darker lip). Call <see cref="Build"/> once while
/// the game scene is set up; the screen waits hidden until the game pauses.
/// </summary>
public static class PauseMenuSetup
{
    /// <summary>Above every other screen and the fader: a pause during a fade must still be seen and answered.</summary>
    public const int PauseScreenOrder = 110;

    private static readonly Vector4 Dim = new(0.04f, 0.05f, 0.14f, 0.72f);
    private static readonly Vector4 Ribbon = new(0.36f, 0.42f, 0.96f, 1f);
    private static readonly Vector4 Calm = new(0.36f, 0.42f, 0.96f, 1f);
    private static readonly Vector4 Stop = new(0.9f, 0.28f, 0.32f, 1f);

    /// <summary>Builds the pause screen (hidden) and returns its component.</summary>
    public static PauseMenu Build()
    {
        var root = new GameObject(nameof(PauseMenu));
        var menu = root.AddComponent<PauseMenu>();

        var go = new GameObject("PauseScreen");
        go.SetActive(false);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = PauseScreenOrder;
        canvas.LiveWhilePaused = true;
        // The backdrop takes every press that misses a button, so nothing of the game below can be touched.
        var backdrop = UiFactory.Add<Image>(canvas.Transform, "Backdrop");
        backdrop.Color = Dim;
        backdrop.BlocksPointer = true;

        var panel = UiFactory.Panel(canvas.Transform, "PausePanel");
        CardPanel(panel.Transform, 640f);
        TitleRibbon(panel.Transform, "Paused");
        var resume = BigButton(panel.Transform, "Resume", 0.635f, UiStyle.Go, "Resume");
        var restart = BigButton(panel.Transform, "RestartLevel", 0.515f, UiStyle.Retry, "Restart level");
        var settings = BigButton(panel.Transform, "Settings", 0.395f, Calm, "Settings");
        var quit = BigButton(panel.Transform, "Quit", 0.275f, Stop, "Quit");
        var hint = UiFactory.Add<TextLabel>(panel.Transform, "EscHint", new(0.5f, 0.195f), Vector2.Zero, new(400, 40));
        UiStyle.Lettering(hint, 26f);
        hint.Color = UiStyle.Soft;
        hint.OutlineWidth = 0f;
        hint.Text = "Esc to continue";
        canvas.DefaultButton = resume;

        var settingsPanel = BuildSettings(canvas.Transform, menu);

        menu.overlay = go;
        menu.pausePanel = panel.GameObject;
        menu.settingsPanel = settingsPanel;
        menu.resume_Button = resume;
        menu.restart_Button = restart;
        menu.settings_Button = settings;
        menu.quit_Button = quit;
        resume.Clicked += menu.Resume;
        restart.Clicked += menu.RestartLevel;
        settings.Clicked += menu.OpenSettings;
        quit.Clicked += menu.Quit;
        return menu;
    }

    private static SettingsPanel BuildSettings(Transform parent, PauseMenu menu)
    {
        var group = UiFactory.Panel(parent, "SettingsPanel");
        group.GameObject.SetActive(false);
        // A taller card than the pause card: five switches and the volume row.
        CardPanel(group.Transform, 780f);
        TitleRibbon(group.Transform, "Settings");
        var panel = group.GameObject.AddComponent<SettingsPanel>();

        // Volume: the caption and the percentage on one row, then − [bar] + below them.
        RowCaption(group.Transform, "VolumeCaption", 0.695f, "Volume");
        var percent = UiFactory.Add<TextLabel>(group.Transform, "VolumeText", new(0.5f, 0.695f), new(110, 0), new(150, 56));
        UiStyle.Lettering(percent, 38f);
        percent.Color = UiStyle.Gold;
        const float volumeRow = 0.62f;
        var down = RoundButton(group.Transform, "VolumeDown", volumeRow, -160f, "-");
        var up = RoundButton(group.Transform, "VolumeUp", volumeRow, 160f, "+");
        var bar = UiFactory.Add<Slider>(group.Transform, "VolumeBar", new(0.5f, volumeRow), Vector2.Zero, new(210, 24));
        bar.BackgroundColor = UiStyle.Inset;
        bar.FillColor = UiStyle.Gold;
        bar.CornerRadius = 12f;
        bar.Padding = 4f;
        panel.volumeDown_Button = down;
        panel.volumeUp_Button = up;
        panel.volume_Bar = bar;
        panel.volume_Text = percent;
        down.Clicked += panel.VolumeDown;
        up.Clicked += panel.VolumeUp;

        panel.sound = ToggleRow(group.Transform, "Sound", 0.54f, panel.ToggleSound);
        panel.fullscreen = ToggleRow(group.Transform, "Fullscreen", 0.47f, panel.ToggleFullscreen);
        panel.vsync = ToggleRow(group.Transform, "Vsync", 0.40f, panel.ToggleVsync);
        panel.colorBlind = ToggleRow(group.Transform, "ColorBlind", 0.33f, panel.ToggleColorBlind, "Colour-blind");
        panel.ghosts = ToggleRow(group.Transform, "Ghosts", 0.26f, panel.ToggleGhosts);

        var back = BigButton(group.Transform, "Back", 0.165f, UiStyle.Go, "Back");
        panel.back_Button = back;
        back.Clicked += menu.CloseSettings;
        return panel;
    }

    private static SettingsPanel.Toggle ToggleRow(Transform parent, string name, float height, Action toggled, string? text = null)
    {
        RowCaption(parent, name + "Caption", height, text ?? name);
        // Rows stand 67 px apart: a switch and its lip stay a few pixels short of the next row's.
        var lip = UiFactory.Add<Image>(parent, name + "Lip", new(0.5f, height), new(122, -5), new(150, 56));
        lip.Color = UiStyle.Outline;
        lip.CornerRadius = 28f;
        var button = UiFactory.Add<Button>(parent, name + "Toggle", new(0.5f, height), new(122, 0), new(150, 56));
        var face = UiFactory.AddTo<Image>(button);
        face.CornerRadius = 28f;
        var caption = UiFactory.Add<TextLabel>(button.Transform, "Caption");
        UiStyle.Lettering(caption, 32f);
        button.Clicked += toggled;
        return new SettingsPanel.Toggle { Button = button, Face = face, Caption = caption };
    }

    // A row's name on the left half of the card; its control sits on the right half.
    private static void RowCaption(Transform parent, string name, float height, string text)
    {
        var label = UiFactory.Add<TextLabel>(parent, name, new(0.5f, height), new(-80, 0), new(220, 56));
        UiStyle.Lettering(label, 36f);
        label.Align = TextAlign.Left;
        // The longest name ("Colour-blind") is a shade wider than the half card at full size.
        label.AutoSize = true;
        label.MinFontSize = 28f;
        label.MaxFontSize = 36f;
        label.Text = text;
    }

    private static Button RoundButton(Transform parent, string name, float height, float x, string caption)
    {
        var lip = UiFactory.Add<Image>(parent, name + "Lip", new(0.5f, height), new(x, -6), new(76, 76));
        lip.Shape = ImageShape.Circle;
        lip.Color = UiStyle.Outline;
        var button = UiFactory.Add<Button>(parent, name, new(0.5f, height), new(x, 0), new(76, 76));
        var face = UiFactory.AddTo<Image>(button);
        face.Shape = ImageShape.Circle;
        face.Color = Calm;
        var label = UiFactory.Add<TextLabel>(button.Transform, "Caption");
        UiStyle.Lettering(label, 48f);
        label.OutlineWidth = 4f;
        label.Text = caption;
        return button;
    }

    // The card the screen sits on: a light rim around a deep panel.
    private static void CardPanel(Transform parent, float height)
    {
        var rim = UiFactory.Add<Image>(parent, "Card", new(0.5f, 0.5f), new(0, -10), new(468, height));
        rim.Color = UiStyle.CardEdge;
        rim.CornerRadius = 44f;
        var panel = UiFactory.Add<Image>(rim.Transform, "Panel", new(0.5f, 0.5f), Vector2.Zero, new(456, height - 12));
        panel.Color = UiStyle.Card;
        panel.CornerRadius = 38f;
    }

    // The title ribbon straddling the top of the card, with a darker band under it for depth.
    private static void TitleRibbon(Transform parent, string text)
    {
        const float height = 0.82f;
        var shade = UiFactory.Add<Image>(parent, "RibbonShade", new(0.5f, height), new(0, -8), new(380, 108));
        shade.Color = new Vector4(Ribbon.X * 0.6f, Ribbon.Y * 0.6f, Ribbon.Z * 0.6f, 1f);
        shade.CornerRadius = 54f;
        var ribbon = UiFactory.Add<Image>(parent, "Ribbon", new(0.5f, height), Vector2.Zero, new(380, 108));
        ribbon.Color = Ribbon;
        ribbon.CornerRadius = 54f;
        var title = UiFactory.Add<TextLabel>(parent, "Title", new(0.5f, height), Vector2.Zero, new(340, 96));
        UiStyle.Lettering(title, 64f);
        title.OutlineWidth = 4f;
        title.Text = text;
    }

    // The screens' big button, a size smaller so four fit on the card.
    private static Button BigButton(Transform parent, string name, float height, Vector4 face, string caption) =>
        ScreenParts.BigButton(parent, name, height, face, new Vector4(face.X * 0.55f, face.Y * 0.55f, face.Z * 0.55f, 1f), caption,
            new Vector2(340, 92), lipDrop: 8f, fontSize: 44f);

}
