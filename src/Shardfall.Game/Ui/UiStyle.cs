using System.Numerics;
using Shardfall.Engine.Ui;

namespace Shardfall.Game.Ui;

/// <summary>
/// The look every screen, pop-up and panel of the game shares: white lettering with a dark outline, centred,
/// and the gold of the coins.
/// </summary>
internal static class UiStyle
{
    /// <summary>The colour of the lettering.</summary>
    public static readonly Vector4 Ink = new(1f, 1f, 1f, 1f);
    /// <summary>The dark outline around the lettering (and the lips under the pause card's buttons).</summary>
    public static readonly Vector4 Outline = new(0.08f, 0.1f, 0.2f, 1f);
    /// <summary>The gold of coins, stars and the hint pills.</summary>
    public static readonly Vector4 Gold = new(1f, 0.82f, 0.2f, 1f);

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
