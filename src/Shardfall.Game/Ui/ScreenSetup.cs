using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

using static Shardfall.Game.Ui.UiStyle;

namespace Shardfall.Game.Ui;

/// <summary>
/// Builds the game's screens and the screen fader in code, the way a designer would lay them out in the
/// 540×960 frame, and hands them to the <see cref="UIManager"/> and the <see cref="ScreenFader"/>. Call
/// <see cref="BuildScreens"/> once while the game scene is set up: the start and coin screens show at once,
/// the celebration, fail and loading screens wait switched off, and the fader is clear.
/// </summary>
public static class ScreenSetup
{
    /// <summary>Seconds the cover takes to land (real time, so a slowed game still covers).</summary>
    public const float CoverSeconds = 0.4f;
    /// <summary>Seconds the uncover takes.</summary>
    public const float UncoverSeconds = 0.5f;

    // Canvas order, low to high: the screens sit above the game's HUD, the coin counter above the screens it is
    // shown with (so their backdrops never dim it), the loading screen above them all, the fader on top.
    public const int StartScreenOrder = 10;
    public const int CelebrationOrder = 30;
    public const int FailScreenOrder = 40;
    public const int CoinScreenOrder = 50;
    public const int LoadingScreenOrder = 90;
    public const int FaderOrder = 100;

    /// <summary>
    /// Builds every screen under the screen manager's object and the fader on its own, and returns the manager.
    /// When a manager with screens is already live (a second game scene load), that one is returned untouched.
    /// </summary>
    public static UIManager BuildScreens()
    {
        if (UIManager.HasInstance && UIManager.Instance.StartScreenUI != null) return UIManager.Instance;
        var manager = UIManager.HasInstance ? UIManager.Instance : new GameObject(nameof(UIManager)).AddComponent<UIManager>();
        var root = manager.Transform;

        var start = BuildStartScreen(root);
        var coins = BuildCoinScreen(root, out var coinIcon);
        var background = CelebrationScreenSetup.BuildBackground(root);
        var celebration = CelebrationScreenSetup.Build(root, coins, coinIcon);
        var fail = FailScreenSetup.Build(root);
        var loading = BuildLoadingScreen(root);
        manager.AssignScreens(start, coins.GameObject, loading, background, celebration, fail, fail.GameObject);

        BuildFader();
        return manager;
    }

    /// <summary>The fader with its canvas, its cover layer and both effects; an already live fader with a canvas is kept.</summary>
    public static ScreenFader BuildFader()
    {
        if (ScreenFader.HasInstance && ScreenFader.Instance.canvas != null) return ScreenFader.Instance;
        var fader = ScreenFader.HasInstance ? ScreenFader.Instance : new GameObject(nameof(ScreenFader)).AddComponent<ScreenFader>();
        var canvas = UiFactory.Canvas("FaderCanvas", FaderOrder);
        canvas.Transform.SetParent(fader.Transform, worldPositionStays: false);
        var layer = UiFactory.Add<FaderLayer>(canvas.Transform, "Cover");
        layer.Color = new Vector4(0.04f, 0.05f, 0.1f, 1f);
        layer.Alpha = 0f;
        fader.canvas = canvas.GameObject;
        fader.show_FB = Fade(fader.GameObject, layer, 1f, CoverSeconds);
        fader.unshow_FB = Fade(fader.GameObject, layer, 0f, UncoverSeconds);
        return fader;
    }

    private static FeedbackSequence Fade(GameObject on, FaderLayer layer, float to, float seconds)
    {
        var fb = on.AddComponent<FeedbackSequence>();
        fb.UseUnscaledTime = true;
        fb.Add(new FadeStep { Target = layer, To = to, Duration = seconds });
        return fb;
    }

    private static StartScreenUI BuildStartScreen(Transform root)
    {
        var canvas = ScreenParts.ScreenCanvas(root, "StartScreen", StartScreenOrder, startsShown: true);
        var popup = UiFactory.Panel(canvas.Transform, "StartPopup");
        // The title ribbon is the start button: a swipe that starts play may begin anywhere, so the prompt below
        // catches no pointer (the joystick under the screens must get the drag).
        var shade = UiFactory.Add<Image>(popup.Transform, "RibbonShade", new(0.5f, 0.8f), new(0, -8), new(380, 108));
        shade.Color = new Vector4(StartRibbon.X * 0.6f, StartRibbon.Y * 0.6f, StartRibbon.Z * 0.6f, StartRibbon.W);
        shade.CornerRadius = 54f;
        var button = UiFactory.Add<Button>(popup.Transform, "TapToStart", new(0.5f, 0.8f), Vector2.Zero, new(380, 108));
        var face = UiFactory.AddTo<Image>(button);
        face.Color = StartRibbon;
        face.CornerRadius = 54f;
        var title = ScreenParts.Title(popup.Transform, "LevelName", 0.8f);
        title.Text = "Level 1";

        var hint = UiFactory.Add<Image>(popup.Transform, "SwipeHint", new(0.5f, 0.085f), Vector2.Zero, new(420, 92));
        hint.Color = Hint;
        hint.CornerRadius = 46f;
        var caption = UiFactory.Add<TextLabel>(hint.Transform, "Caption");
        UiStyle.Lettering(caption, 38f);
        caption.Text = "Swipe to play";
        for (int side = -1; side <= 1; side += 2)
        {
            var arrow = UiFactory.Add<TextLabel>(hint.Transform, side < 0 ? "ArrowLeft" : "ArrowRight", new(side < 0 ? 0f : 1f, 0.5f), new(side * -26, 0), new(40, 60));
            UiStyle.Lettering(arrow, 44f);
            arrow.Color = UiStyle.Gold;
            arrow.Text = side < 0 ? "<" : ">";
        }
        canvas.DefaultButton = button;

        var screen = canvas.GameObject.AddComponent<StartScreenUI>();
        screen.startPopup = popup.GameObject;
        screen.tapToStart_Button = button;
        screen.levelName = title;
        button.Clicked += screen.Play_Button_Clicked;
        return screen;
    }

    // The counter sits in the top right corner, a big coin overlapping the left end of its pill, so the middle
    // of the screen stays free for the level titles.
    private static CoinScreenUI BuildCoinScreen(Transform root, out Image icon)
    {
        var canvas = ScreenParts.ScreenCanvas(root, "CoinScreen", CoinScreenOrder, startsShown: true);
        var rim = UiFactory.Add<Image>(canvas.Transform, "CoinCounter", new(1f, 1f), new(-18, -26), new(206, 66));
        rim.Color = CardEdge;
        rim.CornerRadius = 33f;
        var pill = UiFactory.Add<Image>(rim.Transform, "Pill", new(0.5f, 0.5f), Vector2.Zero, new(200, 60));
        pill.Color = Inset;
        pill.CornerRadius = 30f;
        icon = ScreenParts.Coin(rim.Transform, "CoinIcon", new(0f, 0.5f), new(-26, 0), 76f);
        var text = UiFactory.Add<TextLabel>(rim.Transform, "CoinsText", new(1f, 0.5f), new(-18, 0), new(140, 56));
        UiStyle.Lettering(text, 40f);
        text.Align = TextAlign.Right;
        text.AutoSize = true;
        text.MinFontSize = 28f;
        text.MaxFontSize = 40f;

        var screen = canvas.GameObject.AddComponent<CoinScreenUI>();
        screen.coins_Text = text;
        screen.counter_rect = rim.GetComponent<RectTransform>();
        return screen;
    }

    private static GameObject BuildLoadingScreen(Transform root)
    {
        var canvas = ScreenParts.ScreenCanvas(root, "LoadingScreen", LoadingScreenOrder, startsShown: false);
        var backdrop = UiFactory.Add<Image>(canvas.Transform, "Backdrop");
        backdrop.Color = new Vector4(0.08f, 0.1f, 0.2f, 1f);
        backdrop.BlocksPointer = true;
        var ring = UiFactory.Add<Image>(canvas.Transform, "Spinner", new(0.5f, 0.5f), Vector2.Zero, new(96, 96));
        ring.Shape = ImageShape.Circle;
        ring.FillMethod = FillMethod.Radial;
        ring.FillWidth = 12f;
        ring.FillAmount = 0.75f;
        ring.Color = UiStyle.Gold;

        // The game's name over the spinner, on a gold ribbon, and a word under it saying what the wait is.
        var shade = UiFactory.Add<Image>(canvas.Transform, "TitleShade", new(0.5f, 0.66f), new(0, -8), new(460, 120));
        shade.Color = GoldRim;
        shade.CornerRadius = 60f;
        var ribbon = UiFactory.Add<Image>(canvas.Transform, "TitleRibbon", new(0.5f, 0.66f), Vector2.Zero, new(460, 120));
        ribbon.Color = WinRibbon;
        ribbon.CornerRadius = 60f;
        var title = UiFactory.Add<TextLabel>(canvas.Transform, "GameTitle", new(0.5f, 0.66f), Vector2.Zero, new(420, 100));
        UiStyle.Lettering(title, 68f);
        title.OutlineWidth = 5f;
        title.AutoSize = true;
        title.MinFontSize = 40f;
        title.MaxFontSize = 68f;
        title.Text = "SHARDFALL";
        var caption = UiFactory.Add<TextLabel>(canvas.Transform, "Loading", new(0.5f, 0.4f), Vector2.Zero, new(300, 56));
        UiStyle.Lettering(caption, 36f);
        caption.Color = Soft;
        caption.Text = "Loading";
        return canvas.GameObject;
    }
}
