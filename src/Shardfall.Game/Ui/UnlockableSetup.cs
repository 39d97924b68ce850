using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;

namespace Shardfall.Game.Ui;

/// <summary>
/// Builds the unlockables in code the way a designer would lay them out in the 540×960 frame: the
/// <see cref="UnlockablePoper"/> with one unlockable object per entry (its progress card shown over the
/// celebration screen, its unlocked panel with the item drawn and the claim button), and the
/// <see cref="NarrativeProgressBar"/> of the start screen. Call both once while the game scene is set up,
/// after <see cref="ScreenSetup.BuildScreens"/>.
/// </summary>
public static class UnlockableSetup
{
    /// <summary>Above the celebration screen, below the fail screen, the coin counter and the fader.</summary>
    public const int PopUpOrder = ScreenSetup.CelebrationOrder + 5;
    /// <summary>Above the start screen.</summary>
    public const int NarrativeOrder = ScreenSetup.StartScreenOrder + 5;

    private static readonly Vector4 Dim = new(0.05f, 0.07f, 0.15f, 0.82f);
    private static readonly Vector4 Card = new(0.12f, 0.16f, 0.32f, 0.95f);
    private static readonly Vector4 Track = new(0.06f, 0.08f, 0.18f, 1f);
    private static readonly Vector4 Fill = new(0.3f, 0.82f, 0.45f, 1f);
    private static readonly Vector4 Glow = new(1f, 0.9f, 0.45f, 0.35f);
    private static readonly Vector4 Go = new(0.24f, 0.72f, 0.36f, 1f);
    private static readonly Vector4 Unlit = new(0.3f, 0.32f, 0.42f, 1f);

    /// <summary>
    /// The unlock walk: a poper under <paramref name="parent"/> (or at the scene's root) holding one switched-off
    /// unlockable object per entry, in list order (entry 0 is built too but never visited by the walk).
    /// </summary>
    public static UnlockablePoper Build(Transform? parent, IReadOnlyList<UnlockableEntry> entries)
    {
        var go = new GameObject(nameof(UnlockablePoper));
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        return Populate(go.AddComponent<UnlockablePoper>(), entries);
    }

    /// <summary>
    /// Fills a poper the scene already has: its effects when it has none, and one unlockable object and entry per
    /// item of <paramref name="entries"/>, appended to its list.
    /// </summary>
    public static UnlockablePoper Populate(UnlockablePoper poper, IReadOnlyList<UnlockableEntry> entries)
    {
        var go = poper.GameObject;
        if (poper.Description.Length == 0) poper.Description = "Unlock windows";
        if (poper.claimButtonClicked_FB == null)
        {
            var click = FeedbackCues.Get("buttonClicked").AddTo(go.AddComponent<FeedbackSequence>());
            poper.buttonClicked_FB = click;
            poper.claimButtonClicked_FB = click;
        }
        poper.unlocked_FB ??= FeedbackCues.Get("poperUnlocked").AddTo(go.AddComponent<FeedbackSequence>());

        int first = poper.itemPops.Count;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var item = BuildUnlockable(poper, e, first + i);
            poper.itemPops.Add(new UnlockableItemPop
            {
                Name = e.Name,
                Number = e.Number,
                Item = item,
                ShowFromLvl = e.ShowFromLvl,
                UnlockAtLvl = e.UnlockAtLvl,
                ShowProgressBar = e.ShowProgressBar,
            });
        }
        return poper;
    }

    private static Unlockable BuildUnlockable(UnlockablePoper poper, UnlockableEntry e, int index)
    {
        // Switched off before anything is added, so its parts first run when the walk shows it.
        var go = new GameObject("Unlockable" + index + " " + e.Name);
        go.SetActive(false);
        go.Transform.SetParent(poper.Transform, worldPositionStays: false);
        // A canvas of its own: drawn over the celebration screen, and Enter claims only the item on show.
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = PopUpOrder;

        var bar = go.AddComponent<UnlockableProgressBar>();
        BuildProgressCard(go.Transform, e, bar);

        var item = go.AddComponent<Unlockable>();
        item.unlockablePoper_parent = poper;
        canvas.DefaultButton = BuildUnlockedPanel(go.Transform, e, item, poper);
        return item;
    }

    // The card over the celebration screen, between the won coins and the next button.
    private static void BuildProgressCard(Transform root, UnlockableEntry e, UnlockableProgressBar bar)
    {
        // Below the celebration card, clear of its next button.
        var card = UiFactory.Add<Image>(root, "ProgressCard", new(0.5f, 0.1f), Vector2.Zero, new(460, 150));
        card.Color = Card;
        card.CornerRadius = 28f;
        card.GameObject.SetActive(false);

        var icon = UiFactory.Add<Image>(card.Transform, "IconBack", new(0f, 0.5f), new(16, 0), new(110, 120));
        icon.Color = Track;
        icon.CornerRadius = 22f;
        DrawItem(icon.Transform, e.Item, 0.9f);

        var name = UiFactory.Add<TextLabel>(card.Transform, "Name", new(0.62f, 0.76f), Vector2.Zero, new(300, 44));
        UiStyle.Lettering(name, 32f);
        name.Text = e.Name;

        var track = UiFactory.Add<Image>(card.Transform, "Track", new(0.62f, 0.34f), Vector2.Zero, new(300, 50));
        track.Color = Track;
        track.CornerRadius = 25f;
        var fill = UiFactory.Add<Image>(track.Transform, "Fill");
        fill.Color = Fill;
        fill.CornerRadius = 25f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var percent = UiFactory.Add<TextLabel>(track.Transform, "Percent");
        UiStyle.Lettering(percent, 34f);
        percent.Text = "0%";

        bar.progressFill_Gobj = card.GameObject;
        bar.fill_Image = fill;
        bar.fillText_Text = percent;
        bar.progressbarOpened_FB = FeedbackCues.Get("progressbarOpened").AddTo(card.GameObject.AddComponent<FeedbackSequence>(), card.Transform, flat: true);
    }

    // The full-screen panel of an unlock: the item drawn big, the cap it grants, and the claim button.
    private static Button BuildUnlockedPanel(Transform root, UnlockableEntry e, Unlockable item, UnlockablePoper poper)
    {
        var panel = UiFactory.Add<Image>(root, "UnlockedPanel");
        panel.Color = Dim;
        panel.BlocksPointer = true;
        panel.GameObject.SetActive(false);

        var title = UiFactory.Add<TextLabel>(panel.Transform, "Title", new(0.5f, 0.84f), Vector2.Zero, new(480, 100));
        UiStyle.Lettering(title, 64f);
        title.Color = UiStyle.Gold;
        title.Text = "Unlocked!";

        var card = UiFactory.Add<Image>(panel.Transform, "Card", new(0.5f, 0.55f), Vector2.Zero, new(420, 420));
        card.Color = Card;
        card.CornerRadius = 40f;
        var halo = UiFactory.Add<Image>(card.Transform, "Halo", new(0.5f, 0.58f), Vector2.Zero, new(300, 300));
        halo.Shape = ImageShape.Circle;
        halo.Color = Glow;
        var drawing = UiFactory.Add<RectTransform>(card.Transform, "Item", new(0.5f, 0.58f), Vector2.Zero, new(240, 260));
        DrawItem(drawing.Transform, e.Item, 2.1f);
        var name = UiFactory.Add<TextLabel>(card.Transform, "Name", new(0.5f, 0.12f), Vector2.Zero, new(380, 56));
        UiStyle.Lettering(name, 42f);
        name.Text = e.Name;

        if (e.NewMaxEvolution is { } cap)
        {
            var caption = UiFactory.Add<TextLabel>(panel.Transform, "MaxEvolution", new(0.5f, 0.27f), Vector2.Zero, new(480, 44));
            UiStyle.Lettering(caption, 30f);
            caption.Text = "Max evolution";
            var from = UiFactory.Add<TextLabel>(panel.Transform, "CurrentMax", new(0.5f, 0.22f), new(-90, 0), new(160, 56));
            UiStyle.Lettering(from, 44f);
            var arrow = UiFactory.Add<TextLabel>(panel.Transform, "Arrow", new(0.5f, 0.22f), Vector2.Zero, new(60, 56));
            UiStyle.Lettering(arrow, 44f);
            arrow.Text = ">";
            var to = UiFactory.Add<TextLabel>(panel.Transform, "NewMax", new(0.5f, 0.22f), new(90, 0), new(160, 56));
            UiStyle.Lettering(to, 44f);
            to.Color = UiStyle.Gold;
            var grant = panel.GameObject.AddComponent<SetMaxEvolution>();
            grant.NewMaxEvolution = cap;
            grant.currentMaxEvolution_Text = from;
            grant.newMaxEvolution_Text = to;
            item.setMaxEvolution = grant;
        }

        var claim = UiFactory.Add<Button>(panel.Transform, "Claim", new(0.5f, 0.1f), Vector2.Zero, new(320, 100));
        var face = UiFactory.AddTo<Image>(claim);
        face.Color = Go;
        face.CornerRadius = 50f;
        var label = UiFactory.Add<TextLabel>(claim.Transform, "Caption");
        UiStyle.Lettering(label, 46f);
        label.Text = "Claim";
        claim.Interactable = false;
        claim.Clicked += item.OnClaimButton;
        if (poper.claimButtonClicked_FB is { } clicked) claim.Clicked += clicked.Play;

        item.canvas_Unlocked_Gobj = panel.GameObject;
        item.claim_Button = claim;
        item.unlocked_FB = FeedbackCues.Get("unlocked").AddTo(panel.GameObject.AddComponent<FeedbackSequence>(), card.Transform, flat: true);
        return claim;
    }

    /// <summary>
    /// The item's silhouette from flat shapes, centred in <paramref name="parent"/>; <paramref name="scale"/> 1
    /// is about 100 reference pixels high.
    /// </summary>
    public static void DrawItem(Transform parent, UnlockableItemKind kind, float scale)
    {
        switch (kind)
        {
            case UnlockableItemKind.Pot:
                Shape(parent, "Neck", new(0, 30), new(44, 26), new(0.78f, 0.4f, 0.24f, 1f), 6f, scale);
                Shape(parent, "Body", new(0, -8), new(84, 84), new(0.86f, 0.46f, 0.28f, 1f), 0f, scale, circle: true);
                Shape(parent, "Band", new(0, -4), new(84, 10), new(0.98f, 0.78f, 0.42f, 1f), 5f, scale);
                Shape(parent, "Rim", new(0, 44), new(60, 12), new(0.7f, 0.34f, 0.2f, 1f), 6f, scale);
                Shape(parent, "Foot", new(0, -48), new(48, 10), new(0.62f, 0.3f, 0.18f, 1f), 4f, scale);
                break;
            case UnlockableItemKind.Bottle:
                Shape(parent, "Body", new(0, -14), new(52, 70), new(0.45f, 0.8f, 0.55f, 0.75f), 14f, scale);
                Shape(parent, "Liquid", new(0, -24), new(44, 44), new(0.95f, 0.7f, 0.25f, 0.95f), 10f, scale);
                Shape(parent, "Shoulder", new(0, 18), new(52, 26), new(0.45f, 0.8f, 0.55f, 0.75f), 0f, scale, circle: true);
                Shape(parent, "Neck", new(0, 34), new(18, 30), new(0.45f, 0.8f, 0.55f, 0.85f), 4f, scale);
                Shape(parent, "Cap", new(0, 50), new(22, 10), new(0.85f, 0.25f, 0.25f, 1f), 3f, scale);
                Shape(parent, "Shine", new(-14, -10), new(6, 40), new(1f, 1f, 1f, 0.55f), 3f, scale);
                break;
            default:
                Shape(parent, "Bowl", new(0, 14), new(60, 66), new(0.72f, 0.9f, 1f, 0.6f), 16f, scale);
                Shape(parent, "Liquid", new(0, 4), new(50, 38), new(0.9f, 0.25f, 0.35f, 0.95f), 12f, scale);
                Shape(parent, "Rim", new(0, 46), new(64, 6), new(0.9f, 0.97f, 1f, 0.9f), 3f, scale);
                Shape(parent, "Stem", new(0, -32), new(10, 30), new(0.72f, 0.9f, 1f, 0.8f), 4f, scale);
                Shape(parent, "Foot", new(0, -48), new(46, 8), new(0.72f, 0.9f, 1f, 0.85f), 4f, scale);
                Shape(parent, "Shine", new(-18, 18), new(6, 36), new(1f, 1f, 1f, 0.6f), 3f, scale);
                break;
        }
    }

    private static void Shape(Transform parent, string name, Vector2 at, Vector2 size, Vector4 color, float radius, float scale,
        bool circle = false)
    {
        var image = UiFactory.Add<Image>(parent, name, new(0.5f, 0.5f), at * scale, size * scale);
        image.Color = color;
        image.CornerRadius = radius * scale;
        if (circle) image.Shape = ImageShape.Circle;
    }

    /// <summary>
    /// The narrative bar of the start screen: <paramref name="slotCount"/> level slots along a fill, shown while
    /// a level waits for its start. Slot 0 is the chapter's start and keeps its look; with the default fill of
    /// 0.25 per slot five slots fill the bar at slot 4.
    /// </summary>
    public static NarrativeProgressBar BuildNarrativeProgressBar(Transform? parent, int slotCount = 5, int currentIndex = 1)
    {
        var go = new GameObject(nameof(NarrativeProgressBar));
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        var canvasGo = new GameObject("NarrativeCanvas");
        canvasGo.Transform.SetParent(go.Transform, worldPositionStays: false);
        canvasGo.AddComponent<Canvas>().SortOrder = NarrativeOrder;

        const float width = 400f;
        var group = UiFactory.Add<RectTransform>(canvasGo.Transform, "GroupedBar", new(0.5f, 0.6f), Vector2.Zero, new(width + 60, 90));
        var back = UiFactory.Add<Image>(group.Transform, "Back");
        back.Color = Card;
        back.CornerRadius = 45f;
        var track = UiFactory.Add<Image>(group.Transform, "Track", new(0.5f, 0.5f), Vector2.Zero, new(width, 14));
        track.Color = Track;
        track.CornerRadius = 7f;
        var fill = UiFactory.Add<Image>(track.Transform, "Fill");
        fill.Color = UiStyle.Gold;
        fill.CornerRadius = 7f;
        fill.FillMethod = FillMethod.Horizontal;

        var bar = go.AddComponent<NarrativeProgressBar>();
        bar.canvas_Gobj = canvasGo;
        bar.groupedBar_Gobj = group.GameObject;
        bar.barFill_Image = fill;
        bar.currentIndex = currentIndex;
        int count = Math.Max(1, slotCount);
        for (int i = 0; i < count; i++)
        {
            float x = count == 1 ? 0f : -width / 2 + width * i / (count - 1);
            bar.slots.Add(Slot(group.Transform, i, x));
        }
        bar.currentNarrativeUI_Gobj = bar.slots[Math.Clamp(currentIndex, 0, count - 1)].GameObject;
        bar.UpdateProgressBar();
        return bar;
    }

    private static NarrativePBSlot Slot(Transform parent, int index, float x)
    {
        var slotImage = UiFactory.Add<Image>(parent, "Slot" + index, new(0.5f, 0.5f), new(x, 0), new(56, 56));
        slotImage.Shape = ImageShape.Circle;
        slotImage.Color = Track;
        var completed = Look(slotImage.Transform, "Completed", 44, UiStyle.Gold, index);
        var current = Look(slotImage.Transform, "Current", 52, UiStyle.Ink, index);
        var next = Look(slotImage.Transform, "Next", 40, Unlit, index);
        var slot = slotImage.GameObject.AddComponent<NarrativePBSlot>();
        slot.completedLevel = completed;
        slot.currentLevel = current;
        slot.nextLevel = next;
        // Slot 0 is the chapter's start, already behind the player.
        current.SetActive(false);
        next.SetActive(false);
        return slot;
    }

    private static GameObject Look(Transform parent, string name, float size, Vector4 color, int index)
    {
        var dot = UiFactory.Add<Image>(parent, name, new(0.5f, 0.5f), Vector2.Zero, new(size, size));
        dot.Shape = ImageShape.Circle;
        dot.Color = color;
        var number = UiFactory.Add<TextLabel>(dot.Transform, "Number");
        UiStyle.Lettering(number, 26f);
        number.SetNumber(index + 1);
        if (color == UiStyle.Ink)
        {
            // A dark number on the white look: an outline in its own colour would blur it into a blob.
            number.Color = UiStyle.Outline;
            number.OutlineWidth = 0f;
        }
        return dot.GameObject;
    }

}
