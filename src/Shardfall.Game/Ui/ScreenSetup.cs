using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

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

    private static readonly Vector4 Ink = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 Outline = new(0.08f, 0.1f, 0.2f, 1f);
    private static readonly Vector4 Dim = new(0.05f, 0.07f, 0.15f, 0.72f);
    private static readonly Vector4 Panel = new(0.12f, 0.16f, 0.32f, 0.92f);
    private static readonly Vector4 Go = new(0.24f, 0.72f, 0.36f, 1f);
    private static readonly Vector4 Retry = new(0.92f, 0.46f, 0.2f, 1f);
    private static readonly Vector4 Gold = new(1f, 0.82f, 0.2f, 1f);
    private static readonly Vector4 Unlit = new(0.3f, 0.32f, 0.42f, 1f);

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
        var coins = BuildCoinScreen(root);
        var background = BuildCelebrationBackground(root);
        var celebration = BuildCelebrationScreen(root);
        var fail = BuildFailScreen(root);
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
        var canvas = ScreenCanvas(root, "StartScreen", StartScreenOrder, startsShown: true);
        var popup = UiFactory.Panel(canvas.Transform, "StartPopup");
        var title = Title(popup.Transform, "LevelName", 0.8f);
        title.Text = "Level 1";
        // A modest button low on the screen: the rest stays free for the first drag that starts play.
        var button = CaptionedButton(popup.Transform, "TapToStart", 0.14f, Go, "Play");
        canvas.DefaultButton = button;

        var screen = canvas.GameObject.AddComponent<StartScreenUI>();
        screen.startPopup = popup.GameObject;
        screen.tapToStart_Button = button;
        screen.levelName = title;
        button.Clicked += screen.Play_Button_Clicked;
        return screen;
    }

    private static CoinScreenUI BuildCoinScreen(Transform root)
    {
        var canvas = ScreenCanvas(root, "CoinScreen", CoinScreenOrder, startsShown: true);
        var pill = UiFactory.Add<Image>(canvas.Transform, "CoinCounter", new(0.5f, 0.93f), Vector2.Zero, new(240, 64));
        pill.Color = Panel;
        pill.CornerRadius = 32f;
        var coin = UiFactory.Add<Image>(pill.Transform, "CoinIcon", new(0f, 0.5f), new(12, 0), new(44, 44));
        coin.Shape = ImageShape.Circle;
        coin.Color = Gold;
        var text = UiFactory.Add<TextLabel>(pill.Transform, "CoinsText", new(0.5f, 0.5f), new(22, 0), new(170, 56));
        Style(text, 40f);

        var screen = canvas.GameObject.AddComponent<CoinScreenUI>();
        screen.coins_Text = text;
        return screen;
    }

    private static GameObject BuildCelebrationBackground(Transform root)
    {
        var canvas = ScreenCanvas(root, "CelebrationBackground", CelebrationOrder - 1, startsShown: false);
        UiFactory.Add<Image>(canvas.Transform, "Backdrop").Color = Dim;
        return canvas.GameObject;
    }

    private static CelebrationScreenUI BuildCelebrationScreen(Transform root)
    {
        var canvas = ScreenCanvas(root, "CelebrationScreen", CelebrationOrder, startsShown: false);
        var go = canvas.GameObject;
        UiFactory.Add<Image>(canvas.Transform, "Backdrop").Color = Dim;
        var title = Title(canvas.Transform, "LevelText", 0.8f);
        var reward = UiFactory.Add<TextLabel>(canvas.Transform, "RewardedCoins", new(0.5f, 0.52f), Vector2.Zero, new(400, 90));
        Style(reward, 64f);
        reward.Color = Gold;

        var stars = new List<LevelStar>(3);
        for (int i = 0; i < 3; i++) stars.Add(Star(canvas.Transform, i));

        // Where the won coins fly: a coin right under the coin screen's own icon, so they land on the counter
        // (the counter's pill is 64 high, the coin 44; both hang from the same anchor).
        var target = UiFactory.Add<Image>(canvas.Transform, "CoinTarget", new(0.5f, 0.93f), new(-86, -0.43f * (64 - 44)), new(44, 44));
        target.Shape = ImageShape.Circle;
        target.Color = Gold;
        var fx = UiFactory.Add<UiParticleEmitter>(canvas.Transform, "CoinsAttraction");
        fx.Target = target.RectTransform;
        fx.Color = Gold;

        var button = CaptionedButton(canvas.Transform, "NextLevel", 0.18f, Go, "Next");
        canvas.DefaultButton = button;
        var pressed = go.AddComponent<FeedbackSequence>();
        pressed.Add(new ScalePunchStep { Target = button.Transform, Punch = new(0.12f, 0.12f, 0f), Duration = 0.2f });

        var screen = go.AddComponent<CelebrationScreenUI>();
        screen.nextLevel_button = button;
        screen.currentLevel_text = title;
        screen.rewardedCoins_text = reward;
        screen.levelStars = stars;
        screen.currentCurrency_Gobj = target.GameObject;
        screen.coinsAttraction_fx = fx;
        screen.nextButton_FB = pressed;
        screen.showStarsOnOpen = true;
        button.Clicked += screen.NextButtonClick;
        fx.AllArrived += screen.OnLastParticleDone;
        return screen;
    }

    private static LevelStar Star(Transform parent, int index)
    {
        var slot = UiFactory.Add<Image>(parent, "Star" + index, new(0.5f, 0.67f), new((index - 1) * 110, index == 1 ? 16 : 0), new(90, 90));
        slot.Shape = ImageShape.Circle;
        slot.Color = Unlit;
        var lit = UiFactory.Add<Image>(slot.Transform, "Lit");
        lit.Shape = ImageShape.Circle;
        lit.Color = Gold;
        lit.GameObject.SetActive(false);

        var star = slot.GameObject.AddComponent<LevelStar>();
        star.starActive_Gobj = lit.GameObject;
        star.starShow_FB = slot.GameObject.AddComponent<FeedbackSequence>()
            .Add(new SetActiveStep { Target = lit.GameObject, Active = true })
            .Add(new ScalePunchStep { Target = slot.Transform, Punch = new(0.25f, 0.25f, 0f), Duration = 0.25f });
        star.startUnShow_FB = slot.GameObject.AddComponent<FeedbackSequence>()
            .Add(new SetActiveStep { Target = lit.GameObject, Active = false });
        return star;
    }

    private static FailScreen BuildFailScreen(Transform root)
    {
        var canvas = ScreenCanvas(root, "FailScreen", FailScreenOrder, startsShown: false);
        UiFactory.Add<Image>(canvas.Transform, "Backdrop").Color = Dim;
        var title = Title(canvas.Transform, "CurrentLevel", 0.7f);
        var button = CaptionedButton(canvas.Transform, "RestartLevel", 0.3f, Retry, "Restart");
        canvas.DefaultButton = button;

        var screen = canvas.GameObject.AddComponent<FailScreen>();
        screen.currentLevel_text = title;
        screen.restartLevel_button = button;
        button.Clicked += screen.RestartButtonClick;
        return screen;
    }

    private static GameObject BuildLoadingScreen(Transform root)
    {
        var canvas = ScreenCanvas(root, "LoadingScreen", LoadingScreenOrder, startsShown: false);
        var backdrop = UiFactory.Add<Image>(canvas.Transform, "Backdrop");
        backdrop.Color = new Vector4(0.08f, 0.1f, 0.2f, 1f);
        backdrop.BlocksPointer = true;
        var ring = UiFactory.Add<Image>(canvas.Transform, "Spinner", new(0.5f, 0.5f), Vector2.Zero, new(96, 96));
        ring.Shape = ImageShape.Circle;
        ring.FillMethod = FillMethod.Radial;
        ring.FillWidth = 12f;
        ring.FillAmount = 0.75f;
        ring.Color = Gold;
        return canvas.GameObject;
    }

    // A screen is a canvas of its own; one that starts hidden is switched off before anything is added, so its
    // components first run when the screen is really shown.
    private static Canvas ScreenCanvas(Transform root, string name, int order, bool startsShown)
    {
        var go = new GameObject(name);
        if (!startsShown) go.SetActive(false);
        go.Transform.SetParent(root, worldPositionStays: false);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = order;
        return canvas;
    }

    private static TextLabel Title(Transform parent, string name, float height)
    {
        var label = UiFactory.Add<TextLabel>(parent, name, new(0.5f, height), Vector2.Zero, new(480, 100));
        Style(label, 64f);
        label.AutoSize = true;
        label.MinFontSize = 28f;
        label.MaxFontSize = 64f;
        return label;
    }

    private static Button CaptionedButton(Transform parent, string name, float height, Vector4 face, string caption)
    {
        var button = UiFactory.Add<Button>(parent, name, new(0.5f, height), Vector2.Zero, new(300, 96));
        var image = UiFactory.AddTo<Image>(button);
        image.Color = face;
        image.CornerRadius = 24f;
        var label = UiFactory.Add<TextLabel>(button.Transform, "Caption");
        Style(label, 44f);
        label.Text = caption;
        return button;
    }

    private static void Style(TextLabel label, float size)
    {
        label.FontSize = size;
        label.Color = Ink;
        label.OutlineColor = Outline;
        label.OutlineWidth = 3f;
        label.Align = TextAlign.Center;
    }
}
