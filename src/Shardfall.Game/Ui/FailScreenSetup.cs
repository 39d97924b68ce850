using System.Numerics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

using static Shardfall.Game.Ui.UiStyle;

namespace Shardfall.Game.Ui;

/// <summary>Builds the screen shown when the item broke: the level's ribbon, the broken glass and the restart button.</summary>
internal static class FailScreenSetup
{
    /// <summary>The fail screen (switched off): the ribbon, the broken item, the words and the restart button.</summary>
    public static FailScreen Build(Transform root)
    {
        var canvas = ScreenParts.ScreenCanvas(root, "FailScreen", ScreenSetup.FailScreenOrder, startsShown: false);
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
}
