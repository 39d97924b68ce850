using System.Numerics;
using Shardfall.Engine.Ui;

namespace Shardfall.Engine.Tests.Presentation;

public class PolyLineTests
{
    // Points are fractions of the element's box, y up: a stroke from the top right to the bottom left of a 100 px box
    // at the centre of the screen, with a round joint at each end, faded by its group.
    [Fact]
    public void AStrokeRunsBetweenItsPointsInTheBoxWithRoundJointsAndTheGroupsFade()
    {
        using var f = new PresentationFixture();
        var canvas = f.Canvas();
        var group = UiFactory.Add<CanvasGroup>(canvas.Transform, "Group");
        group.Alpha = 0.5f;
        var line = UiFactory.Add<PolyLine>(group.Transform, "Icon", new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        line.Points.AddRange(new[] { new Vector2(1f, 1f), new Vector2(0f, 0f) });
        line.Thickness = 8f;
        line.Color = new Vector4(1f, 0.8f, 0.2f, 1f);
        f.Host.Step();
        f.Ui.BuildDrawList();

        var commands = f.Ui.DrawList.Commands.ToArray();
        var stroke = Assert.Single(commands, c => c.Kind == UiDrawKind.Line);
        Assert.Equal(new Vector2(320, 530), stroke.Position);
        Assert.Equal(new Vector2(-100, -100), stroke.Size);
        Assert.Equal(8f, stroke.Thickness);
        Assert.Equal(0.5f, stroke.Color.W);
        var joints = commands.Where(c => c.Kind == UiDrawKind.Circle).Select(c => (c.Position, c.Radius)).ToList();
        Assert.Equal([(new Vector2(320, 530), 4f), (new Vector2(220, 430), 4f)], joints);
    }

    [Theory]
    [InlineData(0, 0f, 6f)]    // no points
    [InlineData(3, 0f, 6f)]    // invisible
    [InlineData(3, 1f, 0f)]    // no width
    public void NothingIsDrawnWithoutPointsColourOrWidth(int points, float alpha, float thickness)
    {
        using var f = new PresentationFixture();
        var line = UiFactory.Add<PolyLine>(f.Canvas().Transform, "Icon", new(0.5f, 0.5f), Vector2.Zero, new(50, 50));
        for (int i = 0; i < points; i++) line.Points.Add(new Vector2(i / 2f, 0.5f));
        line.Color = new Vector4(1f, 1f, 1f, alpha);
        line.Thickness = thickness;
        f.Host.Step();
        f.Ui.BuildDrawList();
        Assert.Equal(0, f.Ui.DrawList.Count);
    }
}
