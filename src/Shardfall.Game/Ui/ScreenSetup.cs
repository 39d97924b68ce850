using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;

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

    private static readonly Vector4 Dim = new(0.04f, 0.05f, 0.14f, 0.66f);
    private static readonly Vector4 Inset = new(0.09f, 0.11f, 0.26f, 1f);
    private static readonly Vector4 Go = new(0.26f, 0.78f, 0.36f, 1f);
    private static readonly Vector4 GoShade = new(0.12f, 0.46f, 0.2f, 1f);
    private static readonly Vector4 Retry = new(1f, 0.55f, 0.18f, 1f);
    private static readonly Vector4 RetryShade = new(0.66f, 0.3f, 0.06f, 1f);
    private static readonly Vector4 WinRibbon = new(0.98f, 0.74f, 0.16f, 1f);
    private static readonly Vector4 LossRibbon = new(0.9f, 0.28f, 0.32f, 1f);
    private static readonly Vector4 StartRibbon = new(0.36f, 0.42f, 0.96f, 0.95f);
    private static readonly Vector4 GoldRim = new(0.86f, 0.55f, 0.08f, 1f);
    private static readonly Vector4 Shine = new(1f, 1f, 0.9f, 0.75f);
    private static readonly Vector4 Unlit = new(0.26f, 0.3f, 0.5f, 1f);
    private static readonly Vector4 Hint = new(0.05f, 0.07f, 0.18f, 0.55f);
    private static readonly Vector4 Soft = new(0.85f, 0.88f, 1f, 1f);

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
        var background = BuildCelebrationBackground(root);
        var celebration = BuildCelebrationScreen(root, coins, coinIcon);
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
        rim.Color = ScreenParts.CardEdge;
        rim.CornerRadius = 33f;
        var pill = UiFactory.Add<Image>(rim.Transform, "Pill", new(0.5f, 0.5f), Vector2.Zero, new(200, 60));
        pill.Color = Inset;
        pill.CornerRadius = 30f;
        icon = Coin(rim.Transform, "CoinIcon", new(0f, 0.5f), new(-26, 0), 76f);
        var text = UiFactory.Add<TextLabel>(rim.Transform, "CoinsText", new(1f, 0.5f), new(-18, 0), new(140, 56));
        UiStyle.Lettering(text, 40f);
        text.Align = TextAlign.Right;
        text.AutoSize = true;
        text.MinFontSize = 28f;
        text.MaxFontSize = 40f;

        var screen = canvas.GameObject.AddComponent<CoinScreenUI>();
        screen.coins_Text = text;
        return screen;
    }

    /// <summary>The coin icon: a rim, a face and a glint.</summary>
    private static Image Coin(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var rim = UiFactory.Add<Image>(parent, name, anchor, position, new(size, size));
        rim.Shape = ImageShape.Circle;
        rim.Color = GoldRim;
        var face = UiFactory.Add<Image>(rim.Transform, "Face", new(0.5f, 0.5f), Vector2.Zero, new(size * 0.78f, size * 0.78f));
        face.Shape = ImageShape.Circle;
        face.Color = UiStyle.Gold;
        var inner = UiFactory.Add<Image>(face.Transform, "Stamp", new(0.5f, 0.5f), Vector2.Zero, new(size * 0.42f, size * 0.42f));
        inner.Shape = ImageShape.Circle;
        inner.Color = GoldRim * new Vector4(1f, 1f, 1f, 0.55f) + new Vector4(0.1f, 0.1f, 0f, 0f);
        var glint = UiFactory.Add<Image>(face.Transform, "Glint", new(0.5f, 0.5f), new(-size * 0.16f, size * 0.16f), new(size * 0.16f, size * 0.16f));
        glint.Shape = ImageShape.Circle;
        glint.Color = Shine;
        return rim;
    }

    private static GameObject BuildCelebrationBackground(Transform root)
    {
        var canvas = ScreenParts.ScreenCanvas(root, "CelebrationBackground", CelebrationOrder - 1, startsShown: false);
        UiFactory.Add<Image>(canvas.Transform, "Backdrop").Color = Dim;
        return canvas.GameObject;
    }

    private static CelebrationScreenUI BuildCelebrationScreen(Transform root, CoinScreenUI coins, Image coinIcon)
    {
        var canvas = ScreenParts.ScreenCanvas(root, "CelebrationScreen", CelebrationOrder, startsShown: false);
        var go = canvas.GameObject;
        UiFactory.Add<Image>(canvas.Transform, "Backdrop").Color = Dim;
        ScreenParts.CardPanel(canvas.Transform, 560f);
        ScreenParts.Ribbon(canvas.Transform, "Ribbon", 0.8f, WinRibbon, 400f);
        var title = ScreenParts.Title(canvas.Transform, "LevelText", 0.8f);

        var stars = new List<LevelStar>(3);
        for (int i = 0; i < 3; i++) stars.Add(Star(canvas.Transform, i));

        // The won amount on an inset plate with a coin at its left end, clear of the widest amount (four digits
        // fill the 200 px box): the coins fly from the plate's coin to the counter, never across the amount.
        var plate = UiFactory.Add<Image>(canvas.Transform, "RewardPlate", new(0.5f, 0.49f), Vector2.Zero, new(400, 104));
        plate.Color = Inset;
        plate.CornerRadius = 52f;
        var rewardCoin = Coin(plate.Transform, "RewardCoin", new(0f, 0.5f), new(8, 0), 72f);
        var reward = UiFactory.Add<TextLabel>(canvas.Transform, "RewardedCoins", new(0.5f, 0.49f), new(0, 0), new(200, 90));
        UiStyle.Lettering(reward, 64f);
        reward.Color = UiStyle.Gold;
        reward.AutoSize = true;
        reward.MinFontSize = 32f;
        reward.MaxFontSize = 64f;

        // The flying coins land on the coin counter's own icon, so the counter can count up as they arrive.
        var fx = UiFactory.Add<UiParticleEmitter>(canvas.Transform, "CoinsAttraction");
        fx.Target = coinIcon.RectTransform;
        fx.Color = UiStyle.Gold;
        fx.ParticleRadius = 16f;
        fx.ScatterRadius = 24f;
        var landed = coinIcon.GameObject.AddComponent<FeedbackSequence>();
        landed.UseUnscaledTime = true;
        FeedbackCues.Get("coinLanded").AddTo(landed, coinIcon.Transform, flat: true);

        var button = ScreenParts.BigButton(canvas.Transform, "NextLevel", 0.3f, Go, GoShade, "Next");
        canvas.DefaultButton = button;
        var pressed = go.AddComponent<FeedbackSequence>();
        FeedbackCues.Get("nextButton").AddTo(pressed, button.Transform, flat: true);

        var screen = go.AddComponent<CelebrationScreenUI>();
        screen.nextLevel_button = button;
        screen.currentLevel_text = title;
        screen.rewardedCoins_text = reward;
        screen.rewardCoin = rewardCoin;
        screen.levelStars = stars;
        screen.currentCurrency_Gobj = coins.GameObject;
        screen.coinsAttraction_fx = fx;
        screen.nextButton_FB = pressed;
        screen.coinLanded_FB = landed;
        screen.coinLandedSound = FeedbackCues.Get("coinTick").Sound ?? screen.coinLandedSound;
        screen.showStarsOnOpen = true;
        button.Clicked += screen.NextButtonClick;
        fx.ParticleArrived += screen.OnParticleArrived;
        fx.AllArrived += screen.OnLastParticleDone;
        return screen;
    }

    // A star is a four-pointed sparkle in a dark socket; the show effect switches the lit gold sparkle on.
    private static LevelStar Star(Transform parent, int index)
    {
        float size = index == 1 ? 124f : 100f;
        var slot = UiFactory.Add<Image>(parent, "Star" + index, new(0.5f, 0.655f), new((index - 1) * 124, index == 1 ? 14 : 0), new(size, size));
        slot.Shape = ImageShape.Circle;
        slot.Color = Inset;
        Sparkle(slot.Transform, "Unlit", size * 0.8f, Unlit, Unlit);
        var lit = Sparkle(slot.Transform, "Lit", size * 1.05f, GoldRim, UiStyle.Gold);
        var glint = UiFactory.Add<Image>(lit.Transform, "Glint", new(0.5f, 0.5f), new(-size * 0.07f, size * 0.07f), new(size * 0.12f, size * 0.12f));
        glint.Shape = ImageShape.Circle;
        glint.Color = Shine;
        lit.GameObject.SetActive(false);

        var star = slot.GameObject.AddComponent<LevelStar>();
        star.starActive_Gobj = lit.GameObject;
        // Each star rings a step higher than the one before.
        var cue = FeedbackCues.Get("starShow");
        float rise = 1f + 0.15f * index;
        star.starShow_FB = (cue with { PitchMin = cue.PitchMin * rise, PitchMax = cue.PitchMax * rise })
            .AddTo(slot.GameObject.AddComponent<FeedbackSequence>().Add(new SetActiveStep { Target = lit.GameObject, Active = true }), slot.Transform, flat: true);
        star.startUnShow_FB = slot.GameObject.AddComponent<FeedbackSequence>()
            .Add(new SetActiveStep { Target = lit.GameObject, Active = false });
        return star;
    }

    // A five-pointed star in a darker rim of its own colour.
    private static RectTransform Sparkle(Transform parent, string name, float size, Vector4 rim, Vector4 face)
    {
        var group = UiFactory.Add<RectTransform>(parent, name, new(0.5f, 0.5f), Vector2.Zero, new(size, size));
        var edge = UiFactory.Add<Image>(group.Transform, "Rim", new(0.5f, 0.5f), Vector2.Zero, new(size, size));
        edge.Shape = ImageShape.Star;
        edge.Color = rim;
        var body = UiFactory.Add<Image>(group.Transform, "Face", new(0.5f, 0.5f), new(0, -size * 0.02f), new(size * 0.8f, size * 0.8f));
        body.Shape = ImageShape.Star;
        body.Color = face;
        return group;
    }

    private static FailScreen BuildFailScreen(Transform root)
    {
        var canvas = ScreenParts.ScreenCanvas(root, "FailScreen", FailScreenOrder, startsShown: false);
        UiFactory.Add<Image>(canvas.Transform, "Backdrop").Color = Dim;
        ScreenParts.CardPanel(canvas.Transform, 560f);
        ScreenParts.Ribbon(canvas.Transform, "Ribbon", 0.8f, LossRibbon, 400f);
        var title = ScreenParts.Title(canvas.Transform, "CurrentLevel", 0.8f);
        BrokenGlass(canvas.Transform, 0.6f);
        var line = UiFactory.Add<TextLabel>(canvas.Transform, "TryAgain", new(0.5f, 0.455f), Vector2.Zero, new(400, 70));
        UiStyle.Lettering(line, 46f);
        line.Color = Soft;
        line.Text = "It broke!";
        var button = ScreenParts.BigButton(canvas.Transform, "RestartLevel", 0.3f, Retry, RetryShade, "Restart");
        canvas.DefaultButton = button;

        var screen = canvas.GameObject.AddComponent<FailScreen>();
        screen.currentLevel_text = title;
        screen.restartLevel_button = button;
        button.Clicked += screen.RestartButtonClick;
        return screen;
    }

    // The item that broke: two uneven halves of a glass apart, a shard between them and the spilt liquid below.
    private static void BrokenGlass(Transform parent, float height)
    {
        var glass = new Vector4(0.72f, 0.9f, 1f, 0.85f);
        var water = new Vector4(0.35f, 0.65f, 1f, 0.9f);
        var puddle = UiFactory.Add<Image>(parent, "Spill", new(0.5f, height), new(0, -72), new(210, 26));
        puddle.Color = water;
        puddle.CornerRadius = 13f;
        var left = UiFactory.Add<Image>(parent, "ShardLeft", new(0.5f, height), new(-44, -6), new(50, 120));
        left.Color = glass;
        left.CornerRadius = 12f;
        var right = UiFactory.Add<Image>(parent, "ShardRight", new(0.5f, height), new(46, -22), new(50, 88));
        right.Color = glass;
        right.CornerRadius = 12f;
        var chip = UiFactory.Add<Image>(parent, "Chip", new(0.5f, height), new(4, 36), new(22, 22));
        chip.Color = glass;
        chip.CornerRadius = 5f;
        var bit = UiFactory.Add<Image>(parent, "Bit", new(0.5f, height), new(-4, -50), new(14, 14));
        bit.Color = glass;
        bit.CornerRadius = 4f;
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
