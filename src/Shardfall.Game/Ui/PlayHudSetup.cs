using System.Numerics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Game.Ui;

/// <summary>
/// Builds the <see cref="PlayHud"/> in the 540×960 frame: a bar at the top of the screen with a coin and the coins
/// of the attempt, on the HUD's canvas below every screen (the bolt meter hangs under it).
/// </summary>
public static class PlayHudSetup
{
    public const string CanvasName = "PlayHud";

    private static readonly Vector4 BarColor = new(0.08f, 0.1f, 0.2f, 0.6f);
    private static readonly Vector4 Gold = new(1f, 0.8f, 0.16f, 1f);
    private static readonly Vector4 GoldShade = new(0.85f, 0.55f, 0.08f, 1f);

    public static PlayHud Build()
    {
        var canvas = UiFactory.Canvas(CanvasName, BoltMeterSetup.MeterOrder);
        var hud = canvas.GameObject.AddComponent<PlayHud>();
        var bar = UiFactory.Add<Image>(canvas.Transform, "CoinBar", new(0.5f, 0.94f), Vector2.Zero, new(190, 64));
        bar.Color = BarColor;
        bar.CornerRadius = 32f;
        var coin = UiFactory.Add<Image>(bar.Transform, "Coin", new(0f, 0.5f), new(24, 0), new(44, 44));
        coin.Shape = ImageShape.Circle;
        coin.Color = GoldShade;
        var face = UiFactory.Add<Image>(coin.Transform, "Face", new(0.5f, 0.5f), Vector2.Zero, new(32, 32));
        face.Shape = ImageShape.Circle;
        face.Color = Gold;
        var count = UiFactory.Add<TextLabel>(bar.Transform, "Coins", new(0.5f, 0.5f), new(30, 0), new(120, 56));
        count.FontSize = 40f;
        count.OutlineWidth = 2f;
        count.Color = Vector4.One;
        count.SetNumber(0);
        hud.bar_Gobj = bar.GameObject;
        hud.coins_Text = count;
        bar.GameObject.SetActive(false);
        return hud;
    }
}
