using System.Numerics;
using Shardfall.Engine.Ui;

namespace Shardfall.Game.Ui;

/// <summary>
/// The look every screen, pop-up and panel of the game shares: white lettering with a dark outline, centred,
/// the gold of the coins, and the palette of the screens between attempts (cards, ribbons, buttons).
/// </summary>
internal static class UiStyle
{
    /// <summary>The colour of the lettering.</summary>
    public static readonly Vector4 Ink = new(1f, 1f, 1f, 1f);
    /// <summary>The dark outline around the lettering (and the lips under the pause card's buttons).</summary>
    public static readonly Vector4 Outline = new(0.08f, 0.1f, 0.2f, 1f);
    /// <summary>The gold of coins, stars and the hint pills.</summary>
    public static readonly Vector4 Gold = new(1f, 0.82f, 0.2f, 1f);

    /// <summary>The deep panel of a card.</summary>
    public static readonly Vector4 Card = new(0.16f, 0.2f, 0.42f, 0.97f);
    /// <summary>The light rim around a card (and around the coin counter's pill).</summary>
    public static readonly Vector4 CardEdge = new(0.42f, 0.5f, 0.95f, 1f);

    // The rest of the palette of the screens between attempts (start, celebration, fail, loading) and the pause card.
    public static readonly Vector4 Dim = new(0.04f, 0.05f, 0.14f, 0.66f);
    public static readonly Vector4 Inset = new(0.09f, 0.11f, 0.26f, 1f);
    public static readonly Vector4 Go = new(0.26f, 0.78f, 0.36f, 1f);
    public static readonly Vector4 GoShade = new(0.12f, 0.46f, 0.2f, 1f);
    public static readonly Vector4 Retry = new(1f, 0.55f, 0.18f, 1f);
    public static readonly Vector4 RetryShade = new(0.66f, 0.3f, 0.06f, 1f);
    public static readonly Vector4 WinRibbon = new(0.98f, 0.74f, 0.16f, 1f);
    public static readonly Vector4 LossRibbon = new(0.9f, 0.28f, 0.32f, 1f);
    public static readonly Vector4 StartRibbon = new(0.36f, 0.42f, 0.96f, 0.95f);
    public static readonly Vector4 GoldRim = new(0.86f, 0.55f, 0.08f, 1f);
    public static readonly Vector4 Shine = new(1f, 1f, 0.9f, 0.75f);
    public static readonly Vector4 Unlit = new(0.26f, 0.3f, 0.5f, 1f);
    public static readonly Vector4 Hint = new(0.05f, 0.07f, 0.18f, 0.55f);
    public static readonly Vector4 Soft = new(0.85f, 0.88f, 1f, 1f);

    /// <summary>White text with a dark outline, centred: the lettering of every screen.</summary>
    public static void Lettering(TextLabel label, float size)
    {
        label.FontSize = size;
        label.Color = Ink;
        label.OutlineColor = Outline;
        label.OutlineWidth = 3f;
        label.Align = TextAlign.Center;
    }
}
