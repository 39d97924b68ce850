using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;

using static Shardfall.Game.Ui.UiStyle;

namespace Shardfall.Game.Ui;

/// <summary>Builds the screen shown when a level is won: its title ribbon, the stars earned, the coins won and the buttons.</summary>
internal static class CelebrationScreenSetup
{
    /// <summary>The dimmed backdrop under the celebration screen, a canvas of its own (switched off).</summary>
    public static GameObject BuildBackground(Transform root)
    {
        var canvas = ScreenParts.ScreenCanvas(root, "CelebrationBackground", ScreenSetup.CelebrationOrder - 1, startsShown: false);
        UiFactory.Add<Image>(canvas.Transform, "Backdrop").Color = Dim;
        return canvas.GameObject;
    }

    /// <summary>The celebration screen (switched off): the ribbon, three stars, the reward plate and the buttons.</summary>
    public static CelebrationScreenUI Build(Transform root, CoinScreenUI coins, Image coinIcon)
    {
        var canvas = ScreenParts.ScreenCanvas(root, "CelebrationScreen", ScreenSetup.CelebrationOrder, startsShown: false);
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
        var rewardCoin = ScreenParts.Coin(plate.Transform, "RewardCoin", new(0f, 0.5f), new(8, 0), 72f);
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
}
