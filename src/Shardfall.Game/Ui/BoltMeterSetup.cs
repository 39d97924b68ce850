using System.Numerics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.PlayerControl;

namespace Shardfall.Game.Ui;

/// <summary>
/// Builds the bolt powerup's charge meter in the 540×960 frame: a bar with a bolt badge high on the screen,
/// under the coin counter, on a HUD canvas below every screen. Call <see cref="Build"/> once with the player's
/// powerup; the powerup shows the meter on stairs during play and fills it from its charge.
/// </summary>
public static class BoltMeterSetup
{
    /// <summary>Below the start screen, so a screen always covers the HUD.</summary>
    public const int MeterOrder = 5;
    public const string CanvasName = "BoltMeter";
    public const string BoltIconName = "BoltIcon";

    /// <summary>The bolt's zig-zag, as fractions of the icon's box (x right, y up).</summary>
    public static readonly Vector2[] BoltShape = { new(0.72f, 1f), new(0.22f, 0.46f), new(0.62f, 0.5f), new(0.3f, 0f) };

    private static readonly Vector4 Track = new(0.08f, 0.1f, 0.2f, 0.6f);
    private static readonly Vector4 Charge = new(1f, 0.84f, 0.16f, 1f);
    private static readonly Vector4 Badge = new(0.12f, 0.16f, 0.32f, 0.95f);

    /// <summary>The meter's canvas (switched off until the powerup shows it), bound to <paramref name="bolt"/>.</summary>
    public static Slider Build(PlayerBoltPowerup bolt)
    {
        var canvas = UiFactory.Canvas(CanvasName, MeterOrder);
        var bar = UiFactory.Add<Slider>(canvas.Transform, "ChargeBar", new(0.5f, 0.84f), new(20, 0), new(320, 30));
        bar.BackgroundColor = Track;
        bar.FillColor = Charge;
        bar.CornerRadius = 15f;
        bar.Padding = 4f;
        bar.Value = 0f;
        var badge = UiFactory.Add<Image>(canvas.Transform, "BoltBadge", new(0.5f, 0.84f), new(-160, 0), new(58, 58));
        badge.Shape = ImageShape.Circle;
        badge.Color = Badge;
        // A lightning bolt drawn in strokes: down from the top right, a kink, and on to a point at the bottom.
        var icon = UiFactory.Add<PolyLine>(badge.Transform, BoltIconName, new(0.5f, 0.5f), Vector2.Zero, new(38, 42));
        icon.Points.AddRange(BoltShape);
        icon.Thickness = 7f;
        icon.Color = Charge;

        bolt.sliderUI_Gobj = canvas.GameObject;
        bolt.fill_Slider = bar;
        canvas.GameObject.SetActive(false);
        return bar;
    }
}
