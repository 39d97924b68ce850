using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;

namespace Shardfall.Game.Ui;

/// <summary>
/// Builds the upgrade panel in code, the way a designer would lay it out in the 540×960 frame: a row of four
/// cards (start evolution, health, impact resistance, damage) in the lower middle of the screen, between the
/// level title and the start screen's play button, with the hint above them. It shows together with the start
/// and coin screens while a level waits for its first push, and the controller hides it when play begins.
/// <para>
/// Call <see cref="Build"/> once while the game scene is set up, after the screens, with the screen manager's
/// object as <c>parent</c> (so the panel survives scene loads with the other screens) and the stats controller
/// whose table is already given (<see cref="PlayerStatsController.SetStatTable"/>). The panel's canvas sorts
/// above the start screen and below the celebration, fail and coin screens.
/// </para>
/// </summary>
public static class UpgradePanelSetup
{
    /// <summary>Canvas order: above the start screen (10), below the celebration (30), fail (40) and coin (50) screens.</summary>
    public const int UpgradePanelOrder = 20;

    /// <summary>Where the row of cards hangs, as a fraction of the screen from the bottom (the same fraction of each card sits on it).</summary>
    public const float CardsHeight = 0.235f;

    public static readonly Vector2 CardSize = new(124, 210);
    public const float CardGap = 8f;

    private static readonly Vector4 Face = new(0.12f, 0.16f, 0.32f, 0.94f);
    private static readonly Vector4 Badge = new(0.06f, 0.08f, 0.18f, 0.9f);
    private static readonly Vector4 Buy = new(0.24f, 0.72f, 0.36f, 1f);
    // Light enough that a card out of reach still reads; the price and the green button dull with it.
    private static readonly Vector4 Mask = new(0.1f, 0.12f, 0.2f, 0.4f);

    /// <summary>
    /// Builds the panel under <paramref name="parent"/> and hands its four cards, the panel and the hint to
    /// <paramref name="controller"/>, each card's button bound to its purchase. Returns the panel's object.
    /// A controller whose panel is already live keeps it, and that one is returned.
    /// </summary>
    public static GameObject Build(Transform parent, PlayerStatsController controller)
    {
        if (controller.canvas_Gobj != null && controller.canvas_Gobj.IsAlive) return controller.canvas_Gobj;

        var go = new GameObject("UpgradePanel");
        go.Transform.SetParent(parent, worldPositionStays: false);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = UpgradePanelOrder;

        controller.startEvolutionCard = Card(canvas.Transform, 0, "Evolve", controller.Upgrade_StartEvolution);
        controller.healthCard = Card(canvas.Transform, 1, "Health", controller.Upgrade_Health);
        controller.impactResistanceCard = Card(canvas.Transform, 2, "Impact", controller.Upgrade_ImpactResistance);
        controller.damageCard = Card(canvas.Transform, 3, "Damage", controller.Upgrade_Damage);
        controller.tutorial_Gobj = Hint(canvas.Transform);
        controller.canvas_Gobj = go;
        return go;
    }

    private static PlayerStatsUpgradeCard Card(Transform parent, int index, string caption, Action purchase)
    {
        float x = (index - 1.5f) * (CardSize.X + CardGap);
        var face = UiFactory.Add<Image>(parent, caption + "Card", new(0.5f, CardsHeight), new(x, 0), CardSize);
        face.Color = Face;
        face.CornerRadius = 20f;
        var t = face.Transform;

        var name = UiFactory.Add<TextLabel>(t, "StatName", new(0.5f, 1f), new(0, -6), new(116, 34));
        UiStyle.Lettering(name, 28f);
        name.AutoSize = true;
        name.MinFontSize = 20f;
        name.MaxFontSize = 28f;
        name.Text = caption;

        var pill = UiFactory.Add<Image>(t, "LevelBadge", new(0.5f, 1f), new(0, -44), new(84, 42));
        pill.Color = Badge;
        pill.CornerRadius = 21f;
        var level = UiFactory.Add<TextLabel>(pill.Transform, "UpgradeNum");
        UiStyle.Lettering(level, 30f);
        level.Color = UiStyle.Gold;

        var current = ValueLabel(t, "CurrentValue", -38);
        var next = ValueLabel(t, "NextValue", 38);
        next.Color = new Vector4(0.6f, 1f, 0.65f, 1f);
        // The arrow hangs from the next value, so it goes with the values in the maximum layout.
        var arrow = UiFactory.Add<TextLabel>(next.Transform, "Arrow", new(0f, 0.5f), new(-26, 0), new(24, 36));
        UiStyle.Lettering(arrow, 28f);
        arrow.Text = ">";

        var button = UiFactory.Add<Button>(t, "UpgradeButton", new(0.5f, 0f), new(0, 8), new(112, 58));
        var buttonFace = UiFactory.AddTo<Image>(button);
        buttonFace.Color = Buy;
        buttonFace.CornerRadius = 18f;
        var coin = UiFactory.Add<Image>(button.Transform, "CoinIcon", new(0f, 0.5f), new(8, 0), new(28, 28));
        coin.Shape = ImageShape.Circle;
        coin.Color = UiStyle.Gold;
        var price = UiFactory.Add<TextLabel>(button.Transform, "Price", new(1f, 0.5f), new(-4, 0), new(72, 48));
        UiStyle.Lettering(price, 28f);
        price.AutoSize = true;
        price.MinFontSize = 16f;
        price.MaxFontSize = 28f;
        var max = UiFactory.Add<TextLabel>(button.Transform, "MaxUpgrade");
        UiStyle.Lettering(max, 34f);
        max.Color = UiStyle.Gold;
        max.Text = "MAX";
        max.GameObject.SetActive(false);
        button.Clicked += purchase;

        // Over everything else on the card; it only greys out, the press still reaches the button so the
        // hint goes away as with any purchase press.
        var mask = UiFactory.Add<Image>(t, "DisableMask");
        mask.Color = Mask;
        mask.CornerRadius = 20f;
        mask.GameObject.SetActive(false);

        // Above the card's corner, clear of the stat's name (a long name fills the card's width).
        var tag = UiFactory.Add<Image>(t, "UpgradeTag", new(1f, 1f), new(2, 24), new(30, 30));
        tag.Shape = ImageShape.Circle;
        tag.Color = Buy;
        var plus = UiFactory.Add<TextLabel>(tag.Transform, "Plus");
        UiStyle.Lettering(plus, 28f);
        plus.Text = "+";
        tag.GameObject.SetActive(false);

        var card = face.GameObject.AddComponent<PlayerStatsUpgradeCard>();
        card.currencyRequired_text = price;
        card.upgradenum_text = level;
        card.maxUpgrade_text = max;
        card.currentUpgradeValue_text = current;
        card.nextUpgradeValue_text = next;
        card.disableMask_image = mask;
        card.currency_Gobj = coin.GameObject;
        card.upgrade_button = button;
        card.upgradeTag_Gobj = tag.GameObject;
        card.upgrade_FB = FeedbackCues.Get("upgrade").AddTo(face.GameObject.AddComponent<FeedbackSequence>(), t, face, flat: true);
        return card;
    }

    private static TextLabel ValueLabel(Transform card, string name, float x)
    {
        var label = UiFactory.Add<TextLabel>(card, name, new(0.5f, 1f), new(x, -96), new(52, 36));
        UiStyle.Lettering(label, 28f);
        label.AutoSize = true;
        label.MinFontSize = 16f;
        label.MaxFontSize = 28f;
        return label;
    }

    // A gold call-out just above the cards, pulsing each time it appears. Both hang from the same anchor with
    // their pivots on it, so the cards' top and the call-out's bottom are worked out from that.
    private static GameObject Hint(Transform parent)
    {
        var size = new Vector2(260, 52);
        float cardsTop = (1f - CardsHeight) * CardSize.Y;
        var pill = UiFactory.Add<Image>(parent, "UpgradeHint", new(0.5f, CardsHeight), new(0, cardsTop + 16 + CardsHeight * size.Y), size);
        pill.Color = UiStyle.Gold;
        pill.CornerRadius = 26f;
        var label = UiFactory.Add<TextLabel>(pill.Transform, "HintText");
        UiStyle.Lettering(label, 32f);
        label.Color = UiStyle.Outline;
        label.OutlineWidth = 0f;
        label.Text = "Upgrade!";
        var pulse = pill.GameObject.AddComponent<FeedbackSequence>();
        pulse.PlayOnActivate = true;
        pulse.Add(new ScalePunchStep { Target = pill.Transform, Punch = new(0.15f, 0.15f, 0f), Duration = 0.4f });
        pill.GameObject.SetActive(false);
        return pill.GameObject;
    }

}
