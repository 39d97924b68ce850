using System.Numerics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

using static Shardfall.Game.Ui.UiStyle;

namespace Shardfall.Game.Ui;

/// <summary>
/// The pieces the game's screens are made of: a canvas per screen, the big outlined titles, the card and the
/// ribbon of the fail and celebration screens, and the big rounded buttons (the pause card uses them smaller).
/// </summary>
internal static class ScreenParts
{
    // A screen is a canvas of its own; one that starts hidden is switched off before anything is added, so its
    // components first run when the screen is really shown.
    internal static Canvas ScreenCanvas(Transform root, string name, int order, bool startsShown)
    {
        var go = new GameObject(name);
        if (!startsShown) go.SetActive(false);
        go.Transform.SetParent(root, worldPositionStays: false);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = order;
        return canvas;
    }

    internal static TextLabel Title(Transform parent, string name, float height)
    {
        var label = UiFactory.Add<TextLabel>(parent, name, new(0.5f, height), Vector2.Zero, new(360, 96));
        UiStyle.Lettering(label, 64f);
        label.OutlineWidth = 4f;
        label.AutoSize = true;
        label.MinFontSize = 28f;
        label.MaxFontSize = 64f;
        return label;
    }

    // The card the fail and celebration screens sit on: a light rim around a deep panel.
    internal static void CardPanel(Transform parent, float height)
    {
        var rim = UiFactory.Add<Image>(parent, "Card", new(0.5f, 0.5f), new(0, 20), new(468, height));
        rim.Color = CardEdge;
        rim.CornerRadius = 44f;
        var panel = UiFactory.Add<Image>(rim.Transform, "Panel", new(0.5f, 0.5f), Vector2.Zero, new(456, height - 12));
        panel.Color = Card;
        panel.CornerRadius = 38f;
    }

    // The title ribbon straddling the top of a card, with a darker band under it for depth.
    internal static void Ribbon(Transform parent, string name, float height, Vector4 colour, float width)
    {
        var shade = UiFactory.Add<Image>(parent, name + "Shade", new(0.5f, height), new(0, -8), new(width, 108));
        shade.Color = new Vector4(colour.X * 0.6f, colour.Y * 0.6f, colour.Z * 0.6f, colour.W);
        shade.CornerRadius = 54f;
        var ribbon = UiFactory.Add<Image>(parent, name, new(0.5f, height), Vector2.Zero, new(width, 108));
        ribbon.Color = colour;
        ribbon.CornerRadius = 54f;
    }

    // A big rounded button with a darker lip under it, so it reads as something to press.
    internal static Button BigButton(Transform parent, string name, float height, Vector4 face, Vector4 shade, string caption) =>
        BigButton(parent, name, height, face, shade, caption, new Vector2(330, 108), lipDrop: 9f, fontSize: 52f);

    /// <summary>The big rounded button of the game's screens, in a given size (the pause card's are smaller).</summary>
    internal static Button BigButton(Transform parent, string name, float height, Vector4 face, Vector4 shade, string caption,
        Vector2 size, float lipDrop, float fontSize)
    {
        var lip = UiFactory.Add<Image>(parent, name + "Lip", new(0.5f, height), new(0, -lipDrop), size);
        lip.Color = shade;
        lip.CornerRadius = size.Y * 0.5f;
        var button = UiFactory.Add<Button>(parent, name, new(0.5f, height), Vector2.Zero, size);
        var image = UiFactory.AddTo<Image>(button);
        image.Color = face;
        image.CornerRadius = size.Y * 0.5f;
        var label = UiFactory.Add<TextLabel>(button.Transform, "Caption");
        UiStyle.Lettering(label, fontSize);
        label.OutlineWidth = 4f;
        label.Text = caption;
        return button;
    }

    /// <summary>The coin icon: a rim, a face and a glint.</summary>
    public static Image Coin(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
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
}
